using System.Numerics;
using Licencia.Engine;
using Raylib_cs;

namespace Licencia.Desktop;

/// <summary>
/// Merges the plain (untextured, lit) parts of each model into one mesh with per-vertex colours, so a
/// building or a car is one draw call instead of dozens. Textured and emissive parts stay separate.
/// </summary>
internal sealed unsafe class ModelBatches : IDisposable
{
    private readonly Dictionary<Model3D, Batch> batches = new(ReferenceEqualityComparer.Instance);
    private readonly Func<PartKind, (Mesh Mesh, Matrix4x4 Pre)> meshOf;

    public ModelBatches(Func<PartKind, (Mesh Mesh, Matrix4x4 Pre)> meshOf) => this.meshOf = meshOf;

    internal sealed class Batch
    {
        public Mesh Mesh;
        public bool HasMesh;
        /// <summary>Indices of the parts drawn one by one.</summary>
        public int[] Loose = [];
    }

    public Batch Get(Model3D model)
    {
        if (batches.TryGetValue(model, out var b)) return b;
        b = Build(model);
        batches[model] = b;
        return b;
    }

    public static Matrix4x4 PartMatrix(Part p) =>
        Matrix4x4.CreateScale(p.Size)
        * Matrix4x4.CreateFromYawPitchRoll(p.Rotation.Y * MathF.PI / 180f, p.Rotation.X * MathF.PI / 180f, p.Rotation.Z * MathF.PI / 180f)
        * Matrix4x4.CreateTranslation(p.Offset);

    private static bool Plain(Part p) => p.Texture == null && !p.Emissive;

    private Batch Build(Model3D model)
    {
        var parts = model.Parts;
        var plain = 0;
        foreach (var p in parts) if (Plain(p)) plain++;
        var batch = new Batch();
        if (plain < 2)
        {
            batch.Loose = [.. Enumerable.Range(0, parts.Count)];
            return batch;
        }
        var total = 0;
        foreach (var p in parts)
        {
            if (!Plain(p)) continue;
            var m = meshOf(p.Kind).Mesh;
            total += m.Indices != null ? m.TriangleCount * 3 : m.VertexCount;
        }
        var verts = (float*)Raylib.MemAlloc((uint)(total * 3 * sizeof(float)));
        var norms = (float*)Raylib.MemAlloc((uint)(total * 3 * sizeof(float)));
        var uvs = (float*)Raylib.MemAlloc((uint)(total * 2 * sizeof(float)));
        var cols = (byte*)Raylib.MemAlloc((uint)(total * 4));
        var k = 0;
        var loose = new List<int>();
        for (var pi = 0; pi < parts.Count; pi++)
        {
            var p = parts[pi];
            if (!Plain(p))
            {
                loose.Add(pi);
                continue;
            }
            var (mesh, pre) = meshOf(p.Kind);
            var m = pre * PartMatrix(p);
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            var c = Renderer.ToColor(p.Color);
            var n = mesh.Indices != null ? mesh.TriangleCount * 3 : mesh.VertexCount;
            for (var i = 0; i < n; i++)
            {
                var idx = mesh.Indices != null ? mesh.Indices[i] : i;
                var v = Vector3.Transform(new Vector3(mesh.Vertices[idx * 3], mesh.Vertices[idx * 3 + 1], mesh.Vertices[idx * 3 + 2]), m);
                var nv = Vector3.Normalize(Vector3.TransformNormal(new Vector3(mesh.Normals[idx * 3], mesh.Normals[idx * 3 + 1], mesh.Normals[idx * 3 + 2]), nm));
                verts[k * 3] = v.X;
                verts[k * 3 + 1] = v.Y;
                verts[k * 3 + 2] = v.Z;
                norms[k * 3] = nv.X;
                norms[k * 3 + 1] = nv.Y;
                norms[k * 3 + 2] = nv.Z;
                uvs[k * 2] = 0;
                uvs[k * 2 + 1] = 0;
                cols[k * 4] = c.R;
                cols[k * 4 + 1] = c.G;
                cols[k * 4 + 2] = c.B;
                cols[k * 4 + 3] = c.A;
                k++;
            }
        }
        var merged = new Mesh
        {
            VertexCount = total,
            TriangleCount = total / 3,
            Vertices = verts,
            Normals = norms,
            TexCoords = uvs,
            Colors = cols,
        };
        Raylib.UploadMesh(ref merged, false);
        batch.Mesh = merged;
        batch.HasMesh = true;
        batch.Loose = [.. loose];
        return batch;
    }

    /// <summary>Frees the merged meshes of a scene that went away.</summary>
    public void Clear()
    {
        foreach (var b in batches.Values)
        {
            if (b.HasMesh) Raylib.UnloadMesh(b.Mesh);
        }
        batches.Clear();
    }

    public void Dispose() => Clear();
}
