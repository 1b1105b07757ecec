/*
 * Drives the progress page from a ProgressStore: SetUp finds the scene objects, then ShowPage
 * reads a fresh summary and redraws the figures, the chart and the missed rows. A drill goes from
 * practicar to WriteQuestion, a boton handler and siguiente, sharing the drill, answers and
 * current fields. Its answers reach the store in one batch, after the last question or when
 * volverpractica leaves midway. The shuffle of the buttons may need several attempts, so FixedStep
 * repeats it until one succeeds. Clearing the history or closing a drill ends in ShowPage, so the
 * page follows what the store then holds.
 */
using System.Globalization;
using System.Numerics;
using Licencia.Engine;
using Licencia.exam;
using Licencia.frame;
using Licencia.Signs;

namespace Licencia.progress;

/// <summary>
/// "Mi progreso": the trend of the last exams, the counts, the best streak and the questions missed
/// most, an empty state before anything is recorded, the drill of those questions on the exam's
/// answer panel, and clearing the history behind a confirmation.
/// </summary>
public sealed partial class progreso : StripController
{
    /// <summary>
    /// PlotChart draws no more points than chartDots has entries and the newest exam is last in the
    /// list, so the scene needs at least this many dots for the latest exam to appear.
    /// </summary>
    public const int ChartPoints = 30;
    public const int MissedShown = 5;
    /// <summary>
    /// An upper limit only: practicar skips a missed question that has no row in the question bank,
    /// so a drill can be shorter.
    /// </summary>
    public const int DrillQuestions = 10;

    private readonly ProgressStore store;
    /// <summary>
    /// Questions of the latest drill in the order the store gave them, indexed by current.
    /// practicar refills it, and closing the drill leaves it filled.
    /// </summary>
    private readonly List<ExamQuestion> drill = [];
    /// <summary>
    /// One entry per answered question of the drill, so its count equals current while a question
    /// is open and current + 1 once it is answered. siguiente relies on that difference.
    /// </summary>
    private readonly List<RecordedAnswer> answers = [];
    /// <summary>
    /// Starts as an empty summary so that Summary can be read before the first ShowPage.
    /// </summary>
    private ProgressSummary summary = new(0, 0, 0, 0, 0, 0, [], []);
    /// <summary>
    /// Index into drill, from 0 up to drill.Count; the upper end means the last question has been
    /// passed and the result is on show.
    /// </summary>
    private int current;
    /// <summary>
    /// True while no shuffle is pending. WriteQuestion sets it to false, and the attempt that
    /// succeeds, or closing the drill, sets it back.
    /// </summary>
    private bool aleatoridaddetenida = true;
    private StopStill? stills;

    /// <summary>
    /// Created on first use and then kept, since it needs Host.Scene. Callers hand over the method
    /// itself rather than its result, so a page that needs no still does not build one.
    /// </summary>
    private StopStill Stills() => stills ??= new StopStill(Host.Scene!);

    public const string NoMissesLine = "Todavía no fallaste ninguna pregunta en el examen en la ciudad. ¡Seguí así!";
    public const string NoCityMissesLine = "En el examen en la ciudad todavía no fallaste ninguna pregunta.";
    public const string BankMissesLine = "Lo que fallaste en las preguntas por tema o en un simulacro te vuelve a tocar en el Repaso del día.";

    public progreso(ProgressStore store) : base(true) => this.store = store;

    protected override StripRules Rules => StripRules.Theory;

