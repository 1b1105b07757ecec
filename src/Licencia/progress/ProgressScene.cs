using System.Globalization;
using System.Numerics;
using Licencia.Engine;
using Licencia.frame;

namespace Licencia.progress;

/// <summary>
/// The scene "progreso": the chart of the last exams with the pass line, the counts, the questions
/// missed most, the empty state, the drill panel, the clearing confirmation and the shared strip.
/// </summary>
public static class ProgressScene
{
    public const string Name = "progreso";

    /// <summary>The plotting area of the chart, centred in its card.</summary>
    public static readonly Vector2 ChartSize = new(640, 140);

    private static readonly Rgba Muted = Rgba.FromHex(0x4B5B6B);
    private static readonly Rgba Grid = Rgba.FromHex(0xDCE5EE);
    private static readonly Rgba Card = Rgba.FromHex(0xF6F8FB, 0.96f);

    public static void Build(SceneBuilder b)
    {
        ArgumentNullException.ThrowIfNull(b);
        if (Palette.IsNight(b.Theme)) Town.Dusk(b.Scene);
        else
        {
            b.Scene.SkyTop = Rgba.FromHex(0x5E9BD6);
            b.Scene.SkyHorizon = Rgba.FromHex(0xDDEEFA);
        }
        var root = b.Root("progresos");
        var c = b.Controller(root, new progreso(b.Service<ProgressStore>()));
        c.musica = StripBuilder.Music(b, "menu");

        var canvas = b.Canvas("pantalla");
        // A larger text makes the header and the upper cards taller; the list under them scrolls.
        var g = MathF.Max(1, b.Host.TextScale) - 1;
        var headH = Header(canvas, c, g);
        var content = Ui.Group(canvas, "contenido");
        // With the header's row, one column: a taller window lengthens the list of misses.
        content.Anchor = UiAnchor.Column;
        var upperTop = HeadTop + headH + 18 - 16 * g;
        var upperH = 236 + 170 * g;
        Chart(content, c, upperTop, upperH);
        Stats(content, c, upperTop, upperH, g);
        var missedTop = upperTop + upperH + 21 - 22 * g;
        Missed(content, c, missedTop, 705 - missedTop, g);
        Empty(canvas, c);
        Drill(b, canvas, c);
        ByTopic(canvas, c);
        Readiness(canvas, c, g);

        var strip = StripBuilder.Build(b, c, false,
            new StripItem("cmdvolver", "Volver al menú", "icons/volver", c.volver),
            new StripItem("cmdsalir", "Salir", "icons/salir", c.salir));
        // Over the strip, as the exit card is: the strip never opens over a question that waits for an answer.
        Confirm(strip, c);
    }

    private static SceneObject Deco(SceneObject o)
    {
        if (o.Rect != null) o.Rect.Raycast = false;
        return o;
    }

    private const float HeadTop = 12;

    /// <summary>The header: its title and line grow with the text, and the card with them (its height is returned).</summary>
    private static float Header(SceneObject canvas, progreso c, float g)
    {
        // The title card, the light and the notice move as one, so a wider window does not pull them apart.
        var row = Ui.Group(canvas, "cabeceras");
        canvas = row;
        var t = canvas.Theme;
        var s = 1 + g;
        var titleH = 34 * s + 10;
        var subH = 20 * s + 10;
        var h = MathF.Max(84, titleH + subH + 8);
        // Wider with the text, so the line under the title keeps to one line; the light moves along.
        var w = 580 + 80 * g;
        var y = HeadTop + h / 2;
        var head = Ui.Panel(canvas, "cabecera", 40 + w / 2, y, w, h, Palette.CardOf(t, Card), 18, shadow: true);
        Ui.Label(head, "titulo", 0, -h / 2 + 4 + titleH / 2, w - 50, titleH, "Mi progreso", 34, t.Text, TextAlign.Left, bold: true);
        Ui.Label(head, "subtitulo", 0, h / 2 - 6 - subH / 2, w - 50, subH, "Exámenes, test de señales, cruces y preguntas por tema.", 20, Palette.MutedOf(t, Muted), TextAlign.Left);
        var lightW = 200 + 100 * g;
        Light(canvas, c, 40 + w + 12 + lightW / 2, y, lightW, h, g);

        var noticeL = 40 + w + 12 + lightW + 12;
        var noticeW = MathF.Min(340, 1184 - noticeL);
        var notice = Deco(Ui.Panel(canvas, "aviso", noticeL + noticeW / 2, y, noticeW, h, Palette.Yellow, 18, shadow: true));
        c.textoaviso = Ui.Label(notice, "textoaviso", 0, 0, noticeW - 40, h - 8,
            "Tu progreso no se está guardando: no se puede escribir en la carpeta de datos.", 20, Palette.Ink, bold: true);
        // A taller window keeps the header on top of the page's cards, not out at the window's edge.
        row.Anchor = UiAnchor.Column;
        return h;
    }

