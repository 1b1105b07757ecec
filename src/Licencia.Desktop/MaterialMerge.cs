using System.Numerics;
using Licencia.Engine;

namespace Licencia.Desktop;

/// <summary>
/// Parts merged into one mesh per material, in the order they come (a material takes a second mesh only
/// where 16-bit indices run out): how a model, a fixed subtree and the benchmark's floor all become
/// meshes.
/// </summary>
internal sealed class MaterialMerge(Func<PartKind, Primitive> primitive)
{
    /// <summary>
    /// The textured shader drops pixels fainter than this; a plain part that faint is left out of the
    /// merge, so merging never brings it back.
    /// </summary>
    public const float AlphaCutoff = 0.4f;

    private readonly Dictionary<MaterialKey, MeshData> open = [];

    /// <summary>The meshes in the order their materials were first met.</summary>
    public List<(MaterialKey Material, MeshData Data)> Meshes { get; } = [];

    /// <summary>Whether a part shows at all once merged.</summary>
    public static bool Shows(Part p) => !(p.Color.A < AlphaCutoff && p.Texture == null);

    /// <summary>Adds a part placed by <paramref name="frame"/>; false when it shows nothing.</summary>
    public bool Add(Part p, Matrix4x4 frame)
    {
        if (!Shows(p)) return false;
        var prim = primitive(p.Kind);
        var key = MaterialKey.Of(p);
        if (!open.TryGetValue(key, out var d) || !d.Fits(prim))
        {
            d = new MeshData();
            open[key] = d;
            Meshes.Add((key, d));
        }
        d.Append(prim, StaticBaker.PartTransform(p) * frame, MeshData.Pack(p.Color));
        return true;
    }
}
