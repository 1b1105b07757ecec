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

    private readonly TextRenderer text;
    private readonly TextureCache textures;
    private readonly ModelBatches batches;
    private Shader shader;
    private Material material;
    private Mesh cube, cylinder, sphere, cone, quad, disc;
    private int locSun, locView, locFog, locEmissive;
    private Texture2D white;
    private bool ready;

    public Renderer(TextRenderer text, TextureCache textures)
    {
        this.text = text;
        this.textures = textures;
        batches = new ModelBatches(MeshFor);
    }

    /// <summary>Forgets what belonged to the scene that is going away.</summary>
    public void ClearScene() => batches.Clear();

    public float Scale { get; private set; } = 1;
    public Vector2 Origin { get; private set; }

    public void Load()
    {
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        locSun = Raylib.GetShaderLocation(shader, "sunDir");
        locView = Raylib.GetShaderLocation(shader, "viewPos");
        locFog = Raylib.GetShaderLocation(shader, "fogColor");
        locEmissive = Raylib.GetShaderLocation(shader, "emissive");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var img = Raylib.GenImageColor(1, 1, Color.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        cube = Raylib.GenMeshCube(1, 1, 1);
        cylinder = Raylib.GenMeshCylinder(0.5f, 1, 14);
        sphere = Raylib.GenMeshSphere(0.5f, 10, 14);
        cone = Raylib.GenMeshCone(0.5f, 1, 14);
        disc = Raylib.GenMeshCylinder(0.5f, 1, 24);
        quad = Raylib.GenMeshPlane(1, 1, 1, 1);
        ready = true;
    }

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
        var scene = host.Scene;
        Raylib.ClearBackground(ToColor(scene?.SkyHorizon ?? Ui.Theme.Backdrop));
        if (scene != null)
        {
            Raylib.DrawRectangleGradientV(0, 0, w, h, ToColor(scene.SkyTop), ToColor(scene.SkyHorizon));
            if (scene.MainCamera != null && ready) Draw3D(scene, w, h);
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

    private void Draw3D(Scene scene, int w, int h)
    {
        var camObj = scene.MainCamera!;
        var m = camObj.WorldMatrix;
        var pos = new Vector3(m.M41, m.M42, m.M43);
        var fwd = CameraRig.Forward(camObj.Rotation);
        var cam = new Camera3D
        {
            Position = pos,
            Target = pos + fwd,
            Up = Vector3.UnitY,
            FovY = camObj.Camera?.Fov ?? 50,
            Projection = CameraProjection.Perspective,
        };
        var sun = scene.SunDirection;
        var fog = ToVec(scene.SkyHorizon);
        Raylib.SetShaderValue(shader, locSun, &sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locView, &pos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFog, &fog, ShaderUniformDataType.Vec3);
        Raylib.BeginMode3D(cam);
        // Ground to the horizon.
        DrawPart(PartKind.Box, Matrix4x4.CreateScale(4000, 0.2f, 4000) * Matrix4x4.CreateTranslation(pos.X, -0.12f, pos.Z), scene.Ground, null, false);
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.Space == Space.World) DrawWorld(r, Matrix4x4.Identity);
        }
        var lights = scene.Lights;
        for (var i = 0; i < lights.Count; i++) DrawGlow(lights[i]);
        Raylib.EndMode3D();
    }

    private void DrawWorld(SceneObject o, Matrix4x4 parent)
    {
        if (!o.ActiveSelf) return;
        var world = o.LocalMatrix * parent;
        if (o.Model is { } model)
        {
            var batch = batches.Get(model);
            if (batch.HasMesh) DrawMerged(batch.Mesh, world);
            var parts = model.Parts;
            var loose = batch.Loose;
            for (var i = 0; i < loose.Length; i++)
            {
                var p = parts[loose[i]];
                DrawPart(p.Kind, ModelBatches.PartMatrix(p) * world, p.Color, p.Texture, p.Emissive, p.TexturePixels, p.Lit);
            }
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) DrawWorld(children[i], world);
    }

    private static readonly Matrix4x4 QuadPre = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateRotationY(MathF.PI);

    /// <summary>The shared mesh of a part kind and the matrix that fits it to a unit box around the origin.</summary>
    private (Mesh Mesh, Matrix4x4 Pre) MeshFor(PartKind kind) => kind switch
    {
        PartKind.Cylinder => (cylinder, Matrix4x4.CreateTranslation(0, -0.5f, 0)),
        PartKind.Disc => (disc, Matrix4x4.CreateTranslation(0, -0.5f, 0)),
        PartKind.Cone => (cone, Matrix4x4.CreateTranslation(0, -0.5f, 0)),
        PartKind.Sphere => (sphere, Matrix4x4.Identity),
        // The plane lies in XZ facing up; stand it up to face -Z, with the picture upright.
        PartKind.Quad => (quad, QuadPre),
        _ => (cube, Matrix4x4.Identity),
    };

    private void DrawMerged(Mesh mesh, Matrix4x4 world)
    {
        var e = 0f;
        Raylib.SetShaderValue(shader, locEmissive, &e, ShaderUniformDataType.Float);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world));
    }

    private void DrawPart(PartKind kind, Matrix4x4 transform, Rgba color, string? texture, bool emissive, int pixels = 256, bool lit = false)
    {
        var (mesh, pre) = MeshFor(kind);
        var tex = white;
        if (texture != null && !textures.TryGet(texture, pixels, out tex)) tex = white;
        var e = emissive ? 1f : 0f;
        if (texture != null) e = lit ? 0f : emissive ? 1f : 0.55f;
        Raylib.SetShaderValue(shader, locEmissive, &e, ShaderUniformDataType.Float);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(color);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(pre * transform));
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
        var k = Math.Clamp(l.Intensity / 20f, 0, 1);
        var c = l.Color;
        var core = new Rgba(1, MathF.Min(1, c.G + 0.3f), MathF.Min(1, c.B + 0.3f));
        DrawPart(PartKind.Sphere, Matrix4x4.CreateScale(l.Radius * (0.8f + 0.4f * k)) * Matrix4x4.CreateTranslation(p), core, null, true);
        // A soft halo of additive spheres.
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.DrawSphere(p, l.Radius * 2.2f, new Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(70 * k)));
        Raylib.DrawSphere(p, l.Radius * 3.6f, new Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(30 * k)));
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
        if (o.Label is { } label) text.Draw(label, pos, Scale, Origin, alpha);
        if (o.Line is { } line) DrawLine(line, pos, alpha);
        var children = o.Children;
        if (o.ScrollView is { } sv && o.Rect != null)
        {
            var size = o.Rect.Size;
            var (x0, y0, cw, ch) = ClipRect(pos, size, Scale, Origin);
            Raylib.BeginScissorMode(x0, y0, cw, ch);
            text.Clip(y0, y0 + ch);
            if (children.Count > 0)
            {
                var content = children[0];
                sv.ContentHeight = text.ContentHeight(o);
                DrawUi(content, pos - new Vector2(0, Ui.ScrollOffset(o)), alpha, in ui);
            }
            Raylib.EndScissorMode();
            text.Unclip();
            for (var i = 1; i < children.Count; i++) DrawUi(children[i], pos, alpha, in ui);
            DrawScrollThumb(o, pos, size, alpha);
            return;
        }
        for (var i = 0; i < children.Count; i++) DrawUi(children[i], pos, alpha, in ui);
    }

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
            FillRounded(tl + new Vector2(0, 4), size, r.Radius, new Rgba(0.05f, 0.1f, 0.18f, 0.18f * alpha * fill.A));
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
        Raylib.UnloadShader(shader);
        Raylib.UnloadTexture(white);
        ready = false;
    }
}