    /// <summary>"¿Estoy listo?" in the header: the light's colour, icon and word; it opens the readiness panel.</summary>
    private static void Light(SceneObject canvas, progreso c, float x, float y, float w, float h, float g)
    {
        var t = canvas.Theme;
        var s = 1 + g;
        var btn = Ui.Button(canvas, "cmdlisto", x, y, w, h, null, ButtonStyle.Secondary);
        btn.Button!.Tooltip = "¿Estoy listo?";
        btn.Button.Bind(c.listo);
        c.discolisto = Deco(Ui.Panel(btn, "cmdlistofondo", -w / 2 + 38, 0, 52, 52, Palette.Muted, 26));
        c.iconolisto = Deco(Ui.Image(c.discolisto, "cmdlistoicono", 0, 0, 32, 32, "icons/ayuda"));
        var textW = w - 76;
        var textX = -w / 2 + 68 + textW / 2;
        Ui.Label(btn, "cmdlistotexto", textX, -16 * s, textW, 20 * s + 8, "¿Estoy listo?", 20, t.Text, TextAlign.Left, bold: true);
        c.textolisto = Ui.Label(btn, "cmdlistoestado", textX, 16 * s, textW, 22 * s + 8, "", 22, t.Text, TextAlign.Left, bold: true);
    }

