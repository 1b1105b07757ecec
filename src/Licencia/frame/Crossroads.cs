using System.Numerics;
using Licencia.Engine;

namespace Licencia.frame;

/// <summary>
/// A crossroads of two avenues with two lanes each way, centred on the origin: one avenue along z,
/// the other along x. Traffic keeps to the right, so on the avenue along z the cars heading -z use
/// the +x half, and on the avenue along x the cars heading +x use the +z half. Each approach ends
/// in a stop line a little before the crossing box.
/// </summary>
public static class Crossroads
{
    public const float Lane = 3.2f;

    /// <summary>Half the width of an avenue: two lanes.</summary>
    public const float Half = 2 * Lane;

    /// <summary>Distance from the centre to the stop line of each approach.</summary>
    public const float StopLine = Half + 0.7f;

    public const float Kerb = 3.6f;

    private static readonly Rgba Asphalt = Palette.Asphalt;
    private static readonly Rgba Paint = Palette.Paint;
    private static readonly Rgba CentreLine = Palette.PaintYellow;
    private static readonly Rgba Pavement = Palette.Pavement;

    /// <summary>The centre of a lane: 1 is the lane next to the centre line, 2 the kerb lane.</summary>
    public static float LaneOffset(int lane) => (lane - 0.5f) * Lane;

    /// <summary>
    /// Height of the road surface. Seen from high above, paint and asphalt close to the ground
    /// plane flicker against it, so the crossroads stands on its own raised slabs.
    /// </summary>
    public const float RoadTop = 0.16f;

    private const float PaintY = RoadTop + 0.012f;

