/*
 * Checks how logged answers and simulacro results turn into a light, first on the rules themselves
 * and then on the pages that show it. Log writes answer strings made by Runs into an in-memory
 * store, and Host builds the app on that store and opens the menu, where the light is read from
 * its labels. The order matters: a test fills the store before it builds the host, and builds a
 * new host after each change it wants to see. Simulacro results come from the store unless a test
 * hands Host a fixed list.
 */
using Licencia.Engine;
using Licencia.host;
using Licencia.progress;
using Licencia.questions;
using Licencia.review;

namespace Licencia.Tests.Review;

/// <summary>The readiness light's colours, words and icons from fixture answer logs at each threshold, on the home page and on "Mi progreso", and the weakest topics opening their practice rounds.</summary>
public sealed class ReadinessTests
{
    /// <summary>
    /// Hands back the first n of the given results, so a test lists them in the order the light
    /// reads them; with fewer than n given, the list is simply shorter.
    /// </summary>
    private sealed class Simulacros(params bool[] passed) : ISimulacroHistory
    {
        public IReadOnlyList<bool> LastPassed(int n) => [.. passed.Take(n)];
    }

    private static Bank Shipped => Startup.Shipped(Licencia.Signs.SignRasterizer.AssetRoot);

    /// <summary>Writes a topic's answers in order: "R" right, "W" wrong.</summary>
    private static void Log(ProgressStore store, Topic topic, string answers)
    {
        // The last value rises by one per row, so the string's order is the order of the answers,
        // oldest first. A second call for the same topic would start from the same value and mix
        // the two runs, so each test logs a topic once.
        var rows = new List<(string, string, bool, long)>();
        for (var i = 0; i < answers.Length; i++)
        {
            // Wraps round when the string is longer than the topic: with 15 questions, answer 15
            // goes to question 0 again. The light counts answers, not different questions, so
            // repeats do no harm.
            var q = topic.Questions[i % topic.Questions.Count];
            // Anything but a capital R is stored as wrong.
            rows.Add((topic.Id, q.Id, answers[i] == 'R', 1_700_000_000_000 + i));
        }
        store.AddBankAnswers(rows);
    }

    /// <summary>
    /// Runs((2, 'W'), (3, 'R')) gives "WWRRR": two early misses, then three right.
    /// </summary>
    private static string Runs(params (int Count, char Kind)[] runs) => string.Concat(runs.Select(r => new string(r.Kind, r.Count)));

    /// <summary>
    /// The cases sit on both sides of each limit. Under 5 answers there is no colour, from 90 % it
    /// is green, from 70 % amber, and below that red. 17 of 19 is 89.5 % and stays amber, so the
    /// share is not rounded before it is compared. In the run of 20 right and 10 wrong, the last
    /// twenty hold ten of each, which is 50 % and red.
    /// </summary>
    public static TheoryData<string, Light> TopicCases => new()
    {
        { Runs((4, 'R')), Light.Grey },
        { Runs((5, 'R')), Light.Green },
        { Runs((1, 'W'), (9, 'R')), Light.Green },           // 90 %
        { Runs((2, 'W'), (17, 'R')), Light.Amber },          // 89.5 %
        { Runs((3, 'W'), (7, 'R')), Light.Amber },           // 70 %
        { Runs((4, 'W'), (9, 'R')), Light.Red },             // 69.2 %
        { Runs((2, 'R'), (3, 'W')), Light.Red },             // 5 answers, 40 %
        // Only the last 20 count: ten early misses are forgotten, ten late ones are not.
        { Runs((10, 'W'), (20, 'R')), Light.Green },
        { Runs((20, 'R'), (10, 'W')), Light.Red },
        { Runs((20, 'R'), (2, 'W')), Light.Green },          // 18 of the last 20
        { Runs((20, 'R'), (3, 'W')), Light.Amber },          // 17 of the last 20
    };

