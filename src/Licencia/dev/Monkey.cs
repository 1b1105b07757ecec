using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Licencia.Desktop;
using Licencia.Engine;
using Raylib_cs;
using Licencia.host;

namespace Licencia.dev;

/// <summary><c>licencia --monkey N [--seed S]</c>: random presses and steps across every scene, with checks.</summary>
internal static class Monkey
{
    internal static int Run(AppSettings app, long events, int seed, bool window = false)
    {
        using var run = new MonkeyRun(app, seed);
        if (!window) return Report(run, events);
        return DesktopApp.RunMonkey(run.Host, app, w =>
        {
            run.UseWindow(w);
            return Report(run, events);
        });
    }

    private static int Report(MonkeyRun run, long events)
    {
        var sw = Stopwatch.StartNew();
        var failure = run.Run(events);
        sw.Stop();
        if (failure != null)
        {
            Console.Out.WriteLine(failure);
            return 1;
        }
        Console.Out.WriteLine(run.Summary(sw.Elapsed));
        return 0;
    }
}

/// <summary>One repeatable monkey run: the same seed gives the same events.</summary>
internal sealed class MonkeyRun : IDisposable
{
    private const double PressShare = 0.7;
    private const double PreferShare = 0.03;
    private const double KeyShare = 0.08;
    // Through a window, this share of events are desktop gestures the headless host has no form for.
    private const double GestureShare = 0.3;
    private const long StaleEvents = 4000;
    private const long ForcedLoadEvents = 20000;
    private const int History = 20;

    private readonly AppSettings app;
    private readonly int seed;
    private readonly Random rng;
    private readonly SettingsStore settings = new();
    // One store for the whole run, across restarts, as a user's file would be.
    private readonly progress.ProgressStore store = progress.ProgressStore.InMemory();
    private int examsFinished;
    private int examsFinishedInAll;
    private bool examCounted;
    // Now and then the monkey sits an exam through to its result, as a learner would, so finished
    // exams (and their recording) get exercised too.
    private bool sittingExam;
    // And now and then it leaves a simulacro alone until its clock runs out (always the first one of a run).
    private bool waitingOut;
    private int simulacrosTimedOut;
    private readonly AppTexts texts = new();
    private readonly Dictionary<TextLabel, int> checkedVersion = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> shown = [];
    private readonly List<SceneObject> candidates = [];
    private readonly HashSet<string> changers = new(StringComparer.Ordinal);
    private readonly Ev[] history = new Ev[History];
    private readonly SortedDictionary<string, int> visits = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, int> directLoads = new(StringComparer.Ordinal);
    private SceneHost host = null!;
    private Scene? scene;
    private long sceneSince;
    private int loadsBefore;
    private Func<string?>? sceneCheck;
    private readonly HashSet<string> menuHandlers = new(StringComparer.Ordinal);

    private readonly Action<SceneHost> register;
    private readonly string start;
    private IMonkeyWindow? window;

    /// <param name="register">Registers the scenes (the app's own unless a test brings its own).</param>
    public MonkeyRun(AppSettings app, int seed, Action<SceneHost>? register = null, string? start = null)
    {
        this.app = app;
        this.seed = seed;
        this.register = register ?? (h => SceneCatalog.RegisterAll(h, store));
        this.start = start ?? SceneCatalog.Launch;
        rng = new Random(seed);
        // The seed picks the text size and the theme the run starts in, so seeds in turn cover them all.
        settings.SetInt(frame.SettingKeys.tamanotexto, Licencia.settings.Choices.TextSizes[(int)((uint)seed % 3)]);
        settings.SetInt(frame.SettingKeys.tema, (int)((uint)seed / 3 % 2));
        NewHost();
    }

    public SceneHost Host => host;

    // FNV-1a over every event as reported: two runs with one seed must agree on it.
    private ulong digest = 14695981039346656037UL;

    /// <summary>Every event as reported, when set (replay tests compare two runs).</summary>
    public List<string>? EventLog { get; set; }

