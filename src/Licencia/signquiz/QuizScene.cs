using System.Globalization;
using System.Numerics;
using Licencia.Engine;
using Licencia.frame;
using Licencia.Signs;

namespace Licencia.signquiz;

/// <summary>
/// The sign quiz scene: a landscape with a white card in the upper half, the sign copies drawn on
/// the card (their canvas sorts between the landscape and the scene UI), the four answers in a 2x2
/// grid below, and the streak in the top-left corner.
/// </summary>
public static class QuizScene
{
    /// <summary>Centre and size of the sign, shared by the card, the sign copies and the veil.</summary>
    public static readonly Vector2 SignCentre = new(640, 186);
    public const float SignSize = 300;
    private const float CardSize = 344;

    private const float TrayY = 498;
    private const float AnswerW = 540;
    private const float AnswerH = 78;

    // Deep enough to stand out from the white pill.
    private static readonly Rgba Flame = Rgba.FromHex(0xE06A10);
    private static readonly Rgba Muted = Palette.Muted;

    public static void Build(SceneBuilder b)
    {
        var root = b.Root("juego");
        var c = b.Controller(root, new minijueg());
        c.musica = StripBuilder.Music(b, "quiz");

        if (Palette.IsNight(b.Theme)) Town.Dusk(b.Scene);
        else
        {
            b.Scene.SkyTop = Rgba.FromHex(0x5E9BD6);
            b.Scene.SkyHorizon = Rgba.FromHex(0xDDEEFA);
        }
        Landscape(b);

        for (var k = 0; k < SignNames.Count; k++)
        {
            var t = b.Template((k + 1).ToString(CultureInfo.InvariantCulture), Space.Ui);
            // Sorted between the landscape (-20) and the scene UI (0), so the sign sits on its card.
            t.Prototype.SortOrder = -10;
            var img = Ui.Image(t.Prototype, "senal", SignCentre.X, SignCentre.Y, SignSize, SignSize, SignManifest.Quiz(k));
            img.Rect!.Raycast = false;
            c.lista.Add(t);
        }

        var screen = b.Canvas("pantalla");
        Decorations(screen);
        AnswerTray(b, screen, c);

        var next = Ui.Button(screen, "cmdsiguiente", 640, 566, 380, 76, "Siguiente señal", ButtonStyle.Primary, "icons/siguiente", textSize: 28);
        next.Button!.Bind(c.siguiente);

        LostPanel(b, screen, c);
        WinPanel(screen, c);
        Streak(b, c);

        c.clip1 = Clips(screen);

        StripBuilder.Build(b, c, false,
            new StripItem("cmdvolver", "Volver al menú", "icons/volver", c.volver),
            new StripItem("cmdsalir", "Salir", "icons/salir", c.salir));
    }

    private static SceneObject Deco(SceneObject parent, string name, float x, float y, float w, float h, Rgba fill, float radius, bool shadow = false)
    {
        var p = Ui.Panel(parent, name, x, y, w, h, fill, radius, shadow);
        p.Rect!.Raycast = false;
        return p;
    }

    /// <summary>The countryside, and the card the sign stands on.</summary>
    private static void Landscape(SceneBuilder b)
    {
        var bg = b.Canvas("fondo", -20);
        Countryside.Build(bg, 0, 0);

        // The sign's card: a pole under it, then the white board.
        Deco(bg, "poste", SignCentre.X, 380, 22, 200, Rgba.FromHex(0x8C96A3), 6);
        var card = Deco(bg, "tarjetasenal", SignCentre.X, SignCentre.Y, CardSize, CardSize, Palette.CardOf(bg.Theme, Rgba.White), 36, shadow: true);
        card.Rect!.Border = Palette.IsNight(bg.Theme) ? bg.Theme.Border : Rgba.FromHex(0xD8E3EE);
        card.Rect.BorderWidth = 2;
    }

    /// <summary>What clip1 animates: the veil over a new sign, the hint while it waits, the reward badge.</summary>
    private static void Decorations(SceneObject screen)
    {
        var t = screen.Theme;
        var pista = Ui.Group(screen, "pista", 640, 470);
        Deco(pista, "pistafondo", 0, 0, 460, 64, Palette.CardOf(t, Rgba.White), 32, shadow: true);
        Ui.Label(pista, "pistatexto", 0, 0, 430, 50, "Mirá bien la señal…", 26, t.Text, bold: true);

        // The sparks start behind the badge and fly out from under it.
        var colours = new[] { Palette.Yellow, Rgba.White, Palette.Yellow, Palette.Sky, Palette.Yellow, Rgba.White };
        for (var i = 0; i < Sparks.Length; i++)
        {
            Deco(screen, "chispa" + (i + 1).ToString(CultureInfo.InvariantCulture), 640, 462, 18, 18, colours[i], 9);
        }

        var badge = Ui.Group(screen, "insignia", 640, 462);
        Deco(badge, "insigniafondo", 0, 0, 330, 76, Palette.Right, 38, shadow: true);
        var tick = Ui.Image(badge, "insigniaicono", -118, 0, 44, 44, "icons/bien");
        tick.Rect!.Raycast = false;
        Ui.Label(badge, "insigniatexto", 26, 0, 240, 60, "¡Correcto!", 34, Rgba.White, bold: true);

        // Covers the card while a new sign fades in.
        Deco(screen, "velo", SignCentre.X, SignCentre.Y, CardSize - 4, CardSize - 4, Palette.CardOf(t, Rgba.White), 34);
    }

