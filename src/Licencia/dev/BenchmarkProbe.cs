using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Licencia.Desktop;
using Licencia.Engine;
using Licencia.host;

namespace Licencia.dev;

/// <summary>
/// Figures the benchmark can only take from outside: a fresh process's start to its first frame, and
/// the CPU an app at rest uses, read as a system monitor reads it, and the tour drawn with fewer threads. The benchmark starts this same
/// executable with <c>--benchmark</c> and <see cref="Variable"/> set; the child does one small job and
/// exits. Other runs never read the variable.
/// </summary>
internal static class BenchmarkProbe
{
    public const string Variable = "LICENCIA_BENCHMARK_PROBE";

    /// <summary>In the child: whether the probe is the empty window's, which starts before anything of the app.</summary>
    public static bool AsksForEmptyWindow => Environment.GetEnvironmentVariable(Variable)?.StartsWith("empty:", StringComparison.Ordinal) == true;

    /// <summary>In the child: whether the probe is the app's start, which opens its window before the bank is joined as a learner's run does.</summary>
    public static bool AsksForApp => Environment.GetEnvironmentVariable(Variable)?.StartsWith("app:", StringComparison.Ordinal) == true;

    /// <summary>In the child: runs the probe the variable asks for, or returns null when there is none.</summary>
    public static int? RunIfAsked(AppSettings app, long started, IReadOnlyList<string>? only = null)
    {
        var probe = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(probe)) return null;
        var colon = probe.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0) return 2;
        var mode = probe[..colon];
        var file = probe[(colon + 1)..];
        void Write(long at) => File.WriteAllText(file, at.ToString(CultureInfo.InvariantCulture));
        switch (mode)
        {
            case "empty":
                var r = EmptyWindowBench.Run(app, 1);
                if (r == null) return 2;
                Write(r.FirstFrameTimestamp);
                return 0;
            case "app":
                var host = new SceneHost(app, new SettingsStore(), new PlatformServices(null, _ => { }), 1);
                string? fault = null;
                // As the learner's run: the scenes made while the window opens, the bank joined after the first frame, the wait written beside it.
                var rc = DesktopApp.Run(host, SceneCatalog.Launch, app, started, at =>
                {
                    Program.JoinBank(host, line => fault = line);
                    File.WriteAllText(file, string.Create(CultureInfo.InvariantCulture, $"{at} {Startup.LastWaitMs}"));
                    host.Platform.Quit();
                }, () => SceneCatalog.RegisterAll(host));
                return fault != null ? 2 : rc;
            case "tour":
                return Benchmark.TourOnly(app, file, only);
            default:
                return 2;
        }
    }

    private static Process? Start(string? probe, params string[] args) => Start(probe, null, null, args);

    /// <param name="cores">When set, the child runs on only that many of this process's cores (through taskset, where there is one).</param>
    private static Process? Start(string? probe, (string Name, string Value)? env, int? cores, params string[] args)
    {
        var exe = Environment.ProcessPath;
        if (exe == null) return null;
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        if (cores is int n && CoreList(n) is { } list)
        {
            psi = new ProcessStartInfo("taskset") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(list);
            psi.ArgumentList.Add(exe);
        }
        if (probe != null)
        {
            psi.ArgumentList.Add("--benchmark");
            psi.Environment[Variable] = probe;
        }
        if (env is { } e) psi.Environment[e.Name] = e.Value;
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi);
        if (p == null) return null;
        // Drain both streams so the child never blocks on a full pipe.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The first <paramref name="n"/> cores this process may run on, as taskset reads them; null without taskset or with no more cores than that.</summary>
    private static string? CoreList(int n)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/taskset")) return null;
        using var self = Process.GetCurrentProcess();
        var mask = (long)self.ProcessorAffinity;
        var cores = new List<int>();
        for (var c = 0; c < 64 && cores.Count < n; c++)
        {
            if ((mask & (1L << c)) != 0) cores.Add(c);
        }
        return cores.Count < n || System.Numerics.BitOperations.PopCount((ulong)mask) <= n ? null : string.Join(',', cores);
    }

    /// <summary>
    /// Medians over a few fresh processes: start to the first presented frame, in ms, and (the app's
    /// probe only) how long its main thread then waited for the question bank.
    /// </summary>
    public static (double FirstFrameMs, double BankWaitMs) FirstFrame(string mode, int runs = 3)
    {
        var frames = new List<double>();
        var waits = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var file = Path.Combine(Path.GetTempPath(), $"licencia-probe-{Environment.ProcessId}-{mode}-{i}.txt");
            File.Delete(file);
            var t0 = Stopwatch.GetTimestamp();
            using var p = Start(mode + ":" + file);
            if (p == null) return (double.NaN, double.NaN);
            if (!p.WaitForExit(30_000))
            {
                p.Kill(true);
                continue;
            }
            var parts = File.Exists(file) ? File.ReadAllText(file).Split(' ') : [];
            if (parts.Length > 0 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var at))
            {
                frames.Add(Stopwatch.GetElapsedTime(t0, at).TotalMilliseconds);
            }
            if (parts.Length > 1 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var wait)) waits.Add(wait);
            File.Delete(file);
        }
        return (frames.Count == 0 ? double.NaN : Benchmark.Percentile(frames, 0.5), waits.Count == 0 ? double.NaN : Benchmark.Percentile(waits, 0.5));
    }

    /// <summary>
    /// The window tour and its floor again in a fresh process whose software renderer draws with that
    /// many threads (Mesa's llvmpipe reads the count once, at start): the child's report, or null.
    /// </summary>
    /// <param name="only">The scenes the child tours, or null for all.</param>
    public static JsonElement? TourWithThreads(int threads, IReadOnlyList<string>? only = null)
    {
        var file = Path.Combine(Path.GetTempPath(), $"licencia-probe-{Environment.ProcessId}-tour-{threads}.json");
        File.Delete(file);
        // Four render threads on four cores, as on a four-core laptop: with more cores free the
        // process's own threads (the main loop, the GC, the JIT) would not compete with the renderer's.
        string[] args = only == null ? [] : ["--only", only.Count > 0 ? string.Join(',', only) : SceneCatalog.Menu];
        using var p = Start("tour:" + file, ("LP_NUM_THREADS", threads.ToString(CultureInfo.InvariantCulture)), threads, args);
        if (p == null) return null;
        try
        {
            if (!p.WaitForExit(TimeSpan.FromMinutes(30)))
            {
                p.Kill(true);
                return null;
            }
            if (p.ExitCode != 0 || !File.Exists(file)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            return doc.RootElement.Clone();
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The app opened at the menu and left alone: CPU seconds per wall second over the window, after
    /// it has settled (entrance played, banner loaded).
    /// </summary>
    public static double IdleCores(double settleSeconds, double seconds)
    {
        var settings = Path.Combine(Path.GetTempPath(), $"licencia-idle-{Environment.ProcessId}.json");
        using var p = Start(null, "--scene", "menu", "--settings", settings);
        if (p == null) return double.NaN;
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(settleSeconds));
            if (p.HasExited) return double.NaN;
            p.Refresh();
            var cpu0 = p.TotalProcessorTime;
            var t0 = Stopwatch.GetTimestamp();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            p.Refresh();
            if (p.HasExited) return double.NaN;
            var cpu = (p.TotalProcessorTime - cpu0).TotalSeconds;
            return cpu / Stopwatch.GetElapsedTime(t0).TotalSeconds;
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
            p.WaitForExit(5000);
            File.Delete(settings);
        }
    }
}
