using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Licencia.Desktop;
using Licencia.Engine;
using Licencia.host;

namespace Licencia.dev;

/// <summary>A scene's floor: its own content drawn alone along its camera path, and the scene's figures beside it.</summary>
internal sealed record FloorFigure(string Scene, int Captures, int Models, double P50, double P99, double AppP50, double AppP99, Stretch? Middle);

/// <summary>App and floor over the same poses.</summary>
internal readonly record struct Stretch(int From, int To, double AppP50, double AppP99, double FloorP50, double FloorP99);

/// <summary>
/// <c>licencia --benchmark [--window] [--json PATH]</c>. With the window: first an empty raylib loop as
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
    private const int SceneSteadySteps = 500, SettleSteps = 400;
    private const double IdleSettleSeconds = 6, IdleSeconds = 10;
    private const int HistoryExams = 1000;

    internal static int Run(AppSettings app, CliOptions options, long started)
    {
        var r = new Report { Window = options.Window };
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

        var host = NewHost(app);
        var driver = new Driver(host);
        var tour = new Tour(host, driver, r);
        if (options.Window)
        {
            var rc = DesktopApp.RunScripted(host, driver, app, w =>
            {
                tour.Hook();
                tour.Launch(w.Present, loaded: true);
                var now = Stopwatch.GetTimestamp();
                r.FirstFrameMs = Stopwatch.GetElapsedTime(w.OpeningTimestamp, now).TotalMilliseconds;
                r.InProcessFirstFrameMs = Stopwatch.GetElapsedTime(started, now).TotalMilliseconds;
                tour.Run(w.Rebakes);
                tour.Steady(SteadySteps);
                tour.SteadyEveryScene(SceneSteadySteps);
                r.PeakMb = PeakMemory.Take();
                tour.FullHistory(HistoryExams);
                r.HistoryPeakMb = PeakMemory.Take();
                tour.Floor(w.Floor);
                r.FloorPeakMb = PeakMemory.Take();
            }, SceneCatalog.Launch);
            if (rc != 0) return rc;
            r.EmptyProcessFirstFrameMs = BenchmarkProbe.FirstFrame("empty");
            r.ProcessFirstFrameMs = BenchmarkProbe.FirstFrame("app");
            r.IdleCores = BenchmarkProbe.IdleCores(IdleSettleSeconds, IdleSeconds);
        }
        else
        {
            tour.Hook();
            tour.Launch(null);
            tour.Run(null);
            tour.Steady(SteadySteps);
            tour.SteadyEveryScene(SceneSteadySteps);
            r.PeakMb = PeakMemory.Take();
            tour.FullHistory(HistoryExams);
            r.HistoryPeakMb = PeakMemory.Take();
        }

        (r.HeadlessStepsPerS, r.HeadlessExamSteps) = HeadlessExam(app);
        r.HeadlessPeakMb = PeakMemory.Take();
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

    private static SceneHost NewHost(AppSettings app)
    {
        // The benchmark never touches the user's settings file.
        var host = new SceneHost(app, new SettingsStore(), new PlatformServices(null, _ => { }), 1);
        SceneCatalog.RegisterAll(host);
        return host;
    }

    /// <summary>Whole headless exams, answering "cmd1" and closing ads; the rate of the last (warm) run.</summary>
    private static (double Rate, long Steps) HeadlessExam(AppSettings app)
    {
        double rate = 0;
        long steps = 0;
        for (var run = 0; run < 3; run++)
        {
            var host = NewHost(app);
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

    internal static double Percentile(IReadOnlyList<double> values, double q)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var i = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    internal sealed class SceneStat(string name)
    {
        public string Name { get; } = name;
        public double LoadMs = double.NaN;
        public int Loads;
        public List<double> Frames { get; } = [];
        /// <summary>The camera pose each of <see cref="Frames"/> was drawn from (load frames have a pose but no frame).</summary>
        public List<int> FramePoses { get; } = [];
        public List<CameraPose> Poses { get; } = [];
        public List<(int Frame, FloorScene Scene)> Captures { get; } = [];
        public int RootsHash, CapturedLoad;
        public bool CaptureDue;
        public SteadyFigure? Steady;
    }

    internal sealed record SteadyFigure(int Steps, int Gen0, int Gen1, int Gen2, long Allocated);

    /// <summary>
    /// The scripted tour of every scene, through the driver as an automation client would. A scene's
    /// own stretch of it comes from its <see cref="SceneTool"/>; it drives the scene with
    /// <see cref="Step"/>, <see cref="PressNamed"/> and <see cref="CloseAd"/>.
    /// </summary>
    internal sealed class Tour(SceneHost host, Driver driver, Report report)
    {
        // Handlers that leave the scene or the app: the random presses keep away from them.
        private static readonly HashSet<string> Leaving = new(
            SceneCatalog.MenuExits.Select(e => e.Handler).Concat(["salir", "si", "instagram", "playstore", "volver", "intentar", "reintentar"]),
            StringComparer.Ordinal);

        private readonly Random rng = new(7);
        private Func<int>? rebakes;
        private Action? draw;
        private long frameStart;
        private int seenLoads;
        private double pendingLoadMs;

        /// <summary>Times every driver frame and files it under its scene (a scene's first frame goes to its load).</summary>
        public void Hook()
        {
            draw = driver.AfterFrame;
            driver.BeforeFrame = () => frameStart = Stopwatch.GetTimestamp();
            driver.AfterFrame = () =>
            {
                draw?.Invoke();
                Record(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
            };
        }

        private void Record(double ms)
        {
            var name = host.Scene?.Name ?? "";
            var stat = Stat(name);
            Follow(stat);
            if (host.SceneLoads != seenLoads)
            {
                seenLoads = host.SceneLoads;
                stat.Loads++;
                if (double.IsNaN(stat.LoadMs)) stat.LoadMs = pendingLoadMs + ms;
                pendingLoadMs = 0;
                return;
            }
            stat.Frames.Add(ms);
            stat.FramePoses.Add(stat.Poses.Count - 1);
        }

        /// <summary>
        /// The camera of every frame, and the shown 3D content each time the set of world subtrees
        /// changes (a sector appears or goes), so the floor can draw what the middle of the tour showed.
        /// </summary>
        private void Follow(SceneStat stat)
        {
            var scene = host.Scene;
            if (scene == null || CameraPose.Of(scene) is not { } pose) return;
            var h = new HashCode();
            foreach (var root in scene.Roots) h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(root));
            var roots = h.ToHashCode();
            if (roots != stat.RootsHash || host.SceneLoads != stat.CapturedLoad)
            {
                stat.RootsHash = roots;
                stat.CapturedLoad = host.SceneLoads;
                stat.CaptureDue = true;
            }
            // At most one capture a second of frames, and a bounded number kept (every other one goes
            // when they pile up): a scene that spawns and removes things all the time stays cheap.
            if (stat.CaptureDue && (stat.Captures.Count == 0 || stat.Poses.Count - stat.Captures[^1].Frame >= 50))
            {
                stat.CaptureDue = false;
                stat.Captures.Add((stat.Poses.Count, FloorScene.Capture(scene)));
                if (stat.Captures.Count > 128)
                {
                    for (var i = stat.Captures.Count - 2; i > 0; i -= 2) stat.Captures.RemoveAt(i);
                }
            }
            stat.Poses.Add(pose);
        }

        /// <summary>
        /// The floors: the exam (else the heaviest 3D scene by median frame), and the heaviest 3D scene
        /// when that is another one, each drawn alone along its own camera path. Every frame shows the
        /// content captured when the scene last changed its set of subtrees, so a floor draws the
        /// geometry its scene drew at that moment, and nothing more.
        /// </summary>
        public void Floor(Func<IReadOnlyList<(int Frame, FloorScene Scene)>, IReadOnlyList<CameraPose>, double[]> floor)
        {
            var shown = report.Scenes.Where(s => s.Poses.Count > 0 && s.Frames.Count > 0 && s.Captures.Count > 0).ToList();
            // The frame-time targets are the exam's; the heaviest is picked by the median so that one slow moment does not decide.
            var heaviest = shown.MaxBy(s => Percentile(s.Frames, 0.5));
            var target = shown.FirstOrDefault(s => s.Name == SceneCatalog.Exam) ?? heaviest;
            if (target != null) report.Floor = FloorOf(target, floor);
            if (heaviest != null && heaviest != target) report.HeaviestFloor = FloorOf(heaviest, floor);
            foreach (var s in report.Scenes)
            {
                s.Poses.Clear();
                s.FramePoses.Clear();
                s.Captures.Clear();
            }
        }

        private static FloorFigure FloorOf(SceneStat stat, Func<IReadOnlyList<(int Frame, FloorScene Scene)>, IReadOnlyList<CameraPose>, double[]> floor)
        {
            var times = floor(stat.Captures, stat.Poses);
            // As for the scenes: the first frames carry uploads and warm-up.
            var settled = times.Skip(10).ToArray();
            // Like for like: the stretch the middle capture was shown, app and floor over the same poses.
            var mid = stat.Poses.Count / 2;
            var at = stat.Captures.FindLastIndex(c => c.Frame <= mid);
            Stretch? middle = null;
            if (at >= 0)
            {
                var from = stat.Captures[at].Frame;
                var to = at + 1 < stat.Captures.Count ? stat.Captures[at + 1].Frame : stat.Poses.Count;
                var app = new List<double>();
                var flo = new List<double>();
                for (var i = 0; i < stat.Frames.Count; i++)
                {
                    var pose = stat.FramePoses[i];
                    if (pose < Math.Max(from, 10) || pose >= to) continue;
                    app.Add(stat.Frames[i]);
                    flo.Add(times[pose]);
                }
                if (app.Count > 0) middle = new Stretch(from, to, Percentile(app, 0.5), Percentile(app, 0.99), Percentile(flo, 0.5), Percentile(flo, 0.99));
            }
            return new FloorFigure(stat.Name, stat.Captures.Count, stat.Captures.Max(c => c.Scene.ModelCount),
                Percentile(settled, 0.5), Percentile(settled, 0.99), Percentile(stat.Frames, 0.5), Percentile(stat.Frames, 0.99), middle);
        }

        private SceneStat Stat(string name)
        {
            foreach (var s in report.Scenes)
            {
                if (s.Name == name) return s;
            }
            var n = new SceneStat(name);
            report.Scenes.Add(n);
            return n;
        }

        /// <param name="loaded">The window already built the launch scene while it opened (load time not counted here).</param>
        public void Launch(Action? present, bool loaded = false)
        {
            var t = Stopwatch.GetTimestamp();
            if (!loaded) host.Load(SceneCatalog.Launch);
            present?.Invoke();
            var stat = Stat(SceneCatalog.Launch);
            stat.Loads++;
            stat.LoadMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            seenLoads = host.SceneLoads;
        }

        public SceneHost Host => host;

        public string Scene => host.Scene?.Name ?? "";

        public void Step(int n = 1) => Ok(driver.Handle("{\"op\":\"step\",\"n\":" + n.ToString(CultureInfo.InvariantCulture) + "}"));

        private static JsonElement Ok(string reply)
        {
            using var doc = JsonDocument.Parse(reply);
            var root = doc.RootElement.Clone();
            if (!root.GetProperty("ok").GetBoolean()) throw new InvalidOperationException("driver: " + reply);
            return root;
        }

        private SceneObject? Pressable(Func<SceneObject, bool> match)
        {
            foreach (var b in host.PressableButtons())
            {
                if (match(b)) return b;
            }
            return null;
        }

        private static bool Bound(SceneObject b, string handler) => b.Button!.Bindings.Any(x => x.Handler == handler || x.Qualified == handler);

        /// <summary>Presses through the driver, by path; a press that loads a scene starts its load figure.</summary>
        private void Press(SceneObject b)
        {
            var loads = host.SceneLoads;
            var t = Stopwatch.GetTimestamp();
            Ok(driver.Handle("{\"op\":\"press\",\"path\":" + JsonSerializer.Serialize(b.Path, BenchJson.Default.String) + "}"));
            if (host.SceneLoads != loads) pendingLoadMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }

        /// <summary>The wheel over a named scroll view, through the driver.</summary>
        public void Wheel(string view, int notches) =>
            Ok(driver.Handle("{\"op\":\"wheel\",\"name\":" + JsonSerializer.Serialize(view, BenchJson.Default.String)
                + ",\"delta\":" + notches.ToString(CultureInfo.InvariantCulture) + "}"));

        /// <summary>A key through the driver ("Left", "Right", "1" to "4"); true when it pressed a button.</summary>
        public bool Key(string key) =>
            Ok(driver.Handle("{\"op\":\"key\",\"key\":" + JsonSerializer.Serialize(key, BenchJson.Default.String) + "}")).GetProperty("pressed").GetBoolean();

        /// <summary>Presses the first pressable button of that name; false when none is.</summary>
        public bool PressNamed(string name)
        {
            var b = Pressable(x => x.Name == name);
            if (b == null) return false;
            Press(b);
            return true;
        }

        /// <summary>Closes a full-screen ad once its close button shows; false when there is none to close.</summary>
        public bool CloseAd() => host.Ads.CloseButtonShown && PressNamed("cerraranuncio");

        private void WaitFor(string scene, int max)
        {
            for (var i = 0; i < max && Scene != scene; i++) Step();
        }

        public void Note(string text)
        {
            if (!report.Notes.Contains(text)) report.Notes.Add(text);
        }

        /// <summary>The direct way in, when this build has no button for it.</summary>
        private void LoadDirect(string scene, string why)
        {
            Note($"{scene}: loaded directly ({why})");
            var t = Stopwatch.GetTimestamp();
            host.Load(scene);
            pendingLoadMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }

        public void Run(Func<int>? rebakes)
        {
            this.rebakes = rebakes;
            WaitFor(SceneCatalog.Menu, 1000);
            if (Scene != SceneCatalog.Menu) LoadDirect(SceneCatalog.Menu, "the launch scene did not open it");
            ExploreMenu(60);
            if (Scene == SceneCatalog.Menu && SceneTools.For(SceneCatalog.Menu)?.Tour is { } sections) sections(this);
            foreach (var (handler, scene) in SceneCatalog.MenuExits)
            {
                Open(handler, scene);
                if (Scene != scene) continue;
                if (SceneTools.For(scene)?.Tour is { } tour) tour(this);
                else Wander(scene, 1500);
                if (rebakes?.Invoke() is int n && n > 0) Note($"{scene}: {n} merged subtrees rebuilt because something in them moved or changed");
                BackToMenu();
            }
            // Scenes kept for development, with no menu button, are loaded as the driver would.
            foreach (var scene in OffMenu)
            {
                LoadDirect(scene, "a development scene, off the menu");
                if (SceneTools.For(scene)?.Tour is { } tour) tour(this);
                else Wander(scene, 1500);
                BackToMenu();
            }
        }

        /// <summary>Menu pages: random presses among the buttons that stay in the menu.</summary>
        private void ExploreMenu(int presses)
        {
            for (var i = 0; i < presses; i++)
            {
                if (Scene != SceneCatalog.Menu) BackToMenu();
                CloseAd();
                var list = host.PressableButtons().Where(b => !b.Button!.Bindings.Any(x => Leaving.Contains(x.Handler)) || Bound(b, "menu.volver")).ToList();
                if (list.Count > 0) Press(list[rng.Next(list.Count)]);
                Step(30);
            }
        }

        /// <summary>Opens a scene from the menu's button, as a user would.</summary>
        private void Open(string handler, string scene)
        {
            BackToMenu();
            var q = "menu." + handler;
            if (!host.Scene!.All().Any(o => o.Button != null && Bound(o, q)))
            {
                LoadDirect(scene, $"the menu has no button bound to {q}");
                return;
            }
            for (var attempt = 0; attempt < 6; attempt++)
            {
                for (var i = 0; i < 200; i++)
                {
                    CloseAd();
                    var b = Pressable(x => Bound(x, q));
                    if (b != null)
                    {
                        Press(b);
                        WaitFor(scene, 10);
                        return;
                    }
                    Step();
                }
                // A learning section or page may cover the main page: step back towards it.
                var back = Pressable(x => Bound(x, "menu.volver"));
                if (back != null) Press(back);
            }
            LoadDirect(scene, $"no button bound to {q} became pressable");
        }

        private void BackToMenu()
        {
            if (Scene == SceneCatalog.Menu) return;
            CloseAd();
            var wayBack = SceneTools.For(Scene)?.WayBack;
            bool Back(SceneObject b) => wayBack != null ? b.Name == wayBack : Bound(b, "volver");
            var volver = Pressable(Back);
            if (volver == null && PressNamed("cmdabajo")) volver = Pressable(Back);
            if (volver != null)
            {
                Press(volver);
                WaitFor(SceneCatalog.Menu, 50);
            }
            if (Scene != SceneCatalog.Menu) LoadDirect(SceneCatalog.Menu, $"no way back from {Scene} was pressable");
        }

        /// <summary>Any other scene: steps with a press of a random staying button now and then.</summary>
        private void Wander(string scene, int steps)
        {
            for (var i = 0; i < steps && Scene == scene; i += 25)
            {
                CloseAd();
                var list = host.PressableButtons().Where(b => !b.Button!.Bindings.Any(x => Leaving.Contains(x.Handler))).ToList();
                if (list.Count > 0) Press(list[rng.Next(list.Count)]);
                Step(25);
            }
        }

        /// <summary>Every scene the tour reached from the menu, left running on its own, with the GC watched.</summary>
        public void SteadyEveryScene(int steps)
        {
            BackToMenu();
            Measure(steps);
            foreach (var (handler, scene) in SceneCatalog.MenuExits)
            {
                Open(handler, scene);
                if (Scene != scene) continue;
                Measure(steps);
                BackToMenu();
            }
            foreach (var scene in OffMenu)
            {
                LoadDirect(scene, "a development scene, off the menu");
                Measure(steps);
                BackToMenu();
            }
        }

        private static IEnumerable<string> OffMenu =>
            SceneCatalog.Names.Except([SceneCatalog.Launch, SceneCatalog.Menu]).Except(SceneCatalog.MenuExits.Select(e => e.Scene));

        private void Measure(int steps)
        {
            var frame = draw;
            // Long enough for a scene's opening to play out (the exam shows its first question, which
            // lays out its texts once): what is measured is the scene at rest.
            for (var i = 0; i < SettleSteps; i++)
            {
                host.StepFrame();
                frame?.Invoke();
            }
            var scene = Scene;
            var g0 = GC.CollectionCount(0);
            var g1 = GC.CollectionCount(1);
            var g2 = GC.CollectionCount(2);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var i2 = 0;
            for (; i2 < steps && Scene == scene; i2++)
            {
                host.StepFrame();
                frame?.Invoke();
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Stat(scene).Steady = new SteadyFigure(i2, GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2, allocated);
        }

        /// <summary>
        /// The progress page over a long history: the store filled with that many exams, then the page's
        /// load (build, set-up with its queries, the first frame) against the menu's, each the median of a few.
        /// </summary>
        public void FullHistory(int exams)
        {
            var store = host.Services.Get<progress.ProgressStore>();
            // The tour's own exam counts towards the history.
            ProgressTools.Fill(store, Math.Max(0, exams - store.ExamCount), 5);
            var frame = draw;
            void Frame()
            {
                host.StepFrame();
                frame?.Invoke();
            }
            report.HistoryExams = store.ExamCount;
            report.HistoryMenuLoadMs = ProgressTools.LoadMs(host, SceneCatalog.Menu, Frame);
            report.HistoryLoadMs = ProgressTools.LoadMs(host, SceneCatalog.Progress, Frame);
            host.Load(SceneCatalog.Menu);
        }

        /// <summary>The exam's drive, 60 s of steps after a warm-up, with the GC watched around it.</summary>
        public void Steady(int steps)
        {
            BackToMenu();
            Open(nameof(mainmenu.menu.botoncomenzar), SceneCatalog.Exam);
            Step(250);
            var frame = draw;
            for (var i = 0; i < 100; i++)
            {
                host.StepFrame();
                frame?.Invoke();
            }
            var g0 = GC.CollectionCount(0);
            var g1 = GC.CollectionCount(1);
            var g2 = GC.CollectionCount(2);
            var start = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < steps; i++)
            {
                host.StepFrame();
                frame?.Invoke();
            }
            report.SteadyAllocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var end = Stopwatch.GetTimestamp();
            report.SteadyGen0 = GC.CollectionCount(0) - g0;
            report.SteadyGen1 = GC.CollectionCount(1) - g1;
            report.SteadyGen2 = GC.CollectionCount(2) - g2;
            report.SteadySeconds = steps * host.StepDuration;
            report.SteadyWallSeconds = Stopwatch.GetElapsedTime(start, end).TotalSeconds;
            report.SteadyScene = Scene;
        }
    }

    /// <summary>
    /// The question bank's share of start-up: the load Program made before anything else (cold, with its
    /// JIT), and a warm reload for the reading and checking alone.
    /// </summary>
    private static void BankFigures(Report r)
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

    internal sealed class Report
    {
        public bool Window;
        public double BankStartupMs, BankColdMs, BankWarmMs;
        public int BankQuestions, BankTopics;
        public double? FirstFrameMs, EmptyFirstFrameMs, EmptyP50, EmptyP99, EmptyPeakMb, InProcessFirstFrameMs, InProcessEmptyFirstFrameMs;
        public double? ProcessFirstFrameMs, EmptyProcessFirstFrameMs, IdleCores;
        public FloorFigure? Floor, HeaviestFloor;
        public List<SceneStat> Scenes { get; } = [];
        public List<string> Notes { get; } = [];
        public long SteadyAllocated;
        public int SteadyGen0, SteadyGen1, SteadyGen2;
        public double SteadySeconds, SteadyWallSeconds;
        public string SteadyScene = "";
        /// <summary>The app: its window and the whole tour (launch, every scene, the steady stretches).</summary>
        public double? PeakMb;

        /// <summary>The benchmark's own passes after the tour, each on its own, and the whole process.</summary>
        public double? HistoryPeakMb, FloorPeakMb, HeadlessPeakMb, ProcessPeakMb;
        public int HistoryExams;
        public double HistoryMenuLoadMs = double.NaN, HistoryLoadMs = double.NaN;

        /// <summary>One frame of a 60 Hz display: what the page may take beyond the menu.</summary>
        public const double FrameMs = 1000.0 / 60;
        public double HeadlessStepsPerS;
        public long HeadlessExamSteps;

        private static string F(double? v, string fmt = "0.00") => v is double d && !double.IsNaN(d) ? d.ToString(fmt, CultureInfo.InvariantCulture) : "-";

        private static string Ratio(double? a, double? b) => a is double x && b is double y && y > 0 ? (x / y).ToString("0.00", CultureInfo.InvariantCulture) + "x" : "-";

        private SceneStat? Heaviest => Scenes.Where(s => s.Frames.Count > 0).MaxBy(s => Percentile(s.Frames, 0.99));

        public string Table()
        {
            var sb = new StringBuilder();
            var ic = CultureInfo.InvariantCulture;
            sb.AppendLine(Window ? "licencia benchmark (window)" : "licencia benchmark (headless: window figures left out)");
            if (Window)
            {
                sb.AppendLine(ic, $"first frame, InitWindow to first presented frame: app {F(FirstFrameMs, "0.0")} ms, empty window {F(EmptyFirstFrameMs, "0.0")} ms, ratio {Ratio(FirstFrameMs, EmptyFirstFrameMs)} (target <= 1.5x)");
                sb.AppendLine(ic, $"process start to first presented frame, in this process: empty window {F(InProcessEmptyFirstFrameMs, "0.0")} ms (it opens first); app {F(InProcessFirstFrameMs, "0.0")} ms (after the empty loop)");
                sb.AppendLine(ic, $"process start to first presented frame, fresh processes (median of 3): app {F(ProcessFirstFrameMs, "0.0")} ms, empty window {F(EmptyProcessFirstFrameMs, "0.0")} ms, ratio {Ratio(ProcessFirstFrameMs, EmptyProcessFirstFrameMs)} (target <= 2.5x)");
                sb.AppendLine(ic, $"empty window frame: p50 {F(EmptyP50, "0.000")} ms, p99 {F(EmptyP99, "0.000")} ms");
                foreach (var f in new[] { Floor, HeaviestFloor })
                {
                    if (f == null) continue;
                    sb.AppendLine(ic, $"floor{(f == HeaviestFloor ? " of the heaviest scene" : "")}: {f.Scene}'s shown models ({f.Captures} captures along its tour, up to {f.Models} models each), baked to world-space meshes (one per material), each drawn from its moment along the same camera path with the same shaders: p50 {f.P50:0.000} ms, p99 {f.P99:0.000} ms; {f.Scene}/floor {Ratio(f.AppP50, f.P50)} p50, {Ratio(f.AppP99, f.P99)} p99");
                    if (f.Middle is { } m)
                    {
                        sb.AppendLine(ic, $"  over the middle capture's stretch alone (poses {m.From}-{m.To}): {f.Scene} p50 {m.AppP50:0.000} / p99 {m.AppP99:0.000} ms, floor p50 {m.FloorP50:0.000} / p99 {m.FloorP99:0.000} ms, ratios {Ratio(m.AppP50, m.FloorP50)} / {Ratio(m.AppP99, m.FloorP99)}");
                    }
                }
                sb.AppendLine(ic, $"idle: the menu at rest, {IdleSeconds:0} s after {IdleSettleSeconds:0} s to settle, uses {F(IdleCores, "0.000")} cores (target <= 0.1)");
            }
            sb.AppendLine(Window ? "frame = step + draw (BeginDrawing..EndDrawing, swap and input poll)" : "frame = one fixed step with animation (no drawing)");
            sb.AppendLine(ic, $"{"scene",-14}{"loads",6}{"load ms",10}{"frames",8}{"p50 ms",9}{"p99 ms",9}{"max ms",9}{"p99/p50",9}{(Window ? "  p99/empty p99" : "")}");
            foreach (var s in Scenes)
            {
                var p99 = Percentile(s.Frames, 0.99);
                var p50 = Percentile(s.Frames, 0.5);
                sb.AppendLine(ic, $"{s.Name,-14}{s.Loads,6}{F(s.LoadMs, "0.0"),10}{s.Frames.Count,8}{F(p50, "0.000"),9}{F(p99, "0.000"),9}{F(s.Frames.Count > 0 ? s.Frames.Max() : double.NaN, "0.000"),9}{Ratio(p99, p50),9}{(Window ? "  " + Ratio(p99, EmptyP99) : "")}");
            }
            foreach (var s in Scenes.Where(x => x.Steady != null))
            {
                var st = s.Steady!;
                sb.AppendLine(ic, $"steady in {s.Name}: {st.Steps} steps left alone after {SettleSteps} to settle: gen0 {st.Gen0}, gen1 {st.Gen1}, gen2 {st.Gen2}, allocated {st.Allocated} bytes");
            }
            sb.AppendLine(ic, $"steady drive in {SteadyScene}: {SteadySeconds:0} s simulated ({SteadyWallSeconds:0.00} s wall): gen0 {SteadyGen0}, gen1 {SteadyGen1}, gen2 {SteadyGen2}, allocated {SteadyAllocated} bytes (target: none)");
            sb.AppendLine(ic, $"question bank: {BankQuestions} questions in {BankTopics} topics read and checked on a pool thread in {BankColdMs:0.0} ms cold (warm reload {BankWarmMs:0.0} ms, median of 5); start-up waited {BankStartupMs:0.0} ms for it");
            sb.AppendLine(ic, $"progress page with {HistoryExams} recorded exams: load {F(HistoryLoadMs, "0.0")} ms, menu load {F(HistoryMenuLoadMs, "0.0")} ms (median of 7, each with its first frame)");
            sb.AppendLine(ic, $"peak working set: app over the tour {F(PeakMb, "0.0")} MB{(Window ? $", empty window {F(EmptyPeakMb, "0.0")} MB, ratio {Ratio(PeakMb, EmptyPeakMb)}" : "")}");
            sb.AppendLine(ic, $"  whole process {F(ProcessPeakMb, "0.0")} MB; the benchmark's own passes after the tour: {HistoryExams}-exam history {F(HistoryPeakMb, "0.0")} MB{(Window ? $", floor {F(FloorPeakMb, "0.0")} MB" : "")}, headless exams {F(HeadlessPeakMb, "0.0")} MB");
            sb.AppendLine(ic, $"headless: {HeadlessStepsPerS:0} steps/s over a whole exam run of {HeadlessExamSteps} steps (target >= 100000)");
            sb.AppendLine("targets:");
            if (Window)
            {
                var heavy = Heaviest;
                var hp = heavy != null ? Percentile(heavy.Frames, 0.99) : double.NaN;
                sb.AppendLine(ic, $"  heaviest scene p99 within 2x the empty window's: {heavy?.Name} {Ratio(hp, EmptyP99)} {Verdict(EmptyP99 > 0 && hp <= 2 * EmptyP99!.Value)}");
                sb.AppendLine(ic, $"  first frame within 1.5x the empty window's: {Ratio(FirstFrameMs, EmptyFirstFrameMs)} {Verdict(FirstFrameMs <= 1.5 * EmptyFirstFrameMs)}");
                if (Floor is { } fl)
                {
                    sb.AppendLine(ic, $"  {fl.Scene} p50 within 1.10x the floor's: {Ratio(fl.AppP50, fl.P50)} {Verdict(fl.AppP50 <= 1.10 * fl.P50)}");
                    sb.AppendLine(ic, $"  {fl.Scene} p99 within 1.15x the floor's: {Ratio(fl.AppP99, fl.P99)} {Verdict(fl.AppP99 <= 1.15 * fl.P99)}");
                }
                var spiky = Scenes.Where(x => x.Frames.Count > 0 && Percentile(x.Frames, 0.99) > 2 * Percentile(x.Frames, 0.5)).Select(x => x.Name).ToList();
                sb.AppendLine(ic, $"  no scene's p99 above 2x its p50: {(spiky.Count == 0 ? "met" : "MISSED (" + string.Join(", ", spiky) + ")")}");
                sb.AppendLine(ic, $"  app's peak working set over the tour within 2x the empty window's: {Ratio(PeakMb, EmptyPeakMb)} {Verdict(PeakMb <= 2 * EmptyPeakMb)}");
                sb.AppendLine(ic, $"  process start to first frame within 2.5x the empty window's: {Ratio(ProcessFirstFrameMs, EmptyProcessFirstFrameMs)} {Verdict(ProcessFirstFrameMs <= 2.5 * EmptyProcessFirstFrameMs)}");
                sb.AppendLine(ic, $"  menu at rest at most 0.1 core: {Verdict(IdleCores <= 0.1)}");
            }
            sb.AppendLine(ic, $"  question bank adds at most 20 ms to start-up: {BankStartupMs:0.0} ms {Verdict(BankStartupMs <= 20)}");
            var menuLoad = Scenes.FirstOrDefault(x => x.Name == SceneCatalog.Menu)?.LoadMs;
            var practiceLoad = Scenes.FirstOrDefault(x => x.Name == SceneCatalog.Questions)?.LoadMs;
            sb.AppendLine(ic, $"  {SceneCatalog.Questions} loads within one frame ({FrameMs:0.0} ms) of the menu's load: {F(practiceLoad, "0.0")} ms against {F(menuLoad, "0.0")} ms {Verdict(practiceLoad <= menuLoad + FrameMs)}");
            sb.AppendLine(ic, $"  progress page with {HistoryExams} exams within one frame ({FrameMs:0.0} ms) of the menu's load: {Verdict(HistoryLoadMs <= HistoryMenuLoadMs + FrameMs)}");
            sb.AppendLine(ic, $"  no GC and no allocation in the steady stretch: {Verdict(SteadyGen0 + SteadyGen1 + SteadyGen2 == 0 && SteadyAllocated == 0)}");
            var leaky = Scenes.Where(x => x.Steady is { } st && (st.Gen0 + st.Gen1 + st.Gen2 > 0 || st.Allocated > 0)).Select(x => x.Name).ToList();
            sb.AppendLine(ic, $"  no GC and no allocation in any scene left alone: {(leaky.Count == 0 ? "met" : "MISSED (" + string.Join(", ", leaky) + ")")}");
            sb.AppendLine(ic, $"  at least 100000 headless steps per second: {Verdict(HeadlessStepsPerS >= 100_000)}");
            foreach (var n in Notes) sb.AppendLine("note: " + n);
            return sb.ToString();
        }

        private static string Verdict(bool met) => met ? "met" : "MISSED";

        public byte[] Json()
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                Num(w, "first_frame_ms", FirstFrameMs);
                Num(w, "empty_first_frame_ms", EmptyFirstFrameMs);
                Num(w, "empty_frame_p50_ms", EmptyP50);
                Num(w, "empty_frame_p99_ms", EmptyP99);
                Num(w, "process_first_frame_ms", ProcessFirstFrameMs);
                Num(w, "empty_process_first_frame_ms", EmptyProcessFirstFrameMs);
                Num(w, "idle_cores", IdleCores);
                WriteFloor(w, "floor", Floor);
                WriteFloor(w, "floor_heaviest", HeaviestFloor);
                Num(w, "floor_ratio_p50", Floor is { } f1 ? f1.AppP50 / f1.P50 : null);
                Num(w, "floor_ratio_p99", Floor is { } f2 ? f2.AppP99 / f2.P99 : null);
                w.WriteStartObject("scenes");
                foreach (var s in Scenes)
                {
                    w.WriteStartObject(s.Name);
                    Num(w, "load_ms", s.LoadMs);
                    Num(w, "frame_p50_ms", Percentile(s.Frames, 0.5));
                    Num(w, "frame_p99_ms", Percentile(s.Frames, 0.99));
                    Num(w, "frame_max_ms", s.Frames.Count > 0 ? s.Frames.Max() : double.NaN);
                    if (s.Steady is { } st)
                    {
                        w.WriteStartObject("steady");
                        w.WriteNumber("steps", st.Steps);
                        w.WriteNumber("gen0", st.Gen0);
                        w.WriteNumber("gen1", st.Gen1);
                        w.WriteNumber("gen2", st.Gen2);
                        w.WriteNumber("allocated_bytes", st.Allocated);
                        w.WriteEndObject();
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.WriteStartObject("steady");
                w.WriteNumber("gen0", SteadyGen0);
                w.WriteNumber("gen1", SteadyGen1);
                w.WriteNumber("gen2", SteadyGen2);
                w.WriteNumber("allocated_bytes", SteadyAllocated);
                w.WriteNumber("seconds", Math.Round(SteadySeconds, 3));
                w.WriteEndObject();
                w.WriteStartObject("question_bank");
                w.WriteNumber("questions", BankQuestions);
                w.WriteNumber("topics", BankTopics);
                Num(w, "startup_wait_ms", BankStartupMs);
                Num(w, "cold_ms", BankColdMs);
                Num(w, "warm_ms", BankWarmMs);
                w.WriteEndObject();
                w.WriteStartObject("progress_history");
                w.WriteNumber("exams", HistoryExams);
                Num(w, "load_ms", HistoryLoadMs);
                Num(w, "menu_load_ms", HistoryMenuLoadMs);
                w.WriteEndObject();
                Num(w, "peak_working_set_mb", PeakMb);
                Num(w, "empty_peak_working_set_mb", EmptyPeakMb);
                Num(w, "process_peak_working_set_mb", ProcessPeakMb);
                w.WriteStartObject("benchmark_pass_peak_working_set_mb");
                Num(w, "progress_history", HistoryPeakMb);
                Num(w, "floor", FloorPeakMb);
                Num(w, "headless_exams", HeadlessPeakMb);
                w.WriteEndObject();
                Num(w, "headless_steps_per_s", Math.Round(HeadlessStepsPerS));
                w.WriteEndObject();
            }
            return ms.ToArray();
        }

        private static void WriteFloor(Utf8JsonWriter w, string key, FloorFigure? f)
        {
            w.WriteStartObject(key);
            if (f == null)
            {
                w.WriteNull("scene");
                w.WriteNull("p50_ms");
                w.WriteNull("p99_ms");
                w.WriteEndObject();
                return;
            }
            w.WriteString("scene", f.Scene);
            Num(w, "p50_ms", f.P50);
            Num(w, "p99_ms", f.P99);
            Num(w, "ratio_p50", f.AppP50 / f.P50);
            Num(w, "ratio_p99", f.AppP99 / f.P99);
            w.WriteNumber("captures", f.Captures);
            if (f.Middle is { } m)
            {
                w.WriteStartObject("middle_stretch");
                w.WriteNumber("from_pose", m.From);
                w.WriteNumber("to_pose", m.To);
                Num(w, "app_p50_ms", m.AppP50);
                Num(w, "app_p99_ms", m.AppP99);
                Num(w, "floor_p50_ms", m.FloorP50);
                Num(w, "floor_p99_ms", m.FloorP99);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }

        private static void Num(Utf8JsonWriter w, string key, double? v)
        {
            if (v is double d && !double.IsNaN(d) && !double.IsInfinity(d)) w.WriteNumber(key, Math.Round(d, 4));
            else w.WriteNull(key);
        }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(string))]
internal sealed partial class BenchJson : System.Text.Json.Serialization.JsonSerializerContext;