    /// <summary>The readiness panel: the whole light, the rules, the mock exams' line and the weakest topics, each a way into a round.</summary>
    private static void Readiness(SceneObject canvas, progreso c, float g)
    {
        var t = canvas.Theme;
        // With a larger text the card is taller and the weakest topics' rows with it, each of their two lines at the full size.
        var cardH = 640 + 120 * g;
        var (listTitleY, listTitleH, rowTop, rowH, pitch) = g > 0
            ? (-150f, 24 * (1 + g) * 1.2f + 4, -150 + 26 + 20 * (1 + g) * 1.2f + 2, 40 + 68 * g, 44 + 68 * g)
            : (-140f, 32f, -82f, 62f, 70f);
        var panel = StripBuilder.ModalCard(canvas, "panellisto", 1040, cardH);
        var card = panel.Descendant("panellistotarjeta")!;
        var up = 60 * g;
        c.discolistogrande = Deco(Ui.Panel(card, "discolisto", -450, -250 - up, 72, 72, Palette.Muted, 36));
        c.iconolistogrande = Deco(Ui.Image(c.discolistogrande, "iconolisto", 0, 0, 44, 44, "icons/ayuda"));
        Ui.Label(card, "titulolisto", -60, -268 - up, 640, 44 + 8 * g, "¿Estoy listo?", 32, t.Text, TextAlign.Left, bold: true);
        c.textolistogrande = Ui.Label(card, "textolisto", -60, -230 - up * 0.6f, 640, 34 + 8 * g, "", 24, t.Text, TextAlign.Left, bold: true);
        c.textosimulacros = Ui.Label(card, "textosimulacros", -30, -188 - up * 0.3f, 900, 30 + 8 * g, "", 20, Palette.MutedOf(t, Muted), TextAlign.Left);

        const float viewW = 470, viewH = 380;
        var view = Ui.Panel(card, "vistareglas", -262, 28, viewW, viewH, Rgba.Transparent, 0);
        view.ScrollView = new ScrollView();
        var rules = Ui.Label(Ui.Group(view, "paginareglas"), "textoreglas", -10, 4, 430, viewH, review.Readiness.Rules, 20, t.Text, TextAlign.Left, valign: TextVAlign.Top);
        rules.Rich = true;
        rules.HeadingColor = Palette.BlueOf(t);
        rules.NoteColor = Palette.MutedOf(t, Muted);
        card.Child("barrareglas").AddScrollBar(view.ScrollView);

        Ui.Label(card, "titulotemasflojos", 250, listTitleY, 480, listTitleH, "Tus temas más flojos", 24, t.Text, TextAlign.Left, bold: true);
        c.textosinflojos = Ui.Label(card, "textosinflojos", 250, -60, 480, 90, "", 20, Palette.MutedOf(t, Muted), TextAlign.Left, valign: TextVAlign.Top);
        var rows = new SceneObject[progreso.WeakestShown];
        var titles = new TextLabel[rows.Length];
        var details = new TextLabel[rows.Length];
        var discs = new SceneObject[rows.Length];
        var icons = new SceneObject[rows.Length];
        Action[] handlers = [c.flojo1, c.flojo2, c.flojo3, c.flojo4, c.flojo5];
        for (var i = 0; i < rows.Length; i++)
        {
            var k = (i + 1).ToString(CultureInfo.InvariantCulture);
            var row = Ui.Button(card, "cmdflojo" + k, 250, rowTop + i * pitch, 480, rowH, null, ButtonStyle.Secondary);
            row.Button!.Bind(handlers[i]);
            discs[i] = Deco(Ui.Panel(row, "cmdflojo" + k + "fondo", -206, 0, 44, 44, Palette.Muted, 22));
            icons[i] = Deco(Ui.Image(discs[i], "cmdflojo" + k + "icono", 0, 0, 28, 28, "icons/ayuda"));
            var lineH = g > 0 ? (rowH - 4) / 2 : 27;
            titles[i] = Ui.Label(row, "cmdflojo" + k + "texto", 30, g > 0 ? -lineH / 2 : -13, 400, g > 0 ? lineH : 28, "", 20, t.Text, TextAlign.Left, bold: true);
            details[i] = Ui.Label(row, "cmdflojo" + k + "detalle", 30, g > 0 ? lineH / 2 : 14, 400, g > 0 ? lineH : 26, "", 20, Palette.MutedOf(t, Muted), TextAlign.Left);
            rows[i] = row;
        }
        c.weakRows = rows;
        c.weakTitles = titles;
        c.weakDetails = details;
        c.weakDiscs = discs;
        c.weakIcons = icons;
        Ui.Button(card, "cmdcerrarlisto", 0, cardH / 2 - 50, 260, 60, "Volver", ButtonStyle.Primary, "icons/atras").Button!.Bind(c.cerrarlisto);
    }

