using System.Numerics;
using Licencia.Engine;
using Licencia.frame;
using static Licencia.roundabout.RoundaboutLayout;

namespace Licencia.roundabout;

/// <summary>
/// The cars' and the camera's states. Every drive keeps to the rules of the fact sheet except
/// where its lesson shows the mistake: round anticlockwise without stopping, the ring's traffic
/// before the one entering, out from the outer lane, the right indicator on from well before the
/// exit until the car has left the ring.
/// </summary>
internal static class RoundaboutClips
{
    public const float Road = 8f;
    public const float Round = 5.5f;
    public const float Slow = 3.5f;

    /// <summary>Where a drive starts and ends on its approach: beyond the lesson view.</summary>
    public const float Far = 48f;

    /// <summary>The indicator child of each car, blinking by its scale.</summary>
    public const string Indicator = "carroceria/intermitente";

    /// <summary>A drive that has reached its end holds there this long before it starts again.</summary>
    public const float Rest = 1.5f;

    /// <summary>Seconds between an indicator switching on and off.</summary>
    public const float Blink = 0.4f;

    public static IEnumerable<AnimationClip> WhiteCar()
    {
        yield return Parked("blancofuera", WhiteParked, WhiteParkedYaw);
        yield return Correct1().Build("maniobracorrecta1");
        yield return Correct2().Build("maniobracorrecta2");
        yield return Correct3().Build("maniobracorrecta3");
        var (white, _) = PriorityInside();
        yield return white;
        var (white2, _) = PriorityEntering();
        yield return white2;
    }

    public static IEnumerable<AnimationClip> RedCar()
    {
        yield return Parked("rojofuera", RedParked, RedParkedYaw);
        yield return Incorrect1().Build("maniobraincorrecta1");
        yield return Incorrect2().Build("maniobraincorrecta2");
        var (_, red) = PriorityInside();
        yield return red;
        var (_, red2) = PriorityEntering();
        yield return red2;
    }

    public static IEnumerable<AnimationClip> CameraMoves()
    {
        yield return CameraMove("camararotonda1", LessonView, ListView).AsDecorative();
        yield return CameraMove("camararotonda2", ListView, LessonView).AsDecorative();
    }

    /// <summary>Half way round on the outer lane, out to the north.</summary>
    private static Drive Correct1()
    {
        var d = Drive.From(South);
        d.Enter(Outer, Road);
        d.RoundTo(North - 60, Outer);
        d.SignalOn();
        d.Leave(North);
        return d;
    }

    /// <summary>Three quarters round on the outer lane, from the east out to the south.</summary>
    private static Drive Correct2()
    {
        var d = Drive.From(East);
        d.Enter(Outer, Road);
        d.RoundTo(East + 270 - 60, Outer);
        d.SignalOn();
        d.Leave(East + 270);
        return d;
    }

    /// <summary>In on the inner lane, then out to the outer lane bit by bit, with the indicator, before leaving west.</summary>
    private static Drive Correct3()
    {
        var d = Drive.From(South);
        d.Enter(Inner, Road);
        d.RoundTo(130, Inner);
        d.SignalOn();
        d.RoundTo(225, Outer);
        d.RoundTo(West - 34, Outer);
        d.Leave(West);
        return d;
    }

    /// <summary>Stays on the inner lane up to the exit and cuts across the outer lane to it.</summary>
    private static Drive Incorrect1()
    {
        var d = Drive.From(South);
        d.Enter(Inner, Road);
        d.RoundTo(North - 22, Inner);
        d.SignalOn();
        d.Leave(North, cut: true);
        return d;
    }

    /// <summary>Straight in, across both lanes past the island, and straight out the far side.</summary>
    private static Drive Incorrect2()
    {
        var d = Drive.From(South);
        var ring = RoundaboutLayout.Ring;
        var mid = ring.At(East, ring.IslandRadius + 3.4f);
        d.Straight(ring.Entry(South, ring.OuterRadius - 0.5f), Road);
        d.Corner(mid, ring.Exit(North, ring.OuterRadius - 0.5f), Road);
        d.Straight(ring.Exit(North, Far), Road);
        return d;
    }

    /// <summary>
    /// The white car comes round on the outer lane from the west; the red one, arriving from the
    /// south, slows and waits at the give-way line until the white car has gone by, then follows it.
    /// </summary>
    private static (AnimationClip White, AnimationClip Red) PriorityInside()
    {
        var white = Drive.From(West, 40);
        white.Enter(Outer, Road);
        white.RoundTo(West + 90 + 60, Outer);
        white.SignalOn();
        white.Leave(East + 360);

        var red = Drive.From(South, 34);
        red.Straight(red.Ring.Entry(South, red.Ring.GiveWayDistance + 9), Road);
        red.WaitAtGiveWay(Slow);
        // Off once the white car is a good stretch past the entry.
        red.WaitUntil(white.TimeAt(South + 360 + 52));
        red.Enter(Outer, Road, fromStop: true);
        red.RoundTo(North - 60, Outer);
        red.SignalOn();
        red.Leave(North);
        return Drive.Pair(white, "prioridadenrotondablanco", red, "prioridadenrotonda");
    }