    /// <summary>Where the reward sparks fly to, relative to the badge.</summary>
    private static readonly Vector2[] Sparks = [new(-285, -70), new(-300, 30), new(-205, -88), new(205, -88), new(300, 30), new(285, -70)];

    private static void AnswerTray(SceneBuilder b, SceneObject screen, minijueg c)
    {
        var t = screen.Theme;
        var tray = Ui.Panel(screen, "cmdtodo", 640, TrayY, 1180, 260, Palette.CardOf(t, Rgba.FromHex(0xEAF2FA)), 28, shadow: true);
        Ui.Label(tray, "pregunta", 0, -102, 900, 36, "¿Cómo se llama esta señal?", 24, Palette.MutedOf(t, Muted), bold: true);
        // Only the first name is right: the other three all end the streak.
        var labels = AnswerButtons.Build(b, tray, [(-286, -22), (286, -22), (-286, 72), (286, 72)], AnswerW, AnswerH, [c.cmdd1, c.cmdd2, c.cmdd2, c.cmdd2]);
        (c.texto1, c.texto2, c.texto3, c.texto4) = (labels[0], labels[1], labels[2], labels[3]);
    }

    public static string RightNameLine(string name) => "Era: " + name;

    private static void LostPanel(SceneBuilder b, SceneObject screen, minijueg c)
    {
        // Sits where the answers were, so the missed sign stays in view above it.
        var t = screen.Theme;
        var lost = Ui.Panel(screen, "perdiste", 640, TrayY, 860, 260, Palette.CardOf(t, Palette.Paper), 28, shadow: true);
        lost.Rect!.Border = t.Wrong;
        lost.Rect.BorderWidth = 3;
        // The mark and the title are centred as one line, measured at the learner's text size, so a larger title pushes the mark out instead of running under it.
        const string title = "¡Uy! Esa no era.";
        const float titleSize = 40, markD = 64, gap = 14;
        var size = titleSize * b.Host.TextScale;
        var titleW = b.Host.Text?.Metrics.Measure(title, size, true) ?? title.Length * size * 0.55f;
        var left = -(markD + gap + titleW) / 2;
        var mark = Deco(lost, "perdistemarca", left + markD / 2, -72, markD, markD, Palette.Wrong, markD / 2);
        var cross = Ui.Image(mark, "perdisteicono", 0, 0, 38, 38, "icons/mal");
        cross.Rect!.Raycast = false;
        var boxW = titleW + 4;
        Ui.Label(lost, "perdistetitulo", left + markD + gap + boxW / 2, -72, boxW, 56 * b.Host.TextScale, title, titleSize, t.Wrong, TextAlign.Left, bold: true);
        Ui.Label(lost, "perdistecorrecta", 0, -22, 800, 36, "", 26, t.Text, bold: true);
        Ui.Label(lost, "perdistetexto", 0, 14, 800, 32, "Tu racha quedó arriba, junto a la llama. ¿La superás?", 22, Palette.MutedOf(t, Muted));
        var retry = Ui.Button(lost, "cmdreintentar", -190, 72, 340, 70, "Jugar de nuevo", ButtonStyle.Primary, "icons/reintentar", textSize: 26);
        retry.Button!.Bind(c.reintentar);
        var back = Ui.Button(lost, "cmdvolverperdiste", 190, 72, 340, 70, "Volver al menú", ButtonStyle.Secondary, "icons/volver", textSize: 26);
        back.Button!.Bind(c.volver);
    }

