namespace Licencia.Engine;

/// <summary>What scene data uses to build a scene: roots, templates and controllers.</summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(SceneHost host, Scene scene)
    {
        Host = host;
        Scene = scene;
    }

    public SceneHost Host { get; }
    public Scene Scene { get; }

    /// <summary>One of the app's services the host was handed.</summary>
    public T Service<T>() where T : class => Host.Services.Get<T>();

    /// <summary>The colours this scene's widgets are built in.</summary>
    public UiTheme Theme => Scene.Theme;

    public SceneObject Root(string name, Space space = Space.World) => Scene.Root(name, space);

    /// <summary>A root canvas: UI objects under it use canvas units.</summary>
    public SceneObject Canvas(string name, int sortOrder = 0)
    {
        var c = Scene.Root(name, Space.Ui);
        c.SortOrder = sortOrder;
        Scene.MarkUiRootsDirty();
        return c;
    }

    /// <summary>A template: a subtree kept outside the scene, copied by controllers; the scene lists it.</summary>
    public Template Template(string name, Space space = Space.World)
    {
        var t = new Template(new SceneObject(name, space) { theme = Scene.Theme });
        Scene.templates.Add(t);
        return t;
    }

    /// <summary>Attaches a controller; set-up runs in the order controllers are added.</summary>
    public T Controller<T>(SceneObject owner, T controller) where T : Controller =>
        Scene.AddController(owner, controller, Host);
}
