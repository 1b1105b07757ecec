using System.Numerics;
using Licencia.Engine;
using Licencia.frame;
using Licencia.Signs;

namespace Licencia.exam;

/// <summary>
/// The exam town, cut into the sectors the controller swaps as the car advances. Each sector holds
/// what the camera sees between its appearance and its removal: a sector is removed only once it
/// lies behind the camera, and a template is spawned only where tall rows of buildings hide it
/// from the car (around a corner). See <see cref="ExamRoute"/> for the streets.
/// </summary>
internal static class ExamTown
{
    public static void Build(SceneBuilder b, escena1 c)
    {
        SectorA(b.Root("sectora"));
        SectorB(b.Root("sectorb"), c.semaforos);
        FixedSector(b.Root("sectorfijo"));
        FirstTown(b.Root("primeraciudad"));

        var sc = b.Template("sectorc");
        SectorC(sc.Prototype);
        var sd = b.Template("sectord");
        SectorD(sd.Prototype);
        var se = b.Template("sectore");
        SectorE(se.Prototype);
        var sf = b.Template("sectorfinal");
        FinalSector(sf.Prototype);
        c.lista = [sc, sd, se, sf];
    }

    /// <summary>S1 from the start to just past zone 2's crossing: zone 1, its sign and the car park.</summary>
    private static void SectorA(SceneObject s)
    {
        var d = new Dice(11);
        var m = Town.Piece(s, "calle");
        Town.Road(m, -4, 4, -44, 34);
        Town.Pavement(m, 4, 7, -44, 34);
        Town.Pavement(m, -7, -4, -44, 34);
        Town.DashesZ(m, 0, -44, 34);

        // Car park after the parking sign, where "Auto2" stands.
        var carPark = Town.Piece(s, "playa");
        carPark.Box(new Vector3(13.5f, 0.01f, -35), new Vector3(13, 0.06f, 18), Palette.CarParkAsphalt);
        for (var z = -43f; z <= -27f; z += 3.2f) Town.Stripe(carPark, 9.5f, 17.5f, z - 0.07f, z + 0.07f);
        carPark.Box(new Vector3(20.3f, 0.45f, -35), new Vector3(0.6f, 0.9f, 18), Rgba.FromHex(0x5E8C45));
        Town.SignPost(s, "cartel1", new Vector3(5.6f, 0, -23), 180, SignManifest.ExamZone(1));

        Town.RowZ(s, d, -25, -7.5f, -44, 34, 7, 14);
        Town.RowZ(s, d, 7.5f, 25, -24, 34, 6, 13);
        Town.RowZ(s, d, 21.5f, 33, -44, -25, 7, 10);
        Town.TreesZ(s, d, -6.1f, 30, -42, 11);
        Town.TreesZ(s, d, 6.1f, 30, 0, 12);
    }

    /// <summary>S1 from zone 2 to the crossroads with S2 (zone 3), both arms of the crossroads near S1 and S1's far end.</summary>
    internal static void SectorB(SceneObject s, List<SceneObject> lights)
    {
        var d = new Dice(23);
        var m = Town.Piece(s, "calle");
        Town.Road(m, -4, 4, -190, -44);
        Town.Road(m, -30, -4, -134, -126);
        Town.Road(m, 4, 60, -134, -126);
        Town.Pavement(m, 4, 7, -126, -44);
        Town.Pavement(m, -7, -4, -126, -44);
        Town.Pavement(m, 4, 7, -190, -134);
        Town.Pavement(m, -7, -4, -190, -134);
        Town.Pavement(m, -30, -4, -126, -123);
        Town.Pavement(m, 4, 60, -126, -123);
        Town.Pavement(m, -30, -4, -137, -134);
        Town.Pavement(m, 4, 60, -137, -134);
        Town.DashesZ(m, 0, -123, -64);
        Town.DashesZ(m, 0, -58, -44);
        Town.DashesZ(m, 0, -190, -137);
        Town.DashesX(m, -130, -30, -7);
        Town.DashesX(m, -130, 7, 60);
        // Zone 2: a pedestrian crossing with lights; zone 3: the stop line of the crossroads.
        Town.ZebraZ(m, 0, -63, -60);
        Town.Stripe(m, 0, 4, -59.4f, -58.9f);
        Town.Stripe(m, 0, 4, -123.4f, -122.9f);
        lights.Add(Town.TrafficLight(s, "semaforo", new Vector3(5.6f, 0, -59.4f), 180));
        lights.Add(Town.TrafficLight(s, "semaforo", new Vector3(-5.6f, 0, -63.6f), 0));
        Town.SignPost(s, "cartel3", new Vector3(5.6f, 0, -103), 180, SignManifest.ExamZone(3));

        // Tall, unbroken rows: they hide S2 and S3 until the car turns.
        Town.RowZ(s, d, -25, -7.5f, -122.5f, -44, 9, 16);
        Town.RowZ(s, d, 7.5f, 25, -122.5f, -44, 7, 14);
        Town.RowZ(s, d, 7.5f, 25, -175, -137.5f, 7, 13);
        Town.RowZ(s, d, -25, -7.5f, -175, -137.5f, 7, 13);
        Town.RowX(s, d, -25, 25, -210, -192, 9, 14);
        Town.RowX(s, d, 25, 60, -122.5f, -108, 6, 12);
        Town.RowX(s, d, 25, 60, -155, -137.5f, 6, 12);
        Town.TreesZ(s, d, -6.1f, -50, -120, 11, (-66, -58));
        Town.TreesZ(s, d, 6.1f, -70, -120, 12, (-108, -98));
    }

