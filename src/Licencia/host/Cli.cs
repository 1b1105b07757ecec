/*
 * Turns the argument array into a CliOptions, or into one line of error text. Parse walks the
 * arguments once, checking each value as it is read, and only afterwards checks which options may
 * stand together, so their order on the command line is free. Scene names are checked against
 * SceneCatalog, which also feeds the help text. Parse runs nothing itself: the caller reads the
 * options and acts on them.
 */
using System.Globalization;

namespace Licencia.host;

/// <summary>The parsed command line.</summary>
public sealed class CliOptions
{
    /// <summary>
    /// Null means the option was not given, which keeps an explicit 0 distinct from no seed.
    /// </summary>
    public int? Seed { get; set; }
    public string? SettingsPath { get; set; }
    public string? DataDir { get; set; }
    public string? Scene { get; set; }
    /// <summary>The day the clock runs on, instead of the system's.</summary>
    public DateOnly? Today { get; set; }
    public bool Drive { get; set; }
    /// <summary>
    /// Valid only beside Drive, Benchmark or Monkey; Parse refuses it alone or with the contact
    /// sheet.
    /// </summary>
    public bool Window { get; set; }
    public bool Benchmark { get; set; }
    public string? JsonPath { get; set; }
    /// <summary>The benchmark's parts to run (scene names, <c>start</c>, <c>idle</c>, <c>threads4</c>); null runs all.</summary>
    public IReadOnlyList<string>? Only { get; set; }
    /// <summary>
    /// Null means no monkey run. Zero is a valid count and still selects the mode, so test for null
    /// and not for a positive number.
    /// </summary>
    public long? Monkey { get; set; }
    public string? ContactSheet { get; set; }
    public bool Help { get; set; }
    public bool Version { get; set; }
}

/// <summary>
/// Parse and the help text live side by side here: an option added to the switch also needs its
/// line in UsageHead, since only the scene list is generated.
/// </summary>
public static class Cli
{
    /// <summary>The benchmark's passes besides the tour's scenes that <c>--only</c> can name.</summary>
    public static readonly string[] BenchmarkParts = ["start", "idle", "threads4"];

    /// <summary>What --help prints; the scene list comes from the catalogue, so a new scene is listed by registering it.</summary>
    public static string Usage => UsageHead + "\n\nscenes: " + string.Join(", ", SceneCatalog.Names);

    private const string UsageHead = """
        licencia — estudiá para el examen teórico de manejo

        usage:
          licencia                          open the window at the launch scene
          licencia --seed N                 repeatable random draws
          licencia --settings PATH          settings file to use
          licencia --data DIR               folder of the progress store (default $XDG_DATA_HOME/licencia)
          licencia --scene NAME             start in that scene (for development)
          licencia --today YYYY-MM-DD       run on that day (spaced review, recorded answers)
          licencia --drive [--window]       automation: JSON lines on stdin/stdout; headless unless --window
          licencia --benchmark [--window] [--json PATH] [--only PARTS]
                                            performance report; --only runs just those
                                            scenes (comma-separated) and of start, idle,
                                            threads4 the ones named
          licencia --monkey N [--window] [--seed S]
                                            N random events across every scene, with checks: presses and
                                            steps headless, or mouse, keys and resizes in a real window
          licencia --contact-sheet PATH     PNG of every sign and icon with its uses, for review
          licencia --help | --version
        """;

