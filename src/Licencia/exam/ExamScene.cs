using System.Globalization;
using System.Numerics;
using Licencia.Engine;
using Licencia.frame;

namespace Licencia.exam;

/// <summary>
/// The scene "escenajuego": the town, the exam car with its drive and indicator, the fifteen zones,
/// the two other cars, the chase camera, the question panel, the result screen, the error review,
/// the help panel and the shared strip.
/// </summary>
public static class ExamScene
{
    /// <summary>Width of the verdict label: with Noto Sans at 34 px the runs of blanks in the fail text
    /// break it into verdict / encouragement / percentage, and the pass text into verdict / percentage.</summary>
    public const float VerdictWidth = 490;
    public const float VerdictSize = 34;

    public const string HelpText =
        "El auto de la escuela maneja solo por la ciudad y se detiene en 15 puntos del recorrido. "
        + "En cada parada aparece una pregunta con cuatro respuestas: tocá la que creas correcta, o usá las teclas 1 a 4.\n\n"
        + "Mirá bien las señales y el tránsito: varias preguntas son sobre lo que ves en la calle. "
        + "Cada respuesta, buena o mala, hace que el auto siga.\n\n"
        + "Acá aprobás con 13 respuestas correctas de 15; en el examen real, la cantidad de preguntas y el puntaje para aprobar dependen de dónde lo rindas. "
        + "Al final podés revisar tus errores y volver a intentarlo.";

    /// <summary>The chase camera's field of view and the way it follows the exam car.</summary>
    public const float CameraFov = 55;

    public static ChaseCamera Chase() => new() { Distance = 9.5f, Height = 4.6f, LookAhead = 7, LookHeight = 1.4f };

    public static void Build(SceneBuilder b)
    {
        Town.Light(b.Scene);

        var car = BuildCar(b, out var c);
        ExamTown.Build(b, c);
        BuildZones(b);
        BuildOtherCars(b);
        if (Palette.IsNight(b.Theme)) Town.DuskColours(b.Scene);

        var cam = b.Root("camara");
        cam.Camera = new CameraRig { Fov = CameraFov };
        cam.Chase = Chase();
        cam.Chase.Target = car;
        b.Scene.MainCamera = cam;

        c.musica = StripBuilder.Music(b, "exam");

        var canvas = b.Canvas("pantalla");
        BuildQuestionPanel(b, canvas, c);
        BuildResult(canvas, c, MathF.Max(1, b.Host.TextScale));
        BuildReview(canvas, c, MathF.Max(1, b.Host.TextScale));

        var controles = StripBuilder.Build(b, c, false,
            new StripItem("cmdayuda", "Ayuda", "icons/ayuda", c.ayuda),
            new StripItem("cmdsalir", "Salir", "icons/salir", c.salir),
            new StripItem("cmdvolver", "Volver al menú", "icons/volver", c.volver),
            new StripItem("cmdreintentar", "Reintentar", "icons/reintentar", c.reintentar));
        BuildHelp(controles, c, MathF.Max(1, b.Host.TextScale));
    }

    private static SceneObject BuildCar(SceneBuilder b, out escena1 c)
    {
        var car = b.Root("autoexamen");
        car.Position = ExamRoute.Start;
        car.Rotation = new Vector3(0, ExamRoute.StartYaw, 0);
        car.Model = Town.Car(Rgba.FromHex(0xF4F6F8), school: true);
        car.Collider = new BoxCollider { Size = new Vector3(1.9f, 1.5f, 4.2f) };
        var drive = car.AddAnimator();
        foreach (var clip in ExamRoute.Clips()) drive.AddClip(clip);
        drive.Default(ExamRoute.DefaultState);

        // The indicator at the rear left corner, where the chase camera sees it; every blinking
        // stretch is a left turn.
        var luz = car.Child("luz");
        luz.Position = new Vector3(0.88f, 0.78f, -2.18f);
        var light = luz.AddLight(0);
        light.Radius = 0.2f;

        c = b.Controller(car, new escena1(b.Host.AppSettings.RewardedUnit));
        c.luz = light;
        return car;
    }