    /// <summary>
    /// The red car goes round from the south past the east entry; the white car, wanting to come in
    /// from the east, stops at the give-way line, lets it pass and only then enters.
    /// </summary>
    private static (AnimationClip White, AnimationClip Red) PriorityEntering()
    {
        var red = Drive.From(South, 40);
        red.Enter(Outer, Road);
        red.RoundTo(West - 60, Outer);
        red.SignalOn();
        red.Leave(West);

        var white = Drive.From(East, 36);
        white.Straight(white.Ring.Entry(East, white.Ring.GiveWayDistance + 9), Road);
        white.WaitAtGiveWay(Slow);
        white.WaitUntil(red.TimeAt(East + 55));
        white.Enter(Outer, Road, fromStop: true);
        white.RoundTo(East + 270 - 60, Outer);
        white.SignalOn();
        white.Leave(East + 270);
        return Drive.Pair(white, "prioridadingresoblanco", red, "prioridadingresorojo");
    }

    private static AnimationClip Parked(string name, Vector3 at, float yaw) =>
        new(name,
            new Track("", TrackProperty.Position, [0], [at]),
            new Track("", TrackProperty.Rotation, [0], [new Vector3(0, yaw, 0)]),
            new Track(Indicator, TrackProperty.Scale, [0], [Vector3.Zero]));

    private static AnimationClip CameraMove(string name, Pose from, Pose to)
    {
        const int keys = 12;
        var times = new float[keys + 1];
        var pos = new Vector3[keys + 1];
        var rot = new Vector3[keys + 1];
        var a0 = from.Angles;
        var a1 = to.Angles;
        for (var i = 0; i <= keys; i++)
        {
            var s = i / (float)keys;
            var e = s * s * (3 - 2 * s);
            times[i] = s * RoundaboutLayout.CameraMove;
            pos[i] = Vector3.Lerp(from.Eye, to.Eye, e);
            rot[i] = Vector3.Lerp(a0, a1, e);
        }
        return new AnimationClip(name,
            new Track("", TrackProperty.Position, times, pos),
            new Track("", TrackProperty.Rotation, times, rot));
    }
}

/// <summary>One car's drive round the ring, built from waypoints, with the times its indicator is on.</summary>
internal sealed class Drive
{
    private readonly PathBuilder path;
    private readonly List<(float Time, float Angle)> angles = [];
    private readonly List<(float On, float Off)> signals = [];
    private float signalOn = -1;
    private float angle;
    private float approach;

    private Drive(float approach, float distance)
    {
        this.approach = approach;
        path = new PathBuilder(Ring.Entry(approach, distance), approach + 180);
    }

    public RingRoad Ring => RoundaboutLayout.Ring;

    public float Duration => path.Duration;

    /// <summary>A car on the entry lane of an approach, that far from the centre, facing the ring.</summary>
    public static Drive From(float approach, float distance = RoundaboutClips.Far) => new(approach, distance);

    /// <summary>
    /// A straight stretch. A key's heading is reached at the key, so a long first piece would turn
    /// the car all along it: the turn happens over its first metre instead.
    /// </summary>
    public void Straight(Vector3 to, float speed)
    {
        var d = to - path.End;
        var len = d.Length();
        if (len > 3) path.To(path.End + d / len, speed);
        path.To(to, speed);
    }

    /// <summary>A sharp bend through a corner point, rounded off over a couple of metres.</summary>
    public void Corner(Vector3 corner, Vector3 next, float speed)
    {
        var inDir = Vector3.Normalize(corner - path.End);
        var outDir = Vector3.Normalize(next - corner);
        Straight(corner - inDir * 2, speed);
        path.Curve(corner, corner + outDir * 2, speed, 6);
        Straight(next, speed);
    }

    /// <summary>Slows into the give-way line of the approach it is on and stands there.</summary>
    public void WaitAtGiveWay(float speed)
    {
        var stop = Ring.Entry(approach, Ring.GiveWayDistance + 2.6f);
        path.StopAt(stop, speed);
    }

    /// <summary>Stands until the given time of the lesson (at least a short look round).</summary>
    public void WaitUntil(float time) => path.Wait(MathF.Max(0.8f, time - path.Duration));

