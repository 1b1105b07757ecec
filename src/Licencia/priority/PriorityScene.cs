using System.Globalization;
using System.Numerics;
using Licencia.Engine;
using Licencia.frame;
using Licencia.Signs;

namespace Licencia.priority;

/// <summary>
/// The scene "otrasescenas": the crossroads seen from above and behind the green car, the four
/// vehicles with their states, the sign templates, a text card on the left with VERIFY and RESET
/// under it, the car buttons and their numbered markers over the cars, and the shared strip.
/// </summary>
public static class PriorityScene
{
    public const string Title = "¿Quién pasa primero?";
    public const string Hint = "Tocá los vehículos en el orden en que pasan por el cruce. Fijate en las señales y en las luces de giro.";
    public const string WrongTitle = "Ese no es el orden.";
    public const string WrongText = "Tocá RESTABLECER y volvé a intentarlo.";

    private const float ColumnX = 250;
    private const float ColumnW = 440;

    private static readonly Rgba Muted = Palette.Muted;

    /// <summary>The colour, caption, button name, marker number and state prefix of each vehicle.</summary>
    public static readonly (Vehicle V, string Button, string Caption, Rgba Color)[] Vehicles =
    [
        (Vehicle.Green, "cmdverde", "Auto verde", Rgba.FromHex(0x2E9E4F)),
        (Vehicle.Grey, "cmdgris", "Camioneta blanca", Rgba.FromHex(0xC9CED4)),
        (Vehicle.Red, "cmdrojo", "Auto rojo", Rgba.FromHex(0xD64541)),
        (Vehicle.Yellow, "cmdamarillo", "Auto amarillo", Rgba.FromHex(0xF7C600)),
    ];

    public static void Build(SceneBuilder b)
    {
        Town.Light(b.Scene);

        var root = b.Root("prioridad");
        var c = b.Controller(root, new priori());
        c.musica = StripBuilder.Music(b, "calm");

        c.fondo = Scenery(b);
        c.ceda = Sign(b, "ceda", Vehicle.Green, SignManifest.PuzzleYield);
        c.pare = Sign(b, "pare", Vehicle.Grey, SignManifest.PuzzleStop);
        c.pareamarillo = Sign(b, "pareamarillo", Vehicle.Yellow, SignManifest.PuzzleStop);
        c.cedarojo = Sign(b, "cedarojo", Vehicle.Red, SignManifest.PuzzleYield);
        c.cedaamarillo = Sign(b, "cedaamarillo", Vehicle.Yellow, SignManifest.PuzzleYield);

        var solutions = Enumerable.Range(1, 5).Select(PriorityLayout.Solution).ToArray();
        c.clipverde = Car(b, "autoverde", Vehicle.Green, solutions, out var greenCar);
        c.clipgris = Car(b, "camioneta", Vehicle.Grey, solutions, out var greyCar);
        c.cliproj = Car(b, "autorojo", Vehicle.Red, solutions, out var redCar);
        c.clipamarillo = Car(b, "autoamarillo", Vehicle.Yellow, solutions, out var yellowCar);
        // Both indicators on the left, where a car that turns left blinks; green shows its rear to
        // the camera, yellow its left side.
        c.luzverde = Indicator(greenCar, "luzverde", new Vector3(0.9f, 0.85f, -2.18f));
        c.luzamarilla = Indicator(yellowCar, "luzamarilla", new Vector3(0.9f, 0.85f, 2.1f));
        if (Palette.IsNight(b.Theme)) Town.DuskColours(b.Scene, "autoverde", "camioneta", "autorojo", "autoamarillo");

        var cam = b.Root("camara");
        // The car buttons and place numbers are laid out over the cars on the canvas.
        cam.Camera = new CameraRig { Fov = PriorityLayout.Fov, FramedToCanvas = true };
        cam.Position = PriorityLayout.Camera;
        cam.Rotation = CameraRig.LookAngles(PriorityLayout.Camera, PriorityLayout.Target);
        b.Scene.MainCamera = cam;

        var canvas = b.Canvas("pantalla");
        CarTagsOn(b, canvas, [greenCar, greyCar, redCar, yellowCar]);
        Column(canvas, c, MathF.Max(1, b.Host.TextScale));
        CarButtons(b, canvas, c);

        StripBuilder.Build(b, c, false,
            new StripItem("cmdvolver", "Volver al menú", "icons/volver", c.volver),
            new StripItem("cmdsalir", "Salir", "icons/salir", c.salir),
            new StripItem("cmdreintentar2", "Reintentar", "icons/reintentar", c.reintentar2));
    }

