using Licencia.Desktop;
using Licencia.Engine;
using Licencia.host;
using Licencia.mockexam;
using Licencia.progress;
using Licencia.questions;

namespace Licencia.Tests.Questions;

/// <summary>Answering in a practice round, in the review of the day and in the simulacro, each answer written to the store, allocates nothing once warmed up, situation questions with their replay and the first answer to a question just shown included.</summary>
[Collection(AllocationCollection.Name)]
public sealed class AnswerAllocationTests
{
    /// <summary>
    /// Bytes this thread allocates in the presses of the answers alone, round after round, after as many
    /// to warm up: every question has then been answered here before, so what the first answer to one
    /// fills once (a cache another test's thread may have filled first) is behind.
    /// </summary>
    private static long AnswerBytes(SceneHost host, Action openRound, int answers)
    {
        var c = host.Controller<preguntas>();
        long bytes = 0;
        var counted = 0;
        var given = 0;
        while (counted < answers)
        {
            openRound();
            Assert.True(c.ronda.ActiveSelf);
            while (c.ronda.ActiveSelf)
            {
                // Right and wrong in turn, so both replays of a situation play.
                var q = c.Round[c.Current];
                var b = Enumerable.Range(0, 4).First(k => c.ShownOptions[k] >= 0 && (c.ShownOptions[k] == q.Answer) == (given % 2 == 0));
                var button = host.Scene!.Find("cmd" + (b + 1))!;
                var before = GC.GetAllocatedBytesForCurrentThread();
                var pressed = host.Press(button);
                var after = GC.GetAllocatedBytesForCurrentThread();
                Assert.Equal(PressResult.Pressed, pressed);
                if (given++ >= answers)
                {
                    bytes += after - before;
                    counted++;
                }
                for (var i = 0; i < 40; i++) host.StepFrame();
                host.Press(host.Scene!.Find("cmdsiguiente")!);
            }
        }
        return bytes;
    }

    [Fact]
    public void Answering_in_practice_rounds_of_a_topic_with_situations_allocates_nothing()
    {
        var store = ProgressStore.InMemory();
        var host = new SceneHost(new AppSettings(), new SettingsStore(), new PlatformServices(null, _ => { }), 5);
        SceneCatalog.RegisterAll(host, store);
        host.Load(SceneCatalog.Menu);
        host.Click("cmdpreguntas");
        var c = host.Controller<preguntas>();
        var row = c.Topics.Select(t => t.Id).ToList().IndexOf("prioridad");
        void Open()
        {
            c.temas();
            c.TopicHandlers[row]();
            c.empezar();
        }
        Assert.Equal(0, AnswerBytes(host, Open, 200));
        Assert.Equal(400, store.BankAnswerCount);
    }

    [Fact]
    public void Answering_in_the_review_of_the_day_allocates_nothing()
    {
        var store = ProgressStore.InMemory();
        var host = new SceneHost(new AppSettings(), new SettingsStore(), new PlatformServices(null, _ => { }), 6);
        SceneCatalog.RegisterAll(host, store);
        dev.QuestionTools.FillBank(store, host.Services.Get<Bank>(), host.Services.Get<Clock>(), 3000, 2);
        host.Load(SceneCatalog.Menu);
        host.Click("cmdrepaso");
        var c = host.Controller<preguntas>();
        void Open()
        {
            if (c.final.ActiveSelf) c.repetir();
            c.empezar();
        }
        Assert.Equal(0, AnswerBytes(host, Open, 200));
    }

    private static readonly Lazy<TextRenderer> Font = new(() => TextRenderer.ForMeasuring(Path.Combine(AppContext.BaseDirectory, "assets", "fonts")));

    [Fact]
    public void The_first_answer_to_each_question_of_the_review_laid_out_with_the_fonts_allocates_nothing()
    {
        var store = ProgressStore.InMemory();
        var host = new SceneHost(new AppSettings(), new SettingsStore(), new PlatformServices(null, _ => { }), 3);
        SceneCatalog.RegisterAll(host, store);
        // With the fonts' metrics, as a window lays out: a new explanation wraps into lines of its own.
        host.Text = new TextLayout(Font.Value);
        dev.QuestionTools.FillBank(store, host.Services.Get<Bank>(), host.Services.Get<Clock>(), 10_000, 4);
        host.Load(SceneCatalog.Menu);
        for (var i = 0; i < 200; i++) host.StepFrame();
        host.Click("cmdrepaso");
        var c = host.Controller<preguntas>();
        for (var i = 0; i < 30; i++) host.StepFrame();
        var situations = 0;
        var bytes = new List<long>();
        // A first round fills what the process's first answers fill once; each question's words are
        // laid out again in the next round, whose answers are counted.
        for (var round = 0; round < 2; round++)
        {
            if (c.final.ActiveSelf) c.repetir();
            host.Press(c.cmdempezar);
            while (c.ronda.ActiveSelf)
            {
                if (round > 0 && c.Situation != null) situations++;
                var before = GC.GetAllocatedBytesForCurrentThread();
                var pressed = host.Press(c.cmd1);
                var after = GC.GetAllocatedBytesForCurrentThread();
                Assert.Equal(PressResult.Pressed, pressed);
                if (round > 0) bytes.Add(after - before);
                host.Press(host.Scene!.Find("cmdsiguiente")!);
            }
        }
        Assert.Equal(c.Round.Count, bytes.Count);
        // This draw has a situation question among them, with its rule line.
        Assert.True(situations >= 1);
        Assert.All(bytes, b => Assert.Equal(0, b));
    }

    [Fact]
    public void Answering_in_the_simulacro_through_its_handlers_allocates_nothing()
    {
        var store = ProgressStore.InMemory();
        var host = new SceneHost(new AppSettings(), new SettingsStore(), new PlatformServices(null, _ => { }), 5);
        SceneCatalog.RegisterAll(host, store);
        host.Load(SceneCatalog.Menu);
        host.Click("cmdsimulacro");
        host.Click("cmdempezar");
        var c = host.Controller<simulacro>();
        Action[] handlers = [c.boton1, c.boton2, c.boton3];
        long bytes = 0;
        // Every question once to warm up, then each answered and changed again, each change written to the store.
        for (var round = 0; round < 2; round++)
        {
            for (var q = 0; q < c.Questions.Count; q++)
            {
                c.NumberHandlers[q]();
                for (var k = 0; k < 6; k++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    handlers[k % 3]();
                    var after = GC.GetAllocatedBytesForCurrentThread();
                    if (round > 0) bytes += after - before;
                }
                Assert.Equal(c.Orders[q][2], c.Answers[q]);
                host.StepFrame();
            }
        }
        Assert.Equal(0, bytes);
    }
}

/// <summary>
/// Allocation counts run alone, after the parallel tests: other tests' threads fill and drop shared
/// caches and raise the GC's pressure, which moves a first-use allocation into the measured presses.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "allocation";
}
