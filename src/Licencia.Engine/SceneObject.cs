using System.Numerics;

namespace Licencia.Engine;

/// <summary>Where an object lives: the 3D world, or the 1280x720 canvas (x right, y down, position = centre).</summary>
public enum Space { World, Ui }

/// <summary>One named node of a scene: a transform, a visibility flag and optional components.</summary>
public sealed class SceneObject
{
    internal readonly List<SceneObject> children = [];
    internal bool destroyed;
    internal int order;
    /// <summary>On the root of a tree outside any scene (a template, the ad overlay): the theme its widgets are built in.</summary>
    internal UiTheme? theme;

    public SceneObject(string name, Space space = Space.World)
    {
        Name = name;
        Space = space;
    }

    public string Name { get; internal set; }
    public Space Space { get; }
    public SceneObject? Parent { get; internal set; }
    public IReadOnlyList<SceneObject> Children => children;
    public Scene? Scene { get; internal set; }

    /// <summary>The object's own flag; it is drawn and found only when it and all its ancestors are shown.</summary>
    public bool ActiveSelf { get; set; } = true;

    /// <summary>Position relative to the parent (canvas units for UI objects).</summary>
    public Vector3 Position { get; set; }

    /// <summary>Euler angles in degrees: x pitch, y yaw (heading about the up axis), z roll.</summary>
    public Vector3 Rotation { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Opacity multiplier for the object and its subtree, driven by animations.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Draw order among root canvases; lower draws first. Only read on root UI objects.</summary>
    public int SortOrder { get; set; }

    public bool IsDestroyed => destroyed;

    /// <summary>
    /// The theme widgets built under this object take: its scene's, or the one the root of a tree kept
    /// outside the scene was made with; plain where neither is known.
    /// </summary>
    public UiTheme Theme
    {
        get
        {
            if (Scene != null) return Scene.Theme;
            var root = this;
            while (root.Parent != null) root = root.Parent;
            return root.Scene?.Theme ?? root.theme ?? UiTheme.Plain;
        }
    }

    // Components: at most one of each kind. Those the host runs (animators, lights, triggers,
    // colliders, chasing cameras, music) join the scene's lists the moment they are set on an object
    // that is in a scene, whenever that happens, so none is left standing still.
    private AnimationPlayer? animator;
    private LightSource? light;
    private TriggerZone? trigger;
    private BoxCollider? collider;
    private ChaseCamera? chase;
    private MusicSource? music;

    public UiRect? Rect { get; set; }

    /// <summary>How the layout step places this canvas element in a window of another shape than the canvas.</summary>
    public UiAnchor Anchor { get; set; }

    /// <summary>
    /// Where the layout step moved this element from its canvas position for the window's shape:
    /// towards the edge it is anchored to. Drawing, hit tests and <see cref="Ui.CanvasCenter"/> add it.
    /// </summary>
    public Vector2 LayoutOffset { get; internal set; }

    /// <summary>The edges the element follows (-1, 0 or 1 per axis, 2 to fill it), decided once on first layout.</summary>
    internal (sbyte X, sbyte Y)? anchorEdges;
    public TextLabel? Label { get; set; }
    public UiLine? Line { get; set; }
    public Button? Button { get; set; }
    public Model3D? Model { get; set; }
    public CameraRig? Camera { get; set; }
    public ScrollView? ScrollView { get; set; }

    /// <summary>A 3D view drawn inside this object's canvas rectangle.</summary>
    public WorldView? View { get; set; }

    /// <summary>A world root drawn only through a <see cref="WorldView"/>, never by the scene's own 3D view.</summary>
    public bool ViewOnly { get; set; }
    public ScrollBar? ScrollBar { get; internal set; }
    internal List<Controller>? controllers;

    public AnimationPlayer? Animator
    {
        get => animator;
        internal set
        {
            if (Live) Scene!.Swap(Scene.animators, animator, value);
            animator = value;
        }
    }

    public LightSource? Light
    {
        get => light;
        internal set
        {
            if (Live) Scene!.Swap(Scene.lights, this, light != null, value != null);
            light = value;
        }
    }

    public TriggerZone? Trigger
    {
        get => trigger;
        set
        {
            if (Live) Scene!.Swap(Scene.triggers, this, trigger != null, value != null);
            trigger = value;
        }
    }

    public BoxCollider? Collider
    {
        get => collider;
        set
        {
            if (Live) Scene!.Swap(Scene.colliders, this, collider != null, value != null);
            collider = value;
        }
    }

    public ChaseCamera? Chase
    {
        get => chase;
        set
        {
            if (Live) Scene!.Swap(Scene.chasers, this, chase != null, value != null);
            chase = value;
        }
    }

    public MusicSource? Music
    {
        get => music;
        internal set
        {
            if (Live) Scene!.Swap(Scene.music, music, value);
            music = value;
        }
    }

    private bool Live => Scene != null && !destroyed;

    public bool ShownInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
            {
                if (!o.ActiveSelf) return false;
            }
            return !destroyed;
        }
    }

    public void Show() => ActiveSelf = true;
    public void Hide() => ActiveSelf = false;

    /// <summary>Adds a displacement to the position.</summary>
    public void Translate(Vector3 delta) => Position += delta;

    public SceneObject Add(SceneObject child)
    {
        if (child.Parent != null) throw new InvalidOperationException($"'{child.Name}' already has a parent");
        child.Parent = this;
        children.Add(child);
        Scene?.Attach(child);
        return child;
    }

    /// <summary>Creates a child in the same space as this object.</summary>
    public SceneObject Child(string name) => Add(new SceneObject(name, Space));

    public string Path
    {
        get
        {
            if (Parent == null) return Name;
            return Parent.Path + "/" + Name;
        }
    }

    /// <summary>Sum of the positions up the parent chain (ignores parent rotation; used for the canvas and triggers).</summary>
    public Vector3 FlatWorldPosition
    {
        get
        {
            var p = Position;
            for (var o = Parent; o != null; o = o.Parent) p += o.Position;
            return p;
        }
    }

    /// <summary>Full world transform, with parents' rotation and scale.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var o = Parent; o != null; o = o.Parent) m *= o.LocalMatrix;
            return m;
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Scale)
        * Matrix4x4.CreateFromYawPitchRoll(Rotation.Y * MathF.PI / 180f, Rotation.X * MathF.PI / 180f, Rotation.Z * MathF.PI / 180f)
        * Matrix4x4.CreateTranslation(Position);

    /// <summary>Finds a descendant by a relative path of names joined by '/'; "" is this object.</summary>
    public SceneObject? Descendant(string relativePath)
    {
        if (relativePath.Length == 0) return this;
        var current = this;
        foreach (var part in relativePath.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current.children)
            {
                if (c.Name == part) { next = c; break; }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public IReadOnlyList<Controller> Controllers => (IReadOnlyList<Controller>?)controllers ?? [];

    public override string ToString() => Path;

    /// <summary>Deep copy of this subtree, not attached to any scene. Controllers are not copied.</summary>
    internal SceneObject CloneTree(string name)
    {
        var copy = new SceneObject(name, Space)
        {
            ActiveSelf = ActiveSelf,
            Position = Position,
            Rotation = Rotation,
            Scale = Scale,
            Alpha = Alpha,
            SortOrder = SortOrder,
            Rect = Rect?.Clone(),
            Label = Label?.Clone(),
            Line = Line?.Clone(),
            Model = Model,
            Trigger = Trigger?.Clone(),
            Collider = Collider?.Clone(),
        };
        if (Light != null) copy.Light = new LightSource(copy) { Intensity = Light.Intensity, Color = Light.Color, Radius = Light.Radius };
        if (Animator != null) copy.Animator = Animator.CloneFor(copy);
        foreach (var c in children)
        {
            var cc = c.CloneTree(c.Name);
            cc.Parent = copy;
            copy.children.Add(cc);
        }
        return copy;
    }

    // Component factories that need the owner.
    public AnimationPlayer AddAnimator()
    {
        Animator = new AnimationPlayer(this);
        return Animator;
    }

    public LightSource AddLight(float intensity = 0f)
    {
        Light = new LightSource(this) { Intensity = intensity };
        return Light;
    }

    public MusicSource AddMusic(string track)
    {
        Music = new MusicSource(this, track);
        return Music;
    }

    public ScrollBar AddScrollBar(ScrollView view)
    {
        ScrollBar = new ScrollBar(this, view);
        return ScrollBar;
    }
}
