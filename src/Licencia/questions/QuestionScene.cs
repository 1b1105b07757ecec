using System.Globalization;
using System.Numerics;
using Licencia.Engine;
using Licencia.frame;
using Licencia.progress;
using Licencia.situations;

namespace Licencia.questions;

/// <summary>
/// The scene "preguntas": the topic list, a topic's summary, the round's question panel with its
/// feedback, the round's end, and the shared strip. One page shows at a time.
/// </summary>
public static class QuestionScene
{
    public const string Name = "preguntas";

    /// <summary>Where the question text stands and how wide it is, with a picture beside it or alone.</summary>
    public const float TextBesidePicture = 80;
    public const float TextWidthBeside = 1020;
    public const float TextWidthAlone = 1180;

    public static readonly Rgba AnswerFill = Rgba.White;
    public static readonly Rgba AnswerBorder = Rgba.FromHex(0xC9D6E3);
    public static readonly Rgba RightFill = Rgba.FromHex(0xE3F4E8);
    public static readonly Rgba WrongFill = Rgba.FromHex(0xFBE4E3);

    /// <summary>An answer's face in a theme: as it waits, and marked right or wrong.</summary>
    public static Rgba AnswerFillOf(UiTheme t) => Palette.IsNight(t) ? t.Face : AnswerFill;

    public static Rgba AnswerBorderOf(UiTheme t) => Palette.IsNight(t) ? t.Border : AnswerBorder;

    public static Rgba MarkFillOf(UiTheme t, bool right) =>
        Palette.IsNight(t) ? Rgba.FromHex(right ? 0x1D3B29u : 0x45232Au) : right ? RightFill : WrongFill;

