using Licencia.Engine;
using Licencia.host;
using Licencia.mainmenu;
using Licencia.progress;
using Licencia.questions;
using Licencia.review;

namespace Licencia.Tests.Review;

/// <summary>"Repaso del día" through the headless host on set days: the due questions first and then the new ones, what its page says of the day, the home card's count as the day changes, and nothing answered today due again today.</summary>
public sealed class ReviewRoundTests
{
    private static readonly DateOnly Day1 = new(2025, 3, 1);

    /// <summary>Two topics of eight questions each: a round of ten new leaves six never seen.</summary>
    private static Bank SmallBank()
    {
        Topic Make(string id) => new(id, "Tema " + id, "Resumen.",
            [.. Enumerable.Range(1, 8).Select(i => new Question($"{id}-{i:000}", id, $"Pregunta {i} de {id}", ["Sí", "No", "Tal vez"], 0, "Porque sí.", "Ley 24.449", null))], id + ".json");
        return Bank.Of([Make("alfa"), Make("beta")]);
    }

    private static (SceneHost Host, Clock Clock) Open(ProgressStore store, Clock clock)
    {
        var host = new SceneHost(new AppSettings(), new SettingsStore(), new PlatformServices(null, _ => { }), 5);
        SceneCatalog.RegisterAll(host, store, SmallBank(), clock);
        host.Load(SceneCatalog.Menu);
        return (host, clock);
    }

    private static string Text(SceneHost host, string name) => host.Scene!.Find(name)!.Label!.Text;

    private static preguntas OpenReview(SceneHost host)
    {
        host.Load(SceneCatalog.Menu);
        host.Click("cmdrepaso");
        Assert.Equal(QuestionScene.Name, host.Scene!.Name);
        var c = host.Controller<preguntas>();
        Assert.True(c.Reviewing && c.resumen.ActiveSelf);
        Assert.Contains("¿Cómo funciona?", Text(host, "textoresumen"));
        return c;
    }

    /// <summary>Answers the round on screen: right where <paramref name="right"/> says so; the ids answered wrong.</summary>
    private static List<string> Answer(SceneHost host, preguntas c, Func<Question, bool> right)
    {
        host.Click("cmdempezar");
        var wrong = new List<string>();
        while (c.ronda.ActiveSelf)
        {
            var q = c.Round[c.Current];
            var want = right(q);
            if (!want) wrong.Add(q.Id);
            var b = Enumerable.Range(0, 4).First(i => c.ShownOptions[i] >= 0 && (c.ShownOptions[i] == q.Answer) == want);
            host.Click("cmd" + (b + 1));
            Assert.Equal(want ? "¡Correcto!" : "Incorrecto", Text(host, "textoveredicto"));
            host.Click("cmdsiguiente");
        }
        Assert.True(c.final.ActiveSelf);
        return wrong;
    }

