using System.Numerics;
using System.Reflection;

namespace Licencia.Engine;

/// <summary>A ready-made subtree of the scene data that controllers copy with <see cref="Controller.SpawnAtOrigin"/>.</summary>
public sealed class Template
{
    public Template(SceneObject prototype) => Prototype = prototype;

    public SceneObject Prototype { get; }
    public string Name => Prototype.Name;
    public override string ToString() => Name;
}

/// <summary>
/// A scene controller: plain C# object attached to a scene object. The host calls wake, set-up,
/// fixed steps, trigger entries and bound handlers, one at a time on one thread.
/// </summary>
public abstract class Controller
{
    private SceneHost? host;
    private SceneObject? owner;

    protected Controller()
    {
        var t = GetType();
        HasStep = Overrides(t, nameof(FixedStep));
        ReceivesTriggers = Overrides(t, nameof(OnTriggerEnter));
    }

    /// <summary>The name the scene data and the driver know this controller by.</summary>
    public virtual string ControllerName => GetType().Name;

    /// <summary>The scene object that carries this controller.</summary>
    public SceneObject Owner => owner ?? throw new InvalidOperationException("controller is not attached");

    internal bool HasStep { get; }
    internal bool ReceivesTriggers { get; }

    protected SceneHost Host => host ?? throw new InvalidOperationException("controller is not attached to a host");

    internal void Attach(SceneHost h, SceneObject o)
    {
        host = h;
        owner = o;
    }

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void FixedStep() { }
    public virtual void OnTriggerEnter(SceneObject other) { }

    // Host services, as the controllers see them.

    /// <summary>The first shown object of that name in scene order, or null.</summary>
    protected SceneObject? Find(string name) => Host.Scene!.Find(name);

    /// <summary>
    /// The first shown object of that name, for set-up lookups: a missing one is a fault of the scene
    /// data, so it stops the load here instead of hiding behind a null later.
    /// </summary>
    protected SceneObject Require(string name) =>
        Host.Scene!.Find(name) ?? throw new InvalidOperationException($"{ControllerName}: the scene has no shown object named '{name}'");

    /// <summary>Destroys after the current call returns; destroying nothing does nothing.</summary>
    protected void Destroy(SceneObject? o) => Host.Scene!.Destroy(o);

    protected void DestroyNamed(string name) => Destroy(Find(name));

    /// <summary>Asks for a scene; it replaces this one after the current call returns.</summary>
    protected void LoadScene(string name) => Host.RequestLoad(name);

    /// <summary>Places this controller's object at the origin, then copies the template at the origin, unrotated.</summary>
    protected SceneObject SpawnAtOrigin(Template template)
    {
        Owner.Position = Vector3.Zero;
        return Host.Scene!.Spawn(template, Vector3.Zero);
    }

    protected SceneObject Spawn(Template template, Vector3 position) => Host.Scene!.Spawn(template, position);

    /// <summary>A uniform integer from min (inclusive) to max (exclusive).</summary>
    protected int RandomRange(int min, int max) => Host.Random.Range(min, max);

    /// <summary>The current fixed step's duration, or the current frame's inside a handler.</summary>
    protected float DeltaTime => Host.DeltaTime;

    protected SettingsStore Settings => Host.Settings;
    protected AdService Ads => Host.Ads;
    protected PlatformServices Platform => Host.Platform;
    protected AppSettings AppSettings => Host.AppSettings;

    /// <summary>One of the app's services the host was handed.</summary>
    protected T Service<T>() where T : class => Host.Services.Get<T>();

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, null,
            method == nameof(OnTriggerEnter) ? [typeof(SceneObject)] : Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Controller);
    }
}
