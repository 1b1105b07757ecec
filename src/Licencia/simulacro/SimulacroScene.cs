using System.Globalization;
using System.Numerics;
using Licencia.Engine;
using Licencia.frame;
using Licencia.progress;
using Licencia.questions;
using Licencia.situations;

namespace Licencia.mockexam;

/// <summary>
/// The scene "simulacro": its start page, the exam (clock, number strip, question card, answers and
/// the hand-in confirmation), the result with the review, and the shared strip. One page shows at a time.
/// </summary>
public static class SimulacroScene
{
    public const string Name = "simulacro";

    public static readonly Rgba ChosenFill = Rgba.FromHex(0xDCEAF7);

    /// <summary>The chosen answer's face in a theme: a pale blue by day, a deep one at night.</summary>
    public static Rgba ChosenFillOf(UiTheme t) => Palette.IsNight(t) ? Rgba.FromHex(0x2B4C73) : ChosenFill;

    /// <summary>The frame behind a question's sign in the review: a pale blue by day, the night's button face.</summary>
    public static Rgba SlotOf(UiTheme t) => Palette.IsNight(t) ? t.Face : Rgba.FromHex(0xEAF2FA);

    /// <summary>Room between two entries of the review, and the least an entry takes.</summary>
    public const float ReviewGap = 30;
    public const float ReviewMinRow = 110;

    /// <summary>The height of a situation's 3D view in the review (16:9 at the texts' width).</summary>
    public const float ReviewSituationH = ReviewTextW * 9 / 16;

    /// <summary>How wide a review row's texts and situation run.</summary>
    public const float ReviewTextW = 480f;

    private const float AnswerW = 596;
    private const float AnswerH = 80;
    private static readonly Rgba Backdrop = Rgba.FromHex(0xDCE9F5);
    private static readonly Rgba Card = Rgba.FromHex(0xF6F8FB, 0.96f);

    public static void Build(SceneBuilder b)
    {
        ArgumentNullException.ThrowIfNull(b);
        b.Scene.SkyTop = Palette.IsNight(b.Theme) ? Palette.BackdropOf(b.Theme) : Backdrop;
        b.Scene.SkyHorizon = Palette.IsNight(b.Theme) ? Palette.BackdropOf(b.Theme) : Backdrop;
        var app = b.Host.AppSettings;
        var root = b.Root("simulacrooficial");
        var c = b.Controller(root, new simulacro(b.Service<Bank>(), b.Service<ProgressStore>(), app.SimulacroQuestions, app.SimulacroMinutes, app.SimulacroPassMark));
        c.musica = StripBuilder.Music(b, "menu");

        var canvas = b.Canvas("pantalla");
        Start(b, canvas, c);
        Exam(b, canvas, c);
        Result(canvas, c, MathF.Max(1, b.Host.TextScale));

        var strip = StripBuilder.Build(b, c, false,
            new StripItem("cmdvolver", "Volver al menú", "icons/volver", c.volver),
            new StripItem("cmdsalir", "Salir", "icons/salir", c.salir));
        // Over the strip, as the exit card is: the strip never opens over the hand-in question.
        Confirm(strip, c);
        strip.Descendant("panelsalir/tarjetasalir/textosalir2")!.Label!.Text = "Tu simulacro queda guardado para continuarlo.";
    }