    private static void WinPanel(SceneObject screen, minijueg c)
    {
        var win = Ui.Panel(screen, "ganaste", 640, 360, 1280, 720, new Rgba(0.04f, 0.08f, 0.14f, 0.55f), 0);
        win.Rect!.Scrim = true;
        Rgba[] confetti = [Palette.Yellow, Palette.Sky, Palette.Right, Palette.Wrong, Rgba.White];
        (float X, float Y, float W, float H)[] bits =
        [
            (-420, -190, 18, 34), (-380, -120, 26, 14), (-450, -40, 16, 16), (-400, 60, 30, 14), (-440, 150, 16, 30),
            (-360, 210, 22, 22), (420, -200, 16, 32), (380, -130, 28, 14), (455, -50, 18, 18), (400, 50, 14, 30),
            (445, 140, 30, 16), (365, 205, 20, 20), (-250, -250, 24, 12), (240, -255, 14, 26), (0, -270, 20, 20),
        ];
        for (var i = 0; i < bits.Length; i++)
        {
            var (x, y, w, h) = bits[i];
            Deco(win, "confeti" + (i + 1).ToString(CultureInfo.InvariantCulture), x, y, w, h, confetti[i % confetti.Length], 4);
        }
        var t = screen.Theme;
        var card = Ui.Panel(win, "tarjetaganaste", 0, 20, 720, 430, Palette.CardOf(t, Palette.Paper), 32, shadow: true);
        card.Rect!.Border = Palette.Yellow;
        card.Rect.BorderWidth = 4;
        var medal = Deco(card, "medalla", 0, -128, 132, 132, Palette.SkyDeep, 66);
        var cup = Ui.Image(medal, "trofeo", 0, 0, 84, 84, "icons/trofeo");
        cup.Rect!.Raycast = false;
        Palette.PaintDisc(medal, Palette.SkyDeep, cup, Palette.Yellow);
        Ui.Label(card, "ganastetitulo", 0, -16, 680, 56, "¡Completaste las 65 señales!", 40, t.Text, bold: true);
        Ui.Label(card, "ganastetexto", 0, 40, 660, 40, "Las nombraste todas sin un solo error. ¡Felicitaciones!", 24, Palette.MutedOf(t, Muted));
        var retry = Ui.Button(card, "cmdreintentarganaste", -170, 138, 310, 70, "Jugar de nuevo", ButtonStyle.Success, "icons/reintentar", textSize: 26);
        retry.Button!.Bind(c.reintentar);
        var back = Ui.Button(card, "cmdvolverganaste", 170, 138, 310, 70, "Volver al menú", ButtonStyle.Secondary, "icons/volver", textSize: 26);
        back.Button!.Bind(c.volver);
    }

    /// <summary>The streak, on its own canvas so it stays readable over the win panel's dimming.</summary>
    private static void Streak(SceneBuilder b, minijueg c)
    {
        var top = b.Canvas("marcador", 10);
        var t = b.Theme;
        var pill = Deco(top, "racha", 178, 52, 300, 78, Palette.CardOf(t, Rgba.FromHex(0xFFFFFF, 0.95f)), 39, shadow: true);
        var flame = Ui.Image(pill, "llama", -108, 0, 52, 52, "icons/racha");
        flame.Rect!.Raycast = false;
        flame.Rect.Tint = Flame;
        c.textocontador = Ui.Label(pill, "textocontador", 34, 0, 210, 64, "Racha: 0", 36, t.Text, TextAlign.Left, bold: true);
    }

    /// <summary>"si": the reward badge pops in with sparks; "no": the next sign fades in under the veil.</summary>
    private static AnimationPlayer Clips(SceneObject screen)
    {
        var badgeHome = new Vector3(640, 462, 0);
        var si = new List<Track>
        {
            new("insignia", TrackProperty.Position, [0f, 0.18f, 0.3f], [badgeHome + new Vector3(0, 40, 0), badgeHome - new Vector3(0, 10, 0), badgeHome]),
            Alpha("insignia", [0f, 0.16f], [0f, 1f]),
            Alpha("pista", [0f], [0f]),
            Alpha("velo", [0f], [0f]),
        };
        var no = new List<Track>
        {
            Alpha("velo", [0f, 0.12f, 0.6f], [1f, 1f, 0f]),
            Alpha("pista", [0f, 0.3f, 0.6f], [0f, 0f, 1f]),
            Alpha("insignia", [0f], [0f]),
        };
        for (var i = 0; i < Sparks.Length; i++)
        {
            var path = "chispa" + (i + 1).ToString(CultureInfo.InvariantCulture);
            var to = badgeHome + new Vector3(Sparks[i].X, Sparks[i].Y, 0);
            si.Add(new Track(path, TrackProperty.Position, [0.05f, 0.45f], [badgeHome, to]));
            si.Add(Alpha(path, [0f, 0.05f, 0.08f, 0.6f, 0.9f], [0f, 0f, 1f, 1f, 0f]));
            no.Add(Alpha(path, [0f], [0f]));
        }
        var player = screen.AddAnimator();
        player.AddClip(new AnimationClip("si", [.. si]) { Decorative = true });
        player.AddClip(new AnimationClip("no", [.. no]) { Decorative = true });
        // The first sign comes in the same way as every next one.
        player.Default("no");
        return player;
    }

    private static Track Alpha(string path, float[] times, float[] values) =>
        new(path, TrackProperty.Alpha, times, [.. values.Select(v => new Vector3(v, 0, 0))]);
}