    /// <summary>From now on the events are desktop input through this window, each event's last frame drawn.</summary>
    public void UseWindow(IMonkeyWindow w)
    {
        window = w;
        w.Attach(host);
    }

    public long Events { get; private set; }
    public long Presses { get; private set; }
    public long StepRuns { get; private set; }
    public long Steps => stepsBefore + host.Steps;
    public int SceneLoads => loadsBefore + host.SceneLoads;
    public int Quits { get; private set; }

    /// <summary>Simulacros left alone until their clock ran out, over the whole run.</summary>
    public int SimulacrosTimedOut => simulacrosTimedOut;

    /// <summary>Exams sat through to the result card, over the whole run.</summary>
    public int ExamsFinished => examsFinishedInAll;
    public IReadOnlyDictionary<string, int> Visits => visits;
    public IReadOnlyDictionary<string, int> DirectLoads => directLoads;
    private long stepsBefore;
    private int examsAtLastCheck;

    /// <summary>Where the settings' exports go during the run; removed with it.</summary>
    private readonly RunExports exports = new("monkey");

    public string ExportFolder => exports.Folder;

    public void Dispose() => exports.Dispose();

    private void NewHost()
    {
        if (host != null)
        {
            loadsBefore += host.SceneLoads;
            stepsBefore += host.Steps;
        }
        host = new SceneHost(app, settings, new PlatformServices(null, _ => { }), unchecked(seed * 7919 + Quits));
        register(host);
        // Exports go to a folder of the run's own, never the learner's Documents.
        exports.Use(host);
        host.SceneBuilt += s => texts.AddScene(s);
        // However the press came (a click, a tap, Enter on the focus), clearing the progress clears the count.
        host.Pressed += b =>
        {
            if (BoundTo(b, "borrarsi")) examsFinished = 0;
            // An import adds the exams of an earlier export that the store no longer has.
            if (BoundTo(b, "importar")) examsFinished += store.ExamCount - examsAtLastCheck;
        };
        host.Load(start);
        window?.Attach(host);
        OnScene();
    }

    private void OnScene()
    {
        scene = host.Scene;
        sceneSince = Events;
        checkedVersion.Clear();
        sceneCheck = null;
        examCounted = false;
        // Until one exam is finished every visit is sat through, so the result's checks always run.
        sittingExam = scene?.Name == SceneCatalog.Exam && (examsFinished == 0 || rng.NextDouble() < 0.3);
        // Headless only: through a window the wait would draw some 135,000 frames.
        waitingOut = window == null && scene?.Name == SceneCatalog.Simulacro && (simulacrosTimedOut == 0 || rng.NextDouble() < 0.1);
        menuHandlers.Clear();
        if (scene == null) return;
        visits[scene.Name] = visits.GetValueOrDefault(scene.Name) + 1;
        sceneCheck = SceneTools.For(scene.Name)?.MonkeyCheck?.Invoke(scene);
        if (scene.Name != SceneCatalog.Menu) return;
        foreach (var o in scene.All())
        {
            if (o.Button == null) continue;
            foreach (var b in o.Button.Bindings) menuHandlers.Add(b.Qualified);
        }
    }

    /// <summary>Runs the events; null when every check held, else the failure report.</summary>
    public string? Run(long events)
    {
        for (long e = 0; e < events; e++)
        {
            Events = e + 1;
            Ev ev;
            try
            {
                ev = Next(e);
            }
            catch (Exception x) when (x is not OutOfMemoryException)
            {
                Remember(new Ev(e, host.Scene?.Name ?? "", null, 0, "threw"));
                return Failure(e, $"exception: {x}");
            }
            Remember(ev);
            if (window != null || EventLog != null)
            {
                var said = ev.ToString();
                EventLog?.Add(said);
                foreach (var c in said) digest = (digest ^ c) * 1099511628211UL;
            }
            if (host.Platform.QuitRequested)
            {
                // "Sí, salir" ends the app; the monkey starts it again, as a user would.
                Quits++;
                NewHost();
            }
            else if (!ReferenceEquals(host.Scene, scene))
            {
                OnScene();
            }
            window?.Present();
            var problem = Check() ?? window?.Check();
            if (problem != null) return Failure(e, problem);
            // A windowed run takes long: a line now and then shows it is alive and how far it got.
            if (window != null && Events % 1000 == 0) Console.Error.WriteLine(F($"monkey: {Events} events, checks held so far"));
        }
        return null;
    }