    private static SceneObject Deco(SceneObject o)
    {
        if (o.Rect != null) o.Rect.Raycast = false;
        return o;
    }

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Start(SceneBuilder b, SceneObject canvas, simulacro c)
    {
        var t = canvas.Theme;
        var page = Ui.Group(canvas, "inicio");
        // One card alone: a taller window centres it.
        page.Anchor = UiAnchor.Column;
        // With a larger text the card grows and its parts stack from its top at their grown heights.
        var g = MathF.Max(1, b.Host.TextScale) - 1;
        var cardH = 560 + 160 * g;
        float discD = 104, discY = -200, titleH = 52, titleY = -112, textH = 64, textY = -46, savedH = 40, savedY = 24;
        float goY = 100, noticeH = 40, noticeY = 170, whereH = 40, whereY = 236;
        if (g > 0)
        {
            var s = 1 + g;
            (discD, titleH, textH, savedH, noticeH, whereH) = (80, 38 * s + 10, 4 * 22 * s * 1.2f + 4, 22 * s + 10, 22 * s + 10, 2 * 20 * s * 1.2f + 4);
            var y = -cardH / 2 + 20;
            float Next(float h, float gap)
            {
                var centre = y + h / 2;
                y += h + gap;
                return centre;
            }
            (discY, titleY, textY, savedY, goY, noticeY, whereY) = (Next(discD, 4), Next(titleH, 2), Next(textH, 2), Next(savedH, 6), Next(64, 4), Next(noticeH, 2), Next(whereH, 0));
        }
        var card = Deco(Ui.Panel(page, "tarjetainicio", 620, 370, 900, cardH, Palette.CardOf(t, Card), 24, shadow: true));
        var disc = Deco(Ui.Panel(card, "discoinicio", 0, discY, discD, discD, Palette.SkyDeep, discD / 2));
        Palette.PaintDisc(disc, Palette.SkyDeep, Deco(Ui.Image(disc, "iconoinicio", 0, 0, discD * 0.58f, discD * 0.58f, "icons/trofeo")), Palette.Yellow);
        Ui.Label(card, "tituloinicio", 0, titleY, 820, titleH, "Simulacro oficial", 38, t.Text, bold: true);
        Ui.Label(card, "textoinicio", 0, textY, 780 + 60 * g, textH,
            Digits(c.Count) + " preguntas de todos los temas en " + Digits(c.Minutes) + " minutos. Aprobás con " + Digits(c.PassMark)
            + " bien. Podés moverte entre las preguntas, marcarlas para revisar y cambiar tus respuestas hasta entregar.", 22, Palette.MutedOf(t, Palette.Muted));
        c.textoguardado = Ui.Label(card, "textoguardado", 0, savedY, 780 + 60 * g, savedH, "", 22, t.Text, bold: true);
        var go = Ui.Button(card, "cmdcontinuar", -200, goY, 360, 64, "Continuar simulacro", ButtonStyle.Primary, "icons/siguiente");
        go.Button!.Bind(c.continuar);
        var start = Ui.Button(card, "cmdempezar", 200, goY, 360, 64, "", ButtonStyle.Secondary, "icons/reintentar", labelName: "textoempezar");
        start.Button!.Bind(c.empezar);
        c.textoempezar = start.Descendant("textoempezar")!.Label!;
        b.Scene.EnterButtons.Add(go);
        b.Scene.EnterButtons.Add(start);
        c.textoaviso = Ui.Label(card, "textoaviso", 0, noticeY, 800 + 40 * g, noticeH, "", 22, t.Wrong, bold: true);
        Ui.Label(card, "textodondeinicio", 0, whereY, 820 + 20 * g, whereH, simulacro.WhereLine, 20, Palette.MutedOf(t, Palette.Faint));
    }

