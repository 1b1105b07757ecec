using System.Numerics;
using Licencia.Engine;
using Licencia.frame;

namespace Licencia.mainmenu;

/// <summary>
/// The small town behind the menu, and the camera with its four views. The learning sections spawn
/// their content at the origin, so the town keeps the origin clear: a bare stretch of road there,
/// with nothing standing within a few units of it.
/// </summary>
public static class MenuWorld
{
    /// <summary>Where the home view stands and what it looks at.</summary>
    public static readonly Vector3 HomeEye = new(2.5f, 4.2f, -16f);
    public static readonly Vector3 HomeTarget = new(-3f, 3.2f, 16f);

    /// <summary>In front of the spot where a vertical sign (about 2.5 units high) stands at the origin.</summary>
    public static readonly Vector3 SignEye = new(0f, 1.9f, -5.2f);
    public static readonly Vector3 SignTarget = new(0f, 1.55f, 0f);

    /// <summary>
    /// Above the patch of road at the origin where the road markings appear, aimed short of it so the
    /// whole marking shows above the title panel and the banner.
    /// </summary>
    public static readonly Vector3 MarkingsEye = new(0f, 12.4f, -8.6f);
    public static readonly Vector3 MarkingsTarget = new(0f, 0f, -2.3f);

    /// <summary>The parking street: free space between two parked cars at the kerb.</summary>
    public static readonly Vector3 ParkingSpot = new(30f, 0f, -19.3f);

    /// <summary>How far the two parked cars stand from the middle of the free space: room for a car and a half.</summary>
    public const float ParkedOffset = 5.2f;
    public static readonly Vector3 ParkingEye = new(30f, 7.5f, -31f);
    public static readonly Vector3 ParkingTarget = new(30f, 0f, -19.8f);

    public static SceneObject Build(SceneBuilder b)
    {
        ArgumentNullException.ThrowIfNull(b);
        b.Scene.SkyTop = Rgba.FromHex(0x4F8FD3);
        b.Scene.SkyHorizon = Rgba.FromHex(0xD8ECFA);
        b.Scene.Ground = Rgba.FromHex(0x7DB35A);
        if (Palette.IsNight(b.Theme)) Town.Dusk(b.Scene);

        var town = b.Root("ciudad");
        Roads(town);
        Buildings(town);
        Plaza(town);
        Trees(town);
        Cars(town);
        return Camera(b);
    }

    // The north-south avenue through the origin, the east-west street at z = 18, the parking street at z = -22.
    private static readonly (float X0, float X1, float Z0, float Z1)[] RoadAreas =
        [(-3.5f, 3.5f, -45, 45), (-45, 55, 14.5f, 21.5f), (-30, 50, -26, -18)];

    // Pavements along the avenue (open at the crossings), then along both streets either side of it.
    private static readonly (float X0, float X1, float Z0, float Z1)[] PavementAreas =
    [
        (-6.5f, -3.5f, -42, -26), (-6.5f, -3.5f, -18, 14), (-6.5f, -3.5f, 21.5f, 42.5f),
        (3.5f, 6.5f, -42, -26), (3.5f, 6.5f, -18, 14), (3.5f, 6.5f, 21.5f, 42.5f),
        (-41, -7, 11.5f, 14.5f), (6, 52, 11.5f, 14.5f), (-41, -7, 21.5f, 24.5f), (6, 52, 21.5f, 24.5f),
        (-41, -7, -18, -15), (6, 52, -18, -15), (-41, -7, -29, -26), (6, 52, -29, -26),
    ];

    // Centre lines of the avenue, kept away from the origin where the road markings appear.
    private static readonly (float From, float To)[] AvenueDashes = [(-45, -29), (-17, -10), (24.5f, 45)];

    private static void Roads(SceneObject town)
    {
        var m = Town.Piece(town, "calles");
        foreach (var r in RoadAreas) Town.Road(m, r.X0, r.X1, r.Z0, r.Z1);
        foreach (var p in PavementAreas) Town.Pavement(m, p.X0, p.X1, p.Z0, p.Z1);
        foreach (var (from, to) in AvenueDashes) Town.DashesZ(m, 0, from, to, Palette.PaintYellow);
        Town.DashesX(m, 18, -45, -4, Palette.PaintYellow);
        Town.DashesX(m, 18, 4, 55, Palette.PaintYellow);
        // Zebra crossing on the avenue just south of the crossing.
        Town.ZebraZ(m, 0, 12.1f, 14.3f, 2.75f);
        // Parking bays along the north kerb of the parking street, and its lane line.
        Town.Stripe(m, 15, 45, -20.36f, -20.24f);
        Town.Stripe(m, 14.94f, 15.06f, -20.3f, -18);
        Town.Stripe(m, 44.94f, 45.06f, -20.3f, -18);
        Town.DashesX(m, -23.2f, 6, 50);
    }