    /// <summary>
    /// The one event picker of both monkeys. It decides what the user does next (press this button,
    /// let this many steps run, page with this key); <see cref="Deliver"/> and its kin decide how that
    /// reaches the app: straight into the host, or as mouse and keys through the window. Only the
    /// desktop gestures that have no headless form (a click beside the buttons, a drag, a resize,
    /// focus keys) are window-only, drawn from a share of their own.
    /// </summary>
    private Ev Next(long e)
    {
        var sceneName = host.Scene?.Name ?? "";
        var age = e - sceneSince;
        CollectShown();
        var prefer = age > StaleEvents || rng.NextDouble() < PreferShare;
        if (sittingExam && host.Scene is { } exam && !ExamTools.Finished(exam) && !prefer)
        {
            if (host.Ads.CloseButtonShown) return Press(e, sceneName, host.Ads.OverlayRoot.Descendant("anuncio/cerraranuncio")!);
            var answers = exam.AnswerButtons;
            if (answers != null && host.Ads.OverlayKind == null)
            {
                var pick = answers[rng.Next(answers.Length)];
                if (pick.ShownInHierarchy && Pressable(pick)) return Press(e, sceneName, pick);
            }
            var run = 1 + rng.Next(100);
            return StepRun(e, sceneName, run, "sitting the exam");
        }
        if (waitingOut && host.Scene is { } mock && host.Ads.OverlayKind == null)
        {
            var c = SimulacroTools.Controller(mock);
            if (c.Running && !c.panelsalir.ActiveSelf && !c.panelentregar.ActiveSelf)
            {
                // One event for the whole wait, and one step over, so the rest of the walk keeps its pace.
                var ev = StepRun(e, sceneName, (int)(c.LeftMs / (host.StepDuration * 1000)) + 2, "waiting out the simulacro's clock");
                if (!c.Running && c.Result is { TimedOut: true })
                {
                    simulacrosTimedOut++;
                    waitingOut = false;
                }
                return ev;
            }
        }
        if (prefer && age > ForcedLoadEvents)
        {
            // Nothing reached another scene for very long: go back to the menu the direct way.
            var target = sceneName == SceneCatalog.Menu ? PickExit().Scene : SceneCatalog.Menu;
            return Load(e, sceneName, target, "stuck: loaded " + target);
        }
        if (window is { } w && rng.NextDouble() < GestureShare) return Gesture(e, sceneName, w);
        if (!prefer && rng.NextDouble() < KeyShare && host.Ads.OverlayKind == null && host.Scene is { } sc
            && (sc.NextButton != null || host.KeyboardView() != null))
        {
            // Navigation keys and the wheel, as a user paging and scrolling would.
            if (rng.NextDouble() < 0.3 && host.KeyboardView() is { } view)
            {
                return Wheel(e, sceneName, view, rng.Next(-6, 7));
            }
            return Key(e, sceneName, (NavKey)rng.Next(8));
        }
        if (shown.Count > 0 && (prefer || rng.NextDouble() < PressShare))
        {
            // Development scenes have no menu button: now and then one is opened as the driver would,
            // from a scene that holds no banner (the menu's goes only through its own exits).
            if (prefer && sceneName != SceneCatalog.Menu && sceneName != SceneCatalog.Launch && host.Ads.OverlayKind == null
                && OffMenu.Length > 0 && !OffMenu.Contains(sceneName) && rng.Next(5 * ExitScenes.Length) == 0)
            {
                var dev = OffMenu[rng.Next(OffMenu.Length)];
                return Load(e, sceneName, dev, $"direct load {dev} (a development scene, off the menu)");
            }
            if (prefer && sceneName == SceneCatalog.Menu && host.Ads.OverlayKind == null)
            {
                var (handler, target) = PickExit();
                if (!menuHandlers.Contains("menu." + handler))
                {
                    // This build's menu has no such button: open the scene directly.
                    return Load(e, sceneName, target, $"direct load {target} (no button for menu.{handler})");
                }
                if (PickBound(handler) is { } exit) return Press(e, sceneName, exit);
            }
            else if (prefer && PickChanger() is { } change)
            {
                return Press(e, sceneName, change);
            }
            if (PickAny() is { } b) return Press(e, sceneName, b);
        }
        var n = 1 + (int)(199 * Math.Pow(rng.NextDouble(), 3));
        return StepRun(e, sceneName, n, null);
    }