    private static void Exam(SceneBuilder b, SceneObject canvas, simulacro c)
    {
        var t = canvas.Theme;
        var page = Ui.Group(canvas, "examen");
        var head = Deco(Ui.Panel(page, "cabeceraexamen", 590, 46, 1100, 64, Palette.CardOf(t, Card), 18, shadow: true));
        Ui.Label(head, "tituloexamen", -330, 0, 400, 50, "Simulacro oficial", 26, t.Text, TextAlign.Left, bold: true);
        c.textocontador = Ui.Label(head, "textocontador", 60, 0, 300, 50, "", 22, Palette.MutedOf(t, Palette.Muted), bold: true);
        Ui.Label(head, "tiempoexamen", 330, 0, 140, 50, "Tiempo", 22, Palette.MutedOf(t, Palette.Muted), TextAlign.Right);
        c.textoreloj = Ui.Label(head, "textoreloj", 470, 0, 110, 50, "45:00", 30, t.Text, TextAlign.Left, bold: true);

        // The number strip: every question's number, filled with a bar once answered, with a badge when marked.
        var n = c.Count;
        // A border is drawn outside its chip: the gap holds the shown chip's thick ring and its neighbour's border.
        const float gap = 8;
        var cellW = MathF.Min(38, 1240f / n - gap);
        var strip = Ui.Group(page, "numeros", 640, 116);
        var handlers = c.NumberHandlers;
        var cells = new SceneObject[n];
        var texts = new TextLabel[n];
        var bars = new SceneObject[n];
        var flags = new SceneObject[n];
        for (var i = 0; i < n; i++)
        {
            var k = Digits(i + 1);
            var x = (i - (n - 1) / 2f) * (cellW + gap);
            var cell = Ui.Button(strip, "cmdnumero" + k, x, 0, cellW, 48, null, ButtonStyle.Answer);
            cell.Button!.Tooltip = "Pregunta " + k;
            cell.Button.Bind(handlers[i]);
            texts[i] = Ui.Label(cell, "numero" + k, 0, -4, cellW - 2, 30, k, 20, t.Text, bold: true);
            // A number grows only as far as its chip is wide.
            texts[i].Wrap = false;
            bars[i] = Deco(Ui.Panel(cell, "respondida" + k, 0, 15, cellW - 14, 5, Rgba.White, 2));
            var flag = Deco(Ui.Panel(cell, "marca" + k, cellW / 2 - 4, -22, 22, 22, Palette.Yellow, 11));
            Palette.PaintDisc(flag, Palette.Yellow, Deco(Ui.Image(flag, "marcaicono" + k, 0, 0, 16, 16, "icons/ayuda")), Palette.Ink);
            flags[i] = flag;
            cells[i] = cell;
        }
        (c.cells, c.cellTexts, c.cellBars, c.cellFlags) = (cells, texts, bars, flags);
        // What the cells' looks mean, in words.
        var legend = Ui.Group(page, "leyenda", 640, 162);
        // The sample is an answered chip made small: its shape, its ring, its shadow and its bar.
        const float sampleH = 34, sampleK = sampleH / 48;
        var sampleW = cellW * sampleK;
        var sample = Deco(Ui.Panel(legend, "muestrarespondida", -300, 0, sampleW, sampleH, Palette.SkyDark, 18 * sampleK, shadow: true));
        sample.Rect!.Border = QuestionScene.AnswerBorderOf(t);
        sample.Rect.BorderWidth = 2;
        Deco(Ui.Panel(sample, "muestrabarra", 0, 15 * sampleK, sampleW * (cellW - 14) / cellW, 5 * sampleK, Rgba.White, 2));
        Ui.Label(legend, "leyendarespondida", -170, 0, 220, 30, "Respondida", 20, Palette.MutedOf(t, Palette.Muted), TextAlign.Left);
        var badge = Deco(Ui.Panel(legend, "muestramarca", 20, 0, 26, 26, Palette.Yellow, 13));
        Palette.PaintDisc(badge, Palette.Yellow, Deco(Ui.Image(badge, "muestramarcaicono", 0, 0, 18, 18, "icons/ayuda")), Palette.Ink);
        Ui.Label(legend, "leyendamarca", 150, 0, 220, 30, "Para revisar", 20, Palette.MutedOf(t, Palette.Muted), TextAlign.Left);

        var card = Deco(Ui.Panel(page, "fondopregunta", 640, 268, 1240, 150, Palette.CardOf(t, Palette.Paper.WithAlpha(0.97f)), 22, shadow: true));
        // A taller window's room goes to the question, not into a band under the page.
        card.Anchor = UiAnchor.Stretch;
        var picture = Deco(Ui.Image(card, "imagenpregunta", -540, 0, 130, 130, "signs/esp_pare"));
        picture.Rect!.Texture = null;
        c.textopregunta = Ui.Label(card, "textopregunta", 0, 0, QuestionScene.TextWidthAlone, 136, "", 26, t.Text, TextAlign.Left, bold: true);

        var places = new (float X, float Y)[] { (640 - AnswerW / 2 - 6, 394), (640 + AnswerW / 2 + 6, 394), (640 - AnswerW / 2 - 6, 482), (640 + AnswerW / 2 + 6, 482) };
        var labels = AnswerButtons.Build(b, page, places, AnswerW, AnswerH, [c.boton1, c.boton2, c.boton3, c.boton4]);
        var dots = new SceneObject[4];
        var rings = new SceneObject[4];
        var caps = new SceneObject[4];
        for (var i = 0; i < 4; i++)
        {
            // A radio ring beside each option; the chosen one is filled, so the choice shows by shape too.
            var l = labels[i];
            l.FontSize = 22;
            l.Box = l.Box with { X = AnswerW - 134 };
            l.Owner.Position = l.Owner.Position with { X = 5 };
            caps[i] = AnswerButtons.KeyCap(l.Owner.Parent!, i + 1, AnswerW / 2 - 26);
            var k = Digits(i + 1);
            var button = l.Owner.Parent!;
            var ring = rings[i] = Deco(Ui.Panel(button, "anillo" + k, -AnswerW / 2 + 34, 0, 30, 30, Palette.BlueOf(t), 15));
            Deco(Ui.Panel(ring, "hueco" + k, 0, 0, 22, 22, QuestionScene.AnswerFillOf(t), 11));
            dots[i] = Deco(Ui.Panel(ring, "elegida" + k, 0, 0, 14, 14, Palette.BlueOf(t), 7));
        }
        (c.answerTexts, c.answerDots, c.answerRings, c.answerKeys) = (labels, dots, rings, caps);
        // A situation is drawn in 3D at the left, as in the practice round, beside the question and a column of answers.
        var v = QuestionScene.SituationView;
        c.card = SituationCard.Build(page, "", v.X, SituationY, v.W, v.H, c.vernuevo, scale: b.Host.TextScale);

        const float navY = 574;
        var back = Ui.Button(page, "cmdanterior", 130, navY, 220, 60, "Anterior", ButtonStyle.Secondary, "icons/atras");
        back.Button!.Bind(c.anterior);
        var mark = Ui.Button(page, "cmdmarcar", 430, navY, 340, 60, "", ButtonStyle.Secondary, "icons/ayuda", labelName: "textomarcar", textSize: 22);
        mark.Button!.Bind(c.marcar);
        c.textomarcar = mark.Descendant("textomarcar")!.Label!;
        var next = Ui.Button(page, "cmdsiguiente", 760, navY, 260, 60, "Siguiente", ButtonStyle.Primary, "icons/siguiente");
        next.Button!.Bind(c.siguiente);
        var hand = Ui.Button(page, "cmdentregar", 1080, navY, 300, 60, "Entregar", ButtonStyle.Success, "icons/bien");
        hand.Button!.Bind(c.entregar);
        b.Scene.BackButton = back;
        b.Scene.NextButton = next;
        Ui.Label(page, "textodondeexamen", 640, 650, 1200, 36, simulacro.WhereLine, 20, Palette.MutedOf(t, Palette.Faint));
    }