    // Set by the scene data.
    public TextLabel textoexamenes = null!;
    public TextLabel textoaprobados = null!;
    public TextLabel textoracha = null!;
    public TextLabel textocruces = null!;
    public TextLabel textoaviso = null!;
    public TextLabel textoultimo = null!;
    public TextLabel textosimulacrosaprobados = null!;
    public TextLabel textoultimosimulacro = null!;
    public SceneObject[] missedRows = [];
    public TextLabel[] missedQuestionLabels = [];
    public SceneObject listafalladas = null!;
    public float missedPitch;
    public TextLabel[] missedAnswerLabels = [];
    public SceneObject[] missedSigns = [];
    public SceneObject[] chartDots = [];
    public UiLine chartLine = null!;
    public Vector2 chartOrigin;
    public Vector2 chartSize;
    public TextLabel texto = null!;
    public TextLabel texto1 = null!;
    public TextLabel texto2 = null!;
    public TextLabel texto3 = null!;
    public TextLabel texto4 = null!;
    public TextLabel textocontador = null!;
    public TextLabel textodevolucion = null!;
    public TextLabel textoresultado = null!;
    public TextLabel textonoborrar = null!;
    public SceneObject imagenpractica = null!;
    public SceneObject respondiste = null!;
    public SceneObject correcta = null!;
    public TextLabel textorespondiste = null!;

    // Looked up at set-up.
    public SceneObject contenido = null!;
    public SceneObject vacio = null!;
    public SceneObject aviso = null!;
    public SceneObject cmdpracticar = null!;
    public SceneObject repasobanco = null!;
    public SceneObject cmdlisto = null!;
    public SceneObject sinfallos = null!;
    public SceneObject panelpractica = null!;
    public SceneObject cmd1 = null!;
    public SceneObject cmd2 = null!;
    public SceneObject cmd3 = null!;
    public SceneObject cmd4 = null!;
    public SceneObject fondopreguntas = null!;
    public SceneObject devolucion = null!;
    public SceneObject resultado = null!;
    public SceneObject pizarra = null!;
    public SceneObject panelborrar = null!;
    public SceneObject panelnoborrar = null!;
    public SceneObject cmdvolver = null!;
    /// <summary>
    /// Home places of the four answer buttons, which every shuffle attempt receives as the places
    /// to deal out. SetUp reads them once.
    /// </summary>
    public Vector3 posiciona;
    public Vector3 posicionb;
    public Vector3 posicionc;
    public Vector3 posiciond;
    /// <summary>
    /// Handed by reference to each shuffle attempt, so the four values carry over from one attempt
    /// to the next.
    /// </summary>
    public int aleatoria1;
    public int aleatoria2;
    public int aleatoria3;
    public int aleatoria4;

    // Read-only views for tests and the developer commands.
    public ProgressSummary Summary => summary;
    public IReadOnlyList<ExamQuestion> Drill => drill;
    public int Current => current;

    protected override void SetUp()
    {
        cmdvolver = Require("cmdvolver");
        contenido = Require("contenido");
        vacio = Require("vacio");
        aviso = Require("aviso");
        cmdpracticar = Require("cmdpracticar");
        repasobanco = Require("repasobanco");
        cmdlisto = Require("cmdlisto");
        sinfallos = Require("sinfallos");
        panelpractica = Require("panelpractica");
        cmd1 = Require("cmd1");
        cmd2 = Require("cmd2");
        cmd3 = Require("cmd3");
        cmd4 = Require("cmd4");
        fondopreguntas = Require("fondopreguntas");
        devolucion = Require("devolucion");
        resultado = Require("resultado");
        pizarra = Require("pizarra");
        panelborrar = Require("panelborrar");
        paneltemas = Require("paneltemas");
        panelnoborrar = Require("panelnoborrar");
        panellisto = Require("panellisto");
        // Must be read before the first drill, because the shuffle moves the buttons and a later
        // reading would take a shuffled layout for the home one.
        posiciona = cmd1.Position;
        posicionb = cmd2.Position;
        posicionc = cmd3.Position;
        posiciond = cmd4.Position;

        panelpractica.Hide();
        devolucion.Hide();
        resultado.Hide();
        panelborrar.Hide();
        paneltemas.Hide();
        panelnoborrar.Hide();
        panellisto.Hide();
        panelsalir.Hide();
        arriba();
        ShowPage();
        // The light is painted on every entry; its panel opens as well only when the pending
        // request names the Readiness page.
        ShowLight(Service<host.OpenRequest>().Take().Page == host.Opening.Readiness);
    }

