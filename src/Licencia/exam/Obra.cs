/*
 * Builds the exam town's scenery from boxes, cylinders, spheres and quads. Ground pieces such as
 * roads, pavements and paint are added to a model the caller passes in, while buildings, trees,
 * signs and lights each become a child of a parent object. The row methods split a stretch into
 * lots or spots and hand each one to the single-piece method. Random sizes and colours come from
 * the one dice passed along, so the order and number of draws decide the look: an extra draw
 * changes everything built after it with that dice.
 */
using System.Numerics;
using Licencia.Engine;

namespace Licencia.exam;

/// <summary>A small repeatable dice for the town's colours and heights, so every run looks alike.</summary>
internal sealed class Dado(uint seed)
{
    /// <summary>
    /// Must not be zero: shifting and xoring zero gives zero, and the dice would stick there. Seed
    /// 0 therefore becomes 1 and gives the same sequence as seed 1.
    /// </summary>
    private uint state = seed == 0 ? 1u : seed;

    public float Next()
    {
        // A xorshift step; each line builds on the one before, so their order is part of the
        // sequence. From state 1 it goes to 8193, stays there, then reaches 270369, which returns
        // about 0.0161.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        // Keeps the low 24 bits, which a float holds exactly, so the result can be 0 but stays
        // below 1.
        return (state & 0xFFFFFF) / (float)0x1000000;
    }

    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>
    /// Uses one draw: 0.5 over twelve items gives index 6. An empty list throws, because of the
    /// remainder by zero.
    /// </summary>
    public T Pick<T>(IReadOnlyList<T> items) => items[(int)(Next() * items.Count) % items.Count];
}

/// <summary>Low-poly pieces of the exam town: streets, pavements, buildings, trees, signs and cars.</summary>
internal static class Obra
{
    public static readonly Rgba Asfalto = Rgba.FromHex(0x4B5058);
    public static readonly Rgba AsfaltoPlaya = Rgba.FromHex(0x5A5F66);
    public static readonly Rgba Baldosas = Rgba.FromHex(0xCFC8BC);
    public static readonly Rgba Pintura = Rgba.FromHex(0xF3F1EA);
    public static readonly Rgba Vidrio = Rgba.FromHex(0x34495C);
    public static readonly Rgba Plaza = Rgba.FromHex(0x6FA84E);
    public static readonly Rgba Baldosa = Rgba.FromHex(0xB9A98F);

    /// <summary>
    /// Pick scales its draw by the length, so adding, removing or reordering entries recolours
    /// existing buildings.
    /// </summary>
    private static readonly Rgba[] Fachadas =
    [
        Rgba.FromHex(0xEAD9BC), Rgba.FromHex(0xF0B77F), Rgba.FromHex(0xC8735A), Rgba.FromHex(0x9CC3BA),
        Rgba.FromHex(0xF2DC82), Rgba.FromHex(0xA8BCCD), Rgba.FromHex(0xD9A7B0), Rgba.FromHex(0xF4F1EA),
        Rgba.FromHex(0xBFA386), Rgba.FromHex(0x8FB1D9), Rgba.FromHex(0xE5C3A0), Rgba.FromHex(0xB7C98F),
    ];

    private static readonly Rgba[] Copas =
    [
        Rgba.FromHex(0x4E8F3A), Rgba.FromHex(0x5F9E45), Rgba.FromHex(0x3F7D3A), Rgba.FromHex(0x6BA64B),
    ];

    /// <summary>A child object that carries one model of several parts.</summary>
    public static Model3D Pieza(SceneObject parent, string name)
    {
        var o = parent.Child(name);
        o.Model = new Model3D();
        return o.Model;
    }

    private static Vector3 Centro(float x0, float x1, float y, float z0, float z1) => new((x0 + x1) / 2, y, (z0 + z1) / 2);

