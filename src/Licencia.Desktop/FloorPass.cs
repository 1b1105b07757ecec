using System.Numerics;
using Licencia.Engine;
using Raylib_cs;

namespace Licencia.Desktop;

/// <summary>Where the 3D camera stood for one frame; for a 3D view inside a canvas, the window rectangle it was drawn in.</summary>
public readonly record struct CameraPose(Vector3 Position, Vector3 Target, float Fov, Rectangle? View = null)
{
    /// <summary>The pose of a canvas 3D view's camera, drawn in that window rectangle, as the renderer reads it.</summary>
    public static CameraPose? Of(WorldView view, Rectangle rect)
    {
        ArgumentNullException.ThrowIfNull(view);
        var cam = view.Camera;
        if (cam == null) return null;
        var c = WorldPass.ViewCamera(cam, (int)rect.Width, (int)rect.Height);
        return new CameraPose(c.Position, c.Target, c.FovY, rect);
    }

    /// <summary>The pose of the scene's main camera, as the renderer reads it.</summary>
    public static CameraPose? Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var cam = scene.MainCamera;
        if (cam == null) return null;
        var m = cam.WorldMatrix;
        var pos = new Vector3(m.M41, m.M42, m.M43);
        return new CameraPose(pos, pos + CameraRig.Forward(cam.Rotation), cam.Camera?.Fov ?? 50);
    }
}

/// <summary>
/// The shown 3D content of a scene at one moment: every model with its world placement, and the sky
/// and ground, without controllers or canvas. The benchmark's floor bakes this and draws it alone.
/// </summary>
public sealed class FloorScene
{
    internal List<(Model3D Model, Matrix4x4 World)> Models { get; } = [];
    public string Scene { get; private init; } = "";
    internal Rgba SkyTop, SkyHorizon, Ground;
    internal Vector3 Sun;

    public int ModelCount => Models.Count;

    public static FloorScene Capture(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var f = new FloorScene { Scene = scene.Name, SkyTop = scene.SkyTop, SkyHorizon = scene.SkyHorizon, Ground = scene.Ground, Sun = scene.SunDirection };
        foreach (var r in scene.Roots)
        {
            if (r.Space == Space.World && !r.ViewOnly) f.Visit(r, Matrix4x4.Identity);
        }
        return f;
    }

    /// <summary>What a canvas 3D view shows: its own roots (or, with none, the scene's world) under its own sky.</summary>
    public static FloorScene Capture(Scene scene, WorldView view)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(view);
        var f = new FloorScene { Scene = scene.Name, SkyTop = view.SkyTop, SkyHorizon = view.SkyHorizon, Ground = view.Ground, Sun = view.Sun };
        var own = view.Roots.Count > 0;
        foreach (var r in own ? view.Roots : scene.Roots)
        {
            if (r.Space == Space.World && !r.IsDestroyed && (own || !r.ViewOnly)) f.Visit(r, Matrix4x4.Identity);
        }
        return f;
    }

    private void Visit(SceneObject o, Matrix4x4 parent)
    {
        if (!o.ActiveSelf) return;
        var world = o.LocalMatrix * parent;
        if (o.Model != null) Models.Add((o.Model, world));
        foreach (var c in o.Children) Visit(c, world);
    }

    /// <summary>Side of the square cells of the ground the floor merges by, in metres: about a town sector's.</summary>
    internal const float Cell = 40;

    /// <summary>
    /// Every part in world space, one mesh per material in each cell of the ground (split further only
    /// where 16-bit indices end), plain meshes first, then lamps, then pictures, as the app orders a
    /// merged subtree: the view then skips the cells it does not see, as the app skips sectors.
    /// </summary>
    internal List<(MaterialKey Material, MeshData Data)> Bake(Func<PartKind, Primitive> primitive)
    {
        var cells = new Dictionary<(int, int), MaterialMerge>();
        foreach (var (model, world) in Models)
        {
            foreach (var p in model.Parts)
            {
                var at = Vector3.Transform(p.Offset, world);
                var cell = ((int)MathF.Floor(at.X / Cell), (int)MathF.Floor(at.Z / Cell));
                if (!cells.TryGetValue(cell, out var merge)) cells[cell] = merge = new MaterialMerge(primitive);
                merge.Add(p, world);
            }
        }
        var meshes = new List<(MaterialKey, MeshData)>();
        foreach (var shading in new[] { Shading.Plain, Shading.Emissive, Shading.Textured })
        {
            foreach (var merge in cells.Values)
            {
                foreach (var (key, data) in merge.Meshes)
                {
                    if (key.Shading == shading) meshes.Add((key, data));
                }
            }
        }
        return meshes;
    }
}

