using System.Numerics;
using Licencia.Engine;
using Licencia.frame;
using Licencia.Signs;
using static Licencia.roundabout.RoundaboutLayout;

namespace Licencia.roundabout;

/// <summary>
/// The scene "rotonda": a two-lane roundabout with its four approaches, the white and the red car,
/// the camera with its two views, the lesson list, the explanation panel with its paging buttons and
/// the shared strip.
/// </summary>
public static class RoundaboutScene
{
    public static readonly Rgba WhiteColour = Rgba.FromHex(0xF4F6F8);
    public static readonly Rgba RedColour = Rgba.FromHex(0xD64541);

    public static void Build(SceneBuilder b)
    {
        Town.Light(b.Scene);

        var root = b.Root("escena");
        var c = b.Controller(root, new rotond());
        c.musica = StripBuilder.Music(b, "menu");

        BuildRoundabout(b);
        c.clipblanco = BuildCar(b, "autoblanco", WhiteColour, RoundaboutClips.WhiteCar(), "blancofuera");
        c.cliprojo = BuildCar(b, "autorojo", RedColour, RoundaboutClips.RedCar(), "rojofuera");
        if (Palette.IsNight(b.Theme)) Town.DuskColours(b.Scene, "autoblanco", "autorojo");

        var cam = b.Root("camara");
        // Framed to the canvas: a taller window shows more above and below instead of cutting the ring's sides.
        cam.Camera = new CameraRig { Fov = 50, FramedToCanvas = true };
        // The view at load is the list view; no state is played until a lesson opens.
        cam.Position = ListView.Eye;
        cam.Rotation = ListView.Angles;
        c.clipcamara = cam.AddAnimator();
        foreach (var clip in RoundaboutClips.CameraMoves()) c.clipcamara.AddClip(clip);
        b.Scene.MainCamera = cam;

        var canvas = b.Canvas("pantalla");
        BuildList(b, canvas, c, MathF.Max(1, b.Host.TextScale) - 1);
        BuildLesson(b, canvas, c);

        StripBuilder.Build(b, c, false,
            new StripItem("cmdvolver1", "Volver al menú", "icons/volver", c.salir),
            new StripItem("cmdsalir", "Salir", "icons/salir", c.cerrar));
    }

    private static void BuildRoundabout(SceneBuilder b)
    {
        var ring = Ring;
        var road = b.Root("rotonda");
        road.Model = ring.Surface();
        var island = road.Child("isla");
        island.Model = ring.Island();
        BuildSigns(road);
        BuildSurroundings(b);
    }

    /// <summary>A give-way sign at every entry and a roundabout-ahead warning further out.</summary>
    private static void BuildSigns(SceneObject road)
    {
        var ring = Ring;
        var side = ring.ApproachWidth / 2 + 1.1f;
        foreach (var a in ring.Approaches)
        {
            var facing = a + 180;
            var n = ((int)a).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Town.SignPost(road, "cedaelpaso" + n, ring.At(a, ring.GiveWayDistance + 3.5f) + RingRoad.Across(a) * side, facing, SignManifest.RoundaboutYield, 1.3f);
            Town.SignPost(road, "avisorotonda" + n, ring.At(a, AheadSign) + RingRoad.Across(a) * (side + 0.4f), facing, SignManifest.RoundaboutAhead, 1.5f);
        }
    }

    /// <summary>
    /// Pavements, blocks and trees in the four corners between the approaches. The kit makes each
    /// block and tree an object of its own; nothing here moves, so they are laid out on a scratch
    /// object and poured into one model, drawn in one call.
    /// </summary>
    private static void BuildSurroundings(SceneBuilder b)
    {
        var town = new SceneObject("barrio");
        var ring = Ring;
        var half = ring.ApproachWidth / 2;
        var m = Town.Piece(town, "veredas");
        foreach (var (sx, sz) in Corners)
        {
            // Along the x road (its z side) and along the z road (its x side).
            Town.Pavement(m, sx * PavementFrom, sx * RoadEnd, sz * half, sz * (half + PavementWidth));
            Town.Pavement(m, sx * half, sx * (half + PavementWidth), sz * PavementFrom, sz * RoadEnd);
        }

        var dice = new Dice(61);
        foreach (var (sx, sz) in Corners)
        {
            foreach (var (from, to, near, far, minH, maxH) in Rows)
            {
                Town.RowX(town, dice, sx * from, sx * to, sz * near, sz * far, minH, maxH);
                Town.RowZ(town, dice, sx * near, sx * far, sz * from, sz * to, minH, maxH);
            }
            var diagonal = MathF.Atan2(sx, sz) * 180f / MathF.PI;
            foreach (var (r, off, scale) in CornerTrees)
            {
                var p = ring.At(diagonal + off, r);
                Town.Tree(town, dice, p.X, p.Z, scale);
            }
            var kerb = half + PavementWidth - 0.8f;
            Town.TreesX(town, dice, sz * kerb, sx * StreetTreesFrom, sx * RoadEnd, StreetTreesStep);
            Town.TreesZ(town, dice, sx * kerb, sz * StreetTreesFrom, sz * RoadEnd, StreetTreesStep);
        }

        var merged = new Model3D();
        foreach (var piece in town.Children) merged.Parts.AddRange(piece.Model!.Parts);
        b.Root("barrio").Model = merged;
    }