    [Theory]
    [MemberData(nameof(TopicCases))]
    public void A_topic_takes_its_colour_from_its_last_twenty_answers(string answers, Light expected)
    {
        using var store = ProgressStore.InMemory();
        var topic = Shipped.Topics[0];
        Log(store, topic, answers);
        var report = ReadinessReport.Read(Shipped, store, new NoSimulacros());
        Assert.Equal(expected, report.Topics[0].Light);
        // Answers logged for one topic must not colour another; the rest have none and stay grey.
        Assert.All(report.Topics.Skip(1), t => Assert.Equal(Light.Grey, t.Light));
    }

    /// <summary>
    /// A red topic outweighs a grey one, and a grey one holds back green. With all topics green, a
    /// miss among the first three results or fewer than three results gives amber: false, true,
    /// true, true fails on its first entry, so the newest comes first. No topics at all is grey,
    /// not green, though no topic speaks against it.
    /// </summary>
    [Theory]
    [InlineData(new[] { Light.Green, Light.Green }, new[] { true, true, true }, Light.Green)]
    [InlineData(new[] { Light.Green, Light.Green }, new[] { true, true, false }, Light.Amber)]
    [InlineData(new[] { Light.Green, Light.Green }, new[] { false, true, true, true }, Light.Amber)]
    [InlineData(new[] { Light.Green, Light.Green }, new[] { true, true }, Light.Amber)]
    [InlineData(new[] { Light.Green, Light.Amber }, new[] { true, true, true }, Light.Amber)]
    [InlineData(new[] { Light.Grey, Light.Green }, new[] { true, true, true }, Light.Grey)]
    [InlineData(new[] { Light.Grey, Light.Red }, new[] { true, true, true }, Light.Red)]
    [InlineData(new Light[0], new bool[0], Light.Grey)]
    public void The_whole_light_is_green_only_with_every_topic_green_and_the_last_three_simulacros_passed(Light[] topics, bool[] simulacros, Light expected)
    {
        Assert.Equal(expected, Readiness.Overall(topics, simulacros));
    }

    /// <summary>
    /// Going through the enum's values means a state added later is checked too, and fails here if
    /// it borrows another's word, icon or colour.
    /// </summary>
    [Fact]
    public void Every_state_has_its_own_word_icon_and_colour()
    {
        var all = Enum.GetValues<Light>();
        Assert.Equal(all.Length, all.Select(Readiness.Word).Distinct().Count());
        Assert.Equal(all.Length, all.Select(Readiness.Icon).Distinct().Count());
        Assert.Equal(all.Length, all.Select(Readiness.Colour).Distinct().Count());
    }

    private static SceneHost Host(ProgressStore store, ISimulacroHistory? simulacros = null)
    {
        var host = new SceneHost(new AppSettings(), new SettingsStore(), new PlatformServices(null, _ => { }), 2);
        SceneCatalog.RegisterAll(host, store);
        // Added after RegisterAll so that it takes the place of the store's own history, and
        // before Load, since the menu shows the light as soon as it opens.
        if (simulacros != null) host.Services.Add(simulacros);
        host.Load(SceneCatalog.Menu);
        return host;
    }

    private static string Text(SceneHost host, string name) => host.Scene!.Find(name)!.Label!.Text;

    [Fact]
    public void Every_topic_green_shows_Listo_on_the_home_page_only_once_three_simulacros_passed()
    {
        using var store = ProgressStore.InMemory();
        // 19 of 20 is 95 %, green for every topic, which leaves the simulacros as the one thing
        // that can hold the light back.
        foreach (var t in Shipped.Topics) Log(store, t, Runs((1, 'W'), (19, 'R')));
        var before = Host(store, new Simulacros(true, true, false));
        Assert.Equal("Casi", Text(before, "cmdlistoestado"));
        Assert.Equal("icons/senal", before.Scene!.Find("cmdlistoicono")!.Rect!.Texture);

        // The same store with a new host: only the simulacro list differs from the case above.
        var after = Host(store, new Simulacros(true, true, true));
        Assert.Equal("Listo", Text(after, "cmdlistoestado"));
        Assert.Equal("icons/bien", after.Scene!.Find("cmdlistoicono")!.Rect!.Texture);
        Assert.Equal(Readiness.Colour(Light.Green), after.Scene.Find("cmdlistofondo")!.Rect!.Fill);
    }

