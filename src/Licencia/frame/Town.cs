using System.Numerics;
using Licencia.Engine;

namespace Licencia.frame;

/// <summary>
/// The town kit: roads, crossings, pavements, buildings, trees, traffic lights, sign posts and cars,
/// in the colours of <see cref="Palette"/>. A scene keeps its layout as data (tables of rectangles
/// and spots) and turns each row into a piece: <c>var m = Town.Piece(sector, "calle");</c> gives a
/// model to lay roads, pavements, lines and crossings on in world units; <see cref="RowZ"/>,
/// <see cref="TreesZ"/> and their X twins fill a side of a street; <see cref="SignPost"/>,
/// <see cref="TrafficLight"/> and <see cref="Car(SceneObject, string, Vector3, float, Rgba, bool)"/>
/// place named objects. A <see cref="Dice"/> seeded per sector keeps the facades and heights the
/// same on every run; <see cref="Daylight"/> gives a street scene its sky. See <c>exam/ExamTown.cs</c>
/// for a whole town built this way; <see cref="Crossroads"/> and <see cref="RingRoad"/> are the
/// larger junctions built from the same colours.
/// </summary>
public static class Town
{
    /// <summary>Top of the asphalt; paint lies just above it, pavements stand 0.16 high.</summary>
    public const float RoadTop = 0.03f;

    /// <summary>The street scenes' sky and ground.</summary>
    public static void Daylight(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.SkyTop = Palette.StreetSkyTop;
        scene.SkyHorizon = Palette.StreetSkyHorizon;
        scene.Ground = Palette.StreetGround;
    }

    /// <summary>The street scenes' light in the theme the scene is built in: daylight, or dusk at night.</summary>
    public static void Light(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (Palette.IsNight(scene.Theme)) Dusk(scene);
        else Daylight(scene);
    }

    /// <summary>
    /// The street scenes' sky at dusk: a glow low on the horizon under a deep blue, darker grass, the sun
    /// almost down (it only grazes the roads and roofs). <see cref="DuskColours"/> gives what stands in
    /// the scene the evening's dimmer, warmer light.
    /// </summary>
    public static void Dusk(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.SkyTop = Rgba.FromHex(0x1C2650);
        scene.SkyHorizon = Rgba.FromHex(0xD9845A);
        scene.Ground = Rgba.FromHex(0x3F5A34);
        scene.SunDirection = Vector3.Normalize(new Vector3(0.75f, -0.24f, -0.35f));
    }

