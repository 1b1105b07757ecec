using System.Globalization;
using System.Text;
using Licencia.Engine;
using Licencia.frame;
using Licencia.progress;
using Licencia.situations;

namespace Licencia.questions;

/// <summary>One answer of a round, as the learner gave it.</summary>
/// <summary>One answer of a round; <paramref name="Seed"/> is the draw its situation was shown with (0 for none).</summary>
public readonly record struct RoundAnswer(Question Question, int Given, bool Correct, int Seed = 0);

/// <summary>
/// "Preguntas por tema": the list of topics, a topic's summary, a round of its questions answered one
/// by one with the explanation after each, and the round's end with the questions missed. Answers
/// are kept as typed results (<see cref="Answers"/>); the progress recorder stores them.
/// </summary>
public sealed partial class preguntas : StripController
{
    public const int RoundSize = 10;

    /// <summary>Rows the list is built with; the shipped bank stays within it.</summary>
    public const int MaxTopics = 24;

    private readonly Bank bank;
    private readonly ProgressStore store;
    private readonly List<Question> round = [];
    private readonly List<RoundAnswer> answers = new(review.ReviewRound.MaxQuestions);
    /// <summary>Which option of the question each button shows, by button.</summary>
    private readonly int[] shown = new int[4];
    private Topic? topic;
    private int current;

    public preguntas(Bank bank, ProgressStore store) : base(false)
    {
        this.bank = bank;
        this.store = store;
    }

    protected override StripRules Rules => StripRules.Theory;

    // Set by the scene data.
    public SceneObject[] topicRows = [];
    public TextLabel[] topicTitles = [];
    public TextLabel[] topicDetails = [];
    public TextLabel textoresumentitulo = null!;
    public TextLabel textoresumen = null!;
    public TextLabel textotemas = null!;
    public TextLabel textoresumencantidad = null!;
    public ScrollBar scrollresumen = null!;
    public ScrollBar scrollfalladas = null!;
    public TextLabel textotema = null!;
    public TextLabel textocontador = null!;
    public TextLabel textopregunta = null!;
    public TextLabel texto1 = null!;
    public TextLabel texto2 = null!;
    public TextLabel texto3 = null!;
    public TextLabel texto4 = null!;
    public SceneObject[] marks = [];
    /// <summary>The word under each mark: the colour and the icon are not the only cue.</summary>
    public TextLabel[] markWords = [];

    /// <summary>The answers' key caps, whose margin a mark beside its word keeps on the right.</summary>
    public SceneObject[] keyCaps = [];
    public TextLabel textoveredicto = null!;
    public TextLabel textoexplicacion = null!;
    public TextLabel textofuente = null!;
    public TextLabel textofinaltema = null!;
    public TextLabel textopuntaje = null!;
    public TextLabel textomensaje = null!;
    public SceneObject iconopuntaje = null!;
    public TextLabel textofalladas = null!;
    public SituationCard card = null!;

    // Looked up at set-up.
    public SceneObject lista = null!;
    public SceneObject resumen = null!;
    public SceneObject ronda = null!;
    public SceneObject final = null!;
    public SceneObject cmd1 = null!;
    public SceneObject cmd2 = null!;
    public SceneObject cmd3 = null!;
    public SceneObject cmd4 = null!;
    public SceneObject imagenpregunta = null!;
    public SceneObject devolucion = null!;
    public SceneObject discoveredicto = null!;
    public SceneObject iconoveredicto = null!;
    public SceneObject cmdvolver = null!;
    public SceneObject fondopregunta = null!;
    private SceneObject[] buttons = [];

    /// <summary>The card's 3D view of a situation, and the rule's line on it.</summary>
    public SceneObject vistasituacion => card.Panel;
    public TextLabel textoregla => card.Rule;

    /// <summary>The situation the question on screen shows in 3D, or null.</summary>
    public SituationPlay? Situation => card.Play;

    /// <summary>The text size the page was built at.</summary>
    public float TextScale => Host.TextScale;