    /// <summary>The scenery: the avenues, the corners and what stands on them.</summary>
    private static Template Scenery(SceneBuilder b)
    {
        var t = b.Template("fondo");
        var avenues = t.Prototype.Child("avenidas");
        avenues.Model = Crossroads.Avenues(Reach, Grass);
        var d = new Dice(41);
        var o = Crossroads.Half + Crossroads.Kerb;
        // Tall blocks on the far corners, low houses and trees on the near ones, so nothing
        // stands between the camera and a waiting car.
        Town.RowX(t.Prototype, d, -70, -o - 0.5f, -34, -o - 0.5f, 7, 14);
        Town.RowX(t.Prototype, d, o + 0.5f, 70, -34, -o - 0.5f, 7, 14);
        Town.RowX(t.Prototype, d, -70, -o - 4, o + 4, 30, 3, 4.5f);
        Town.RowX(t.Prototype, d, o + 4, 70, o + 4, 30, 3, 4.5f);
        foreach (var s in new[] { -1f, 1f })
        {
            Town.TreesX(t.Prototype, d, o + 1.6f, s * (o + 3), s * 60, 7);
            Town.TreesZ(t.Prototype, d, s * (o + 1.6f), o + 6, 40, 8);
        }
        // A window taller than 16:9 sees further up the avenue ahead: it goes on into the haze between
        // more blocks, all out of a 16:9 window's sight and in the avenues' model, so the scene keeps
        // the same objects.
        FarAvenue(avenues.Model, Reach, 3 * Reach);
        foreach (var s in new[] { -1f, 1f })
        {
            for (var x = o + 0.5f; x < 70; x += 12)
            {
                Town.Block(avenues.Model, d, s * x, s * MathF.Min(x + 12, 70), -96, -64, d.Range(8, 18));
            }
        }
        return t;
    }

    private static readonly Rgba Grass = Palette.StreetGround;

    private const float Reach = 120;

    /// <summary>Adds the avenue ahead (towards -z) from one distance to another: asphalt, its lines and its pavements.</summary>
    private static void FarAvenue(Model3D m, float from, float to)
    {
        var len = to - from;
        var mid = -(from + to) / 2;
        const float y = Crossroads.RoadTop;
        m.Box(new Vector3(0, y / 2, mid), new Vector3(2 * Crossroads.Half, y, len), Palette.Asphalt);
        foreach (var side in new[] { -1f, 1f })
        {
            m.Box(new Vector3(side * 0.12f, y + 0.012f, mid), new Vector3(0.12f, 0.03f, len), Palette.PaintYellow);
            var top = y + 0.14f;
            m.Box(new Vector3(side * (Crossroads.Half + Crossroads.Kerb / 2), top / 2, mid), new Vector3(Crossroads.Kerb, top, len), Palette.Pavement);
            // The crossroads' dashes, every 6 from its stop line, carried on.
            var d = Crossroads.StopLine + 1 + 6 * MathF.Ceiling((from - Crossroads.StopLine - 1) / 6);
            for (; d + 2.5f < to; d += 6)
            {
                m.Box(new Vector3(side * Crossroads.Lane, y + 0.012f, -(d + 1.25f)), new Vector3(0.15f, 0.03f, 2.5f), Palette.Paint);
            }
        }
    }

