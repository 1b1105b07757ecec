using System.Globalization;
using System.Numerics;
using Licencia.Engine;
using Licencia.mainmenu;
using Licencia.Signs;
using Licencia.frame;

namespace Licencia.learning;

/// <summary>
/// The scene data of the learning sections inside the menu: the five catalogues' templates, the
/// parking walkthrough's car, panel and background, and the bindings that tie them to the menu.
/// </summary>
public static class LearningSections
{
    private static readonly Rgba Metal = Palette.Post;
    private static readonly Rgba MetalDark = Palette.Shade(Palette.Post, 0.68f);
    private static readonly Rgba Concrete = Palette.Pavement;
    private static readonly Rgba ConcreteDark = Palette.Shade(Palette.Pavement, 0.84f);
    // Freshly laid: a shade darker than the avenue, the ground colour of the marking pictures.
    private static readonly Rgba Asphalt = Palette.Shade(Palette.Asphalt, 0.8f);
    private static readonly Rgba Hedge = Palette.Leaves[0];
    private static readonly Rgba HedgeLight = Palette.Shade(Palette.Leaves[0], 1.15f);
    private static readonly Rgba Soil = Palette.Trunk;
    private static readonly Rgba Amber = Rgba.FromHex(0xFFB020);
    private static readonly Rgba Card = Palette.Paper.WithAlpha(0.94f);

    /// <summary>Height of the centre of a sign face standing at the origin.</summary>
    public const float SignCentre = 1.75f;

    /// <summary>Side of a sign face.</summary>
    public const float SignSize = 2.1f;

    /// <summary>The painted stretch of road: its width and length (the pictures are 2 by 3).</summary>
    public const float RoadWidth = 6f;
    public const float RoadLength = 9f;

    /// <summary>The lane the learner's car drives along, beside the parked cars.</summary>
    public const float Lane = -22.3f;

    /// <summary>The sections' controllers in set-up order (the walkthrough's set-up must run before the menu's).</summary>
    public static IReadOnlyList<Controller> Build(SceneBuilder b, MenuParts parts)
    {
        ArgumentNullException.ThrowIfNull(b);
        ArgumentNullException.ThrowIfNull(parts);
        var buttons = parts.Buttons;
        var title = parts.Canvas.Descendant("imgfondo/textofondo")?.Label
            ?? throw new InvalidOperationException("the menu has no title label textofondo");
        var header = parts.Canvas.Descendant("imgfondo/textoposicion")?.Label
            ?? throw new InvalidOperationException("the menu has no header label textoposicion");

        var markings = new demarca { lista = Signs(b, "demarca", Painted), escenario = [RoadStretch(b)] };
        var special = new especiales { lista = Signs(b, "especiales", Posted), escenario = [Island(b)] };
        var info = new information { lista = Signs(b, "information", Posted), escenario = [Island(b)] };
        var warning = new preven { lista = [Island(b)], lista2 = Signs(b, "preven", Posted) };
        var regulatory = new reglament { lista = Signs(b, "reglament", Posted), escenario = [Island(b)] };

        (SignCatalogue C, string Prefix, string Section, Action Open)[] catalogues =
        [
            (markings, "dem", "demarcaciones", markings.demarcaciones),
            (special, "esp", "especial", special.especials),
            (info, "inf", "informacion", info.informacion),
            (warning, "pre", "prevencion", warning.prevencion),
            (regulatory, "reg", "reglamentacion", regulatory.reglamentacion),
        ];
        var controllers = new List<Controller>();
        foreach (var (c, prefix, section, open) in catalogues)
        {
            var next = buttons["cmd" + prefix + "siguiente"];
            var back = buttons["cmd" + prefix + "atras"];
            SetButtons(c, next, back, title);
            c.textoposicion = header;
            // After the menu's own section handler, so the hiding of Back on the first sign stays.
            buttons["cmd" + section].Button!.Bind(open);
            next.Button!.Bind(c.siguiente);
            back.Button!.Bind(c.atras);
            b.Scene.BackButtons.Add(back);
            b.Scene.NextButtons.Add(next);
            controllers.Add(c);
        }

        var walkthrough = Walkthrough(b, parts);
        controllers.Add(walkthrough);

        // The one back button leaves whichever section is open; the others' volver is harmless.
        var volver = buttons["cmdvolver"].Button!;
        foreach (var c in controllers)
        {
            if (c is SignCatalogue cat) volver.Bind(cat.volver);
        }
        volver.Bind(walkthrough.volver);

        for (var i = 0; i < controllers.Count; i++)
        {
            var owner = b.Root("control" + controllers[i].ControllerName);
            b.Controller(owner, controllers[i]);
        }
        return controllers;
    }

