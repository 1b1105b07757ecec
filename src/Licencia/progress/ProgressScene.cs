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
        b.Scene.SkyTop = Rgba.FromHex(0x5E9BD6);
        b.Scene.SkyHorizon = Rgba.FromHex(0xDDEEFA);
        var root = b.Root("progresos");
        var c = b.Controller(root, new progreso(b.Service<ProgressStore>()));
        c.musica = StripBuilder.Music(b, "menu");

        var canvas = b.Canvas("pantalla");
        Header(canvas, c);
        var content = Ui.Group(canvas, "contenido");
        Chart(content, c);
        Stats(content, c);
        Missed(content, c);
        Empty(canvas, c);
        Drill(b, canvas, c);
        Confirm(canvas, c);
        ByTopic(canvas, c);

        StripBuilder.Build(b, c, false,
            new StripItem("cmdvolver", "Volver al menú", "icons/volver", c.volver),
            new StripItem("cmdsalir", "Salir", "icons/salir", c.salir));
    }

    private static SceneObject Deco(SceneObject o)
    {
        if (o.Rect != null) o.Rect.Raycast = false;
        return o;
    }

    private static void Header(SceneObject canvas, progreso c)
    {
        var head = Ui.Panel(canvas, "cabecera", 400, 54, 720, 84, Card, 18, shadow: true);
        Ui.Label(head, "titulo", 0, -16, 660, 44, "Mi progreso", 34, Palette.Ink, TextAlign.Left, bold: true);
        Ui.Label(head, "subtitulo", 0, 22, 660, 30, "Cómo te fue en los exámenes, en el test de señales y en los cruces.", 20, Muted, TextAlign.Left);

        var notice = Deco(Ui.Panel(canvas, "aviso", 960, 54, 330, 84, Palette.Yellow, 18, shadow: true));
        c.textoaviso = Ui.Label(notice, "textoaviso", 0, 0, 300, 76,
            "Tu progreso no se está guardando: no se puede escribir en la carpeta de datos.", 20, Palette.Ink, bold: true);
    }

    private static void Chart(SceneObject parent, progreso c)
    {
        var card = Deco(Ui.Panel(parent, "tarjetagrafico", 430, 232, 800, 236, Card, 20, shadow: true));
        Ui.Label(card, "titulografico", -150, -94, 460, 34, "Tus últimos exámenes", 24, Palette.Ink, TextAlign.Left, bold: true);
        c.textoultimo = Ui.Label(card, "textoultimo", 230, -94, 300, 34, "", 20, Muted, TextAlign.Right);

        var area = Ui.Group(card, "grafico", 36, 10);
        c.chartOrigin = new Vector2(area.Position.X, area.Position.Y);
        c.chartSize = ChartSize;
        var w = ChartSize.X;
        var h = ChartSize.Y;
        foreach (var pct in new[] { 0, 50, 100 })
        {
            var y = h / 2 - h * pct / 100f;
            var digits = pct.ToString(CultureInfo.InvariantCulture);
            Deco(Ui.Panel(area, "guia" + digits, 0, y, w, 2, Grid, 0));
            Ui.Label(area, "eje" + digits, -w / 2 - 40, y, 64, 24, digits + "%", 20, Muted, TextAlign.Right);
        }
        // The pass mark as the exam shows it: 86 %, 13 right answers of 15; every passed exam sits on it or above.
        var pass = h / 2 - h * exam.escena1.PassPercent / 100f;
        Deco(Ui.Panel(area, "lineaaprobado", 0, pass, w, 3, Palette.Right, 0));
        // Its caption sits under the plot, where neither the score line nor a dot can reach it.
        Ui.Label(area, "textoaprobadolinea", w / 2 - 115, h / 2 + 22, 230, 24, "Aprobás con 13 de 15", 20, Palette.Right, TextAlign.Right, bold: true);

        var line = Ui.Group(area, "linea");
        c.chartLine = line.Line = new UiLine { Color = Palette.SkyDark, Width = 4 };
        var dots = new SceneObject[progreso.ChartPoints];
        for (var i = 0; i < dots.Length; i++)
        {
            var dot = Deco(Ui.Panel(area, "punto" + (i + 1).ToString(CultureInfo.InvariantCulture), 0, 0, 16, 16, Palette.SkyDark, 8));
            dot.Rect!.Border = Rgba.White;
            dot.Rect.BorderWidth = 2;
            dots[i] = dot;
        }
        c.chartDots = dots;
    }

    private static void Stats(SceneObject parent, progreso c)
    {
        var card = Deco(Ui.Panel(parent, "tarjetadatos", 1040, 232, 400, 236, Card, 20, shadow: true));
        c.textoexamenes = StatRow(card, "examenes", -90, "Exámenes hechos", Palette.SkyDark);
        c.textoaprobados = StatRow(card, "aprobados", -52, "Exámenes aprobados", Palette.Right);
        c.textoracha = StatRow(card, "racha", -14, "Mejor racha en señales", Rgba.FromHex(0xF07A1A));
        c.textocruces = StatRow(card, "cruces", 24, "Cruces a la primera", Palette.Ink);
        var clear = Ui.Button(card, "cmdborrar", 0, 84, 320, 50, "Borrar mi progreso", ButtonStyle.Secondary, "icons/mal", textSize: 22);
        clear.Button!.Bind(c.borrar);
        clear.Descendant("cmdborraricono")!.Rect!.Tint = Palette.Wrong;
    }

    private static TextLabel StatRow(SceneObject card, string name, float y, string caption, Rgba accent)
    {
        Ui.Label(card, "titulo" + name, -50, y, 260, 36, caption, 22, Palette.Ink, TextAlign.Left);
        return Ui.Label(card, "texto" + name, 130, y, 110, 38, "0", 30, accent, TextAlign.Right, bold: true);
    }

    private static void Missed(SceneObject parent, progreso c)
    {
        var card = Deco(Ui.Panel(parent, "tarjetafalladas", 640, 538, 1220, 334, Card, 20, shadow: true));
        Ui.Label(card, "titulofalladas", -340, -140, 500, 36, "Las preguntas que más fallás", 24, Palette.Ink, TextAlign.Left, bold: true);
        Ui.Button(card, "cmdportema", 100, -138, 300, 50, "Respuestas por tema", ButtonStyle.Secondary, "icons/ayuda", textSize: 22)
            .Button!.Bind(c.portema);
        var drill = Ui.Button(card, "cmdpracticar", 430, -138, 320, 50, "Practicar mis errores", ButtonStyle.Primary, "icons/reintentar", textSize: 22);
        drill.Button!.Bind(c.practicar);
        var questions = new TextLabel[progreso.MissedShown];
        var answers = new TextLabel[progreso.MissedShown];
        var rows = new SceneObject[progreso.MissedShown];
        var signs = new SceneObject[progreso.MissedShown];
        for (var i = 0; i < questions.Length; i++)
        {
            var k = (i + 1).ToString(CultureInfo.InvariantCulture);
            var y = -94 + i * 54;
            var row = Ui.Group(card, "fallada" + k, 0, y);
            rows[i] = row;
            Deco(Ui.Panel(row, "marcafallada" + k, -580, 12, 8, 40, Palette.Wrong, 4));
            // A question about the sign beside its zone shows that sign, or the row could not say which.
            var sign = Ui.Image(row, "senalfallada" + k, -545, 12, 48, 48, "");
            sign.Rect!.Raycast = false;
            sign.Rect.Texture = null;
            signs[i] = sign;
            questions[i] = Ui.Label(row, "textofallada" + k, 28, 0, 1084, 26, "", 20, Palette.Ink, TextAlign.Left, bold: true);
            answers[i] = Ui.Label(row, "textocorrecta" + k, 28, 25, 1084, 26, "", 20, Palette.Right, TextAlign.Left);
        }
        c.missedSigns = signs;
        c.missedRows = rows;
        c.missedQuestionLabels = questions;
        c.missedAnswerLabels = answers;
        Ui.Label(card, "sinfallos", 0, 10, 1000, 60, "Todavía no fallaste ninguna pregunta en un examen. ¡Seguí así!", 24, Muted);
    }

    private static void Empty(SceneObject canvas, progreso c)
    {
        var card = Deco(Ui.Panel(canvas, "vacio", 640, 396, 860, 420, Card, 26, shadow: true));
        var disc = Deco(Ui.Panel(card, "vaciodisco", 0, -122, 112, 112, Palette.SkyDark, 56));
        Deco(Ui.Image(disc, "vacioicono", 0, 0, 64, 64, "icons/trofeo")).Rect!.Tint = Palette.Yellow;
        Ui.Label(card, "vaciotitulo", 0, -28, 780, 48, "Todavía no hay nada para mostrar", 34, Palette.Ink, bold: true);
        Ui.Label(card, "vaciotexto", 0, 42, 760, 72,
            "Hacé tu primer examen en la ciudad o jugá al test de señales: cada resultado queda guardado acá y vas a ver cómo mejorás.", 22, Muted);
        var exam = Ui.Button(card, "cmdexamen", -190, 142, 340, 64, "Hacer un examen", ButtonStyle.Primary, "icons/auto", textSize: 24);
        exam.Button!.Bind(c.examen);
        var quiz = Ui.Button(card, "cmdsenales", 190, 142, 340, 64, "Test de señales", ButtonStyle.Secondary, "icons/senal", textSize: 24);
        quiz.Button!.Bind(c.senales);
    }

    private static void Drill(SceneBuilder b, SceneObject canvas, progreso c)
    {
        var panel = Ui.Panel(canvas, "panelpractica", 640, 360, 1280, 720, new Rgba(0.04f, 0.08f, 0.14f, 0.55f), 0);
        var head = Deco(Ui.Panel(panel, "cabecerapractica", -240, -306, 720, 84, Palette.Paper, 18, shadow: true));
        Ui.Label(head, "titulopractica", 0, -16, 660, 44, "Practicar mis errores", 32, Palette.Ink, TextAlign.Left, bold: true);
        c.textocontador = Ui.Label(head, "textocontador", 0, 22, 660, 30, "", 22, Muted, TextAlign.Left);

        var questionCard = Deco(Ui.Panel(panel, "fondopreguntas", 0, 20, 1248, 300, Palette.Paper.WithAlpha(0.97f), 22, shadow: true));
        c.texto = Ui.Label(questionCard, "texto", 0, -100, 1190, 60, "", 30, Palette.Ink, bold: true);

        var labels = AnswerButtons.Build(b, panel, [(-303, 10), (303, 10), (-303, 90), (303, 90)], 590, 66, [c.boton1, c.boton2, c.boton3, c.boton4]);
        (c.texto1, c.texto2, c.texto3, c.texto4) = (labels[0], labels[1], labels[2], labels[3]);

        var feedback = Ui.Group(panel, "devolucion", 0, 40);
        c.textodevolucion = Ui.Label(feedback, "textodevolucion", 0, -20, 1150, 60, "", 30, Palette.Right, bold: true);
        Ui.Button(feedback, "cmdsiguiente", 0, 70, 320, 64, "Siguiente", ButtonStyle.Primary, "icons/siguiente", textSize: 26)
            .Button!.Bind(c.siguiente);

        var result = Deco(Ui.Panel(panel, "resultado", 0, 20, 760, 320, Palette.Paper, 26, shadow: true));
        var disc = Deco(Ui.Panel(result, "resultadodisco", 0, -86, 104, 104, Palette.Right, 52));
        Deco(Ui.Image(disc, "resultadoicono", 0, 0, 60, 60, "icons/bien"));
        Ui.Label(result, "resultadotitulo", 0, 0, 700, 40, "Terminaste la práctica", 30, Palette.Ink, bold: true);
        c.textoresultado = Ui.Label(result, "textoresultado", 0, 44, 700, 36, "", 26, Muted);
        Ui.Button(result, "cmdcerrarpractica", -180, 116, 320, 60, "Ver mi progreso", ButtonStyle.Primary, "icons/atras", textSize: 24)
            .Button!.Bind(c.cerrarpractica);
        Ui.Button(result, "cmdotravez", 180, 116, 320, 60, "Practicar otra vez", ButtonStyle.Secondary, "icons/reintentar", textSize: 24)
            .Button!.Bind(c.practicar);
    }

    /// <summary>The question bank's answers per topic: how many answered and how many right, in a scroll list.</summary>
    private static void ByTopic(SceneObject canvas, progreso c)
    {
        var panel = StripBuilder.ModalCard(canvas, "paneltemas", 820, 600);
        var card = panel.Descendant("paneltemastarjeta")!;
        Ui.Label(card, "titulotemas", 0, -250, 740, 44, "Tus respuestas por tema", 30, Palette.Ink, bold: true);
        const float viewW = 740, viewH = 400;
        var view = Ui.Panel(card, "vistaportema", 0, -14, viewW, viewH, Rgba.Transparent, 0);
        view.ScrollView = new ScrollView();
        var text = Ui.Label(Ui.Group(view, "paginaportema"), "textoportema", -10, 4, 680, viewH, "", 22, Palette.Ink, TextAlign.Left, valign: TextVAlign.Top);
        text.Rich = true;
        text.HeadingColor = Palette.SkyDark;
        text.NoteColor = Muted;
        c.textoportema = text;
        card.Child("barraportema").AddScrollBar(view.ScrollView);
        Ui.Button(card, "cmdcerrartemas", 0, 246, 260, 60, "Volver", ButtonStyle.Primary, "icons/atras").Button!.Bind(c.cerrartemas);
    }

    private static void Confirm(SceneObject canvas, progreso c)
    {
        var panel = StripBuilder.ModalCard(canvas, "panelborrar", 640, 330);
        var card = panel.Descendant("panelborrartarjeta")!;
        var icon = Deco(Ui.Image(card, "iconoborrar", 0, -110, 60, 60, "icons/mal"));
        icon.Rect!.Tint = Palette.Wrong;
        Ui.Label(card, "tituloborrar", 0, -46, 580, 44, "¿Borrar todo tu progreso?", 32, Palette.Ink, bold: true);
        Ui.Label(card, "textoborrar", 0, 14, 580, 60, "Se borran tus exámenes, tus rachas, tus errores y tus resultados en los cruces. No se puede deshacer.", 22, Muted);
        Ui.Button(card, "cmdborrarsi", -140, 106, 250, 60, "Sí, borrar", ButtonStyle.Danger).Button!.Bind(c.borrarsi);
        Ui.Button(card, "cmdborrarno", 140, 106, 250, 60, "No, dejarlo", ButtonStyle.Primary).Button!.Bind(c.borrarno);

        // Shown instead of clearing when the store cannot be written: the file would keep the history.
        var refused = StripBuilder.ModalCard(canvas, "panelnoborrar", 640, 330);
        var refusedCard = refused.Descendant("panelnoborrartarjeta")!;
        Deco(Ui.Image(refusedCard, "icononoborrar", 0, -110, 60, 60, "icons/mal")).Rect!.Tint = Palette.Wrong;
        Ui.Label(refusedCard, "titulonoborrar", 0, -46, 580, 44, "No se puede borrar tu progreso", 32, Palette.Ink, bold: true);
        c.textonoborrar = Ui.Label(refusedCard, "textonoborrar", 0, 20, 580, 72, "", 22, Muted);
        Ui.Button(refusedCard, "cmdnoborrar", 0, 106, 250, 60, "Entendido", ButtonStyle.Primary).Button!.Bind(c.noborrarok);
    }
}
