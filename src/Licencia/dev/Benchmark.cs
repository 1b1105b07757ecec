using System.Diagnostics;
using Licencia.Desktop;
using Licencia.Engine;
using Licencia.host;

namespace Licencia.dev;

/// <summary>
/// <c>licencia --benchmark [--window] [--json PATH] [--only PARTS]</c>. With the window: first an empty raylib loop as
/// the floor, then a scripted tour of every scene through the driver with the window drawing each
/// frame. Without it: the same tour headless. Then a steady stretch of the exam's drive and a whole
/// headless exam for the step rate.
/// </summary>
/// <remarks>
/// What is measured: first frame = just before InitWindow to the end of the first presented frame,
/// for the empty loop and for the app (fonts, renderer, launch scene build and set-up, first draw).
/// A frame = one driver frame: the fixed step, animation and, with the window, the draw from
/// BeginDrawing to EndDrawing (which swaps buffers and polls input). A scene's load = the press (or
/// step) that loaded it (build, wake, set-up, texture requests) plus the first frame drawn after it;
/// the figure is the scene's first, cold load. The steady stretch steps the exam directly (the
/// driver's own frame, without its JSON reply) for 3000 steps, 60 s of simulated time.
/// </remarks>
internal static class Benchmark
{
    private const int EmptyFrames = 300;
    private const int SteadySteps = 3000;
    private const int SceneSteadySteps = 500;
    internal const int SettleSteps = 400;
    internal const double IdleSettleSeconds = 6, IdleSeconds = 10;
    private const int HistoryExams = 1000;
    private const int SimulacroAnswers = 10_000;

