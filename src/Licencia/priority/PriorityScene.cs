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
    public const string Titulo = "¿Quién pasa primero?";
    public const string Pista = "Tocá los vehículos en el orden en que pasan por el cruce. Fijate en las señales y en las luces de giro.";
    public const string MalTitulo = "Ese no es el orden.";
    public const string MalTexto = "Tocá RESTABLECER y volvé a intentarlo.";

    private const float ColumnaX = 250;
    private const float ColumnaW = 440;

    private static readonly Rgba Muted = Palette.Muted;

    /// <summary>The colour, caption, button name, marker number and state prefix of each vehicle.</summary>
    public static readonly (Vehiculo V, string Boton, string Texto, Rgba Color)[] Vehiculos =
    [
        (Vehiculo.Verde, "cmdverde", "Auto verde", Rgba.FromHex(0x2E9E4F)),
        (Vehiculo.Gris, "cmdgris", "Camioneta blanca", Rgba.FromHex(0xC9CED4)),
        (Vehiculo.Rojo, "cmdrojo", "Auto rojo", Rgba.FromHex(0xD64541)),
        (Vehiculo.Amarillo, "cmdamarillo", "Auto amarillo", Rgba.FromHex(0xF7C600)),
    ];

    public static void Build(SceneBuilder b)
    {
        Town.Daylight(b.Scene);

        var root = b.Root("prioridad");
        var c = b.Controller(root, new priori());
        c.musica = StripBuilder.Music(b, "calm");

        c.fondo = Fondo(b);
        c.ceda = Senal(b, "ceda", Vehiculo.Verde, SignManifest.PuzzleYield);
        c.pare = Senal(b, "pare", Vehiculo.Gris, SignManifest.PuzzleStop);
        c.pareamarillo = Senal(b, "pareamarillo", Vehiculo.Amarillo, SignManifest.PuzzleStop);
        c.cedarojo = Senal(b, "cedarojo", Vehiculo.Rojo, SignManifest.PuzzleYield);
        c.cedaamarillo = Senal(b, "cedaamarillo", Vehiculo.Amarillo, SignManifest.PuzzleYield);

        var soluciones = Enumerable.Range(1, 5).Select(PriorityLayout.Solucion).ToArray();
        c.clipverde = Auto(b, "autoverde", Vehiculo.Verde, soluciones, out var verde);
        c.clipgris = Auto(b, "camioneta", Vehiculo.Gris, soluciones, out _);
        c.cliproj = Auto(b, "autorojo", Vehiculo.Rojo, soluciones, out _);
        c.clipamarillo = Auto(b, "autoamarillo", Vehiculo.Amarillo, soluciones, out var amarillo);
        // Both indicators on the left, where a car that turns left blinks; green shows its rear to
        // the camera, yellow its left side.
        c.luzverde = Luz(b, verde, "luzverde", new Vector3(0.9f, 0.85f, -2.18f));
        c.luzamarilla = Luz(b, amarillo, "luzamarilla", new Vector3(0.9f, 0.85f, 2.1f));

        var cam = b.Root("camara");
        cam.Camera = new CameraRig { Fov = PriorityLayout.Fov };
        cam.Position = PriorityLayout.Camara;
        cam.Rotation = CameraRig.LookAngles(PriorityLayout.Camara, PriorityLayout.Mira);
        b.Scene.MainCamera = cam;

        var canvas = b.Canvas("pantalla");
        Columna(canvas, c);
        Botones(b, canvas, c);

        StripBuilder.Build(b, c, false,
            new StripItem("cmdvolver", "Volver al menú", "icons/volver", c.volver),
            new StripItem("cmdsalir", "Salir", "icons/salir", c.salir),
            new StripItem("cmdreintentar2", "Reintentar", "icons/reintentar", c.reintentar2));
    }

    /// <summary>The scenery: the avenues, the corners and what stands on them.</summary>
    private static Template Fondo(SceneBuilder b)
    {
        var t = b.Template("fondo");
        var calles = t.Prototype.Child("avenidas");
        calles.Model = Crossroads.Avenues(120, Grass);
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
        return t;
    }

    private static readonly Rgba Grass = Palette.StreetGround;

    /// <summary>A sign template: its post on the right of the approach it rules and its paint on the lane.</summary>
    private static Template Senal(SceneBuilder b, string nombre, Vehiculo v, string asset)
    {
        var t = b.Template(nombre);
        var post = PriorityLayout.Girar(v, new Vector3(Crossroads.Half + 1.2f, 0, Crossroads.StopLine + 0.9f));
        var marking = PriorityLayout.Girar(v, new Vector3(Crossroads.LaneOffset(2), 0, Crossroads.StopLine + 1.7f));
        t.Prototype.Child("senal").Model = Crossroads.SignWithMarking(post, PriorityLayout.Rumbo(v), marking, asset);
        return t;
    }

    private static AnimationPlayer Auto(SceneBuilder b, string nombre, Vehiculo v, Dictionary<Vehiculo, AnimationClip>[] soluciones, out SceneObject auto)
    {
        auto = b.Root(nombre);
        var color = Vehiculos.First(x => x.V == v).Color;
        auto.Model = v == Vehiculo.Gris ? Pickup.Model(color) : Town.Car(color);
        var h = PriorityLayout.Huella(v);
        auto.Collider = new BoxCollider { Size = new Vector3(h.X * 2, 1.6f, h.Y * 2) };
        var clip = auto.AddAnimator();
        var prefijo = PriorityLayout.Prefijo(v);
        clip.AddClip(PriorityLayout.Quieto(prefijo + "neutro", PriorityLayout.Puesto(v), PriorityLayout.Rumbo(v)));
        if (v is Vehiculo.Rojo or Vehiculo.Amarillo)
        {
            clip.AddClip(PriorityLayout.Quieto(prefijo + "fuera", PriorityLayout.Fuera(v), PriorityLayout.Rumbo(v)));
        }
        foreach (var solucion in soluciones)
        {
            if (solucion.TryGetValue(v, out var paso)) clip.AddClip(paso);
        }
        clip.Default(v == Vehiculo.Rojo ? "rojfuera" : prefijo + "neutro");
        b.Scene.Register(auto);
        return clip;
    }

    private static LightSource Luz(SceneBuilder b, SceneObject auto, string nombre, Vector3 at)
    {
        var o = auto.Child(nombre);
        o.Position = at;
        var l = o.AddLight(0);
        l.Radius = 0.32f;
        b.Scene.Register(o);
        return l;
    }

    /// <summary>The left column: title, hint, the wrong mark, VERIFY and RESET, and the text card over them.</summary>
    private static void Columna(SceneObject canvas, priori c)
    {
        var titulo = Ui.Panel(canvas, "titulo", ColumnaX, 44, ColumnaW, 60, Palette.SkyDark, 22, shadow: true);
        titulo.Rect!.Raycast = false;
        Ui.Label(titulo, "titulotexto", 0, 0, ColumnaW - 30, 50, Titulo, 30, Rgba.White, bold: true);

        var pista = Ui.Panel(canvas, "pista", ColumnaX, 160, ColumnaW, 130, Palette.Paper.WithAlpha(0.96f), 20, shadow: true);
        pista.Rect!.Raycast = false;
        Ui.Label(pista, "pistatexto", 0, 0, ColumnaW - 40, 110, Pista, 22, Palette.Ink);

        var mal = Ui.Panel(canvas, "imgmal", ColumnaX, 330, ColumnaW, 150, Palette.Paper, 20, shadow: true);
        mal.Rect!.Border = Palette.Wrong;
        mal.Rect.BorderWidth = 3;
        mal.Rect.Raycast = false;
        var cruz = Ui.Panel(mal, "imgmalmarca", -160, -28, 60, 60, Palette.Wrong, 30);
        cruz.Rect!.Raycast = false;
        Ui.Image(cruz, "imgmalicono", 0, 0, 36, 36, "icons/mal").Rect!.Raycast = false;
        Ui.Label(mal, "imgmaltitulo", 36, -28, 320, 48, MalTitulo, 30, Palette.Wrong, TextAlign.Left, bold: true);
        Ui.Label(mal, "imgmaltexto", 0, 40, ColumnaW - 40, 50, MalTexto, 22, Muted);

        var verificar = Ui.Button(canvas, "cmdverificar", ColumnaX, 592, 360, 66, "VERIFICAR", ButtonStyle.Success, "icons/bien", textSize: 28);
        verificar.Button!.Bind(c.verifica);
        var restablecer = Ui.Button(canvas, "cmdrestablecer", ColumnaX, 670, 360, 60, "RESTABLECER", ButtonStyle.Secondary, "icons/reintentar", textSize: 24);
        restablecer.Button!.Bind(c.restablecer);

        var card = Ui.Panel(canvas, "imgfondo", ColumnaX, 398, ColumnaW, 580, Palette.Paper, 24, shadow: true);
        card.Rect!.Raycast = true;
        c.textorespuesta = Ui.Label(card, "textorespuesta", 0, 10, ColumnaW - 48, 360, "", 26, Palette.Ink, TextAlign.Left, valign: TextVAlign.Top);

        var bien = Ui.Panel(canvas, "bien", ColumnaX, 164, 300, 70, Palette.Right, 35, shadow: true);
        bien.Rect!.Raycast = false;
        Ui.Image(bien, "bienicono", -104, 0, 42, 42, "icons/bien").Rect!.Raycast = false;
        Ui.Label(bien, "bientexto", 24, 0, 220, 56, "¡Correcto!", 32, Rgba.White, bold: true);

        var next = Ui.Button(canvas, "cmdsiguiente", ColumnaX, 628, 340, 66, "Siguiente", ButtonStyle.Primary, "icons/siguiente", textSize: 28);
        next.Button!.Bind(c.siguiente);
        var again = Ui.Button(canvas, "cmdreintentar", ColumnaX, 560, 340, 62, "Jugar de nuevo", ButtonStyle.Success, "icons/reintentar", textSize: 26);
        again.Button!.Bind(c.reintentar);
        var back = Ui.Button(canvas, "cmdvolver2", ColumnaX, 634, 340, 62, "Volver al menú", ButtonStyle.Secondary, "icons/volver", textSize: 26);
        back.Button!.Bind(c.volver);
    }

    /// <summary>Where on the canvas a vehicle's button goes: beside it, on its kerb side, so the car stays in view.</summary>
    public static Vector2 SobreAuto(Vehiculo v) =>
        Proyectar(PriorityLayout.Girar(v, v == Vehiculo.Rojo
            // Seen from the south, red's kerb side lies over the car itself: its button goes behind it.
            ? new Vector3(Crossroads.LaneOffset(2) + 4.2f, 1.2f, PriorityLayout.Espera + 6.5f)
            : new Vector3(Crossroads.LaneOffset(2) + 5.6f, 1.2f, PriorityLayout.Espera)));

    /// <summary>Where the place number of a pressed vehicle goes: just over the vehicle, leaving it in view.</summary>
    public static Vector2 EncimaDelAuto(Vehiculo v) => Proyectar(PriorityLayout.Puesto(v) + new Vector3(0, 1.6f, 0))
        // Green is seen from behind, its sign painted just ahead of it: its number goes to its side.
        + (v == Vehiculo.Verde ? new Vector2(64, 22) : new Vector2(0, -46));

    /// <summary>A point of the world on the 1280x720 canvas, as the fixed camera sees it in a 16:9 window.</summary>
    public static Vector2 Proyectar(Vector3 p)
    {
        var rot = CameraRig.LookAngles(PriorityLayout.Camara, PriorityLayout.Mira);
        var f = CameraRig.Forward(rot);
        var r = Vector3.Normalize(Vector3.Cross(f, Vector3.UnitY));
        var u = Vector3.Cross(r, f);
        var d = p - PriorityLayout.Camara;
        var z = Vector3.Dot(d, f);
        var t = MathF.Tan(PriorityLayout.Fov * MathF.PI / 360f);
        var x = Vector3.Dot(d, r) / (z * t * (Ui.CanvasWidth / Ui.CanvasHeight));
        var y = Vector3.Dot(d, u) / (z * t);
        return new Vector2(Ui.CanvasWidth / 2 * (1 + x), Ui.CanvasHeight / 2 * (1 - y));
    }

    /// <summary>Each car's button over its car, and its marker in the same place.</summary>
    private static void Botones(SceneBuilder b, SceneObject canvas, priori c)
    {
        var buttons = new SceneObject[4];
        var labels = new TextLabel[4];
        for (var k = 0; k < 4; k++)
        {
            var (v, nombre, texto, color) = Vehiculos[k];
            var at = SobreAuto(v);
            var n = ((int)v).ToString(CultureInfo.InvariantCulture);
            var w = texto.Length > 12 ? 236 : 190;
            var btn = Ui.Button(canvas, nombre, at.X, at.Y, w, 52, texto, ButtonStyle.Secondary, textSize: 22);
            btn.Rect!.Border = color;
            btn.Rect.BorderWidth = 4;
            var label = btn.Descendant(nombre + "texto")!;
            label.Position += new Vector3(12, 0, 0);
            var dot = Ui.Panel(btn, nombre + "color", -w / 2 + 22, 0, 22, 22, color, 11);
            dot.Rect!.Raycast = false;
            dot.Rect.Border = Palette.Ink.WithAlpha(0.35f);
            dot.Rect.BorderWidth = 1.5f;
            buttons[k] = btn;

            var sobre = EncimaDelAuto(v);
            var marca = Ui.Panel(canvas, "img" + n, sobre.X, sobre.Y, 60, 60, color, 30, shadow: true);
            marca.Rect!.Border = Rgba.White;
            marca.Rect.BorderWidth = 4;
            marca.Rect.Raycast = false;
            var ink = v is Vehiculo.Amarillo or Vehiculo.Gris ? Palette.Ink : Rgba.White;
            labels[k] = Ui.Label(marca, "textoimg" + n, 0, 0, 52, 52, "", 32, ink, bold: true);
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
