using System.Numerics;
using Licencia.Engine;

namespace Licencia.frame;

/// <summary>
/// The town kit's other road users and street furniture, each facing +z like <see cref="Town.Car(Rgba, bool)"/>:
/// a truck, an emergency vehicle with its beacon bar, a pedestrian, a cyclist, a train, a level-crossing
/// barrier, the Cruz de San Andrés, a bus shelter and a traffic light whose lamps are separate objects.
/// </summary>
public static class Figures
{
    private static readonly Rgba Dark = Rgba.FromHex(0x2A2E33);
    private static readonly Rgba Tyre = Rgba.FromHex(0x17191C);

    private static void Wheels(Model3D m, float x, float y, float d, params float[] zs)
    {
        foreach (var side in new[] { -x, x })
        {
            foreach (var z in zs) m.Add(new Part(PartKind.Cylinder, new Vector3(side, y, z), new Vector3(d, 0.34f, d), Tyre) { Rotation = new Vector3(0, 0, 90) });
        }
    }

    /// <summary>A box truck: cab in front, a tall load box behind.</summary>
    public static Model3D Truck(Rgba cab)
    {
        var m = new Model3D()
            .Box(new Vector3(0, 0.55f, 0), new Vector3(2.3f, 0.3f, 8.8f), Dark)
            .Box(new Vector3(0, 1.45f, 3.35f), new Vector3(2.3f, 1.9f, 2.0f), cab)
            .Box(new Vector3(0, 1.75f, 4.36f), new Vector3(2.0f, 0.8f, 0.04f), Palette.Glass)
            .Box(new Vector3(0, 2.0f, -1.05f), new Vector3(2.45f, 2.7f, 6.5f), Rgba.FromHex(0xE9ECEF))
            .Box(new Vector3(0.7f, 0.8f, -4.32f), new Vector3(0.4f, 0.18f, 0.04f), Town.TailLamp)
            .Box(new Vector3(-0.7f, 0.8f, -4.32f), new Vector3(0.4f, 0.18f, 0.04f), Town.TailLamp)
            .Box(new Vector3(0.75f, 0.9f, 4.36f), new Vector3(0.36f, 0.18f, 0.04f), Town.Headlamp)
            .Box(new Vector3(-0.75f, 0.9f, 4.36f), new Vector3(0.36f, 0.18f, 0.04f), Town.Headlamp);
        Wheels(m, 1.05f, 0.5f, 1.0f, 3.2f, -2.2f, -3.4f);
        return m;
    }

    /// <summary>
    /// An emergency vehicle: a van in white with a stripe of its service's colour and a beacon bar on the
    /// roof; the beacons themselves are lights the scene adds at <see cref="Beacons"/>.
    /// </summary>
    public static Model3D Emergency(Rgba stripe)
    {
        var m = new Model3D()
            .Box(new Vector3(0, 0.45f, 0), new Vector3(2.1f, 0.26f, 5.4f), Dark)
            .Box(new Vector3(0, 1.35f, -0.2f), new Vector3(2.1f, 1.8f, 5.0f), Rgba.White)
            .Box(new Vector3(0, 1.05f, 2.55f), new Vector3(2.1f, 1.2f, 0.6f), Rgba.White)
            .Box(new Vector3(0, 1.6f, 2.34f), new Vector3(1.9f, 0.6f, 0.06f), Palette.Glass)
            .Box(new Vector3(0, 1.1f, -0.2f), new Vector3(2.14f, 0.3f, 5.04f), stripe)
            .Box(new Vector3(0, 2.34f, 1.3f), new Vector3(1.5f, 0.18f, 0.4f), Dark);
        Wheels(m, 0.95f, 0.42f, 0.8f, 1.7f, -1.7f);
        return m;
    }

    /// <summary>Where an emergency vehicle's two beacons sit, in its own frame.</summary>
    public static readonly Vector3[] Beacons = [new(-0.5f, 2.5f, 1.3f), new(0.5f, 2.5f, 1.3f)];