    /// <summary>Where the 3D view of a situation question stands: between the number strip's legend and the buttons below.</summary>
    public const float SituationY = 358;

    private static readonly (float X, float Y)[] PlainPlaces = [(640 - AnswerW / 2 - 6, 394), (640 + AnswerW / 2 + 6, 394), (640 - AnswerW / 2 - 6, 482), (640 + AnswerW / 2 + 6, 482)];

    private const float SideX = 942, SideW = 636, SideAnswerH = 50;

    /// <summary>
    /// Lays the question out: the plain way (a sign beside the question, answers two by two), or beside a
    /// situation's 3D view (the question and a column of answers at its right), as the practice round does.
    /// </summary>
    public static void Arrange(simulacro c, bool situation, bool sign)
    {
        ArgumentNullException.ThrowIfNull(c);
        var card = c.fondopregunta;
        // With a larger text the question's box holds three lines at their full size, from the same top,
        // and the answers close up a little so the last one stays above the buttons.
        var large = situation && c.TextScale > 1;
        var cardH = large ? QuestionScene.LargeQuestionH(c.TextScale) + 8 : 92;
        var gap = large ? 4 : 6;
        card.Position = situation ? new Vector3(SideX, 194 + cardH / 2, 0) : new Vector3(640, 268, 0);
        card.Rect!.Size = situation ? new Vector2(SideW, cardH) : new Vector2(1240, 150);
        var text = c.textopregunta;
        text.FontSize = situation ? 22 : 26;
        text.Owner.Position = text.Owner.Position with { X = sign && !situation ? QuestionScene.TextBesidePicture : 0 };
        text.Box = situation ? new Vector2(SideW - 36, cardH - 8) : new Vector2(sign ? QuestionScene.TextWidthBeside : QuestionScene.TextWidthAlone, 136);
        var answersTop = large ? 194 + cardH + gap : 318 - SideAnswerH / 2;
        SceneObject[] buttons = [c.cmd1, c.cmd2, c.cmd3, c.cmd4];
        for (var i = 0; i < 4; i++)
        {
            var w = situation ? SideW : AnswerW;
            var b = buttons[i];
            b.Position = situation ? new Vector3(SideX, answersTop + SideAnswerH / 2 + i * (SideAnswerH + gap), 0) : new Vector3(PlainPlaces[i].X, PlainPlaces[i].Y, 0);
            b.Rect!.Size = new Vector2(w, situation ? SideAnswerH : AnswerH);
            var label = c.answerTexts[i];
            label.FontSize = situation ? 19 : 22;
            label.Box = new Vector2(w - 134, situation ? SideAnswerH - 4 : AnswerH - 8);
            // The ring and the key cap built with the page keep to the button's ends at its width.
            var ring = c.answerRings[i];
            ring.Position = ring.Position with { X = -w / 2 + 34 };
            var cap = c.answerKeys[i];
            cap.Position = cap.Position with { X = w / 2 - 26 };
        }
        // Beside the question, the picture lengthens with it in a taller window.
        c.card.Panel.Anchor = situation ? UiAnchor.Stretch : UiAnchor.Edges;
    }

