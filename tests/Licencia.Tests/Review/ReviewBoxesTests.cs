using Licencia.Engine;
using Licencia.progress;
using Licencia.review;

namespace Licencia.Tests.Review;

/// <summary>The box rules from small tables of answers and days: up one when right, back to 1 when wrong, due after 1, 2, 4, 8 or 16 days, and a clock put back never takes a box below 1 or brings a question due sooner; the standing the store keeps with each answer gives the same boxes.</summary>
public sealed class ReviewBoxesTests
{
    private static readonly DateOnly Day0 = new(2025, 3, 1);

    // Each answer: the day (days after Day0) and R or W. Then the box, the due day, and a day checked.
    public static TheoryData<string, int, int> Cases => new()
    {
        { "0R", 2, 2 },
        { "0W", 1, 1 },
        { "0R 2R", 3, 6 },
        { "0R 2R 6R", 4, 14 },
        { "0R 2R 6R 14R", 5, 30 },
        // Box 5 is the top: a right answer there stays in 5, due 16 days on.
        { "0R 2R 6R 14R 30R", 5, 46 },
        { "0R 2R 6R 7W", 1, 8 },
        // The same day twice: each answer counts, the due day is from that day.
        { "0R 0R 0R", 4, 8 },
        { "0W 0W 0W", 1, 1 },
        // The date put back: later answers stamped earlier keep the latest day, and the box follows the order.
        { "10R 3R", 3, 14 },
        { "10R 3W", 1, 11 },
        { "10W 3W 1W", 1, 11 },
    };

    private static ReviewBoxes Fold(string log)
    {
        var boxes = new ReviewBoxes();
        foreach (var a in log.Split(' '))
        {
            boxes.Add("q", Day0.AddDays(int.Parse(a[..^1], System.Globalization.CultureInfo.InvariantCulture)), a[^1] == 'R');
        }
        return boxes;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_log_of_answers_gives_its_box_and_due_day(string log, int box, int dueDay)
    {
        var boxes = Fold(log);
        Assert.Equal(box, boxes.BoxOf("q"));
        Assert.Equal(Day0.AddDays(dueDay), boxes.Entry("q")!.Value.Due);
        Assert.False(boxes.IsDue("q", Day0.AddDays(dueDay - 1)));
        Assert.True(boxes.IsDue("q", Day0.AddDays(dueDay)));
        Assert.True(boxes.IsDue("q", Day0.AddDays(dueDay + 40)));
    }

    [Fact]
    public void Intervals_double_from_one_day_to_sixteen_and_clamp_outside_the_boxes()
    {
        Assert.Equal([1, 1, 2, 4, 8, 16, 16], new[] { 0, 1, 2, 3, 4, 5, 6 }.Select(ReviewBoxes.IntervalDays));
    }

    [Fact]
    public void A_question_never_answered_has_no_box_and_is_never_due()
    {
        var boxes = Fold("0W");
        Assert.Equal(0, boxes.BoxOf("other"));
        Assert.False(boxes.Seen("other"));
        Assert.False(boxes.IsDue("other", Day0.AddDays(100)));
    }

    [Fact]
    public void Any_order_of_answers_and_days_keeps_every_box_between_1_and_5_and_never_due_on_its_last_day()
    {
        var rng = new Random(3);
        for (var run = 0; run < 200; run++)
        {
            var boxes = new ReviewBoxes();
            for (var i = 0; i < 30; i++)
            {
                var day = Day0.AddDays(rng.Next(-20, 20));
                boxes.Add("q", day, rng.Next(3) > 0);
                Assert.InRange(boxes.BoxOf("q"), ReviewBoxes.Lowest, ReviewBoxes.Highest);
                // Answered on that day (or stamped later): never due again the same day.
                Assert.False(boxes.IsDue("q", day));
                Assert.False(boxes.IsDue("q", boxes.Entry("q")!.Value.Last));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_standing_the_store_keeps_with_each_answer_gives_the_same_box_and_due_day(string log, int box, int dueDay)
    {
        var now = Day0.ToDateTime(new TimeOnly(9, 0));
        var clock = new Clock(() => new DateTimeOffset(now, TimeSpan.Zero), TimeZoneInfo.Utc);
        using var store = ProgressStore.InMemory(() => clock.Now);
        foreach (var a in log.Split(' '))
        {
            now = Day0.AddDays(int.Parse(a[..^1], System.Globalization.CultureInfo.InvariantCulture)).ToDateTime(new TimeOnly(9, 0));
            store.RecordBankAnswer("t", "q", a[^1] == 'R');
            // Another question's answers in between are kept apart.
            store.RecordBankAnswer("t", "otra", a[^1] != 'R');
        }
        var kept = ReviewRound.Boxes(store, clock, 2);
        Assert.Equal(box, kept.BoxOf("q"));
        Assert.Equal(Day0.AddDays(dueDay), kept.Entry("q")!.Value.Due);
        var folded = ReviewRound.BoxesFromLog(store, clock, 2);
        Assert.Equal(folded.Entry("otra"), kept.Entry("otra"));
    }

    [Fact]
    public void A_question_put_from_its_run_of_right_answers_stands_where_adding_them_leaves_it()
    {
        for (var run = 0; run <= 7; run++)
        {
            var added = new ReviewBoxes();
            added.Add("q", Day0, false);
            for (var i = 0; i < run; i++) added.Add("q", Day0, true);
            var put = new ReviewBoxes();
            put.Put("q", run, Day0);
            Assert.Equal(added.Entry("q"), put.Entry("q"));
        }
    }
}