    /// <summary>
    /// Dusk's colours on every world object the scene holds so far, and on its world templates (what a
    /// controller spawns later, as the exam's further sectors): call it once its town is built. The roots
    /// named in <paramref name="standOut"/> are the road users the scene is about: they are dimmed less.
    /// </summary>
    public static void DuskColours(Scene scene, params string[] standOut)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(standOut);
        var done = new HashSet<Model3D>(ReferenceEqualityComparer.Instance);
        float Strength(SceneObject r) => Array.IndexOf(standOut, r.Name) >= 0 ? StandOut : 1;
        foreach (var r in scene.Roots) if (r.Space == Space.World) DuskColours(r, Strength(r), done);
        foreach (var t in scene.Templates) if (t.Prototype.Space == Space.World) DuskColours(t.Prototype, Strength(t.Prototype), done);
    }

    /// <summary>How much of dusk's tint falls on the road users a question or lesson is about, so their colours still read.</summary>
    public const float StandOut = 0.55f;

    /// <summary>How dusk's light changes a colour: dimmer, the blue going first.</summary>
    public static readonly Vector3 DuskTint = new(0.66f, 0.56f, 0.54f);

    /// <summary>A car's headlamps and tail lamps, lit at dusk.</summary>
    public static readonly Rgba Headlamp = Rgba.FromHex(0xFFF4CC);
    public static readonly Rgba TailLamp = Rgba.FromHex(0xC0392B);

    /// <summary>
    /// Dusk's light on everything already built under <paramref name="root"/>: each part's colour
    /// dimmed and warmed by <paramref name="strength"/> of <see cref="DuskTint"/> (1 for the street, less
    /// for the road users a question is about, so they stand out), and the lamps of cars and trucks lit.
    /// Lamps, glows and sign faces keep their colours, so a light or a sign reads as by day.
    /// </summary>
    public static void DuskColours(SceneObject root, float strength = 1) =>
        DuskColours(root, strength, new HashSet<Model3D>(ReferenceEqualityComparer.Instance));

    // A model several objects share (a template's copies) takes the tint once.
    private static void DuskColours(SceneObject root, float strength, HashSet<Model3D> done)
    {
        ArgumentNullException.ThrowIfNull(root);
        var tint = Vector3.Lerp(Vector3.One, DuskTint, strength);
        if (root.Model is { } m && done.Add(m))
        {
            var parts = m.Parts;
            for (var i = 0; i < parts.Count; i++)
            {
                var p = parts[i];
                if (p.Emissive || (p.Texture != null && !p.Lit)) continue;
                parts[i] = p.Color == Headlamp || p.Color == TailLamp
                    ? p with { Emissive = true }
                    : p with { Color = new Rgba(p.Color.R * tint.X, p.Color.G * tint.Y, p.Color.B * tint.Z, p.Color.A) };
            }
        }
        foreach (var c in root.Children) DuskColours(c, strength, done);
    }

    /// <summary>A child object that carries one model of several parts.</summary>
    public static Model3D Piece(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = parent.Child(name);
        o.Model = new Model3D();
        return o.Model;
    }

    private static Vector3 Centre(float x0, float x1, float y, float z0, float z1) => new((x0 + x1) / 2, y, (z0 + z1) / 2);

    private static Vector3 Extent(float x0, float x1, float h, float z0, float z1) => new(MathF.Abs(x1 - x0), h, MathF.Abs(z1 - z0));

    public static void Road(Model3D m, float x0, float x1, float z0, float z1) =>
        m.Box(Centre(x0, x1, 0, z0, z1), Extent(x0, x1, 2 * RoadTop, z0, z1), Palette.Asphalt);

    public static void Pavement(Model3D m, float x0, float x1, float z0, float z1) =>
        m.Box(Centre(x0, x1, 0.08f, z0, z1), Extent(x0, x1, 0.16f, z0, z1), Palette.Pavement);

    /// <summary>A dashed line along z at x, from z0 to z1: dashes of 3 every 6.</summary>
    public static void DashesZ(Model3D m, float x, float z0, float z1, Rgba? colour = null)
    {
        var (a, b) = (MathF.Min(z0, z1), MathF.Max(z0, z1));
        for (var z = a + 1.5f; z + 1.5f <= b; z += 6) m.Box(new Vector3(x, 0.04f, z + 1.5f), new Vector3(0.2f, 0.03f, 3), colour ?? Palette.Paint);
    }

    /// <summary>A dashed line along x at z, from x0 to x1: dashes of 3 every 6.</summary>
    public static void DashesX(Model3D m, float z, float x0, float x1, Rgba? colour = null)
    {
        var (a, b) = (MathF.Min(x0, x1), MathF.Max(x0, x1));
        for (var x = a + 1.5f; x + 1.5f <= b; x += 6) m.Box(new Vector3(x + 1.5f, 0.04f, z), new Vector3(3, 0.03f, 0.2f), colour ?? Palette.Paint);
    }

    /// <summary>A stripe of paint over a rectangle (stop line, parking line, solid centre line).</summary>
    public static void Stripe(Model3D m, float x0, float x1, float z0, float z1, Rgba? colour = null) =>
        m.Box(Centre(x0, x1, 0.045f, z0, z1), Extent(x0, x1, 0.03f, z0, z1), colour ?? Palette.Paint);

    /// <summary>A zebra crossing over a road that runs along z, between z0 and z1, its bars within cx ± half.</summary>
    public static void ZebraZ(Model3D m, float cx, float z0, float z1, float half = 3.3f)
    {
        for (var x = cx - half; x <= cx + half + 0.01f; x += 1.1f) m.Box(new Vector3(x, 0.045f, (z0 + z1) / 2), new Vector3(0.55f, 0.03f, MathF.Abs(z1 - z0)), Palette.Paint);
    }

    /// <summary>A block of flats over a rectangle: body, ribbon windows on every floor, a plinth, a cornice and at times a roof hut.</summary>
    public static void Block(Model3D m, Dice d, float x0, float x1, float z0, float z1, float h)
    {
        ArgumentNullException.ThrowIfNull(m);
        ArgumentNullException.ThrowIfNull(d);
        var w = MathF.Abs(x1 - x0);
        var dp = MathF.Abs(z1 - z0);
        var c = new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2);
        var facade = d.Pick(Palette.Facades);
        // The plinth is set back under the body rather than standing out of it: a ledge's sunlit top
        // would show as a thin bright line along the street, and the body's underside faces the ground.
        const float plinth = 1.1f;
        m.Box(c + new Vector3(0, (plinth + h) / 2, 0), new Vector3(w, h - plinth, dp), facade);
        m.Box(c + new Vector3(0, plinth / 2, 0), new Vector3(w - 0.06f, plinth, dp - 0.06f), Palette.Shade(facade, 0.78f));
        for (var y = 2.2f; y + 1.6f < h; y += 3f)
        {
            m.Box(c + new Vector3(0, y, 0), new Vector3(w + 0.08f, 1.1f, MathF.Max(0.5f, dp - 1.4f)), Palette.Glass);
            m.Box(c + new Vector3(0, y, 0), new Vector3(MathF.Max(0.5f, w - 1.4f), 1.1f, dp + 0.08f), Palette.Glass);
        }
        m.Box(c + new Vector3(0, h + 0.2f, 0), new Vector3(w + 0.3f, 0.4f, dp + 0.3f), Palette.Shade(facade, 0.7f));
        if (d.Next() < 0.35f)
        {
            m.Box(c + new Vector3(w * 0.18f, h + 0.9f, dp * 0.1f), new Vector3(1.6f, 1.1f, 1.6f), Rgba.FromHex(0xE9EEF2));
        }
    }

    /// <summary>A row of blocks side by side filling z0..z1 between x0 and x1, each its own object "edificio".</summary>
    public static void RowZ(SceneObject parent, Dice d, float x0, float x1, float z0, float z1, float hmin, float hmax)
    {
        ArgumentNullException.ThrowIfNull(d);
        foreach (var (a, b) in Lots(d, z0, z1)) Block(Piece(parent, "edificio"), d, x0, x1, a, b, d.Range(hmin, hmax));
    }

    /// <summary>A row of blocks side by side filling x0..x1 between z0 and z1, each its own object "edificio".</summary>
    public static void RowX(SceneObject parent, Dice d, float x0, float x1, float z0, float z1, float hmin, float hmax)
    {
        ArgumentNullException.ThrowIfNull(d);
        foreach (var (a, b) in Lots(d, x0, x1)) Block(Piece(parent, "edificio"), d, a, b, z0, z1, d.Range(hmin, hmax));
    }

    // Lots of 8 to 14 along a frontage; a last sliver under 5 joins the lot before it.
    private static IEnumerable<(float From, float To)> Lots(Dice d, float from, float to)
    {
        var (a, b) = (MathF.Min(from, to), MathF.Max(from, to));
        var at = a;
        while (b - at > 0.5f)
        {
            var len = MathF.Min(d.Range(8, 14), b - at);
            if (b - (at + len) < 5) len = b - at;
            yield return (at, at + len);
            at += len;
        }
    }

    /// <summary>
    /// A shop-front building in its own frame: its front looks along +z with a door, shop windows
    /// either side, an awning and rows of windows; turn the object to face the street.
    /// </summary>
    public static Model3D Shopfront(Vector3 size, Rgba wall)
    {
        var m = new Model3D();
        m.Box(new Vector3(0, size.Y / 2, 0), size, wall);
        m.Box(new Vector3(0, size.Y + 0.15f, 0), new Vector3(size.X + 0.4f, 0.3f, size.Z + 0.4f), Palette.Shade(wall, 0.72f));
        var front = size.Z / 2 + 0.03f;
        m.Box(new Vector3(0, 1.1f, front), new Vector3(1.4f, 2.2f, 0.08f), Palette.Door);
        var cols = Math.Max(2, (int)(size.X / 2.2f));
        for (var floor = 1; 2.6f * floor + 1.2f < size.Y; floor++)
        {
            for (var c = 0; c < cols; c++)
            {
                var x = -size.X / 2 + (c + 0.5f) * size.X / cols;
                m.Box(new Vector3(x, 2.6f * floor + 0.4f, front), new Vector3(1.0f, 1.2f, 0.08f), Palette.Glass);
            }
        }
        m.Box(new Vector3(-size.X / 4 - 0.4f, 1.2f, front), new Vector3(size.X / 4, 1.4f, 0.08f), Palette.Glass);
        m.Box(new Vector3(size.X / 4 + 0.4f, 1.2f, front), new Vector3(size.X / 4, 1.4f, 0.08f), Palette.Glass);
        m.Box(new Vector3(0, 2.55f, front + 0.25f), new Vector3(size.X * 0.9f, 0.12f, 0.6f), Palette.Shade(wall, 0.6f));
        return m;
    }

    /// <summary>A tree standing at <paramref name="at"/> in the model's frame: a trunk under a round crown, or a cone for a conifer.</summary>
    public static Model3D Tree(Model3D m, Vector3 at, float scale, Rgba leaves, bool conifer = false)
    {
        ArgumentNullException.ThrowIfNull(m);
        var s = scale;
        m.Add(new Part(PartKind.Cylinder, at + new Vector3(0, 1.1f * s, 0), new Vector3(0.32f, 2.2f, 0.32f) * s, Palette.Trunk));
        if (conifer)
        {
            m.Add(new Part(PartKind.Cone, at + new Vector3(0, 3.3f * s, 0), new Vector3(2.2f, 3.4f, 2.2f) * s, leaves));
        }
        else
        {
            m.Add(new Part(PartKind.Sphere, at + new Vector3(0, 3.1f * s, 0), new Vector3(2.5f, 2.6f, 2.5f) * s, leaves));
            m.Add(new Part(PartKind.Sphere, at + new Vector3(0.5f * s, 3.8f * s, -0.3f * s), new Vector3(1.6f, 1.6f, 1.6f) * s, Palette.Shade(leaves, 1.12f)));
        }
        return m;
    }

    /// <summary>A tree of its own object "arbol" at (x, 0, z), its leaves from the dice.</summary>
    public static void Tree(SceneObject parent, Dice d, float x, float z, float scale = 1)
    {
        ArgumentNullException.ThrowIfNull(d);
        Tree(Piece(parent, "arbol"), new Vector3(x, 0, z), scale, d.Pick(Palette.Leaves));
    }

    /// <summary>Trees along a pavement at x, from z0 towards z1, every step, skipping the given stretches.</summary>
    public static void TreesZ(SceneObject parent, Dice d, float x, float z0, float z1, float step, params (float From, float To)[] skip)
    {
        ArgumentNullException.ThrowIfNull(d);
        foreach (var z in Spots(z0, z1, step, skip)) Tree(parent, d, x, z, d.Range(0.85f, 1.1f));
    }

    /// <summary>Trees along a pavement at z, from x0 towards x1, every step, skipping the given stretches.</summary>
    public static void TreesX(SceneObject parent, Dice d, float z, float x0, float x1, float step, params (float From, float To)[] skip)
    {
        ArgumentNullException.ThrowIfNull(d);
        foreach (var x in Spots(x0, x1, step, skip)) Tree(parent, d, x, z, d.Range(0.85f, 1.1f));
    }

    private static IEnumerable<float> Spots(float from, float to, float step, (float From, float To)[] skip)
    {
        var dir = MathF.Sign(to - from);
        for (var v = from; dir > 0 ? v <= to : v >= to; v += dir * step)
        {
            if (skip.Any(s => v >= MathF.Min(s.From, s.To) && v <= MathF.Max(s.From, s.To))) continue;
            yield return v;
        }
    }

    /// <summary>A road sign on a post; its face looks towards -z of the post, so give it the heading of the cars that read it.</summary>
    public static SceneObject SignPost(SceneObject parent, string name, Vector3 at, float yaw, string asset, float size = 1.8f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = parent.Child(name);
        o.Position = at;
        o.Rotation = new Vector3(0, yaw, 0);
        var top = 2.4f + size / 2;
        o.Model = new Model3D()
            .Add(new Part(PartKind.Cylinder, new Vector3(0, top / 2, 0.05f), new Vector3(0.12f, top, 0.12f), Palette.Post))
            .Add(new Part(PartKind.Quad, new Vector3(0, 2.4f, -0.02f), new Vector3(size, size, 1), Rgba.White) { Texture = asset });
        return o;
    }

    /// <summary>A traffic light facing -z of its post, showing red.</summary>
    public static SceneObject TrafficLight(SceneObject parent, string name, Vector3 at, float yaw)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = parent.Child(name);
        o.Position = at;
        o.Rotation = new Vector3(0, yaw, 0);
        var m = new Model3D()
            .Add(new Part(PartKind.Cylinder, new Vector3(0, 1.6f, 0), new Vector3(0.16f, 3.2f, 0.16f), Rgba.FromHex(0x3A3F45)))
            .Box(new Vector3(0, 3.75f, 0), new Vector3(0.55f, 1.5f, 0.4f), Rgba.FromHex(0x22262B));
        // Each lamp dark in the housing, with its lit face an object of its own in front of it.
        foreach (var (lamp, dark, lit) in Lamps)
        {
            var y = LampHeight(lamp);
            m.Add(new Part(PartKind.Sphere, new Vector3(0, y, -0.18f), new Vector3(0.34f, 0.34f, 0.2f), dark));
            var face = o.Child(LampName(lamp));
            face.Model = new Model3D().Add(new Part(PartKind.Sphere, new Vector3(0, y, -0.2f), new Vector3(0.35f, 0.35f, 0.2f), lit) { Emissive = true });
            if (lamp != Lamp.Red) face.Hide();
        }
        o.Model = m;
        return o;
    }

    /// <summary>The three lamps of a traffic light, top to bottom.</summary>
    public enum Lamp { Red, Amber, Green }

    private static readonly (Lamp Lamp, Rgba Dark, Rgba Lit)[] Lamps =
    [
        (Lamp.Red, Rgba.FromHex(0x4A1C1A), Rgba.FromHex(0xFF3B30)),
        (Lamp.Amber, Rgba.FromHex(0x5E5124), Rgba.FromHex(0xFFC21A)),
        (Lamp.Green, Rgba.FromHex(0x1F4A2C), Rgba.FromHex(0x2EE06A)),
    ];

    private static float LampHeight(Lamp lamp) => 4.22f - 0.47f * (int)lamp;

    /// <summary>The name of a lamp's lit face under its traffic light.</summary>
    public static string LampName(Lamp lamp) => lamp switch
    {
        Lamp.Red => "luzroja",
        Lamp.Amber => "luzamarilla",
        _ => "luzverde",
    };

    /// <summary>Lights one lamp of a traffic light built by <see cref="TrafficLight"/> and darkens the others.</summary>
    public static void SetLamp(SceneObject trafficLight, Lamp lit)
    {
        ArgumentNullException.ThrowIfNull(trafficLight);
        foreach (var (lamp, _, _) in Lamps)
        {
            var face = trafficLight.Descendant(LampName(lamp))
                ?? throw new InvalidOperationException(trafficLight.Name + " is not a traffic light");
            if (lamp == lit) face.Show();
            else face.Hide();
        }
    }

    /// <summary>The car every scene draws, facing +z: body, glass, roof, lights and four wheels; a school car wears a roof sign.</summary>
    public static Model3D Car(Rgba body, bool school = false)
    {
        var m = new Model3D()
            .Box(new Vector3(0, 0.36f, 0), new Vector3(1.96f, 0.22f, 4.3f), Rgba.FromHex(0x2A2E33))
            .Box(new Vector3(0, 0.66f, 0), new Vector3(1.9f, 0.6f, 4.2f), body)
            .Box(new Vector3(0, 1.24f, -0.25f), new Vector3(1.68f, 0.6f, 2.2f), Palette.Glass)
            .Box(new Vector3(0, 1.58f, -0.3f), new Vector3(1.72f, 0.1f, 1.95f), body)
            .Box(new Vector3(0.62f, 0.74f, 2.11f), new Vector3(0.42f, 0.16f, 0.04f), Headlamp)
            .Box(new Vector3(-0.62f, 0.74f, 2.11f), new Vector3(0.42f, 0.16f, 0.04f), Headlamp)
            .Box(new Vector3(0.55f, 0.76f, -2.11f), new Vector3(0.46f, 0.16f, 0.04f), TailLamp)
            .Box(new Vector3(-0.55f, 0.76f, -2.11f), new Vector3(0.46f, 0.16f, 0.04f), TailLamp)
            .Box(new Vector3(0.86f, 0.76f, -2.11f), new Vector3(0.16f, 0.16f, 0.05f), Rgba.FromHex(0xB8770F))
            .Box(new Vector3(-0.86f, 0.76f, -2.11f), new Vector3(0.16f, 0.16f, 0.05f), Rgba.FromHex(0xB8770F));
        foreach (var x in new[] { -0.93f, 0.93f })
        {
            foreach (var z in new[] { -1.35f, 1.35f })
            {
                m.Add(new Part(PartKind.Cylinder, new Vector3(x, 0.36f, z), new Vector3(0.72f, 0.3f, 0.72f), Rgba.FromHex(0x17191C)) { Rotation = new Vector3(0, 0, 90) });
                m.Add(new Part(PartKind.Cylinder, new Vector3(x, 0.36f, z), new Vector3(0.36f, 0.32f, 0.36f), Rgba.FromHex(0xAEB4BA)) { Rotation = new Vector3(0, 0, 90) });
            }
        }
        if (school)
        {
            m.Box(new Vector3(0, 0.82f, 0), new Vector3(1.93f, 0.12f, 4.0f), Palette.SkyDark);
            m.Box(new Vector3(0, 1.8f, -0.3f), new Vector3(1.0f, 0.34f, 0.36f), Palette.Yellow);
            m.Box(new Vector3(0, 1.8f, -0.3f), new Vector3(0.5f, 0.2f, 0.38f), Palette.Ink);
        }
        return m;
    }

    /// <summary>A car of its own object at a place; yaw 0 points its nose along +z.</summary>
    public static SceneObject Car(SceneObject parent, string name, Vector3 at, float yaw, Rgba colour, bool school = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = parent.Child(name);
        o.Position = at;
        o.Rotation = new Vector3(0, yaw, 0);
        o.Model = Car(colour, school);
        return o;
    }
}

/// <summary>A small repeatable dice for the town's colours and heights, so every run looks alike.</summary>
public sealed class Dice(uint seed)
{
    private uint state = seed == 0 ? 1u : seed;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x1000000;
    }

    public float Range(float min, float max) => min + (max - min) * Next();

    public T Pick<T>(IReadOnlyList<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        return items[(int)(Next() * items.Count) % items.Count];
    }
}