    private static void Confirm(SceneObject canvas, simulacro c)
    {
        var t = canvas.Theme;
        var panel = StripBuilder.ModalCard(canvas, "panelentregar", 640, 320);
        var card = panel.Descendant("panelentregartarjeta")!;
        Ui.Label(card, "tituloentregar", 0, -100, 580, 48, "¿Entregar el simulacro?", 32, t.Text, bold: true);
        c.textoconfirmar = Ui.Label(card, "textoconfirmar", 0, -24, 580, 70, "", 22, Palette.MutedOf(t, Palette.Muted));
        Ui.Label(card, "textoentregarfinal", 0, 34, 580, 36, "Después ya no vas a poder cambiar tus respuestas.", 20, Palette.MutedOf(t, Palette.Muted));
        Ui.Button(card, "cmdconfirmar", -150, 104, 260, 60, "Sí, entregar", ButtonStyle.Success).Button!.Bind(c.confirmar);
        Ui.Button(card, "cmdseguir", 150, 104, 260, 60, "Seguir respondiendo", ButtonStyle.Primary, textSize: 22).Button!.Bind(c.seguir);
    }

    /// <summary>Where a review row's verdict word stands under its icon, and its box, at the smaller sizes.</summary>
    public const float VerdictY = 122, VerdictBoxH = 50;