    private static void SetButtons(SignCatalogue c, SceneObject next, SceneObject back, TextLabel title)
    {
        switch (c)
        {
            case demarca d: d.cmdsiguiente = next; d.cmdatras = back; d.textofondo = title; break;
            case especiales e: e.cmdsiguiente = next; e.cmdatras = back; e.textofondo = title; break;
            case information i: i.cmdsiguiente = next; i.cmdatras = back; i.textofondo = title; break;
            case preven p: p.cmdsiguiente = next; p.cmdatras = back; p.textofondo = title; break;
            case reglament r: r.cmdsiguiente = next; r.cmdatras = back; r.textofondo = title; break;
        }
    }

    /// <summary>Template k named k+1, each showing the catalogue's picture for index k.</summary>
    private static List<Template> Signs(SceneBuilder b, string catalogue, Func<string, Model3D> build)
    {
        var list = new List<Template>();
        for (var k = 0; k < SignManifest.CatalogueCount(catalogue); k++)
        {
            var t = b.Template((k + 1).ToString(CultureInfo.InvariantCulture));
            var sign = t.Prototype.Child("senal");
            sign.Model = build(SignManifest.Catalogue(catalogue, k));
            list.Add(t);
        }
        return list;
    }

    /// <summary>A sign face on a grey post, facing the sign camera (-z). The post ends behind the face.</summary>
    private static Model3D Posted(string asset)
    {
        const float top = SignCentre + 0.15f;
        var m = new Model3D();
        m.Add(new Part(PartKind.Cylinder, new Vector3(0, top / 2, 0.08f), new Vector3(0.11f, top, 0.11f), Metal));
        m.Add(new Part(PartKind.Cylinder, new Vector3(0, 0.06f, 0.08f), new Vector3(0.3f, 0.12f, 0.3f), MetalDark));
        // Two clamps that hold the face to the post.
        m.Box(new Vector3(0, SignCentre + 0.45f, 0.05f), new Vector3(0.26f, 0.07f, 0.06f), MetalDark);
        m.Box(new Vector3(0, SignCentre - 0.45f, 0.05f), new Vector3(0.26f, 0.07f, 0.06f), MetalDark);
        m.Add(new Part(PartKind.Quad, new Vector3(0, SignCentre, 0), new Vector3(SignSize, SignSize, 1), Rgba.White)
        {
            Texture = asset,
            TexturePixels = 512,
            // Shown as a retroreflective face in full daylight, whichever way the sun falls.
            Emissive = true,
        });
        return m;
    }

    /// <summary>The marking's picture laid on the road as its paint, shaded by the sun like the asphalt around it.</summary>
    private static Model3D Painted(string asset)
    {
        var m = new Model3D();
        m.Add(new Part(PartKind.Quad, new Vector3(0, 0.045f, 0), new Vector3(RoadWidth, RoadLength, 1), Rgba.White)
        {
            Rotation = new Vector3(90, 0, 0),
            Texture = asset,
            TexturePixels = 1024,
            Lit = true,
        });
        return m;
    }

    /// <summary>"fondoseniales": a raised island in the avenue with planters either side, where the sign stands.</summary>
    private static Template Island(SceneBuilder b)
    {
        var t = b.Template("fondoseniales");
        var o = t.Prototype.Child("isla");
        var m = new Model3D();
        m.Box(new Vector3(0, 0.09f, 0.4f), new Vector3(5.2f, 0.18f, 3.2f), ConcreteDark);
        m.Box(new Vector3(0, 0.19f, 0.4f), new Vector3(4.9f, 0.04f, 2.9f), Concrete);
        // Yellow kerb paint on the island's nose.
        m.Box(new Vector3(0, 0.1f, -1.21f), new Vector3(5.22f, 0.16f, 0.02f), Palette.Yellow);
        foreach (var x in new[] { -1.9f, 1.9f })
        {
            m.Box(new Vector3(x, 0.4f, 1.2f), new Vector3(1.0f, 0.42f, 1.0f), ConcreteDark);
            m.Box(new Vector3(x, 0.62f, 1.2f), new Vector3(0.86f, 0.04f, 0.86f), Soil);
            m.Add(new Part(PartKind.Sphere, new Vector3(x, 1.0f, 1.2f), new Vector3(1.0f, 0.8f, 1.0f), Hedge));
            m.Add(new Part(PartKind.Sphere, new Vector3(x + 0.15f, 1.25f, 1.1f), new Vector3(0.6f, 0.5f, 0.6f), HedgeLight));
        }
        o.Model = m;
        return t;
    }