    /// <summary>Both avenues out to <paramref name="reach"/>, with grass corners, pavements, lane lines and the four stop lines.</summary>
    public static Model3D Avenues(float reach, Rgba grass)
    {
        var m = new Model3D();
        m.Box(new Vector3(0, RoadTop / 2, 0), new Vector3(2 * Half, RoadTop, 2 * reach), Asphalt);
        m.Box(new Vector3(0, RoadTop / 2, 0), new Vector3(2 * reach, RoadTop, 2 * Half), Asphalt);
        var len = reach - Half;
        foreach (var sx in new[] { -1f, 1f })
        {
            foreach (var sz in new[] { -1f, 1f })
            {
                m.Box(new Vector3(sx * (Half + len / 2), RoadTop / 2 - 0.01f, sz * (Half + len / 2)), new Vector3(len, RoadTop - 0.02f, len), grass);
                var inner = Half + Kerb / 2;
                var top = RoadTop + 0.14f;
                m.Box(new Vector3(sx * inner, top / 2, sz * (Half + len / 2)), new Vector3(Kerb, top, len), Pavement);
                m.Box(new Vector3(sx * (Half + Kerb + (len - Kerb) / 2), top / 2, sz * inner), new Vector3(len - Kerb, top, Kerb), Pavement);
            }
        }
        foreach (var s in new[] { -1f, 1f })
        {
            // Double centre line and the dashed line between the two lanes of each way.
            m.Box(new Vector3(-0.12f, PaintY, s * (StopLine + reach) / 2), new Vector3(0.12f, 0.03f, reach - StopLine), CentreLine);
            m.Box(new Vector3(0.12f, PaintY, s * (StopLine + reach) / 2), new Vector3(0.12f, 0.03f, reach - StopLine), CentreLine);
            m.Box(new Vector3(s * (StopLine + reach) / 2, PaintY, -0.12f), new Vector3(reach - StopLine, 0.03f, 0.12f), CentreLine);
            m.Box(new Vector3(s * (StopLine + reach) / 2, PaintY, 0.12f), new Vector3(reach - StopLine, 0.03f, 0.12f), CentreLine);
            for (var d = StopLine + 1; d + 2.5f < reach; d += 6)
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    m.Box(new Vector3(side * Lane, PaintY, s * (d + 1.25f)), new Vector3(0.15f, 0.03f, 2.5f), Paint);
                    m.Box(new Vector3(s * (d + 1.25f), PaintY, side * Lane), new Vector3(2.5f, 0.03f, 0.15f), Paint);
                }
            }
        }
        // Stop lines across the two incoming lanes of each approach.
        m.Box(new Vector3(Half / 2, PaintY, StopLine), new Vector3(Half, 0.03f, 0.45f), Paint);
        m.Box(new Vector3(-Half / 2, PaintY, -StopLine), new Vector3(Half, 0.03f, 0.45f), Paint);
        m.Box(new Vector3(-StopLine, PaintY, Half / 2), new Vector3(0.45f, 0.03f, Half), Paint);
        m.Box(new Vector3(StopLine, PaintY, -Half / 2), new Vector3(0.45f, 0.03f, Half), Paint);
        return m;
    }

    /// <summary>
    /// A road sign standing on its post, its face turned to the cars that read it (heading
    /// <paramref name="yaw"/>). A camera high above the crossing sees some plates from behind, so the
    /// back carries the picture too, the right way round; the post beside its lane says which lane
    /// it rules.
    /// </summary>
    public static Model3D UprightSign(Vector3 post, float yaw, string asset, float size = 2.8f)
    {
        var r = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f);
        var centre = post + new Vector3(0, FaceHeight, 0);
        var top = FaceHeight + size / 2;
        var facing = Vector3.Transform(new Vector3(0, 0, -0.03f), r);
        return new Model3D()
            .Add(new Part(PartKind.Cylinder, post + new Vector3(0, top / 2, 0), new Vector3(0.14f, top, 0.14f), Palette.Post))
            .Add(new Part(PartKind.Quad, centre + facing, new Vector3(size, size, 1), Rgba.White) { Texture = asset, Rotation = new Vector3(0, yaw, 0), Emissive = true })
            .Add(new Part(PartKind.Box, centre, new Vector3(size * 0.82f, size * 0.82f, 0.03f), Rgba.FromHex(0xA7ADB4)) { Rotation = new Vector3(0, yaw, 0) })
            .Add(new Part(PartKind.Quad, centre - facing, new Vector3(size, size, 1), Rgba.White) { Texture = asset, Rotation = new Vector3(0, yaw + 180, 0), Emissive = true });
    }

    /// <summary>
    /// A road sign on a post with, on the lane it rules, its road marking in white paint: the word PARE
    /// (<paramref name="stop"/>) or the outline of the CEDA EL PASO triangle. From above a post sign shows
    /// only its edge or its back; the paint says what it rules, flat as any marking.
    /// <paramref name="yaw"/> is the heading of the cars that read it.
    /// </summary>
    /// <remarks>
    /// With <paramref name="plate"/> the plate stands at that yaw instead (turned towards a camera that
    /// sees the lane from above) and shows its picture on both faces, as the priority puzzle's signs do,
    /// so whichever face the camera meets reads.
    /// </remarks>
    public static Model3D SignWithMarking(Vector3 post, float yaw, Vector3 marking, string asset, bool stop, float size = 1.7f, float? plate = null, float face = 2.4f)
    {
        var py = plate ?? yaw;
        var r = Matrix4x4.CreateRotationY(py * MathF.PI / 180f);
        var top = face + size / 2;
        var facing = Vector3.Transform(new Vector3(0, 0, -0.02f), r);
        var m = new Model3D()
            .Add(new Part(PartKind.Cylinder, post + new Vector3(0, top / 2, 0), new Vector3(0.12f, top, 0.12f), Palette.Post))
            .Add(new Part(PartKind.Quad, post + new Vector3(0, face, 0) + facing, new Vector3(size, size, 1), Rgba.White) { Texture = asset, Rotation = new Vector3(0, py, 0) })
            // The back of the plate, so it reads as a sign from behind too.
            .Add(new Part(PartKind.Box, post + new Vector3(0, face, 0) - facing, new Vector3(size * 0.8f, size * 0.8f, 0.03f), Rgba.FromHex(0xA7ADB4)) { Rotation = new Vector3(0, py, 0) });
        LaneMarking(m, marking, yaw, stop);
        if (plate != null)
        {
            m.Add(new Part(PartKind.Quad, post + new Vector3(0, face, 0) - 2 * facing, new Vector3(size, size, 1), Rgba.White) { Texture = asset, Rotation = new Vector3(0, py + 180, 0) });
        }
        return m;
    }

    // PARE in blocky capitals, three cells across and five along each; row 0 is the end nearest the crossing.
    private static readonly string[][] Word =
    [
        ["###", "#.#", "###", "#..", "#.."],
        ["###", "#.#", "###", "#.#", "#.#"],
        ["###", "#.#", "##.", "#.#", "#.#"],
        ["###", "#..", "##.", "#..", "###"],
    ];

    /// <summary>
    /// The marking painted on a lane round <paramref name="at"/> for cars heading <paramref name="yaw"/>:
    /// stretched along the lane and the right way up for its driver, as markings are. Every stroke is a
    /// white box turned to the lane (a triangle's sides turned further), the first one square to it.
    /// </summary>
    public static void LaneMarking(Model3D m, Vector3 at, float yaw, bool stop)
    {
        ArgumentNullException.ThrowIfNull(m);
        var y = yaw * MathF.PI / 180f;
        var ahead = new Vector3(MathF.Sin(y), 0, MathF.Cos(y));
        var right = new Vector3(-MathF.Cos(y), 0, MathF.Sin(y));
        Vector3 On(float u, float v) => at + right * u + ahead * v + new Vector3(0, PaintY, 0);
        void Stroke(float u0, float v0, float u1, float v1, float width)
        {
            var (du, dv) = (u1 - u0, v1 - v0);
            // A stroke square across the lane stays square to it rather than turned a quarter.
            var across = dv == 0;
            var turn = across || du == 0 ? 0 : MathF.Atan2(-du, dv) * 180 / MathF.PI;
            var length = MathF.Sqrt(du * du + dv * dv);
            var size = across ? new Vector3(length, 0.03f, width) : new Vector3(width, 0.03f, length);
            m.Add(new Part(PartKind.Box, On((u0 + u1) / 2, (v0 + v1) / 2), size, Paint) { Rotation = new Vector3(0, yaw + turn, 0) });
        }
        if (!stop)
        {
            // Its base towards the crossing, its point towards the driver coming up to it.
            const float half = 1.15f, top = 1.4f, w = 0.22f;
            Stroke(-half - w / 2, top, half + w / 2, top, w);
            Stroke(-half, top, 0, -top, w);
            Stroke(half, top, 0, -top, w);
            return;
        }
        const float cw = 0.18f, ch = 0.52f, gap = 0.14f;
        var width = Word.Length * 3 * cw + (Word.Length - 1) * gap;
        for (var k = 0; k < Word.Length; k++)
        {
            for (var row = 0; row < 5; row++)
            {
                for (var col = 0; col < 3; col++)
                {
                    if (Word[k][row][col] != '#') continue;
                    var u = -width / 2 + k * (3 * cw + gap) + (col + 0.5f) * cw;
                    var v = (2 - row) * ch;
                    Stroke(u, v - ch / 2, u, v + ch / 2, cw);
                }
            }
        }
    }

    /// <summary>Height of the centre of a crossing sign's face above the pavement.</summary>
    public const float FaceHeight = 3.0f;
}

