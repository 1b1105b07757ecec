using System.Numerics;

namespace Licencia.Engine;

/// <summary>Outcome of a press request.</summary>
public enum PressResult { Pressed, NotShown, Covered, Blocked }

/// <summary>The keys that scroll a view or page through a scene.</summary>
public enum NavKey { Up, Down, PageUp, PageDown, Home, End, Left, Right }

/// <summary>
/// Runs scenes: builds them from their scene data, wakes and sets up their controllers, runs fixed
/// steps, trigger detection, animation, presses, deferred destroys and scene loads.
/// </summary>
public sealed class SceneHost
{
    private readonly Dictionary<string, Action<SceneBuilder>> registry = new(StringComparer.Ordinal);
    private readonly List<SceneObject> triggerScratch = [];
    private string? pendingLoad;
    private double accumulator;
    private float frameDelta;

    public SceneHost(AppSettings? app = null, SettingsStore? settings = null, PlatformServices? platform = null, int? seed = null)
    {
        AppSettings = app ?? new AppSettings();
        Settings = settings ?? new SettingsStore();
        Platform = platform ?? new PlatformServices(null, _ => { });
        Random = new RandomSource(seed);
        Ads = new AdService();
        Services.Add(UiTheme.Plain);
        frameDelta = StepDuration;
        DeltaTime = StepDuration;
    }

    public AppSettings AppSettings { get; }
    public SettingsStore Settings { get; }
    public PlatformServices Platform { get; }
    public RandomSource Random { get; }
    public AdService Ads { get; }

    /// <summary>The app's own services, by type; the <see cref="UiTheme"/> scenes are built in is one of them.</summary>
    public HostServices Services { get; } = new();

    public Scene? Scene { get; private set; }
    public float StepDuration => AppSettings.FixedStep;
    /// <summary>Duration of the current step, or of the current frame inside a handler.</summary>
    public float DeltaTime { get; private set; }
    public long Steps { get; private set; }
    public long Frames { get; private set; }
    /// <summary>Host time in seconds, summed over frames.</summary>
    public double Time { get; private set; }
    public int SceneLoads { get; private set; }
    public IReadOnlyCollection<string> SceneNames => registry.Keys;

    /// <summary>Raised after a scene's data is built, before its controllers wake.</summary>
    public event Action<Scene>? SceneBuilt;

    /// <summary>Raised after a scene is built and set up.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised before an unloaded scene's objects go away.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>Raised after a press went through and its handlers ran (observers read the result).</summary>
    public event Action<SceneObject>? Pressed;

    public void Register(string name, Action<SceneBuilder> build) => registry[name] = build;

    /// <summary>Loads a scene now (start-up, tests). Inside controller calls use <see cref="RequestLoad"/>.</summary>
    public void Load(string name)
    {
        if (!registry.ContainsKey(name)) throw new ArgumentException($"unknown scene '{name}'", nameof(name));
        DoLoad(name);
    }

    internal void RequestLoad(string name)
    {
        if (!registry.ContainsKey(name)) throw new InvalidOperationException($"unknown scene '{name}'");
        pendingLoad = name;
    }