    /// <summary>
    /// How long the stretch under the paint runs: past both edges of the markings view, so the paint
    /// ends on asphalt of its own colour and the stretch shows no end of its own.
    /// </summary>
    public const float StretchLength = 27f;

    /// <summary>"fondo" of the markings: raised kerbs, pavements and bollards along the painted stretch.</summary>
    private static Template RoadStretch(SceneBuilder b)
    {
        var t = b.Template("fondo");
        var o = t.Prototype.Child("tramo");
        var m = new Model3D();
        const float half = RoadWidth / 2;
        // The same asphalt as the paint's own ground, so only the paint itself stands out.
        m.Box(new Vector3(0, 0.03f, 0), new Vector3(RoadWidth, 0.02f, StretchLength), Asphalt);
        foreach (var side in new[] { -1f, 1f })
        {
            m.Box(new Vector3(side * (half + 0.12f), 0.1f, 0), new Vector3(0.24f, 0.2f, StretchLength), ConcreteDark);
            m.Box(new Vector3(side * (half + 1.1f), 0.08f, 0), new Vector3(1.8f, 0.16f, StretchLength), Concrete);
            for (var z = -StretchLength / 2 + 0.8f; z < StretchLength / 2; z += 2.4f)
            {
                m.Add(new Part(PartKind.Cylinder, new Vector3(side * (half + 0.55f), 0.45f, z), new Vector3(0.16f, 0.6f, 0.16f), MetalDark));
                m.Add(new Part(PartKind.Cylinder, new Vector3(side * (half + 0.55f), 0.78f, z), new Vector3(0.18f, 0.06f, 0.18f), Palette.Yellow));
            }
        }
        o.Model = m;
        return t;
    }

    // The parking walkthrough.

    private static estacionamient Walkthrough(SceneBuilder b, MenuParts parts)
    {
        var walkthrough = new estacionamient();
        var canvas = parts.Canvas;
        var next = parts.Buttons["cmdestsiguiente"];
        var back = parts.Buttons["cmdestatras"];
        // Between the Back and Next buttons, clear of both, so it never covers them.
        var t = canvas.Theme;
        var panel = Ui.Panel(canvas, "imgestfondo", 640, 575, 760, 150, Palette.CardOf(t, Card), 20, shadow: true);
        panel.Rect!.Raycast = false;
        walkthrough.textopaso = Ui.Label(panel, "textopaso", 0, -50, 720, 30, "", 21, Palette.IsNight(t) ? Palette.Sky : Palette.SkyDark, bold: true);
        walkthrough.texto = Ui.Label(panel, "texto", 0, 16, 720, 100, "", 25, t.Text, TextAlign.Left);
        walkthrough.cmdestatras = back;
        next.Button!.Bind(walkthrough.siguiente);
        back.Button!.Bind(walkthrough.atras);
        b.Scene.NextButtons.Add(next);
        b.Scene.BackButtons.Add(back);
        // Bound after the menu's estacionamiento.
        parts.Buttons["cmdestacionamiento"].Button!.Bind(walkthrough.estacionamiento);

        var glows = new List<SceneObject>();
        var car = Learner(b.Root("aprendiz"), glows);
        walkthrough.clip3 = Clips(car);
        walkthrough.fondo = ParkingSpace(b);
        return walkthrough;
    }