    private static void Result(SceneObject canvas, simulacro c, float scale)
    {
        var t = canvas.Theme;
        var page = Ui.Group(canvas, "resultado");
        // The page's title in a band as the exam's, left of the strip's button.
        var head = Deco(Ui.Panel(page, "cabeceraresultado", 590, 46, 1100, 64, Palette.CardOf(t, Card), 18, shadow: true));
        Ui.Label(head, "tituloresultado", -20, 0, 1020, 50, "Resultado del simulacro", 26, t.Text, TextAlign.Left, bold: true);
        // Both cards stand between the same top and bottom; the top clears the strip's button over the review.
        var score = Deco(Ui.Panel(page, "tarjetapuntaje", 236, 372, 432, 560, Palette.CardOf(t, Card), 22, shadow: true));
        var disc = Deco(Ui.Panel(score, "discoveredicto", -140, -212, 84, 84, Palette.Right, 42));
        c.discoveredicto = disc;
        var icon = Deco(Ui.Image(disc, "iconoveredicto", 0, 0, 50, 50, "icons/bien"));
        icon.Rect!.Tint = Rgba.White;
        c.iconoveredicto = icon;
        c.textoveredicto = Ui.Label(score, "textoveredicto", 54, -230, 280, 44, "", 32, t.Right, TextAlign.Left, bold: true);
        c.textopuntaje = Ui.Label(score, "textopuntaje", 54, -188, 280, 40, "", 30, t.Text, TextAlign.Left, bold: true);
        c.textotiempo = Ui.Label(score, "textotiempo", 0, -130, 390, 56, "", 20, Palette.MutedOf(t, Palette.Muted), TextAlign.Left);
        Ui.Label(score, "titulotemas", 0, -84, 390, 34, "Por tema", 24, t.Text, TextAlign.Left, bold: true);
        // The list starts under its heading: scrolled lines are cut there, not drawn over it.
        const float topicsTop = -60, topicsH = 256;
        var view = Ui.Panel(score, "vistatemas", 0, topicsTop + topicsH / 2, 400, topicsH, Rgba.Transparent, 0);
        view.ScrollView = new ScrollView();
        var topics = Ui.Label(Ui.Group(view, "paginatemas"), "textotemas", -6, 0, 370, topicsH, "", 20, t.Text, TextAlign.Left, valign: TextVAlign.Top);
        topics.Rich = true;
        topics.LineSpacing = 1.2f;
        c.textotemas = topics;
        c.scrolltemas = score.Child("barratemas").AddScrollBar(view.ScrollView);
        Ui.Button(score, "cmdotro", 0, 230, 380, 60, "Otro simulacro", ButtonStyle.Primary, "icons/reintentar").Button!.Bind(c.otro);

        const float viewW = 720, viewH = 490;
        var review = Deco(Ui.Panel(page, "tarjetarevision", 865.5f, 372, 789, 560, Palette.CardOf(t, Rgba.White), 22, shadow: true));
        // A taller window lengthens both cards and their lists.
        score.Anchor = UiAnchor.Stretch;
        review.Anchor = UiAnchor.Stretch;
        Ui.Label(review, "titulorevision", -10, -246, 700, 40, "Revisá cada pregunta", 26, t.Text, TextAlign.Left, bold: true);
        var rview = Ui.Panel(review, "vistarevision", 0, 22, viewW, viewH, Rgba.Transparent, 0);
        rview.ScrollView = new ScrollView();
        var content = Deco(Ui.Panel(rview, "contenidorevision", 0, 0, viewW, viewH, Rgba.Transparent, 0));
        c.contenidorevision = content;
        var rows = new ReviewRow[simulacro.MaxQuestions];
        var replays = c.ReplayHandlers;
        // Between the verdict and the texts, the question's sign: "esta señal" means nothing without it.
        // The texts end short of the view's right edge, where the scroll bar runs.
        const float textX = 90, textW = ReviewTextW, picX = -200, picSize = 80;
        for (var i = 0; i < rows.Length; i++)
        {
            var k = Digits(i + 1);
            var row = Ui.Group(content, "fila" + k, 0, 0);
            var num = Deco(Ui.Panel(row, "numerofila" + k, -304, 26, 48, 48, Palette.SkyDark, 24));
            Ui.Label(num, "numerofilatexto" + k, 0, 0, 48, 40, k, 22, Rgba.White, bold: true);
            // A question left marked keeps the strip's badge on its number, and says so in words under the verdict.
            // On the disc's corner, clear of a two-digit number however large the text.
            var badge = Deco(Ui.Panel(row, "marcafila" + k, -304 + 24, 26 - 24, 22, 22, Palette.Yellow, 11));
            Palette.PaintDisc(badge, Palette.Yellow, Deco(Ui.Image(badge, "marcafilaicono" + k, 0, 0, 16, 16, "icons/ayuda")), Palette.Ink);
            var vicon = Deco(Ui.Image(row, "iconofila" + k, -304, 78, 34, 34, "icons/bien"));
            var verdict = Ui.Label(row, "veredictofila" + k, -304, VerdictY, 110, VerdictBoxH, "", 20, t.Right, bold: true);
            var markWord = Ui.Label(row, "textomarcafila" + k, -304, VerdictY + 40, 110, 30, "Para revisar", 18, Palette.MutedOf(t, Palette.Muted), valign: TextVAlign.Top);
            var question = Ui.Label(row, "preguntafila" + k, textX, 0, textW, 30, "", 22, t.Text, TextAlign.Left, bold: true, valign: TextVAlign.Top);
            var gicon = Deco(Ui.Image(row, "iconodada" + k, textX - textW / 2 + 14, 0, 26, 26, "icons/bien"));
            // The caption apart from the option, so the option's text stays the bank's own; it widens with the text, so it keeps to one line.
            var capW = 130 * scale;
            var valueW = textW - 40 - capW - 6;
            var capX = textX - textW / 2 + 34 + capW / 2;
            var valueX = textX - textW / 2 + 34 + capW + 6 + valueW / 2;
            var givenCaption = Ui.Label(row, "titulodada" + k, capX, 0, capW, 30, "Tu respuesta:", 20, Palette.MutedOf(t, Palette.Muted), TextAlign.Left, valign: TextVAlign.Top);
            var given = Ui.Label(row, "dadafila" + k, valueX, 0, valueW, 30, "", 20, t.Text, TextAlign.Left, valign: TextVAlign.Top);
            var ricon = Deco(Ui.Image(row, "iconocorrecta" + k, textX - textW / 2 + 14, 0, 26, 26, "icons/bien"));
            ricon.Rect!.Tint = t.Right;
            var rightCaption = Ui.Label(row, "titulocorrecta" + k, capX, 0, capW, 30, "Correcta:", 20, t.Right, TextAlign.Left, bold: true, valign: TextVAlign.Top);
            var right = Ui.Label(row, "correctafila" + k, valueX, 0, valueW, 30, "", 20, t.Text, TextAlign.Left, bold: true, valign: TextVAlign.Top);
            var explanation = Ui.Label(row, "explicacionfila" + k, textX, 0, textW, 30, "", 20, Palette.MutedOf(t, Palette.Muted), TextAlign.Left, valign: TextVAlign.Top);
            var frame = Deco(Ui.Panel(row, "marcofila" + k, picX, picSize / 2, picSize, picSize, SlotOf(t), 14));
            var picture = Deco(Ui.Image(frame, "imagenfila" + k, 0, 0, picSize - 8, picSize - 8, ""));
            picture.Rect!.Texture = null;
            // A situation is drawn under its question, as wide as the texts.
            var situation = SituationCard.Build(row, k, textX, 0, textW, ReviewSituationH, replays[i], textSize: 17, scale: scale);
            rows[i] = new ReviewRow(row, verdict, vicon, question, given, givenCaption, gicon, right, rightCaption, ricon, explanation, frame, picture, situation, badge, markWord);
        }
        c.rows = rows;
        c.scrollrevision = review.Child("barrarevision").AddScrollBar(rview.ScrollView);
        Ui.Label(page, "textodondefinal", 640, 684, 1200, 36, simulacro.WhereLine, 20, Palette.MutedOf(t, Palette.Faint));
    }
}
