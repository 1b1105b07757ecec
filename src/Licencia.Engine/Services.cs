/*
 * Supplies random integers, start-up settings and the program's contact with the system: log, quit
 * request and web addresses. Settings are read once through a static loader that falls back to
 * built-in values, so a bad file yields a usable object and a reported line. An address goes
 * through OpenUrl, which checks it, records it and hands it to the Opener delegate; SystemOpen
 * fits that delegate and starts the browser. The log and the opened addresses are held in memory.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Licencia.Engine;

/// <summary>One seedable source of uniform random integers.</summary>
public sealed class RandomSource
{
    private Random random;

    /// <summary>
    /// A given seed, 0 included, repeats the same sequence on the same runtime; only null leaves
    /// the start to the runtime.
    /// </summary>
    public RandomSource(int? seed = null) => random = seed is int s ? new Random(s) : new Random();

    /// <summary>Uniform integer in [min, max).</summary>
    public int Range(int min, int max) => random.Next(min, max);
}

/// <summary>Values fixed at build time: ad ids, the external addresses, the step, the window.</summary>
public sealed class AppSettings
{
    public string AdAppId { get; set; } = "licencia-casa-app";
    public string BannerUnit { get; set; } = "licencia-casa-banner";
    public string InterstitialUnit { get; set; } = "licencia-casa-intersticial";
    public string RewardedUnit { get; set; } = "licencia-casa-video";
    public string InstagramUrl { get; set; } = "https://www.instagram.com/";
    public string StoreUrl { get; set; } = "https://play.google.com/store/apps";
    public float FixedStep { get; set; } = 0.02f;
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;

    /// <summary>The simulacro: how many questions, how many minutes, and how many right answers pass.</summary>
    public int SimulacroQuestions { get; set; } = 30;
    public int SimulacroMinutes { get; set; } = 45;
    public int SimulacroPassMark { get; set; } = 26;

    /// <summary>
    /// Keys absent from the file keep the initial values above. A missing file or a JSON null gives
    /// the defaults without a report.
    /// </summary>
    public static AppSettings Load(string path, Action<string> report)
    {
        try
        {
            if (!File.Exists(path)) return new AppSettings();
            var s = JsonSerializer.Deserialize(File.ReadAllBytes(path), AppSettingsJson.Default.AppSettings);
            if (s == null) return new AppSettings();
            // The range is tested in negated form so that NaN, which fails every comparison, would
            // also be replaced. 0.001 itself is rejected and 0.1 accepted.
            if (!(s.FixedStep > 0.001f && s.FixedStep <= 0.1f))
            {
                report(Messages.InstallSettings.Line($"FixedStep {s.FixedStep} out of range; using 0.02"));
                s.FixedStep = 0.02f;
            }
            // The three values are replaced together because the pass mark depends on the question
            // count. A file that sets only 20 questions keeps the pass mark of 26; 26 > 20, so all
            // three return to 30, 45 and 26.
            if (s.SimulacroQuestions is < 1 or > 200 || s.SimulacroMinutes is < 1 or > 600 || s.SimulacroPassMark < 1 || s.SimulacroPassMark > s.SimulacroQuestions)
            {
                report(Messages.InstallSettings.Line($"simulacro of {s.SimulacroQuestions} questions, {s.SimulacroMinutes} minutes, pass mark {s.SimulacroPassMark} out of range; using 30, 45 and 26"));
                (s.SimulacroQuestions, s.SimulacroMinutes, s.SimulacroPassMark) = (30, 45, 26);
            }
            return s;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            report(Messages.InstallSettings.Line($"cannot read {path} ({e.Message}); using built-in values"));
            return new AppSettings();
        }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(AppSettings))]
[System.Text.Json.Serialization.JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
internal sealed partial class AppSettingsJson : System.Text.Json.Serialization.JsonSerializerContext;

/// <summary>Opening addresses, quitting and the diagnostic log.</summary>
public sealed class PlatformServices
{
    private readonly List<string> log = [];
    private readonly List<string> opened = [];
    private readonly Action<string> logSink;

    /// <param name="opener">Hands a checked address to the system; null opens nothing (headless).</param>
    public PlatformServices(Action<string>? opener, Action<string>? logSink = null)
    {
        Opener = opener;
        this.logSink = logSink ?? (line => Console.Error.WriteLine(line));
    }

    public Action<string>? Opener { get; set; }
    public IReadOnlyList<string> Log => log;
    public IReadOnlyList<string> Opened => opened;
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public void WriteLog(string line)
    {
        // Dropping the oldest line first keeps the list at 1000 at most; the sink still receives
        // each line.
        if (log.Count >= 1000) log.RemoveAt(0);
        log.Add(line);
        logSink(line);
    }

    /// <summary>Opens only absolute http/https addresses; anything else is refused with a log line.</summary>
    public bool OpenUrl(string address)
    {
        if (!IsSafeAddress(address))
        {
            WriteLog($"open refused: not an http(s) address: {address}");
            return false;
        }
        // Recorded before the opener runs, so a headless run with a null Opener still lists the
        // address. True means the address passed the check, not that a browser appeared.
        opened.Add(address);
        Opener?.Invoke(address);
        return true;
    }

    public static bool IsSafeAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host)
        && address.IndexOfAny(['\n', '\r', '\0', ' ', '"', '\'']) < 0;

    /// <summary>The platform's browser, without a shell: the address is one argument.</summary>
    public static void SystemOpen(string address)
    {
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            {
                // An address is not an executable, so the system must look up its handler, which
                // needs UseShellExecute.
                psi = new ProcessStartInfo(address) { UseShellExecute = true };
            }
            else
            {
                psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(address);
            }
            // Disposing releases only the process handle; it neither waits for the browser nor
            // closes it.
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Being static, this has no log to write to, so a failure goes to standard error and
            // the caller is not told.
            Console.Error.WriteLine(Messages.LinkNotOpened.Line($"{address}: {e.Message}"));
        }
    }
}