    /// <summary>The learner's car: the app's car with its front wheels and indicators as parts of their own.</summary>
    private static SceneObject Learner(SceneObject root, List<SceneObject> glows)
    {
        var car = root.Child("autoaprendiz");
        var body = Town.Car(Palette.SkyDark, school: true);
        var front = body.Parts.Where(p => p.Kind == PartKind.Cylinder && p.Offset.Z > 1f).ToList();
        var rest = new Model3D();
        foreach (var p in body.Parts)
        {
            if (!front.Contains(p)) rest.Add(p);
        }
        car.Model = rest;
        foreach (var (name, x) in new[] { ("ruedaizquierda", 0.93f), ("ruedaderecha", -0.93f) })
        {
            var wheel = car.Child(name);
            wheel.Position = new Vector3(x, 0.36f, 1.35f);
            var wm = new Model3D();
            foreach (var p in front.Where(p => MathF.Sign(p.Offset.X) == MathF.Sign(x))) wm.Add(p with { Offset = Vector3.Zero });
            wheel.Model = wm;
        }
        // The car faces +z, so its right side is -x. Lamps wrap round the corners and glow, so the
        // blinking reads from the street-side view, which looks at the car's left.
        foreach (var (name, x) in new[] { ("guinoderecho", -1f), ("guinoizquierdo", 1f) })
        {
            var light = car.Child(name);
            var lm = new Model3D();
            lm.Add(new Part(PartKind.Box, new Vector3(x * 0.9f, 0.8f, 2.08f), new Vector3(0.34f, 0.24f, 0.24f), Amber) { Emissive = true });
            lm.Add(new Part(PartKind.Box, new Vector3(x * 0.9f, 0.8f, -2.08f), new Vector3(0.34f, 0.24f, 0.24f), Amber) { Emissive = true });
            lm.Add(new Part(PartKind.Box, new Vector3(x * 0.96f, 0.75f, 1.2f), new Vector3(0.1f, 0.16f, 0.4f), Amber) { Emissive = true });
            // Over the body's top edge at both ends, where the camera above the street sees them.
            lm.Add(new Part(PartKind.Box, new Vector3(x * 0.8f, 0.975f, 1.98f), new Vector3(0.36f, 0.03f, 0.28f), Amber) { Emissive = true });
            lm.Add(new Part(PartKind.Box, new Vector3(x * 0.8f, 0.975f, -1.98f), new Vector3(0.36f, 0.03f, 0.28f), Amber) { Emissive = true });
            light.Model = lm;
            // Scaled to nothing while off: the glows then sit at the car's centre, inside the body.
            light.Scale = Vector3.Zero;
            foreach (var (end, z) in new[] { ("delantero", 2.14f), ("trasero", -2.14f) })
            {
                var glow = light.Child(name + end);
                glow.Position = new Vector3(x * 0.92f, 0.8f, z);
                // Large enough to show past the body's corners, on the side away from the camera.
                glow.AddLight(20).Radius = 0.2f;
                glows.Add(glow);
            }
        }
        return car;
    }

    /// <summary>Where each step's motion starts and ends; each state starts where the previous one stopped.</summary>
    public static readonly Vector3[] StepStarts =
    [
        new(14f, 0, Lane),
        new(26.5f, 0, Lane),
        new(MenuWorld.ParkingSpot.X + MenuWorld.ParkedOffset - 0.6f, 0, Lane),
        new(31.2f, 0, -21.0f),
        new(29.5f, 0, MenuWorld.ParkingSpot.Z),
        new(MenuWorld.ParkingSpot.X, 0, MenuWorld.ParkingSpot.Z),
    ];

    private const float SteerLock = 32f;
    private const float Blink = 0.4f;
    private const float BlinkFor = 90f;