    /// <summary>From the entry lane into a ring lane, joining it along a smooth bend.</summary>
    public void Enter(int lane, float speed, bool fromStop = false)
    {
        var radius = Ring.LaneRadius(lane);
        var inward = -(Ring.At(approach, 1) - Ring.Centre);
        // A car standing at the give-way line sets off from there.
        var start = fromStop ? path.End : Ring.Entry(approach, Ring.OuterRadius + 4);
        path.To(start, speed);
        var crossing = RingRoad.CrossingAngle(approach, Ring.ApproachLaneOffset, radius);
        angle = crossing + (lane == Ring.OuterLane ? 22 : 34);
        var join = Ring.At(angle, radius);
        var control = Meet(start, inward, join, -RingRoad.RoundDirection(angle));
        path.Curve(control, join, fromStop ? RoundaboutClips.Slow + 1 : RoundaboutClips.Round + 1, 12);
        angles.Add((path.Duration, angle));
    }

    /// <summary>Round the ring to a heading, moving steadily from the current lane to the given one.</summary>
    public void RoundTo(float to, int lane) => RoundTo(to, Ring.LaneRadius(lane));

    private void RoundTo(float to, float r1)
    {
        var r0 = Vector3.Distance(path.End, Ring.Centre);
        var from = angle;
        var steps = Math.Max(2, (int)MathF.Ceiling((to - from) / 4f));
        for (var i = 1; i <= steps; i++)
        {
            var s = i / (float)steps;
            var a = from + (to - from) * s;
            var ease = s * s * (3 - 2 * s);
            path.To(Ring.At(a, r0 + (r1 - r0) * ease), RoundaboutClips.Round);
            angles.Add((path.Duration, a));
        }
        angle = to;
    }

    /// <summary>Off the ring into an exit lane and away; a cut leaves from the inner lane straight across the outer one.</summary>
    public void Leave(float exit, bool cut = false)
    {
        var outward = Ring.At(exit, 1) - Ring.Centre;
        var end = Ring.Exit(exit, Ring.OuterRadius + 4);
        if (cut)
        {
            path.To(Ring.Exit(exit, Ring.OuterRadius - 0.5f), RoundaboutClips.Round);
        }
        else
        {
            // Keep to the ring until close to the exit, so the bend out stays inside the outer edge.
            var from = exit - 30;
            if (angle < from) RoundTo(from, Vector3.Distance(path.End, Ring.Centre));
            var control = Meet(path.End, RingRoad.RoundDirection(angle), end, -outward);
            path.Curve(control, end, RoundaboutClips.Round, 12);
        }
        path.To(Ring.Exit(exit, Ring.OuterRadius + 10), RoundaboutClips.Road * 0.75f);
        SignalOff();
        path.To(Ring.Exit(exit, RoundaboutClips.Far), RoundaboutClips.Road);
        approach = exit;
    }

    public void SignalOn() => signalOn = path.Duration;

    private void SignalOff()
    {
        if (signalOn < 0) return;
        signals.Add((signalOn, path.Duration));
        signalOn = -1;
    }

    /// <summary>When the car first reaches a heading on the ring.</summary>
    public float TimeAt(float heading)
    {
        foreach (var (t, a) in angles)
        {
            if (a >= heading) return t;
        }
        throw new InvalidOperationException($"the drive never reaches {heading} degrees");
    }

    public AnimationClip Build(string name) => Build(name, path.Duration + RoundaboutClips.Rest);

    private AnimationClip Build(string name, float length)
    {
        if (length > path.Duration) path.Wait(length - path.Duration);
        var drive = path.Build(name);
        return new AnimationClip(name, drive.Tracks[0], drive.Tracks[1], IndicatorTrack()) { Loop = true };
    }

    /// <summary>Both cars of a priority lesson loop together, so both clips last as long as the longer drive.</summary>
    public static (AnimationClip White, AnimationClip Red) Pair(Drive white, string whiteName, Drive red, string redName)
    {
        var length = MathF.Max(white.Duration, red.Duration) + RoundaboutClips.Rest;
        return (white.Build(whiteName, length), red.Build(redName, length));
    }

    private Track IndicatorTrack()
    {
        var times = new List<float> { 0 };
        var values = new List<Vector3> { Vector3.Zero };
        foreach (var (on, off) in signals)
        {
            var lit = true;
            for (var t = on; t < off; t += RoundaboutClips.Blink)
            {
                var v = lit ? Vector3.One : Vector3.Zero;
                times.Add(t);
                values.Add(values[^1]);
                times.Add(t);
                values.Add(v);
                lit = !lit;
            }
            times.Add(off);
            values.Add(values[^1]);
            times.Add(off);
            values.Add(Vector3.Zero);
        }
        return new Track(RoundaboutClips.Indicator, TrackProperty.Scale, [.. times], [.. values]);
    }

    /// <summary>Where the line from a along da meets the line through b along db (on the ground).</summary>
    private static Vector3 Meet(Vector3 a, Vector3 da, Vector3 b, Vector3 db)
    {
        var cross = da.X * db.Z - da.Z * db.X;
        if (MathF.Abs(cross) < 1e-4f) return (a + b) / 2;
        var w = b - a;
        var t = (w.X * db.Z - w.Z * db.X) / cross;
        return a + da * t;
    }
}