    [Fact]
    public void The_light_reads_the_simulacros_the_store_recorded()
    {
        using var store = ProgressStore.InMemory();
        foreach (var t in Shipped.Topics) Log(store, t, Runs((1, 'W'), (19, 'R')));
        // The assert stops the test at once if the store does not take the run; otherwise a wrong
        // light further down would be hard to trace.
        void Finish(bool passed) => Assert.True(store.FinishSimulacro(new FinishedSimulacro(0, 30, passed ? 28 : 20, 26, passed, false, []), []));
        Finish(true);
        Finish(true);
        // Two passes are one short of the three needed, even with none failed.
        Assert.Equal("Casi", Text(Host(store), "cmdlistoestado"));
        Finish(true);
        Assert.Equal("Listo", Text(Host(store), "cmdlistoestado"));
        Finish(false);
        // The last three are now pass, pass, fail. The three earlier passes no longer help, as the
        // newest result has pushed the first one out.
        Assert.Equal("Casi", Text(Host(store), "cmdlistoestado"));
    }

    [Fact]
    public void The_home_light_opens_the_panel_with_the_rules_and_the_weakest_topics_each_opening_its_round()
    {
        using var store = ProgressStore.InMemory();
        var topics = Shipped.Topics;
        // The rest are made green so that the list can hold just the two topics logged below.
        foreach (var t in topics.Skip(2)) Log(store, t, Runs((20, 'R')));
        Log(store, topics[0], Runs((5, 'W'), (15, 'R')));   // 75 %, amber
        // The red topic comes after the amber one in the bank, so finding it in the first row
        // shows that the list sorts by light and not by bank order.
        Log(store, topics[1], Runs((10, 'W'), (10, 'R')));  // 50 %, red
        var host = Host(store);
        // One red topic is enough to turn the whole light red.
        Assert.Equal("Todavía no", Text(host, "cmdlistoestado"));
        host.Click("cmdlisto");
        Assert.Equal(ProgressScene.Name, host.Scene!.Name);
        Assert.True(host.IsShown("panellisto"));
        Assert.Contains("últimas 20 respuestas", Text(host, "textoreglas"));
        Assert.StartsWith("Todavía no:", Text(host, "textolisto"));
        // Red first, then amber; the green topics are not listed.
        Assert.Equal(topics[1].Title, Text(host, "cmdflojo1texto"));
        Assert.StartsWith("Todavía no · 10 de 20 bien", Text(host, "cmdflojo1detalle"));
        Assert.Equal(topics[0].Title, Text(host, "cmdflojo2texto"));
        Assert.StartsWith("Casi · 15 de 20 bien", Text(host, "cmdflojo2detalle"));
        Assert.False(host.IsShown("cmdflojo3"));

        host.Click("cmdflojo1");
        Assert.Equal(QuestionScene.Name, host.Scene!.Name);
        var c = host.Controller<preguntas>();
        // The row goes straight into a round, without the topic list or the summary page in
        // between.
        Assert.True(c.ronda.ActiveSelf);
        Assert.Equal(topics[1].Id, c.CurrentTopic!.Id);
        Assert.All(c.Round, q => Assert.Equal(topics[1].Id, q.Topic));

        // The next visit opens on the page's own first view again.
        host.Load(ProgressScene.Name);
        // The panel was open when the page was left, so this fails if that state is carried over
        // to the next visit.
        Assert.False(host.IsShown("panellisto"));
        Assert.Equal("Todavía no", Text(host, "cmdlistoestado"));
    }