    /// <summary>clip3: "auto1" to "auto5", built from paths; wheels steer and the indicators blink.</summary>
    private static AnimationPlayer Clips(SceneObject car)
    {
        var s = StepStarts;
        var p = car.AddAnimator();
        // 1: signal right and come along the street, stopping short of the gap.
        var one = new PathBuilder(s[0], 90).To(Vector3.Lerp(s[0], s[1], 0.6f), 5f).StopAt(s[1], 5f);
        p.AddClip(Clip("auto1", one, Steer((0, 0)), Blinking("guinoderecho")));
        // 2: pull level with the front car.
        var two = new PathBuilder(s[1], 90).Wait(0.6f).To(Vector3.Lerp(s[1], s[2], 0.5f), 3.5f).StopAt(s[2], 3.5f);
        p.AddClip(Clip("auto2", two, Steer((0, 0)), Blinking("guinoderecho")));
        // 3: hazards on, wheel hard right, reverse until the car points into the gap.
        var turn = new Vector3(s[2].X - 2.8f, 0, Lane);
        var three = new PathBuilder(s[2], 90).Wait(1.0f).BackCurve(turn, s[3], 1.5f);
        p.AddClip(Clip("auto3", three, Steer((0, 0), (0.8f, -SteerLock)), Blinking("guinoderecho"), Blinking("guinoizquierdo")));
        // 4: wheel hard left, keep reversing until close to the car behind.
        // The second curve's control lies on the first one's end tangent, so the car turns without a kink.
        var along = (s[3] - turn) * ((s[4].Z - s[3].Z) / (s[3].Z - turn.Z));
        var four = new PathBuilder(s[3], three.EndYaw).Wait(0.9f).BackCurve(s[3] + along, s[4], 1.3f, samples: 24);
        p.AddClip(Clip("auto4", four, Steer((0, -SteerLock), (0.8f, SteerLock)), Blinking("guinoderecho"), Blinking("guinoizquierdo")));
        // 5: straighten and roll forward to leave room front and back.
        var five = new PathBuilder(s[4], four.EndYaw).Wait(0.8f).StopAt(s[5], 0.9f);
        p.AddClip(Clip("auto5", five, Steer((0, SteerLock), (0.7f, 0)), Blinking("guinoderecho"), Blinking("guinoizquierdo")));
        car.Position = s[0];
        car.Rotation = new Vector3(0, 90, 0);
        return p;
    }

    private static AnimationClip Clip(string name, PathBuilder path, Track[] steer, params Track[] lights)
    {
        var drive = path.Build(name);
        return new AnimationClip(name, [.. drive.Tracks, .. steer, .. lights]);
    }

    /// <summary>Both front wheels follow the same keys of steering angle (negative is to the right).</summary>
    private static Track[] Steer(params (float Time, float Angle)[] keys)
    {
        var times = keys.Select(k => k.Time).ToArray();
        var values = keys.Select(k => new Vector3(0, k.Angle, 0)).ToArray();
        return [new Track("ruedaizquierda", TrackProperty.Rotation, times, values), new Track("ruedaderecha", TrackProperty.Rotation, times, values)];
    }

    /// <summary>An indicator that blinks for as long as any learner watches a step.</summary>
    private static Track Blinking(string lamp)
    {
        var times = new List<float>();
        var values = new List<Vector3>();
        for (var t = 0f; t < BlinkFor; t += 2 * Blink)
        {
            times.Add(t);
            values.Add(Vector3.One);
            times.Add(t + Blink);
            values.Add(Vector3.One);
            times.Add(t + Blink + 0.001f);
            values.Add(Vector3.Zero);
            times.Add(t + 2 * Blink);
            values.Add(Vector3.Zero);
        }
        return new Track(lamp, TrackProperty.Scale, [.. times], [.. values]);
    }

    /// <summary>"fondo" of the walkthrough: the gap's corner marks and a parking sign on the pavement beside it.</summary>
    private static Template ParkingSpace(SceneBuilder b)
    {
        var t = b.Template("fondo");
        var o = t.Prototype.Child("espacio");
        var spot = MenuWorld.ParkingSpot;
        var m = new Model3D();
        var halfGap = MenuWorld.ParkedOffset - 2.4f;
        foreach (var x in new[] { spot.X - halfGap, spot.X + halfGap })
        {
            m.Box(new Vector3(x, 0.035f, spot.Z), new Vector3(0.12f, 0.01f, 2.2f), Rgba.White);
        }
        m.Box(new Vector3(spot.X, 0.035f, spot.Z - 1.1f), new Vector3(halfGap * 2, 0.01f, 0.1f), Rgba.White);
        var sign = new Vector3(spot.X + 1.5f, 0, spot.Z + 2.5f);
        m.Add(new Part(PartKind.Cylinder, sign + new Vector3(0, 1.15f, 0.06f), new Vector3(0.09f, 2.3f, 0.09f), Metal));
        m.Add(new Part(PartKind.Quad, sign + new Vector3(0, 2.2f, 0), new Vector3(1.1f, 1.1f, 1), Rgba.White)
        {
            Texture = "signs/inf_estacionamiento",
            TexturePixels = 256,
        });
        o.Model = m;
        return t;
    }
}
