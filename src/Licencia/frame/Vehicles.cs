/*
 * Builds the car as a list of coloured primitives placed by centre and size, with the ground at y
 * = 0. The lights, hubs and sign panel overlap the shape behind them by a hair so that they stay
 * visible.
 */
using System.Numerics;
using Licencia.Engine;

namespace Licencia.frame;

/// <summary>The car every scene draws: a few boxes and four wheels, each car its own colour.</summary>
public static class Vehicles
{
    private static readonly Rgba Glass = Rgba.FromHex(0x34495C);

    /// <summary>A low-poly car facing +z: body, glass, roof, lights and four wheels; a school car wears a roof sign.</summary>
    public static Model3D Car(Rgba body, bool school = false)
    {
        // The heights stack: the body ends at 0.96 and the glass starts at 0.94. The lamps are
        // centred at z = ±2.11, just past the body's ends at ±2.1, so they show.
        var m = new Model3D()
            .Box(new Vector3(0, 0.36f, 0), new Vector3(1.96f, 0.22f, 4.3f), Rgba.FromHex(0x2A2E33))
            .Box(new Vector3(0, 0.66f, 0), new Vector3(1.9f, 0.6f, 4.2f), body)
            .Box(new Vector3(0, 1.24f, -0.25f), new Vector3(1.68f, 0.6f, 2.2f), Glass)
            .Box(new Vector3(0, 1.58f, -0.3f), new Vector3(1.72f, 0.1f, 1.95f), body)
            .Box(new Vector3(0.62f, 0.74f, 2.11f), new Vector3(0.42f, 0.16f, 0.04f), Rgba.FromHex(0xFFF4CC))
            .Box(new Vector3(-0.62f, 0.74f, 2.11f), new Vector3(0.42f, 0.16f, 0.04f), Rgba.FromHex(0xFFF4CC))
            .Box(new Vector3(0.55f, 0.76f, -2.11f), new Vector3(0.46f, 0.16f, 0.04f), Rgba.FromHex(0xC0392B))
            .Box(new Vector3(-0.55f, 0.76f, -2.11f), new Vector3(0.46f, 0.16f, 0.04f), Rgba.FromHex(0xC0392B))
            .Box(new Vector3(0.86f, 0.76f, -2.11f), new Vector3(0.16f, 0.16f, 0.05f), Rgba.FromHex(0xB8770F))
            .Box(new Vector3(-0.86f, 0.76f, -2.11f), new Vector3(0.16f, 0.16f, 0.05f), Rgba.FromHex(0xB8770F));
        foreach (var x in new[] { -0.93f, 0.93f })
        {
            foreach (var z in new[] { -1.35f, 1.35f })
            {
                // The 90 degree turn about z lays the cylinder's axis across the car. A centre
                // height of 0.36 is half the 0.72 diameter, so the tyre touches y = 0.
                m.Add(new Part(PartKind.Cylinder, new Vector3(x, 0.36f, z), new Vector3(0.72f, 0.3f, 0.72f), Rgba.FromHex(0x17191C)) { Rotation = new Vector3(0, 0, 90) });
                // At 0.32 wide against the tyre's 0.3, the hub shows 0.01 on either side.
                m.Add(new Part(PartKind.Cylinder, new Vector3(x, 0.36f, z), new Vector3(0.36f, 0.32f, 0.36f), Rgba.FromHex(0xAEB4BA)) { Rotation = new Vector3(0, 0, 90) });
            }
        }
        if (school)
        {
            // Wider than the body (1.93 against 1.9) but shorter (4.0 against 4.2), so the band
            // shows only along the sides.
            m.Box(new Vector3(0, 0.82f, 0), new Vector3(1.93f, 0.12f, 4.0f), Palette.SkyDark);
            // Its underside, 1.8 - 0.17 = 1.63, rests on the top of the roof.
            m.Box(new Vector3(0, 1.8f, -0.3f), new Vector3(1.0f, 0.34f, 0.36f), Palette.Yellow);
            m.Box(new Vector3(0, 1.8f, -0.3f), new Vector3(0.5f, 0.2f, 0.38f), Rgba.FromHex(0x1E2A38));
        }
        return m;
    }
}
