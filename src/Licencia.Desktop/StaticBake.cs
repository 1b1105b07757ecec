using System.Numerics;
using System.Runtime.CompilerServices;
using Licencia.Engine;

namespace Licencia.Desktop;

/// <summary>How a batch of triangles is shaded.</summary>
internal enum Shading { Plain, Emissive, Textured }

/// <param name="Pixels">The picture's rasterised size.</param>
/// <param name="Glow">How far a picture ignores the light: 0 lit like the world, 1 unlit, signs between.</param>
internal readonly record struct MaterialKey(Shading Shading, string? Texture, int Pixels = 0, float Glow = 0)
{
    public static MaterialKey Of(Part p) =>
        p.Texture != null ? new(Shading.Textured, p.Texture, p.TexturePixels, p.Lit ? 0f : p.Emissive ? 1f : 0.55f)
        : new(p.Emissive ? Shading.Emissive : Shading.Plain, null);
}

/// <summary>One mesh of a baked subtree, in one material.</summary>
internal sealed class Chunk(MaterialKey material, MeshData data)
{
    public MaterialKey Material { get; } = material;
    public MeshData? Data { get; set; } = data;
    public Bounds Bounds { get; } = data.Bounds;
    public int Triangles { get; } = data.TriangleCount;
    /// <summary>The GPU side, set by whoever uploads it.</summary>
    public object? Gpu { get; set; }
}

/// <summary>What an object looked like when its subtree was baked.</summary>
internal readonly record struct Snapshot(Model3D? Model, int Parts, Vector3 Position, Vector3 Rotation, Vector3 Scale, int Children, bool Geometry);

/// <summary>
/// A subtree's fixed geometry, merged in the subtree root's own frame into one mesh per material, so a
/// town sector costs a handful of draws and the view skips a sector it does not see. Shared by every
/// copy of the same template.
/// </summary>
internal sealed class BakedGeometry
{
    public required List<Chunk> Chunks { get; init; }
    public required Snapshot[] Shape { get; init; }
    public int Hash { get; init; }
}

/// <summary>A baked subtree bound to the objects it was baked from, checked every frame.</summary>
internal sealed class Bake
{
    public required BakedGeometry Geometry { get; init; }
    /// <summary>The objects in walk order, matching <see cref="BakedGeometry.Shape"/>.</summary>
    public required SceneObject[] Objects { get; init; }
    /// <summary>Subtrees not merged (animated, hidden, moving): drawn object by object.</summary>
    public required SceneObject[] Loose { get; init; }

    /// <summary>
    /// Whether the objects still stand as baked. A transform that changed names the object that moved,
    /// so the next bake leaves it loose; any other change (a part list, a child destroyed or added)
    /// just asks for a new bake.
    /// </summary>
    public bool StillValid(out SceneObject? moved)
    {
        moved = null;
        var shape = Geometry.Shape;
        var objs = Objects;
        for (var i = 0; i < objs.Length; i++)
        {
            var o = objs[i];
            ref readonly var s = ref shape[i];
            // The root's own placement and flag are applied when drawing, so copies placed apart share the bake.
            if (i > 0 && (o.Position != s.Position || o.Rotation != s.Rotation || o.Scale != s.Scale))
            {
                moved = o;
                return false;
            }
            if (o.IsDestroyed || (i > 0 && !o.ActiveSelf) || o.Children.Count != s.Children || !ReferenceEquals(o.Model, s.Model) || (s.Model != null && s.Model.Parts.Count != s.Parts)) return false;
        }
        return true;
    }
}

/// <summary>Merges the fixed part of a subtree; knows nothing of any scene in particular.</summary>
internal sealed class StaticBaker(Func<PartKind, Primitive> primitive)
{
    /// <summary>Objects that moved after a bake: never merged again in this scene.</summary>
    public HashSet<SceneObject> Moving { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// An object stays out of the merge when something may move or hide it: an animation player on it,
    /// a chase camera, having been seen to move, or being hidden when the bake runs.
    /// </summary>
    private bool Loose(SceneObject o, bool isRoot) =>
        o.Animator != null || o.Chase != null || (!isRoot && !o.ActiveSelf) || Moving.Contains(o);

    /// <summary>The root's fixed objects in walk order, and the loose subtrees.</summary>
    public (List<SceneObject> Objects, List<SceneObject> Loose) Walk(SceneObject root)
    {
        var objects = new List<SceneObject>();
        var loose = new List<SceneObject>();
        if (Loose(root, true)) loose.Add(root);
        else Visit(root, objects, loose);
        return (objects, loose);
    }

    private void Visit(SceneObject o, List<SceneObject> objects, List<SceneObject> loose)
    {
        objects.Add(o);
        foreach (var c in o.Children)
        {
            if (Loose(c, false)) loose.Add(c);
            else Visit(c, objects, loose);
        }
    }

    private static Snapshot SnapshotOf(SceneObject o, bool geometry) =>
        new(o.Model, o.Model?.Parts.Count ?? 0, o.Position, o.Rotation, o.Scale, o.Children.Count, geometry);

    /// <summary>A hash of the shape, relative to the root (whose own placement does not count).</summary>
    private static int HashOf(List<SceneObject> objects)
    {
        var h = new HashCode();
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            h.Add(o.Model == null ? 0 : RuntimeHelpers.GetHashCode(o.Model));
            if (i == 0) continue;
            h.Add(o.Position);
            h.Add(o.Rotation);
            h.Add(o.Scale);
        }
        return h.ToHashCode();
    }