    // Delivery: the same event, into the host or through the window

    private Ev Press(long e, string sceneName, SceneObject b)
    {
        var before = host.SceneLoads;
        if (window is { } w)
        {
            var p = PointIn(w, b);
            var under = host.ButtonAt(w.ToCanvas(p));
            var said = Click(w, p);
            if (under == null) return new Ev(e, sceneName, null, 0, said);
            Presses++;
            if (host.SceneLoads != before && host.Scene?.Name != sceneName) changers.Add(sceneName + "|" + under.Name);
            return new Ev(e, sceneName, null, 0, said + " on " + under.Path);
        }
        var result = host.Press(b);
        if (result != PressResult.Pressed) return new Ev(e, sceneName, b, 0, "press refused: " + result);
        Presses++;
        if (host.SceneLoads != before && host.Scene?.Name != sceneName) changers.Add(sceneName + "|" + b.Name);
        return new Ev(e, sceneName, b, 0, null);
    }

    /// <summary>
    /// A click at a window point: half the time held over two frames, half the time pressed and
    /// released within one poll, as a touchpad tap or a quick click arrives.
    /// </summary>
    private string Click(IMonkeyWindow w, Vector2 p)
    {
        w.Input.Mouse = p;
        if (rng.Next(2) == 0)
        {
            w.Input.Click();
            w.Frame();
            return F($"tap ({p.X:0}, {p.Y:0})");
        }
        w.Input.LeftDown = true;
        w.Frame();
        w.Input.LeftDown = false;
        w.Frame();
        return F($"click ({p.X:0}, {p.Y:0})");
    }

    private Ev StepRun(long e, string sceneName, int n, string? note)
    {
        if (window is { } w)
        {
            for (var i = 0; i < n; i++) w.Frame();
        }
        else
        {
            host.StepFrames(n);
        }
        StepRuns++;
        return new Ev(e, sceneName, null, n, note);
    }

    private Ev Load(long e, string sceneName, string target, string note)
    {
        host.Load(target);
        directLoads[target] = directLoads.GetValueOrDefault(target) + 1;
        window?.Frame();
        return new Ev(e, sceneName, null, 0, note);
    }

    private static readonly KeyboardKey[] NavKeys =
        [KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.PageUp, KeyboardKey.PageDown, KeyboardKey.Home, KeyboardKey.End, KeyboardKey.Left, KeyboardKey.Right];

    private Ev Key(long e, string sceneName, NavKey key)
    {
        if (window is { } w)
        {
            w.Input.Tap(NavKeys[(int)key]);
            w.Frame();
        }
        else
        {
            host.Key(key);
        }
        return new Ev(e, sceneName, null, 0, "key " + key);
    }

    private Ev Wheel(long e, string sceneName, SceneObject view, int notches)
    {
        if (window is not { } w)
        {
            Ui.Wheel(view, notches);
            return new Ev(e, sceneName, null, 0, "wheel " + notches.ToString(CultureInfo.InvariantCulture));
        }
        var p = PointIn(w, view);
        w.Input.Mouse = p;
        w.Input.Wheel = notches;
        w.Frame();
        return new Ev(e, sceneName, null, 0, F($"wheel {notches} at ({p.X:0}, {p.Y:0})"));
    }

    // Desktop gestures with no headless form

