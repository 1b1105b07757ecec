using System.Numerics;
using Licencia.Engine;

namespace Licencia.Desktop;

/// <summary>An indexed unit shape: shared vertices, 16-bit indices.</summary>
internal sealed class Primitive
{
    public required Vector3[] Positions { get; init; }
    public required Vector3[] Normals { get; init; }
    public required Vector2[] Uvs { get; init; }
    public required ushort[] Indices { get; init; }

    /// <summary>
    /// Shares the vertices that are equal in position, normal and texture coordinate. Generated shapes
    /// come as triangle soups (every corner its own vertex), which makes the vertex shader run three
    /// times per triangle; welded, each corner runs once however many triangles meet there.
    /// </summary>
    public static Primitive Weld(ReadOnlySpan<float> positions, ReadOnlySpan<float> normals, ReadOnlySpan<float> uvs, ReadOnlySpan<ushort> indices)
    {
        var count = indices.Length > 0 ? indices.Length : positions.Length / 3;
        var map = new Dictionary<(Vector3, Vector3, Vector2), ushort>();
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new ushort[count];
        for (var i = 0; i < count; i++)
        {
            var v = indices.Length > 0 ? indices[i] : i;
            var p = new Vector3(positions[v * 3], positions[v * 3 + 1], positions[v * 3 + 2]);
            var n = normals.Length > 0 ? new Vector3(normals[v * 3], normals[v * 3 + 1], normals[v * 3 + 2]) : Vector3.UnitY;
            var t = uvs.Length > 0 ? new Vector2(uvs[v * 2], uvs[v * 2 + 1]) : Vector2.Zero;
            if (!map.TryGetValue((p, n, t), out var k))
            {
                k = checked((ushort)pos.Count);
                map[(p, n, t)] = k;
                pos.Add(p);
                nrm.Add(n);
                uv.Add(t);
            }
            idx[i] = k;
        }
        return new Primitive { Positions = [.. pos], Normals = [.. nrm], Uvs = [.. uv], Indices = idx };
    }

    /// <summary>A unit cube around the origin, four vertices a face.</summary>
    public static Primitive Cube()
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<ushort>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var b = (ushort)pos.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                pos.Add((n + su * u + sv * v) * 0.5f);
                nrm.Add(n);
                uv.Add(new Vector2((su + 1) / 2, (sv + 1) / 2));
            }
            idx.AddRange([b, (ushort)(b + 1), (ushort)(b + 2), b, (ushort)(b + 2), (ushort)(b + 3)]);
        }
        return new Primitive { Positions = [.. pos], Normals = [.. nrm], Uvs = [.. uv], Indices = [.. idx] };
    }
}

/// <summary>Vertex data growing on the CPU before it becomes one GPU mesh.</summary>
internal sealed class MeshData
{
    public const int MaxVertices = ushort.MaxValue + 1;

    public readonly List<Vector3> Positions = [];
    public readonly List<Vector3> Normals = [];
    public readonly List<Vector2> Uvs = [];
    public readonly List<uint> Colors = [];
    public readonly List<ushort> Indices = [];
    public Bounds Bounds = Bounds.Empty;

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public bool Fits(Primitive p) => Positions.Count + p.Positions.Length <= MaxVertices;

    /// <summary>Appends a primitive placed by a matrix (row vectors, as System.Numerics has them).</summary>
    public void Append(Primitive p, Matrix4x4 m, uint rgba)
    {
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        var b = Positions.Count;
        for (var i = 0; i < p.Positions.Length; i++)
        {
            var v = Vector3.Transform(p.Positions[i], m);
            Positions.Add(v);
            Bounds = Bounds.Grow(v);
            var n = Vector3.TransformNormal(p.Normals[i], nm);
            var len = n.Length();
            Normals.Add(len > 1e-8f ? n / len : Vector3.UnitY);
            Uvs.Add(p.Uvs[i]);
            Colors.Add(rgba);
        }
        // A mirroring matrix turns the winding over; keep faces facing out.
        var flip = m.GetDeterminant() < 0;
        for (var i = 0; i < p.Indices.Length; i += 3)
        {
            var a = (ushort)(b + p.Indices[i]);
            var c1 = (ushort)(b + p.Indices[i + 1]);
            var c2 = (ushort)(b + p.Indices[i + 2]);
            Indices.Add(a);
            Indices.Add(flip ? c2 : c1);
            Indices.Add(flip ? c1 : c2);
        }
    }

    public static uint Pack(Rgba c)
    {
        static uint B(float x) => (uint)(Math.Clamp(x, 0, 1) * 255);
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
    }
}

/// <summary>An axis-aligned box.</summary>
internal readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public static readonly Bounds Empty = new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

    public bool IsEmpty => Min.X > Max.X;

    public Vector3 Center => (Min + Max) / 2;

    public Bounds Grow(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// <summary>The box around this box carried by a matrix.</summary>
    public Bounds Transform(Matrix4x4 m)
    {
        if (IsEmpty) return this;
        var c = Vector3.Transform(Center, m);
        var e = (Max - Min) / 2;
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - ex, c + ex);
    }
}

/// <summary>The six planes of a camera's view volume, for skipping what lies wholly outside it.</summary>
internal struct Frustum
{
    private Vector4 p0, p1, p2, p3, p4, p5;

    /// <param name="viewProjection">View times projection, row vectors (a point is v * M).</param>
    public static Frustum From(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // Depth runs from 0 at the near plane to w at the far one.
        return new Frustum { p0 = c4 + c1, p1 = c4 - c1, p2 = c4 + c2, p3 = c4 - c2, p4 = c3, p5 = c4 - c3 };
    }

    /// <summary>The frustum of a perspective camera as the renderer sets it up.</summary>
    public static Frustum ForCamera(Vector3 position, Vector3 target, Vector3 up, float fovYDegrees, float aspect, float near, float far)
    {
        var view = Matrix4x4.CreateLookAt(position, target, up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(fovYDegrees * MathF.PI / 180f, aspect, near, far);
        return From(view * proj);
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public readonly bool Intersects(in Bounds b)
    {
        if (b.IsEmpty) return false;
        return Inside(p0, b) && Inside(p1, b) && Inside(p2, b) && Inside(p3, b) && Inside(p4, b) && Inside(p5, b);
    }

    private static bool Inside(Vector4 p, in Bounds b)
    {
        // The box corner furthest along the plane's normal.
        var x = p.X >= 0 ? b.Max.X : b.Min.X;
        var y = p.Y >= 0 ? b.Max.Y : b.Min.Y;
        var z = p.Z >= 0 ? b.Max.Z : b.Min.Z;
        return p.X * x + p.Y * y + p.Z * z + p.W >= 0;
    }
}