    // Name, foot centre, size, wall colour and the heading the front looks along.
    private static readonly (string Name, Vector3 At, Vector3 Size, uint Wall, float Facing)[] BuildingSpots =
    [
        // Behind the east-west street, facing south towards the home view.
        ("edificio1", new(-16, 0, 29), new(9, 7, 8), 0xE8B27A, 180),
        ("edificio2", new(-6.5f, 0, 28), new(7, 10, 7), 0xF2E2C4, 180),
        ("edificio3", new(9, 0, 29), new(8, 12, 8), 0x9CC3E6, 180),
        ("edificio4", new(19, 0, 28.5f), new(9, 6, 7), 0xE98F7A, 180),
        ("edificio5", new(30, 0, 29), new(10, 9, 8), 0xF3D36B, 180),
        // Along the avenue, north of the origin, facing the avenue.
        ("edificio6", new(11.5f, 0, 6.5f), new(9, 5, 9), 0xF6F0E6, -90),
        ("edificio7", new(-12, 0, -10), new(9, 6, 8), 0xB9D98A, 90),
        // Behind the parking street.
        ("edificio8", new(22, 0, -11), new(10, 6, 7), 0xF0C6A0, 180),
        ("edificio9", new(33, 0, -11.5f), new(10, 8, 8), 0xA8C8E8, 180),
        ("edificio10", new(44, 0, -11), new(9, 5, 7), 0xE7A7B0, 180),
    ];

    private static void Buildings(SceneObject town)
    {
        var g = town.Child("edificios");
        foreach (var s in BuildingSpots)
        {
            var o = g.Child(s.Name);
            o.Position = s.At;
            o.Rotation = new Vector3(0, s.Facing, 0);
            o.Model = Town.Shopfront(s.Size, Rgba.FromHex(s.Wall));
        }
    }

    private static void Plaza(SceneObject town)
    {
        var p = town.Child("plaza");
        p.Position = new Vector3(-17, 0, 3);
        var m = new Model3D();
        m.Box(new Vector3(0, 0.05f, 0), new Vector3(16, 0.1f, 14), Palette.Grass);
        m.Box(new Vector3(0, 0.11f, 0), new Vector3(16, 0.02f, 1.6f), Palette.Path);
        m.Box(new Vector3(0, 0.11f, 0), new Vector3(1.6f, 0.02f, 14), Palette.Path);
        // A fountain in the middle.
        m.Add(new Part(PartKind.Cylinder, new Vector3(0, 0.35f, 0), new Vector3(4, 0.5f, 4), Palette.Pavement));
        m.Add(new Part(PartKind.Cylinder, new Vector3(0, 0.55f, 0), new Vector3(3.3f, 0.1f, 3.3f), Rgba.FromHex(0x6FB7E6)));
        m.Add(new Part(PartKind.Cylinder, new Vector3(0, 1.2f, 0), new Vector3(0.5f, 1.6f, 0.5f), Palette.Pavement));
        m.Add(new Part(PartKind.Sphere, new Vector3(0, 2.1f, 0), new Vector3(0.8f, 0.5f, 0.8f), Rgba.FromHex(0x9ED3F2)));
        // Two benches.
        foreach (var z in new[] { -3.5f, 3.5f })
        {
            m.Box(new Vector3(4, 0.45f, z), new Vector3(2.2f, 0.12f, 0.6f), Palette.Wood);
            m.Box(new Vector3(4, 0.75f, z + (z > 0 ? 0.28f : -0.28f)), new Vector3(2.2f, 0.5f, 0.08f), Palette.Wood);
            m.Box(new Vector3(3.1f, 0.2f, z), new Vector3(0.12f, 0.4f, 0.5f), Rgba.FromHex(0x333333));
            m.Box(new Vector3(4.9f, 0.2f, z), new Vector3(0.12f, 0.4f, 0.5f), Rgba.FromHex(0x333333));
        }
        p.Model = m;
    }