    private static readonly (KeyboardKey Key, string Name)[] WindowKeys =
    [
        (KeyboardKey.Tab, "Tab"), (KeyboardKey.Null, "Shift+Tab"), (KeyboardKey.Enter, "Enter"), (KeyboardKey.Space, "Space"),
        (KeyboardKey.One, "1"), (KeyboardKey.Two, "2"), (KeyboardKey.Three, "3"), (KeyboardKey.Four, "4"),
        (KeyboardKey.Escape, "Escape"), (KeyboardKey.F11, "F11"),
    ];

    private Ev Gesture(long e, string sceneName, IMonkeyWindow w)
    {
        var roll = rng.NextDouble();
        if (roll < 0.30)
        {
            // Beside the buttons as often as on them.
            var p = RandomPoint(w);
            var before = host.SceneLoads;
            var under = host.ButtonAt(w.ToCanvas(p));
            var said = Click(w, p);
            if (under == null) return new Ev(e, sceneName, null, 0, said);
            Presses++;
            if (host.SceneLoads != before && host.Scene?.Name != sceneName) changers.Add(sceneName + "|" + under.Name);
            return new Ev(e, sceneName, null, 0, said + " on " + under.Path);
        }
        if (roll < 0.48)
        {
            var from = RandomPoint(w);
            var to = RandomPoint(w);
            var frames = rng.Next(2, 9);
            w.Input.Mouse = from;
            w.Input.LeftDown = true;
            w.Frame();
            for (var i = 1; i <= frames; i++)
            {
                w.Input.Mouse = Vector2.Lerp(from, to, i / (float)frames);
                w.Frame();
            }
            w.Input.LeftDown = false;
            w.Frame();
            return new Ev(e, sceneName, null, 0, F($"drag ({from.X:0}, {from.Y:0}) to ({to.X:0}, {to.Y:0}) in {frames} frames"));
        }
        if (roll < 0.56)
        {
            var notches = rng.Next(1, 7) * (rng.Next(2) == 0 ? -1 : 1);
            var p = RandomPoint(w);
            w.Input.Mouse = p;
            w.Input.Wheel = notches;
            w.Frame();
            return new Ev(e, sceneName, null, 0, F($"wheel {notches} at ({p.X:0}, {p.Y:0})"));
        }
        if (roll < 0.92)
        {
            var (key, name) = WindowKeys[rng.Next(WindowKeys.Length)];
            if (key == KeyboardKey.Null)
            {
                w.Input.Hold(KeyboardKey.LeftShift, true);
                w.Input.Tap(KeyboardKey.Tab);
                w.Frame();
                w.Input.Hold(KeyboardKey.LeftShift, false);
            }
            else
            {
                w.Input.Tap(key);
                w.Frame();
                if (key == KeyboardKey.F11) w.Settle();
            }
            return new Ev(e, sceneName, null, 0, "key " + name);
        }
        // Half the resizes go to the shapes learners' screens have (16:9, 16:10, 4:3, 21:9), the rest anywhere.
        var (width, height) = rng.Next(2) == 0 ? Shapes[rng.Next(Shapes.Length)] : (rng.Next(640, 1921), rng.Next(360, 1081));
        w.Resize(width, height);
        w.Settle();
        w.Frame();
        return new Ev(e, sceneName, null, 0, F($"resize {width}x{height} (now {w.Width}x{w.Height})"));
    }

    private static readonly (int W, int H)[] Shapes =
        [(1280, 720), (1920, 1080), (1280, 800), (1728, 1080), (1024, 768), (1440, 1080), (1680, 720), (1920, 823)];

    /// <summary>A point inside the object's box (not its very edge), in window pixels.</summary>
    private Vector2 PointIn(IMonkeyWindow w, SceneObject o)
    {
        var c = Ui.CanvasCenter(o);
        var size = o.Rect?.Size ?? Vector2.Zero;
        var q = new Vector2(c.X + (float)(rng.NextDouble() - 0.5) * 0.9f * size.X, c.Y + (float)(rng.NextDouble() - 0.5) * 0.9f * size.Y);
        return w.ToWindow(q);
    }

