/*
 * Tests the command line at two levels: Cli.Parse, which returns null for good arguments and the
 * error text for bad ones, and InProcess.Run, which gives the exit code, the output and the error
 * output of a whole run. Bad arguments go through both, so the printed message is held to the
 * parser's own text. A separate smoke test starts the program as a child process with a real
 * window, drives it by JSON lines on its standard input and inspects the screenshot it leaves. Its
 * attribute skips it where no display is configured.
 */
using System.Diagnostics;
using Licencia.Engine;
using Licencia.host;
using Licencia.Signs;

namespace Licencia.Tests.Frame;

/// <summary>The command line: bad options are refused with a reason, good ones parse, --help names every scene.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Single fails when the help has no "scenes: " line or more than one. Both name lists are
    /// sorted before comparing, so the order is free, but a missing, extra or repeated name fails.
    /// Each listed name is then parsed as a --scene value.
    /// </summary>
    [Fact]
    public void Help_names_every_registered_scene_and_each_opens_with_scene()
    {
        var (code, output, _) = InProcess.Run("--help");
        Assert.Equal(0, code);
        var listed = output.Split('\n').Single(l => l.StartsWith("scenes: ", StringComparison.Ordinal))["scenes: ".Length..].Trim().Split(", ");
        Assert.Equal(TestHost.Create().SceneNames.Order(), listed.Order());
        Assert.All(listed, name => Assert.Null(Cli.Parse(["--scene", name], out _)));
    }

    /// <summary>
    /// Each row pairs arguments with a fragment of the reason expected. 2025-02-30 has the right
    /// shape but is no real day, 2025-3-4 lacks the leading zeros, and " , " holds only blank
    /// names, so it counts as no list.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option")]
    [InlineData(new[] { "--scene", "nowhere" }, "unknown scene")]
    [InlineData(new[] { "--scene" }, "needs a scene")]
    [InlineData(new[] { "--seed", "x" }, "integer")]
    [InlineData(new[] { "--drive", "--monkey", "3" }, "choose one")]
    [InlineData(new[] { "--window" }, "goes with")]
    [InlineData(new[] { "--data" }, "needs a folder")]
    [InlineData(new[] { "--today" }, "--today needs a day written YYYY-MM-DD")]
    [InlineData(new[] { "--today", "2025-02-30" }, "'2025-02-30' is not one")]
    [InlineData(new[] { "--today", "14/03/2025" }, "'14/03/2025' is not one")]
    [InlineData(new[] { "--today", "2025-3-4" }, "'2025-3-4' is not one")]
    [InlineData(new[] { "--benchmark", "--only", "nowhere" }, "unknown part 'nowhere'")]
    [InlineData(new[] { "--benchmark", "--only", "teoria,threads5" }, "unknown part 'threads5'")]
    [InlineData(new[] { "--benchmark", "--only" }, "--only needs a comma-separated list")]
    [InlineData(new[] { "--benchmark", "--only", " , " }, "--only needs a comma-separated list")]
    [InlineData(new[] { "--only", "teoria" }, "--only goes with --benchmark")]
    public void A_bad_command_line_is_refused_with_a_reason(string[] args, string reason)
    {
        var error = Cli.Parse(args, out _);
        Assert.NotNull(error);
        Assert.Contains(reason, error);
        // A refused command line exits with 2 and leaves standard output empty, so a reader of the
        // output never takes an error for a result.
        var (code, output, err) = InProcess.Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Equal(Messages.BadCommandLine.Line(error), err.Trim());
    }

    [Fact]
    public void Good_options_parse()
    {
        Assert.Null(Cli.Parse(["--drive", "--window", "--seed", "7", "--settings", "/tmp/s.json", "--data", "/tmp/datos", "--scene", "minijuego"], out var o));
        Assert.True(o.Drive && o.Window);
        Assert.Equal("/tmp/datos", o.DataDir);
        Assert.Equal(7, o.Seed);
        Assert.Equal("minijuego", o.Scene);
        Assert.Null(o.Today);
        // 2024 is a leap year, so 29 February is accepted here, while the 30th is refused in the
        // rows above.
        Assert.Null(Cli.Parse(["--today", "2024-02-29", "--drive"], out var dated));
        Assert.Equal(new DateOnly(2024, 2, 29), dated.Today);
        Assert.Contains("--today YYYY-MM-DD", Cli.Usage);
        // Blanks around a name are dropped: " threads4" comes back as "threads4", and the order
        // given is kept.
        Assert.Null(Cli.Parse(["--benchmark", "--window", "--only", "escenajuego, threads4,start"], out var only));
        Assert.Equal(["escenajuego", "threads4", "start"], only.Only);
        Assert.Null(Cli.Parse(["--benchmark"], out var all));
        // Null, not an empty list, stands for a benchmark run without --only.
        Assert.Null(all.Only);
        var (code, output, _) = InProcess.Run("--version");
        Assert.Equal(0, code);
        Assert.Matches(@"^licencia \d+\.\d+\.\d+\s*$", output);
    }
}

/// <summary>Only runs where a display exists (CI starts a virtual one).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        // On Linux either variable is enough to run the test; other systems are not asked for one.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Skip = "no display: set DISPLAY (CI runs Xvfb) to run the real-window test";
            return;
        }
        // The windowed children of parallel tests come and go; a plain Xvfb resets whenever none is left,
        // and the next child to connect during the reset fails. This process stays a client all run long.
        // A display that does not open is left for the test itself to report.
        Licencia.Desktop.DisplayProbe.NoDisplayReason();
    }
}

public class WindowSmokeTests
{
    [DisplayFact]
    public void The_launch_scene_renders_in_a_real_window()
    {
        using var scratch = new Scratch();
        var shot = scratch["smoke.png"];
        using var p = Process.Start(Child.Licencia(scratch, "--drive", "--window", "--settings", scratch["settings.json"]))!;
        // The commands are all written before any reply is read, and closing the input tells the
        // child that no more will come.
        p.StandardInput.WriteLine("{\"op\":\"step\",\"n\":20}");
        p.StandardInput.WriteLine($"{{\"op\":\"screenshot\",\"path\":\"{shot}\"}}");
        p.StandardInput.WriteLine("{\"op\":\"quit\"}");
        p.StandardInput.Close();
        // Reads until the child closes its output, before waiting for its exit: a child blocked on
        // a full pipe would never end.
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.True(p.ExitCode == 0, output + p.StandardError.ReadToEnd());
        var bmp = Png.Read(shot);
        var colours = new HashSet<uint>();
        // Samples one pixel in seven each way. A pixel starts at byte (y * Width + x) * 4: in a
        // picture 1280 wide, x 7 and y 7 give (8960 + 7) * 4 = 35868, and the four bytes there are
        // compared as one number.
        for (var y = 0; y < bmp.Height; y += 7)
        {
            for (var x = 0; x < bmp.Width; x += 7) colours.Add(BitConverter.ToUInt32(bmp.Rgba, (y * bmp.Width + x) * 4));
        }
        // A window that drew nothing would give a single colour or very few, hence the floor of
        // 20.
        Assert.True(colours.Count > 20, $"the screenshot looks blank ({colours.Count} colours)");
    }
}
