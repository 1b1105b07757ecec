using System.Numerics;
using Raylib_cs;

namespace Licencia.Desktop;

/// <summary>Moves CPU vertex data into GPU buffers.</summary>
internal static unsafe class GpuMesh
{
    /// <summary>
    /// Uploads the data and frees the CPU copy of the vertices: the GPU keeps its own. The indices stay,
    /// because raylib decides between indexed and plain drawing by whether they are there.
    /// </summary>
    public static Mesh Upload(MeshData d)
    {
        var n = d.VertexCount;
        var verts = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        var norms = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        var uvs = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        var cols = (uint*)Raylib.MemAlloc((uint)(n * 4));
        var idx = (ushort*)Raylib.MemAlloc((uint)(d.Indices.Count * sizeof(ushort)));
        for (var i = 0; i < n; i++)
        {
            var p = d.Positions[i];
            var q = d.Normals[i];
            var t = d.Uvs[i];
            verts[i * 3] = p.X;
            verts[i * 3 + 1] = p.Y;
            verts[i * 3 + 2] = p.Z;
            norms[i * 3] = q.X;
            norms[i * 3 + 1] = q.Y;
            norms[i * 3 + 2] = q.Z;
            uvs[i * 2] = t.X;
            uvs[i * 2 + 1] = t.Y;
            cols[i] = d.Colors[i];
        }
        for (var i = 0; i < d.Indices.Count; i++) idx[i] = d.Indices[i];
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = d.Indices.Count / 3,
            Vertices = verts,
            Normals = norms,
            TexCoords = uvs,
            Colors = (byte*)cols,
            Indices = idx,
        };
        Raylib.UploadMesh(ref mesh, false);
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
        return mesh;
    }

    /// <summary>A primitive as its own mesh, white, for parts drawn one by one.</summary>
    public static Mesh Upload(Primitive p)
    {
        var d = new MeshData();
        d.Append(p, Matrix4x4.Identity, 0xFFFFFFFF);
        return Upload(d);
    }

    /// <summary>Reads a generated raylib shape back and welds it into an indexed primitive.</summary>
    public static Primitive Read(Mesh m)
    {
        var n = m.VertexCount;
        var pos = new ReadOnlySpan<float>(m.Vertices, n * 3);
        var nrm = m.Normals != null ? new ReadOnlySpan<float>(m.Normals, n * 3) : default;
        var uv = m.TexCoords != null ? new ReadOnlySpan<float>(m.TexCoords, n * 2) : default;
        var idx = m.Indices != null ? new ReadOnlySpan<ushort>(m.Indices, m.TriangleCount * 3) : default;
        return Primitive.Weld(pos, nrm, uv, idx);
    }
}