/// <summary>
/// The benchmark's floor: captured content baked into world-space meshes per material and per cell of
/// the ground, drawn along a camera path through the 3D pass's shaders, the cells outside the view
/// skipped as the app skips what it does not see, and the depth under the app's opaque panels marked
/// as the app marks it. Nothing else: no scene walk, no canvas, no glow of lights, no sky gradient
/// for scenes without a 3D view. It is no part of how the app draws.
/// </summary>
internal sealed class FloorPass(WorldPass world)
{
    /// <summary>
    /// Each capture is drawn from its frame until the next one, so every frame shows what the scene
    /// showed then; <paramref name="covered"/> holds, per frame, the window rectangles the app's opaque
    /// panels covered. Returns each frame's time from BeginDrawing to EndDrawing.
    /// </summary>
    public double[] Run(IReadOnlyList<(int Frame, FloorScene Scene)> captures, IReadOnlyList<CameraPose> path, IReadOnlyList<List<Rectangle>> covered)
    {
        var pieces = new List<(MaterialKey Material, Mesh Mesh, Bounds Bounds)>();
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
                    foreach (var (_, mesh, _) in pieces) Raylib.UnloadMesh(mesh);
                    pieces.Clear();
                    floor = captures[next++].Scene;
                    foreach (var (key, data) in floor.Bake(world.PrimitiveOf)) pieces.Add((key, GpuMesh.Upload(data), data.Bounds));
                }
                if (floor == null) break;
                var t = System.Diagnostics.Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Renderer.ToColor(floor.SkyHorizon));
                var pose = path[i];
                var w = Raylib.GetScreenWidth();
                var h = Raylib.GetScreenHeight();
                // A canvas 3D view is drawn in its rectangle alone, cleared and clipped as the app draws it.
                if (pose.View is { } rect) WorldPass.BeginViewport(rect, rect);
                var aspect = pose.View is { } r ? r.Width / r.Height : w / (float)Math.Max(1, h);
                var cam = new Camera3D { Position = pose.Position, Target = pose.Target, Up = Vector3.UnitY, FovY = pose.Fov, Projection = CameraProjection.Perspective };
                var view = Frustum.ForCamera(cam.Position, cam.Target, cam.Up, cam.FovY, aspect, WorldPass.Near, WorldPass.Far);
                world.BeginView(cam, aspect, floor.Sun, floor.SkyHorizon);
                if (i < covered.Count) world.MaskCoveredPixels(covered[i], w, h);
                foreach (var (key, mesh, bounds) in pieces)
                {
                    if (view.Intersects(bounds)) world.DrawMeshAs(key, mesh, Matrix4x4.Identity);
                }
                world.DrawGroundAndSky(pose.Position, floor.Ground, floor.SkyTop, floor.SkyHorizon);
                Raylib.EndMode3D();
                if (pose.View != null) WorldPass.EndViewport();
                Raylib.EndDrawing();
                times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
        }
        finally
        {
            foreach (var (_, mesh, _) in pieces) Raylib.UnloadMesh(mesh);
        }
        return times;
    }
}
