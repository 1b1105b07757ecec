using System.Globalization;
using System.Numerics;
using Licencia.Engine;
using Licencia.frame;

namespace Licencia.priority;

/// <summary>The four vehicles by their code (the number of their button).</summary>
public enum Vehicle { Green = 1, Grey = 2, Red = 3, Yellow = 4 }

/// <summary>
/// Where the puzzle's vehicles wait and how they cross. Each one waits on its own approach, in the
/// kerb lane: green comes from the south heading north, yellow from the east, red from the north,
/// grey from the west. So green has yellow on its right, yellow has red, red has grey and grey has
/// green: with one approach empty the rule of the right gives a strict order, and the signs and the
/// two turning cars (green towards red's side of the avenue, yellow towards grey's) change it.
/// A car that turns first changes into the lane next to the centre line and then turns left, across
/// the way of the car coming the other way; that is why it gives way to it.
/// </summary>
public static class PriorityLayout
{
    /// <summary>How far from the centre a vehicle waits, measured along its approach.</summary>
    public const float WaitDistance = 13f;

    /// <summary>How far a crossing vehicle drives on, well out of the camera's view.</summary>
    public const float Far = 80f;

    public const float StartSpeed = 3f;
    public const float CruiseSpeed = 7f;

    /// <summary>Time left between one vehicle leaving the crossing box and the next entering it.</summary>
    public const float Gap = 0.35f;

    /// <summary>The crossing box: where the two avenues overlap.</summary>
    public const float BoxHalf = Crossroads.Half;

    public static readonly Vector3 Camera = new(-5, 33, 33);
    public static readonly Vector3 Target = new(-8.5f, 0, -1.5f);
    public const float Fov = 46;

    /// <summary>Heading of each vehicle on its approach.</summary>
    public static float Heading(Vehicle v) => v switch
    {
        Vehicle.Green => 180,
        Vehicle.Yellow => 270,
        Vehicle.Red => 0,
        _ => 90,
    };

    /// <summary>Half the footprint (width, length) of each vehicle.</summary>
    public static Vector2 HalfSize(Vehicle v) => v == Vehicle.Grey ? new Vector2(1.0f, 2.4f) : new Vector2(1.0f, 2.15f);

    /// <summary>Where a vehicle waits: its kerb lane, before the stop line.</summary>
    public static Vector3 WaitingSpot(Vehicle v) => ToApproach(v, new Vector3(Crossroads.LaneOffset(2), Crossroads.RoadTop, WaitDistance));

    /// <summary>Where the post of the sign that rules a vehicle's approach stands: on the pavement at its right, by the stop line.</summary>
    public static Vector3 SignPost(Vehicle v) => ToApproach(v, new Vector3(Crossroads.Half + 1.2f, 0, Crossroads.StopLine + 0.9f));

    /// <summary>How far a sign may turn from square to its lane and still read as facing it.</summary>
    public const float SignTurn = 40f;

    /// <summary>
    /// The yaw of a sign's plate: facing its lane, turned within <see cref="SignTurn"/> so that one of
    /// its two faces stands as square to the camera as it can.
    /// </summary>
    public static float SignYaw(Vehicle v)
    {
        var post = SignPost(v);
        var toCamera = Vector2.Normalize(new Vector2(Camera.X - post.X, Camera.Z - post.Z));
        float best = Heading(v), square = -1;
        for (var turn = -SignTurn; turn <= SignTurn; turn += 1)
        {
            var yaw = Heading(v) + turn;
            var r = yaw * MathF.PI / 180f;
            // The plate's normal: the front looks back along the heading.
            var n = new Vector2(-MathF.Sin(r), -MathF.Cos(r));
            var d = MathF.Abs(Vector2.Dot(n, toCamera));
            if (d > square) (best, square) = (yaw, d);
        }
        return best;
    }

    /// <summary>Behind the camera, where a vehicle that takes no part in a scenario is parked.</summary>
    public static Vector3 OutOfPlay(Vehicle v) => new(v == Vehicle.Red ? -8 : 8, 0, 95);

    /// <summary>The vehicles that change lanes and turn in each scenario (the blinking ones).</summary>
    public static bool Turns(Vehicle v, int scenario) => (v, scenario) switch
    {
        (Vehicle.Green, 3 or 5) => true,
        (Vehicle.Yellow, 4 or 5) => true,
        _ => false,
    };

    /// <summary>The expected order of each scenario, as the puzzle's codes.</summary>
    public static string Order(int scenario) => scenario switch
    {
        1 => "412",
        2 => "241",
        3 => "312",
        4 => "124",
        _ => "2431",
    };

    public static Vehicle[] Sequence(int scenario) =>
        [.. Order(scenario).Select(c => (Vehicle)(c - '0'))];

    /// <summary>A point drawn for green's approach, turned to the approach of <paramref name="v"/>.</summary>
    public static Vector3 ToApproach(Vehicle v, Vector3 p) =>
        Vector3.Transform(p, Matrix4x4.CreateRotationY((Heading(v) - 180) * MathF.PI / 180f));