    /// <summary>Parses arguments; returns an error text for a bad command line.</summary>
    public static string? Parse(string[] args, out CliOptions options)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Assigned before any return, so after an error the caller still holds an object, filled
        // with whatever was read before the bad argument.
        options = new CliOptions();
        // A repeated option overwrites its earlier value, so the last one wins.
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Takes the following argument as the value of the current option and moves i past it,
            // so the loop does not read it again as an option. Call it once per value. The text is
            // taken as it stands, even with a leading dash, which is what lets "--seed -5" work.
            string? Next()
            {
                // The option was the last argument. The null makes the number parsers fail and the
                // path checks report a missing value.
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--seed":
                    // The invariant culture keeps the accepted form the same on every machine.
                    // Text outside the int range fails here too.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) return "--seed needs an integer";
                    options.Seed = seed;
                    break;
                case "--settings":
                    // A missing value becomes an empty string, so one length check covers both a
                    // missing and an empty path.
                    options.SettingsPath = Next() ?? "";
                    if (options.SettingsPath.Length == 0) return "--settings needs a path";
                    break;
                case "--data":
                    options.DataDir = Next() ?? "";
                    if (options.DataDir.Length == 0) return "--data needs a folder";
                    break;
                case "--scene":
                    options.Scene = Next();
                    if (string.IsNullOrEmpty(options.Scene)) return "--scene needs a scene name";
                    // The match is exact and case-sensitive.
                    if (Array.IndexOf(SceneCatalog.Names, options.Scene) < 0)
                    {
                        return $"unknown scene '{options.Scene}'; scenes: {string.Join(", ", SceneCatalog.Names)}";
                    }
                    break;
                case "--today":
                    var day = Next();
                    if (!Engine.Clock.TryParseDay(day, out var today))
                    {
                        // A null day means nothing followed the option, so there is no text to
                        // quote back.
                        return day == null ? "--today needs a day written YYYY-MM-DD" : $"--today needs a day written YYYY-MM-DD, such as 2025-03-14; '{day}' is not one";
                    }
                    options.Today = today;
                    break;
                case "--drive": options.Drive = true; break;
                case "--window": options.Window = true; break;
                case "--benchmark": options.Benchmark = true; break;
                case "--json":
                    options.JsonPath = Next();
                    if (string.IsNullOrEmpty(options.JsonPath)) return "--json needs a path";
                    break;
                case "--only":
                    // Blank entries are dropped and spaces trimmed: "menu,, start" gives menu and
                    // start, while "," gives an empty list and the error below.
                    var parts = (Next() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    if (parts.Length == 0) return "--only needs a comma-separated list of scenes or start, idle, threads4";
                    // One unknown name refuses the whole list, and Only is set after the loop, so
                    // it holds nothing but known names.
                    foreach (var part in parts)
                    {
                        if (Array.IndexOf(SceneCatalog.Names, part) < 0 && Array.IndexOf(BenchmarkParts, part) < 0)
                        {
                            return $"--only: unknown part '{part}'; parts: {string.Join(", ", BenchmarkParts)}, {string.Join(", ", SceneCatalog.Names)}";
                        }
                    }
                    options.Only = parts;
                    break;
                case "--monkey":
                    // Zero passes, while a negative count is refused with the same text as a
                    // non-number.
                    if (!long.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0) return "--monkey needs a count of events";
                    options.Monkey = n;
                    break;
                case "--contact-sheet":
                    options.ContactSheet = Next();
                    if (string.IsNullOrEmpty(options.ContactSheet)) return "--contact-sheet needs a path";
                    break;
                // The flag does not end the parse: a bad argument after --help still returns an
                // error.
                case "--help" or "-h": options.Help = true; break;
                case "--version": options.Version = true; break;
                default: return $"unknown option '{a}'";
            }
        }
        // Counts the modes asked for. With "--drive --monkey 0" the sum is 2, because the monkey
        // count is compared with null, and the line is refused. A sum of 0 is fine and means the
        // ordinary window.
        var modes = (options.Drive ? 1 : 0) + (options.Benchmark ? 1 : 0) + (options.Monkey != null ? 1 : 0) + (options.ContactSheet != null ? 1 : 0);
        if (modes > 1) return "choose one of --drive, --benchmark, --monkey, --contact-sheet";
        // Reached with at most one mode chosen, so this catches --window alone or with
        // --contact-sheet.
        if (options.Window && !options.Drive && !options.Benchmark && options.Monkey == null) return "--window goes with --drive, --benchmark or --monkey";
        if (options.JsonPath != null && !options.Benchmark) return "--json goes with --benchmark";
        if (options.Only != null && !options.Benchmark) return "--only goes with --benchmark";
        return null;
    }
}