    private static void BuildZones(SceneBuilder b)
    {
        for (var n = 1; n <= QuestionBank.Zones; n++)
        {
            var zone = b.Root("trigger" + n.ToString(CultureInfo.InvariantCulture));
            // Under the front half of the car as it stands, so the question comes as it stops.
            var yaw = ExamRoute.YawAt(n) * MathF.PI / 180f;
            var ahead = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
            zone.Position = ExamRoute.Stops[n] + ahead + new Vector3(0, 1.5f, 0);
            var alongX = MathF.Abs(ahead.X) > 0.5f;
            zone.Trigger = new TriggerZone { Size = alongX ? new Vector3(2, 3, 2.5f) : new Vector3(2.5f, 3, 2) };
        }
    }

    private static void BuildOtherCars(SceneBuilder b)
    {
        var right = b.Root("autoderecha");
        right.Position = ExamRoute.RightCarStart;
        right.Rotation = new Vector3(0, 90, 0);
        right.Model = Town.Car(Rgba.FromHex(0xD64541));

        var parked = b.Root("Auto2");
        parked.Position = new Vector3(14, 0, -35);
        parked.Rotation = new Vector3(0, 90, 0);
        parked.Model = Town.Car(Rgba.FromHex(0x3F8F5A));
    }

    private static void BuildQuestionPanel(SceneBuilder b, SceneObject canvas, escena1 c)
    {
        // With a larger text the panel reaches higher, so a long question takes two lines at the full size.
        var g = MathF.Max(1, b.Host.TextScale) - 1;
        var rise = 80 * g;
        var fondo = Ui.Panel(canvas, "fondopreguntas", 640, 590 - rise / 2, 1248, 244 + rise, canvas.Theme.Paper.WithAlpha(0.96f), 22, shadow: true);
        var (textY, textH) = g > 0 ? (-(244 + rise) / 2 + 8 + (80 + rise) / 2, 80 + rise) : (-88f, 52f);
        c.texto = Ui.Label(fondo, "texto", 0, textY, 1190, textH, "", 30, fondo.Theme.Text, bold: true);

        var labels = AnswerButtons.Build(b, canvas, [(337, 592), (943, 592), (337, 666), (943, 666)], 590, 62, [c.boton1, c.boton2, c.boton3, c.boton4]);
        (c.texto1, c.texto2, c.texto3, c.texto4) = (labels[0], labels[1], labels[2], labels[3]);
    }

    private static SceneObject Deco(SceneObject o)
    {
        if (o.Rect != null) o.Rect.Raycast = false;
        return o;
    }

    private static void BuildResult(SceneObject canvas, escena1 c, float scale)
    {
        if (scale > 1)
        {
            LargeResult(canvas, c, scale);
            return;
        }
        var grey = Palette.Faint;
        var card = Ui.Panel(canvas, "imgcarnet", 640, 318, 880, 470, canvas.Theme.Paper, 26, shadow: true);

        Deco(Ui.Panel(card, "carnetcabecera", 0, -190, 880, 90, Palette.SkyDark, 26));
        Deco(Ui.Panel(card, "carnetcabecera2", 0, -160, 880, 30, Palette.SkyDark, 0));
        var sol = Deco(Ui.Panel(card, "carnetsol", -382, -190, 58, 58, Palette.Yellow, 29));
        Deco(Ui.Panel(sol, "carnetsolcentro", 0, 0, 28, 28, Rgba.FromHex(0xE0A400), 14));
        Ui.Label(card, "carnettitulo", 30, -204, 700, 40, "LICENCIA DE CONDUCIR", 32, Rgba.White, bold: true);
        Ui.Label(card, "carnetpais", 30, -170, 700, 30, "República Argentina", 22, Rgba.White);

        var foto = Deco(Ui.Panel(card, "carnetfoto", -320, -28, 170, 210, Rgba.FromHex(0xDCE6F0), 14));
        Deco(Ui.Panel(foto, "carnetcabeza", 0, -32, 76, 76, Rgba.FromHex(0x9FB3C8), 38));
        Deco(Ui.Panel(foto, "carnethombros", 0, 62, 136, 76, Rgba.FromHex(0x9FB3C8), 38));

        Ui.Label(card, "carnetnombret", -90, -116, 230, 26, "Apellido y nombre", 20, grey, TextAlign.Left);
        Ui.Label(card, "carnetnombre", -40, -88, 330, 32, "ASPIRANTE A CONDUCTOR", 24, card.Theme.Text, TextAlign.Left, bold: true);
        Ui.Label(card, "carnetclaset", -90, -50, 230, 26, "Clase", 20, grey, TextAlign.Left);
        Ui.Label(card, "carnetclase", -90, -22, 230, 32, "B1 · Automóviles", 24, card.Theme.Text, TextAlign.Left, bold: true);
        Ui.Label(card, "carnetexament", 150, -50, 200, 26, "Examen", 20, grey, TextAlign.Left);
        Ui.Label(card, "carnetexamen", 150, -22, 200, 32, "Teórico", 24, card.Theme.Text, TextAlign.Left, bold: true);

        Ui.Label(card, "textocorrectast", -90, 16, 230, 26, "Correctas", 20, grey, TextAlign.Left);
        c.textocorrectas = Ui.Label(card, "textocorrectas", -90, 52, 230, 48, "", 42, Palette.Right, TextAlign.Left, bold: true);
        Ui.Label(card, "textoincorrectast", 150, 16, 200, 26, "Incorrectas", 20, grey, TextAlign.Left);
        c.textoincorrectas = Ui.Label(card, "textoincorrectas", 150, 52, 200, 48, "", 42, Palette.Wrong, TextAlign.Left, bold: true);

        Deco(Ui.Panel(card, "carnetveredicto", 0, 172, 880, 126, Palette.Ink, 26));
        Deco(Ui.Panel(card, "carnetveredicto2", 0, 129, 880, 40, Palette.Ink, 0));
        c.textoaprobado = Ui.Label(card, "textoaprobado", 0, 172, VerdictWidth, 120, "", VerdictSize, Rgba.FromHex(0xFF9A8F));

        Finish(canvas, card, c, BadgeX, -74, 10, 44, 104, ActionsY, 1);
    }