    /// <summary>
    /// Takes the absolute difference, so callers may give either pair of bounds in any order.
    /// </summary>
    private static Vector3 Medida(float x0, float x1, float h, float z0, float z1) => new(MathF.Abs(x1 - x0), h, MathF.Abs(z1 - z0));

    /// <summary>
    /// Centred on y 0 and 0.06 thick, so its top is at 0.03; the paint pieces reach 0.055 or 0.06
    /// to show above it.
    /// </summary>
    public static void Calzada(Model3D m, float x0, float x1, float z0, float z1) =>
        m.Box(Centro(x0, x1, 0, z0, z1), Medida(x0, x1, 0.06f, z0, z1), Asfalto);

    public static void Vereda(Model3D m, float x0, float x1, float z0, float z1)
    {
        m.Box(Centro(x0, x1, 0.08f, z0, z1), Medida(x0, x1, 0.16f, z0, z1), Baldosas);
    }

    /// <summary>Dashed centre line along z.</summary>
    public static void GuionesZ(Model3D m, float x, float z0, float z1)
    {
        var (a, b) = (MathF.Min(z0, z1), MathF.Max(z0, z1));
        // Here z is the start of a 3-long dash and the test is on its centre, so the last dash may
        // pass b by up to 1.5. From 0 to 20 the dashes start at 1.5, 7.5 and 13.5.
        for (var z = a + 1.5f; z + 1.5f <= b; z += 6) m.Box(new Vector3(x, 0.04f, z + 1.5f), new Vector3(0.2f, 0.03f, 3), Pintura);
    }

    /// <summary>Dashed centre line along x.</summary>
    public static void GuionesX(Model3D m, float z, float x0, float x1)
    {
        var (a, b) = (MathF.Min(x0, x1), MathF.Max(x0, x1));
        for (var x = a + 1.5f; x + 1.5f <= b; x += 6) m.Box(new Vector3(x + 1.5f, 0.04f, z), new Vector3(3, 0.03f, 0.2f), Pintura);
    }

    /// <summary>A white stripe of paint (stop line, parking line).</summary>
    public static void Raya(Model3D m, float x0, float x1, float z0, float z1) =>
        m.Box(Centro(x0, x1, 0.045f, z0, z1), Medida(x0, x1, 0.03f, z0, z1), Pintura);

    /// <summary>Zebra crossing over a road that runs along z, between z0 and z1.</summary>
    public static void CebraZ(Model3D m, float cx, float z0, float z1)
    {
        // Seven stripes, from -3.3 to 3.3 around cx; the extra 0.01 in the limit keeps rounding
        // from dropping the last one.
        for (var x = cx - 3.3f; x <= cx + 3.31f; x += 1.1f) m.Box(new Vector3(x, 0.045f, (z0 + z1) / 2), new Vector3(0.55f, 0.03f, MathF.Abs(z1 - z0)), Pintura);
    }

