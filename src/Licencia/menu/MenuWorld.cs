using System.Numerics;
using Licencia.Engine;

namespace Licencia.menu;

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
    public static readonly Vector3 SignEye = new(0f, 1.7f, -6.8f);
    public static readonly Vector3 SignTarget = new(0f, 1.25f, 0f);

    /// <summary>Above the patch of road at the origin where the road markings appear.</summary>
    public static readonly Vector3 MarkingsEye = new(0f, 10f, -3.4f);
    public static readonly Vector3 MarkingsTarget = new(0f, 0f, -0.7f);

    /// <summary>The parking street: free space between two parked cars at the kerb.</summary>
    public static readonly Vector3 ParkingSpot = new(30f, 0f, -19.3f);

    /// <summary>How far the two parked cars stand from the middle of the free space: room for a car and a half.</summary>
    public const float ParkedOffset = 5.2f;
    public static readonly Vector3 ParkingEye = new(30f, 8.5f, -33f);
    public static readonly Vector3 ParkingTarget = new(30f, 0f, -20.5f);

    private const float RoadTop = 0.02f;

    private static readonly Rgba Asphalt = Rgba.FromHex(0x4A4F57);
    private static readonly Rgba Kerb = Rgba.FromHex(0xC9CDD2);
    private static readonly Rgba Paint = Rgba.FromHex(0xF4F4F0);
    private static readonly Rgba PaintYellow = Rgba.FromHex(0xF2C230);
    private static readonly Rgba Grass = Rgba.FromHex(0x6FAE4E);
    private static readonly Rgba Trunk = Rgba.FromHex(0x7A5230);
    private static readonly Rgba Leaves = Rgba.FromHex(0x3E8E41);
    private static readonly Rgba LeavesLight = Rgba.FromHex(0x58A84A);
    private static readonly Rgba Glass = Rgba.FromHex(0x2D4459);

    public static SceneObject Build(SceneBuilder b)
    {
        b.Scene.SkyTop = Rgba.FromHex(0x4F8FD3);
        b.Scene.SkyHorizon = Rgba.FromHex(0xD8ECFA);
        b.Scene.Ground = Rgba.FromHex(0x7DB35A);

        var town = b.Root("ciudad");
        Roads(town);
        Buildings(town);
        Plaza(town);
        Trees(town);
        Cars(town);
        return Camera(b);
    }

    private static void Roads(SceneObject town)
    {
        var roads = town.Child("calles");
        var m = new Model3D();
        // North-south avenue through the origin, the east-west street at z = 18, the parking street at z = -22.
        m.Box(new Vector3(0, RoadTop / 2, 0), new Vector3(7, RoadTop, 90), Asphalt);
        m.Box(new Vector3(5, RoadTop / 2, 18), new Vector3(100, RoadTop, 7), Asphalt);
        m.Box(new Vector3(10, RoadTop / 2, -22), new Vector3(80, RoadTop, 8), Asphalt);
        // Pavements along the avenue (left open at the crossings).
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * 5.0f;
            m.Box(new Vector3(x, 0.08f, -34), new Vector3(3, 0.16f, 16), Kerb);
            m.Box(new Vector3(x, 0.08f, -2), new Vector3(3, 0.16f, 32), Kerb);
            m.Box(new Vector3(x, 0.08f, 32), new Vector3(3, 0.16f, 21), Kerb);
        }
        // Pavements of the two streets, east and west of the avenue.
        foreach (var (z, w) in new[] { (13.0f, 3f), (23.0f, 3f), (-16.5f, 3f), (-27.5f, 3f) })
        {
            m.Box(new Vector3(-24, 0.08f, z), new Vector3(34, 0.16f, w), Kerb);
            m.Box(new Vector3(29, 0.08f, z), new Vector3(46, 0.16f, w), Kerb);
        }
        // Centre lines, kept away from the origin where the road markings appear.
        for (var z = 10f; z <= 42; z += 4)
        {
            if (z is > 13 and < 23) continue;
            m.Box(new Vector3(0, RoadTop + 0.005f, z), new Vector3(0.15f, 0.01f, 2), PaintYellow);
        }
        for (var z = -40f; z <= -10; z += 4)
        {
            if (z is > -27 and < -17) continue;
            m.Box(new Vector3(0, RoadTop + 0.005f, z), new Vector3(0.15f, 0.01f, 2), PaintYellow);
        }
        for (var x = 6f; x <= 52; x += 4)
        {
            m.Box(new Vector3(x, RoadTop + 0.005f, 18), new Vector3(2, 0.01f, 0.15f), PaintYellow);
        }
        for (var x = -34f; x <= -6; x += 4)
        {
            m.Box(new Vector3(x, RoadTop + 0.005f, 18), new Vector3(2, 0.01f, 0.15f), PaintYellow);
        }
        // Zebra crossing on the avenue just south of the crossing.
        for (var i = 0; i < 6; i++)
        {
            m.Box(new Vector3(-2.75f + i * 1.1f, RoadTop + 0.005f, 13.2f), new Vector3(0.6f, 0.01f, 2.2f), Paint);
        }
        // Parking bays along the north kerb of the parking street.
        m.Box(new Vector3(30, RoadTop + 0.005f, -20.3f), new Vector3(30, 0.01f, 0.12f), Paint);
        foreach (var x in new[] { 15f, 45f })
        {
            m.Box(new Vector3(x, RoadTop + 0.005f, -19.15f), new Vector3(0.12f, 0.01f, 2.3f), Paint);
        }
        for (var x = 8f; x <= 48; x += 4)
        {
            m.Box(new Vector3(x, RoadTop + 0.005f, -23.2f), new Vector3(2, 0.01f, 0.15f), Paint);
        }
        roads.Model = m;
    }

    private static void Buildings(SceneObject town)
    {
        var g = town.Child("edificios");
        // Behind the east-west street, facing south towards the home view.
        Building(g, "edificio1", new Vector3(-16, 0, 29), new Vector3(9, 7, 8), Rgba.FromHex(0xE8B27A), 180);
        Building(g, "edificio2", new Vector3(-6.5f, 0, 28), new Vector3(7, 10, 7), Rgba.FromHex(0xF2E2C4), 180);
        Building(g, "edificio3", new Vector3(9, 0, 29), new Vector3(8, 12, 8), Rgba.FromHex(0x9CC3E6), 180);
        Building(g, "edificio4", new Vector3(19, 0, 28.5f), new Vector3(9, 6, 7), Rgba.FromHex(0xE98F7A), 180);
        Building(g, "edificio5", new Vector3(30, 0, 29), new Vector3(10, 9, 8), Rgba.FromHex(0xF3D36B), 180);
        // Along the avenue, north of the origin, facing the avenue.
        Building(g, "edificio6", new Vector3(11.5f, 0, 6.5f), new Vector3(9, 5, 9), Rgba.FromHex(0xF6F0E6), -90);
        Building(g, "edificio7", new Vector3(-12, 0, -10), new Vector3(9, 6, 8), Rgba.FromHex(0xB9D98A), 90);
        // Behind the parking street.
        Building(g, "edificio8", new Vector3(22, 0, -11), new Vector3(10, 6, 7), Rgba.FromHex(0xF0C6A0), 180);
        Building(g, "edificio9", new Vector3(33, 0, -11.5f), new Vector3(10, 8, 8), Rgba.FromHex(0xA8C8E8), 180);
        Building(g, "edificio10", new Vector3(44, 0, -11), new Vector3(9, 5, 7), Rgba.FromHex(0xE7A7B0), 180);
    }

    /// <summary>A box building with a roof cap, a door and rows of windows on the face that looks along <paramref name="facing"/>.</summary>
    private static void Building(SceneObject parent, string name, Vector3 at, Vector3 size, Rgba wall, float facing)
    {
        var o = parent.Child(name);
        o.Position = at;
        o.Rotation = new Vector3(0, facing, 0);
        var m = new Model3D();
        m.Box(new Vector3(0, size.Y / 2, 0), size, wall);
        m.Box(new Vector3(0, size.Y + 0.15f, 0), new Vector3(size.X + 0.4f, 0.3f, size.Z + 0.4f), Shade(wall, 0.72f));
        var front = size.Z / 2 + 0.03f;
        m.Box(new Vector3(0, 1.1f, front), new Vector3(1.4f, 2.2f, 0.08f), Rgba.FromHex(0x5B3A22));
        var cols = Math.Max(2, (int)(size.X / 2.2f));
        for (var floor = 1; 2.6f * floor + 1.2f < size.Y; floor++)
        {
            for (var c = 0; c < cols; c++)
            {
                var x = -size.X / 2 + (c + 0.5f) * size.X / cols;
                m.Box(new Vector3(x, 2.6f * floor + 0.4f, front), new Vector3(1.0f, 1.2f, 0.08f), Glass);
            }
        }
        // Shop windows either side of the door.
        m.Box(new Vector3(-size.X / 4 - 0.4f, 1.2f, front), new Vector3(size.X / 4, 1.4f, 0.08f), Glass);
        m.Box(new Vector3(size.X / 4 + 0.4f, 1.2f, front), new Vector3(size.X / 4, 1.4f, 0.08f), Glass);
        m.Box(new Vector3(0, 2.55f, front + 0.25f), new Vector3(size.X * 0.9f, 0.12f, 0.6f), Shade(wall, 0.6f));
        o.Model = m;
    }

    private static void Plaza(SceneObject town)
    {
        var p = town.Child("plaza");
        p.Position = new Vector3(-17, 0, 3);
        var m = new Model3D();
        m.Box(new Vector3(0, 0.05f, 0), new Vector3(16, 0.1f, 14), Grass);
        m.Box(new Vector3(0, 0.11f, 0), new Vector3(16, 0.02f, 1.6f), Kerb);
        m.Box(new Vector3(0, 0.11f, 0), new Vector3(1.6f, 0.02f, 14), Kerb);
        // A fountain in the middle.
        m.Add(new Part(PartKind.Cylinder, new Vector3(0, 0.35f, 0), new Vector3(4, 0.5f, 4), Kerb));
        m.Add(new Part(PartKind.Cylinder, new Vector3(0, 0.55f, 0), new Vector3(3.3f, 0.1f, 3.3f), Rgba.FromHex(0x6FB7E6)));
        m.Add(new Part(PartKind.Cylinder, new Vector3(0, 1.2f, 0), new Vector3(0.5f, 1.6f, 0.5f), Kerb));
        m.Add(new Part(PartKind.Sphere, new Vector3(0, 2.1f, 0), new Vector3(0.8f, 0.5f, 0.8f), Rgba.FromHex(0x9ED3F2)));
        // Two benches.
        foreach (var z in new[] { -3.5f, 3.5f })
        {
            m.Box(new Vector3(4, 0.45f, z), new Vector3(2.2f, 0.12f, 0.6f), Trunk);
            m.Box(new Vector3(4, 0.75f, z + (z > 0 ? 0.28f : -0.28f)), new Vector3(2.2f, 0.5f, 0.08f), Trunk);
            m.Box(new Vector3(3.1f, 0.2f, z), new Vector3(0.12f, 0.4f, 0.5f), Rgba.FromHex(0x333333));
            m.Box(new Vector3(4.9f, 0.2f, z), new Vector3(0.12f, 0.4f, 0.5f), Rgba.FromHex(0x333333));
        }
        p.Model = m;
    }

    private static void Trees(SceneObject town)
    {
        var g = town.Child("arboles");
        Vector3[] spots =
        [
            new(-23, 0, -3), new(-11, 0, -3), new(-23, 0, 9), new(-11, 0, 9),
            new(-5, 0, 11), new(5, 0, 22), new(-5, 0, 34), new(5, 0, 38),
            new(14, 0, 13.2f), new(24, 0, 13.2f), new(-20, 0, 23), new(-30, 0, 13),
            new(18, 0, -16.5f), new(40, 0, -16.5f), new(-9, 0, -16.5f), new(5, 0, -30),
        ];
        for (var i = 0; i < spots.Length; i++)
        {
            var t = g.Child("arbol" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            t.Position = spots[i];
            var tall = 1f + (i % 3) * 0.18f;
            var m = new Model3D();
            m.Add(new Part(PartKind.Cylinder, new Vector3(0, 0.8f * tall, 0), new Vector3(0.32f, 1.6f * tall, 0.32f), Trunk));
            if (i % 2 == 0)
            {
                m.Add(new Part(PartKind.Sphere, new Vector3(0, 2.4f * tall, 0), new Vector3(2.4f, 2.2f, 2.4f) * tall, Leaves));
                m.Add(new Part(PartKind.Sphere, new Vector3(0.4f, 3.0f * tall, 0.2f), new Vector3(1.5f, 1.4f, 1.5f) * tall, LeavesLight));
            }
            else
            {
                m.Add(new Part(PartKind.Cone, new Vector3(0, 2.8f * tall, 0), new Vector3(2.2f, 3.0f, 2.2f) * tall, Leaves));
            }
            t.Model = m;
        }
    }

    private static void Cars(SceneObject town)
    {
        var g = town.Child("autos");
        // Parked on the east-west street, and the two cars that leave the free space on the parking street.
        Car(g, "autoestacionado", new Vector3(9, 0, 15.9f), 90, Rgba.FromHex(0xD64541));
        Car(g, "autoestacionado2", new Vector3(-10, 0, 20.1f), -90, Rgba.FromHex(0x3C7DD9));
        Car(g, "autodelantero", new Vector3(ParkingSpot.X + ParkedOffset, 0, ParkingSpot.Z), 90, Rgba.FromHex(0x2E9E4F));
        Car(g, "autotrasero", new Vector3(ParkingSpot.X - ParkedOffset, 0, ParkingSpot.Z), 90, Rgba.FromHex(0xF7C600));
    }

    /// <summary>A car of a few boxes and four wheels; yaw 0 points its nose along +Z.</summary>
    public static SceneObject Car(SceneObject parent, string name, Vector3 at, float yaw, Rgba colour)
    {
        var o = parent.Child(name);
        o.Position = at;
        o.Rotation = new Vector3(0, yaw, 0);
        var m = frame.Vehicles.Car(colour);
        o.Model = m;
        return o;
    }

    /// <summary>The menu camera with the player <c>clip1</c>: "camara1" home, "camara2" signs, "camara3" markings, "camara4" parking.</summary>
    private static SceneObject Camera(SceneBuilder b)
    {
        var cam = b.Root("camara");
        cam.Camera = new CameraRig { Fov = 50 };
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
        b.Scene.Register(cam);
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
            new Track("", TrackProperty.Rotation, times, rot));
    }

    private static Rgba Shade(Rgba c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