    /// <summary>A sign template: upright on its post on the right of the approach it rules, facing it.</summary>
    private static Template Sign(SceneBuilder b, string name, Vehicle v, string asset)
    {
        var t = b.Template(name);
        t.Prototype.Child("senal").Model = Crossroads.UprightSign(PriorityLayout.SignPost(v), PriorityLayout.SignYaw(v), asset);
        return t;
    }

    private static AnimationPlayer Car(SceneBuilder b, string name, Vehicle v, Dictionary<Vehicle, AnimationClip>[] solutions, out SceneObject car)
    {
        car = b.Root(name);
        var color = Vehicles.First(x => x.V == v).Color;
        car.Model = v == Vehicle.Grey ? Pickup.Model(color) : Town.Car(color);
        var h = PriorityLayout.HalfSize(v);
        car.Collider = new BoxCollider { Size = new Vector3(h.X * 2, 1.6f, h.Y * 2) };
        var clip = car.AddAnimator();
        var prefix = PriorityLayout.Prefix(v);
        clip.AddClip(PriorityLayout.Standing(prefix + "neutro", PriorityLayout.WaitingSpot(v), PriorityLayout.Heading(v)));
        if (v is Vehicle.Red or Vehicle.Yellow)
        {
            clip.AddClip(PriorityLayout.Standing(prefix + "fuera", PriorityLayout.OutOfPlay(v), PriorityLayout.Heading(v)));
        }
        foreach (var solution in solutions)
        {
            if (solution.TryGetValue(v, out var solved)) clip.AddClip(solved);
        }
        clip.Default(v == Vehicle.Red ? "rojfuera" : prefix + "neutro");
        return clip;
    }

    private static LightSource Indicator(SceneObject car, string name, Vector3 at)
    {
        var o = car.Child(name);
        o.Position = at;
        var l = o.AddLight(0);
        l.Radius = 0.32f;
        return l;
    }

