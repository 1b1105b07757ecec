using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Licencia.Desktop;
using Licencia.Engine;
using Licencia.host;

namespace Licencia.dev;

/// <summary>
/// The scripted tour of every scene, through the driver as an automation client would. A scene's
/// own stretch of it comes from its <see cref="SceneTool"/>; it drives the scene with
/// <see cref="Step"/>, <see cref="PressNamed"/> and <see cref="CloseAd"/>.
/// </summary>
/// <param name="only">The scenes to tour besides the launch, or null for every scene (the menu is passed through either way).</param>
internal sealed class BenchmarkTour(SceneHost host, Driver driver, BenchmarkReport report, IReadOnlyList<string>? only = null) : ITour
{
    // Handlers that leave the scene or the app: the random presses keep away from them.
    private static readonly HashSet<string> Leaving = new(
        SceneCatalog.MenuExits.Select(e => e.Handler).Concat(["salir", "si", "instagram", "playstore", "volver", "intentar", "reintentar"]),
        StringComparer.Ordinal);

    private readonly Random rng = new(7);
    private Func<int>? rebakes;
    private Func<List<Raylib_cs.Rectangle>>? covered;
    private Func<(WorldView View, Raylib_cs.Rectangle Rect)?>? cardView;
    private static readonly List<Raylib_cs.Rectangle> NoneCovered = [];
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
        // A practice question with a situation in its card: the frame counts for the card's row as well.
        if (name == SceneCatalog.Questions && cardView?.Invoke() is { } v && v.View.Roots.Count > 0 && CameraPose.Of(v.View, v.Rect) is { } pose)
        {
            var card = report.Card;
            // Each question draws a situation of its own: every change of what the view holds is captured.
            Follow(card, pose, v.View.Roots, () => FloorScene.Capture(host.Scene!, v.View), NoneCovered, every: 1);
            card.Frames.Add(ms);
            card.FramePoses.Add(card.Poses.Count - 1);
        }
    }

    /// <summary>
    /// The camera of every frame, and the shown 3D content each time the set of world subtrees
    /// changes (a sector appears or goes), so the floor can draw what the middle of the tour showed.
    /// </summary>
    private void Follow(SceneStat stat)
    {
        var scene = host.Scene;
        if (scene == null || CameraPose.Of(scene) is not { } pose) return;
        Follow(stat, pose, scene.Roots, () => FloorScene.Capture(scene), covered?.Invoke() ?? NoneCovered);
    }

    private void Follow(SceneStat stat, CameraPose pose, IReadOnlyList<SceneObject> shown, Func<FloorScene> capture, List<Raylib_cs.Rectangle> now, int every = 50)
    {
        var h = new HashCode();
        foreach (var root in shown) h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(root));
        var roots = h.ToHashCode();
        if (roots != stat.RootsHash || host.SceneLoads != stat.CapturedLoad)
        {
            stat.RootsHash = roots;
            stat.CapturedLoad = host.SceneLoads;
            stat.CaptureDue = true;
        }
        // At most one capture a second of frames, and a bounded number kept (every other one goes
        // when they pile up): a scene that spawns and removes things all the time stays cheap.
        if (stat.CaptureDue && (stat.Captures.Count == 0 || stat.Poses.Count - stat.Captures[^1].Frame >= every))
        {
            stat.CaptureDue = false;
            stat.Captures.Add((stat.Poses.Count, capture()));
            if (stat.Captures.Count > 128)
            {
                for (var i = stat.Captures.Count - 2; i > 0; i -= 2) stat.Captures.RemoveAt(i);
            }
        }
        stat.Poses.Add(pose);
        if (stat.Covered.Count > 0 && stat.Covered[^1].SequenceEqual(now)) stat.Covered.Add(stat.Covered[^1]);
        else stat.Covered.Add(now.Count == 0 ? NoneCovered : [.. now]);
    }

    /// <summary>
    /// The floors: the exam (else the heaviest 3D scene by median frame), and the heaviest 3D scene
    /// when that is another one, each drawn alone along its own camera path. Every frame shows the
    /// content captured when the scene last changed its set of subtrees, so a floor draws the
    /// geometry its scene drew at that moment, and nothing more.
    /// </summary>
    public void Floor(FloorRun floor)
    {
        var shown = report.Scenes.Where(s => s.Poses.Count > 0 && s.Frames.Count > 0 && s.Captures.Count > 0).ToList();
        // The frame-time targets are the exam's; the heaviest is picked by the median so that one slow moment does not decide.
        var heaviest = shown.MaxBy(s => Benchmark.Percentile(s.Frames, 0.5));
        var target = shown.FirstOrDefault(s => s.Name == SceneCatalog.Exam) ?? heaviest;
        if (target != null) report.Floor = FloorOf(target, floor);
        if (heaviest != null && heaviest != target) report.HeaviestFloor = FloorOf(heaviest, floor);
        var card = report.Card;
        if (card.Poses.Count > 0 && card.Frames.Count > 0 && card.Captures.Count > 0) report.CardFloor = FloorOf(card, floor);
        foreach (var s in report.Scenes.Append(card))
        {
            s.Poses.Clear();
            s.Covered.Clear();
            s.FramePoses.Clear();
            s.Captures.Clear();
        }
    }

    private static FloorFigure FloorOf(SceneStat stat, FloorRun floor)
    {
        var times = floor(stat.Captures, stat.Poses, stat.Covered);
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
            if (app.Count > 0) middle = new Stretch(from, to, Benchmark.Percentile(app, 0.5), Benchmark.Percentile(app, 0.99), Benchmark.Percentile(flo, 0.5), Benchmark.Percentile(flo, 0.99));
        }
        return new FloorFigure(stat.Name, stat.Captures.Count, stat.Captures.Max(c => c.Scene.ModelCount),
            Benchmark.Percentile(settled, 0.5), Benchmark.Percentile(settled, 0.99), Benchmark.Percentile(stat.Frames, 0.5), Benchmark.Percentile(stat.Frames, 0.99), middle);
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

    /// <param name="covered">The window rectangles the last 3D frame left to opaque panels (null headless).</param>
    /// <param name="cardView">The canvas 3D view the last frame drew, with its window rectangle (null headless).</param>
    public void Run(Func<int>? rebakes, Func<List<Raylib_cs.Rectangle>>? covered = null, Func<(WorldView View, Raylib_cs.Rectangle Rect)?>? cardView = null)
    {
        this.rebakes = rebakes;
        this.covered = covered;
        this.cardView = cardView;
        WaitFor(SceneCatalog.Menu, 1000);
        if (Scene != SceneCatalog.Menu) LoadDirect(SceneCatalog.Menu, "the launch scene did not open it");
        if (Wants(SceneCatalog.Menu))
        {
            ExploreMenu(60);
            if (Scene == SceneCatalog.Menu && SceneTools.For(SceneCatalog.Menu)?.Tour is { } sections) sections(this);
        }
        foreach (var (handler, scene) in Exits)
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
                // At a larger text the home page's tiles scroll: bring the tile into view, as a learner would.
                if (host.FocusableButtons().FirstOrDefault(x => Bound(x, q)) is { } away) Ui.Reveal(away);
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
        if (Wants(SceneCatalog.Menu)) Measure(steps);
        foreach (var (handler, scene) in Exits)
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

    private bool Wants(string scene) => only == null || only.Contains(scene);

    private IEnumerable<(string Handler, string Scene)> Exits => SceneCatalog.MenuExits.Where(e => Wants(e.Scene));

    private IEnumerable<string> OffMenu =>
        SceneCatalog.Names.Except([SceneCatalog.Launch, SceneCatalog.Menu]).Except(SceneCatalog.MenuExits.Select(e => e.Scene)).Where(Wants);

    private void Measure(int steps)
    {
        var frame = draw;
        // Long enough for a scene's opening to play out (the exam shows its first question, which
        // lays out its texts once): what is measured is the scene at rest.
        for (var i = 0; i < Benchmark.SettleSteps; i++)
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
    public const int ReviewAnswers = 10_000;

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

        // The day's review over a long answer log: the menu reads it for its card, the review for its round.
        var bank = host.Services.Get<questions.Bank>();
        QuestionTools.FillBank(store, bank, host.Services.Get<Clock>(), Math.Max(0, ReviewAnswers - store.BankAnswerCount), 7);
        report.ReviewAnswers = store.BankAnswerCount;
        report.ReviewMenuLoadMs = ProgressTools.LoadMs(host, SceneCatalog.Menu, Frame);
        report.ReviewLoadMs = QuestionTools.ReviewLoadMs(host, Frame);
        report.ReviewAnswerBytes = QuestionTools.AnswerBytes(host, 10);
        host.Load(SceneCatalog.Menu);
    }

    /// <summary>
    /// The simulacro over a long answer log: the store filled with that many bank answers and a simulacro
    /// under way, then the scene's load against the menu's; then answers given on the open simulacro,
    /// after a warm-up, with the allocations counted by the scene's handlers alone and through the host's press.
    /// </summary>
    public void SimulacroHistory(int answers)
    {
        var store = host.Services.Get<progress.ProgressStore>();
        var bank = host.Services.Get<questions.Bank>();
        SimulacroTools.FillAnswers(store, bank, Math.Max(0, answers - store.BankAnswerCount), 11);
        var frame = draw;
        void Frame()
        {
            host.StepFrame();
            frame?.Invoke();
        }
        host.Load(SceneCatalog.Simulacro);
        host.Press(host.Scene!.Find("cmdempezar")!);
        report.SimulacroAnswers = store.BankAnswerCount;
        report.SimulacroMenuLoadMs = ProgressTools.LoadMs(host, SceneCatalog.Menu, Frame);
        report.SimulacroLoadMs = ProgressTools.LoadMs(host, SceneCatalog.Simulacro, Frame);
        host.Press(host.Scene!.Find("cmdcontinuar")!);
        var c = SimulacroTools.Controller(host.Scene!);
        Action[] handlers = [c.boton1, c.boton2, c.boton3];
        SceneObject[] buttons = [host.Scene!.Find("cmd1")!, host.Scene!.Find("cmd2")!, host.Scene!.Find("cmd3")!];
        const int presses = 300;
        for (var i = 0; i < presses; i++)
        {
            handlers[i % 3]();
            host.Press(buttons[i % 3]);
            Frame();
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < presses; i++) handlers[i % 3]();
        report.SimulacroHandlerBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < presses; i++) host.Press(buttons[i % 3]);
        report.SimulacroPressBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        report.SimulacroPresses = presses;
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


[System.Text.Json.Serialization.JsonSerializable(typeof(string))]
internal sealed partial class BenchJson : System.Text.Json.Serialization.JsonSerializerContext;
