using System.Numerics;
using Licencia.Engine;

namespace Licencia.Desktop;

/// <summary>Where the 3D camera stood for one frame.</summary>
public readonly record struct CameraPose(Vector3 Position, Vector3 Target, float Fov)
{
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
            if (r.Space == Space.World) f.Visit(r, Matrix4x4.Identity);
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

    /// <summary>Every part in world space, one mesh per material (split only where 16-bit indices end).</summary>
    internal List<(MaterialKey Material, MeshData Data)> Bake(Func<PartKind, Primitive> primitive)
    {
        var list = new List<(MaterialKey, MeshData)>();
        var open = new Dictionary<MaterialKey, MeshData>();
        foreach (var (model, world) in Models)
        {
            foreach (var p in model.Parts)
            {
                if (p.Color.A < 0.4f && p.Texture == null) continue;
                var prim = primitive(p.Kind);
                var key = MaterialKey.Of(p);
                if (!open.TryGetValue(key, out var d) || !d.Fits(prim))
                {
                    d = new MeshData();
                    open[key] = d;
                    list.Add((key, d));
                }
                d.Append(prim, StaticBaker.PartTransform(p) * world, MeshData.Pack(p.Color));
            }
        }
        return list;
    }
}