    [Fact]
    public void A_topic_with_too_few_answers_says_so_and_comes_after_the_weak_ones_and_one_never_answered_is_not_listed()
    {
        using var store = ProgressStore.InMemory();
        var topics = Shipped.Topics;
        foreach (var t in topics.Skip(5)) Log(store, t, Runs((20, 'R')));
        Log(store, topics[0], Runs((1, 'R')));               // one answer, right
        // One right of four would be red by its share, but under five answers the topic stays
        // grey, so it has to come after the amber one.
        Log(store, topics[1], Runs((3, 'W'), (1, 'R')));     // four answers, mostly wrong
        Log(store, topics[2], Runs((5, 'W'), (15, 'R')));   // 75 %, amber
        Log(store, topics[3], Runs((10, 'W'), (10, 'R')));  // 50 %, red
        // topics[4] has no answer at all: not started, so not weak.
        var host = Host(store);
        host.Click("cmdlisto");
        // The texts are compared in one go, so a wrong order shows up as well as a wrong text. The
        // expected strings use a no-break space before the % sign; an ordinary blank would not
        // match.
        var rows = Enumerable.Range(1, 4).Select(i => (Text(host, $"cmdflojo{i}texto"), Text(host, $"cmdflojo{i}detalle"))).ToList();
        Assert.Equal(
        [
            (topics[3].Title, "Todavía no · 10 de 20 bien (50\u00A0%)"),
            (topics[2].Title, "Casi · 15 de 20 bien (75\u00A0%)"),
            // One word with the legend, and "1 de 5" spelt out: it is not one right out of five.
            (topics[0].Title, "Sin datos · 1 de 5 respuestas necesarias"),
            (topics[1].Title, "Sin datos · 4 de 5 respuestas necesarias"),
        ], rows);
        // A fifth row could only come from topics[4], the one never answered.
        Assert.False(host.IsShown("cmdflojo5"));
        // The line for an empty list must stay blank while there are rows.
        Assert.Equal("", Text(host, "textosinflojos"));
    }

    /// <summary>Which rows an unanswered topic leaves: none listed, and a line that says why, not that all is green.</summary>
    public static TheoryData<string, string> NothingWeak => new()
    {
        { "nothing answered", "Todavía no hay temas flojos: los temas que no empezaste no cuentan acá." },
        { "all answered green but one", "Todavía no hay temas flojos: los temas que no empezaste no cuentan acá." },
        { "all green", "Todos tus temas están en verde. ¡Muy bien!" },
    };

    [Theory]
    [MemberData(nameof(NothingWeak))]
    public void With_no_weak_topic_the_panel_lists_none_and_says_why(string what, string line)
    {
        using var store = ProgressStore.InMemory();
        var topics = Shipped.Topics;
        // The case's name picks the set-up: no log at all, every topic, or every topic but the
        // first. Any other name would fall into the last of these, so a new case needs its own
        // branch here.
        if (what != "nothing answered") foreach (var t in topics.Skip(what == "all green" ? 0 : 1)) Log(store, t, Runs((20, 'R')));
        var host = Host(store);
        host.Click("cmdlisto");
        // The case's name goes along as the failure message, to tell which set-up listed a row.
        Assert.False(host.IsShown("cmdflojo1"), what);
        Assert.Equal(line, Text(host, "textosinflojos"));
    }

    [Fact]
    public void The_share_shown_is_rounded_to_the_nearest_while_the_colour_keeps_the_exact_fraction()
    {
        using var store = ProgressStore.InMemory();
        var topics = Shipped.Topics;
        foreach (var t in topics.Skip(1)) Log(store, t, Runs((20, 'R')));
        // 8 of 12 is 66.67 %: cutting off the decimals would show 66, rounding shows 67. It is
        // below 70 % either way, so the word is "Todavía no".
        Log(store, topics[0], Runs((4, 'W'), (8, 'R')));   // 66.7 %
        var host = Host(store);
        host.Click("cmdlisto");
        Assert.Equal("Todavía no · 8 de 12 bien (67\u00A0%)", Text(host, "cmdflojo1detalle"));
    }
}