    /// <summary>
    /// The path of a vehicle crossing, drawn for green (heading -z from +z) and turned to its
    /// approach. <paramref name="wait"/> is how long it waits for the ones before it.
    /// </summary>
    public static AnimationClip Crossing(Vehicle v, bool turns, float wait, string name)
    {
        var o = Crossroads.LaneOffset(2);
        var i = Crossroads.LaneOffset(1);
        var p = new PathBuilder(WaitingSpot(v), Heading(v));
        if (wait > 0) p.Wait(wait);
        var y = Crossroads.RoadTop;
        var to = (float x, float z, float speed) => p.To(ToApproach(v, new Vector3(x, y, z)), speed);
        to(o, WaitDistance - 2, StartSpeed);
        if (turns)
        {
            // Into the lane by the centre line, then left across the avenue.
            p.Curve(ToApproach(v, new Vector3(o, y, WaitDistance - 3.6f)), ToApproach(v, new Vector3((o + i) / 2, y, WaitDistance - 4.4f)), CruiseSpeed * 0.6f, 8);
            p.Curve(ToApproach(v, new Vector3(i, y, WaitDistance - 5.2f)), ToApproach(v, new Vector3(i, y, WaitDistance - 6.8f)), CruiseSpeed * 0.6f, 8);
            p.Curve(ToApproach(v, new Vector3(i, y, -i)), ToApproach(v, new Vector3(-Crossroads.Half, y, -i)), CruiseSpeed * 0.7f, 16);
            to(-Far, -i, CruiseSpeed);
        }
        else
        {
            to(o, -Far, CruiseSpeed);
        }
        return p.Build(name);
    }

    /// <summary>A one-pose state: the vehicle standing still.</summary>
    public static AnimationClip Standing(string name, Vector3 at, float yaw) =>
        new(name,
            new Track("", TrackProperty.Position, [0f], [at]),
            new Track("", TrackProperty.Rotation, [0f], [new Vector3(0, yaw, 0)]));

    /// <summary>
    /// The solution clips of a scenario: each vehicle starts once the one before it has cleared the
    /// crossing box, so they cross one at a time, in the expected order.
    /// </summary>
    public static Dictionary<Vehicle, AnimationClip> Solution(int scenario)
    {
        var clips = new Dictionary<Vehicle, AnimationClip>();
        var n = scenario.ToString(CultureInfo.InvariantCulture);
        float clear = 0;
        foreach (var v in Sequence(scenario))
        {
            var turns = Turns(v, scenario);
            var probe = Crossing(v, turns, 0, "");
            var (enters, leaves) = InBox(probe, HalfSize(v));
            var wait = MathF.Max(0, clear + Gap - enters);
            clips[v] = Crossing(v, turns, wait, StateName(v, scenario));
            clear = wait + leaves;
        }
        return clips;
    }

    /// <summary>The state names: the prefix and the scenario number.</summary>
    public static string StateName(Vehicle v, int scenario) => Prefix(v) + scenario.ToString(CultureInfo.InvariantCulture);

    public static string Prefix(Vehicle v) => v switch
    {
        Vehicle.Green => "ver",
        Vehicle.Grey => "gri",
        Vehicle.Red => "roj",
        _ => "amarill",
    };

    /// <summary>When the vehicle's footprint first and last overlaps the crossing box along a clip.</summary>
    private static (float Enters, float Leaves) InBox(AnimationClip clip, Vector2 halfSize)
    {
        const float dt = 0.02f;
        float enters = -1, leaves = -1;
        for (var t = 0f; t <= clip.Duration; t += dt)
        {
            var pos = clip.Tracks[0].Sample(t);
            var yaw = clip.Tracks[1].Sample(t).Y;
            if (Footprint.Overlaps(pos, yaw, halfSize, Vector3.Zero, 0, new Vector2(BoxHalf, BoxHalf)))
            {
                if (enters < 0) enters = t;
                leaves = t;
            }
        }
        return (enters, leaves);
    }
}

/// <summary>Rectangles on the ground, turned by a heading: the footprints of vehicles and boxes.</summary>
public static class Footprint
{
    /// <summary>Whether two turned rectangles (centre, heading in degrees, half width and half length) overlap.</summary>
    public static bool Overlaps(Vector3 a, float yawA, Vector2 halfA, Vector3 b, float yawB, Vector2 halfB)
    {
        Span<Vector2> axes = stackalloc Vector2[4];
        var (fa, ra) = Axes(yawA);
        var (fb, rb) = Axes(yawB);
        axes[0] = fa; axes[1] = ra; axes[2] = fb; axes[3] = rb;
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        foreach (var axis in axes)
        {
            var ea = halfA.X * MathF.Abs(Vector2.Dot(ra, axis)) + halfA.Y * MathF.Abs(Vector2.Dot(fa, axis));
            var eb = halfB.X * MathF.Abs(Vector2.Dot(rb, axis)) + halfB.Y * MathF.Abs(Vector2.Dot(fb, axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) >= ea + eb) return false;
        }
        return true;
    }

    private static (Vector2 Forward, Vector2 Side) Axes(float yaw)
    {
        var r = yaw * MathF.PI / 180f;
        var f = new Vector2(MathF.Sin(r), MathF.Cos(r));
        return (f, new Vector2(-f.Y, f.X));
    }
}