    private void DoLoad(string name)
    {
        pendingLoad = null;
        Typing = null;
        if (Scene != null) SceneUnloading?.Invoke(Scene);
        var theme = Services.Get<UiTheme>();
        var scene = new Scene(name, theme);
        Scene = scene;
        Ads.CurrentScene = name;
        Ads.UseTheme(theme);
        SceneLoads++;
        var builder = new SceneBuilder(this, scene);
        registry[name](builder);
        scene.CollectScrims();
        SceneBuilt?.Invoke(scene);
        ApplyPoses(scene);

        var list = scene.controllers.ToArray();
        foreach (var c in list)
        {
            if (!Call(scene, c.Awake)) return;
        }
        foreach (var c in list)
        {
            if (!Call(scene, c.Start)) return;
        }
        ApplyPoses(scene);
        UpdateChasers(scene, 0, snap: true);
        Layout();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Runs a handler call as a press would, its deferred destroys and loads after it (tests and tools).</summary>
    public void Run(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var scene = Scene ?? throw new InvalidOperationException("no scene is loaded");
        DeltaTime = frameDelta;
        Call(scene, call);
        Layout();
    }

    /// <summary>Runs one controller call, then its deferred effects. False when the call replaced the scene.</summary>
    private bool Call(Scene scene, Action call)
    {
        call();
        return AfterCall(scene);
    }

    private bool CallTrigger(Scene scene, Controller c, SceneObject zone)
    {
        c.OnTriggerEnter(zone);
        return AfterCall(scene);
    }

    // Called directly rather than through a delegate: a method-group delegate per step would allocate.
    private bool CallStep(Scene scene, Controller c)
    {
        c.FixedStep();
        return AfterCall(scene);
    }

    /// <summary>The deferred effects of a call. False when the call replaced the scene.</summary>
    private bool AfterCall(Scene scene)
    {
        if (scene.HasPendingDestroy) scene.FlushDestroys();
        if (pendingLoad != null)
        {
            DoLoad(pendingLoad);
            return false;
        }
        return Scene == scene;
    }

    /// <summary>The longest frame counted: a window dragged or a machine that slept does not come back to a burst of catching up.</summary>
    private const float LongestFrame = 0.25f;

    /// <summary>
    /// The most steps one frame runs. When steps cost more than they cover, catching up would make each
    /// frame slower than the last; past the cap the game runs slow instead and the rest of the time is dropped.
    /// </summary>
    private const int MostStepsPerFrame = 8;

    /// <summary>A frame of real time: as many fixed steps as fit, then animation.</summary>
    public void Frame(float dt)
    {
        if (dt < 0) dt = 0;
        if (dt > LongestFrame) dt = LongestFrame;
        frameDelta = dt;
        BeginFrame(dt);
        accumulator += dt;
        var step = StepDuration;
        var n = 0;
        while (accumulator >= step && n < MostStepsPerFrame)
        {
            accumulator -= step;
            RunStep();
            n++;
        }
        // Only time left over past the cap is dropped; less than a step waits for the next frame.
        if (accumulator >= step) accumulator = 0;
        EndFrame(dt);
        Layout();
    }

    /// <summary>A frame of exactly one fixed step (driver, tests, monkey).</summary>
    public void StepFrame()
    {
        var step = StepDuration;
        frameDelta = step;
        BeginFrame(step);
        RunStep();
        EndFrame(step);
        Layout();
    }

    public void StepFrames(int n)
    {
        for (var i = 0; i < n; i++) StepFrame();
    }

    private void BeginFrame(float dt)
    {
        Frames++;
        Time += dt;
        Ads.Tick(Time);
    }

    private void EndFrame(float dt)
    {
        var scene = Scene;
        if (scene == null) return;
        var anims = scene.animators;
        for (var i = 0; i < anims.Count; i++) anims[i].Advance(dt);
        ApplyPoses(scene);
        UpdateChasers(scene, dt, snap: false);
        Ads.Overlay.DimBanner(scene.ScrimShown);
    }

    private void RunStep()
    {
        var scene = Scene;
        if (scene == null) return;
        Steps++;
        DeltaTime = StepDuration;
        var steppers = scene.steppers;
        for (var i = 0; i < steppers.Count; i++)
        {
            var c = steppers[i];
            if (!CallStep(scene, c)) return;
        }
        // Poses go on before triggers, so a controller that moved its own object causes no false entry.
        ApplyPoses(scene);
        DetectTriggers(scene);
        DeltaTime = frameDelta;
    }

    private void ApplyPoses(Scene scene)
    {
        var anims = scene.animators;
        var calm = ReducedMotion;
        for (var i = 0; i < anims.Count; i++) anims[i].Apply(calm);
    }

    private void DetectTriggers(Scene scene)
    {
        if (scene.colliders.Count == 0 || scene.triggers.Count == 0) return;
        triggerScratch.Clear();
        triggerScratch.AddRange(scene.triggers);
        for (var ci = 0; ci < scene.colliders.Count; ci++)
        {
            var car = scene.colliders[ci];
            if (!car.ShownInHierarchy) continue;
            var (cmin, cmax) = ColliderBounds(car);
            var was = car.Collider!.inside;
            for (var i = 0; i < triggerScratch.Count; i++)
            {
                var zone = triggerScratch[i];
                if (zone.destroyed)
                {
                    was.Remove(zone);
                    continue;
                }
                var inside = zone.ShownInHierarchy && Overlaps(cmin, cmax, zone);
                if (inside && was.Add(zone))
                {
                    var cs = car.controllers;
                    if (cs == null) continue;
                    for (var k = 0; k < cs.Count; k++)
                    {
                        if (!cs[k].ReceivesTriggers) continue;
                        if (!CallTrigger(scene, cs[k], zone)) return;
                    }
                }
                else if (!inside)
                {
                    was.Remove(zone);
                }
            }
        }
    }

    internal static (Vector3 Min, Vector3 Max) ColliderBounds(SceneObject car)
    {
        var size = car.Collider!.Size;
        var p = car.FlatWorldPosition;
        var yaw = car.Rotation.Y * MathF.PI / 180f;
        var c = MathF.Abs(MathF.Cos(yaw));
        var s = MathF.Abs(MathF.Sin(yaw));
        var ex = (c * size.X + s * size.Z) / 2;
        var ez = (s * size.X + c * size.Z) / 2;
        var half = new Vector3(ex, size.Y / 2, ez);
        var center = p + new Vector3(0, size.Y / 2, 0);
        return (center - half, center + half);
    }

    private static bool Overlaps(Vector3 min, Vector3 max, SceneObject zone)
    {
        var half = zone.Trigger!.Size / 2;
        var p = zone.FlatWorldPosition;
        var zmin = p - half;
        var zmax = p + half;
        return min.X <= zmax.X && max.X >= zmin.X && min.Y <= zmax.Y && max.Y >= zmin.Y && min.Z <= zmax.Z && max.Z >= zmin.Z;
    }

    private static void UpdateChasers(Scene scene, float dt, bool snap)
    {
        var list = scene.chasers;
        for (var i = 0; i < list.Count; i++)
        {
            var cam = list[i];
            var ch = cam.Chase!;
            var target = ch.Target;
            if (target == null || target.destroyed) continue;
            var (want, look) = ch.Rest(target.FlatWorldPosition, target.Rotation.Y);
            if (snap || !ch.placed)
            {
                cam.Position = want;
                ch.placed = true;
            }
            else
            {
                var k = 1 - MathF.Exp(-ch.Stiffness * dt);
                cam.Position = Vector3.Lerp(cam.Position, want, k);
            }
            cam.Rotation = CameraRig.LookAngles(cam.Position, look);
        }
    }

    // Presses

    /// <summary>A click at the button's centre: shown, uncovered there, not behind an ad (driver, keys, tests).</summary>
    public PressResult Press(SceneObject button)
    {
        var center = Ui.CanvasCenter(button);
        return Press(button, new Vector2(center.X, center.Y));
    }

    /// <summary>
    /// A click at a canvas point that should press this button. The point itself is tested, not the
    /// centre: a button partly covered is pressed where it shows and refused where it does not.
    /// </summary>
    public PressResult Press(SceneObject button, Vector2 at)
    {
        if (button.Button == null) throw new ArgumentException($"'{button.Path}' is not a button", nameof(button));
        var overlay = button.Scene == null && IsOverlayObject(button);
        if (!button.ShownInHierarchy || (!overlay && button.Scene != Scene)) return PressResult.NotShown;
        if (Ads.OverlayKind != null && !overlay) return PressResult.Blocked;
        if (!ReferenceEquals(ButtonAt(at), button)) return PressResult.Covered;
        RunBindings(button.Button);
        Layout();
        Pressed?.Invoke(button);
        return PressResult.Pressed;
    }

    /// <summary>The Left (or Right) key: presses the first of the scene's Back (or Next) buttons that a click could press.</summary>
    public PressResult PressArrow(bool right)
    {
        var scene = Scene;
        if (scene == null) return PressResult.NotShown;
        var list = right ? scene.NextButtons : scene.BackButtons;
        var result = PressResult.NotShown;
        for (var i = 0; i < list.Count && result != PressResult.Pressed; i++)
        {
            if (list[i].ShownInHierarchy) result = Press(list[i]);
        }
        return result;
    }

    /// <summary>Enter with nothing focused: the first of the scene's Enter buttons that a click could press.</summary>
    public PressResult PressEnter()
    {
        var list = Scene?.EnterButtons;
        if (list == null) return PressResult.NotShown;
        var result = PressResult.NotShown;
        for (var i = 0; i < list.Count && result != PressResult.Pressed; i++)
        {
            if (list[i].ShownInHierarchy) result = Press(list[i]);
        }
        return result;
    }

    /// <summary>Keys 1 to 4: the answer button standing at that place on screen (0 to 3), in reading order.</summary>
    public PressResult PressAnswerAt(int place)
    {
        var answers = Scene?.AnswerButtons;
        if (answers == null) return PressResult.NotShown;
        var shown = answers.Where(a => a.ShownInHierarchy).Select(a => (a, p: Ui.CanvasCenter(a)))
            .OrderBy(x => MathF.Round(x.p.Y / 20)).ThenBy(x => x.p.X).Select(x => x.a).ToList();
        return place >= 0 && place < shown.Count ? Press(shown[place]) : PressResult.NotShown;
    }

    private void RunBindings(Button button)
    {
        var scene = Scene;
        DeltaTime = frameDelta;
        var bindings = button.bindings;
        for (var i = 0; i < bindings.Count; i++)
        {
            if (scene == null)
            {
                bindings[i].Invoke();
                continue;
            }
            if (!Call(scene, bindings[i].Invoke)) return;
        }
    }

    private bool IsOverlayObject(SceneObject o)
    {
        var root = o;
        while (root.Parent != null) root = root.Parent;
        return ReferenceEquals(root, Ads.OverlayRoot);
    }

    /// <summary>
    /// The text layout the layout step measures with: the font's metrics, handed in by whoever has
    /// them (the window, or a headless run that loaded the fonts). Without one nothing is measured, and
    /// scroll views count their content as one view high.
    /// </summary>
    public TextLayout? Text { get; set; }

    /// <summary>The window opens full screen (read once, when it opens).</summary>
    public bool StartFullscreen { get; set; }

    /// <summary>The field being typed into, or null; a scene load ends it. The field it replaces hears it has ended.</summary>
    public TextEntry? Typing
    {
        get => typing;
        set
        {
            var old = typing;
            typing = value;
            if (old != null && !ReferenceEquals(old, value)) old.End();
        }
    }

    private TextEntry? typing;

    /// <summary>Characters typed on the keyboard: to the field being typed into, if any.</summary>
    public bool Type(string chars)
    {
        if (Typing == null || Ads.OverlayKind != null) return false;
        Typing.Type(chars);
        Layout();
        return true;
    }

    /// <summary>The backspace key: the last character of the field being typed into goes.</summary>
    public bool Backspace()
    {
        if (Typing == null || Ads.OverlayKind != null) return false;
        Typing.Backspace();
        Layout();
        return true;
    }

    /// <summary>The learner's text size (1 = as built); the layout step hands it to <see cref="Text"/>.</summary>
    public float TextScale { get; set; } = 1;

    /// <summary>
    /// Less motion: clips marked decorative (entrances, camera sweeps, floating and blinking decorations)
    /// stand at their end pose, a looping one at its first, from the moment they play.
    /// </summary>
    public bool ReducedMotion { get; set; }

    /// <summary>The size a label is drawn at: its own, times the text size, as far as its box lets it grow.</summary>
    public float DrawnSize(TextLabel label)
    {
        ArgumentNullException.ThrowIfNull(label);
        if (Text == null) return label.FontSize * TextScale;
        Text.TextScale = TextScale;
        return Text.Of(label).Size;
    }

    /// <summary>
    /// The layout step: places the canvas's elements for the window's shape, lays out the shown labels
    /// and sets the scroll views' content heights. Runs after
    /// every load, frame, press and handler call, and before a key scrolls.
    /// </summary>
    public void Layout()
    {
        // A decorative clip played by a handler stands at its end before anyone looks.
        if (ReducedMotion && Scene != null) ApplyPoses(Scene);
        if (Text != null) Text.TextScale = TextScale;
        var visible = Ui.Visible(Window.Width, Window.Height);
        if (Scene is { } scene)
        {
            var roots = scene.UiRoots;
            for (var i = 0; i < roots.Count; i++) LayoutPass.Anchor(roots[i], visible);
            if (Text != null)
            {
                for (var i = 0; i < roots.Count; i++) LayoutPass.Run(Text, roots[i]);
            }
        }
        LayoutPass.Anchor(Ads.OverlayRoot, visible);
        if (Text != null) LayoutPass.Run(Text, Ads.OverlayRoot);
    }

    /// <summary>
    /// The size of the window the canvas is laid out for, in pixels; a headless host lays out for a
    /// window of the canvas's own shape unless told otherwise.
    /// </summary>
    public (int Width, int Height) Window { get; set; } = ((int)Ui.CanvasWidth, (int)Ui.CanvasHeight);

    /// <summary>
    /// A navigation key: the arrows and page keys scroll the topmost uncovered scroll view, Left and
    /// Right press the scene's Back and Next buttons. Returns whether anything happened.
    /// </summary>
    public bool Key(NavKey key)
    {
        var scene = Scene;
        if (scene == null || Ads.OverlayKind != null) return false;
        if (key is NavKey.Left or NavKey.Right)
        {
            return PressArrow(key == NavKey.Right) == PressResult.Pressed;
        }
        var view = KeyboardView();
        if (view == null) return false;
        Layout();
        var sv = view.ScrollView!;
        var before = sv.Value;
        switch (key)
        {
            case NavKey.Up: Ui.ScrollBy(view, -Ui.LineStep); break;
            case NavKey.Down: Ui.ScrollBy(view, Ui.LineStep); break;
            case NavKey.PageUp: Ui.ScrollBy(view, -Ui.PageStep(view)); break;
            case NavKey.PageDown: Ui.ScrollBy(view, Ui.PageStep(view)); break;
            case NavKey.Home: sv.Value = 1; break;
            case NavKey.End: sv.Value = 0; break;
        }
        return sv.Value != before;
    }

    /// <summary>The shown scroll view nearest the top whose centre nothing covers.</summary>
    public SceneObject? KeyboardView()
    {
        var scene = Scene;
        if (scene == null) return null;
        SceneObject? found = null;
        foreach (var o in scene.All())
        {
            if (o.ScrollView == null || o.Rect == null || o.Space != Space.Ui || !o.ShownInHierarchy) continue;
            var c = Ui.CanvasCenter(o);
            if (Ui.EnclosingView(HitTest(new Vector2(c.X, c.Y))) == o) found = o;
        }
        return found;
    }

    /// <summary>The topmost click-catching UI object at a canvas point: ads first, then the scene.</summary>
    public SceneObject? HitTest(Vector2 p)
    {
        var hit = Ui.HitTest(Ads.OverlayRoot, p);
        if (hit != null) return hit;
        if (Ads.OverlayKind != null) return null;
        var scene = Scene;
        if (scene == null) return null;
        var roots = scene.UiRoots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var h = Ui.HitTest(roots[i], p);
            if (h != null) return h;
        }
        return null;
    }