    /// <summary>The badge over the score, and the actions under the card: the same at every text size but for where they stand.</summary>
    private static void Finish(SceneObject canvas, SceneObject card, escena1 c, float badgeX, float badgeY, float scoreY, float needY, float badge, float actionsY, float s)
    {
        var grey = Palette.Faint;
        // The badge: a tick on a pass, a cross on a fail, over the score against the pass mark.
        var bien = Deco(Ui.Image(card, "imgbien", badgeX, badgeY, badge, badge, "icons/bien", 22 * badge / 104));
        bien.Rect!.Fill = Palette.Right;
        bien.Rect.Radius = badge / 2;
        bien.Rect.Shadow = true;
        var mal = Deco(Ui.Image(card, "imgmal", badgeX, badgeY, badge, badge, "icons/mal", 22 * badge / 104));
        mal.Rect!.Fill = Palette.Wrong;
        mal.Rect.Radius = badge / 2;
        mal.Rect.Shadow = true;
        mal.Rect.Tint = Rgba.White;
        c.textopuntaje = Ui.Label(card, "textopuntaje", badgeX, scoreY, 190 * s, 30 * s + 10, "", 30, card.Theme.Text, bold: true);
        Ui.Label(card, "textonecesitas", badgeX, needY, 190 * s, 20 * s + 8, "necesitás " + escena1.PassMark.ToString(CultureInfo.InvariantCulture), 20, grey);

        // Side by side under the card, so the error review covers both while it is open.
        var intentar = Ui.Button(canvas, "cmdintentar", RetryX, actionsY, 340, 62, "Intentar de nuevo", ButtonStyle.Primary, "icons/reintentar");
        intentar.Button!.Bind(c.intentar);
        var errores = Ui.Button(canvas, "cmdvererrores", ReviewX, actionsY, 340, 62, "Ver errores", ButtonStyle.Secondary, "icons/mal");
        errores.Button!.Bind(c.vererrores);
        errores.Descendant("cmdvererroresicono")!.Rect!.Tint = Palette.Wrong;
        var video = Deco(Ui.Image(canvas, "imagenvideo", ReviewX + 202, actionsY, 52, 52, "icons/video", 12));
        video.Rect!.Fill = Palette.Yellow;
        video.Rect.Radius = 26;
        video.Rect.Tint = Palette.Ink;
        // In a taller window they stay under the card, where the error review covers them, not out at the window's foot.
        foreach (var o in new[] { intentar, errores, video }) o.Anchor = UiAnchor.Column;
    }

