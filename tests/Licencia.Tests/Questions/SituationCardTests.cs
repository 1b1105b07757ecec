using Licencia.Engine;
using Licencia.host;
using Licencia.progress;
using Licencia.questions;
using Licencia.situations;

namespace Licencia.Tests.Questions;

/// <summary>A situation question in a practice round draws its scene in the card's 3D view, marks the rules' answer as right, and answering plays the replay: the right order, or the chosen one up to the stop and then the right order.</summary>
public sealed class SituationCardTests
{
    private static (SceneHost Host, preguntas C) Round(string topic, int seed)
    {
        var host = new SceneHost(new AppSettings(), new SettingsStore(), new PlatformServices(null, _ => { }), seed);
        var store = ProgressStore.InMemory();
        SceneCatalog.RegisterAll(host, store);
        // The round asks the least-seen first: the questions without a situation were seen once, so
        // the situations come first and a plain question or two after them.
        var bank = host.Services.Get<Bank>();
        var plain = bank.TopicOf(topic)!.Questions.Where(q => q.Picture?.StartsWith(Bank.SituationPrefix, StringComparison.Ordinal) != true).ToList();
        foreach (var q in plain.Skip(2)) store.RecordBankAnswer(topic, q.Id, true);
        host.Load(SceneCatalog.Menu);
        host.Click("cmdpreguntas");
        var c = host.Controller<preguntas>();
        var row = c.Topics.Select(t => t.Id).ToList().IndexOf(topic) + 1;
        // Its row may lie below the list's fold: its handler, as the row's press would run it.
        c.TopicHandlers[row - 1]();
        Assert.Equal(PressResult.Pressed, host.PressEnter());
        return (host, c);
    }

    private static int Key(preguntas c, Func<int, bool> option)
    {
        for (var b = 0; b < 4; b++)
        {
            if (c.ShownOptions[b] >= 0 && option(c.ShownOptions[b])) return b;
        }
        throw new InvalidOperationException("no such option");
    }

    /// <summary>The rules applied to the road users as they stand in the scene, read back from their objects.</summary>
    private static Verdict? Rules(SceneHost host, Drawn d)
    {
        var seen = d.Actors.Select(a =>
        {
            var o = host.Scene!.Find(a.Name)!;
            Assert.True(o.ViewOnly || o.Parent != null, $"{a.Name} is drawn by the scene's own 3D view");
            return new Seen(a.Name, a.Kind, o.Position, o.Rotation.Y, a.Blinker, a.Beacon, a.Moves);
        }).ToArray();
        var v = d.View();
        return SituationRules.Decide(v with { Actors = seen });
    }

    [Theory]
    [InlineData("prioridad", 3)]
    [InlineData("rutas-y-pasos-a-nivel", 5)]
    public void A_situation_question_builds_its_scene_and_answering_plays_the_replay(string topic, int seed)
    {
        var (host, c) = Round(topic, seed);
        var situations = 0;
        for (var i = 0; i < preguntas.RoundSize; i++)
        {
            var q = c.Round[c.Current];
            var s = c.Situation;
            Assert.Equal(q.Picture?.StartsWith(Bank.SituationPrefix, StringComparison.Ordinal) == true, s != null);
            Assert.Equal(s != null, host.IsShown("vistasituacion"));
            if (s == null)
            {
                host.PressAnswerAt(0);
                host.PressEnter();
                continue;
            }
            situations++;
            var view = host.Scene!.Find("vistasituacion")!.View!;
            Assert.Equal(s.Camera, view.Camera);
            Assert.All(s.Staged.Drawn.Actors, a => Assert.Contains(view.Roots, r => r.Name == a.Name));
            Assert.Equal(SituationPlay.Still, s.Playing);
            Assert.False(host.IsShown("cmdvernuevo"));

            // The option the bank marks right is the one the rules give for what is on screen.
            var verdict = Rules(host, s.Staged.Drawn);
            Assert.NotNull(verdict);
            Assert.Equal(verdict.Answer, SituationPhrases.Option(s.Staged.Drawn, q.RightOption));

            var right = situations % 2 == 1;
            Assert.Equal(PressResult.Pressed, host.PressAnswerAt(Key(c, o => (o == q.Answer) == right)));
            Assert.Equal(verdict.Reason, host.Scene.Find("textoregla")!.Label!.Text);
            Assert.True(host.IsShown("cmdvernuevo"));
            if (right)
            {
                Assert.Equal(SituationPlay.RightState, s.Playing);
            }
            else
            {
                Assert.StartsWith("mal", s.Playing, StringComparison.Ordinal);
                var wrong = s.Playing;
                for (var k = 0; k < 2000 && s.Playing != SituationPlay.RightState; k++) host.StepFrame();
                Assert.Equal(SituationPlay.RightState, s.Playing);
                host.Click("cmdvernuevo");
                Assert.Equal(wrong, s.Playing);
            }
            host.PressEnter();
        }
        Assert.True(situations >= 4, $"{situations} situation questions in the round");
        // The round's end takes the last situation away.
        Assert.Null(c.Situation);
        Assert.DoesNotContain(host.Scene!.Roots, r => r.ViewOnly);
    }
}