    private Vector2 RandomPoint(IMonkeyWindow w) =>
        new((float)(rng.NextDouble() * Math.Max(1, w.Width)), (float)(rng.NextDouble() * Math.Max(1, w.Height)));

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shown buttons of the scene and the ad overlay, without allocating per call.</summary>
    private void CollectShown()
    {
        shown.Clear();
        var s = host.Scene;
        if (s != null && host.Ads.OverlayKind == null)
        {
            var roots = s.UiRoots;
            for (var i = 0; i < roots.Count; i++) CollectButtons(roots[i]);
        }
        CollectButtons(host.Ads.OverlayRoot);
    }

    private void CollectButtons(SceneObject o)
    {
        if (!o.ActiveSelf) return;
        if (o.Button != null) shown.Add(o);
        var cs = o.Children;
        for (var i = 0; i < cs.Count; i++) CollectButtons(cs[i]);
    }

    private bool Pressable(SceneObject b)
    {
        var c = Ui.CanvasCenter(b);
        return ReferenceEquals(host.ButtonAt(new Vector2(c.X, c.Y)), b);
    }

    /// <summary>A uniformly random pressable button: shown buttons in random order, the first uncovered one.</summary>
    private SceneObject? PickAny() => PickFrom(shown);

    private SceneObject? PickFrom(List<SceneObject> list)
    {
        for (var n = list.Count; n > 0; n--)
        {
            var k = rng.Next(n);
            var b = list[k];
            if (Pressable(b)) return b;
            list[k] = list[n - 1];
            list[n - 1] = b;
        }
        return null;
    }

    private SceneObject? PickBound(string handler)
    {
        candidates.Clear();
        foreach (var b in shown)
        {
            if (BoundTo(b, handler)) candidates.Add(b);
        }
        return PickFrom(candidates);
    }

    /// <summary>A button seen to change the scene, else the way back, else the strip that holds it.</summary>
    private SceneObject? PickChanger()
    {
        var name = host.Scene?.Name ?? "";
        candidates.Clear();
        foreach (var b in shown)
        {
            if (changers.Contains(name + "|" + b.Name) || BoundTo(b, "volver") || BoundTo(b, "intentar") || BoundTo(b, "reintentar") || b.Name == "cerraranuncio") candidates.Add(b);
        }
        if (PickFrom(candidates) is { } c) return c;
        candidates.Clear();
        foreach (var b in shown)
        {
            if (BoundTo(b, "abajo") || BoundTo(b, "no")) candidates.Add(b);
        }
        return PickFrom(candidates);
    }

    private static bool BoundTo(SceneObject b, string handler)
    {
        var bs = b.Button!.Bindings;
        for (var i = 0; i < bs.Count; i++)
        {
            if (bs[i].Handler == handler) return true;
        }
        return false;
    }

    // Checks

    private string? Check()
    {
        if (host.Ads.LiveBanners > 1) return $"{host.Ads.LiveBanners} banners alive";
        var problem = sceneCheck?.Invoke();
        if (problem != null) return problem;
        var s = host.Scene;
        if (s?.Name == SceneCatalog.Exam && !examCounted && ExamTools.Finished(s))
        {
            examCounted = true;
            examsFinished++;
            examsFinishedInAll++;
        }
        var recorded = store.ExamCount;
        examsAtLastCheck = recorded;
        if (recorded != examsFinished) return $"progress: {recorded} exams recorded for {examsFinished} finished";
        if (s != null)
        {
            foreach (var r in s.Roots)
            {
                problem = CheckTexts(r);
                if (problem != null) return problem;
            }
        }
        return CheckTexts(host.Ads.OverlayRoot);
    }