    /// <summary>
    /// The result card for a larger text: wider and reaching nearer the top and the buttons, every line
    /// box sized for its text at the chosen size, so the licence's texts and the verdict grow whole.
    /// </summary>
    private static void LargeResult(SceneObject canvas, escena1 c, float s)
    {
        var grey = Palette.Faint;
        const float w = 1000, left = -w / 2;
        float Box(float size) => size * s + 6;
        var head = 14 + Box(32) + Box(22) + 12;
        var rowGap = 10f;
        var body = 18 + 2 * (Box(20) + Box(24) + rowGap) + Box(20) + Box(42) + 16;
        var h = LargeHeight(s);
        var verdictH = h - head - body;
        const float top = LargeTop;
        var card = Ui.Panel(canvas, "imgcarnet", 640, top + h / 2, w, h, canvas.Theme.Paper, 26, shadow: true);
        var y0 = -h / 2;

        Deco(Ui.Panel(card, "carnetcabecera", 0, y0 + head / 2, w, head, Palette.SkyDark, 26));
        Deco(Ui.Panel(card, "carnetcabecera2", 0, y0 + head - 15, w, 30, Palette.SkyDark, 0));
        var sol = Deco(Ui.Panel(card, "carnetsol", left + 58, y0 + head / 2, 58, 58, Palette.Yellow, 29));
        Deco(Ui.Panel(sol, "carnetsolcentro", 0, 0, 28, 28, Rgba.FromHex(0xE0A400), 14));
        var y = y0 + 14;
        Ui.Label(card, "carnettitulo", 30, y + Box(32) / 2, 800, Box(32), "LICENCIA DE CONDUCIR", 32, Rgba.White, bold: true);
        y += Box(32);
        Ui.Label(card, "carnetpais", 30, y + Box(22) / 2, 800, Box(22), "República Argentina", 22, Rgba.White);

        var bodyTop = y0 + head;
        var fotoH = body - 48;
        var foto = Deco(Ui.Panel(card, "carnetfoto", left + 30 + 85, bodyTop + body / 2, 170, fotoH, Rgba.FromHex(0xDCE6F0), 14));
        Deco(Ui.Panel(foto, "carnetcabeza", 0, -fotoH * 0.15f, 76, 76, Rgba.FromHex(0x9FB3C8), 38));
        Deco(Ui.Panel(foto, "carnethombros", 0, fotoH * 0.3f, 136, 76, Rgba.FromHex(0x9FB3C8), 38));

        // Two columns beside the photo: the first wide enough for the class, the second for "Incorrectas".
        const float colA = left + 230, wideA = 310, colB = colA + 320, wideB = 190, wideName = 510;
        y = bodyTop + 18;
        void Pair(string name, float x, float width, string caption, string value)
        {
            Ui.Label(card, name + "t", x + width / 2, y + Box(20) / 2, width, Box(20), caption, 20, grey, TextAlign.Left);
            Ui.Label(card, name, x + width / 2, y + Box(20) + Box(24) / 2, width, Box(24), value, 24, card.Theme.Text, TextAlign.Left, bold: true);
        }
        Pair("carnetnombre", colA, wideName, "Apellido y nombre", "ASPIRANTE A CONDUCTOR");
        y += Box(20) + Box(24) + rowGap;
        Pair("carnetclase", colA, wideA, "Clase", "B1 · Automóviles");
        Pair("carnetexamen", colB, wideB, "Examen", "Teórico");
        y += Box(20) + Box(24) + rowGap;
        Ui.Label(card, "textocorrectast", colA + wideA / 2, y + Box(20) / 2, wideA, Box(20), "Correctas", 20, grey, TextAlign.Left);
        c.textocorrectas = Ui.Label(card, "textocorrectas", colA + wideA / 2, y + Box(20) + Box(42) / 2, wideA, Box(42), "", 42, Palette.Right, TextAlign.Left, bold: true);
        Ui.Label(card, "textoincorrectast", colB + wideB / 2, y + Box(20) / 2, wideB, Box(20), "Incorrectas", 20, grey, TextAlign.Left);
        c.textoincorrectas = Ui.Label(card, "textoincorrectas", colB + wideB / 2, y + Box(20) + Box(42) / 2, wideB, Box(42), "", 42, Palette.Wrong, TextAlign.Left, bold: true);

        var verdictY = h / 2 - verdictH / 2;
        Deco(Ui.Panel(card, "carnetveredicto", 0, verdictY, w, verdictH, Palette.Ink, 26));
        Deco(Ui.Panel(card, "carnetveredicto2", 0, verdictY - verdictH / 2 + 20, w, 40, Palette.Ink, 0));
        // Widened with the text, so the verdict's runs of blanks break it into the same three lines.
        c.textoaprobado = Ui.Label(card, "textoaprobado", 0, verdictY, VerdictWidth * s, verdictH - 20, "", VerdictSize, Rgba.FromHex(0xFF9A8F));

        // The badge stands in the body's right-hand room, over the score and the mark.
        var badgeX = w / 2 - 40 - 95 * s;
        var badge = 104f;
        var badgeY = bodyTop + 18 + badge / 2;
        var scoreY = badgeY + badge / 2 + 16 + Box(30) / 2;
        var needY = scoreY + Box(30) / 2 + Box(20) / 2;
        Finish(canvas, card, c, badgeX, badgeY, scoreY, needY, badge, top + h + 12 + 31, s);
    }