    public override void FixedStep()
    {
        // One attempt per step while a shuffle is pending, instead of looping until it succeeds
        // within a single frame.
        if (!aleatoridaddetenida) botonesaleatorios();
    }

    /// <summary>Reads the store and fills the page.</summary>
    private void ShowPage()
    {
        // The summary is replaced as a whole, never patched, so whatever changes the store has to
        // be followed by a call to this method.
        summary = store.Summary(ChartPoints, MissedShown);
        if (store.NotSaving)
        {
            textoaviso.SetText(Banner(store.Problem));
            aviso.Show();
        }
        else
        {
            aviso.Hide();
        }
        // The return leaves labels, dots and rows with their old contents, which is why contenido
        // is hidden here. After a successful clearing this is what keeps the old figures out of
        // sight.
        if (summary.Empty)
        {
            contenido.Hide();
            vacio.Show();
            return;
        }
        vacio.Hide();
        contenido.Show();
        textoexamenes.SetText(Digits(summary.Exams));
        textoaprobados.SetText(Digits(summary.Passed));
        textoracha.SetText(Digits(summary.BestStreak));
        textocruces.SetText(Digits(summary.ScenariosFirstTry) + "/" + Digits(summary.Scenarios));
        var p = summary.Percentages;
        // Percentages run from oldest to newest, so the last element is the latest exam. An empty
        // list is possible here, since the summary can be non-empty without exams.
        textoultimo.SetText(p.Count == 0 ? "Todavía no hiciste ningún examen en la ciudad." : "Último examen: " + Digits(p[^1]) + "%");
        ShowSimulacros();
        PlotChart(p);
        // The row, question, picture and answer arrays share one index, so the scene must give the
        // other three at least as many entries as missedQuestionLabels.
        for (var i = 0; i < missedQuestionLabels.Length; i++)
        {
            if (i < summary.MostMissed.Count)
            {
                var m = summary.MostMissed[i];
                missedRows[i].Show();
                missedQuestionLabels[i].SetText(m.Question);
                // The picture "Tus errores" shows: the zone's sign, its icon, or the stop's still.
                QuestionPicture.Show(missedSigns[i], m.Zone, m.Question, Stills);
                missedAnswerLabels[i].SetText("Respuesta correcta: " + m.Right.Trim() + (m.Times == 1 ? " · fallada 1 vez" : " · fallada " + Digits(m.Times) + " veces"));
            }
            else
            {
                missedRows[i].Hide();
            }
        }
        // The count is capped at the rows that exist, so the list is never fitted to more rows
        // than it can show.
        ProgressScene.FitMissed(listafalladas, Math.Min(summary.MostMissed.Count, missedRows.Length), missedPitch);
        if (summary.MostMissed.Count == 0)
        {
            // Praise only when nothing anywhere was missed: practice and simulacros count too.
            var bankMisses = store.BankMissCount > 0;
            sinfallos.Label!.SetText(bankMisses ? NoCityMissesLine : NoMissesLine);
            sinfallos.Show();
            if (bankMisses) repasobanco.Show();
            else repasobanco.Hide();
            // With nothing missed in the exam, practicar would find no questions and return
            // without opening anything.
            cmdpracticar.Hide();
        }
        else
        {
            sinfallos.Hide();
            repasobanco.Hide();
            cmdpracticar.Show();
        }
    }