    /// <summary>"Fuente: " and the source of the question on screen, made when it is shown.</summary>
    private string sourceLine = "";

    // Typed results, read by the recorder, the tests and the developer commands.

    /// <summary>The topic open on the summary, in a round or at its end; null on the list.</summary>
    public Topic? CurrentTopic => topic;

    /// <summary>The round's questions, in the order asked.</summary>
    public IReadOnlyList<Question> Round => round;

    /// <summary>The answers given in this round so far, in order.</summary>
    public IReadOnlyList<RoundAnswer> Answers => answers;

    /// <summary>Answers given since the scene loaded, across rounds: the recorder stores each once.</summary>
    public int AnswersGiven { get; private set; }

    /// <summary>The last answer given since the scene loaded.</summary>
    public RoundAnswer? LastAnswer { get; private set; }

    /// <summary>The index of the question on screen within the round.</summary>
    public int Current => current;

    /// <summary>The option of the question that each answer button shows (by button, cmd1 first); -1 where a button is hidden.</summary>
    public IReadOnlyList<int> ShownOptions => shown;

    public bool Answered => answers.Count > current;

    public bool RoundOver => final.ActiveSelf;

    public IReadOnlyList<Topic> Topics => bank.Topics;

    /// <summary>The store the answers go to (the recorder writes them) and the history is read from.</summary>
    public ProgressStore Store => store;

    protected override void SetUp()
    {
        cmdvolver = Require("cmdvolver");
        lista = Require("lista");
        resumen = Require("resumen");
        ronda = Require("ronda");
        final = Require("final");
        cmd1 = Require("cmd1");
        cmd2 = Require("cmd2");
        cmd3 = Require("cmd3");
        cmd4 = Require("cmd4");
        imagenpregunta = Require("imagenpregunta");
        devolucion = Require("devolucion");
        discoveredicto = Require("discoveredicto");
        iconoveredicto = Require("iconoveredicto");
        fondopregunta = Require("fondopregunta");
        buttons = [cmd1, cmd2, cmd3, cmd4];
        vistasituacion.Hide();
        foreach (var m in marks) m.Hide();
        resumen.Hide();
        ronda.Hide();
        HideEnd();
        panelsalir.Hide();
        arriba();
        ShowList();
        OpenAsked();
    }

    // The list

    private void ShowList()
    {
        topic = null;
        reviewing = false;
        var history = store.BankHistory();
        for (var i = 0; i < topicRows.Length; i++)
        {
            var t = bank.Topics[i];
            var right = 0;
            foreach (var q in t.Questions)
            {
                if (history.TryGetValue(q.Id, out var h) && h.RightOnce) right++;
            }
            topicTitles[i].SetText(t.Title);
            topicDetails[i].SetText(Digits(t.Questions.Count) + " preguntas · " + Digits(right) + (right == 1 ? " acertada" : " acertadas"));
        }
        resumen.Hide();
        ronda.Hide();
        HideEnd();
        lista.Show();
    }

    /// <summary>Opens the topic of row <paramref name="row"/> on its summary.</summary>
    private void OpenTopic(int row)
    {
        if (row >= bank.Topics.Count || !lista.ActiveSelf) return;
        topic = bank.Topics[row];
        ShowSummary();
    }

    private void ShowSummary()
    {
        var t = topic!;
        ShowSummaryTitle("Repasá el tema");
        textoresumentitulo.SetText(t.Title);
        textoresumen.SetText(t.Summary);
        textoresumencantidad.SetText(Digits(t.Questions.Count) + " preguntas en este tema");
        // Past the top end: the bar clamps it, so the summary opens at its first line.
        scrollresumen.Value = 1.5f;
        lista.Hide();
        HideEnd();
        ronda.Hide();
        resumen.Show();
    }

    // The round

    public void empezar()
    {
        if (reviewing && resumen.ActiveSelf)
        {
            StartReview();
            return;
        }
        if (topic == null || !resumen.ActiveSelf) return;
        StartRound();
    }