    private const float LargeTop = 8;

    /// <summary>The height of the result card for a larger text; the same sum the card is built from.</summary>
    private static float LargeHeight(float s)
    {
        float Box(float size) => size * s + 6;
        var head = 14 + Box(32) + Box(22) + 12;
        var body = 18 + 2 * (Box(20) + Box(24) + 10) + Box(20) + Box(42) + 16;
        return head + body + (2 * 1.15f + 1) * VerdictSize * s + 28;
    }

    /// <summary>How far the result, its card and the actions under it, reaches above and below the canvas's middle.</summary>
    private static float ResultReach(float s)
    {
        if (s <= 1) return MathF.Max(360 - (318 - 470 / 2f), ActionsY + 31 - 360);
        var h = LargeHeight(s);
        return MathF.Max(360 - LargeTop, LargeTop + h + 12 + 62 - 360);
    }

    private const float BadgeX = 350;
    public const float ActionsY = 604;
    public const float RetryX = 460;
    public const float ReviewX = 820;

    /// <summary>The review's list: one card a wrong answer, at most one a question.</summary>
    public const float ReviewViewHeight = 440;
    public const float ReviewPitch = ReviewCard.Height + 12;
    public const float ReviewPad = 12;

    private static void BuildReview(SceneObject canvas, escena1 c, float scale)
    {
        var panel = Ui.Panel(canvas, "panelerrores", 640, 360, 1280, 720, new Rgba(0.04f, 0.08f, 0.14f, 0.6f), 0);
        panel.Rect!.Scrim = true;
        // Tall enough to hide the whole result under it, however far a larger text has grown the card.
        var h = MathF.Max(610, 2 * ResultReach(scale) + 8);
        var extra = (h - 610) / 2;
        var card = Ui.Panel(panel, "tarjetaerrores", 0, 0, 1040, h, panel.Theme.Paper, 24, shadow: true);
        // A larger text's title takes the room above it, its line still clear of the one under it.
        var g = MathF.Max(0, scale - 1);
        Ui.Label(card, "tituloerrores", 0, -266 - 10 * g - extra, 960, 44 + 16 * g, "Tus errores", 32, card.Theme.Text, bold: true);
        Ui.Label(card, "subtituloerrores", 0, -232 + 4 * g - extra, 960, 30, "Cada tarjeta es una pregunta que respondiste mal.", 20, card.Theme.Muted);

        var night = Palette.IsNight(card.Theme);
        var view = Ui.Panel(card, "vistaerrores", 0, 14, 970, ReviewViewHeight, night ? card.Theme.Backdrop : Rgba.FromHex(0xEEF3F8), 12);
        view.Rect!.Border = night ? card.Theme.Border : Rgba.FromHex(0xC9D6E3);
        view.Rect.BorderWidth = 2;
        view.ScrollView = new ScrollView();
        // The content is the view's first child, its box from the top of the view; the controller
        // sizes it to the cards it fills.
        var list = Ui.Panel(view, "listaerrores", 0, 0, 940, ReviewViewHeight, Rgba.Transparent, 0);
        list.Rect!.Raycast = false;
        c.listaerrores = list;
        var cards = new ReviewCard[escena1.Questions];
        for (var i = 0; i < cards.Length; i++)
        {
            cards[i] = ReviewCard.Build(list, "error" + (i + 1).ToString(CultureInfo.InvariantCulture), -10, 0, 920);
        }
        c.tarjetas = cards;
        var bar = card.Child("barraerrores");
        bar.Position = new Vector3(479, 14, 0);
        bar.AddScrollBar(view.ScrollView);

        // The record itself, line by line as the exam wrote it; the cards above are what the learner reads.
        c.textoerrores = Ui.Label(card, "textoerrores", 0, 14, 920, ReviewViewHeight, "", 22, card.Theme.Text, TextAlign.Left, valign: TextVAlign.Top);
        c.textoerrores.Owner.Alpha = 0;

        var close = Ui.Button(card, "cmdvolver4", 0, 270 + extra, 260, 58, "Cerrar", ButtonStyle.Primary);
        close.Button!.Bind(c.volver4);
    }

