using System.Numerics;
using Licencia.Engine;

namespace Licencia.frame;

/// <summary>How a two-way road's centre line is painted.</summary>
public enum CentreLine { Broken, Solid }

/// <summary>
/// The town kit's smaller roads, on the crossroads' raised slabs (<see cref="Crossroads.RoadTop"/>) and
/// in its colours: a T junction, a street with a parking lane on each kerb, a rural road with its centre
/// line, and a road over a level crossing. Every road runs along z through the origin; a side road or the
/// tracks run along x.
/// </summary>
public static class Streets
{
    /// <summary>A rural lane and a street lane: one each way.</summary>
    public const float Lane = 3.5f;

    /// <summary>Width of a street's parking lane, beside the kerb.</summary>
    public const float ParkingLane = 2.4f;

    /// <summary>Half the width of the street with parking lanes: a lane and a parking lane each side.</summary>
    public const float StreetHalf = Crossroads.Lane + ParkingLane;

    public const float Shoulder = 2.2f;

    private const float Top = Crossroads.RoadTop;
    private const float PaintY = Top + 0.012f;
    private static readonly Rgba Gravel = Rgba.FromHex(0xA89C86);
    private static readonly Rgba Ballast = Rgba.FromHex(0x8F8A84);
    private static readonly Rgba Sleeper = Rgba.FromHex(0x6B5444);
    private static readonly Rgba Rail = Rgba.FromHex(0xB9BEC4);

    private static void Slab(Model3D m, float x0, float x1, float z0, float z1, Rgba c, float top = Top) =>
        m.Box(new Vector3((x0 + x1) / 2, top / 2, (z0 + z1) / 2), new Vector3(MathF.Abs(x1 - x0), top, MathF.Abs(z1 - z0)), c);

    private static void Paint(Model3D m, float x0, float x1, float z0, float z1, Rgba c) =>
        m.Box(new Vector3((x0 + x1) / 2, PaintY, (z0 + z1) / 2), new Vector3(MathF.Abs(x1 - x0), 0.03f, MathF.Abs(z1 - z0)), c);

    private static void DashesZ(Model3D m, float x, float z0, float z1, Rgba c, float width = 0.15f)
    {
        for (var z = z0; z + 3 <= z1; z += 6) Paint(m, x - width / 2, x + width / 2, z, z + 3, c);
    }

    private static void DashesX(Model3D m, float z, float x0, float x1, Rgba c)
    {
        for (var x = x0; x + 3 <= x1; x += 6) Paint(m, x, x + 3, z - 0.075f, z + 0.075f, c);
    }

    /// <summary>
    /// A T junction: the through road along x, two lanes each way, and the stem coming in from +z with a
    /// stop line; pavements on every kerb and grass behind them, out to <paramref name="reach"/>.
    /// </summary>
    public static Model3D TJunction(float reach)
    {
        var h = Crossroads.Half;
        var k = Crossroads.Kerb;
        var m = new Model3D();
        Slab(m, -reach, reach, -h, h, Palette.Asphalt);
        Slab(m, -h, h, h, reach, Palette.Asphalt);
        var pave = Top + 0.14f;
        // The far kerb runs unbroken; the near one stops at the stem.
        Slab(m, -reach, reach, -h - k, -h, Palette.Pavement, pave);
        Slab(m, -reach, reach, -reach, -h - k, Palette.StreetGround, Top - 0.02f);
        foreach (var s in new[] { -1f, 1f })
        {
            Slab(m, s * h, s * reach, h, h + k, Palette.Pavement, pave);
            Slab(m, s * h, s * (h + k), h + k, reach, Palette.Pavement, pave);
            Slab(m, s * (h + k), s * reach, h + k, reach, Palette.StreetGround, Top - 0.02f);
            // The through road's centre line and lane lines; the stem's.
            var (x0, x1) = s < 0 ? (-reach, -h) : (h, reach);
            Paint(m, x0, x1, -0.18f, -0.06f, Palette.PaintYellow);
            Paint(m, x0, x1, 0.06f, 0.18f, Palette.PaintYellow);
            DashesX(m, s * Crossroads.Lane, -reach, reach, Palette.Paint);
            DashesZ(m, s * Crossroads.Lane, Crossroads.StopLine + 1, reach, Palette.Paint);
        }
        Paint(m, -0.18f, -0.06f, Crossroads.StopLine, reach, Palette.PaintYellow);
        Paint(m, 0.06f, 0.18f, Crossroads.StopLine, reach, Palette.PaintYellow);
        Paint(m, 0, h, Crossroads.StopLine - 0.22f, Crossroads.StopLine + 0.22f, Palette.Paint);
        return m;
    }