    /// <summary>The simulacros handed in: how many passed, and the last one's date, score and verdict.</summary>
    private void ShowSimulacros()
    {
        var done = store.SimulacroCount;
        // Asks for the verdicts of as many simulacros as are recorded and counts the passes, so
        // three handed in with two passed reads "2/3". Math.Max keeps the requested number at 1 or
        // more when none is recorded.
        var passed = store.LastSimulacrosPassed(Math.Max(done, 1)).Count(x => x);
        textosimulacrosaprobados.SetText(Digits(passed) + "/" + Digits(done));
        // The pattern matches a list of exactly one element, so an empty history falls through to
        // the other text without an index check.
        if (store.Simulacros(1) is [var last])
        {
            // The moment is stored as Unix milliseconds and turned into local time first, so the
            // day shown is the one on the learner's clock. The invariant culture keeps the slashes
            // whatever the system's date separator.
            var day = DateTimeOffset.FromUnixTimeMilliseconds(last.When).ToLocalTime().ToString("dd/MM/yyyy", CultureInfo.InvariantCulture);
            textoultimosimulacro.SetText("Último simulacro: " + day + ", " + Digits(last.Right) + " de " + Digits(last.Questions)
                + (last.Passed ? ", aprobado" : ", no aprobado"));
        }
        else
        {
            textoultimosimulacro.SetText("Todavía no hiciste ningún simulacro.");
        }
    }

    /// <summary>Where an exam's percentage sits in the chart: spread over the width, oldest on the left.</summary>
    public static Vector2 ChartPoint(int i, int n, Vector2 size, int percent)
    {
        // Coordinates are centred on the chart. With a width of 300, three exams land at -150, 0
        // and 150; a single exam sits in the middle, which also avoids dividing by zero.
        var x = n <= 1 ? 0 : -size.X / 2 + size.X * i / (n - 1);
        // A higher score gets a smaller y. With a height of 200, 0 % gives 100, 75 % gives -50 and
        // 100 % gives -100; percentages outside 0 to 100 are held to the edge.
        var y = size.Y / 2 - size.Y * Math.Clamp(percent, 0, 100) / 100f;
        return new Vector2(x, y);
    }

    private void PlotChart(IReadOnlyList<int> p)
    {
        // The page is redrawn several times in one visit, and without clearing, each redraw would
        // append its points to the previous line.
        chartLine.Points.Clear();
        for (var i = 0; i < chartDots.Length; i++)
        {
            if (i >= p.Count)
            {
                chartDots[i].Hide();
                continue;
            }
            var at = ChartPoint(i, p.Count, chartSize, p[i]);
            chartDots[i].Position = new Vector3(at.X, at.Y, 0);
            // A score equal to the pass mark counts as passed. The colour is judged by the present
            // PassPercent, not by a mark stored with the exam.
            chartDots[i].Rect!.Fill = p[i] >= exam.escena1.PassPercent ? Palette.Right : Palette.Wrong;
            chartDots[i].Show();
            chartLine.Points.Add(at);
        }
    }

    // Drill

    /// <summary>Up to ten of the most missed questions, each on the exam's four-answer panel.</summary>
    public void practicar()
    {
        drill.Clear();
        answers.Clear();
        foreach (var m in store.MostMissed(DrillQuestions))
        {
            // The store holds only zone and text, so the full row with its four answers is looked
            // up by both. A question whose wording no longer matches any row is left out.
            var row = QuestionBank.Rows.FirstOrDefault(f => f.Zone == m.Zone && f.Question == m.Question);
            if (row != null) drill.Add(row);
        }
        // Leaves before anything is hidden, so the page stays as it was when no question can be
        // drilled.
        if (drill.Count == 0) return;
        arriba();
        // The page behind would only compete with the question; the light would show through the sky.
        contenido.Hide();
        cmdlisto.Hide();
        current = 0;
        resultado.Hide();
        panelpractica.Show();
        WriteQuestion();
    }

    private void WriteQuestion()
    {
        // Needs current below drill.Count; practicar and siguiente both check that before calling.
        var f = drill[current];
        textocontador.SetText("Pregunta " + Digits(current + 1) + " de " + Digits(drill.Count));
        texto.SetText(f.Question);
        // The right answer goes to the first label every time. Only the buttons' positions vary,
        // and Answer depends on this when it judges.
        texto1.SetText(f.Right);
        texto2.SetText(f.Answer2);
        texto3.SetText(f.Answer3);
        texto4.SetText(f.Answer4);
        // A question about the street shows its stop as the exam showed it, built here the first time.
        QuestionPicture.Show(imagenpractica, f.Zone, f.Question, Stills);
        pizarra.Show();
        devolucion.Hide();
        cmd1.Show();
        cmd2.Show();
        cmd3.Show();
        cmd4.Show();
        fondopreguntas.Show();
        aleatoridaddetenida = false;
        // The first attempt is made at once, so the buttons can be in place without waiting for a
        // step; if it fails, FixedStep carries on.
        botonesaleatorios();
    }