    private static AnimationPlayer BuildCar(SceneBuilder b, string name, Rgba colour, IEnumerable<AnimationClip> clips, string parked)
    {
        var car = b.Root(name);
        // The body rides on the ring's asphalt, which stands higher than the ground the drive is laid on.
        var body = car.Child("carroceria");
        body.Position = new Vector3(0, RingRoad.Top, 0);
        body.Model = Town.Car(colour);
        // Right indicators, front and rear, big enough to read from the high lesson view.
        var light = body.Child("intermitente");
        var amber = Rgba.FromHex(0xFFA31A);
        light.Model = new Model3D()
            .Add(new Part(PartKind.Box, new Vector3(-0.9f, 0.8f, 2.08f), new Vector3(0.34f, 0.24f, 0.24f), amber) { Emissive = true })
            .Add(new Part(PartKind.Box, new Vector3(-0.9f, 0.8f, -2.08f), new Vector3(0.34f, 0.24f, 0.24f), amber) { Emissive = true })
            .Add(new Part(PartKind.Box, new Vector3(-0.96f, 0.75f, 1.2f), new Vector3(0.1f, 0.16f, 0.4f), amber) { Emissive = true });
        light.Scale = Vector3.Zero;
        // A glow at each corner, so the blinking reads from the high view too.
        foreach (var (glowName, z) in new[] { ("delantero", 2.12f), ("trasero", -2.12f) })
        {
            var glow = light.Child(glowName + name);
            glow.Position = new Vector3(-0.92f, 0.8f, z);
            var l = glow.AddLight(20);
            l.Radius = 0.32f;
        }
        var player = car.AddAnimator();
        foreach (var clip in clips) player.AddClip(clip);
        player.Default(parked);
        return player;
    }

    private static readonly (string Name, string Caption, string Icon)[] Lessons =
    [
        ("cmdmancor", "Maniobras correctas", "icons/bien"),
        ("cmdmaninc", "Maniobras incorrectas", "icons/mal"),
        ("cmdden", "Prioridad dentro de la rotonda", "icons/prioridad"),
        ("cmding", "Prioridad al ingresar", "icons/rotonda"),
    ];

    /// <param name="g">How far the text size goes past 100 %: the card and its buttons widen to the right
    /// and the title's line grows taller, so the longest lesson and the title take the larger text whole.</param>
    private static void BuildList(SceneBuilder b, SceneObject canvas, rotond c, float g)
    {
        var widen = 140 * g;
        var x = 262 + widen / 2;
        var t = b.Theme;
        // A blue that stands out from the card: the dark one by day, the light one at night.
        var blue = Palette.IsNight(t) ? Palette.Sky : Palette.SkyDark;
        var panel = Ui.Panel(canvas, "imgpanel", x, 384, 448 + widen, 508, Palette.CardOf(t, Palette.Paper.WithAlpha(0.97f)), 24, shadow: true);
        var icon = Ui.Image(panel, "iconorotonda", 0, -198 - 24 * g, 60, 60, "icons/rotonda");
        icon.Rect!.Tint = blue;
        icon.Rect.Raycast = false;
        Ui.Label(panel, "titulorotonda", 0, -146 - 12 * g, 400 + widen, 44 + 28 * g, "Rotondas", 34, t.Text, bold: true);
        Ui.Label(panel, "subtitulorotonda", 0, -110, 400, 30, "Elegí una lección y mirá cómo se circula.", 20, Palette.MutedOf(t, Palette.Faint));
        Ui.Label(panel, "atajosrotonda", 0, 224, 400, 28, "Atajos: teclas 1 a 4", 20, Palette.MutedOf(t, Palette.Faint));

        Action[] handlers = [c.maniobrascorrectas, c.maniobrasincorrectas, c.prioridadenrotandas, c.prioridadingresorotonda];
        var buttons = new SceneObject[Lessons.Length];
        for (var i = 0; i < Lessons.Length; i++)
        {
            var (name, caption, ico) = Lessons[i];
            var btn = Ui.Button(canvas, name, x, 322 + i * 76, 396 + widen, 62, caption, ButtonStyle.Secondary, ico, textSize: 22);
            btn.Button!.Bind(handlers[i]);
            btn.Descendant(name + "icono")!.Rect!.Tint = i == 1 ? t.Wrong : i == 0 ? t.Right : blue;
            buttons[i] = btn;
        }
        b.Scene.AnswerButtons = buttons;
    }

    public const float CaptionX = 722, CaptionY = 52, CaptionW = 912, CaptionH = 88;

    private static void BuildLesson(SceneBuilder b, SceneObject canvas, rotond c)
    {
        var t = b.Theme;
        // Along the top between "Lecciones" and the strip: over the north road, where cars only leave.
        var fondo = Ui.Panel(canvas, "imgfondo", CaptionX, CaptionY, CaptionW, CaptionH, Palette.CardOf(t, Palette.Paper.WithAlpha(0.96f)), 22, shadow: true);
        c.textofondo = Ui.Label(fondo, "textofondo", 0, 0, CaptionW - 40, CaptionH - 8, "", 24, t.Text);

        var prev = Ui.Button(canvas, "cmdanteriormancor", 98, 640, 84, 84, null, ButtonStyle.Icon, "icons/atras");
        prev.Button!.Tooltip = "Ejemplo anterior";
        prev.Button.Bind(c.anteriormancor);
        var next = Ui.Button(canvas, "cmdmancors", 1182, 640, 84, 84, null, ButtonStyle.Icon, "icons/siguiente");
        next.Button!.Tooltip = "Ejemplo siguiente";
        next.Button.Bind(c.siguientemancor);
        b.Scene.BackButton = prev;
        b.Scene.NextButton = next;

        var back = Ui.Button(canvas, "cmdvolver2", 136, 46, 236, 58, "Lecciones", ButtonStyle.Secondary, "icons/volver", textSize: 22);
        back.Button!.Bind(c.volver);
    }
}
