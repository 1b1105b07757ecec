using System.Numerics;

namespace Licencia.Engine;

/// <summary>The objects, templates and controllers of one loaded scene.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];
    private readonly Dictionary<string, List<SceneObject>> byName = new(StringComparer.Ordinal);
    private readonly List<SceneObject> pendingDestroy = [];
    private readonly List<SceneObject> uiRoots = [];
    private bool orderDirty = true;
    private bool uiRootsDirty = true;

    internal readonly List<Controller> controllers = [];
    internal readonly List<Controller> steppers = [];
    internal readonly List<AnimationPlayer> animators = [];
    internal readonly List<SceneObject> triggers = [];
    internal readonly List<SceneObject> colliders = [];
    internal readonly List<SceneObject> lights = [];
    internal readonly List<SceneObject> chasers = [];
    internal readonly List<MusicSource> music = [];
    internal readonly List<Template> templates = [];
    internal readonly List<SceneObject> scrims = [];

    public Scene(string name, UiTheme? theme = null)
    {
        Name = name;
        Theme = theme ?? UiTheme.Plain;
    }

    public string Name { get; }

    /// <summary>The colours the scene's widgets are built in; the host's theme when the scene loaded.</summary>
    public UiTheme Theme { get; }
    public IReadOnlyList<SceneObject> Roots => roots;
    public IReadOnlyList<Controller> Controllers => controllers;
    public IReadOnlyList<SceneObject> Lights => lights;
    public IReadOnlyList<AnimationPlayer> Animators => animators;
    public MusicSource? Music => music.Count > 0 ? music[0] : null;

    /// <summary>The templates the scene data built, so a renderer can prepare their pictures with the scene's.</summary>
    public IReadOnlyList<Template> Templates => templates;

    /// <summary>The camera the 3D view uses.</summary>
    public SceneObject? MainCamera { get; set; }

    /// <summary>Sky colours (top, horizon) behind the 3D view.</summary>
    public Rgba SkyTop { get; set; } = Rgba.FromHex(0x5E9BD6);
    public Rgba SkyHorizon { get; set; } = Rgba.FromHex(0xCFE6F7);
    public Rgba Ground { get; set; } = Rgba.FromHex(0x7DB35A);

    /// <summary>Direction the sunlight travels.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.35f));

    /// <summary>The four answer buttons that keys 1 to 4 press, by their place on screen.</summary>
    public SceneObject[]? AnswerButtons { get; set; }

    /// <summary>The Back buttons that the Left key presses (the first a click could reach), where a scene pages through something.</summary>
    public List<SceneObject> BackButtons { get; } = [];

    /// <summary>The Next buttons that the Right key presses.</summary>
    public List<SceneObject> NextButtons { get; } = [];

    /// <summary>The buttons Enter presses while no control has the focus: the first one a click could press.</summary>
    public List<SceneObject> EnterButtons { get; } = [];

    /// <summary>A scene's one Back button, where it has only one.</summary>
    public SceneObject? BackButton
    {
        get => BackButtons.Count > 0 ? BackButtons[0] : null;
        set => One(BackButtons, value);
    }

    public SceneObject? NextButton
    {
        get => NextButtons.Count > 0 ? NextButtons[0] : null;
        set => One(NextButtons, value);
    }

    private static void One(List<SceneObject> list, SceneObject? value)
    {
        list.Clear();
        if (value != null) list.Add(value);
    }

    public SceneObject AddRoot(SceneObject o)
    {
        if (o.Parent != null) throw new InvalidOperationException("only parentless objects can be roots");
        roots.Add(o);
        Attach(o);
        return o;
    }

    /// <summary>Shorthand: a new root object.</summary>
    public SceneObject Root(string name, Space space = Space.World) => AddRoot(new SceneObject(name, space));

    internal void Attach(SceneObject o)
    {
        o.Scene = this;
        if (!byName.TryGetValue(o.Name, out var list))
        {
            list = [];
            byName[o.Name] = list;
        }
        list.Add(o);
        if (o.Animator != null) animators.Add(o.Animator);
        if (o.Trigger != null) triggers.Add(o);
        if (o.Collider != null) colliders.Add(o);
        if (o.Light != null) lights.Add(o);
        if (o.Chase != null) chasers.Add(o);
        if (o.Music != null) music.Add(o.Music);
        foreach (var c in o.children) Attach(c);
        orderDirty = true;
        if (o.Parent == null && o.Space == Space.Ui) uiRootsDirty = true;
    }

    /// <summary>A component of an object already in the scene was set, replaced or removed.</summary>
    internal void Swap<T>(List<T> list, T? old, T? value) where T : class
    {
        if (ReferenceEquals(old, value)) return;
        if (old != null) list.Remove(old);
        if (value != null) list.Add(value);
    }

    /// <summary>The same for the lists that hold the owner rather than the component.</summary>
    internal void Swap(List<SceneObject> list, SceneObject owner, bool had, bool has)
    {
        if (had == has) return;
        if (has) list.Add(owner);
        else list.Remove(owner);
    }

    public T AddController<T>(SceneObject owner, T controller, SceneHost host) where T : Controller
    {
        controller.Attach(host, owner);
        (owner.controllers ??= []).Add(controller);
        controllers.Add(controller);
        if (controller.HasStep) steppers.Add(controller);
        return controller;
    }

    private void EnsureOrder()
    {
        if (!orderDirty) return;
        var n = 0;
        foreach (var r in roots) Number(r, ref n);
        orderDirty = false;
    }

    private static void Number(SceneObject o, ref int n)
    {
        o.order = n++;
        foreach (var c in o.children) Number(c, ref n);
    }

    /// <summary>The first shown object of that name in scene order; null when none is shown.</summary>
    public SceneObject? Find(string name)
    {
        if (!byName.TryGetValue(name, out var list)) return null;
        EnsureOrder();
        SceneObject? best = null;
        foreach (var o in list)
        {
            if (!o.destroyed && o.ShownInHierarchy && (best == null || o.order < best.order)) best = o;
        }
        return best;
    }

    /// <summary>Every object of that name, shown or not, in scene order.</summary>
    public IEnumerable<SceneObject> FindAll(string name)
    {
        if (!byName.TryGetValue(name, out var list)) return [];
        EnsureOrder();
        return list.Where(o => !o.destroyed).OrderBy(o => o.order).ToArray();
    }

    /// <summary>Any object of that name, shown or not; for scene data and tests, not for controllers.</summary>
    public SceneObject? Get(string name) => FindAll(name).FirstOrDefault();

    /// <summary>Every live object in scene order.</summary>
    public IEnumerable<SceneObject> All()
    {
        foreach (var r in roots)
        {
            foreach (var o in Walk(r)) yield return o;
        }
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        yield return o;
        foreach (var c in o.children)
        {
            foreach (var d in Walk(c)) yield return d;
        }
    }

    /// <summary>Copies a template's subtree as a new root named with the copy suffix.</summary>
    public SceneObject Spawn(Template template, Vector3 position)
    {
        var copy = template.Prototype.CloneTree(template.Name + "(Clone)");
        CopyButtons(template.Prototype, copy);
        copy.Position = position;
        copy.Rotation = Vector3.Zero;
        copy.ActiveSelf = true;
        AddRoot(copy);
        RebindAnimators(copy);
        return copy;
    }

    private static void CopyButtons(SceneObject from, SceneObject to)
    {
        to.Button = from.Button;
        for (var i = 0; i < from.children.Count; i++) CopyButtons(from.children[i], to.children[i]);
    }

    private static void RebindAnimators(SceneObject o)
    {
        o.Animator?.Rebind();
        foreach (var c in o.children) RebindAnimators(c);
    }

    /// <summary>Marks for destruction; it happens when the current call returns.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o == null || o.destroyed || o.Scene != this) return;
        if (!pendingDestroy.Contains(o)) pendingDestroy.Add(o);
    }

    internal bool HasPendingDestroy => pendingDestroy.Count > 0;

    internal void FlushDestroys()
    {
        for (var i = 0; i < pendingDestroy.Count; i++)
        {
            var o = pendingDestroy[i];
            if (o.destroyed) continue;
            if (o.Parent != null) o.Parent.children.Remove(o);
            else roots.Remove(o);
            if (o.Parent == null && o.Space == Space.Ui) uiRootsDirty = true;
            Detach(o);
        }
        pendingDestroy.Clear();
        orderDirty = true;
    }

    private void Detach(SceneObject o)
    {
        o.destroyed = true;
        if (byName.TryGetValue(o.Name, out var list)) list.Remove(o);
        if (o.Animator != null) animators.Remove(o.Animator);
        if (o.Trigger != null) triggers.Remove(o);
        if (o.Collider != null) colliders.Remove(o);
        if (o.Light != null) lights.Remove(o);
        if (o.Chase != null) chasers.Remove(o);
        if (o.Music != null) music.Remove(o.Music);
        if (o.controllers != null)
        {
            foreach (var c in o.controllers)
            {
                controllers.Remove(c);
                steppers.Remove(c);
            }
        }
        foreach (var c in o.children) Detach(c);
    }

    /// <summary>UI roots in draw order (by sort order, then scene order).</summary>
    /// <summary>Notes the screen dims the scene data built; called once the scene is built.</summary>
    internal void CollectScrims()
    {
        scrims.Clear();
        foreach (var o in All())
        {
            if (o.Rect is { Scrim: true }) scrims.Add(o);
        }
    }

    /// <summary>Whether one of the scene's screen dims is up.</summary>
    public bool ScrimShown
    {
        get
        {
            for (var i = 0; i < scrims.Count; i++)
            {
                if (!scrims[i].destroyed && scrims[i].ShownInHierarchy && scrims[i].Alpha > 0.01f) return true;
            }
            return false;
        }
    }

    public IReadOnlyList<SceneObject> UiRoots
    {
        get
        {
            if (uiRootsDirty)
            {
                uiRoots.Clear();
                foreach (var r in roots)
                {
                    if (r.Space == Space.Ui) uiRoots.Add(r);
                }
                // Stable: equal sort orders keep scene order.
                var ordered = uiRoots.Select((r, i) => (r, i)).OrderBy(p => p.r.SortOrder).ThenBy(p => p.i).Select(p => p.r).ToArray();
                uiRoots.Clear();
                uiRoots.AddRange(ordered);
                uiRootsDirty = false;
            }
            return uiRoots;
        }
    }

    internal void MarkUiRootsDirty() => uiRootsDirty = true;
}