    /// <summary>Marks an answer button right or wrong: its fill and border, the tick or cross, and the word beside it.</summary>
    public static void Mark(SceneObject button, SceneObject mark, TextLabel word, bool right)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(mark);
        ArgumentNullException.ThrowIfNull(word);
        var t = button.Theme;
        button.Rect!.Fill = MarkFillOf(t, right);
        button.Rect.Border = right ? t.Right : t.Wrong;
        mark.Rect!.Texture = right ? "icons/bien" : "icons/mal";
        mark.Rect.Tint = right ? t.Right : t.Wrong;
        word.SetText(right ? preguntas.RightWord : preguntas.WrongWord);
        word.SetColor(right ? t.Right : t.Wrong);
        mark.Show();
    }

    /// <summary>An answer button as it stands before an answer: plain fill and border, no mark.</summary>
    public static void Unmark(SceneObject button, SceneObject mark)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(mark);
        mark.Hide();
        button.Rect!.Fill = AnswerFillOf(button.Theme);
        button.Rect.Border = AnswerBorderOf(button.Theme);
    }

    private const float RowH = 66;
    private const float RowGap = 10;
    private const float ListViewW = 1160;
    private const float ListViewH = 520;
    private const float AnswerW = 596;
    private const float AnswerH = 84;

    private static readonly Rgba Backdrop = Rgba.FromHex(0xDCE9F5);
    private static readonly Rgba Card = Rgba.FromHex(0xF6F8FB, 0.96f);
    private static readonly Rgba HeadingInk = Rgba.FromHex(0x245A8F);

    public static void Build(SceneBuilder b)
    {
        ArgumentNullException.ThrowIfNull(b);
        b.Scene.SkyTop = Palette.IsNight(b.Theme) ? Palette.BackdropOf(b.Theme) : Backdrop;
        b.Scene.SkyHorizon = Palette.IsNight(b.Theme) ? Palette.BackdropOf(b.Theme) : Backdrop;
        var bank = b.Service<Bank>();
        var root = b.Root("preguntastema");
        var c = b.Controller(root, new preguntas(bank, b.Service<ProgressStore>()));
        c.musica = StripBuilder.Music(b, "menu");

        var canvas = b.Canvas("pantalla");
        var scale = b.Host.TextScale;
        List(canvas, c, bank, scale);
        Summary(b, canvas, c);
        Round(b, canvas, c);
        End(canvas, c, scale);

        StripBuilder.Build(b, c, false,
            new StripItem("cmdvolver", "Volver al menú", "icons/volver", c.volver),
            new StripItem("cmdsalir", "Salir", "icons/salir", c.salir));
    }

    private static SceneObject Deco(SceneObject o)
    {
        if (o.Rect != null) o.Rect.Raycast = false;
        return o;
    }

    /// <summary>A page's header card; <paramref name="keep"/> is room kept free at its right for a button, and <paramref name="lines"/> the lines its subtitle may take.</summary>
    private static float Header(SceneObject page, float scale, string name, string title, string subtitle, out TextLabel sub, float keep = 0, int lines = 1)
    {
        var s = MathF.Max(1, scale);
        var subH = lines * 20 * s * 1.2f + 6;
        var h = MathF.Max(84, 32 * s + 8 + subH + 8);
        var head = Deco(Ui.Panel(page, "cabecera" + name, 590, 14 + h / 2, 1100, h, Palette.CardOf(page.Theme, Card), 18, shadow: true));
        var icon = Deco(Ui.Image(head, "icono" + name, -510, 0, 48, 48, "icons/ayuda"));
        icon.Rect!.Tint = Palette.SkyDark;
        Ui.Label(head, "titulo" + name, 40, h == 84 ? -16 : -h / 2 + 4 + (32 * s + 8) / 2, 1000, h == 84 ? 44 : 32 * s + 8, title, 32, head.Theme.Text, TextAlign.Left, bold: true);
        var subW = 1000 - keep;
        sub = Ui.Label(head, "subtitulo" + name, 40 - keep / 2, h == 84 ? 22 : h / 2 - 4 - subH / 2, subW, h == 84 ? 30 : subH, subtitle, 20, Palette.MutedOf(head.Theme, Palette.Muted), TextAlign.Left);
        return 14 + h;
    }

    private static void List(SceneObject canvas, preguntas c, Bank bank, float scale)
    {
        var page = Ui.Group(canvas, "lista");
        // With a larger text the line under the title takes two lines, clear of the mock exam's button.
        var large = scale > 1;
        var headBottom = Header(page, scale, "lista", "Preguntas por tema", "Elegí un tema: primero repasás lo principal y después respondés 10 preguntas.", out _,
            keep: large ? 250 : 0, lines: large ? 2 : 1);
        // The mock exam draws from every topic; its way in stands beside the list's title.
        var mock = Ui.Button(page.Descendant("cabeceralista")!, "cmdsimulacro", 420, 0, 230, 56, "Simulacro oficial", ButtonStyle.Primary, textSize: 22);
        mock.Button!.Bind(c.simulacro);

        var lower = MathF.Max(0, headBottom + 8 - 118);
        var viewH = ListViewH - lower;
        var sheet = Deco(Ui.Panel(page, "hojatemas", 640, 392 + lower / 2, ListViewW + 40, viewH + 28, Palette.CardOf(page.Theme, Rgba.White), 22, shadow: true));
        sheet.Anchor = UiAnchor.Stretch;
        var view = Ui.Panel(sheet, "vistatemas", 0, 0, ListViewW, viewH, Rgba.Transparent, 0);
        view.ScrollView = new ScrollView();
        var rows = Math.Min(bank.Topics.Count, preguntas.MaxTopics);
        var height = rows * (RowH + RowGap) + RowGap;
        // The content's box is its height, laid from the view's top, so the bar knows how far it scrolls.
        var content = Deco(Ui.Panel(view, "temas", 0, (height - viewH) / 2, ListViewW, height, Rgba.Transparent, 0));
        var handlers = c.TopicHandlers;
        var buttons = new SceneObject[rows];
        var titles = new TextLabel[rows];
        var details = new TextLabel[rows];
        for (var i = 0; i < rows; i++)
        {
            var k = (i + 1).ToString(CultureInfo.InvariantCulture);
            var y = -height / 2 + RowGap + RowH / 2 + i * (RowH + RowGap);
            var row = Ui.Button(content, "cmdtema" + k, -12, y, ListViewW - 44, RowH, null, ButtonStyle.Secondary);
            row.Button!.Tooltip = bank.Topics[i].Title;
            row.Button.Bind(handlers[i]);
            var disc = Deco(Ui.Panel(row, "cmdtema" + k + "fondo", -(ListViewW - 44) / 2 + 36, 0, 44, 44, Palette.SkyDark, 22));
            Ui.Label(disc, "cmdtema" + k + "numero", 0, 0, 44, 40, k, 22, Rgba.White, bold: true);
            titles[i] = Ui.Label(row, "cmdtema" + k + "texto", -120, 0, 720, 56, bank.Topics[i].Title, 24, row.Theme.Text, TextAlign.Left, bold: true);
            details[i] = Ui.Label(row, "cmdtema" + k + "detalle", 380, 0, 300, 56, "", 20, Palette.MutedOf(row.Theme, Palette.Muted), TextAlign.Right);
            buttons[i] = row;
        }
        c.topicRows = buttons;
        c.topicTitles = titles;
        c.topicDetails = details;
        sheet.Child("barratemas").AddScrollBar(view.ScrollView);
    }

    private static void Summary(SceneBuilder b, SceneObject canvas, preguntas c)
    {
        var page = Ui.Group(canvas, "resumen");
        var headBottom = Header(page, b.Host.TextScale, "resumen", "Repasá el tema", "", out c.textoresumentitulo);
        c.tituloresumen = page.Descendant("cabeceraresumen/tituloresumen")!.Label!;

        // A taller header leaves the sheet less room, not less of a gap.
        var lower = MathF.Max(0, headBottom + 4 - 102);
        const float viewW = 780;
        var viewH = 484 - lower;
        var sheet = Deco(Ui.Panel(page, "hojaresumen", 640, 372 + lower / 2, viewW + 20, viewH + 56, Palette.CardOf(page.Theme, Rgba.White), 22, shadow: true));
        sheet.Anchor = UiAnchor.Stretch;
        var view = Ui.Panel(sheet, "vistaresumen", 0, 0, viewW, viewH, Rgba.Transparent, 0);
        view.ScrollView = new ScrollView();
        var text = Ui.Label(Ui.Group(view, "paginaresumen"), "textoresumen", -10, 12, 660, viewH, "", 24, page.Theme.Text, TextAlign.Left, valign: TextVAlign.Top);
        text.Rich = true;
        text.HeadingColor = Palette.IsNight(page.Theme) ? Palette.Sky : HeadingInk;
        text.NoteColor = Palette.MutedOf(page.Theme, Palette.Muted);
        text.LineSpacing = 1.32f;
        c.textoresumen = text;
        c.scrollresumen = sheet.Child("barraresumen").AddScrollBar(view.ScrollView);

        const float navY = 680;
        var topics = Ui.Button(page, "cmdtemas", 330, navY, 300, 58, "Otros temas", ButtonStyle.Secondary, "icons/atras");
        topics.Button!.Bind(c.temas);
        c.textotemas = topics.Descendant("cmdtemastexto")!.Label!;
        var start = Ui.Button(page, "cmdempezar", 950, navY, 300, 58, "Empezar", ButtonStyle.Primary, "icons/siguiente");
        start.Button!.Bind(c.empezar);
        c.cmdempezar = start;
        c.textoresumencantidad = Ui.Label(page, "textoresumencantidad", 640, navY, 300, 50, "", 22, Palette.MutedOf(page.Theme, Palette.Muted), bold: true);
        b.Scene.EnterButtons.Add(start);
    }

    private static void Round(SceneBuilder b, SceneObject canvas, preguntas c)
    {
        var page = Ui.Group(canvas, "ronda");
        var head = Deco(Ui.Panel(page, "cabeceraronda", 590, 50, 1100, 72, Palette.CardOf(page.Theme, Card), 18, shadow: true));
        c.textotema = Ui.Label(head, "textotema", -150, 0, 760, 56, "", 26, head.Theme.Text, TextAlign.Left, bold: true);
        c.textocontador = Ui.Label(head, "textocontador", 390, 0, 280, 56, "", 22, Palette.MutedOf(head.Theme, Palette.Muted), TextAlign.Right, bold: true);

        var card = Deco(Ui.Panel(page, "fondopregunta", 640, 180, 1240, 150, page.Theme.Paper.WithAlpha(0.97f), 22, shadow: true));
        // A taller window's room goes to the question, not into a band under the page.
        card.Anchor = UiAnchor.Stretch;
        // The sign quiz draws its pictures the same way: the baked sign on a transparent box.
        var picture = Deco(Ui.Image(card, "imagenpregunta", -540, 0, 130, 130, "signs/esp_pare"));
        picture.Rect!.Texture = null;
        c.textopregunta = Ui.Label(card, "textopregunta", 0, 0, TextWidthAlone, 136, "", 26, card.Theme.Text, TextAlign.Left, bold: true);

        // A situation is drawn in 3D at the left, beside a narrower question and a column of answers.
        c.card = SituationCard.Build(page, "", SituationView.X, SituationView.Y, SituationView.W, SituationView.H, c.vernuevo, scale: b.Host.TextScale);

        var labels = AnswerButtons.Build(b, page, PlainPlaces, AnswerW, AnswerH, [c.boton1, c.boton2, c.boton3, c.boton4]);
        var marks = new SceneObject[4];
        var caps = new SceneObject[4];
        var words = new TextLabel[4];
        for (var i = 0; i < 4; i++)
        {
            // Room on the right for the mark and its word, which say right or wrong besides the colour.
            var l = labels[i];
            l.FontSize = 22;
            l.Box = l.Box with { X = AnswerW - 84 - MarkW };
            l.Owner.Position = l.Owner.Position with { X = -6 - MarkW / 2 + 18 };
            caps[i] = AnswerButtons.KeyCap(l.Owner.Parent!, i + 1, -AnswerW / 2 + 26);
            var k = (i + 1).ToString(CultureInfo.InvariantCulture);
            marks[i] = Deco(Ui.Image(l.Owner.Parent!, "marca" + k, AnswerW / 2 - 8 - MarkW / 2, 0, 30, 30, "icons/bien"));
            words[i] = Ui.Label(marks[i], "marcatexto" + k, 0, 0, MarkW, 26, "", 16, page.Theme.Text, bold: true);
            // One word: with a larger text it grows only as far as its column is wide.
            words[i].Wrap = false;
        }
        (c.texto1, c.texto2, c.texto3, c.texto4) = (labels[0], labels[1], labels[2], labels[3]);
        c.marks = marks;
        c.keyCaps = caps;
        c.markWords = words;
        PlaceMarks(c, false, AnswerW);

        var feedback = Deco(Ui.Panel(page, "devolucion", 640, 572, 1240, 252, page.Theme.Paper.WithAlpha(0.98f), 22, shadow: true));
        var disc = Deco(Ui.Panel(feedback, "discoveredicto", -572, -88, 52, 52, Palette.Right, 26));
        var icon = Deco(Ui.Image(disc, "iconoveredicto", 0, 0, 34, 34, "icons/bien"));
        icon.Rect!.Tint = Rgba.White;
        c.textoveredicto = Ui.Label(feedback, "textoveredicto", -236, -88, 580, 48, "", 30, Palette.Right, TextAlign.Left, bold: true);
        c.textoexplicacion = Ui.Label(feedback, "textoexplicacion", 0, 0, 1180, 112, "", 22, feedback.Theme.Text, TextAlign.Left, valign: TextVAlign.Top);
        c.textoexplicacion.Owner.Position = c.textoexplicacion.Owner.Position with { Y = -2 };
        c.textofuente = Ui.Label(feedback, "textofuente", -160, 90, 860, 40, "", 20, Palette.MutedOf(feedback.Theme, Palette.Muted), TextAlign.Left);
        var next = Ui.Button(feedback, "cmdsiguiente", 480, 88, 240, 60, "Siguiente", ButtonStyle.Primary, "icons/siguiente");
        next.Button!.Bind(c.siguiente);
        b.Scene.EnterButtons.Add(next);
    }

    /// <summary>Where the 3D view of a situation question stands: centre and size, in canvas units (16:9).</summary>
    public static readonly (float X, float Y, float W, float H) SituationView = (318, 262, 576, 324);

    private static readonly (float X, float Y)[] PlainPlaces =
        [(640 - AnswerW / 2 - 6, 306), (640 + AnswerW / 2 + 6, 306), (640 - AnswerW / 2 - 6, 398), (640 + AnswerW / 2 + 6, 398)];

    private const float SideX = 942, SideW = 636, SideAnswerH = 50;

    // What the side-by-side mark takes beyond its column when it keeps the key cap's margin.
    private const float SideMarkRoom = 16;

    /// <summary>The column at an answer's right for its mark and the word under it (beside it on the short situation answers).</summary>
    private const float MarkW = 118;

    // The mark's icon, and the room between it and its word when they stand side by side.
    private const float MarkIcon = 30, MarkGap = 6;

    /// <summary>
    /// On a short answer, moves the icon and its word so the word's ink, <paramref name="ink"/> wide, ends
    /// as far from the button's right border as the key cap starts from its left one, at any text size.
    /// </summary>
    public static void EndMarkBeside(SceneObject button, SceneObject mark, TextLabel word, SceneObject cap, float ink)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(mark);
        ArgumentNullException.ThrowIfNull(word);
        ArgumentNullException.ThrowIfNull(cap);
        var half = button.Rect!.Size.X / 2;
        var margin = cap.Position.X - cap.Rect!.Size.X / 2 + half;
        mark.Position = mark.Position with { X = half - margin - ink - MarkGap - MarkIcon / 2 };
    }

    /// <summary>Marks a short answer right or wrong with its word beside the icon, ending at the key cap's margin from the right border.</summary>
    public static void MarkBeside(TextLayout? text, SceneObject button, SceneObject mark, TextLabel word, SceneObject cap, bool right)
    {
        Mark(button, mark, word, right);
        EndMarkBeside(button, mark, word, cap, InkWidth(text, word));
    }

    /// <summary>Stands a mark's word at its icon's right, where <see cref="EndMarkBeside"/> reckons its ink starts, on a button <paramref name="buttonH"/> tall.</summary>
    public static void WordBeside(TextLabel word, float buttonH)
    {
        ArgumentNullException.ThrowIfNull(word);
        word.Box = new Vector2(MarkW - 24, buttonH - 8);
        word.Align = TextAlign.Left;
        word.Owner.Position = new Vector3(MarkIcon / 2 + MarkGap + word.Box.X / 2, 0, 0);
    }

    /// <summary>The widest line of a label as drawn; without the font's metrics, about half an em a character.</summary>
    public static float InkWidth(TextLayout? text, TextLabel l)
    {
        ArgumentNullException.ThrowIfNull(l);
        if (text == null) return l.Text.Length * l.FontSize * 0.55f;
        var widest = 0f;
        var widths = text.Of(l).Widths;
        for (var i = 0; i < widths.Count; i++) widest = MathF.Max(widest, widths[i]);
        return widest;
    }

    private static void PlaceMarks(preguntas c, bool situation, float w)
    {
        for (var i = 0; i < 4; i++)
        {
            var x = w / 2 - 8 - MarkW / 2;
            // The icon and its word side by side on a short answer, the word under the icon on a tall one.
            // Beside it, the pair keeps clear of the button's right border at every text size.
            c.marks[i].Position = situation ? new Vector3(x - 52, 0, 0) : new Vector3(x, -13, 0);
            var word = c.markWords[i];
            // Beside the icon the word starts at its right; under it, it stands centred.
            if (situation)
            {
                WordBeside(word, SideAnswerH);
                continue;
            }
            word.Box = new Vector2(MarkW, 26);
            word.Align = TextAlign.Center;
            word.Owner.Position = new Vector3(0, 30, 0);
        }
    }

    /// <summary>
    /// Lays the round's page out for a question: the plain one (picture beside the question, answers two
    /// by two), or the situation one (the 3D view at the left, the question and a column of answers at
    /// its right). The feedback below stays where it is.
    /// </summary>
    public static void Arrange(preguntas c, bool situation, bool picture)
    {
        ArgumentNullException.ThrowIfNull(c);
        var card = c.fondopregunta;
        // With a larger text the question's box holds three lines at their full size, from the same top.
        var cardH = situation && c.TextScale > 1 ? LargeQuestionH(c.TextScale) + 8 : 104;
        card.Position = situation ? new Vector3(SideX, 100 + cardH / 2, 0) : new Vector3(640, 180, 0);
        card.Rect!.Size = situation ? new Vector2(SideW, cardH) : new Vector2(1240, 150);
        var text = c.textopregunta;
        text.FontSize = situation ? 22 : 26;
        text.Owner.Position = text.Owner.Position with { X = picture && !situation ? TextBesidePicture : 0 };
        text.Box = situation ? new Vector2(SideW - 36, cardH - 8) : new Vector2(picture ? TextWidthBeside : TextWidthAlone, 136);
        var answersTop = 100 + cardH + 4;
        SceneObject[] buttons = [c.cmd1, c.cmd2, c.cmd3, c.cmd4];
        TextLabel[] labels = [c.texto1, c.texto2, c.texto3, c.texto4];
        for (var i = 0; i < 4; i++)
        {
            var w = situation ? SideW : AnswerW;
            buttons[i].Position = situation ? new Vector3(SideX, answersTop + SideAnswerH / 2 + i * (SideAnswerH + 6), 0) : new Vector3(PlainPlaces[i].X, PlainPlaces[i].Y, 0);
            buttons[i].Rect!.Size = new Vector2(w, situation ? SideAnswerH : AnswerH);
            labels[i].FontSize = situation ? 19 : 22;
            // The plain box is set afresh: a situation question before it leaves its short box behind.
            // Beside a situation the mark keeps the key cap's margin on the right, so the text ends a little sooner.
            var narrower = situation ? SideMarkRoom : 0;
            labels[i].Box = new Vector2(w - 84 - MarkW - narrower, situation ? SideAnswerH - 4 : AnswerH - 8);
            labels[i].Owner.Position = labels[i].Owner.Position with { X = -6 - MarkW / 2 + 18 - narrower / 2 };
        }
        PlaceMarks(c, situation, situation ? SideW : AnswerW);
        c.vistasituacion.ActiveSelf = situation;
        // Beside the question, the picture lengthens with it in a taller window.
        c.vistasituacion.Anchor = situation ? UiAnchor.Stretch : UiAnchor.Edges;
    }

    /// <summary>Three lines of a situation's question at <paramref name="scale"/>, as the text layout measures their ink.</summary>
    public static float LargeQuestionH(float scale) => MathF.Ceiling(22 * scale * (2 * 1.15f + 1)) + 2;

    private static void End(SceneObject canvas, preguntas c, float scale)
    {
        var page = Ui.Group(canvas, "final");
        Header(page, scale, "final", "Terminaste la ronda", "", out c.textofinaltema);

        var score = Deco(Ui.Panel(page, "tarjetapuntaje", 240, 400, 420, 540, Palette.CardOf(page.Theme, Card), 22, shadow: true));
        var disc = Deco(Ui.Panel(score, "discopuntaje", 0, -170, 112, 112, Palette.SkyDark, 56));
        c.iconopuntaje = Deco(Ui.Image(disc, "iconopuntaje", 0, 0, 64, 64, "icons/trofeo"));
        c.iconopuntaje.Rect!.Tint = Palette.Yellow;
        Ui.Label(score, "titulopuntaje", 0, -78, 380, 36, "Acertaste", 24, Palette.MutedOf(score.Theme, Palette.Muted), bold: true);
        c.textopuntaje = Ui.Label(score, "textopuntaje", 0, -26, 380, 64, "", 52, score.Theme.Text, bold: true);
        c.textomensaje = Ui.Label(score, "textomensaje", 0, 48, 360, 70, "", 22, Palette.MutedOf(score.Theme, Palette.Muted));
        var again = Ui.Button(score, "cmdrepetir", 0, 146, 360, 60, "Repetir el tema", ButtonStyle.Primary, "icons/reintentar");
        again.Button!.Bind(c.repetir);
        c.textorepetir = again.Descendant("cmdrepetirtexto")!.Label!;
        Ui.Button(score, "cmdvolvertemas", 0, 220, 360, 60, "Volver a los temas", ButtonStyle.Secondary, "icons/atras").Button!.Bind(c.temas);

        const float viewW = 760, viewH = 456;
        var missed = Deco(Ui.Panel(page, "tarjetafalladas", 865, 400, 790, 540, Palette.CardOf(page.Theme, Rgba.White), 22, shadow: true));
        // A taller window lengthens both cards and the list of misses.
        score.Anchor = UiAnchor.Stretch;
        missed.Anchor = UiAnchor.Stretch;
        Ui.Label(missed, "titulofalladas", -20, -240, 720, 40, "Las que fallaste", 26, missed.Theme.Text, TextAlign.Left, bold: true);
        var view = Ui.Panel(missed, "vistafalladas", 0, 26, viewW, viewH, Rgba.Transparent, 0);
        view.ScrollView = new ScrollView();
        var content = Deco(Ui.Panel(view, "paginafalladas", 0, 0, viewW, viewH, Rgba.Transparent, 0));
        c.contenidofalladas = content;
        c.textofalladas = Ui.Label(content, "textofalladas", -10, 0, 700, 40, "", 22, missed.Theme.Text, TextAlign.Left, valign: TextVAlign.Top);
        // Each missed question beside its sign, with what was answered and what was right, each with its icon.
        const float picX = -viewW / 2 + 14 + ReviewCard.PictureSize / 2, textLeft = -viewW / 2 + 14 + ReviewCard.PictureSize + 16;
        const float textW = viewW / 2 - 30 - textLeft, textX = textLeft + textW / 2;
        var rows = new MissedRow[preguntas.RoundSize];
        var replays = c.MissedReplayHandlers;
        for (var i = 0; i < rows.Length; i++)
        {
            var k = (i + 1).ToString(CultureInfo.InvariantCulture);
            var row = Ui.Group(content, "fallada" + k, 0, 0);
            var frame = Deco(Ui.Panel(row, "marcofallada" + k, picX, ReviewCard.PictureSize / 2, ReviewCard.PictureSize, ReviewCard.PictureSize, ReviewCard.SlotOf(missed.Theme), 14));
            var pic = Deco(Ui.Image(frame, "imagenfallada" + k, 0, 0, ReviewCard.PictureSize - 8, ReviewCard.PictureSize - 8, ""));
            pic.Rect!.Texture = null;
            var question = Ui.Label(row, "preguntafallada" + k, textX, 0, textW, 30, "", 22, Palette.IsNight(missed.Theme) ? Palette.Sky : HeadingInk, TextAlign.Left, bold: true, valign: TextVAlign.Top);
            var given = ReviewCard.Line(row, "respondistefallada" + k, textLeft, 0, textW, "icons/mal", missed.Theme.Wrong);
            var right = ReviewCard.Line(row, "correctafallada" + k, textLeft, 0, textW, "icons/bien", missed.Theme.Right);
            given.VAlign = TextVAlign.Top;
            right.VAlign = TextVAlign.Top;
            var explanation = Ui.Label(row, "explicacionfallada" + k, textX, 0, textW, 30, "", 20, missed.Theme.Text, TextAlign.Left, valign: TextVAlign.Top);
            explanation.Rich = true;
            explanation.NoteColor = Palette.MutedOf(missed.Theme, Palette.Muted);
            explanation.LineSpacing = 1.25f;
            // A situation is drawn under its question, as the simulacro's review draws it.
            var situation = SituationCard.Build(row, "fallada" + k, textLeft + mockexam.SimulacroScene.ReviewTextW / 2, 0,
                mockexam.SimulacroScene.ReviewTextW, mockexam.SimulacroScene.ReviewSituationH, replays[i], textSize: 17, scale: scale);
            rows[i] = new MissedRow(row, frame, pic, question, given, row.Descendant("respondistefallada" + k + "icono")!, right, row.Descendant("correctafallada" + k + "icono")!, explanation, situation);
        }
        c.missedRows = rows;
        c.scrollfalladas = missed.Child("barrafalladas").AddScrollBar(view.ScrollView);
    }
}
