using System.Numerics;
using Licencia.Engine;
using Raylib_cs;

namespace Licencia.Desktop;

/// <summary>
/// The 3D pass: the scene's world through the lit and plain shaders, merged into meshes per material
/// (fixed subtrees baked once, moving models batched), the ground, the sky behind them and the glow
/// of lights.
/// </summary>
internal sealed unsafe class WorldPass : IDisposable
{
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

    private readonly FlatShading flat;

    public WorldPass(TextureCache textures, FlatShading flat)
    {
        this.textures = textures;
        this.flat = flat;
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

    public bool Ready => ready;

    public void Load()
    {
        lit = Raylib.LoadShaderFromMemory(ShaderSources.TexturedVertex, ShaderSources.TexturedFragment);
        litLoc = Locate(lit);
        plain = Raylib.LoadShaderFromMemory(ShaderSources.PlainVertex, ShaderSources.PlainFragment);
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

    internal Primitive PrimitiveOf(PartKind kind) => primitives[kind];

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

    /// <summary>The scene's 3D view; <paramref name="covered"/> are window rectangles opaque canvas panels will hide.</summary>
    public void Draw(Scene scene, int w, int h, List<Rectangle> covered)
    {
        var cam = ViewCamera(scene.MainCamera!, w, h);
        var aspect = w / (float)Math.Max(1, h);
        frustum = Frustum.ForCamera(cam.Position, cam.Target, cam.Up, cam.FovY, aspect, Near, Far);
        BeginView(cam, aspect, scene.SunDirection, scene.SkyHorizon);
        MaskCoveredPixels(covered, w, h);
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.Space == Space.World && r.ActiveSelf && !r.ViewOnly) DrawRoot(r);
        }
        ForgetGone();
        DrawGroundAndSky(cam.Position, scene.Ground, scene.SkyTop, scene.SkyHorizon);
        var lights = scene.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            if (!RootOf(lights[i]).ViewOnly) DrawGlow(lights[i]);
        }
        Raylib.EndMode3D();
    }

    private static SceneObject RootOf(SceneObject o)
    {
        while (o.Parent != null) o = o.Parent;
        return o;
    }

    /// <summary>
    /// A 3D view inside a canvas rectangle (window pixels): its roots (or, with none, the scene's world)
    /// through its camera, with its own sky and ground, cleared and clipped to the rectangle. The
    /// canvas goes on drawing over the window afterwards. Only its part inside <paramref name="clip"/> is
    /// drawn (a view half scrolled out of its list).
    /// </summary>
    public void DrawView(Scene scene, WorldView view, Rectangle rect, Rectangle clip)
    {
        if (view.Camera == null || rect.Width < 2 || rect.Height < 2) return;
        LastView = (view, rect);
        BeginViewport(rect, clip);
        var (vw, vh) = ((int)rect.Width, (int)rect.Height);
        var cam = ViewCamera(view.Camera, vw, vh);
        var aspect = vw / (float)vh;
        frustum = Frustum.ForCamera(cam.Position, cam.Target, cam.Up, cam.FovY, aspect, Near, Far);
        BeginView(cam, aspect, view.Sun, view.SkyHorizon);
        var own = view.Roots.Count > 0;
        var roots = own ? view.Roots : scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.Space == Space.World && r.ActiveSelf && !r.IsDestroyed && (own || !r.ViewOnly)) DrawRoot(r);
        }
        DrawGroundAndSky(cam.Position, view.Ground, view.SkyTop, view.SkyHorizon);
        var lights = scene.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var root = RootOf(lights[i]);
            if (own ? view.Roots.Contains(root) : !root.ViewOnly) DrawGlow(lights[i]);
        }
        Raylib.EndMode3D();
        EndViewport();
    }

    /// <summary>The canvas 3D view drawn last (the benchmark's floor follows it); cleared at each frame's start.</summary>
    public (WorldView View, Rectangle Rect)? LastView { get; set; }

    /// <summary>Points the viewport at a window rectangle, and clips drawing to <paramref name="clip"/> and clears it there.</summary>
    internal static void BeginViewport(Rectangle rect, Rectangle clip)
    {
        Rlgl.DrawRenderBatchActive();
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        // The viewport is in framebuffer pixels, which a high-density display makes larger than window ones.
        var fx = Raylib.GetRenderWidth() / (float)Math.Max(1, w);
        var fy = Raylib.GetRenderHeight() / (float)Math.Max(1, h);
        var (x, y, vw, vh) = ((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
        Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height);
        Rlgl.ClearScreenBuffers();
        Rlgl.Viewport((int)(x * fx), (int)((h - y - vh) * fy), (int)(vw * fx), (int)(vh * fy));
    }

    /// <summary>The whole window again after <see cref="BeginViewport"/>.</summary>
    internal static void EndViewport()
    {
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.EndScissorMode();
    }

    /// <summary>Starts the 3D view from a camera: the shaders' sun, eye and fog, and the clip planes.</summary>
    internal void BeginView(Camera3D cam, float aspect, Vector3 sun, Rgba skyHorizon)
    {
        var pos = cam.Position;
        var fog = ToVec(skyHorizon);
        SetFrame(lit, litLoc, sun, pos, fog);
        if (PlainShaderReady) SetFrame(plain, plainLoc, sun, pos, fog);
        Raylib.BeginMode3D(cam);
        UseClipPlanes(cam.FovY, aspect);
    }

    /// <summary>
    /// The ground to the horizon after the world (where a road or a building stands, the depth test drops
    /// the ground's pixels before they are shaded), then the sky behind everything.
    /// </summary>
    internal void DrawGroundAndSky(Vector3 eye, Rgba ground, Rgba skyTop, Rgba skyHorizon)
    {
        DrawPart(PartKind.Box, Matrix4x4.CreateScale(4000, 0.2f, 4000) * Matrix4x4.CreateTranslation(eye.X, -0.12f, eye.Z), ground, false);
        DrawSkyBehind(skyTop, skyHorizon);
    }

    /// <summary>
    /// The sky's gradient over the whole window at the far end of the depth range, after the world:
    /// it fills only the pixels the world left empty, where a gradient drawn first would be shaded
    /// under every building and road as well.
    /// </summary>
    private void DrawSkyBehind(Rgba skyTop, Rgba skyHorizon)
    {
        var saved = BeginWindowQuads();
        Rlgl.DisableDepthMask();
        // Just inside the far plane: behind everything drawn, never clipped.
        const float z = 0.999999f;
        var top = Renderer.ToColor(skyTop);
        var horizon = Renderer.ToColor(skyHorizon);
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
    private (Matrix4x4 View, Matrix4x4 Projection) BeginWindowQuads()
    {
        Rlgl.DrawRenderBatchActive();
        var saved = (Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        flat.Use(true);
        return saved;
    }

    /// <summary>Draws the quads and puts the 3D pass's matrices and culling back.</summary>
    private void EndWindowQuads((Matrix4x4 View, Matrix4x4 Projection) saved)
    {
        Rlgl.DrawRenderBatchActive();
        flat.Use(false);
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
    internal void MaskCoveredPixels(List<Rectangle> covered, int w, int h)
    {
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
    internal void DrawMeshAs(MaterialKey key, Mesh mesh, Matrix4x4 world)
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
        plainMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Renderer.ToColor(color);
        Raylib.DrawMesh(mesh, plainMaterial, Matrix4x4.Transpose(pre * transform));
    }

    private void DrawGlow(SceneObject o)
    {
        if (!o.ShownInHierarchy) return;
        var l = LightLook.Of(o.Light!);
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
