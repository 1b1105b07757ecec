using System.Numerics;
using Licencia.Engine;
using Licencia.frame;

namespace Licencia.roundabout;

/// <summary>Where everything of the roundabout scene stands: the ring, the parked cars and the camera poses.</summary>
internal static class RoundaboutLayout
{
    /// <summary>Headings of the four approaches from the centre.</summary>
    public const float South = 0;
    public const float East = 90;
    public const float North = 180;
    public const float West = 270;

    public static readonly RingRoad Ring = new(
        Centre: Vector3.Zero,
        IslandRadius: 9f,
        LaneWidth: 3.6f,
        Lanes: 2,
        ApproachWidth: 8f,
        ApproachLength: 110f,
        Approaches: [South, East, North, West]);

    /// <summary>Inner and outer lane of the ring.</summary>
    public const int Inner = 0;
    public const int Outer = 1;

    /// <summary>The "fuera" states park both cars far down the south road, behind either camera.</summary>
    public static readonly Vector3 WhiteParked = Ring.Exit(South, 96);
    public const float WhiteParkedYaw = 0;
    public static readonly Vector3 RedParked = Ring.Entry(South, 104);
    public const float RedParkedYaw = 180;

    /// <summary>The four corners between the approaches, as signs of x and z.</summary>
    public static readonly (int X, int Z)[] Corners = [(1, 1), (1, -1), (-1, -1), (-1, 1)];

    /// <summary>Pavement along each side of each approach: from the road's edge this wide.</summary>
    public const float PavementWidth = 3f;

    /// <summary>Pavements start where the mouth's rounded corner ends.</summary>
    public static float PavementFrom => Ring.FlareCentre + RingRoad.Flare;

    public static float RoadEnd => Ring.OuterRadius + Ring.ApproachLength;

    /// <summary>Rows of blocks beside the approaches, in distances along and off the road axis.</summary>
    public static readonly (float From, float To, float Near, float Far, float MinH, float MaxH)[] Rows =
    [
        (34, 60, 9, 19, 6, 10),
        (60, 100, 9, 21, 8, 16),
    ];

    /// <summary>Trees on the lawns of the corners, as distance from the centre and offset from the diagonal in degrees.</summary>
    public static readonly (float Radius, float Offset, float Scale)[] CornerTrees =
    [
        (23, 0, 1.2f), (27, -14, 1f), (27, 14, 1f), (31, -4, 1.1f), (20, -22, 0.85f), (20, 22, 0.85f),
    ];

    /// <summary>Trees along the pavements, every so many metres between these distances.</summary>
    public const float StreetTreesFrom = 36;
    public const float StreetTreesStep = 12;

    /// <summary>The roundabout-ahead sign stands this far from the centre on each approach.</summary>
    public const float AheadSign = 46;

    /// <summary>Camera pose: where it stands and the point it looks at.</summary>
    public readonly record struct Pose(Vector3 Eye, Vector3 Target)
    {
        public Vector3 Angles => CameraRig.LookAngles(Eye, Target);
    }

    /// <summary>The list view: the roundabout to the right of the lesson panel, seen from the south-east.</summary>
    public static readonly Pose ListView = new(new Vector3(-2, 30, 44), new Vector3(-13, 0, -2));

    /// <summary>
    /// The lesson view: steeply above the south road, the ring filling the height under the caption,
    /// which lies over the north road (no lesson enters from there), and a car waiting at the south
    /// give-way line still whole at the bottom.
    /// </summary>
    public static readonly Pose LessonView = new(new Vector3(0, 44, 24), new Vector3(0, 0, 2));

    public const float CameraMove = 1.6f;
}