    [Fact]
    public void Due_questions_come_first_then_new_ones_and_nothing_answered_today_is_due_again_today()
    {
        var clock = new Clock(() => new DateTimeOffset(2025, 6, 10, 15, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc);
        using var store = ProgressStore.InMemory(() => clock.Now);
        clock.SetToday(Day1);
        var (host, _) = Open(store, clock);
        Assert.Equal(MenuScene.DueLine(0), Text(host, "cmdrepasodetalle"));
        Assert.False(host.IsShown("cmdrepasocantidad"));

        // Day 1: nothing answered yet, so ten new questions; four of them missed.
        var c = OpenReview(host);
        Assert.Equal(0, c.ReviewDue);
        Assert.Equal(10, c.Round.Count);
        Assert.Equal("10 preguntas hoy", Text(host, "textoresumencantidad"));
        var firstRound = c.Round.Select(q => q.Id).ToList();
        var missed = Answer(host, c, _ => c.Current < 6);
        Assert.Equal(10, store.BankAnswerCount);
        Assert.All(store.RecentBankTopics(20), t => Assert.True(t.Answered > 0));

        // Still day 1: none of them is due, right or wrong; the review offers the six never seen.
        host.Load(SceneCatalog.Menu);
        Assert.Equal(MenuScene.DueLine(0), Text(host, "cmdrepasodetalle"));
        c = OpenReview(host);
        Assert.Equal(0, c.ReviewDue);
        Assert.Equal(6, c.Round.Count);
        Assert.Empty(c.Round.Select(q => q.Id).Intersect(firstRound));

        // Day 2: the four missed (box 1) are due, first; the six right ones (box 2) wait for day 3.
        clock.SetToday(Day1.AddDays(1));
        host.Load(SceneCatalog.Menu);
        Assert.Equal("Hoy te toca repasar 4 preguntas.", Text(host, "cmdrepasodetalle"));
        Assert.Equal("4", Text(host, "cmdrepasonumero"));
        c = OpenReview(host);
        Assert.Equal(4, c.ReviewDue);
        Assert.Equal(10, c.Round.Count);
        Assert.Equal(missed.Order(), c.Round.Take(4).Select(q => q.Id).Order());
        Assert.All(c.Round.Skip(4), q => Assert.DoesNotContain(q.Id, firstRound));
        host.Click("cmdempezar");
        Assert.StartsWith("Repaso · caja 1 · ", Text(host, "textotema"));
        host.Load(SceneCatalog.Menu);
        c = OpenReview(host);
        Answer(host, c, _ => true);

        // All sixteen seen, the four answered right today: nothing left for day 2.
        c = OpenReview(host);
        Assert.Empty(c.Round);
        Assert.Equal("Nada para hoy", Text(host, "textoresumencantidad"));
        Assert.False(host.IsShown("cmdempezar"));

        // Day 3: the six right on day 1 come due; the four right on day 2 are in box 2 until day 4.
        clock.SetToday(Day1.AddDays(2));
        c = OpenReview(host);
        Assert.Equal(6, c.ReviewDue);
        Assert.Equal(firstRound.Take(6).Order(), c.Round.Select(q => q.Id).Order());
    }

    [Fact]
    public void The_day_s_page_names_its_way_to_the_topic_list_and_says_how_many_new_ones_follow()
    {
        using var store = ProgressStore.InMemory();
        var (host, _) = Open(store, new Clock(() => new DateTimeOffset(2025, 6, 10, 15, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc));
        OpenReview(host);
        Assert.Contains("Hoy no te toca repasar ninguna pregunta, pero hay **10** que todavía no viste.\n", Text(host, "textoresumen"), StringComparison.Ordinal);
        Assert.Equal("Ver los temas", Text(host, "cmdtemastexto"));
        host.Click("cmdtemas");
        host.Click("cmdtema1");
        Assert.Equal("Otros temas", Text(host, "cmdtemastexto"));
    }

    /// <summary>One topic of <paramref name="n"/> questions.</summary>
    private static Bank BankOf(int n) => Bank.Of([new Topic("gamma", "Tema gamma", "Resumen.",
        [.. Enumerable.Range(1, n).Select(i => new Question($"gamma-{i:000}", "gamma", $"Pregunta {i}", ["Sí", "No"], 0, "Porque sí.", "Ley 24.449", null))], "gamma.json")]);

    /// <summary>Bank size, questions missed two days before, then what the page says of today and its count.</summary>
    public static TheoryData<int, int, string, string> TodayLines => new()
    {
        // More due than a round holds: the day's count, and the round's size said once.
        { 45, 40, "Hoy te toca repasar **40** preguntas; las hacés en rondas de 20.", "20 en esta ronda" },
        { 45, 20, "Hoy te toca repasar **20** preguntas.", "20 preguntas hoy" },
        { 16, 16, "Hoy te toca repasar **16** preguntas.", "16 preguntas hoy" },
        { 1, 1, "Hoy te toca repasar **1** pregunta.", "1 pregunta hoy" },
        { 16, 1, "Hoy te toca repasar **1** pregunta y después **10** que todavía no viste: una ronda de 11 preguntas.", "11 preguntas hoy" },
        { 45, 15, "Hoy te toca repasar **15** preguntas y después **5** que todavía no viste: una ronda de 20 preguntas.", "20 preguntas hoy" },
        { 16, 15, "Hoy te toca repasar **15** preguntas y después **1** que todavía no viste: una ronda de 16 preguntas.", "16 preguntas hoy" },
        { 16, 0, "Hoy no te toca repasar ninguna pregunta, pero hay **10** que todavía no viste.", "10 preguntas hoy" },
        { 1, 0, "Hoy no te toca repasar ninguna pregunta, pero hay **1** que todavía no viste.", "1 pregunta hoy" },
    };

    [Theory]
    [MemberData(nameof(TodayLines))]
    public void The_day_s_page_says_how_many_are_due_and_the_round_s_size_once(int size, int missed, string line, string count)
    {
        var clock = new Clock(() => new DateTimeOffset(2025, 6, 10, 15, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc);
        using var store = ProgressStore.InMemory(() => clock.Now);
        var bank = BankOf(size);
        clock.SetToday(Day1);
        foreach (var q in bank.Topics[0].Questions.Take(missed)) store.RecordBankAnswer("gamma", q.Id, false);
        clock.SetToday(Day1.AddDays(2));
        var host = new SceneHost(new AppSettings(), new SettingsStore(), new PlatformServices(null, _ => { }), 5);
        SceneCatalog.RegisterAll(host, store, bank, clock);
        var c = OpenReview(host);
        Assert.StartsWith("## Hoy\n\n" + line + "\n", Text(host, "textoresumen"), StringComparison.Ordinal);
        Assert.Equal(count, Text(host, "textoresumencantidad"));
        Assert.Equal(Math.Min(missed, ReviewRound.MaxQuestions), c.ReviewDue);
    }

    [Fact]
    public void The_home_card_counts_again_when_the_day_changes_while_it_shows()
    {
        var clock = new Clock(() => new DateTimeOffset(2025, 6, 10, 15, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc);
        using var store = ProgressStore.InMemory(() => clock.Now);
        clock.SetToday(Day1);
        foreach (var q in SmallBank().Topics[0].Questions.Take(3)) store.RecordBankAnswer("alfa", q.Id, false);
        var (host, _) = Open(store, clock);
        var driver = new Driver(host);
        Assert.Equal(MenuScene.DueLine(0), Text(host, "cmdrepasodetalle"));
        Assert.False(host.IsShown("cmdrepasocantidad"));

        // The driver moves the day on, as midnight would: the next step counts what the new day holds.
        Assert.Contains("\"ok\":true", driver.Handle("{\"op\":\"today\",\"date\":\"2025-03-02\"}"), StringComparison.Ordinal);
        host.StepFrame();
        Assert.Equal("Hoy te toca repasar 3 preguntas.", Text(host, "cmdrepasodetalle"));
        Assert.Equal("3", Text(host, "cmdrepasonumero"));
        Assert.Equal(3, host.Controller<menu>().DueToday);

        // And back to the day they were answered: nothing due, no badge.
        clock.SetToday(Day1);
        host.StepFrame();
        Assert.Equal(MenuScene.DueLine(0), Text(host, "cmdrepasodetalle"));
        Assert.False(host.IsShown("cmdrepasocantidad"));
    }

    [Fact]
    public void A_clock_put_back_finds_nothing_due_and_no_box_below_one()
    {
        var clock = new Clock(() => new DateTimeOffset(2025, 6, 10, 15, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc);
        using var store = ProgressStore.InMemory(() => clock.Now);
        clock.SetToday(Day1.AddDays(30));
        var (host, _) = Open(store, clock);
        var c = OpenReview(host);
        Answer(host, c, q => q.Id.EndsWith('1'));

        // Back a month: every answer is stamped in the future, so none is due yet, and the review offers only new ones.
        clock.SetToday(Day1);
        c = OpenReview(host);
        Assert.Equal(0, c.ReviewDue);
        Assert.Equal(6, c.Round.Count);
        Assert.All(c.Round, q => Assert.False(c.Boxes!.Seen(q.Id)));
        Answer(host, c, _ => false);
        var boxes = ReviewRound.Boxes(store, clock, 16);
        Assert.All(SmallBank().Topics.SelectMany(t => t.Questions), q => Assert.InRange(boxes.BoxOf(q.Id), 1, 5));
        // The missed ones from the past day are not due on it either: their day counts from the latest stamp.
        Assert.Equal(0, ReviewRound.DueCount(boxes, SmallBank(), Day1));
    }

    [Fact]
    public void The_driver_sets_the_day_and_refuses_a_day_that_is_not_one()
    {
        var clock = new Clock();
        using var store = ProgressStore.InMemory(() => clock.Now);
        var (host, _) = Open(store, clock);
        var driver = new Driver(host);
        Assert.Equal("{\"ok\":true,\"today\":\"2025-03-02\"}", driver.Handle("{\"op\":\"today\",\"date\":\"2025-03-02\"}"));
        Assert.Equal(new DateOnly(2025, 3, 2), clock.Today);
        Assert.Contains("YYYY-MM-DD", driver.Handle("{\"op\":\"today\",\"date\":\"2025-02-30\"}"));
        Assert.Equal(new DateOnly(2025, 3, 2), clock.Today);
        store.RecordBankAnswer("alfa", "alfa-001", true);
        Assert.Equal(new DateOnly(2025, 3, 2), clock.DayOf(clock.Now.ToUnixTimeMilliseconds()));
    }
}
