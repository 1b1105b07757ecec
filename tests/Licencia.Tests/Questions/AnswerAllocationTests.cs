using Licencia.Engine;
using Licencia.host;
using Licencia.progress;
using Licencia.questions;

namespace Licencia.Tests.Questions;

/// <summary>Answering in a practice round and in the review of the day, each answer written to the store, allocates nothing once warmed up, situation questions with their replay included.</summary>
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