    /// <summary>The least-seen questions of the topic, ties in a seeded random order.</summary>
    private void StartRound()
    {
        var t = topic!;
        var history = store.BankHistory();
        var keyed = new List<(int Seen, int Tie, Question Q)>(t.Questions.Count);
        foreach (var q in t.Questions)
        {
            keyed.Add((history.TryGetValue(q.Id, out var h) ? h.Seen : 0, RandomRange(0, int.MaxValue), q));
        }
        keyed.Sort((a, b) => a.Seen != b.Seen ? a.Seen.CompareTo(b.Seen) : a.Tie.CompareTo(b.Tie));
        round.Clear();
        answers.Clear();
        for (var i = 0; i < keyed.Count && i < RoundSize; i++) round.Add(keyed[i].Q);
        current = 0;
        resumen.Hide();
        HideEnd();
        textotema.SetText(t.Title);
        ronda.Show();
        WriteQuestion();
    }

    private void WriteQuestion()
    {
        var q = round[current];
        if (reviewing) WriteReviewHeader(q);
        textocontador.SetText("Pregunta " + Digits(current + 1) + " de " + Digits(round.Count));
        textopregunta.SetText(q.Text);
        ShowPicture(q);

        var order = new int[q.Options.Count];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        for (var i = order.Length - 1; i > 0; i--)
        {
            var j = RandomRange(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        TextLabel[] labels = [texto1, texto2, texto3, texto4];
        sourceLine = "Fuente: " + q.Source;
        for (var b = 0; b < 4; b++)
        {
            QuestionScene.Unmark(buttons[b], marks[b]);
            if (b < order.Length)
            {
                shown[b] = order[b];
                labels[b].SetText(q.Options[order[b]]);
                buttons[b].Show();
            }
            else
            {
                shown[b] = -1;
                buttons[b].Hide();
            }
        }
        devolucion.Hide();
        // The feedback's words are known now: laid out while the question is read, an answer's press
        // only shows them instead of wrapping new text.
        textoexplicacion.SetText(q.Explanation);
        textofuente.SetText(sourceLine);
        if (Host.Text is { } text)
        {
            text.Of(textoexplicacion);
            text.Of(textofuente);
            if (card.Play != null) text.Of(card.Rule);
        }
    }

    /// <summary>The draw of the situation on screen, kept with its answer so the round's end shows the same one.</summary>
    private int shownSeed;

    /// <summary>The question's picture: a sign beside the text, or a situation drawn in 3D with a new seed.</summary>
    private void ShowPicture(Question q)
    {
        shownSeed = SituationCard.Template(q) != null ? RandomRange(1, 1_000_000) : 0;
        var situation = card.Show(Host.Scene!, q, shownSeed);
        if (situation)
        {
            imagenpregunta.Hide();
        }
        else
        {
            imagenpregunta.Rect!.Texture = q.Picture;
            imagenpregunta.ActiveSelf = q.Picture != null;
        }
        // The question takes the picture's room when there is none.
        QuestionScene.Arrange(this, situation, q.Picture != null);
    }

    public void vernuevo() => card.Replay();

    public override void FixedStep()
    {
        card.Step(DeltaTime);
        if (!final.ActiveSelf) return;
        foreach (var r in missedRows) r.Situation.Step(DeltaTime);
    }

    public void boton1() => Answer(0);

    public void boton2() => Answer(1);

    public void boton3() => Answer(2);

    public void boton4() => Answer(3);

    private void Answer(int button)
    {
        if (!ronda.ActiveSelf || Answered || shown[button] < 0) return;
        var q = round[current];
        var given = shown[button];
        var right = given == q.Answer;
        var a = new RoundAnswer(q, given, right, shownSeed);
        answers.Add(a);
        AnswersGiven++;
        LastAnswer = a;

        for (var b = 0; b < 4; b++)
        {
            if (shown[b] == q.Answer) Mark(b, buttons[b], true);
            else if (b == button) Mark(b, buttons[b], false);
        }
        textoveredicto.SetText(right ? "¡Correcto!" : "Incorrecto");
        textoveredicto.SetColor(right ? Owner.Theme.Right : Owner.Theme.Wrong);
        discoveredicto.Rect!.Fill = right ? Palette.Right : Palette.Wrong;
        iconoveredicto.Rect!.Texture = right ? "icons/bien" : "icons/mal";
        devolucion.Show();
        // A situation plays what the answer leads to, with the rule in one line.
        card.Answer(given, right);
    }

    /// <summary>The words on a marked answer, as the review cards say them.</summary>
    public const string RightWord = "Correcta";
    public const string WrongWord = "Incorrecta";

    private void Mark(int b, SceneObject button, bool right)
    {
        if (vistasituacion.ActiveSelf) QuestionScene.MarkBeside(Host.Text, button, marks[b], markWords[b], keyCaps[b], right);
        else QuestionScene.Mark(button, marks[b], markWords[b], right);
    }

    public void siguiente()
    {
        if (!ronda.ActiveSelf || !Answered) return;
        current++;
        if (current < round.Count) WriteQuestion();
        else ShowEnd();
    }

    private void ShowEnd()
    {
        card.Clear(Host.Scene!);
        var right = answers.Count(a => a.Correct);
        ronda.Hide();
        textofinaltema.SetText(reviewing ? ReviewTitle : topic!.Title);
        EndButtons();
        textopuntaje.SetText(Digits(right) + " de " + Digits(answers.Count));
        var good = right * 10 >= answers.Count * 7;
        textomensaje.SetText(right == answers.Count ? "¡Todas bien! Sabés este tema."
            : good ? "¡Muy bien! Repasá las que fallaste."
            : "Repasá el tema y volvé a intentarlo.");
        // The cup only for a round worth it; otherwise the sign of another try, as the message says.
        iconopuntaje.Rect!.Texture = good ? "icons/trofeo" : "icons/reintentar";
        iconopuntaje.Rect.Tint = good ? Palette.Yellow : Rgba.White;
        ShowMissed();
        scrollfalladas.Value = 1.5f;
        final.Show();
    }

    public void repetir()
    {
        if (reviewing && final.ActiveSelf)
        {
            ShowReview();
            return;
        }
        if (topic == null || !final.ActiveSelf) return;
        StartRound();
    }

    public void temas() => ShowList();

    // Ways out

    public void volver() => ReturnToMenu();

    /// <summary>The simulacro, from the topic list.</summary>
    public void simulacro() => LoadScene(host.SceneCatalog.Simulacro);

    public void salir() => OpenExitPanel();

    // One handler per row of the list: a binding names its handler, so each row needs its own.
    public void tema1() => OpenTopic(0);
    public void tema2() => OpenTopic(1);
    public void tema3() => OpenTopic(2);
    public void tema4() => OpenTopic(3);
    public void tema5() => OpenTopic(4);
    public void tema6() => OpenTopic(5);
    public void tema7() => OpenTopic(6);
    public void tema8() => OpenTopic(7);
    public void tema9() => OpenTopic(8);
    public void tema10() => OpenTopic(9);
    public void tema11() => OpenTopic(10);
    public void tema12() => OpenTopic(11);
    public void tema13() => OpenTopic(12);
    public void tema14() => OpenTopic(13);
    public void tema15() => OpenTopic(14);
    public void tema16() => OpenTopic(15);
    public void tema17() => OpenTopic(16);
    public void tema18() => OpenTopic(17);
    public void tema19() => OpenTopic(18);
    public void tema20() => OpenTopic(19);
    public void tema21() => OpenTopic(20);
    public void tema22() => OpenTopic(21);
    public void tema23() => OpenTopic(22);
    public void tema24() => OpenTopic(23);

    /// <summary>The row handlers in row order, for the scene data.</summary>
    public Action[] TopicHandlers =>
    [
        tema1, tema2, tema3, tema4, tema5, tema6, tema7, tema8, tema9, tema10, tema11, tema12,
        tema13, tema14, tema15, tema16, tema17, tema18, tema19, tema20, tema21, tema22, tema23, tema24,
    ];

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);
}