    /// <summary>The help's body text: a soft slate by day, the night's own text colour on the dark card.</summary>
    private static Rgba HelpInk(UiTheme t) => Palette.IsNight(t) ? t.Text : Rgba.FromHex(0x33404E);

    private static void BuildHelp(SceneObject controles, escena1 c, float scale)
    {
        if (scale > 1)
        {
            LargeHelp(controles, c, scale);
            return;
        }
        var panel = StripBuilder.ModalCard(controles, "panelayuda", 780, 540);
        var card = panel.Descendant("panelayudatarjeta")!;
        // Help opens over the open strip, so the card keeps clear of the strip's column.
        card.Position = new Vector3(-130, 0, 0);
        var icon = Ui.Image(card, "iconoayuda", 0, -216, 56, 56, "icons/ayuda");
        icon.Rect!.Tint = Palette.SkyDark;
        icon.Rect.Raycast = false;
        Ui.Label(card, "tituloayuda", 0, -168, 700, 44, "¿Cómo funciona el examen?", 32, card.Theme.Text, bold: true);
        Ui.Label(card, "textoayuda", 0, 14, 700, 300, HelpText, 22, HelpInk(card.Theme), TextAlign.Left, valign: TextVAlign.Top);
        var close = Ui.Button(card, "cmdcerrar", 0, 220, 240, 58, "Entendido", ButtonStyle.Primary);
        close.Button!.Bind(c.cerrar);
    }

    /// <summary>The help card for a larger text: taller and wider, its text in a view that scrolls when it outgrows the card.</summary>
    private static void LargeHelp(SceneObject controles, escena1 c, float scale)
    {
        const float w = 860, h = 640;
        var panel = StripBuilder.ModalCard(controles, "panelayuda", w, h);
        var card = panel.Descendant("panelayudatarjeta")!;
        // Clear of the strip's column, as at the smaller sizes.
        card.Position = new Vector3(-150, 0, 0);
        var icon = Ui.Image(card, "iconoayuda", 0, -h / 2 + 40, 48, 48, "icons/ayuda");
        icon.Rect!.Tint = Palette.SkyDark;
        icon.Rect.Raycast = false;
        var titleH = 32 * scale * 1.2f;
        var titleY = -h / 2 + 70 + titleH / 2;
        Ui.Label(card, "tituloayuda", 0, titleY, w - 60, titleH, "¿Cómo funciona el examen?", 32, card.Theme.Text, bold: true);
        var viewTop = titleY + titleH / 2 + 10;
        var viewBottom = h / 2 - 96;
        var viewH = viewBottom - viewTop;
        var view = Ui.Panel(card, "vistaayuda", -6, viewTop + viewH / 2, w - 68, viewH, Rgba.Transparent, 0);
        view.ScrollView = new ScrollView();
        Ui.Label(Ui.Group(view, "paginaayuda"), "textoayuda", -10, 0, w - 110, viewH, HelpText, 22, HelpInk(card.Theme), TextAlign.Left, valign: TextVAlign.Top);
        var bar = card.Child("barraayuda");
        bar.Position = new Vector3(w / 2 - 24, viewTop + viewH / 2, 0);
        bar.AddScrollBar(view.ScrollView);
        var close = Ui.Button(card, "cmdcerrar", 0, h / 2 - 52, 240, 58, "Entendido", ButtonStyle.Primary);
        close.Button!.Bind(c.cerrar);
    }
}