    /// <summary>One attempt of the exam's shuffle; the right answer stays on cmd1 wherever it lands.</summary>
    public void botonesaleatorios()
    {
        if (AnswerShuffle.Attempt(Host.Random, ref aleatoria1, ref aleatoria2, ref aleatoria3, ref aleatoria4,
            cmd1!, cmd2!, cmd3!, cmd4!, posiciona, posicionb, posicionc, posiciond))
        {
            aleatoridaddetenida = true;
        }
    }

    /// <summary>
    /// The handlers pass their own label, because Answer judges by which label it receives and not
    /// by the wording.
    /// </summary>
    public void boton1() => Answer(texto1);

    public void boton2() => Answer(texto2);

    public void boton3() => Answer(texto3);

    public void boton4() => Answer(texto4);

    private void Answer(TextLabel given)
    {
        // Answering hides cmd1, so a second press on the same question is ignored, as is any press
        // after the last question.
        if (current >= drill.Count || !cmd1.ShownInHierarchy) return;
        var f = drill[current];
        // Compares the label object: texto1 holds the right answer, so two options with the same
        // wording would still be told apart.
        var right = ReferenceEquals(given, texto1);
        answers.Add(new RecordedAnswer(f.Zone, f.Question, given.Text, f.Right, right));
        cmd1.Hide();
        cmd2.Hide();
        cmd3.Hide();
        cmd4.Hide();
        textodevolucion.SetText(right ? "¡Bien! Era «" + f.Right.Trim() + "»." : "Correcta: " + f.Right.Trim());
        textorespondiste.SetText("Respondiste: " + given.Text.Trim());
        // A right answer needs one line, which takes the middle of the two.
        if (right) respondiste.Hide();
        else respondiste.Show();
        correcta.Position = new Vector3(0, right ? -21 : 0, 0);
        devolucion.Show();
    }

    public void siguiente()
    {
        // Blocks moving on from an unanswered question: on the third one current is 2, and three
        // answers are needed.
        if (answers.Count <= current) return;
        current++;
        if (current < drill.Count)
        {
            WriteQuestion();
            return;
        }
        // Reached once per drill. Afterwards current equals answers.Count, so another press stops
        // at the check above and nothing is recorded twice.
        store.RecordDrill(answers);
        var right = answers.Count(r => r.Correct);
        devolucion.Hide();
        fondopreguntas.Hide();
        pizarra.Hide();
        textoresultado.SetText("Acertaste " + Digits(right) + " de " + Digits(answers.Count) + ".");
        resultado.Show();
    }

    /// <summary>Back to the page, with the drill counted.</summary>
    public void cerrarpractica()
    {
        // Ends a shuffle that is still pending, or FixedStep would go on moving the buttons of a
        // closed panel.
        aleatoridaddetenida = true;
        panelpractica.Hide();
        cmdlisto.Show();
        ShowPage();
    }

    /// <summary>Back to the page mid-drill: the answers already given are kept, as a topic round keeps them.</summary>
    public void volverpractica()
    {
        if (!panelpractica.ShownInHierarchy) return;
        // A visible result means siguiente has already recorded these answers, and recording again
        // would count them twice. Leaving on the fourth question with three answered stores those
        // three.
        if (!resultado.ShownInHierarchy && answers.Count > 0) store.RecordDrill(answers);
        answers.Clear();
        cerrarpractica();
    }

    // Clearing