/// <summary>The pickup the puzzle calls "la camioneta blanca": a cab and an open bed, facing +z.</summary>
public static class Pickup
{
    public static Model3D Model(Rgba body)
    {
        var dark = Rgba.FromHex(0x2A2E33);
        var m = new Model3D()
            .Box(new Vector3(0, 0.42f, 0), new Vector3(2.0f, 0.26f, 4.8f), dark)
            .Box(new Vector3(0, 0.8f, 0), new Vector3(1.96f, 0.56f, 4.7f), body)
            .Box(new Vector3(0, 1.42f, 0.75f), new Vector3(1.8f, 0.7f, 1.7f), Palette.Glass)
            .Box(new Vector3(0, 1.82f, 0.7f), new Vector3(1.84f, 0.12f, 1.5f), body)
            // The bed: a dark floor inside low walls.
            .Box(new Vector3(0, 1.1f, -1.3f), new Vector3(1.6f, 0.04f, 2.0f), Rgba.FromHex(0x3A3F45))
            .Box(new Vector3(0.9f, 1.2f, -1.3f), new Vector3(0.16f, 0.25f, 2.1f), body)
            .Box(new Vector3(-0.9f, 1.2f, -1.3f), new Vector3(0.16f, 0.25f, 2.1f), body)
            .Box(new Vector3(0, 1.2f, -2.3f), new Vector3(1.96f, 0.25f, 0.12f), body)
            .Box(new Vector3(0.62f, 0.86f, 2.36f), new Vector3(0.42f, 0.16f, 0.04f), Rgba.FromHex(0xFFF4CC))
            .Box(new Vector3(-0.62f, 0.86f, 2.36f), new Vector3(0.42f, 0.16f, 0.04f), Rgba.FromHex(0xFFF4CC))
            .Box(new Vector3(0.7f, 0.86f, -2.36f), new Vector3(0.36f, 0.16f, 0.04f), Rgba.FromHex(0xC0392B))
            .Box(new Vector3(-0.7f, 0.86f, -2.36f), new Vector3(0.36f, 0.16f, 0.04f), Rgba.FromHex(0xC0392B));
        foreach (var x in new[] { -0.95f, 0.95f })
        {
            foreach (var z in new[] { -1.55f, 1.5f })
            {
                m.Add(new Part(PartKind.Cylinder, new Vector3(x, 0.4f, z), new Vector3(0.8f, 0.32f, 0.8f), Rgba.FromHex(0x17191C)) { Rotation = new Vector3(0, 0, 90) });
                m.Add(new Part(PartKind.Cylinder, new Vector3(x, 0.4f, z), new Vector3(0.4f, 0.34f, 0.4f), Rgba.FromHex(0xAEB4BA)) { Rotation = new Vector3(0, 0, 90) });
            }
        }
        return m;
    }
}
