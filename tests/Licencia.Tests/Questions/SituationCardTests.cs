using Licencia.Desktop;
using Licencia.Engine;
using Licencia.Signs;
using Licencia.host;
using Licencia.progress;
using Licencia.questions;
using Licencia.situations;

namespace Licencia.Tests.Questions;

/// <summary>A situation question in a practice round draws its scene in the card's 3D view, marks the rules' answer as right, and answering plays the replay: the right order, or the chosen one up to the stop and then the right order; the round's end draws the missed ones again in 3D.</summary>
public sealed class SituationCardTests
{
    /// <summary>The window's own picture source, waited for; it hands nothing back to upload, since a test has no GPU.</summary>
    private sealed class Waited(SignCache cache) : IPictureSource
    {
        private readonly SignPictures window = new(cache);

        public bool TryGet(string id, int pixels, out int width, out int height, out byte[] rgba)
        {
            // A picture that cannot be made throws here as it does in the window.
            while (!window.TryGet(id, pixels, out width, out height, out rgba)) Thread.Sleep(1);
            window.Release(rgba);
            (width, height, rgba) = (0, 0, []);
            return false;
        }

        public void Prefetch(IEnumerable<string> ids, int pixels) => window.Prefetch(ids, pixels);

        public void Release(byte[] rgba) => window.Release(rgba);
    }

    private static IEnumerable<SceneObject> Under(SceneObject o) => o.Children.SelectMany(k => Under(k).Prepend(k));

    [Fact]
    public void The_round_s_end_draws_each_missed_situation_in_3D_as_it_was_asked_and_every_picture_loads()
    {
        var (host, c) = Round("prioridad", 5);
        var eyes = new Dictionary<string, System.Numerics.Vector3>(StringComparer.Ordinal);
        while (c.ronda.ActiveSelf)
        {
            var q = c.Round[c.Current];
            if (c.Situation is { } s) eyes[q.Id] = s.Staged.Drawn.Eye;
            Assert.Equal(PressResult.Pressed, host.PressAnswerAt(Key(c, o => o != q.Answer)));
            host.PressEnter();
        }
        Assert.True(eyes.Count >= 4, $"{eyes.Count} situation questions in the round");
        for (var i = 0; i < c.Answers.Count; i++)
        {
            var k = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var q = c.Answers[i].Question;
            var situation = SituationCard.Template(q) != null;
            Assert.Equal(situation, host.IsShown("vistasituacionfallada" + k));
            if (!situation) continue;
            Assert.False(host.IsShown("marcofallada" + k), $"row {k} hands its situation to the sign slot");
            var play = c.missedRows[i].Situation.Play!;
            // The same draw as asked, with its road users in the row's own view, replaying the answer given.
            Assert.Equal(eyes[q.Id], play.Staged.Drawn.Eye);
            var view = host.Scene!.Find("vistasituacionfallada" + k)!.View!;
            Assert.All(play.Staged.Drawn.Actors, a => Assert.Contains(view.Roots, r => r.Name == a.Name));
            Assert.True(play.Answered);
            Assert.Equal(play.Staged.Verdict.Reason, host.Scene.Find("textoreglafallada" + k)!.Label!.Text);
        }

        // Every picture the page shows goes through the window's picture chain without a fault.
        var ids = Under(host.Scene!.Get("final")!).Where(o => o.ShownInHierarchy && o.Rect?.Texture != null).Select(o => o.Rect!.Texture!).Distinct().ToList();
        Assert.NotEmpty(ids);
        using var signs = new SignCache();
        var textures = new TextureCache(new Waited(signs));
        var errors = InProcess.Errors(() =>
        {
            foreach (var id in ids)
            {
                textures.BeginFrame();
                textures.TryGet(id, 64, out _);
            }
        });
        // Only this page's pictures count: another test may write to the same stream meanwhile.
        var failed = errors.Split('\n').Where(l => l.Contains(Messages.PictureNotLoaded.Spanish, StringComparison.Ordinal)
            && ids.Any(id => l.Contains("[picture: " + id + ":", StringComparison.Ordinal))).ToList();
        Assert.Empty(failed);

        // Leaving the end takes its situations away.
        host.Click("cmdvolvertemas");
        Assert.DoesNotContain(host.Scene.Roots, r => r.ViewOnly);
    }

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
        // The round's end takes the last situation away; what stays in 3D is the missed ones' rows.
        Assert.Null(c.Situation);
        Assert.Empty(c.vistasituacion.View!.Roots);
        var rows = c.missedRows.Where(r => r.Situation.Play != null).SelectMany(r => r.Situation.View.Roots).ToHashSet();
        Assert.All(host.Scene!.Roots.Where(r => r.ViewOnly), r => Assert.Contains(r, rows));
    }
}