    private static void Chart(SceneObject parent, progreso c, float top, float h0)
    {
        var t = parent.Theme;
        var card = Deco(Ui.Panel(parent, "tarjetagrafico", 430, top + h0 / 2, 800, h0, Palette.CardOf(t, Card), 20, shadow: true));
        // The title's row grows with the text; the plot keeps its size under it, in the middle of the room left.
        var grow = (h0 - 236) / 2;
        Ui.Label(card, "titulografico", -200, -94 - grow, 360, 34 + grow * 2 / 3, "Tus últimos exámenes", 24, t.Text, TextAlign.Left, bold: true);
        c.textoultimo = Ui.Label(card, "textoultimo", 180, -94 - grow, 400, 34 + grow * 2 / 3, "", 20, Palette.MutedOf(t, Muted), TextAlign.Right);

        var area = Ui.Group(card, "grafico", 36, 10);
        c.chartOrigin = new Vector2(area.Position.X, area.Position.Y);
        c.chartSize = ChartSize with { Y = ChartSize.Y + grow };
        var w = c.chartSize.X;
        var h = c.chartSize.Y;
        foreach (var pct in new[] { 0, 50, 100 })
        {
            var y = h / 2 - h * pct / 100f;
            var digits = pct.ToString(CultureInfo.InvariantCulture);
            Deco(Ui.Panel(area, "guia" + digits, 0, y, w, 2, Palette.IsNight(t) ? t.Border : Grid, 0));
            Ui.Label(area, "eje" + digits, -w / 2 - 44, y, 72, 24 + (h0 - 236) / 8, digits + "%", 20, Palette.MutedOf(t, Muted), TextAlign.Right);
        }
        // The pass mark as the exam shows it: 86 %, 13 right answers of 15; every passed exam sits on it or above.
        var pass = h / 2 - h * exam.escena1.PassPercent / 100f;
        Deco(Ui.Panel(area, "lineaaprobado", 0, pass, w, 3, t.Right, 0));
        // Its caption sits under the plot, where neither the score line nor a dot can reach it.
        var captionH = 24 + grow / 2;
        Ui.Label(area, "textoaprobadolinea", w / 2 - 160, h / 2 + 10 + captionH / 2, 320, captionH, "Aprobás con 13 de 15", 20, t.Right, TextAlign.Right, bold: true);

        var line = Ui.Group(area, "linea");
        c.chartLine = line.Line = new UiLine { Color = Palette.BlueOf(t), Width = 4 };
        var dots = new SceneObject[progreso.ChartPoints];
        for (var i = 0; i < dots.Length; i++)
        {
            var dot = Deco(Ui.Panel(area, "punto" + (i + 1).ToString(CultureInfo.InvariantCulture), 0, 0, 16, 16, Palette.SkyDark, 8));
            dot.Rect!.Border = Palette.CardOf(t, Rgba.White);
            dot.Rect.BorderWidth = 2;
            dots[i] = dot;
        }
        c.chartDots = dots;
    }

    private static void Stats(SceneObject parent, progreso c, float top, float h, float g)
    {
        var t = parent.Theme;
        var s = 1 + g;
        var card = Deco(Ui.Panel(parent, "tarjetadatos", 1040, top + h / 2, 400, h, Palette.CardOf(t, Card), 20, shadow: true));
        var pitch = 28 + 18 * g;
        var y = -h / 2 + 18 + 6 * g;
        c.textoexamenes = StatRow(card, "examenes", y, pitch, "Exámenes en la ciudad", Palette.BlueOf(t));
        c.textoaprobados = StatRow(card, "aprobados", y += pitch, pitch, "Aprobados en la ciudad", t.Right);
        c.textoracha = StatRow(card, "racha", y += pitch, pitch, "Mejor racha en señales", Rgba.FromHex(0xF07A1A));
        c.textocruces = StatRow(card, "cruces", y += pitch, pitch, "Cruces a la primera", t.Text);
        c.textosimulacrosaprobados = StatRow(card, "simulacrosaprobados", y += pitch, pitch, "Simulacros aprobados", t.Right);
        // Two lines once the text is larger than the card is wide.
        var lastH = g > 0 ? 2 * 18 * s * 1.2f + 4 : 26;
        c.textoultimosimulacro = Ui.Label(card, "textoultimosimulacro", 0, y + pitch / 2 + 6 + lastH / 2, 360, lastH, "", 18, Palette.MutedOf(t, Muted), TextAlign.Left);
        var clear = Ui.Button(card, "cmdborrar", 0, h / 2 - 28 - 2 * g, 320, 44 + 4 * g, "Borrar mi progreso", ButtonStyle.Secondary, "icons/mal", textSize: 22);
        clear.Button!.Bind(c.borrar);
        clear.Descendant("cmdborraricono")!.Rect!.Tint = Palette.Wrong;
    }