    // Folders and files (the settings' field and what export and import say of them) are the
    // learner's and the system's, not the app's.
    private static readonly System.Text.RegularExpressions.Regex PathRun = new(@"(?:…\S*|(?:[A-Za-z]:\\|/)\S*?)(?=[.;]?(?:\s|$))", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    internal static string WithoutPaths(string text) => text.Contains('/', StringComparison.Ordinal) || text.Contains('\\', StringComparison.Ordinal) || text.Contains('…', StringComparison.Ordinal) ? PathRun.Replace(text, "") : text;

    private string? CheckTexts(SceneObject o)
    {
        if (!o.ActiveSelf) return null;
        if (o.Label is { } l)
        {
            if (!checkedVersion.TryGetValue(l, out var v) || v != l.Version)
            {
                if (!texts.IsKnown(l.Text) && !texts.IsKnown(WithoutPaths(l.Text))) return $"label '{o.Path}' shows a text the app does not define: \"{l.Text}\"";
                checkedVersion[l] = l.Version;
            }
        }
        var cs = o.Children;
        for (var i = 0; i < cs.Count; i++)
        {
            var p = CheckTexts(cs[i]);
            if (p != null) return p;
        }
        return null;
    }

    // Reports

    /// <summary>
    /// A menu exit: a scene first, each as likely as the others, then one of the exits to it, so a
    /// second way into a scene (the review card into the practice) does not thin the visits to the rest.
    /// </summary>
    private (string Handler, string Scene) PickExit()
    {
        var scenes = ExitScenes;
        var scene = scenes[rng.Next(scenes.Length)];
        var ways = SceneCatalog.MenuExits.Where(x => x.Scene == scene).ToArray();
        return ways[rng.Next(ways.Length)];
    }

    private static readonly string[] ExitScenes = [.. SceneCatalog.MenuExits.Select(x => x.Scene).Distinct()];

    private static readonly string[] OffMenu =
        [.. SceneCatalog.Names.Except([SceneCatalog.Launch, SceneCatalog.Menu]).Except(ExitScenes)];

    private void Remember(Ev ev) => history[ev.N % History] = ev;

    private string Failure(long e, string problem)
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"monkey: FAILED at event {e + 1} (seed {seed}): {problem}");
        sb.AppendLine("last events:");
        for (var i = Math.Max(0, e - History + 1); i <= e; i++)
        {
            var ev = history[i % History];
            if (ev.N != i) continue;
            sb.AppendLine(CultureInfo.InvariantCulture, $"  {ev}");
        }
        return sb.ToString().TrimEnd();
    }

    public string Summary(TimeSpan elapsed)
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"monkey: {Events} events, seed {seed}: all checks held ({elapsed.TotalSeconds:0.0} s)");
        sb.AppendLine(CultureInfo.InvariantCulture, $"  presses {Presses}, step runs {StepRuns}, steps {Steps}, scene loads {SceneLoads}, quits and restarts {Quits}");
        sb.AppendLine("  scenes visited: " + string.Join(", ", visits.Select(kv => $"{kv.Key} {kv.Value}")));
        var missing = SceneCatalog.Names.Where(n => !visits.ContainsKey(n)).ToArray();
        if (missing.Length > 0) sb.AppendLine("  never reached: " + string.Join(", ", missing));
        if (directLoads.Count > 0)
        {
            sb.AppendLine("  loaded directly (no menu button reached them): " + string.Join(", ", directLoads.Select(kv => $"{kv.Key} {kv.Value}")));
        }
        sb.AppendLine(CultureInfo.InvariantCulture, $"  exams finished {examsFinishedInAll}, recorded since the last clearing {examsFinished}, sign-quiz games recorded {store.GameCount}, drills {store.DrillCount}, simulacros finished {store.SimulacroCount} ({simulacrosTimedOut} ran out of time)");
        sb.Append(CultureInfo.InvariantCulture, $"  known texts {texts.Count}");
        if (window != null) sb.Append(CultureInfo.InvariantCulture, $"\n  window events digest {digest:x16}");
        return sb.ToString();
    }

    private readonly record struct Ev(long N, string Scene, SceneObject? Button, int Steps, string? Note)
    {
        public override string ToString()
        {
            var what = Button != null ? $"press {Button.Path}" : Steps > 0 ? $"step {Steps}" : "";
            if (Note != null) what = what.Length == 0 ? Note : what + " (" + Note + ")";
            return $"#{N + 1} [{Scene}] {what}";
        }
    }
}
