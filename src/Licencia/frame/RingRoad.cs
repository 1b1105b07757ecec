using System.Numerics;
using Licencia.Engine;

namespace Licencia.frame;

/// <summary>
/// A roundabout: a ring of lanes around a raised island, and straight two-way approaches that meet
/// it. Angles are headings in degrees from the centre (0 = +z, 90 = +x); traffic goes round
/// anticlockwise seen from above, which is towards larger angles, with the island on its left.
/// </summary>
public sealed record RingRoad(
    Vector3 Centre,
    float IslandRadius,
    float LaneWidth,
    int Lanes,
    float ApproachWidth,
    float ApproachLength,
    float[] Approaches)
{
    /// <summary>How far the approach's corners are widened where it meets the ring.</summary>
    public const float Flare = 2.5f;

    /// <summary>
    /// Distance from the centre, along an approach, of the turned squares that round off its
    /// corners: their outer tips touch the ring's edge.
    /// </summary>
    public float FlareCentre => MathF.Sqrt(OuterRadius * OuterRadius - (ApproachWidth / 2 + Flare) * (ApproachWidth / 2 + Flare));

    public float OuterRadius => IslandRadius + LaneWidth * Lanes;

    /// <summary>Radius of the middle of a ring lane; lane 0 is the inner one.</summary>
    public float LaneRadius(int lane) => IslandRadius + LaneWidth * (lane + 0.5f);

    /// <summary>The outermost ring lane, the right-hand one.</summary>
    public int OuterLane => Lanes - 1;

    /// <summary>A point at a heading and a distance from the centre.</summary>
    public Vector3 At(float angle, float radius)
    {
        var a = angle * MathF.PI / 180f;
        return Centre + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius;
    }

    /// <summary>Unit vector across an approach: to the right of a car driving towards the centre.</summary>
    public static Vector3 Across(float angle)
    {
        var a = angle * MathF.PI / 180f;
        return new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
    }

    /// <summary>Where an approach's asphalt begins, as a distance from the centre.</summary>
    public float ApproachStart => OuterRadius - 1.5f;

    /// <summary>Offset of each approach lane from its centre line.</summary>
    public float ApproachLaneOffset => ApproachWidth / 4;

    /// <summary>A point on the entry lane of an approach, at a distance from the centre.</summary>
    public Vector3 Entry(float angle, float distance) => At(angle, distance) + Across(angle) * ApproachLaneOffset;

    /// <summary>A point on the exit lane of an approach, at a distance from the centre.</summary>
    public Vector3 Exit(float angle, float distance) => At(angle, distance) - Across(angle) * ApproachLaneOffset;

    /// <summary>Where the entry lane's give-way line lies, as a distance from the centre.</summary>
    public float GiveWayDistance => OuterRadius + 0.6f;

    /// <summary>The heading, from the centre, of the point where a line parallel to an approach, that far to its right, meets a circle.</summary>
    public static float CrossingAngle(float approach, float offset, float radius) =>
        approach + MathF.Asin(Math.Clamp(offset / radius, -1, 1)) * 180f / MathF.PI;

    /// <summary>The direction of travel round the ring at a heading from the centre.</summary>
    public static Vector3 RoundDirection(float angle) => Across(angle);

    /// <summary>Whether a ground point lies on the road: the ring, an approach or its flared mouth.</summary>
    public bool OnRoad(Vector3 p)
    {
        var d = p - Centre;
        var r = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (r >= IslandRadius && r <= OuterRadius) return true;
        foreach (var a in Approaches)
        {
            var along = Vector3.Dot(d, At(a, 1) - Centre);
            var across = MathF.Abs(Vector3.Dot(d, Across(a)));
            // The approach's asphalt starts a little inside the ring, never on the island.
            if (along < ApproachStart) continue;
            if (along <= OuterRadius + ApproachLength && across <= ApproachWidth / 2) return true;
            // The flare: the turned squares at the mouth's corners.
            if (across <= ApproachWidth / 2 + Flare - MathF.Abs(along - FlareCentre)) return true;
        }
        return false;
    }

    /// <summary>
    /// Top of the ring's asphalt. Higher than the town's streets: the ring is seen from high above,
    /// where a thinner gap to the ground flickers.
    /// </summary>
    public const float Top = 0.08f;

    private const float PaintY = Top + 0.01f;
    private const float PaintH = 0.04f;
    private static readonly Vector3 Up = new(0, 1, 0);

    private static Rgba Asphalt => Palette.Asphalt;
    private static Rgba Paint => Palette.Paint;
    private static Rgba CentrePaint => Palette.PaintYellow;
    private static Rgba Kerb => Palette.Pavement;
    private static Rgba Lawn => Palette.Grass;

    /// <summary>The road surface: ring, approaches and their paint; without give-way marks, a ring no sign or marking rules.</summary>
    public Model3D Surface(bool giveWayMarks = true)
    {
        var m = new Model3D();
        const int segments = 96;
        var width = OuterRadius - IslandRadius + 0.3f;
        var mid = (OuterRadius + IslandRadius) / 2;
        var arc = 2 * MathF.PI * (OuterRadius + 0.2f) / segments * 1.04f;
        for (var i = 0; i < segments; i++)
        {
            var a = i * 360f / segments;
            m.Box(At(a, mid) + Up * (Top / 2 - 0.02f), new Vector3(arc, Top + 0.04f, width), Asphalt, new Vector3(0, a, 0));
        }
        foreach (var a in Approaches) Approach(m, a, giveWayMarks);

        // Broken lines between the ring lanes.
        for (var lane = 1; lane < Lanes; lane++) Dashes(m, IslandRadius + LaneWidth * lane, 2.2f, 2.2f, 0.16f);
        // The outer edge line, open where the approaches join.
        var edge = OuterRadius - 0.3f;
        const int edgeSegments = 120;
        for (var i = 0; i < edgeSegments; i++)
        {
            var a = (i + 0.5f) * 360f / edgeSegments;
            if (NearApproach(a, edge)) continue;
            m.Box(At(a, edge) + Up * PaintY, new Vector3(2 * MathF.PI * edge / edgeSegments * 1.02f, PaintH, 0.18f), Paint, new Vector3(0, a, 0));
        }
        return m;
    }

    private bool NearApproach(float angle, float radius)
    {
        foreach (var a in Approaches)
        {
            var delta = MathF.Abs(((angle - a) % 360 + 540) % 360 - 180);
            var halfOpening = MathF.Asin(Math.Clamp((ApproachWidth / 2 + Flare) / radius, 0, 1)) * 180f / MathF.PI;
            if (delta < halfOpening) return true;
        }
        return false;
    }

    private void Dashes(Model3D m, float radius, float dash, float gap, float width)
    {
        var count = (int)(2 * MathF.PI * radius / (dash + gap));
        for (var i = 0; i < count; i++)
        {
            var a = i * 360f / count;
            m.Box(At(a, radius) + Up * PaintY, new Vector3(dash, PaintH, width), Paint, new Vector3(0, a, 0));
        }
    }

    private void Approach(Model3D m, float a, bool giveWayMarks)
    {
        var rot = new Vector3(0, a, 0);
        var start = ApproachStart;
        var end = OuterRadius + ApproachLength;
        m.Box(At(a, (start + end) / 2) + Up * (Top / 2 - 0.02f), new Vector3(ApproachWidth, Top + 0.04f, end - start), Asphalt, rot);
        // The flared mouth, as boxes turned 45 degrees on each side.
        foreach (var side in new[] { -1f, 1f })
        {
            var corner = At(a, FlareCentre) + Across(a) * side * (ApproachWidth / 2);
            var edge = Flare * MathF.Sqrt(2);
            m.Box(corner + Up * (Top / 2 - 0.021f), new Vector3(edge, Top + 0.038f, edge), Asphalt, new Vector3(0, a + 45, 0));
        }

        // Centre line: solid near the ring, broken further out.
        var solidEnd = OuterRadius + 12;
        m.Box(At(a, (GiveWayDistance + solidEnd) / 2) + Up * PaintY, new Vector3(0.16f, PaintH, solidEnd - GiveWayDistance), CentrePaint, rot);
        for (var d = solidEnd + 2; d + 3 < end; d += 6)
        {
            m.Box(At(a, d + 1.5f) + Up * PaintY, new Vector3(0.16f, PaintH, 3), CentrePaint, rot);
        }
        // Edge lines of the approach.
        foreach (var side in new[] { -1f, 1f })
        {
            var from = OuterRadius + Flare + 1;
            m.Box(At(a, (from + end) / 2) + Across(a) * side * (ApproachWidth / 2 - 0.3f) + Up * PaintY,
                new Vector3(0.14f, PaintH, end - from), Paint, rot);
        }

        if (!giveWayMarks) return;
        // Give way: a broken line across the entry lane and a painted triangle pointing at the driver.
        var lane = ApproachWidth / 2;
        for (var k = 0; k < 4; k++)
        {
            var off = 0.1f + (k + 0.5f) * (lane - 0.2f) / 4;
            m.Box(At(a, GiveWayDistance) + Across(a) * off + Up * PaintY, new Vector3(0.6f, PaintH, 0.4f), Paint, rot);
        }
        var tri = At(a, GiveWayDistance + 4.5f) + Across(a) * ApproachLaneOffset + Up * PaintY;
        var outward = At(a, 1) - Centre;
        // Base towards the ring, apex towards the oncoming driver.
        m.Box(tri - outward * 0.9f, new Vector3(1.5f, PaintH, 0.22f), Paint, rot);
        foreach (var side in new[] { -1f, 1f })
        {
            var mid = tri + Across(a) * side * 0.38f + outward * 0.15f;
            m.Box(mid, new Vector3(0.22f, PaintH, 2.2f), Paint, new Vector3(0, a - side * 19.5f, 0));
        }
    }

    /// <summary>The raised central island: kerb, lawn and a bed of shrubs.</summary>
    public Model3D Island()
    {
        var m = new Model3D();
        // A disc's sides are flat between its corners; size it so the flats still reach the ring.
        var cover = 1f / MathF.Cos(MathF.PI / 24);
        var r = (IslandRadius + 0.1f) * cover;
        m.Add(new Part(PartKind.Disc, Centre + Up * 0.18f, new Vector3(2 * r, 0.36f, 2 * r), Kerb));
        var lawn = (IslandRadius - 0.4f) * cover;
        m.Add(new Part(PartKind.Disc, Centre + Up * 0.4f, new Vector3(2 * lawn, 0.08f, 2 * lawn), Lawn));
        for (var i = 0; i < 10; i++)
        {
            var a = i * 36f + 18;
            var size = 1.1f + (i % 3) * 0.25f;
            m.Add(new Part(PartKind.Sphere, At(a, IslandRadius - 2) + Up * 0.75f, new Vector3(size, size * 0.8f, size), Rgba.FromHex(i % 2 == 0 ? 0x3F7D3Au : 0x4E8F3Au)));
        }
        return m;
    }
}