    private static TextLabel StatRow(SceneObject card, string name, float y, float pitch, string caption, Rgba accent)
    {
        var t = card.Theme;
        Ui.Label(card, "titulo" + name, -40, y, 280, pitch, caption, 20, t.Text, TextAlign.Left);
        return Ui.Label(card, "texto" + name, 130, y, 110, pitch + 2, "0", 26, accent, TextAlign.Right, bold: true);
    }

    private static void Missed(SceneObject parent, progreso c, float top, float h, float g)
    {
        var t = parent.Theme;
        var s = 1 + g;
        var card = Deco(Ui.Panel(parent, "tarjetafalladas", 640, top + h / 2, 1220, h, Palette.CardOf(t, Card), 20, shadow: true));
        card.Anchor = UiAnchor.Stretch;
        var titleY = -h / 2 + 27 + 4 * g;
        Ui.Label(card, "titulofalladas", -330, titleY, 520, 36 + 12 * g, "Las preguntas que más fallás", 24, t.Text, TextAlign.Left, bold: true);
        Ui.Button(card, "cmdportema", 100, titleY + 2, 300, 50 + 6 * g, "Respuestas por tema", ButtonStyle.Secondary, "icons/ayuda", textSize: 22)
            .Button!.Bind(c.portema);
        var drill = Ui.Button(card, "cmdpracticar", 430, titleY + 2, 320, 50 + 6 * g, "Practicar mis errores", ButtonStyle.Primary, "icons/reintentar", textSize: 22);
        drill.Button!.Bind(c.practicar);

        // The rows scroll under the title's row when a larger text makes them taller than the card.
        var viewTop = titleY + 32 + 8 * g;
        var viewH = h / 2 - 8 - viewTop;
        var view = Ui.Panel(card, "vistafalladas", 0, viewTop + viewH / 2, 1200, viewH, Rgba.Transparent, 0);
        view.ScrollView = new ScrollView();
        var lineH = 20 * s + 6;
        var pitch = 2 * lineH + 2 + 10 * g;
        c.missedPitch = pitch;
        var list = Deco(Ui.Panel(view, "listafalladas", 0, 0, 1200, viewH, Rgba.Transparent, 0));
        c.listafalladas = list;
        var questions = new TextLabel[progreso.MissedShown];
        var answers = new TextLabel[progreso.MissedShown];
        var rows = new SceneObject[progreso.MissedShown];
        var signs = new SceneObject[progreso.MissedShown];
        // The picture is as large as the review cards' (60) once a row's pitch leaves room for it;
        // at the usual text size the five rows just fill the card, and a larger one would touch its neighbours.
        var pic = Math.Clamp(pitch - 6, 48, 60);
        const float picLeft = -569;
        const float textRight = 570;
        var textLeft = picLeft + pic + 7;
        for (var i = 0; i < questions.Length; i++)
        {
            var k = (i + 1).ToString(CultureInfo.InvariantCulture);
            var row = Ui.Group(list, "fallada" + k, 0, 0);
            rows[i] = row;
            Deco(Ui.Panel(row, "marcafallada" + k, -580, lineH, 8, 2 * lineH - 12, Palette.Wrong, 4));
            // A question about the sign beside its zone shows that sign, or the row could not say which.
            var sign = Ui.Image(row, "senalfallada" + k, picLeft + pic / 2, lineH, pic, pic, "");
            sign.Rect!.Raycast = false;
            sign.Rect.Texture = null;
            signs[i] = sign;
            questions[i] = Ui.Label(row, "textofallada" + k, (textLeft + textRight) / 2, lineH / 2, textRight - textLeft, lineH, "", 20, t.Text, TextAlign.Left, bold: true);
            answers[i] = Ui.Label(row, "textocorrecta" + k, (textLeft + textRight) / 2, lineH * 1.5f, textRight - textLeft, lineH, "", 20, t.Right, TextAlign.Left);
        }
        c.missedSigns = signs;
        c.missedRows = rows;
        c.missedQuestionLabels = questions;
        c.missedAnswerLabels = answers;
        card.Child("barrafalladas").AddScrollBar(view.ScrollView);
        FitMissed(list, progreso.MissedShown, pitch);
        // The line and the way to the day's review stand together in the card's middle, however tall it grows.
        var none = Ui.Group(card, "sinlista", 0, 0);
        Ui.Label(none, "sinfallos", 0, 10, 1000, 60, progreso.NoMissesLine, 24, Palette.MutedOf(t, Muted));
        // Misses outside the city exam are not listed here; the day's review is where they come back.
        var review = Ui.Group(none, "repasobanco", 0, 0);
        Ui.Label(review, "textorepasobanco", 0, 56, 1000, 32, progreso.BankMissesLine, 20, Palette.MutedOf(t, Muted));
        Ui.Button(review, "cmdrepaso", 0, 114, 320, 56, "Repaso del día", ButtonStyle.Primary, "icons/reintentar", textSize: 22)
            .Button!.Bind(c.repaso);
    }

