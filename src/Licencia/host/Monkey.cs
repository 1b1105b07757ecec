/*
 * Drives the app with a seeded stream of random presses and frame steps and checks its invariants
 * after each event. Monkey.Run turns the outcome into printed text and an exit code, while
 * MonkeyRun owns the host, the random source and the counters. Its loop asks Next for one event,
 * records it in a short history, refreshes its view of the scene if that changed, then runs Check.
 * The nested Probe holds the controllers of one scene, so it must be rebuilt through OnScene
 * whenever the host's scene object is replaced, before the next check.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Licencia.Engine;

namespace Licencia.host;

/// <summary><c>licencia --monkey N [--seed S]</c>: random presses and steps across every scene, with checks.</summary>
internal static class Monkey
{
    /// <summary>
    /// Returns 1 after printing the failure report, 0 after printing the summary; both go to
    /// standard output.
    /// </summary>
    internal static int Run(AppSettings app, long events, int seed)
    {
        // The constructor already builds the host and loads the launch scene, so that work is
        // outside the measured time.
        var run = new MonkeyRun(app, seed);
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
internal sealed class MonkeyRun
{
    /// <summary>The menu's buttons that open the other scenes, by handler.</summary>
    private static readonly (string Handler, string Scene)[] MenuExits =
    [
        ("botoncomenzar", "escenajuego"),
        ("test1", "minijuego"),
        ("prioridad", "otrasescenas"),
        ("rotondas", "rotonda"),
        ("teori", "teoria"),
    ];

    /// <summary>
    /// Chance that an ordinary event tries a press. The rest, and the tries that find no pressable
    /// button, become frame steps.
    /// </summary>
    private const double PressShare = 0.7;
    /// <summary>
    /// Chance that an event aims for a button likely to leave the scene, even when the scene is
    /// still fresh.
    /// </summary>
    private const double PreferShare = 0.03;
    /// <summary>
    /// Past this many events in one scene, each further event prefers an exit.
    /// </summary>
    private const long StaleEvents = 4000;
    /// <summary>
    /// Past this many events the scene is left by a direct load. It must stay above StaleEvents, so
    /// that exits by button get their turn first.
    /// </summary>
    private const long ForcedLoadEvents = 20000;
    private const int History = 20;

    private readonly AppSettings app;
    private readonly int seed;
    private readonly Random rng;
    private readonly SettingsStore settings = new();
    private readonly AppTexts texts = new();
    /// <summary>
    /// The Version at which a label's text was last found known. Keys compare by reference, so two
    /// labels never share an entry.
    /// </summary>
    private readonly Dictionary<TextLabel, int> checkedVersion = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> shown = [];
    /// <summary>
    /// Scratch list refilled by the pickers that filter. PickFrom reorders the list it is given, so
    /// nothing may rely on its order.
    /// </summary>
    private readonly List<SceneObject> candidates = [];
    /// <summary>
    /// Keys of the form "scene|button name" for presses that raised the load count. They are learnt
    /// during the run and kept across restarts.
    /// </summary>
    private readonly HashSet<string> changers = new(StringComparer.Ordinal);
    private readonly Ev[] history = new Ev[History];
    private readonly SortedDictionary<string, int> visits = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, int> directLoads = new(StringComparer.Ordinal);
    private SceneHost host = null!;
    private Scene? scene;
    /// <summary>
    /// Number of the first event that runs in the current scene; Next measures the scene's age from
    /// it.
    /// </summary>
    private long sceneSince;
    private int loadsBefore;
    private Probe probe;

    public MonkeyRun(AppSettings app, int seed)
    {
        this.app = app;
        this.seed = seed;
        rng = new Random(seed);
        NewHost();
    }

    public long Events { get; private set; }
    public long Presses { get; private set; }
    public long StepRuns { get; private set; }
    /// <summary>
    /// The live host counts from its own start, so the totals of the hosts before it are added.
    /// </summary>
    public long Steps => stepsBefore + host.Steps;
    public int SceneLoads => loadsBefore + host.SceneLoads;
    public int Quits { get; private set; }
    public IReadOnlyDictionary<string, int> Visits => visits;
    public IReadOnlyDictionary<string, int> DirectLoads => directLoads;
    private long stepsBefore;

    /// <summary>
    /// Starts the app, at construction and again after a quit. The settings store and the collected
    /// texts are passed on from host to host, while the scene and the host's own counters start
    /// afresh.
    /// </summary>
    private void NewHost()
    {
        // Null only on the call from the constructor. Later the old host's counters must be banked
        // before it is replaced, or Steps and SceneLoads would fall back.
        if (host != null)
        {
            loadsBefore += host.SceneLoads;
            stepsBefore += host.Steps;
        }
        // Quits is part of the seed, so a restarted host draws differently yet repeatably: seed 1
        // gives 7919 at first and 7920 after one quit. Overflow wraps instead of throwing.
        host = new SceneHost(app, settings, new PlatformServices(null, _ => { }), unchecked(seed * 7919 + Quits));
        SceneCatalog.RegisterAll(host);
        // Subscribed before Load, so that the launch scene's texts are not missed; CheckTexts
        // would report them as unknown.
        host.SceneBuilt += s => texts.AddScene(s);
        host.Load(SceneCatalog.Launch);
        OnScene();
    }

    /// <summary>
    /// Resets what is tied to one scene: its age, the label cache and the probe. It also counts the
    /// visit, so call it once per change.
    /// </summary>
    private void OnScene()
    {
        scene = host.Scene;
        sceneSince = Events;
        checkedVersion.Clear();
        probe = new Probe(scene);
        if (scene != null) visits[scene.Name] = visits.GetValueOrDefault(scene.Name) + 1;
    }

    /// <summary>Runs the events; null when every check held, else the failure report.</summary>
    public string? Run(long events)
    {
        for (long e = 0; e < events; e++)
        {
            // Set before the event runs, because OnScene reads it as the number of the next event.
            Events = e + 1;
            Ev ev;
            try
            {
                ev = Next(e);
            }
            catch (Exception x) when (x is not OutOfMemoryException)
            {
                // Next did not return, so the event is rebuilt from what is known: its number and
                // the scene the host is in now.
                Remember(new Ev(e, host.Scene?.Name ?? "", null, 0, "threw"));
                return Failure(e, $"exception: {x}");
            }
            Remember(ev);
            // Tested before the scene comparison because NewHost calls OnScene itself; running
            // both would count the visit twice.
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
            // Comes after the refresh above, so the probe and the host speak of the same scene.
            var problem = Check();
            if (problem != null) return Failure(e, problem);
        }
        return null;
    }

    /// <summary>
    /// Chooses and performs one event, trying in turn a forced load, a press towards an exit, any
    /// press, and a run of frames. All randomness comes from rng, so adding or removing a draw
    /// changes what a given seed replays.
    /// </summary>
    private Ev Next(long e)
    {
        var sceneName = host.Scene?.Name ?? "";
        // Zero for the first event in a scene: if event 9 changes it, Events is 10, sceneSince
        // becomes 10, and the next event has e = 10.
        var age = e - sceneSince;
        CollectShown();
        // Once the scene is stale the draw is skipped. That stays repeatable, since the age itself
        // follows from the seed.
        var prefer = age > StaleEvents || rng.NextDouble() < PreferShare;
        if (prefer && age > ForcedLoadEvents)
        {
            // Nothing reached another scene for very long: go back to the menu the direct way.
            var target = sceneName == "menu" ? MenuExits[rng.Next(MenuExits.Length)].Scene : "menu";
            host.Load(target);
            directLoads[target] = directLoads.GetValueOrDefault(target) + 1;
            return new Ev(e, sceneName, null, 0, "stuck: loaded " + target);
        }
        if (shown.Count > 0 && (prefer || rng.NextDouble() < PressShare))
        {
            // An ad overlay hides the menu's buttons from shown, so the search for an exit waits
            // until it is gone.
            if (prefer && sceneName == "menu" && host.Ads.OverlayKind == null)
            {
                var (handler, target) = MenuExits[rng.Next(MenuExits.Length)];
                if (!probe.MenuHas(handler))
                {
                    // This build's menu has no such button: open the scene directly.
                    host.Load(target);
                    directLoads[target] = directLoads.GetValueOrDefault(target) + 1;
                    return new Ev(e, sceneName, null, 0, $"direct load {target} (no button for menu.{handler})");
                }
                // Null when the button exists but is hidden or covered at the moment; the event
                // then falls through to any pressable button.
                if (PickBound(handler) is { } exit) return Press(e, sceneName, exit);
            }
            else if (prefer && PickChanger() is { } change)
            {
                return Press(e, sceneName, change);
            }
            if (PickAny() is { } b) return Press(e, sceneName, b);
        }
        // Cubing the draw favours short runs but allows long ones, from 1 to 199 frames. A draw of
        // 0.5 gives 199 * 0.125 = 24.875, so 25 frames; 0.9 gives 146.
        var n = 1 + (int)(199 * Math.Pow(rng.NextDouble(), 3));
        host.StepFrames(n);
        StepRuns++;
        return new Ev(e, sceneName, null, n, null);
    }

    private Ev Press(long e, string sceneName, SceneObject b)
    {
        // Compared after the press to tell whether it loaded a scene, even one with the same name.
        var before = host.SceneLoads;
        var result = host.Press(b);
        // A refused press still uses up the event and is noted in the history, but does not count
        // in Presses.
        if (result != PressResult.Pressed) return new Ev(e, sceneName, b, 0, "press refused: " + result);
        Presses++;
        if (host.SceneLoads != before) changers.Add(sceneName + "|" + b.Name);
        return new Ev(e, sceneName, b, 0, null);
    }

    /// <summary>Shown buttons of the scene and the ad overlay, without allocating per call.</summary>
    private void CollectShown()
    {
        shown.Clear();
        var s = host.Scene;
        // While an overlay is open, only its own buttons are collected.
        if (s != null && host.Ads.OverlayKind == null)
        {
            var roots = s.UiRoots;
            for (var i = 0; i < roots.Count; i++) CollectButtons(roots[i]);
        }
        CollectButtons(host.Ads.OverlayRoot);
    }

    /// <summary>
    /// Depth-first walk. An inactive object hides its whole subtree, so its children are not
    /// visited.
    /// </summary>
    private void CollectButtons(SceneObject o)
    {
        if (!o.ActiveSelf) return;
        if (o.Button != null) shown.Add(o);
        var cs = o.Children;
        for (var i = 0; i < cs.Count; i++) CollectButtons(cs[i]);
    }

    /// <summary>
    /// Asks the host which button lies at this one's centre. Any other answer means it is covered
    /// there, and a press would not reach it.
    /// </summary>
    private bool Pressable(SceneObject b)
    {
        var c = Ui.CanvasCenter(b);
        return ReferenceEquals(host.ButtonAt(new Vector2(c.X, c.Y)), b);
    }

    /// <summary>A uniformly random pressable button: shown buttons in random order, the first uncovered one.</summary>
    private SceneObject? PickAny() => PickFrom(shown);

    /// <summary>
    /// Draws without replacement: a covered button is swapped behind the shrinking range and not
    /// tried again. With A, B, C and A covered, the list becomes C, B, A and the next draw is among
    /// the first two. Null when the list is empty or every button is covered.
    /// </summary>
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
            // The learnt changers are joined by handlers and a name taken as ways out from the
            // start, so the search works before anything has been learnt.
            if (changers.Contains(name + "|" + b.Name) || BoundTo(b, "volver") || BoundTo(b, "intentar") || BoundTo(b, "reintentar") || b.Name == "cerraranuncio") candidates.Add(b);
        }
        // The second group is tried only when no button of the first can be pressed.
        if (PickFrom(candidates) is { } c) return c;
        candidates.Clear();
        foreach (var b in shown)
        {
            if (BoundTo(b, "abajo") || BoundTo(b, "no")) candidates.Add(b);
        }
        return PickFrom(candidates);
    }

    /// <summary>
    /// Needs an object with a Button; the callers pass entries of shown, which CollectButtons fills
    /// with such objects only.
    /// </summary>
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
        var problem = probe.Check();
        if (problem != null) return problem;
        var s = host.Scene;
        if (s != null)
        {
            foreach (var r in s.Roots)
            {
                problem = CheckTexts(r);
                if (problem != null) return problem;
            }
        }
        // The overlay's tree is walked apart from the scene's roots, and also when no scene is
        // loaded.
        return CheckTexts(host.Ads.OverlayRoot);
    }

    /// <summary>
    /// Returns the first unknown text in the visible part of the tree, or null. Hidden labels are
    /// not checked until they are shown.
    /// </summary>
    private string? CheckTexts(SceneObject o)
    {
        if (!o.ActiveSelf) return null;
        if (o.Label is { } l)
        {
            // Looks a text up only if the label is new since the last scene change or its Version
            // has moved, which keeps a walk after every event affordable.
            if (!checkedVersion.TryGetValue(l, out var v) || v != l.Version)
            {
                if (!texts.IsKnown(l.Text)) return $"label '{o.Path}' shows a text the app does not define: \"{l.Text}\"";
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

    private void Remember(Ev ev) => history[ev.N % History] = ev;

    private string Failure(long e, string problem)
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"monkey: FAILED at event {e + 1} (seed {seed}): {problem}");
        sb.AppendLine("last events:");
        // Goes from oldest to newest over at most 20 events: a failure at e = 100 lists 81 to 100,
        // one at e = 5 lists 0 to 5.
        for (var i = Math.Max(0, e - History + 1); i <= e; i++)
        {
            var ev = history[i % History];
            // A slot holding another event's number is skipped rather than printed out of place.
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
        // Scenes in the catalogue that were never visited are reported but do not fail the run.
        var missing = SceneCatalog.Names.Where(n => !visits.ContainsKey(n)).ToArray();
        if (missing.Length > 0) sb.AppendLine("  never reached: " + string.Join(", ", missing));
        if (directLoads.Count > 0)
        {
            sb.AppendLine("  loaded directly (no menu button reached them): " + string.Join(", ", directLoads.Select(kv => $"{kv.Key} {kv.Value}")));
        }
        sb.Append(CultureInfo.InvariantCulture, $"  known texts {texts.Count}");
        return sb.ToString();
    }

    /// <summary>
    /// N counts from zero and serves as the index into the history; ToString prints N + 1, matching
    /// the number in the failure line.
    /// </summary>
    private readonly record struct Ev(long N, string Scene, SceneObject? Button, int Steps, string? Note)
    {
        public override string ToString()
        {
            var what = Button != null ? $"press {Button.Path}" : Steps > 0 ? $"step {Steps}" : "";
            if (Note != null) what = what.Length == 0 ? Note : what + " (" + Note + ")";
            return $"#{N + 1} [{Scene}] {what}";
        }
    }

    /// <summary>The scene-specific invariants, read by reflection so they hold for whatever scenes exist.</summary>
    private readonly struct Probe
    {
        private readonly object? exam;
        private readonly FieldInfo? correctas, incorrectas, numeroclip, errores;
        private readonly object? quiz;
        private readonly FieldInfo? elemento, contador;
        private readonly HashSet<string>? menuHandlers;
        private readonly Scene? menu;
        private readonly learning.Catalogo[]? catalogues;
        private readonly learning.estacionamient? walkthrough;

        public Probe(Scene? scene)
        {
            exam = quiz = null;
            correctas = incorrectas = numeroclip = errores = elemento = contador = null;
            menuHandlers = null;
            menu = null;
            catalogues = null;
            walkthrough = null;
            // With no scene the fields stay null, and Check passes because each group of tests
            // first asks for its own.
            if (scene == null) return;
            foreach (var c in scene.Controllers)
            {
                var t = c.GetType();
                if (scene.Name == "escenajuego" && t.Name == "escena1")
                {
                    exam = c;
                    correctas = Field(t, "correctas");
                    incorrectas = Field(t, "incorrectas");
                    numeroclip = Field(t, "numeroclip");
                    errores = Field(t, "errores");
                }
                if (scene.Name == "minijuego" && t.Name == "minijueg")
                {
                    quiz = c;
                    elemento = Field(t, "elemento");
                    contador = Field(t, "contador");
                }
            }
            if (scene.Name == "menu")
            {
                menu = scene;
                catalogues = [.. scene.Controllers.OfType<learning.Catalogo>()];
                walkthrough = scene.Controllers.OfType<learning.estacionamient>().FirstOrDefault();
                menuHandlers = new HashSet<string>(StringComparer.Ordinal);
                foreach (var o in scene.All())
                {
                    if (o.Button == null) continue;
                    foreach (var b in o.Button.Bindings) menuHandlers.Add(b.Qualified);
                }
            }
        }

        public bool MenuHas(string handler) => menuHandlers?.Contains("menu." + handler) == true;

        /// <summary>
        /// Null when the type has no such field. Check then skips the test that needs it, so
        /// renaming a controller field silently turns that test off.
        /// </summary>
        private static FieldInfo? Field(Type t, string name) =>
            t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

        public string? Check()
        {
            if (exam != null && correctas != null && incorrectas != null && numeroclip != null)
            {
                var right = (int)correctas.GetValue(exam)!;
                var wrong = (int)incorrectas.GetValue(exam)!;
                var answers = (int)numeroclip.GetValue(exam)!;
                // Each answer must be counted exactly once as right or wrong: 7 right and 2 wrong
                // need numeroclip at 9.
                if (right + wrong != answers) return $"exam: correctas {right} + incorrectas {wrong} != numeroclip {answers}";
                if (errores?.GetValue(exam) is string record)
                {
                    var lines = 0;
                    foreach (var line in record.Split('\n'))
                    {
                        // Empty pieces are ignored, so a trailing line break adds nothing:
                        // "a\nb\n" counts as 2.
                        if (line.Length > 0) lines++;
                    }
                    if (lines != wrong) return $"exam: the error record holds {lines} lines for {wrong} wrong answers";
                }
            }
            if (quiz != null && elemento != null && contador != null
                && elemento.GetValue(quiz) is IList<int> order && contador.GetValue(quiz) is int drawn)
            {
                // The counter may run past the list, so only entries that exist are read.
                var n = Math.Min(drawn, order.Count);
                Span<bool> used = stackalloc bool[256];
                for (var i = 0; i < n; i++)
                {
                    var k = order[i];
                    // Checked before k is used as an index; the table takes selectors from 0 to
                    // 255.
                    if (k < 0 || k >= used.Length) return $"sign quiz: selector {k} out of range at entry {i}";
                    if (used[k]) return $"sign quiz: selector {k} repeats among the first {drawn} signs";
                    used[k] = true;
                }
            }
            return menu != null ? CheckSections(menu) : null;
        }

        /// <summary>
        /// True for digits followed by the suffix: "12(Clone)" passes, while "fondo(Clone)" and a
        /// bare "(Clone)" do not. This keeps background copies out of the sign count.
        /// </summary>
        private static bool IsSignCopy(string name)
        {
            const string suffix = "(Clone)";
            if (!name.EndsWith(suffix, StringComparison.Ordinal) || name.Length == suffix.Length) return false;
            for (var i = 0; i < name.Length - suffix.Length; i++)
            {
                if (!char.IsAsciiDigit(name[i])) return false;
            }
            return true;
        }

        /// <summary>At most one sign copy and one background copy; the open catalogue's title is the row of its index.</summary>
        private string? CheckSections(Scene scene)
        {
            SceneObject? sign = null;
            int signs = 0, seniales = 0, fondos = 0;
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                var name = roots[i].Name;
                if (IsSignCopy(name))
                {
                    signs++;
                    sign = roots[i];
                }
                else if (name == "fondoseniales(Clone)") seniales++;
                else if (name == "fondo(Clone)") fondos++;
            }
            if (signs > 1) return $"menu: {signs} sign copies at once";
            if (seniales > 1 || fondos > 1) return $"menu: background copies fondoseniales {seniales}, fondo {fondos}";
            // Ends as the single open catalogue, or null. A second open one is a failure in
            // itself.
            learning.Catalogo? open = null;
            foreach (var c in catalogues ?? [])
            {
                if (!c.Abierto) continue;
                if (open != null) return $"menu: {open.ControllerName} and {c.ControllerName} open together";
                open = c;
            }
            if (open != null)
            {
                var k = open.Ocacion;
                // Guards the indexing of Titulos below, and fails for an empty list as well.
                if (k < 0 || k >= open.Titulos.Count) return $"{open.ControllerName}: index {k} out of its {open.Titulos.Count} titles";
                var title = open.Rotulo.Text;
                // At index 0 the initial title is accepted too, besides the first row's.
                if (title != open.Titulos[k] && !(k == 0 && title == open.TituloInicial))
                {
                    return $"{open.ControllerName}: index {k} shows \"{title}\", not \"{open.Titulos[k]}\"";
                }
                // Copies are numbered from 1 while the index starts at 0, so index 4 must show the
                // copy named for 5. A missing sign gives null and fails too.
                var expected = learning.Catalogo.CopyName(k + 1);
                if (sign?.Name != expected) return $"{open.ControllerName}: index {k} shows copy {sign?.Name ?? "none"}, not {expected}";
                if ((open.CopiaFondo == "fondo(Clone)" ? fondos : seniales) != 1) return $"{open.ControllerName}: its background copy is missing";
            }
            else if (signs > 0 || seniales > 0)
            {
                return $"menu: copies left with no catalogue open (sign {sign?.Name ?? "none"}, fondoseniales {seniales})";
            }
            // The plain background may belong to demarca or to the walkthrough. With no
            // walkthrough the comparison gives null, which counts as not open.
            if (fondos > 0 && open is not learning.demarca && walkthrough?.imgestfondo.ActiveSelf != true)
            {
                return "menu: fondo(Clone) left with neither the road markings nor the walkthrough open";
            }
            if (walkthrough != null && walkthrough.imgestfondo.ActiveSelf)
            {
                var n = walkthrough.Contador;
                // Must precede the lookup of Pasos[n - 1]. Step 3, for instance, has to show
                // Pasos[2] and play "auto3".
                if (n is < 1 or > 5) return $"estacionamient: step {n}";
                if (walkthrough.texto.Text != learning.estacionamient.Pasos[n - 1]) return $"estacionamient: step {n} shows another text";
                if (walkthrough.clip3.State != "auto" + n.ToString(CultureInfo.InvariantCulture)) return $"estacionamient: step {n} plays {walkthrough.clip3.State}";
            }
            return null;
        }
    }
}