    /// <summary>A person walking along +z: legs, body, arms and head.</summary>
    public static Model3D Pedestrian(Rgba shirt)
    {
        var trousers = Rgba.FromHex(0x34405A);
        return new Model3D()
            .Box(new Vector3(-0.13f, 0.45f, 0.08f), new Vector3(0.2f, 0.9f, 0.24f), trousers)
            .Box(new Vector3(0.13f, 0.45f, -0.08f), new Vector3(0.2f, 0.9f, 0.24f), trousers)
            .Box(new Vector3(0, 1.25f, 0), new Vector3(0.52f, 0.72f, 0.3f), shirt)
            .Box(new Vector3(-0.33f, 1.2f, 0), new Vector3(0.13f, 0.66f, 0.16f), shirt)
            .Box(new Vector3(0.33f, 1.2f, 0), new Vector3(0.13f, 0.66f, 0.16f), shirt)
            .Add(new Part(PartKind.Sphere, new Vector3(0, 1.82f, 0), new Vector3(0.36f, 0.4f, 0.36f), Rgba.FromHex(0xE0B48F)));
    }

    /// <summary>A cyclist riding along +z.</summary>
    public static Model3D Cyclist(Rgba shirt)
    {
        var m = new Model3D();
        foreach (var z in new[] { -0.55f, 0.55f }) m.Add(new Part(PartKind.Cylinder, new Vector3(0, 0.36f, z), new Vector3(0.72f, 0.06f, 0.72f), Tyre) { Rotation = new Vector3(0, 0, 90) });
        m.Box(new Vector3(0, 0.62f, 0), new Vector3(0.08f, 0.08f, 1.1f), Rgba.FromHex(0x3A6FB0))
            .Box(new Vector3(0, 1.3f, -0.1f), new Vector3(0.46f, 0.7f, 0.3f), shirt)
            .Box(new Vector3(0, 0.85f, -0.2f), new Vector3(0.36f, 0.5f, 0.4f), Rgba.FromHex(0x34405A))
            .Add(new Part(PartKind.Sphere, new Vector3(0, 1.86f, 0), new Vector3(0.34f, 0.36f, 0.34f), Rgba.FromHex(0xE0B48F)));
        return m;
    }

    /// <summary>A locomotive and one coach, 30 long, running along +z.</summary>
    public static Model3D Train(Rgba livery)
    {
        var m = new Model3D()
            .Box(new Vector3(0, 0.6f, 0), new Vector3(2.8f, 0.5f, 30), Dark)
            .Box(new Vector3(0, 2.2f, 7.6f), new Vector3(2.9f, 2.8f, 14.4f), livery)
            .Box(new Vector3(0, 2.2f, -7.6f), new Vector3(2.9f, 2.8f, 14.4f), Rgba.FromHex(0xD9DDE2))
            .Box(new Vector3(0, 2.6f, -7.6f), new Vector3(2.95f, 0.7f, 12), Palette.Glass)
            .Box(new Vector3(0, 2.8f, 14.82f), new Vector3(2.4f, 0.9f, 0.06f), Palette.Glass)
            .Box(new Vector3(0, 1.2f, 14.84f), new Vector3(2.9f, 0.3f, 0.06f), Palette.Yellow);
        return m;
    }

    /// <summary>
    /// A barrier arm, its pivot at the origin and the arm reaching along +x; rotate the object about z
    /// to raise it (a positive angle raises it).
    /// </summary>
    public static Model3D BarrierArm(float length)
    {
        var m = new Model3D();
        for (var i = 0; i < (int)(length / 0.8f); i++)
        {
            m.Box(new Vector3(0.4f + i * 0.8f, 0, 0), new Vector3(0.8f, 0.16f, 0.1f), i % 2 == 0 ? Palette.Wrong : Rgba.White);
        }
        return m;
    }