    /// <summary>The left column: title, hint, the wrong mark, VERIFY and RESET, and the text card over them.</summary>
    private static void Column(SceneObject canvas, priori c, float scale)
    {
        var t = canvas.Theme;
        var title = Ui.Panel(canvas, "titulo", ColumnX, 44, ColumnW, 60, Palette.IsNight(t) ? t.Primary : Palette.SkyDark, 22, shadow: true);
        title.Rect!.Raycast = false;
        Ui.Label(title, "titulotexto", 0, 0, ColumnW - 30, 50, Title, 30, Rgba.White, bold: true);

        var hint = Ui.Panel(canvas, "pista", ColumnX, 160, ColumnW, 130, Palette.CardOf(t, Palette.Paper.WithAlpha(0.96f)), 20, shadow: true);
        hint.Rect!.Raycast = false;
        Ui.Label(hint, "pistatexto", 0, 0, ColumnW - 40, 110, Hint, 22, t.Text);

        // At a larger text the wrong card reaches down into the room above VERIFICAR, so its second line takes two lines at the full size.
        var extra = 140 * (scale - 1);
        var wrong = Ui.Panel(canvas, "imgmal", ColumnX, 330 + extra / 2, ColumnW, 150 + extra, Palette.CardOf(t, Palette.Paper), 20, shadow: true);
        wrong.Rect!.Border = t.Wrong;
        wrong.Rect.BorderWidth = 3;
        wrong.Rect.Raycast = false;
        var cross = Ui.Panel(wrong, "imgmalmarca", -160, -28 - extra / 2, 60, 60, Palette.Wrong, 30);
        cross.Rect!.Raycast = false;
        Ui.Image(cross, "imgmalicono", 0, 0, 36, 36, "icons/mal").Rect!.Raycast = false;
        Ui.Label(wrong, "imgmaltitulo", 36, -28 - extra / 2, 320, 48, WrongTitle, 30, t.Wrong, TextAlign.Left, bold: true);
        Ui.Label(wrong, "imgmaltexto", 0, 40, ColumnW - 40, 50 + extra, WrongText, 22, Palette.MutedOf(t, Muted));

        var verify = Ui.Button(canvas, "cmdverificar", ColumnX, 592, 360, 66, "VERIFICAR", ButtonStyle.Success, "icons/bien", textSize: 28);
        verify.Button!.Bind(c.verifica);
        var reset = Ui.Button(canvas, "cmdrestablecer", ColumnX, 670, 360, 60, "RESTABLECER", ButtonStyle.Secondary, "icons/reintentar", textSize: 24);
        reset.Button!.Bind(c.restablecer);

        var card = Ui.Panel(canvas, "imgfondo", ColumnX, 398, ColumnW, 580, Palette.CardOf(t, Palette.Paper), 24, shadow: true);
        card.Rect!.Raycast = true;
        c.textorespuesta = Ui.Label(card, "textorespuesta", 0, 10, ColumnW - 48, 360, "", 26, t.Text, TextAlign.Left, valign: TextVAlign.Top);

        var right = Ui.Panel(canvas, "bien", ColumnX, 164, 300, 70, Palette.Right, 35, shadow: true);
        right.Rect!.Raycast = false;
        Ui.Image(right, "bienicono", -104, 0, 42, 42, "icons/bien").Rect!.Raycast = false;
        Ui.Label(right, "bientexto", 24, 0, 220, 56, "¡Correcto!", 32, Rgba.White, bold: true);

        var next = Ui.Button(canvas, "cmdsiguiente", ColumnX, 628, 340, 66, "Siguiente", ButtonStyle.Primary, "icons/siguiente", textSize: 28);
        next.Button!.Bind(c.siguiente);
        var again = Ui.Button(canvas, "cmdreintentar", ColumnX, 560, 340, 62, "Jugar de nuevo", ButtonStyle.Success, "icons/reintentar", textSize: 26);
        again.Button!.Bind(c.reintentar);
        var back = Ui.Button(canvas, "cmdvolver2", ColumnX, 634, 340, 62, "Volver al menú", ButtonStyle.Secondary, "icons/volver", textSize: 26);
        back.Button!.Bind(c.volver);
    }

    /// <summary>Where on the canvas a vehicle's button goes: beside it, on its kerb side, so the car stays in view.</summary>
    public static Vector2 BesideCar(Vehicle v) =>
        Project(PriorityLayout.ToApproach(v, v == Vehicle.Red
            // Seen from the south, red's kerb side lies over the car itself: its button goes behind it.
            ? new Vector3(Crossroads.LaneOffset(2) + 4.2f, 1.2f, PriorityLayout.WaitDistance + 6.5f)
            // Yellow's sign rises into the view above its kerb: its button stands further back along the street.
            : new Vector3(Crossroads.LaneOffset(2) + 5.6f, 1.2f, PriorityLayout.WaitDistance + (v == Vehicle.Yellow ? 4.5f : 0))));

    /// <summary>Where the place number of a pressed vehicle goes: just over the vehicle, leaving it in view.</summary>
    public static Vector2 AboveCar(Vehicle v) => Project(PriorityLayout.WaitingSpot(v) + new Vector3(0, 1.6f, 0))
        // Green is seen from behind, its sign painted just ahead of it: its number goes to its side.
        + (v == Vehicle.Green ? new Vector2(64, 22) : new Vector2(0, -46));

    /// <summary>A point of the world on the 1280x720 canvas, as the fixed camera frames it in any window.</summary>
    public static Vector2 Project(Vector3 p)
    {
        var rot = CameraRig.LookAngles(PriorityLayout.Camera, PriorityLayout.Target);
        var f = CameraRig.Forward(rot);
        var r = Vector3.Normalize(Vector3.Cross(f, Vector3.UnitY));
        var u = Vector3.Cross(r, f);
        var d = p - PriorityLayout.Camera;
        var z = Vector3.Dot(d, f);
        var t = MathF.Tan(PriorityLayout.Fov * MathF.PI / 360f);
        var x = Vector3.Dot(d, r) / (z * t * (Ui.CanvasWidth / Ui.CanvasHeight));
        var y = Vector3.Dot(d, u) / (z * t);
        return new Vector2(Ui.CanvasWidth / 2 * (1 + x), Ui.CanvasHeight / 2 * (1 - y));
    }