    private static readonly Vector3[] TreeSpots =
    [
        new(-23, 0, -3), new(-11, 0, -3), new(-23, 0, 9), new(-11, 0, 9),
        new(-5, 0, 11), new(5, 0, 22), new(-5, 0, 34), new(5, 0, 38),
        new(14, 0, 13.2f), new(24, 0, 13.2f), new(-20, 0, 23), new(-30, 0, 13),
        new(18, 0, -16.5f), new(40, 0, -16.5f), new(-9, 0, -16.5f), new(5, 0, -30),
    ];

    private static void Trees(SceneObject town)
    {
        var g = town.Child("arboles");
        for (var i = 0; i < TreeSpots.Length; i++)
        {
            var t = g.Child("arbol" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            t.Position = TreeSpots[i];
            // Every other tree a conifer, in three heights, so the few trees do not look stamped.
            t.Model = Town.Tree(new Model3D(), Vector3.Zero, 0.8f + (i % 3) * 0.14f, Palette.Leaves[i % Palette.Leaves.Length], conifer: i % 2 == 1);
        }
    }

    private static void Cars(SceneObject town)
    {
        var g = town.Child("autos");
        // Parked on the east-west street, and the two cars that leave the free space on the parking street.
        Town.Car(g, "autoestacionado", new Vector3(9, 0, 15.9f), 90, Rgba.FromHex(0xD64541));
        Town.Car(g, "autoestacionado2", new Vector3(-10, 0, 20.1f), -90, Rgba.FromHex(0x3C7DD9));
        Town.Car(g, "autodelantero", new Vector3(ParkingSpot.X + ParkedOffset, 0, ParkingSpot.Z), 90, Rgba.FromHex(0x2E9E4F));
        Town.Car(g, "autotrasero", new Vector3(ParkingSpot.X - ParkedOffset, 0, ParkingSpot.Z), 90, Rgba.FromHex(0xF7C600));
    }

    /// <summary>The menu camera with the player <c>clip1</c>: "camara1" home, "camara2" signs, "camara3" markings, "camara4" parking.</summary>
    private static SceneObject Camera(SceneBuilder b)
    {
        var cam = b.Root("camara");
        // Framed to the canvas, so the title panel sits below the marking at every window shape.
        cam.Camera = new CameraRig { Fov = 50, FramedToCanvas = true };
        var home = Pose(HomeEye, HomeTarget);
        cam.Position = home.Position;
        cam.Rotation = home.Rotation;
        var p = cam.AddAnimator();
        // Home is a cut: the sections fly out from it, and every way back returns to it at once.
        p.AddClip(new AnimationClip("camara1",
            new Track("", TrackProperty.Position, [0f], [home.Position]),
            new Track("", TrackProperty.Rotation, [0f], [home.Rotation])));
        p.AddClip(Flight("camara2", home, Pose(SignEye, SignTarget), 1.1f));
        p.AddClip(Flight("camara3", home, Pose(MarkingsEye, MarkingsTarget), 1.1f));
        p.AddClip(Flight("camara4", home, Pose(ParkingEye, ParkingTarget), 1.4f));
        p.Default("camara1");
        b.Scene.MainCamera = cam;
        return cam;
    }

    public readonly record struct CameraPose(Vector3 Position, Vector3 Rotation);

    public static CameraPose Pose(Vector3 eye, Vector3 target) => new(eye, CameraRig.LookAngles(eye, target));

    /// <summary>An eased move from one pose to another.</summary>
    private static AnimationClip Flight(string name, CameraPose from, CameraPose to, float seconds)
    {
        const int keys = 12;
        var times = new float[keys + 1];
        var pos = new Vector3[keys + 1];
        var rot = new Vector3[keys + 1];
        for (var i = 0; i <= keys; i++)
        {
            var s = i / (float)keys;
            var e = s * s * (3 - 2 * s);
            times[i] = s * seconds;
            pos[i] = Vector3.Lerp(from.Position, to.Position, e);
            // Rise a little on the way, so the view clears the rooftops.
            pos[i].Y += MathF.Sin(s * MathF.PI) * 1.5f;
            rot[i] = Vector3.Lerp(from.Rotation, to.Rotation, e);
        }
        return new AnimationClip(name,
            new Track("", TrackProperty.Position, times, pos),
            new Track("", TrackProperty.Rotation, times, rot)) { Decorative = true };
    }
}
