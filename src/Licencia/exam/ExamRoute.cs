using System.Globalization;
using System.Numerics;
using Licencia.Engine;

namespace Licencia.exam;

/// <summary>
/// The exam car's route through the town: where it starts, where it stops (one stop inside each
/// zone) and the drive states between the stops. The route never crosses itself, so every zone is
/// touched only by the stretch that ends in it.
/// </summary>
/// <remarks>
/// Streets (centre lines; roads are 8 wide, the car keeps to the right lane, 2 off the centre):
/// S1 x = 0 driven towards -z (zones 1 to 3), S2 z = -130 towards -x (zones 4, 5),
/// S3 x = -120 towards +z (zones 6 to 9, the cross street of zone 7 at z = -40),
/// S4 z = 60 towards +x (zones 10 to 14, the railway at x = 10), then a bend to the right into
/// S5 x = 130 towards +z (zone 15). The three left turns are the stretches with the indicator on.
/// </remarks>
public static class ExamRoute
{
    public const float Cruise = 9f;
    public const float TurnSpeed = 5f;
    public const float Launch = 4f;

    /// <summary>The state the scene opens with, from the start into "trigger1".</summary>
    public const string DefaultState = "inicio";

    public static readonly Vector3 Start = new(2, 0, 24);
    public const float StartYaw = 180;

    /// <summary>Stop points, index 1 to 15 (index 0 unused): the centre of zone N.</summary>
    public static readonly Vector3[] Stops =
    [
        Vector3.Zero,
        new(2, 0, -16),
        new(2, 0, -56),
        new(2, 0, -96),
        new(-48, 0, -132),
        new(-86, 0, -132),
        new(-122, 0, -92),
        new(-122, 0, -51),
        new(-122, 0, -10),
        new(-122, 0, 28),
        new(-80, 0, 62),
        new(-40, 0, 62),
        new(0, 0, 62),
        new(40, 0, 62),
        new(80, 0, 62),
        new(128, 0, 116),
    ];

    /// <summary>Heading (yaw) of the car standing in zone N.</summary>
    public static float YawAt(int zone) => zone switch
    {
        <= 3 => 180,
        <= 5 => -90,
        <= 9 => 0,
        <= 14 => 90,
        _ => 0,
    };

    /// <summary>The seventh stretch waits this long so the car from the right crosses first.</summary>
    public const float GiveWay = 2.5f;

    /// <summary>Where the car on the right waits at the crossing of zone 7.</summary>
    public static readonly Vector3 RightCarStart = new(-132, 0, -38);

    public static readonly Vector3 BendCentre = new(100, 0, 90);
    public const float BendLaneRadius = 28;

    public static IEnumerable<AnimationClip> Clips()
    {
        yield return Opening();
        for (var n = 1; n <= 14; n++) yield return Stretch(n);
    }

    private static AnimationClip Opening()
    {
        var p = new PathBuilder(Start, StartYaw).Wait(1.2f);
        Away(p, Stops[1], 3);
        p.To(Stops[1] + new Vector3(0, 0, 12), Cruise).StopAt(Stops[1], Cruise);
        return p.Build(DefaultState);
    }

    /// <summary>Drive state N: from zone N into zone N + 1.</summary>
    public static AnimationClip Stretch(int n)
    {
        var from = Stops[n];
        var to = Stops[n + 1];
        var p = new PathBuilder(from, YawAt(n));
        if (n == 7) p.Wait(GiveWay);
        switch (n)
        {
            case 3:
                // Left at the crossroads of S1 and S2.
                Away(p, new Vector3(2, 0, -124), 3);
                p.To(new Vector3(2, 0, -118), Cruise).To(new Vector3(2, 0, -124), TurnSpeed);
                p.Curve(new Vector3(2, 0, -132), new Vector3(-6, 0, -132), TurnSpeed);
                p.To(new Vector3(-12, 0, -132), TurnSpeed);
                break;
            case 5:
                // Left from S2 into S3.
                Away(p, new Vector3(-112, 0, -132), 3);
                p.To(new Vector3(-106, 0, -132), Cruise).To(new Vector3(-112, 0, -132), TurnSpeed);
                p.Curve(new Vector3(-122, 0, -132), new Vector3(-122, 0, -122), TurnSpeed);
                p.To(new Vector3(-122, 0, -116), TurnSpeed);
                break;
            case 9:
                // Left from S3 into S4.
                Away(p, new Vector3(-122, 0, 52), 3);
                p.To(new Vector3(-122, 0, 46), Cruise).To(new Vector3(-122, 0, 52), TurnSpeed);
                p.Curve(new Vector3(-122, 0, 62), new Vector3(-112, 0, 62), TurnSpeed);
                p.To(new Vector3(-106, 0, 62), TurnSpeed);
                break;
            case 14:
                // The bend of the curve sign, to the right into S5.
                Away(p, new Vector3(100, 0, 62), 3);
                p.To(new Vector3(100, 0, 62), Cruise);
                Arc(p, BendCentre, BendLaneRadius, 180, 90, 7f);
                break;
            default:
                Away(p, to, 3);
                break;
        }
        p.To(Approach(p.End, to), Cruise).StopAt(to, Cruise);
        return p.Build(n.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A gentle start: the first metres at walking pace.</summary>
    private static void Away(PathBuilder p, Vector3 towards, float metres)
    {
        var d = towards - p.End;
        var len = d.Length();
        if (len < metres * 2) return;
        p.To(p.End + d / len * metres, Launch);
    }

    /// <summary>The point 12 units before a stop on the way from <paramref name="from"/>.</summary>
    private static Vector3 Approach(Vector3 from, Vector3 stop)
    {
        var d = stop - from;
        var len = d.Length();
        return len <= 12 ? from : stop - d / len * 12;
    }

    /// <summary>An arc around a centre, angles in degrees measured as headings (0 = +z, 90 = +x).</summary>
    private static void Arc(PathBuilder p, Vector3 centre, float radius, float fromDeg, float toDeg, float speed)
    {
        const int samples = 16;
        for (var i = 1; i <= samples; i++)
        {
            var a = (fromDeg + (toDeg - fromDeg) * i / samples) * MathF.PI / 180f;
            p.To(centre + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius, speed);
        }
    }
}
