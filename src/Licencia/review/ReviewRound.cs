using Licencia.Engine;
using Licencia.progress;
using Licencia.questions;

namespace Licencia.review;

/// <summary>
/// "Repaso del día": the questions due today first, the longest overdue and lowest box first, then up
/// to ten never answered, in a round of at most twenty.
/// </summary>
public static class ReviewRound
{
    public const int MaxQuestions = 20;
    public const int MaxNew = 10;

    /// <summary>The boxes of every question answered, from the standing the store keeps of each (not its whole log).</summary>
    public static ReviewBoxes Boxes(ProgressStore store, Clock clock, int capacity)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(clock);
        var boxes = new ReviewBoxes(capacity);
        store.EachReviewed((question, rightInARow, last) => boxes.Put(question, rightInARow, clock.DayOf(last)));
        return boxes;
    }

    /// <summary>The boxes folded from every answer in the log, one by one in the order given: what the kept standing must equal.</summary>
    public static ReviewBoxes BoxesFromLog(ProgressStore store, Clock clock, int capacity)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(clock);
        var boxes = new ReviewBoxes(capacity);
        store.EachBankAnswer((question, when, right) => boxes.Add(question, clock.DayOf(when), right));
        return boxes;
    }

    /// <summary>Bank questions due on <paramref name="today"/>; answers to questions no longer in the bank are not counted.</summary>
    public static int DueCount(ReviewBoxes boxes, Bank bank, DateOnly today)
    {
        ArgumentNullException.ThrowIfNull(boxes);
        ArgumentNullException.ThrowIfNull(bank);
        var n = 0;
        foreach (var t in bank.Topics)
        {
            foreach (var q in t.Questions)
            {
                if (boxes.IsDue(q.Id, today)) n++;
            }
        }
        return n;
    }

    /// <summary>Fills <paramref name="into"/> with today's round; returns how many of it are due (the rest are new).</summary>
    public static int Pick(ReviewBoxes boxes, Bank bank, DateOnly today, Func<int, int, int> random, List<Question> into)
    {
        ArgumentNullException.ThrowIfNull(boxes);
        ArgumentNullException.ThrowIfNull(bank);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(into);
        var due = new List<(DateOnly Due, int Box, int Tie, Question Q)>();
        var fresh = new List<(int Tie, Question Q)>();
        foreach (var t in bank.Topics)
        {
            foreach (var q in t.Questions)
            {
                if (boxes.Entry(q.Id) is { } e)
                {
                    if (today >= e.Due) due.Add((e.Due, e.Box, random(0, int.MaxValue), q));
                }
                else
                {
                    fresh.Add((random(0, int.MaxValue), q));
                }
            }
        }
        due.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Box != b.Box ? a.Box.CompareTo(b.Box) : a.Tie.CompareTo(b.Tie));
        fresh.Sort((a, b) => a.Tie.CompareTo(b.Tie));
        into.Clear();
        for (var i = 0; i < due.Count && into.Count < MaxQuestions; i++) into.Add(due[i].Q);
        var taken = into.Count;
        for (var i = 0; i < fresh.Count && i < MaxNew && into.Count < MaxQuestions; i++) into.Add(fresh[i].Q);
        return taken;
    }

    /// <summary>The rules as the review's first page shows them, in the reader's markup.</summary>
    public const string Rules = """
        ## ¿Cómo funciona?

        Cada pregunta que respondés, acá, en las preguntas por tema o en un simulacro, está en una caja del 1 al 5. Las preguntas nuevas empiezan en la caja 1.

        - Si la respondés **bien**, sube una caja (hasta la 5).
        - Si la respondés **mal**, vuelve a la caja 1.

        Una pregunta vuelve a tocarte según su caja: la de la caja 1 al día siguiente, la de la 2 a los 2 días, la de la 3 a los 4, la de la 4 a los 8 y la de la 5 a los 16 días.

        Cada repaso te pregunta primero las que te tocan hoy y después hasta 10 que todavía no viste, 20 preguntas como mucho. Lo que respondés bien hoy no te vuelve a tocar hoy.
        """;
}
