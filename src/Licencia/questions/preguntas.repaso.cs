using Licencia.Engine;
using Licencia.host;
using Licencia.review;

namespace Licencia.questions;

/// <summary>
/// "Repaso del día" inside the practice scene: its first page (today's counts and the rules), a round
/// of the due questions and then the new ones on the same question card, and its end. A topic asked
/// for from elsewhere (the readiness panel) opens straight on a round of that topic.
/// </summary>
public sealed partial class preguntas
{
    public const string ReviewTitle = "Repaso del día";

    // Set by the scene data.
    public TextLabel tituloresumen = null!;
    public TextLabel textorepetir = null!;
    public SceneObject cmdempezar = null!;

    private bool reviewing;
    private int reviewDue;
    private ReviewBoxes? boxes;

    /// <summary>True while the scene shows the day's review rather than a topic.</summary>
    public bool Reviewing => reviewing;

    /// <summary>How many questions of the review round on screen were due (the rest are new).</summary>
    public int ReviewDue => reviewDue;

    /// <summary>The boxes the review round on screen was picked from.</summary>
    public ReviewBoxes? Boxes => boxes;

    private void OpenAsked()
    {
        var (page, asked) = Service<OpenRequest>().Take();
        if (page == Opening.Review)
        {
            ShowReview();
        }
        else if (page == Opening.Topic && asked != null && bank.TopicOf(asked) is { } t)
        {
            topic = t;
            lista.Hide();
            StartRound();
        }
    }

    /// <summary>The review's first page: what today holds and how the boxes work.</summary>
    private void ShowReview()
    {
        reviewing = true;
        topic = null;
        var clock = Service<Clock>();
        var today = clock.Today;
        boxes = ReviewRound.Boxes(store, clock, bank.QuestionCount);
        round.Clear();
        answers.Clear();
        reviewDue = ReviewRound.Pick(boxes, bank, today, RandomRange, round);
        var fresh = round.Count - reviewDue;
        var dueAll = ReviewRound.DueCount(boxes, bank, today);

        ShowSummaryTitle(ReviewTitle);
        textoresumentitulo.SetText("Primero lo que te toca hoy, después preguntas nuevas.");
        textoresumen.SetText(TodayText(dueAll, fresh) + "\n\n" + ReviewRound.Rules);
        // More due than a round takes: the count is this round's, not the day's.
        textoresumencantidad.SetText(round.Count == 0 ? "Nada para hoy"
            : dueAll > reviewDue ? Digits(round.Count) + " en esta ronda"
            : Digits(round.Count) + (round.Count == 1 ? " pregunta hoy" : " preguntas hoy"));
        scrollresumen.Value = 1.5f;
        if (round.Count == 0) cmdempezar.Hide();
        else cmdempezar.Show();
        lista.Hide();
        HideEnd();
        ronda.Hide();
        resumen.Show();
    }

    /// <summary>
    /// Today's line: how many are due in all, and the round's size only where it says something new,
    /// when the due ones take more than one round or new ones follow them.
    /// </summary>
    private static string TodayText(int due, int fresh)
    {
        if (due + fresh == 0) return "## Hoy\n\nNo te toca repasar ninguna pregunta y ya respondiste todas las del banco. ¡Volvé mañana!";
        var freshText = Digits(fresh) + "** que todavía no viste";
        if (due == 0) return "## Hoy\n\nHoy no te toca repasar ninguna pregunta, pero hay **" + freshText + ".";
        var dueText = "Hoy te toca repasar **" + Digits(due) + (due == 1 ? "** pregunta" : "** preguntas");
        if (due > ReviewRound.MaxQuestions) return "## Hoy\n\n" + dueText + "; las hacés en rondas de " + Digits(ReviewRound.MaxQuestions) + ".";
        if (fresh == 0) return "## Hoy\n\n" + dueText + ".";
        return "## Hoy\n\n" + dueText + " y después **" + freshText + ": una ronda de " + Digits(due + fresh) + " preguntas.";
    }

    private void StartReview()
    {
        if (round.Count == 0) return;
        answers.Clear();
        current = 0;
        resumen.Hide();
        HideEnd();
        ronda.Show();
        WriteQuestion();
    }

    private void WriteReviewHeader(Question q)
    {
        var box = boxes?.BoxOf(q.Id) ?? 0;
        var title = bank.TopicOf(q.Topic)?.Title ?? "";
        textotema.SetText("Repaso · " + (box == 0 ? "nueva · " : "caja " + Digits(box) + " · ") + title);
    }

    private void ShowSummaryTitle(string title)
    {
        tituloresumen.SetText(title);
        // From the day's review the button leads to the topic list, not to another topic.
        textotemas.SetText(reviewing ? "Ver los temas" : "Otros temas");
        // A topic's summary always has its round; only an empty review hides the way on.
        if (!reviewing) cmdempezar.Show();
    }

    private void EndButtons() => textorepetir.SetText(reviewing ? "Ver el repaso" : "Repetir el tema");
}
