using System.Numerics;
using Licencia.Engine;
using Raylib_cs;

namespace Licencia.Desktop;

/// <summary>What the input layer tells the renderer about the pointer and focus.</summary>
internal struct UiState
{
    public SceneObject? Hover;
    public SceneObject? Pressed;
    public SceneObject? Focus;
}
/// <summary>
/// Draws what the engine holds, pass by pass: the 3D world, then the canvas and the ad overlay over it.
/// It keeps where the canvas sits in the window and which pictures a scene wants.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private readonly TextureCache textures;
    private readonly FlatShading flat = new();

    public Renderer(TextRenderer text, TextureCache textures)
    {
        this.textures = textures;
        World = new WorldPass(textures, flat);
        Canvas = new CanvasPass(text, textures, flat);
        Canvas.DrawView = (view, rect, clip) =>
        {
            if (viewScene == null) return;
            if (!World.Ready) World.Load();
            World.DrawView(viewScene, view, rect, clip);
        };
    }

    private Scene? viewScene;

    public WorldPass World { get; }
    public CanvasPass Canvas { get; }

    /// <summary>Rebakes since the scene loaded: a figure for the benchmark.</summary>
    public int Rebakes => World.Rebakes;

    /// <summary>Forgets what belonged to the scene that is going away.</summary>
    public void ClearScene() => World.ClearScene();

    public float Scale { get; private set; } = 1;
    public Vector2 Origin { get; private set; }
    public void Load()
    {
        World.Load();
        flat.Load();
    }

    /// <inheritdoc cref="WorldPass.Prepare"/>
    public void Prepare(Scene scene, IReadOnlyList<SceneObject> prototypes) => World.Prepare(scene, prototypes);

    /// <summary>
    /// The pictures a scene shows from its first frame (canvas pictures by their box at the current
    /// scale) and every 3D picture it or its templates can show, so each is rasterised once, at the
    /// size it is drawn, while the scene loads. Needs no window.
    /// </summary>
    public HashSet<(string Id, int Pixels)> PicturesOf(Scene scene, IReadOnlyList<SceneObject> prototypes)
    {
        var set = new HashSet<(string, int)>();
        foreach (var r in scene.Roots) WantPictures(r, set, true);
        // Templates' pictures only when they are few (town sectors with a sign or two); a catalogue of
        // dozens shows them one at a time, and holding them all would cost far more memory than it saves.
        var spawned = new HashSet<(string, int)>();
        foreach (var p in prototypes) WantPictures(p, spawned, false);
        spawned.ExceptWith(set);
        if (spawned.Count <= TemplatePictures) set.UnionWith(spawned);
        lock (wanted)
        {
            wanted.Clear();
            wanted.UnionWith(set);
        }
        return set;
    }

    private const int TemplatePictures = 16;

    /// <summary>Uploads the scene's pictures that are ready, so frames do not stall on them later.</summary>
    public void UploadWanted()
    {
        lock (wanted)
        {
            textures.KeepOnly(wanted);
            foreach (var (id, px) in wanted)
            {
                if (textures.Bytes > textures.Budget) break;
                textures.TryGet(id, px, out _);
            }
            wanted.Clear();
        }
    }

    private readonly HashSet<(string, int)> wanted = [];

    /// <summary>Every picture of a subtree, shown or not, at the size it will be drawn.</summary>
    private void WantPictures(SceneObject o, HashSet<(string, int)> into, bool shown)
    {
        shown &= o.ActiveSelf;
        // Canvas pictures come when first shown: a quiz holds dozens that appear one at a time.
        if (shown && o.Rect is { Texture: { } t } r)
        {
            var inner = r.Size * new Vector2(o.Scale.X, o.Scale.Y) - new Vector2(r.Padding * 2);
            into.Add((t, TextureCache.Bucket(MathF.Max(inner.X, inner.Y) * Scale)));
        }
        if (o.Model != null)
        {
            foreach (var p in o.Model.Parts)
            {
                if (p.Texture != null) into.Add((p.Texture, p.TexturePixels));
            }
        }
        foreach (var c in o.Children) WantPictures(c, into, shown);
    }
    /// <inheritdoc cref="WorldPass.Warm"/>
    public void Warm(Scene scene) => World.Warm(scene);

    /// <summary>Fits the 1280x720 canvas into the window, uniformly scaled and centred.</summary>
    public void Layout(int width, int height) => (Scale, Origin) = Fit(width, height);

    /// <summary>The canvas scale and the window point of the canvas's top left, for a window size.</summary>
    public static (float Scale, Vector2 Origin) Fit(int width, int height)
    {
        var scale = MathF.Min(width / Ui.CanvasWidth, height / Ui.CanvasHeight);
        return (scale, new Vector2((width - Ui.CanvasWidth * scale) / 2, (height - Ui.CanvasHeight * scale) / 2));
    }

    /// <summary>The window pixels a scroll view clips its content to: left, top, width, height.</summary>
    public static (int X, int Y, int W, int H) ClipRect(Vector2 center, Vector2 size, float scale, Vector2 origin) =>
        ((int)(origin.X + (center.X - size.X / 2) * scale), (int)(origin.Y + (center.Y - size.Y / 2) * scale), (int)(size.X * scale), (int)(size.Y * scale));

    public Vector2 ToCanvas(Vector2 screen) => (screen - Origin) / Scale;

    /// <summary>The window rectangles the last 3D frame left to opaque panels (the benchmark's floor marks the same).</summary>
    public List<Rectangle> LastCovered { get; private set; } = [];

    public void Draw(SceneHost host, in UiState ui)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        Layout(w, h);
        World.LastView = null;
        textures.Tick();
        Canvas.Begin(host.Text, Scale, Origin);
        var scene = host.Scene;
        viewScene = scene;
        Raylib.ClearBackground(ToColor(scene?.SkyHorizon ?? host.Services.Get<UiTheme>().Backdrop));
        if (scene != null)
        {
            // A 3D view draws its sky behind the world instead, only where nothing else stands.
            if (scene.MainCamera != null && World.Ready) World.Draw(scene, w, h, LastCovered = Canvas.Covered(scene, host.Ads.OverlayRoot));
            else
            {
                Canvas.Flat(true);
                Raylib.DrawRectangleGradientV(0, 0, w, h, ToColor(scene.SkyTop), ToColor(scene.SkyHorizon));
            }
        }
        Canvas.Draw(host, in ui, w, h);
    }

    public static Color ToColor(Rgba c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A, 0, 1) * 255));

    public void Dispose()
    {
        flat.Unload();
        World.Dispose();
    }
}
