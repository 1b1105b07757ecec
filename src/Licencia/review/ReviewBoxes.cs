using System.Runtime.InteropServices;

namespace Licencia.review;

/// <summary>Where one question stands: its box and the latest day it was answered.</summary>
public readonly record struct BoxEntry(int Box, DateOnly Last)
{
    /// <summary>The first day it is asked again.</summary>
    public DateOnly Due => Last.AddDays(ReviewBoxes.IntervalDays(Box));
}

/// <summary>
/// The spaced-review boxes, folded from the answer log in the order the answers were given: a new
/// question starts in box 1, a right answer moves it up one box (5 at most), a wrong one back to box 1,
/// and a question in box n is due again 1, 2, 4, 8 or 16 days after it was last answered. Boxes
/// depend only on the order of the answers, never on their days, so a clock that goes backwards
/// cannot take a box below 1; and the due day counts from the latest day stamped, so an answer stamped
/// earlier than one before it (the date was put back) never brings a question due sooner.
/// </summary>
public sealed class ReviewBoxes
{
    public const int Lowest = 1;
    public const int Highest = 5;

    private static readonly int[] Intervals = [1, 2, 4, 8, 16];

    private readonly Dictionary<string, BoxEntry> entries;

    public ReviewBoxes(int capacity = 0) => entries = new Dictionary<string, BoxEntry>(capacity, StringComparer.Ordinal);

    /// <summary>Days until a question in <paramref name="box"/> is due again.</summary>
    public static int IntervalDays(int box) => Intervals[Math.Clamp(box, Lowest, Highest) - 1];

    /// <summary>Questions answered at least once.</summary>
    public int Count => entries.Count;

    /// <summary>The box after one more answer: up one for a right one (5 at most), back to 1 for a wrong one.</summary>
    public static int Next(int box, bool right) => right ? Math.Min(box + 1, Highest) : Lowest;

    /// <summary>One answer, in the order it was given.</summary>
    public void Add(string question, DateOnly day, bool right)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, question, out var seen);
        var box = Next(seen ? e.Box : Lowest, right);
        var last = seen && e.Last > day ? e.Last : day;
        e = new BoxEntry(box, last);
    }

    /// <summary>
    /// A question from what its answers leave: how many of them, counting back from the latest, were
    /// right in a row (0 when the latest was wrong), and the latest day stamped on them. A wrong answer
    /// sends any box back to 1, so the answers before it no longer count: the box is the same as
    /// adding every answer one by one.
    /// </summary>
    public void Put(string question, int rightInARow, DateOnly last)
    {
        var box = Lowest;
        for (var i = 0; i < Math.Min(rightInARow, Highest); i++) box = Next(box, true);
        entries[question] = new BoxEntry(box, last);
    }

    public bool Seen(string question) => entries.ContainsKey(question);

    /// <summary>The question's box, or 0 before its first answer.</summary>
    public int BoxOf(string question) => entries.TryGetValue(question, out var e) ? e.Box : 0;

    public BoxEntry? Entry(string question) => entries.TryGetValue(question, out var e) ? e : null;

    /// <summary>Answered before and due on <paramref name="today"/> (or overdue).</summary>
    public bool IsDue(string question, DateOnly today) => entries.TryGetValue(question, out var e) && today >= e.Due;
}
