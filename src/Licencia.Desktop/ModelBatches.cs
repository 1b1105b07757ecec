using System.Numerics;
using Licencia.Engine;
using Raylib_cs;

namespace Licencia.Desktop;

/// <summary>One GPU mesh of a merged batch, with the material it is drawn in and its bounds.</summary>
internal readonly record struct GpuPiece(MaterialKey Material, Mesh Mesh, Bounds Bounds);

/// <summary>
/// Merges each model's parts into one indexed mesh per material, in the model's own frame, for models
/// that move (cars) or stand outside a merged subtree: a car is one or two draw calls, not dozens.
/// </summary>
internal sealed class ModelBatches(Func<PartKind, Primitive> primitive) : IDisposable
{
    private readonly Dictionary<Model3D, GpuPiece[]> batches = new(ReferenceEqualityComparer.Instance);

    public GpuPiece[] Get(Model3D model)
    {
        if (batches.TryGetValue(model, out var b)) return b;
        b = [.. Merge(model, primitive).Select(x => new GpuPiece(x.Material, GpuMesh.Upload(x.Data), x.Data.Bounds))];
        batches[model] = b;
        return b;
    }

    /// <summary>The model's parts by material, in the model's frame (pure: no GPU).</summary>
    public static List<(MaterialKey Material, MeshData Data)> Merge(Model3D model, Func<PartKind, Primitive> primitive)
    {
        var merge = new MaterialMerge(primitive);
        foreach (var p in model.Parts) merge.Add(p, Matrix4x4.Identity);
        return merge.Meshes;
    }

    /// <summary>Frees the meshes of a scene that went away.</summary>
    public void Clear()
    {
        foreach (var b in batches.Values)
        {
            foreach (var p in b) Raylib.UnloadMesh(p.Mesh);
        }
        batches.Clear();
    }

    public void Dispose() => Clear();
}