    /// <summary>Lays the missed questions' rows from the top of their list, and makes the list as tall as the rows shown, so it scrolls only when they overflow.</summary>
    public static void FitMissed(SceneObject list, int shown, float pitch)
    {
        ArgumentNullException.ThrowIfNull(list);
        var viewH = list.Parent!.Rect!.Size.Y;
        // The last row's gap below it is no reason to scroll.
        var height = MathF.Max(viewH, shown * pitch - 6);
        list.Rect!.Size = list.Rect.Size with { Y = height };
        list.Position = list.Position with { Y = (height - viewH) / 2 };
        var rows = list.Children;
        for (var i = 0; i < rows.Count; i++) rows[i].Position = rows[i].Position with { Y = -height / 2 + i * pitch };
    }

    private static void Empty(SceneObject canvas, progreso c)
    {
        var t = canvas.Theme;
        var card = Deco(Ui.Panel(canvas, "vacio", 640, 396, 860, 420, Palette.CardOf(t, Card), 26, shadow: true));
        var disc = Deco(Ui.Panel(card, "vaciodisco", 0, -122, 112, 112, Palette.SkyDeep, 56));
        Palette.PaintDisc(disc, Palette.SkyDeep, Deco(Ui.Image(disc, "vacioicono", 0, 0, 64, 64, "icons/trofeo")), Palette.Yellow);
        Ui.Label(card, "vaciotitulo", 0, -28, 780, 48, "Todavía no hay nada para mostrar", 34, t.Text, bold: true);
        Ui.Label(card, "vaciotexto", 0, 42, 760, 72,
            "Hacé tu primer examen en la ciudad o jugá al test de señales: cada resultado queda guardado acá y vas a ver cómo mejorás.", 22, Palette.MutedOf(t, Muted));
        var exam = Ui.Button(card, "cmdexamen", -190, 142, 340, 64, "Hacer un examen", ButtonStyle.Primary, "icons/auto", textSize: 24);
        exam.Button!.Bind(c.examen);
        var quiz = Ui.Button(card, "cmdsenales", 190, 142, 340, 64, "Test de señales", ButtonStyle.Secondary, "icons/senal", textSize: 24);
        quiz.Button!.Bind(c.senales);
    }