    /// <summary>
    /// The button that a click at this canvas point would press, if any. A button's own parts (caption,
    /// icon) catch no clicks, so whatever else catches the click (a tray, a card) covers the buttons under it.
    /// </summary>
    public SceneObject? ButtonAt(Vector2 p) => HitTest(p) is { Button: not null } hit ? hit : null;

    /// <summary>Every shown button a click can reach (uncovered), in draw order.</summary>
    public List<SceneObject> PressableButtons()
    {
        var result = new List<SceneObject>();
        foreach (var b in ShownButtons())
        {
            if (Ads.OverlayKind != null && !IsOverlayObject(b)) continue;
            var c = Ui.CanvasCenter(b);
            if (ReferenceEquals(ButtonAt(new Vector2(c.X, c.Y)), b)) result.Add(b);
        }
        return result;
    }

    /// <summary>
    /// The buttons the focus moves through, in draw order: the pressable ones, and those a scroll view
    /// has scrolled out of sight, which the focus scrolls back into view (<see cref="Ui.Reveal"/>).
    /// </summary>
    public List<SceneObject> FocusableButtons()
    {
        var result = new List<SceneObject>();
        foreach (var b in ShownButtons())
        {
            if (Ads.OverlayKind != null && !IsOverlayObject(b)) continue;
            var c = Ui.CanvasCenter(b);
            if (ReferenceEquals(ButtonAt(new Vector2(c.X, c.Y)), b) || ScrolledAway(b, c.Y)) result.Add(b);
        }
        return result;
    }

    // A button whose centre lies beyond its view's edge, in a view nothing covers.
    private bool ScrolledAway(SceneObject b, float y)
    {
        if (Ui.EnclosingView(b.Parent) is not { } view) return false;
        var v = Ui.CanvasCenter(view);
        var half = view.Rect!.LaidSize.Y / 2;
        if (y >= v.Y - half && y <= v.Y + half) return false;
        return ReferenceEquals(Ui.EnclosingView(HitTest(new Vector2(v.X, v.Y))), view);
    }

    /// <summary>Shown buttons of the scene and of the ad overlay, in draw order.</summary>
    public IEnumerable<SceneObject> ShownButtons()
    {
        if (Scene != null)
        {
            foreach (var r in Scene.UiRoots)
            {
                foreach (var b in ShownButtonsIn(r)) yield return b;
            }
        }
        foreach (var b in ShownButtonsIn(Ads.OverlayRoot)) yield return b;
    }

    private static IEnumerable<SceneObject> ShownButtonsIn(SceneObject o)
    {
        if (!o.ActiveSelf) yield break;
        if (o.Button != null) yield return o;
        foreach (var c in o.children)
        {
            foreach (var b in ShownButtonsIn(c)) yield return b;
        }
    }
}
