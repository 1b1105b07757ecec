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

/// <summary>Draws what the engine holds: the 3D world, the canvas and the ad overlay.</summary>
internal sealed unsafe class Renderer : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragPos;
        out vec4 fragColor;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One directional sun, a sky/ground ambient and distance fog towards the horizon colour.
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPos;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float emissive;
        out vec4 finalColor;
        void main() {
            vec4 tex = texture(texture0, fragTexCoord) * fragColor;
            if (tex.a * colDiffuse.a < 0.4) discard;
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -sunDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            float light = 0.38 + 0.16 * sky + 0.62 * sun;
            light = mix(light, 1.0, emissive);
            vec3 c = tex.rgb * colDiffuse.rgb * light;
            float d = length(viewPos - fragPos);
            float fog = clamp(1.0 - exp(-pow(d * 0.0085, 2.0)), 0.0, 1.0);
            c = mix(c, fogColor, fog * (1.0 - emissive * 0.5));
            finalColor = vec4(c, 1.0);
        }
        """;

    // Parts without a picture light each vertex: their faces are flat or finely cut, so the light varies
    // too little across a triangle to need working out for every pixel. Only the fog, which changes
    // along the large ground and road faces, stays per pixel.
    private const string PlainVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform float emissive;
        out vec3 fragPos;
        out vec3 fragColor;
        void main() {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float sun = max(dot(n, -sunDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            float light = 0.38 + 0.16 * sky + 0.62 * sun;
            light = mix(light, 1.0, emissive);
            fragColor = vertexColor.rgb * colDiffuse.rgb * light;
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The colour comes lit from the vertex, nothing is dropped, no texture is read.
    private const string PlainFragmentShader = """
        #version 330
        in vec3 fragPos;
        in vec3 fragColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float emissive;
        out vec4 finalColor;
        void main() {
            float x = length(viewPos - fragPos) * 0.0085;
            float fog = clamp(1.0 - exp(-x * x), 0.0, 1.0);
            finalColor = vec4(mix(fragColor, fogColor, fog * (1.0 - emissive * 0.5)), 1.0);
        }
        """;

    private readonly TextRenderer text;
    private readonly TextureCache textures;
    private readonly ModelBatches batches;
    private readonly StaticBaker baker;
    private readonly Dictionary<SceneObject, Bake> bakes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, List<BakedGeometry>> known = [];
    private readonly List<SceneObject> gone = [];
    private readonly Dictionary<PartKind, Primitive> primitives = [];
    private readonly Dictionary<PartKind, Mesh> partMeshes = [];
    private Shader lit, plain;
    private Material litMaterial, plainMaterial, haloMaterial;
    private LitLocations litLoc, plainLoc;
    private Texture2D white;
    private Frustum frustum;
    private bool ready;

    private struct LitLocations
    {
        public int Sun, View, Fog, Emissive;
    }

    public Renderer(TextRenderer text, TextureCache textures)
    {
        this.text = text;
        this.textures = textures;
        batches = new ModelBatches(PrimitiveOf);
        baker = new StaticBaker(PrimitiveOf);
    }

    /// <summary>Whether the cheaper shading path is in use (false: everything through the general shader).</summary>
    public bool PlainShaderReady { get; private set; }

    /// <summary>Rebakes since the scene loaded: a figure for the benchmark.</summary>
    public int Rebakes { get; private set; }

    /// <summary>Forgets what belonged to the scene that is going away.</summary>
    public void ClearScene()
    {
        batches.Clear();
        foreach (var list in known.Values)
        {
            foreach (var g in list)
            {
                foreach (var c in g.Chunks)
                {
                    if (c.Gpu is Mesh m) Raylib.UnloadMesh(m);
                    c.Gpu = null;
                }
            }
        }
        known.Clear();
        bakes.Clear();
        baker.Moving.Clear();
        Rebakes = 0;
    }

    public float Scale { get; private set; } = 1;
    public Vector2 Origin { get; private set; }

    public void Load()
    {
        lit = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        litLoc = Locate(lit);
        plain = Raylib.LoadShaderFromMemory(PlainVertexShader, PlainFragmentShader);
        PlainShaderReady = plain.Id != 0 && plain.Id != Rlgl.GetShaderIdDefault();
        if (PlainShaderReady) plainLoc = Locate(plain);
        else
        {
            Console.Error.WriteLine("renderer: this GL did not take the plain-colour shader; every part goes through the general one");
            plain = lit;
            plainLoc = litLoc;
        }
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        plainMaterial = Raylib.LoadMaterialDefault();
        plainMaterial.Shader = plain;
        haloMaterial = Raylib.LoadMaterialDefault();
        var img = Raylib.GenImageColor(1, 1, Color.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        haloMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        Generated(PartKind.Box, Raylib.GenMeshCube(1, 1, 1));
        Generated(PartKind.Cylinder, Raylib.GenMeshCylinder(0.5f, 1, 14));
        Generated(PartKind.Sphere, Raylib.GenMeshSphere(0.5f, 10, 14));
        Generated(PartKind.Cone, Raylib.GenMeshCone(0.5f, 1, 14));
        Generated(PartKind.Disc, Raylib.GenMeshCylinder(0.5f, 1, 24));
        Generated(PartKind.Quad, Raylib.GenMeshPlane(1, 1, 1, 1));
        ready = true;
    }

    private static LitLocations Locate(Shader s)
    {
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(s, "matModel");
        s.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(s, "matNormal");
        return new LitLocations
        {
            Sun = Raylib.GetShaderLocation(s, "sunDir"),
            View = Raylib.GetShaderLocation(s, "viewPos"),
            Fog = Raylib.GetShaderLocation(s, "fogColor"),
            Emissive = Raylib.GetShaderLocation(s, "emissive"),
        };
    }

    /// <summary>Keeps raylib's shape welded into shared vertices, and drops the generated mesh.</summary>
    private void Generated(PartKind kind, Mesh generated)
    {
        var p = GpuMesh.Read(generated);
        Raylib.UnloadMesh(generated);
        primitives[kind] = p;
        partMeshes[kind] = GpuMesh.Upload(p);
    }

    private Primitive PrimitiveOf(PartKind kind) => primitives[kind];

    /// <summary>
    /// Before a scene's first frame: merges every world subtree and every template the scene can spawn,
    /// uploads the meshes and the pictures they show, and runs each shading path once, so nothing of
    /// that is left for a frame in the middle of the scene.
    /// </summary>
    public void Prepare(Scene scene, IReadOnlyList<SceneObject> prototypes)
    {
        if (!ready) return;
        foreach (var r in scene.Roots)
        {
            if (r.Space == Space.World && !bakes.ContainsKey(r)) bakes[r] = Bind(r);
        }
        foreach (var p in prototypes)
        {
            if (p.Space == Space.World) Bind(p);
        }
    }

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

    private Bake Bind(SceneObject root)
    {
        var b = baker.Bind(root, known, out _);
        foreach (var c in b.Geometry.Chunks) Upload(c);
        foreach (var l in b.Loose) PrepareModels(l);
        return b;
    }

    private static void Upload(Chunk c)
    {
        if (c.Gpu != null || c.Data == null) return;
        c.Gpu = GpuMesh.Upload(c.Data);
        // The GPU holds the vertices now; keep only the counts and the bounds.
        c.Data = null;
    }

    private void PrepareModels(SceneObject o)
    {
        if (o.Model != null) batches.Get(o.Model);
        foreach (var c in o.Children) PrepareModels(c);
    }

    /// <summary>
    /// Draws every 3D shading path once, into the back buffer before it is cleared: a software renderer
    /// compiles each path the first time it runs, which would otherwise land in a frame of the scene.
    /// </summary>
    public void Warm(Scene scene)
    {
        // A scene without a 3D view needs none of this; the app's very first frame is such a scene.
        if (!ready || scene.MainCamera == null || warmed) return;
        warmed = true;
        var cam = new Camera3D { Position = new Vector3(0, 0, -3), Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 50, Projection = CameraProjection.Perspective };
        Raylib.BeginMode3D(cam);
        var m = Matrix4x4.Transpose(Matrix4x4.CreateScale(0.01f));
        SetEmissive(plainMaterial, plainLoc, 0);
        Raylib.DrawMesh(partMeshes[PartKind.Box], plainMaterial, m);
        SetEmissive(litMaterial, litLoc, 0.55f);
        Raylib.DrawMesh(partMeshes[PartKind.Quad], litMaterial, m);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.DrawMesh(partMeshes[PartKind.Sphere], haloMaterial, m);
        Raylib.EndBlendMode();
        Raylib.EndMode3D();
    }

    private bool warmed;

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

    public void Draw(SceneHost host, in UiState ui)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        Layout(w, h);
        textures.Tick();
        overlay = host.Ads.OverlayRoot;
        layout = host.Text;
        var scene = host.Scene;
        Raylib.ClearBackground(ToColor(scene?.SkyHorizon ?? Ui.Theme.Backdrop));
        if (scene != null)
        {
            // A 3D view draws its sky behind the world instead, only where nothing else stands.
            if (scene.MainCamera != null && ready) Draw3D(scene, w, h);
            else Raylib.DrawRectangleGradientV(0, 0, w, h, ToColor(scene.SkyTop), ToColor(scene.SkyHorizon));
            var roots = scene.UiRoots;
            for (var i = 0; i < roots.Count; i++) DrawUi(roots[i], Vector2.Zero, 1f, in ui);
        }
        DrawUi(host.Ads.OverlayRoot, Vector2.Zero, 1f, in ui);
        if (ui.Focus is { } f && f.ShownInHierarchy) DrawFocus(f);
        // Without a 3D view, bars outside the canvas keep its edges clean on odd window shapes.
        var ox = (int)Origin.X;
        var oy = (int)Origin.Y;
        if ((ox > 0 || oy > 0) && scene?.MainCamera == null)
        {
            var bar = new Color(16, 30, 46, 255);
            if (ox > 0)
            {
                Raylib.DrawRectangle(0, 0, ox, h, bar);
                Raylib.DrawRectangle(w - ox, 0, ox + 1, h, bar);
            }
            if (oy > 0)
            {
                Raylib.DrawRectangle(0, 0, w, oy, bar);
                Raylib.DrawRectangle(0, h - oy, w, oy + 1, bar);
            }
        }
    }

    // 3D

    /// <summary>
    /// The clip planes of the 3D view. raylib's own near plane (1 cm) leaves too little depth
    /// precision to keep a road 5 cm above the ground apart from it a hundred metres away; at 10 cm
    /// they stay apart as far as the fog lets anything be seen.
    /// </summary>
    internal const float Near = 0.1f, Far = 1000f;

    /// <summary>The 3D camera a scene's main camera is drawn with in a window of this size.</summary>
    public static Camera3D ViewCamera(SceneObject camObj, int w, int h)
    {
        var m = camObj.WorldMatrix;
        var pos = new Vector3(m.M41, m.M42, m.M43);
        var aspect = w / (float)Math.Max(1, h);
        return new Camera3D
        {
            Position = pos,
            Target = pos + CameraRig.Forward(camObj.Rotation),
            Up = Vector3.UnitY,
            FovY = camObj.Camera?.VerticalFov(aspect) ?? 50,
            Projection = CameraProjection.Perspective,
        };
    }

    private void Draw3D(Scene scene, int w, int h)
    {
        var cam = ViewCamera(scene.MainCamera!, w, h);
        var pos = cam.Position;
        frustum = Frustum.ForCamera(cam.Position, cam.Target, cam.Up, cam.FovY, w / (float)Math.Max(1, h), Near, Far);
        var sun = scene.SunDirection;
        var fog = ToVec(scene.SkyHorizon);
        SetFrame(lit, litLoc, sun, pos, fog);
        if (PlainShaderReady) SetFrame(plain, plainLoc, sun, pos, fog);
        Raylib.BeginMode3D(cam);
        UseClipPlanes(cam.FovY, w / (float)Math.Max(1, h));
        MaskCoveredPixels(scene, w, h);
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.Space == Space.World && r.ActiveSelf) DrawRoot(r);
        }
        ForgetGone();
        // The ground to the horizon after the world: where a road or a building stands, the depth test
        // drops the ground's pixels before they are shaded.
        DrawPart(PartKind.Box, Matrix4x4.CreateScale(4000, 0.2f, 4000) * Matrix4x4.CreateTranslation(pos.X, -0.12f, pos.Z), scene.Ground, false);
        DrawSkyBehind(scene.SkyTop, scene.SkyHorizon);
        var lights = scene.Lights;
        for (var i = 0; i < lights.Count; i++) DrawGlow(lights[i]);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// The sky's gradient over the whole window at the far end of the depth range, after the world:
    /// it fills only the pixels the world left empty, where a gradient drawn first would be shaded
    /// under every building and road as well.
    /// </summary>
    private static void DrawSkyBehind(Rgba skyTop, Rgba skyHorizon)
    {
        var saved = BeginWindowQuads();
        Rlgl.DisableDepthMask();
        // Just inside the far plane: behind everything drawn, never clipped.
        const float z = 0.999999f;
        var top = ToColor(skyTop);
        var horizon = ToColor(skyHorizon);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(-1, 1, z);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, 255);
        Rlgl.Vertex3f(-1, -1, z);
        Rlgl.Vertex3f(1, -1, z);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(1, 1, z);
        Rlgl.End();
        EndWindowQuads(saved);
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Starts quads given straight in the window's clip space (x, y from -1 to 1, z in the depth range),
    /// inside a 3D pass: what was batched is drawn first, and the pass's matrices are kept aside.
    /// </summary>
    private static (Matrix4x4 View, Matrix4x4 Projection) BeginWindowQuads()
    {
        Rlgl.DrawRenderBatchActive();
        var saved = (Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        return saved;
    }

    /// <summary>Draws the quads and puts the 3D pass's matrices and culling back.</summary>
    private static void EndWindowQuads((Matrix4x4 View, Matrix4x4 Projection) saved)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixModelView(saved.View);
        Rlgl.SetMatrixProjection(saved.Projection);
    }

    /// <summary>Replaces the projection BeginMode3D set with one on <see cref="Near"/> and <see cref="Far"/>.</summary>
    private static void UseClipPlanes(float fovY, float aspect)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        var top = Near * Math.Tan(fovY * 0.5 * Math.PI / 180);
        var right = top * aspect;
        Rlgl.Frustum(-right, right, -top, top, Near, Far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>
    /// Marks in the depth buffer, at the nearest depth, the pixels that opaque canvas panels will cover,
    /// so the 3D view under them fails the depth test there instead of being shaded for nothing (a
    /// software renderer pays for every pixel it shades). Nothing changes on screen: the panels are
    /// drawn over those pixels afterwards.
    /// </summary>
    private void MaskCoveredPixels(Scene scene, int w, int h)
    {
        covered.Clear();
        var roots = scene.UiRoots;
        for (var i = 0; i < roots.Count; i++) CollectCovered(roots[i], Vector2.Zero, 1f);
        if (overlay != null) CollectCovered(overlay, Vector2.Zero, 1f);
        if (covered.Count == 0) return;
        var saved = BeginWindowQuads();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < covered.Count; i++)
        {
            var r = covered[i];
            var x0 = r.X / w * 2 - 1;
            var x1 = (r.X + r.Width) / w * 2 - 1;
            var y0 = 1 - (r.Y + r.Height) / h * 2;
            var y1 = 1 - r.Y / h * 2;
            Rlgl.Vertex3f(x0, y1, -1);
            Rlgl.Vertex3f(x0, y0, -1);
            Rlgl.Vertex3f(x1, y0, -1);
            Rlgl.Vertex3f(x1, y1, -1);
        }
        Rlgl.End();
        EndWindowQuads(saved);
        Rlgl.ColorMask(true, true, true, true);
    }

    private readonly List<Rectangle> covered = new(16);
    private SceneObject? overlay;
    private TextLayout? layout;

    /// <summary>
    /// Window rectangles surely under an opaque panel, walked as the canvas is drawn: fully opaque fills
    /// of a fair size, without their rounded corners and a pixel in from each edge. Buttons (drawn
    /// lower while pressed) and scrolled content (clipped) are left out.
    /// </summary>
    private void CollectCovered(SceneObject o, Vector2 parentPos, float parentAlpha)
    {
        if (!o.ActiveSelf) return;
        var alpha = parentAlpha * o.Alpha;
        // Under a see-through parent everything is see-through.
        if (alpha < 0.999f) return;
        var pos = parentPos + new Vector2(o.Position.X, o.Position.Y);
        if (o.Rect is { } r && o.Button == null && r.Fill.A >= 0.999f)
        {
            var size = r.Size * new Vector2(o.Scale.X, o.Scale.Y) * Scale;
            var rad = MathF.Min(r.Radius * Scale, MathF.Min(size.X, size.Y) / 2);
            var tl = Origin + pos * Scale - size / 2;
            const float inset = 1, least = 48;
            if (size.X - 2 * rad > least && size.Y > least)
            {
                covered.Add(new Rectangle(tl.X + rad + inset, tl.Y + inset, size.X - 2 * rad - 2 * inset, size.Y - 2 * inset));
            }
            if (rad > inset && size.X > least && size.Y - 2 * rad > least)
            {
                covered.Add(new Rectangle(tl.X + inset, tl.Y + rad + inset, size.X - 2 * inset, size.Y - 2 * rad - 2 * inset));
            }
        }
        if (o.ScrollView != null) return;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) CollectCovered(children[i], pos, alpha);
    }

    private static void SetFrame(Shader s, LitLocations loc, Vector3 sun, Vector3 view, Vector3 fog)
    {
        Raylib.SetShaderValue(s, loc.Sun, &sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.View, &view, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.Fog, &fog, ShaderUniformDataType.Vec3);
    }

    private void DrawRoot(SceneObject r)
    {
        if (!bakes.TryGetValue(r, out var bake))
        {
            bake = Bind(r);
            bakes[r] = bake;
        }
        else if (!bake.StillValid(out var moved))
        {
            if (moved != null) baker.Moving.Add(moved);
            Rebakes++;
            bake = Bind(r);
            bakes[r] = bake;
        }
        var world = r.LocalMatrix;
        var identity = world.IsIdentity;
        var chunks = bake.Geometry.Chunks;
        for (var i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            var b = identity ? c.Bounds : c.Bounds.Transform(world);
            if (frustum.Intersects(b)) DrawChunk(c, world);
        }
        var loose = bake.Loose;
        for (var i = 0; i < loose.Length; i++)
        {
            var l = loose[i];
            DrawWorld(l, l.Parent == null ? Matrix4x4.Identity : l.Parent.WorldMatrix);
        }
    }

    /// <summary>
    /// The benchmark's floor: the captured content baked into world-space meshes, drawn along the path
    /// with the same shaders, with nothing else (no scene walk, no culling, no canvas). Each capture is
    /// drawn from its frame until the next one, so every frame shows what the scene showed then.
    /// Returns each frame's time from BeginDrawing to EndDrawing.
    /// </summary>
    public double[] RunFloor(IReadOnlyList<(int Frame, FloorScene Scene)> captures, IReadOnlyList<CameraPose> path)
    {
        var pieces = new List<(MaterialKey Material, Mesh Mesh)>();
        var times = new double[path.Count];
        var next = 0;
        FloorScene? floor = null;
        try
        {
            for (var i = 0; i < path.Count; i++)
            {
                // A new capture is baked and uploaded between frames, outside the timed part.
                if (next < captures.Count && (captures[next].Frame <= i || floor == null))
                {
                    foreach (var (_, mesh) in pieces) Raylib.UnloadMesh(mesh);
                    pieces.Clear();
                    floor = captures[next++].Scene;
                    foreach (var (key, data) in floor.Bake(PrimitiveOf)) pieces.Add((key, GpuMesh.Upload(data)));
                }
                if (floor == null) break;
                var sun = floor.Sun;
                var fog = ToVec(floor.SkyHorizon);
                var t = System.Diagnostics.Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(ToColor(floor.SkyHorizon));
                var pose = path[i];
                var pos = pose.Position;
                SetFrame(lit, litLoc, sun, pos, fog);
                if (PlainShaderReady) SetFrame(plain, plainLoc, sun, pos, fog);
                Raylib.BeginMode3D(new Camera3D { Position = pos, Target = pose.Target, Up = Vector3.UnitY, FovY = pose.Fov, Projection = CameraProjection.Perspective });
                UseClipPlanes(pose.Fov, Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight()));
                foreach (var (key, mesh) in pieces) DrawMeshAs(key, mesh, Matrix4x4.Identity);
                DrawPart(PartKind.Box, Matrix4x4.CreateScale(4000, 0.2f, 4000) * Matrix4x4.CreateTranslation(pos.X, -0.12f, pos.Z), floor.Ground, false);
                DrawSkyBehind(floor.SkyTop, floor.SkyHorizon);
                Raylib.EndMode3D();
                Raylib.EndDrawing();
                times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
        }
        finally
        {
            foreach (var (_, mesh) in pieces) Raylib.UnloadMesh(mesh);
        }
        return times;
    }

    /// <summary>Bakes of roots no longer in the scene; their geometry stays for another copy.</summary>
    private void ForgetGone()
    {
        if (bakes.Count <= 8) return;
        gone.Clear();
        foreach (var r in bakes.Keys)
        {
            if (r.IsDestroyed) gone.Add(r);
        }
        for (var i = 0; i < gone.Count; i++) bakes.Remove(gone[i]);
    }

    private void DrawChunk(Chunk c, Matrix4x4 world)
    {
        if (c.Gpu is Mesh mesh) DrawMeshAs(c.Material, mesh, world);
    }

    private void SetEmissive(Material mat, LitLocations loc, float e)
    {
        // Both shaders keep their own value; only the one about to draw matters.
        var s = mat.Shader;
        Raylib.SetShaderValue(s, loc.Emissive, &e, ShaderUniformDataType.Float);
    }

    private void DrawWorld(SceneObject o, Matrix4x4 parent)
    {
        if (!o.ActiveSelf) return;
        var world = o.LocalMatrix * parent;
        if (o.Model is { } model)
        {
            var pieces = batches.Get(model);
            for (var i = 0; i < pieces.Length; i++)
            {
                ref readonly var p = ref pieces[i];
                if (!frustum.Intersects(p.Bounds.Transform(world))) continue;
                DrawPiece(p, world);
            }
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) DrawWorld(children[i], world);
    }

    private void DrawPiece(in GpuPiece p, Matrix4x4 world) => DrawMeshAs(p.Material, p.Mesh, world);

    /// <summary>A merged mesh (colours in its vertices) in its material.</summary>
    private void DrawMeshAs(MaterialKey key, Mesh mesh, Matrix4x4 world)
    {
        if (key.Shading == Shading.Textured)
        {
            if (!textures.TryGet(key.Texture!, key.Pixels, out var tex)) tex = white;
            SetEmissive(litMaterial, litLoc, key.Glow);
            litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
            litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
            Raylib.DrawMesh(mesh, litMaterial, Matrix4x4.Transpose(world));
            return;
        }
        SetEmissive(plainMaterial, plainLoc, key.Shading == Shading.Emissive ? 1f : 0f);
        plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        Raylib.DrawMesh(mesh, plainMaterial, Matrix4x4.Transpose(world));
    }

    /// <summary>One part alone in a flat colour (ground, lamp cores).</summary>
    private void DrawPart(PartKind kind, Matrix4x4 transform, Rgba color, bool emissive)
    {
        var mesh = partMeshes[kind];
        var pre = StaticBaker.PreOf(kind);
        SetEmissive(plainMaterial, plainLoc, emissive ? 1f : 0f);
        plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(color);
        Raylib.DrawMesh(mesh, plainMaterial, Matrix4x4.Transpose(pre * transform));
    }

    private void DrawGlow(SceneObject o)
    {
        if (!o.ShownInHierarchy) return;
        var l = o.Light!;
        if (l.Intensity <= 0.01f) return;
        var m = o.WorldMatrix;
        // A light scaled to nothing (an indicator between blinks) shows nothing.
        if (m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13 < 1e-4f) return;
        var p = new Vector3(m.M41, m.M42, m.M43);
        var reach = new Vector3(l.Radius * 3.6f);
        if (!frustum.Intersects(new Bounds(p - reach, p + reach))) return;
        var k = Math.Clamp(l.Intensity / 20f, 0, 1);
        var c = l.Color;
        var core = new Rgba(1, MathF.Min(1, c.G + 0.3f), MathF.Min(1, c.B + 0.3f));
        DrawPart(PartKind.Sphere, Matrix4x4.CreateScale(l.Radius * (0.8f + 0.4f * k)) * Matrix4x4.CreateTranslation(p), core, true);
        // A soft halo of additive spheres.
        var sphere = partMeshes[PartKind.Sphere];
        Raylib.BeginBlendMode(BlendMode.Additive);
        haloMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(70 * k));
        Raylib.DrawMesh(sphere, haloMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(l.Radius * 2.2f * 2) * Matrix4x4.CreateTranslation(p)));
        haloMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(30 * k));
        Raylib.DrawMesh(sphere, haloMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(l.Radius * 3.6f * 2) * Matrix4x4.CreateTranslation(p)));
        Raylib.EndBlendMode();
    }

    // Canvas

    private void DrawUi(SceneObject o, Vector2 parentPos, float parentAlpha, in UiState ui)
    {
        if (!o.ActiveSelf) return;
        var alpha = parentAlpha * o.Alpha;
        if (alpha <= 0.003f) return;
        var pos = parentPos + new Vector2(o.Position.X, o.Position.Y);
        if (o.Rect is { } r) DrawRect(o, r, pos, alpha, in ui);
        if (o.Label is { } label && layout != null) text.Draw(LabelLook.Of(label), layout.Of(label), pos, Scale, Origin, alpha);
        if (o.Line is { } line) DrawLine(line, pos, alpha);
        var children = o.Children;
        if (o.ScrollView is { } sv && o.Rect != null)
        {
            var size = o.Rect.Size;
            var (x0, y0, cw, ch) = ClipRect(pos, size, Scale, Origin);
            Raylib.BeginScissorMode(x0, y0, cw, ch);
            clipDepth++;
            text.Clip(y0, y0 + ch);
            if (children.Count > 0)
            {
                var content = children[0];
                DrawUi(content, pos - new Vector2(0, Ui.ScrollOffset(o)), alpha, in ui);
            }
            Raylib.EndScissorMode();
            clipDepth--;
            text.Unclip();
            for (var i = 1; i < children.Count; i++) DrawUi(children[i], pos, alpha, in ui);
            DrawScrollThumb(o, pos, size, alpha);
            return;
        }
        for (var i = 0; i < children.Count; i++) DrawUi(children[i], pos, alpha, in ui);
    }

    /// <summary>Scroll views being drawn around the current object: their clip must not be replaced.</summary>
    private int clipDepth;

    private void DrawScrollThumb(SceneObject view, Vector2 pos, Vector2 size, float alpha)
    {
        if (Ui.ThumbOf(view) is not { } t) return;
        // The thumb's own geometry, placed where this view is drawn.
        var dy = pos.Y - Ui.CanvasCenter(view).Y;
        var x = pos.X + size.X / 2 - 13;
        FillRounded(new Vector2(x, t.TrackTop + dy), new Vector2(8, t.TrackHeight), 4, new Rgba(0, 0, 0, 0.08f * alpha));
        FillRounded(new Vector2(x, t.Top + dy), new Vector2(8, t.Height), 4, new Rgba(0.12f, 0.16f, 0.22f, 0.45f * alpha));
    }

    private void DrawRect(SceneObject o, UiRect r, Vector2 center, float alpha, in UiState ui)
    {
        var size = r.Size * new Vector2(o.Scale.X, o.Scale.Y);
        var tl = center - size / 2;
        var fill = r.Fill;
        var button = o.Button != null;
        if (button)
        {
            var hovered = ReferenceEquals(ui.Hover, o);
            var pressed = ReferenceEquals(ui.Pressed, o) && hovered;
            if (pressed) { fill = Shade(fill, 0.82f); tl += new Vector2(0, 2); }
            else if (hovered) fill = Shade(fill, fill.R + fill.G + fill.B > 2.6f ? 0.93f : 1.12f);
        }
        if (r.Shadow && fill.A > 0.05f)
        {
            var shadow = new Rgba(0.05f, 0.1f, 0.18f, 0.18f * alpha * fill.A);
            if (clipDepth == 0 && fill.A * alpha >= 0.999f)
            {
                // An opaque panel hides all of its shadow but the band along its bottom edge and corners:
                // only that band is blended.
                var bottom = tl.Y + size.Y;
                var rad = MathF.Min(r.Radius, MathF.Min(size.X, size.Y) / 2);
                var y0 = (int)MathF.Floor(Origin.Y + (bottom - rad) * Scale) - 1;
                var y1 = (int)MathF.Ceiling(Origin.Y + (bottom + 4) * Scale) + 1;
                Raylib.BeginScissorMode(0, y0, Raylib.GetScreenWidth(), y1 - y0);
                FillRounded(tl + new Vector2(0, 4), size, r.Radius, shadow);
                Raylib.EndScissorMode();
            }
            else FillRounded(tl + new Vector2(0, 4), size, r.Radius, shadow);
        }
        if (fill.A > 0.003f) FillRounded(tl, size, r.Radius, fill.WithAlpha(fill.A * alpha));
        if (r.BorderWidth > 0 && r.Border.A > 0)
        {
            var rect = new Rectangle(Origin.X + tl.X * Scale, Origin.Y + tl.Y * Scale, size.X * Scale, size.Y * Scale);
            var roundness = Roundness(r.Radius, size);
            Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, r.BorderWidth * Scale, ToColor(r.Border.WithAlpha(r.Border.A * alpha)));
        }
        if (r.Texture != null)
        {
            var inner = size - new Vector2(r.Padding * 2);
            var px = MathF.Max(inner.X, inner.Y) * Scale;
            if (textures.TryGet(r.Texture, px, out var tex))
            {
                var aspect = tex.Width / (float)tex.Height;
                var dw = inner.X;
                var dh = dw / aspect;
                if (dh > inner.Y) { dh = inner.Y; dw = dh * aspect; }
                var dst = new Rectangle(Origin.X + (center.X - dw / 2) * Scale, Origin.Y + (center.Y - dh / 2) * Scale, dw * Scale, dh * Scale);
                var t = r.Tint;
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dst, Vector2.Zero, 0, ToColor(t.WithAlpha(t.A * alpha)));
            }
        }
    }

    private void DrawLine(UiLine line, Vector2 pos, float alpha)
    {
        var pts = line.Points;
        var color = ToColor(line.Color.WithAlpha(line.Color.A * alpha));
        for (var i = 1; i < pts.Count; i++)
        {
            var a = Origin + (pos + pts[i - 1]) * Scale;
            var b = Origin + (pos + pts[i]) * Scale;
            Raylib.DrawLineEx(a, b, line.Width * Scale, color);
        }
    }

    private void DrawFocus(SceneObject o)
    {
        if (o.Rect == null) return;
        var c = Ui.CanvasCenter(o);
        var size = o.Rect.Size + new Vector2(10, 10);
        var tl = new Vector2(c.X, c.Y) - size / 2;
        var rect = new Rectangle(Origin.X + tl.X * Scale, Origin.Y + tl.Y * Scale, size.X * Scale, size.Y * Scale);
        Raylib.DrawRectangleRoundedLinesEx(rect, Roundness(o.Rect.Radius + 5, size), 8, 3 * Scale, ToColor(Ui.Theme.Accent));
    }

    private void FillRounded(Vector2 tl, Vector2 size, float radius, Rgba color)
    {
        var rect = new Rectangle(Origin.X + tl.X * Scale, Origin.Y + tl.Y * Scale, size.X * Scale, size.Y * Scale);
        if (radius <= 0.5f) Raylib.DrawRectangleRec(rect, ToColor(color));
        else Raylib.DrawRectangleRounded(rect, Roundness(radius, size), 10, ToColor(color));
    }

    private static float Roundness(float radius, Vector2 size)
    {
        var m = MathF.Min(size.X, size.Y);
        return m <= 0 ? 0 : Math.Clamp(radius * 2 / m, 0, 1);
    }

    private static Rgba Shade(Rgba c, float k) => new(MathF.Min(1, c.R * k), MathF.Min(1, c.G * k), MathF.Min(1, c.B * k), c.A);

    public static Color ToColor(Rgba c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A, 0, 1) * 255));

    private static Vector3 ToVec(Rgba c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (!ready) return;
        ClearScene();
        foreach (var m in partMeshes.Values) Raylib.UnloadMesh(m);
        partMeshes.Clear();
        if (PlainShaderReady) Raylib.UnloadShader(plain);
        Raylib.UnloadShader(lit);
        Raylib.UnloadTexture(white);
        ready = false;
    }
}