    /// <summary>S2 from the crossroads to S3 (zones 4, 5) and the foot of S3.</summary>
    private static void SectorC(SceneObject s)
    {
        var d = new Dice(37);
        var m = Town.Piece(s, "calle");
        Town.Road(m, -124, -30, -134, -126);
        Town.Road(m, -124, -116, -126, -104);
        Town.Pavement(m, -113, -30, -126, -123);
        Town.Pavement(m, -127, -30, -137, -134);
        Town.Pavement(m, -116, -113, -126, -104);
        Town.Pavement(m, -127, -124, -137, -104);
        Town.DashesX(m, -130, -113, -30);
        Town.DashesZ(m, -120, -123, -104);

        Town.RowX(s, d, -112.5f, -30, -122.5f, -106, 9, 15);
        Town.RowX(s, d, -127.5f, -30, -155, -137.5f, 6, 12);
        Town.RowZ(s, d, -145, -127.5f, -155, -104, 7, 12);
        Town.TreesX(s, d, -124.6f, -36, -108, 12);
        Town.TreesX(s, d, -135.4f, -40, -118, 13);
    }

    /// <summary>S3 from zone 6 to zone 8, with the crossing of zone 7 and its open corner on the right.</summary>
    internal static void SectorD(SceneObject s)
    {
        var d = new Dice(41);
        var m = Town.Piece(s, "calle");
        Town.Road(m, -124, -116, -104, 16);
        Town.Road(m, -170, -60, -44, -36);
        Town.Pavement(m, -116, -113, -104, -44);
        Town.Pavement(m, -116, -113, -36, 16);
        Town.Pavement(m, -127, -124, -104, -44);
        Town.Pavement(m, -127, -124, -36, 16);
        Town.Pavement(m, -170, -127, -36, -33);
        Town.Pavement(m, -113, -60, -36, -33);
        Town.Pavement(m, -170, -127, -47, -44);
        Town.Pavement(m, -113, -60, -47, -44);
        Town.DashesZ(m, -120, -101, -47);
        Town.DashesZ(m, -120, -33, 16);
        Town.DashesX(m, -40, -170, -127);
        Town.DashesX(m, -40, -113, -60);
        Town.Stripe(m, -124, -120, -48.2f, -47.7f);
        Town.ZebraZ(m, -120, -47.3f, -44.3f);

        // The open corner lets the car from the right be seen while it waits.
        var square = Town.Piece(s, "plaza");
        square.Box(new Vector3(-136, 0.04f, -54.7f), new Vector3(17, 0.1f, 14.6f), Palette.Grass);
        square.Box(new Vector3(-136, 0.06f, -54.7f), new Vector3(3, 0.12f, 14.6f), Palette.Path);
        square.Box(new Vector3(-131, 0.35f, -60), new Vector3(2.2f, 0.5f, 0.6f), Palette.Wood);
        Town.Tree(s, d, -141, -58, 1.2f);
        Town.Tree(s, d, -142, -51, 1.0f);

        Town.RowZ(s, d, -112.5f, -95, -104, -47.5f, 8, 14);
        Town.RowZ(s, d, -112.5f, -95, -32.5f, 16, 8, 14);
        Town.RowZ(s, d, -145, -127.5f, -104, -62, 7, 12);
        Town.RowZ(s, d, -145, -127.5f, -32.5f, 16, 7, 12);
        Town.RowX(s, d, -170, -145, -60, -47.5f, 6, 10);
        Town.RowX(s, d, -170, -145, -32.5f, -20, 6, 10);
        Town.RowX(s, d, -95, -60, -60, -47.5f, 8, 12);
        Town.RowX(s, d, -95, -60, -32.5f, -20, 8, 12);
        Town.TreesZ(s, d, -114.4f, -98, 12, 12, (-50, -30));
        Town.TreesZ(s, d, -125.6f, -70, 12, 13, (-64, -28), (-16, -6));
    }