    /// <summary>Binds a root to geometry baked before from an equal subtree (a template), or bakes it.</summary>
    public Bake Bind(SceneObject root, Dictionary<int, List<BakedGeometry>> known, out bool reused)
    {
        var (objects, loose) = Walk(root);
        var hash = HashOf(objects);
        reused = false;
        BakedGeometry? geo = null;
        if (known.TryGetValue(hash, out var list))
        {
            foreach (var g in list)
            {
                if (SameShape(g.Shape, objects)) { geo = g; break; }
            }
        }
        if (geo != null) reused = true;
        else
        {
            geo = Build(objects, hash);
            if (!known.TryGetValue(hash, out list)) known[hash] = list = [];
            list.Add(geo);
        }
        return new Bake { Geometry = geo, Objects = [.. objects], Loose = [.. loose] };
    }

    private static bool SameShape(Snapshot[] shape, List<SceneObject> objects)
    {
        if (shape.Length != objects.Count) return false;
        for (var i = 0; i < shape.Length; i++)
        {
            var o = objects[i];
            var s = shape[i];
            if (!ReferenceEquals(o.Model, s.Model) || (s.Model != null && s.Model.Parts.Count != s.Parts) || o.Children.Count != s.Children) return false;
            if (i > 0 && (o.Position != s.Position || o.Rotation != s.Rotation || o.Scale != s.Scale)) return false;
        }
        // The root's own placement is applied when drawing; keep the root's values of this copy.
        return true;
    }

    /// <summary>
    /// Merges every part of the fixed objects, in the root's frame, one mesh per material (more only
    /// where 16-bit indices run out). Parts keep their scene order inside a mesh, and plain meshes come
    /// before lamps and pictures, as when each model was drawn on its own: paint lying almost on the
    /// asphalt still wins the depth test where the two meet.
    /// </summary>
    public BakedGeometry Build(List<SceneObject> objects, int hash)
    {
        var merge = new MaterialMerge(primitive);
        var made = new List<Chunk>();
        var shape = new Snapshot[objects.Count];
        var rel = new Dictionary<SceneObject, Matrix4x4>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var m = i == 0 ? Matrix4x4.Identity : o.LocalMatrix * rel[o.Parent!];
            rel[o] = m;
            var geometry = false;
            if (o.Model is { } model)
            {
                foreach (var p in model.Parts) geometry |= merge.Add(p, m);
            }
            shape[i] = SnapshotOf(o, geometry);
        }
        foreach (var shading in new[] { Shading.Plain, Shading.Emissive, Shading.Textured })
        {
            foreach (var (key, data) in merge.Meshes)
            {
                if (key.Shading == shading) made.Add(new Chunk(key, data));
            }
        }
        return new BakedGeometry { Chunks = made, Shape = shape, Hash = hash };
    }

    private static readonly Matrix4x4 QuadPre = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateRotationY(MathF.PI);

    /// <summary>The matrix that fits a part kind's unit shape to a unit box around the origin.</summary>
    public static Matrix4x4 PreOf(PartKind kind) => kind switch
    {
        PartKind.Cylinder or PartKind.Disc or PartKind.Cone => Matrix4x4.CreateTranslation(0, -0.5f, 0),
        // The plane lies in XZ facing up; stand it up to face -Z, with the picture upright.
        PartKind.Quad => QuadPre,
        _ => Matrix4x4.Identity,
    };

    public static Matrix4x4 PartMatrix(Part p) =>
        Matrix4x4.CreateScale(p.Size)
        * Matrix4x4.CreateFromYawPitchRoll(p.Rotation.Y * MathF.PI / 180f, p.Rotation.X * MathF.PI / 180f, p.Rotation.Z * MathF.PI / 180f)
        * Matrix4x4.CreateTranslation(p.Offset);

    /// <summary>From a part kind's unit shape to the model's frame.</summary>
    public static Matrix4x4 PartTransform(Part p) => PreOf(p.Kind) * PartMatrix(p);
}