    public void borrar()
    {
        arriba();
        // A store that is not saving cannot keep a clearing either, so the refusal comes straight
        // away instead of a confirmation.
        if (store.NotSaving) RefuseClearing();
        else panelborrar.Show();
    }

    public void borrarsi()
    {
        panelborrar.Hide();
        // Clearing can still fail after the confirmation. The page and light are then read again
        // in either case, so they show what the store really holds.
        if (!store.Clear()) RefuseClearing();
        ShowPage();
        ShowLight(false);
    }

    /// <summary>Nothing is cleared: the file keeps the history and would show it again on the next start.</summary>
    private void RefuseClearing()
    {
        textonoborrar.SetText(ClearingRefused(store.Problem));
        panelnoborrar.Show();
    }

    public void noborrarok() => panelnoborrar.Hide();

    /// <summary>The page's banner while the store is not saving.</summary>
    public static string Banner(StoreProblem problem) => "Tu progreso no se está guardando: " + Reason(problem) + ".";

    /// <summary>Why "Borrar mi progreso" changed nothing.</summary>
    public static string ClearingRefused(StoreProblem problem)
    {
        var reason = Reason(problem);
        // Reason gives a lower-case clause meant to follow a colon, so its first letter is raised
        // here: "el disco está lleno" becomes "El disco está lleno.". No reason is empty, which
        // makes reading the first character valid.
        return char.ToUpperInvariant(reason[0]) + reason[1..] + ". Tu progreso queda como estaba.";
    }

    /// <summary>Why the progress cannot be saved, as the learner is told it.</summary>
    private static string Reason(StoreProblem problem) => problem switch
    {
        StoreProblem.NewerVersion => "lo guardó una versión más nueva de Licencia",
        StoreProblem.ReadOnlyFolder => "la carpeta de datos es de solo lectura",
        StoreProblem.ReadOnlyFile => "el archivo de progreso es de solo lectura",
        StoreProblem.DiskFull => "el disco está lleno",
        StoreProblem.NotAFolder => "la carpeta de datos indicada es un archivo",
        StoreProblem.Unreadable => "no hay permiso para leer el archivo de progreso",
        _ => "no se puede escribir en la carpeta de datos",
    };

    public void borrarno() => panelborrar.Hide();

    // The question bank, per topic

    public SceneObject paneltemas = null!;
    public TextLabel textoportema = null!;

    /// <summary>Every topic of the bank with the answers given to it: how many, and how many right.</summary>
    public void portema()
    {
        arriba();
        // ToDictionary throws on a repeated key, so the store must give at most one entry per
        // topic.
        var given = store.BankTopics().ToDictionary(t => t.Topic, StringComparer.Ordinal);
        var sb = new System.Text.StringBuilder();
        // Walks the bank's topics and not the store's, so untouched topics are listed too, in the
        // bank's order, and answers stored for a topic the bank lacks are not shown.
        foreach (var t in Service<questions.Bank>().Topics)
        {
            if (sb.Length > 0) sb.Append("\n\n");
            sb.Append("## ").Append(t.Title).Append('\n');
            sb.Append(given.TryGetValue(t.Id, out var a)
                ? Digits(a.Answered) + (a.Answered == 1 ? " respuesta · " : " respuestas · ") + Digits(a.Right) + " bien"
                : "Todavía no respondiste preguntas de este tema.");
        }
        textoportema.SetText(sb.ToString());
        paneltemas.Show();
    }

    public void cerrartemas() => paneltemas.Hide();

    // Ways out

    public void examen() => LoadScene("escenajuego");

    public void senales() => LoadScene("minijuego");

    public void volver() => ReturnToMenu();

    /// <summary>"Repaso del día", where the misses of the topic rounds and simulacros come back.</summary>
    public void repaso()
    {
        // The request is placed before the scene changes, because a scene takes it while setting
        // up, as SetUp does here.
        Service<host.OpenRequest>().Ask(host.Opening.Review);
        LoadScene(questions.QuestionScene.Name);
    }

    public void salir() => OpenExitPanel();

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);
}