    /// <summary>One building: body, ribbon windows on every floor, a plinth and a cornice.</summary>
    public static void Edificio(SceneObject parent, Dado d, float x0, float x1, float z0, float z1, float h)
    {
        var m = Pieza(parent, "edificio");
        var w = MathF.Abs(x1 - x0);
        var dp = MathF.Abs(z1 - z0);
        var c = new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2);
        // First of two draws here, the other being for the roof box; the row methods draw length
        // and height before them.
        var fachada = d.Pick(Fachadas);
        m.Box(c + new Vector3(0, h / 2, 0), new Vector3(w, h, dp), fachada);
        m.Box(c + new Vector3(0, 0.55f, 0), new Vector3(w + 0.06f, 1.1f, dp + 0.06f), Oscuro(fachada, 0.78f));
        // Here y is the middle of a window band. A height of 10 gives bands at 2.2, 5.2 and 8.2;
        // below about 3.8 there are none.
        for (var y = 2.2f; y + 1.6f < h; y += 3f)
        {
            // Two crossed boxes make each band: this one stands 0.04 out of the x faces, the next
            // out of the z faces. Each stops 0.7 short of the corners, which stay wall, and the
            // 0.5 minimum keeps narrow buildings from getting a negative size.
            m.Box(c + new Vector3(0, y, 0), new Vector3(w + 0.08f, 1.1f, MathF.Max(0.5f, dp - 1.4f)), Vidrio);
            m.Box(c + new Vector3(0, y, 0), new Vector3(MathF.Max(0.5f, w - 1.4f), 1.1f, dp + 0.08f), Vidrio);
        }
        m.Box(c + new Vector3(0, h + 0.2f, 0), new Vector3(w + 0.3f, 0.4f, dp + 0.3f), Oscuro(fachada, 0.7f));
        // Drawn whether or not the box is added, so each building uses the same number of draws.
        if (d.Next() < 0.35f)
        {
            m.Box(c + new Vector3(w * 0.18f, h + 0.9f, dp * 0.1f), new Vector3(1.6f, 1.1f, 1.6f), Rgba.FromHex(0xE9EEF2));
        }
    }

    /// <summary>A row of buildings side by side filling z0..z1 between x0 and x1.</summary>
    public static void FilaZ(SceneObject parent, Dado d, float x0, float x1, float z0, float z1, float hmin, float hmax)
    {
        var (a, b) = (MathF.Min(z0, z1), MathF.Max(z0, z1));
        var z = a;
        while (b - z > 0.5f)
        {
            var len = MathF.Min(d.Range(8, 14), b - z);
            // A remainder under 5 is absorbed instead of becoming a sliver. With 18 left and a
            // draw of 13.5, only 4.5 would remain, so this building takes all 18.
            if (b - (z + len) < 5) len = b - z;
            Edificio(parent, d, x0, x1, z, z + len, d.Range(hmin, hmax));
            z += len;
        }
    }

    /// <summary>A row of buildings side by side filling x0..x1 between z0 and z1.</summary>
    public static void FilaX(SceneObject parent, Dado d, float x0, float x1, float z0, float z1, float hmin, float hmax)
    {
        var (a, b) = (MathF.Min(x0, x1), MathF.Max(x0, x1));
        var x = a;
        while (b - x > 0.5f)
        {
            // Same split as in FilaZ, with the lots advancing along x.
            var len = MathF.Min(d.Range(8, 14), b - x);
            if (b - (x + len) < 5) len = b - x;
            Edificio(parent, d, x, x + len, z0, z1, d.Range(hmin, hmax));
            x += len;
        }
    }

    /// <summary>
    /// The scale s applies to sizes and heights but not to x and z, so the tree keeps its spot and
    /// its trunk still starts at ground level.
    /// </summary>
    public static void Arbol(SceneObject parent, Dado d, float x, float z, float s = 1)
    {
        var m = Pieza(parent, "arbol");
        var copa = d.Pick(Copas);
        m.Add(new Part(PartKind.Cylinder, new Vector3(x, 1.1f * s, z), new Vector3(0.32f, 2.2f, 0.32f) * s, Rgba.FromHex(0x6B4A2F)));
        m.Add(new Part(PartKind.Sphere, new Vector3(x, 3.1f * s, z), new Vector3(2.5f, 2.6f, 2.5f) * s, copa));
        m.Add(new Part(PartKind.Sphere, new Vector3(x + 0.5f * s, 3.8f * s, z - 0.3f * s), new Vector3(1.6f, 1.6f, 1.6f) * s, Oscuro(copa, 1.12f)));
    }

    /// <summary>Trees along a pavement at x, from z0 towards z1, every step, skipping the given stretches.</summary>
    public static void ArbolesZ(SceneObject parent, Dado d, float x, float z0, float z1, float step, params (float From, float To)[] skip)
    {
        var dir = MathF.Sign(z1 - z0);
        for (var z = z0; dir > 0 ? z <= z1 : z >= z1; z += dir * step)
        {
            // Both ends of a stretch count as inside. A skipped spot makes no draws, so changing a
            // stretch alters the trees after it.
            if (skip.Any(s => z >= MathF.Min(s.From, s.To) && z <= MathF.Max(s.From, s.To))) continue;
            Arbol(parent, d, x, z, d.Range(0.85f, 1.1f));
        }
    }

    public static void ArbolesX(SceneObject parent, Dado d, float z, float x0, float x1, float step, params (float From, float To)[] skip)
    {
        var dir = MathF.Sign(x1 - x0);
        for (var x = x0; dir > 0 ? x <= x1 : x >= x1; x += dir * step)
        {
            if (skip.Any(s => x >= MathF.Min(s.From, s.To) && x <= MathF.Max(s.From, s.To))) continue;
            Arbol(parent, d, x, z, d.Range(0.85f, 1.1f));
        }
    }

    /// <summary>A road sign on a post; its face looks towards -z of the post, so give it the heading of the cars that read it.</summary>
    public static SceneObject Cartel(SceneObject parent, string name, Vector3 at, float yaw, string asset, float size = 1.8f)
    {
        var o = parent.Child(name);
        o.Position = at;
        o.Rotation = new Vector3(0, yaw, 0);
        // The post ends level with the sign's upper edge: size 1.8 gives 3.3. It sits slightly
        // behind the quad so that it doesn't cut through the face.
        var top = 2.4f + size / 2;
        o.Model = new Model3D()
            .Add(new Part(PartKind.Cylinder, new Vector3(0, top / 2, 0.05f), new Vector3(0.12f, top, 0.12f), Rgba.FromHex(0x8C939B)))
            .Add(new Part(PartKind.Quad, new Vector3(0, 2.4f, -0.02f), new Vector3(size, size, 1), Rgba.White) { Texture = asset });
        return o;
    }

    /// <summary>A traffic light facing -z of its post, showing red.</summary>
    public static SceneObject Semaforo(SceneObject parent, string name, Vector3 at, float yaw)
    {
        var o = parent.Child(name);
        o.Position = at;
        o.Rotation = new Vector3(0, yaw, 0);
        // The lamps run red, amber, green from the top and poke out of the housing's -z face; only
        // red is emissive.
        o.Model = new Model3D()
            .Add(new Part(PartKind.Cylinder, new Vector3(0, 1.6f, 0), new Vector3(0.16f, 3.2f, 0.16f), Rgba.FromHex(0x3A3F45)))
            .Box(new Vector3(0, 3.75f, 0), new Vector3(0.55f, 1.5f, 0.4f), Rgba.FromHex(0x22262B))
            .Add(new Part(PartKind.Sphere, new Vector3(0, 4.22f, -0.18f), new Vector3(0.34f, 0.34f, 0.2f), Rgba.FromHex(0xFF3B30)) { Emissive = true })
            .Add(new Part(PartKind.Sphere, new Vector3(0, 3.75f, -0.18f), new Vector3(0.34f, 0.34f, 0.2f), Rgba.FromHex(0x5E5124)))
            .Add(new Part(PartKind.Sphere, new Vector3(0, 3.28f, -0.18f), new Vector3(0.34f, 0.34f, 0.2f), Rgba.FromHex(0x1F4A2C)));
        return o;
    }

    /// <summary>The app's low-poly car, facing +z.</summary>
    public static Model3D Auto(Rgba body, bool escuela = false) => frame.Vehicles.Car(body, escuela);

    /// <summary>
    /// Scales the colour and leaves alpha alone. A factor above 1 lightens, as for the upper tree
    /// crown with 1.12, hence the cap at 1.
    /// </summary>
    public static Rgba Oscuro(Rgba c, float k) => new(MathF.Min(1, c.R * k), MathF.Min(1, c.G * k), MathF.Min(1, c.B * k), c.A);
}
