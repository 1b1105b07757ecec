/*
 * Shows a title card with a loading bar, then moves on to the menu after five seconds. Build puts
 * both controllers on the root object and draws the canvas; icon adds up fixed steps until it
 * loads the menu, while iniciopubli starts the ads on waking. The bar is an animation of its own
 * that does not read the timer, so its length and the timer's limit must change together.
 */
using System.Numerics;
using Licencia.Engine;

namespace Licencia.frame;

/// <summary>The launch scene's timer: turns the music on, waits five seconds of fixed steps, opens the menu.</summary>
public sealed class icon : Controller
{
    private float tiempo;

    public float Tiempo => tiempo;

    public override void Start() => Settings.SetInt(SettingKeys.traersonido, 1);

    public override void FixedStep()
    {
        tiempo += DeltaTime;
        if (tiempo >= 5.0f)
        {
            Settings.SetInt(SettingKeys.traeranimacion, 0);
            LoadScene("menu");
        }
    }
}

/// <summary>Initialises the ad service when the launch scene wakes.</summary>
public sealed class iniciopubli : Controller
{
    public override void Awake() => Ads.Initialize(AppSettings.AdAppId);
}

/// <summary>The launch scene's data: a title card over the sky while the timer runs.</summary>
public static class LaunchScene
{
    public const string Name = "inicio";

    public static void Build(SceneBuilder b)
    {
        var root = b.Root("inicio");
        b.Controller(root, new icon());
        b.Controller(root, new iniciopubli());

        var t = b.Theme;
        var canvas = b.Canvas("portada");
        Ui.Panel(canvas, "fondoportada", 640, 360, 1280, 720, Palette.IsNight(t) ? t.Backdrop : Palette.Sky, 0).Rect!.Raycast = false;
        var band = Ui.Panel(canvas, "franja", 640, 360, 1280, 240, Palette.CardOf(t, Rgba.White), 0);
        band.Rect!.Raycast = false;
        // Positions inside the group count from its centre: the title's box starts at 90 - 280 =
        // -190, 25 clear of the logo's right edge at -300 + 85 = -215.
        var card = Ui.Group(canvas, "tarjeta", 640, 330);
        var logo = Ui.Image(card, "logo", -300, 0, 170, 170, "signs/prev_cruce");
        logo.Rect!.Raycast = false;
        Ui.Label(card, "titulo", 90, -28, 560, 96, "Licencia", 88, t.Text, TextAlign.Left, bold: true);
        Ui.Label(card, "subtitulo", 90, 50, 560, 40, "Preparate para el examen teórico de manejo", 26, Palette.MutedOf(t, Rgba.FromHex(0x3A4B5C)), TextAlign.Left);

        var bar = Ui.Panel(canvas, "barracarga", 640, 560, 420, 14, Rgba.FromHex(0xFFFFFF, 0.45f), 7);
        bar.Rect!.Raycast = false;
        var fill = Ui.Panel(bar, "barrallena", 0, 0, 420, 14, Palette.Yellow, 7);
        fill.Rect!.Raycast = false;
        // Scaling works about the centre, so the clip also moves the fill to keep its left end
        // still. At scale 0.02 the fill is 8.4 wide, and centred at -205.8 it starts at -210, the
        // left edge of the 420-wide bar.
        var anim = fill.AddAnimator();
        // The bar fills over the five seconds of the wait.
        anim.AddClip(new AnimationClip("carga",
            new Track("", TrackProperty.Scale, [0f, 5f], [new Vector3(0.02f, 1, 1), new Vector3(1, 1, 1)]),
            new Track("", TrackProperty.Position, [0f, 5f], [new Vector3(-205.8f, 0, 0), Vector3.Zero])));
        anim.Default("carga");
        Ui.Label(canvas, "cargando", 640, 600, 600, 34, "Cargando…", 22, Rgba.White);
        Ui.Label(canvas, "pie", 640, 690, 1100, 30, "App de estudio gratuita · Argentina", 20, Rgba.FromHex(0xFFFFFF, 0.85f));
    }
}