    internal static int Run(AppSettings app, CliOptions options, long started)
    {
        var only = options.Only;
        bool Wants(string part) => only == null || only.Contains(part);
        var r = new BenchmarkReport { Window = options.Window };
        if (only != null) r.Notes.Add("only: " + string.Join(", ", only) + " (the other parts were not run)");
        BankFigures(r);
        PeakMemory.Reset();
        if (options.Window)
        {
            var empty = EmptyWindowBench.Run(app, EmptyFrames);
            if (empty == null) return 2;
            r.EmptyFirstFrameMs = empty.FirstFrameMs;
            r.InProcessEmptyFirstFrameMs = Stopwatch.GetElapsedTime(started, empty.FirstFrameTimestamp).TotalMilliseconds;
            // The first frames carry the driver's warm-up; the floor is the settled loop.
            var settled = empty.FrameMs.Skip(10).ToArray();
            r.EmptyP50 = Percentile(settled, 0.50);
            r.EmptyP99 = Percentile(settled, 0.99);
            r.EmptyPeakMb = empty.PeakWorkingSetBytes / (1024.0 * 1024.0);
            PeakMemory.Reset();
        }

        using var exports = new RunExports("benchmark");
        var host = NewHost(app, exports);
        var driver = new Driver(host);
        var tour = new BenchmarkTour(host, driver, r, only);
        var history = only == null;
        if (options.Window)
        {
            var rc = DesktopApp.RunScripted(host, driver, app, w =>
            {
                tour.Hook();
                tour.Launch(w.Present, loaded: true);
                var now = Stopwatch.GetTimestamp();
                r.FirstFrameMs = Stopwatch.GetElapsedTime(w.OpeningTimestamp, now).TotalMilliseconds;
                r.InProcessFirstFrameMs = Stopwatch.GetElapsedTime(started, now).TotalMilliseconds;
                tour.Run(w.Rebakes, w.Covered, w.View);
                if (Wants(SceneCatalog.Exam)) tour.Steady(SteadySteps);
                tour.SteadyEveryScene(SceneSteadySteps);
                r.PeakMb = PeakMemory.Take();
                if (history)
                {
                    tour.FullHistory(HistoryExams);
                    tour.SimulacroHistory(SimulacroAnswers);
                    r.HistoryPeakMb = PeakMemory.Take();
                }
                tour.Floor(w.Floor);
                r.FloorPeakMb = PeakMemory.Take();
            }, SceneCatalog.Launch);
            if (rc != 0) return rc;
            if (Wants("start"))
            {
                r.EmptyProcessFirstFrameMs = BenchmarkProbe.FirstFrame("empty").FirstFrameMs;
                (r.ProcessFirstFrameMs, r.BankStartupMs) = BenchmarkProbe.FirstFrame("app");
            }
            if (Wants("idle")) r.IdleCores = BenchmarkProbe.IdleCores(IdleSettleSeconds, IdleSeconds);
            if (Wants("threads4"))
            {
                r.Threads4 = BenchmarkProbe.TourWithThreads(4, only?.Where(p => Array.IndexOf(Cli.BenchmarkParts, p) < 0).ToList());
                if (r.Threads4 == null) r.Notes.Add("threads4: the four-thread tour did not finish");
            }
        }
        else
        {
            tour.Hook();
            tour.Launch(null);
            tour.Run(null);
            if (Wants(SceneCatalog.Exam)) tour.Steady(SteadySteps);
            tour.SteadyEveryScene(SceneSteadySteps);
            r.PeakMb = PeakMemory.Take();
            if (history)
            {
                tour.FullHistory(HistoryExams);
                tour.SimulacroHistory(SimulacroAnswers);
                r.HistoryPeakMb = PeakMemory.Take();
            }
        }

        if (history)
        {
            (r.HeadlessStepsPerS, r.HeadlessExamSteps) = HeadlessExam(app, exports);
            r.HeadlessPeakMb = PeakMemory.Take();
        }
        r.ProcessPeakMb = PeakMemory.WholeRun(r.EmptyPeakMb, r.PeakMb, r.HistoryPeakMb, r.FloorPeakMb, r.HeadlessPeakMb);
        if (!PeakMemory.ByPhase)
        {
            // Without a resettable peak every figure is the whole run's so far; only the whole run's is kept.
            r.PeakMb = r.ProcessPeakMb;
            r.HistoryPeakMb = r.FloorPeakMb = r.HeadlessPeakMb = null;
        }
        Console.Out.Write(r.Table());
        if (options.JsonPath != null)
        {
            try
            {
                File.WriteAllBytes(options.JsonPath, r.Json());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"licencia: cannot write {options.JsonPath}: {e.Message}");
                return 1;
            }
        }
        return 0;
    }

    /// <summary>
    /// The window tour and the floors alone, its report written to a file: the child process the
    /// four-thread rows come from.
    /// </summary>
    /// <param name="only">The scenes to tour (besides the launch and the menu), or null for all.</param>
    internal static int TourOnly(AppSettings app, string file, IReadOnlyList<string>? only)
    {
        var r = new BenchmarkReport { Window = true };
        using var exports = new RunExports("benchmark");
        var host = NewHost(app, exports);
        var driver = new Driver(host);
        var tour = new BenchmarkTour(host, driver, r, only);
        var rc = DesktopApp.RunScripted(host, driver, app, w =>
        {
            tour.Hook();
            tour.Launch(w.Present, loaded: true);
            tour.Run(w.Rebakes, w.Covered, w.View);
            tour.Floor(w.Floor);
        }, SceneCatalog.Launch);
        if (rc != 0) return rc;
        File.WriteAllBytes(file, r.Json());
        return 0;
    }

    private static SceneHost NewHost(AppSettings app, RunExports exports)
    {
        // The benchmark never touches the user's settings file, nor (the tour presses "Exportar") their Documents.
        var host = new SceneHost(app, new SettingsStore(), new PlatformServices(null, _ => { }), 1);
        SceneCatalog.RegisterAll(host);
        exports.Use(host);
        return host;
    }

    /// <summary>Whole headless exams, answering "cmd1" and closing ads; the rate of the last (warm) run.</summary>
    private static (double Rate, long Steps) HeadlessExam(AppSettings app, RunExports exports)
    {
        double rate = 0;
        long steps = 0;
        for (var run = 0; run < 3; run++)
        {
            var host = NewHost(app, exports);
            host.Load(SceneCatalog.Exam);
            var sw = Stopwatch.StartNew();
            var tail = -1;
            while (host.Steps < 40_000)
            {
                if (host.Ads.CloseButtonShown) host.Press(host.Ads.OverlayRoot.Descendant("anuncio/cerraranuncio")!);
                else if (host.Scene!.Find("cmd1") is { } cmd1) host.Press(cmd1);
                if (host.Scene!.Name != SceneCatalog.Exam) break;
                if (tail < 0 && ExamTools.Finished(host.Scene)) tail = 100;
                if (tail == 0) break;
                if (tail > 0) tail--;
                host.StepFrame();
            }
            sw.Stop();
            steps = host.Steps;
            rate = host.Steps / sw.Elapsed.TotalSeconds;
        }
        return (rate, steps);
    }

    /// <summary>
    /// The question bank's share of start-up: the load Program made before anything else (cold, with its
    /// JIT), and a warm reload for the reading and checking alone.
    /// </summary>
    private static void BankFigures(BenchmarkReport r)
    {
        var bank = Startup.Shipped(Signs.SignRasterizer.AssetRoot);
        r.BankStartupMs = Startup.LastWaitMs;
        r.BankColdMs = Startup.LastLoadMs;
        r.BankQuestions = bank.QuestionCount;
        r.BankTopics = bank.Topics.Count;
        var times = new double[5];
        for (var i = 0; i < times.Length; i++)
        {
            var t = Stopwatch.GetTimestamp();
            questions.Bank.Load(questions.Bank.FolderIn(Signs.SignRasterizer.AssetRoot));
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        r.BankWarmMs = Percentile(times, 0.5);
    }

    internal static double Percentile(IReadOnlyList<double> values, double q)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var i = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