    private static void Drill(SceneBuilder b, SceneObject canvas, progreso c)
    {
        var t = canvas.Theme;
        // The sign quiz's countryside under the scene's own sky: it covers the page, and the drill's
        // board stands in it as the quiz's sign does.
        var panel = Ui.Panel(canvas, "panelpractica", 640, 360, 1280, 720, Rgba.Transparent, 0);
        Countryside.Build(panel, -640, -360);
        var head = Deco(Ui.Panel(panel, "cabecerapractica", -240, -306, 720, 84, Palette.CardOf(t, Palette.Paper), 18, shadow: true));
        Ui.Label(head, "titulopractica", 0, -16, 660, 44, "Practicar mis errores", 32, t.Text, TextAlign.Left, bold: true);
        c.textocontador = Ui.Label(head, "textocontador", 0, 22, 660, 30, "", 22, Palette.MutedOf(t, Muted), TextAlign.Left);
        // Back to the page mid-drill; the strip's way out leaves Mi progreso altogether.
        var back = Ui.Button(panel, "cmdvolverpractica", 250, -306, 220, 64, "Volver", ButtonStyle.Secondary, "icons/atras", textSize: 24);
        back.Button!.Bind(c.volverpractica);

        var board = Ui.Group(panel, "pizarra", 0, BoardY);
        Deco(Ui.Panel(board, "postepractica", 0, 110, 22, 140, Rgba.FromHex(0x8C96A3), 6));
        var boardCard = Deco(Ui.Panel(board, "tarjetapractica", 0, 0, BoardSize, BoardSize, Palette.CardOf(t, Rgba.White), 28, shadow: true));
        boardCard.Rect!.Border = Palette.IsNight(t) ? t.Border : Rgba.FromHex(0xD8E3EE);
        boardCard.Rect.BorderWidth = 2;
        c.imagenpractica = Deco(Ui.Image(boardCard, "imagenpractica", 0, 0, BoardSize - 24, BoardSize - 24, ""));
        c.imagenpractica.Rect!.Texture = null;

        var questionCard = Deco(Ui.Panel(panel, "fondopreguntas", 0, 112, 1248, 270, Palette.CardOf(t, Palette.Paper.WithAlpha(0.97f)), 22, shadow: true));
        c.texto = Ui.Label(questionCard, "texto", 0, -94, 1190, 56, "", 30, t.Text, bold: true);

        var labels = AnswerButtons.Build(b, panel, [(-303, 90), (303, 90), (-303, 168), (303, 168)], 590, 66, [c.boton1, c.boton2, c.boton3, c.boton4]);
        (c.texto1, c.texto2, c.texto3, c.texto4) = (labels[0], labels[1], labels[2], labels[3]);

        // After an answer: what was given with its cross when it was wrong, the right one with its tick.
        var feedback = Ui.Group(panel, "devolucion", 0, 112);
        c.respondiste = Ui.Group(feedback, "respondiste");
        c.textorespondiste = ReviewCard.Line(c.respondiste, "textorespondiste", -250, -38, 620, "icons/mal", t.Wrong, 28);
        c.correcta = Ui.Group(feedback, "correcta");
        c.textodevolucion = ReviewCard.Line(c.correcta, "textodevolucion", -250, 4, 620, "icons/bien", t.Right, 28);
        var next = Ui.Button(feedback, "cmdsiguiente", 0, 78, 320, 64, "Siguiente", ButtonStyle.Primary, "icons/siguiente", textSize: 26);
        next.Button!.Bind(c.siguiente);

        var result = Deco(Ui.Panel(panel, "resultado", 0, 20, 760, 320, Palette.CardOf(t, Palette.Paper), 26, shadow: true));
        var disc = Deco(Ui.Panel(result, "resultadodisco", 0, -86, 104, 104, Palette.Right, 52));
        Deco(Ui.Image(disc, "resultadoicono", 0, 0, 60, 60, "icons/bien"));
        Ui.Label(result, "resultadotitulo", 0, 0, 700, 40, "Terminaste la práctica", 30, t.Text, bold: true);
        c.textoresultado = Ui.Label(result, "textoresultado", 0, 44, 700, 36, "", 26, Palette.MutedOf(t, Muted));
        var close = Ui.Button(result, "cmdcerrarpractica", -180, 116, 320, 60, "Ver mi progreso", ButtonStyle.Primary, "icons/atras", textSize: 24);
        close.Button!.Bind(c.cerrarpractica);
        // Enter goes on as in a topic round: to the next question, then back to the page.
        b.Scene.EnterButtons.Add(next);
        b.Scene.EnterButtons.Add(close);
        Ui.Button(result, "cmdotravez", 180, 116, 320, 60, "Practicar otra vez", ButtonStyle.Secondary, "icons/reintentar", textSize: 24)
            .Button!.Bind(c.practicar);
    }