    /// <summary>
    /// A street along z with one lane each way and a parking lane on each kerb, pavements and grass out to
    /// <paramref name="reach"/>; the parking lanes are marked off with a thin white line.
    /// </summary>
    public static Model3D ParkingStreet(float reach)
    {
        var m = new Model3D();
        var h = StreetHalf;
        Slab(m, -h, h, -reach, reach, Palette.Asphalt);
        foreach (var s in new[] { -1f, 1f })
        {
            Slab(m, s * h, s * (h + Crossroads.Kerb), -reach, reach, Palette.Pavement, Top + 0.14f);
            Slab(m, s * (h + Crossroads.Kerb), s * (h + 60), -reach, reach, Palette.StreetGround, Top - 0.02f);
            Paint(m, s * Crossroads.Lane - 0.06f, s * Crossroads.Lane + 0.06f, -reach, reach, Palette.Paint);
        }
        DashesZ(m, 0, -reach, reach, Palette.PaintYellow, 0.16f);
        return m;
    }

    /// <summary>
    /// A rural road along z: one lane each way with white edge lines, gravel shoulders and open fields;
    /// its yellow centre line solid or broken. With <paramref name="sideRoad"/> a narrower road crosses it
    /// at that z, and the centre line breaks off there.
    /// </summary>
    public static Model3D RuralRoad(float reach, CentreLine line, float? sideRoad = null)
    {
        var m = new Model3D();
        var h = Lane;
        Slab(m, -h, h, -reach, reach, Palette.Asphalt);
        foreach (var s in new[] { -1f, 1f })
        {
            Slab(m, s * h, s * (h + Shoulder), -reach, reach, Gravel, Top - 0.01f);
            Paint(m, s * (h - 0.35f), s * (h - 0.2f), -reach, reach, Palette.Paint);
        }
        var spans = new List<(float From, float To)>();
        if (sideRoad is { } z)
        {
            Slab(m, -reach, reach, z - h, z + h, Palette.Asphalt, Top + 0.004f);
            spans.Add((-reach, z - h - 1));
            spans.Add((z + h + 1, reach));
            foreach (var s in new[] { -1f, 1f })
            {
                var (x0, x1) = s < 0 ? (-reach, -h - Shoulder) : (h + Shoulder, reach);
                DashesX(m, z, x0, x1, Palette.PaintYellow);
            }
        }
        else
        {
            spans.Add((-reach, reach));
        }
        foreach (var (from, to) in spans)
        {
            if (line == CentreLine.Solid) Paint(m, -0.08f, 0.08f, from, to, Palette.PaintYellow);
            else DashesZ(m, 0, from, to, Palette.PaintYellow, 0.16f);
        }
        return m;
    }

    /// <summary>Where a level crossing's rails lie, either side of the tracks' centre line at z = 0.</summary>
    public const float RailGauge = 1.5f;

    /// <summary>A rural road along z over railway tracks along x at z = 0, with a stop line each side.</summary>
    public static Model3D LevelCrossing(float reach)
    {
        var m = new Model3D();
        var h = Lane;
        Slab(m, -reach, reach, -2.6f, 2.6f, Ballast, Top - 0.02f);
        Slab(m, -h, h, -reach, reach, Palette.Asphalt);
        foreach (var s in new[] { -1f, 1f })
        {
            Slab(m, s * h, s * (h + Shoulder), -reach, -2.6f, Gravel, Top - 0.01f);
            Slab(m, s * h, s * (h + Shoulder), 2.6f, reach, Gravel, Top - 0.01f);
            Paint(m, s * (h - 0.35f), s * (h - 0.2f), -reach, -3, Palette.Paint);
            Paint(m, s * (h - 0.35f), s * (h - 0.2f), 3, reach, Palette.Paint);
            Paint(m, -0.08f, 0.08f, s < 0 ? -reach : 3, s < 0 ? -3 : reach, Palette.PaintYellow);
        }
        Paint(m, 0, h, 6.2f, 6.6f, Palette.Paint);
        Paint(m, -h, 0, -6.6f, -6.2f, Palette.Paint);
        for (var x = -reach; x <= reach; x += 1.2f) m.Box(new Vector3(x, Top + 0.05f, 0), new Vector3(0.5f, 0.1f, 2.6f), Sleeper);
        foreach (var s in new[] { -1f, 1f }) m.Box(new Vector3(0, Top + 0.14f, s * RailGauge / 2), new Vector3(2 * reach, 0.12f, 0.12f), Rail);
        return m;
    }

    /// <summary>A zebra crossing across a road along z: white bars from x0 to x1, over z0..z1.</summary>
    public static Model3D Zebra(float x0, float x1, float z0, float z1)
    {
        var m = new Model3D();
        for (var x = x0 + 0.3f; x + 0.3f <= x1; x += 1.1f) Paint(m, x - 0.28f, x + 0.28f, z0, z1, Palette.Paint);
        return m;
    }
}