    /// <summary>S4 between the corner of S3 and zone 11.</summary>
    private static void SectorE(SceneObject s)
    {
        var d = new Dice(53);
        var m = Town.Piece(s, "calle");
        Town.Road(m, -104, -52, 56, 64);
        Town.Pavement(m, -104, -52, 64, 67);
        Town.Pavement(m, -104, -52, 53, 56);
        Town.DashesX(m, 60, -104, -52);
        Town.RowX(s, d, -95, -52, 36, 52.5f, 7, 13);
        Town.RowX(s, d, -95, -52, 67.5f, 85, 7, 13);
        Town.TreesX(s, d, 65.4f, -98, -56, 12, (-84, -76));
        Town.TreesX(s, d, 54.6f, -100, -56, 13);
    }

    /// <summary>S4 from zone 11 on: the railway of zone 12, the curve sign of zone 14, the bend and S5 with zone 15.</summary>
    private static void FinalSector(SceneObject s)
    {
        var d = new Dice(67);
        var m = Town.Piece(s, "calle");
        Town.Road(m, -52, 100, 56, 64);
        Town.Pavement(m, -52, 6, 64, 67);
        Town.Pavement(m, 14, 100, 64, 67);
        Town.Pavement(m, -52, 6, 53, 56);
        Town.Pavement(m, 14, 100, 53, 56);
        Town.DashesX(m, 60, -52, 6);
        Town.DashesX(m, 60, 14, 100);
        Town.Stripe(m, 2.6f, 3.1f, 60, 64);

        // The bend: road, pavements and centre line as short straight pieces around one centre.
        var bend = Town.Piece(s, "curva");
        var centre = ExamRoute.BendCentre;
        const int pieces = 12;
        for (var i = 0; i < pieces; i++)
        {
            var a = 180 - 90 * (i + 0.5f) / pieces;
            var rad = a * MathF.PI / 180f;
            var dir = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));
            var yaw = new Vector3(0, a - 90, 0);
            float Len(float r) => 2 * r * MathF.Tan(MathF.PI / 4 / pieces) + 0.3f;
            bend.Box(centre + dir * 30 + new Vector3(0, 0, 0), new Vector3(8, 0.06f, Len(34)), Palette.Asphalt, yaw);
            bend.Box(centre + dir * 35.5f + new Vector3(0, 0.08f, 0), new Vector3(3, 0.16f, Len(37)), Palette.Pavement, yaw);
            bend.Box(centre + dir * 24.5f + new Vector3(0, 0.08f, 0), new Vector3(3, 0.16f, Len(26)), Palette.Pavement, yaw);
            if (i % 2 == 0) bend.Box(centre + dir * 30 + new Vector3(0, 0.04f, 0), new Vector3(0.2f, 0.03f, 3), Palette.Paint, yaw);
        }
        Town.Road(m, 126, 134, 90, 260);
        Town.Pavement(m, 123, 126, 90, 260);
        Town.Pavement(m, 134, 137, 90, 260);
        Town.DashesZ(m, 130, 92, 260);

        // The railway across S4, with its special light before the crossing.
        var railway = Town.Piece(s, "via");
        railway.Box(new Vector3(10, 0.03f, 170), new Vector3(3.6f, 0.08f, 260), Rgba.FromHex(0x8E857A));
        railway.Box(new Vector3(9.25f, 0.14f, 170), new Vector3(0.12f, 0.14f, 260), Rgba.FromHex(0x9AA3AD));
        railway.Box(new Vector3(10.75f, 0.14f, 170), new Vector3(0.12f, 0.14f, 260), Rgba.FromHex(0x9AA3AD));
        for (var z = 41f; z < 130; z += 1.3f)
        {
            if (z > 54 && z < 66) continue;
            railway.Box(new Vector3(10, 0.08f, z), new Vector3(2.7f, 0.08f, 0.36f), Rgba.FromHex(0x6D4C35));
        }
        railway.Box(new Vector3(10, 0.07f, 60), new Vector3(3.4f, 0.08f, 8), Rgba.FromHex(0x77716A));
        railway.Box(new Vector3(10, 0.6f, 40.6f), new Vector3(2.4f, 1.0f, 0.5f), Rgba.FromHex(0xD64541));
        Town.SignPost(s, "cartel12", new Vector3(5.2f, 0, 65.6f), 90, SignManifest.ExamZone(12), 2.3f);
        Town.SignPost(s, "cartel14", new Vector3(87, 0, 65.6f), 90, SignManifest.ExamZone(14));

        Town.RowX(s, d, -52, 5, 36, 52.5f, 7, 13);
        Town.RowX(s, d, 15, 100, 36, 52.5f, 6, 12);
        Town.RowX(s, d, -52, 5, 67.5f, 85, 7, 13);
        Town.RowX(s, d, 15, 95, 67.5f, 85, 6, 12);
        Town.RowX(s, d, 104, 124, 30, 50, 6, 10);
        Town.RowZ(s, d, 140, 158, 58, 86, 6, 10);
        Town.RowZ(s, d, 105, 122.5f, 95, 200, 7, 14);
        Town.RowZ(s, d, 137.5f, 155, 90, 200, 7, 14);
        Town.TreesX(s, d, 65.4f, -46, 96, 12, (-2, 18), (82, 92));
        Town.TreesX(s, d, 54.6f, -48, 96, 13, (4, 16));
        foreach (var (x, z) in new[] { (104f, 78f), (110f, 86f), (114f, 76f), (101f, 70f), (108f, 70f) }) Town.Tree(s, d, x, z, 1.2f);
        Town.TreesZ(s, d, 124.6f, 100, 200, 12, (110, 124));
        Town.TreesZ(s, d, 135.4f, 96, 200, 12);
    }

    /// <summary>The top of S3 (zone 9 and its sign) and the corner into S4; its tall corner block hides S4.</summary>
    private static void FirstTown(SceneObject s)
    {
        var d = new Dice(79);
        var m = Town.Piece(s, "calle");
        Town.Road(m, -124, -116, 16, 64);
        Town.Road(m, -124, -104, 56, 64);
        Town.Pavement(m, -116, -113, 16, 56);
        Town.Pavement(m, -127, -124, 16, 67);
        Town.Pavement(m, -127, -104, 64, 67);
        Town.Pavement(m, -113, -104, 53, 56);
        Town.DashesZ(m, -120, 16, 53);
        Town.DashesX(m, 60, -113, -104);
        Town.SignPost(s, "cartel9", new Vector3(-125.6f, 0, 35), 0, SignManifest.ExamZone(9));

        Town.RowZ(s, d, -112.5f, -95, 16.5f, 52.5f, 11, 16);
        Town.RowZ(s, d, -145, -127.5f, 16.5f, 85, 7, 12);
        Town.RowX(s, d, -127.5f, -95, 67.5f, 85, 8, 13);
        Town.TreesZ(s, d, -114.4f, 20, 50, 12);
        Town.TreesZ(s, d, -125.6f, 20, 60, 13, (30, 40));
    }

    /// <summary>Landmarks in the middle of the town, seen over the rooftops from S1, S2 and S3.</summary>
    private static void FixedSector(SceneObject s)
    {
        var church = Town.Piece(s, "iglesia");
        var cream = Rgba.FromHex(0xEFE3C8);
        church.Box(new Vector3(-60, 5, -80), new Vector3(14, 10, 22), cream);
        church.Box(new Vector3(-60, 10.5f, -80), new Vector3(14.6f, 1, 22.6f), Rgba.FromHex(0xB5533C));
        church.Box(new Vector3(-60, 11, -66), new Vector3(5, 22, 5), cream);
        church.Box(new Vector3(-60, 18, -66), new Vector3(5.2f, 1.6f, 5.2f), Palette.Glass);
        church.Add(new Part(PartKind.Cone, new Vector3(-60, 25, -66), new Vector3(5.4f, 6, 5.4f), Rgba.FromHex(0xB5533C)));

        var tower = Town.Piece(s, "tanque");
        tower.Add(new Part(PartKind.Cylinder, new Vector3(-45, 8, 5), new Vector3(2.4f, 16, 2.4f), Rgba.FromHex(0xB8BEC6)));
        tower.Add(new Part(PartKind.Cylinder, new Vector3(-45, 18, 5), new Vector3(8, 5, 8), Rgba.FromHex(0x8FB1D9)));
        tower.Add(new Part(PartKind.Cone, new Vector3(-45, 21.5f, 5), new Vector3(8.4f, 2, 8.4f), Rgba.FromHex(0x5C6B7A)));
    }
}