    /// <summary>Centre (from the middle of the canvas) and side of the board that shows what a drilled question asks about.</summary>
    public const float BoardY = -164;
    public const float BoardSize = 176;

    /// <summary>The question bank's answers per topic: how many answered and how many right, in a scroll list.</summary>
    private static void ByTopic(SceneObject canvas, progreso c)
    {
        var t = canvas.Theme;
        var panel = StripBuilder.ModalCard(canvas, "paneltemas", 820, 600);
        var card = panel.Descendant("paneltemastarjeta")!;
        Ui.Label(card, "titulotemas", 0, -250, 740, 44, "Tus respuestas por tema", 30, t.Text, bold: true);
        const float viewW = 740, viewH = 400;
        var view = Ui.Panel(card, "vistaportema", 0, -14, viewW, viewH, Rgba.Transparent, 0);
        view.ScrollView = new ScrollView();
        var text = Ui.Label(Ui.Group(view, "paginaportema"), "textoportema", -10, 4, 680, viewH, "", 22, t.Text, TextAlign.Left, valign: TextVAlign.Top);
        text.Rich = true;
        text.HeadingColor = Palette.BlueOf(t);
        text.NoteColor = Palette.MutedOf(t, Muted);
        c.textoportema = text;
        card.Child("barraportema").AddScrollBar(view.ScrollView);
        Ui.Button(card, "cmdcerrartemas", 0, 246, 260, 60, "Volver", ButtonStyle.Primary, "icons/atras").Button!.Bind(c.cerrartemas);
    }

    private static void Confirm(SceneObject canvas, progreso c)
    {
        var t = canvas.Theme;
        var panel = StripBuilder.ModalCard(canvas, "panelborrar", 640, 330);
        var card = panel.Descendant("panelborrartarjeta")!;
        var icon = Deco(Ui.Image(card, "iconoborrar", 0, -110, 60, 60, "icons/mal"));
        icon.Rect!.Tint = Palette.Wrong;
        Ui.Label(card, "tituloborrar", 0, -46, 580, 44, "¿Borrar todo tu progreso?", 32, t.Text, bold: true);
        Ui.Label(card, "textoborrar", 0, 14, 580, 60, "Se borran tus exámenes, tus rachas, tus errores y tus resultados en los cruces. No se puede deshacer.", 22, Palette.MutedOf(t, Muted));
        Ui.Button(card, "cmdborrarsi", -140, 106, 250, 60, "Sí, borrar", ButtonStyle.Danger).Button!.Bind(c.borrarsi);
        Ui.Button(card, "cmdborrarno", 140, 106, 250, 60, "No, dejarlo", ButtonStyle.Primary).Button!.Bind(c.borrarno);

        // Shown instead of clearing when the store cannot be written: the file would keep the history.
        var refused = StripBuilder.ModalCard(canvas, "panelnoborrar", 640, 330);
        var refusedCard = refused.Descendant("panelnoborrartarjeta")!;
        Deco(Ui.Image(refusedCard, "icononoborrar", 0, -110, 60, 60, "icons/mal")).Rect!.Tint = Palette.Wrong;
        Ui.Label(refusedCard, "titulonoborrar", 0, -46, 580, 44, "No se puede borrar tu progreso", 32, t.Text, bold: true);
        c.textonoborrar = Ui.Label(refusedCard, "textonoborrar", 0, 20, 580, 72, "", 22, Palette.MutedOf(t, Muted));
        Ui.Button(refusedCard, "cmdnoborrar", 0, 106, 250, 60, "Entendido", ButtonStyle.Primary).Button!.Bind(c.noborrarok);
    }
}