    /// <summary>The colour word of a vehicle, as its tag on the car shows it: the caption's last word.</summary>
    public static string ColourWord(Vehicle v) => Vehicles.First(x => x.V == v).Caption.Split(' ')[^1];

    /// <summary>Each car's colour word on a small tag over its body, under the column and the buttons.</summary>
    private static void CarTagsOn(SceneBuilder b, SceneObject canvas, SceneObject[] cars)
    {
        var tags = b.Controller(b.Root("etiquetasautos"), new CarTags());
        for (var k = 0; k < 4; k++)
        {
            var (v, name, _, color) = Vehicles[k];
            var word = ColourWord(v);
            var tag = Ui.Panel(canvas, "etiqueta" + name[3..], 0, 0, 24 + 13 * word.Length, 30, Palette.Ink.WithAlpha(0.82f), 15);
            tag.Rect!.Raycast = false;
            tag.Rect.Border = color;
            tag.Rect.BorderWidth = 2;
            Ui.Label(tag, "etiqueta" + name[3..] + "texto", 0, 0, 12 + 13 * word.Length, 26, word, 18, Rgba.White, bold: true);
            tags.Add(cars[k], tag);
        }
    }

    /// <summary>Each car's button over its car, and its marker in the same place.</summary>
    private static void CarButtons(SceneBuilder b, SceneObject canvas, priori c)
    {
        var buttons = new SceneObject[4];
        var labels = new TextLabel[4];
        for (var k = 0; k < 4; k++)
        {
            var (v, name, caption, color) = Vehicles[k];
            var at = BesideCar(v);
            var n = ((int)v).ToString(CultureInfo.InvariantCulture);
            var w = caption.Length > 12 ? 236 : 190;
            var btn = Ui.Button(canvas, name, at.X, at.Y, w, 52, caption, ButtonStyle.Secondary, textSize: 22);
            btn.Rect!.Border = color;
            btn.Rect.BorderWidth = 4;
            // It stands over its car in the 3D view, wherever the window's edges are.
            btn.Anchor = UiAnchor.View;
            var label = btn.Descendant(name + "texto")!;
            label.Position += new Vector3(12, 0, 0);
            var dot = Ui.Panel(btn, name + "color", -w / 2 + 22, 0, 22, 22, color, 11);
            dot.Rect!.Raycast = false;
            dot.Rect.Border = Palette.Ink.WithAlpha(0.35f);
            dot.Rect.BorderWidth = 1.5f;
            buttons[k] = btn;

            var above = AboveCar(v);
            var marker = Ui.Panel(canvas, "img" + n, above.X, above.Y, 60, 60, color, 30, shadow: true);
            marker.Anchor = UiAnchor.View;
            marker.Rect!.Border = Rgba.White;
            marker.Rect.BorderWidth = 4;
            marker.Rect.Raycast = false;
            var ink = v is Vehicle.Yellow or Vehicle.Grey ? Palette.Ink : Rgba.White;
            labels[k] = Ui.Label(marker, "textoimg" + n, 0, 0, 52, 52, "", 32, ink, bold: true);
        }
        buttons[0].Button!.Bind(c.verde);
        buttons[1].Button!.Bind(c.gris);
        buttons[2].Button!.Bind(c.rojo);
        buttons[3].Button!.Bind(c.amarillo);
        c.textoimg1 = labels[0];
        c.textoimg2 = labels[1];
        c.textoimg3 = labels[2];
        c.textoimg4 = labels[3];
        b.Scene.AnswerButtons = buttons;
    }
}