    /// <summary>The barrier's post with its counterweight.</summary>
    public static Model3D BarrierPost() => new Model3D()
        .Box(new Vector3(0, 0.6f, 0), new Vector3(0.4f, 1.2f, 0.4f), Rgba.FromHex(0xE9ECEF))
        .Box(new Vector3(0, 1.05f, 0), new Vector3(0.42f, 0.2f, 0.42f), Palette.Wrong);

    /// <summary>The Cruz de San Andrés on its post, facing -z of the post as a sign does.</summary>
    public static Model3D SanAndres()
    {
        var m = new Model3D().Add(new Part(PartKind.Cylinder, new Vector3(0, 1.5f, 0.05f), new Vector3(0.12f, 3.0f, 0.12f), Palette.Post));
        foreach (var a in new[] { 35f, -35f })
        {
            m.Box(new Vector3(0, 2.9f, -0.04f), new Vector3(0.34f, 1.9f, 0.04f), Palette.Wrong, new Vector3(0, 0, a));
            m.Box(new Vector3(0, 2.9f, -0.07f), new Vector3(0.22f, 1.8f, 0.04f), Rgba.White, new Vector3(0, 0, a));
        }
        return m;
    }

    /// <summary>A bus shelter: roof, back panel and a stop sign on a post beside it, its open side towards -x.</summary>
    public static Model3D BusShelter() => new Model3D()
        .Box(new Vector3(0.5f, 2.5f, 0), new Vector3(1.6f, 0.12f, 3.4f), Palette.SkyDark)
        .Box(new Vector3(1.2f, 1.3f, 0), new Vector3(0.08f, 2.3f, 3.2f), Palette.Glass)
        .Box(new Vector3(0.9f, 0.55f, 0), new Vector3(0.4f, 0.08f, 2.6f), Palette.Wood)
        .Add(new Part(PartKind.Cylinder, new Vector3(-0.3f, 1.5f, 2.2f), new Vector3(0.1f, 3.0f, 0.1f), Palette.Post))
        .Box(new Vector3(-0.3f, 2.9f, 2.2f), new Vector3(0.06f, 0.7f, 0.9f), Palette.SkyDark)
        .Box(new Vector3(-0.34f, 2.9f, 2.2f), new Vector3(0.02f, 0.34f, 0.5f), Rgba.White);

    /// <summary>A traffic light's post and housing, facing -z of the post; its three lamps are <see cref="Lamps"/>.</summary>
    public static Model3D TrafficLightBody() => new Model3D()
        .Add(new Part(PartKind.Cylinder, new Vector3(0, 1.6f, 0), new Vector3(0.16f, 3.2f, 0.16f), Rgba.FromHex(0x3A3F45)))
        .Box(new Vector3(0, 3.75f, 0), new Vector3(0.7f, 1.7f, 0.4f), Rgba.FromHex(0x22262B));

    /// <summary>The lamps' places (red, amber, green) and their colours lit.</summary>
    public static readonly (string Name, Vector3 At, Rgba Lit, Rgba Off)[] Lamps =
    [
        ("luzroja", new Vector3(0, 4.3f, -0.2f), Rgba.FromHex(0xFF3B30), Rgba.FromHex(0x4A1E1C)),
        ("luzamarilla", new Vector3(0, 3.75f, -0.2f), Rgba.FromHex(0xFFC21A), Rgba.FromHex(0x4A3F1C)),
        ("luzverde", new Vector3(0, 3.2f, -0.2f), Rgba.FromHex(0x33D66B), Rgba.FromHex(0x1C3A26)),
    ];

    /// <summary>One lamp's lens.</summary>
    public static Model3D Lamp(Rgba c) => new Model3D().Add(new Part(PartKind.Sphere, Vector3.Zero, new Vector3(0.42f, 0.42f, 0.2f), c) { Emissive = true });
}
