using Licencia.Engine;
using Licencia.host;
using Licencia.mockexam;
using Licencia.progress;
using Licencia.questions;
using Licencia.situations;

namespace Licencia.Tests.Simulacro;

/// <summary>A simulacro draws its situation questions in the card's 3D view as the practice round does, still and unjudged until the end, the same picture on every visit and after a restart, and in the review replays what each answer led to.</summary>
public sealed class SimulacroSituationTests
{
    private static SceneHost Host(ProgressStore store, int seed)
    {
        var host = new SceneHost(new AppSettings(), new SettingsStore(), new PlatformServices(null, _ => { }), seed);
        SceneCatalog.RegisterAll(host, store);
        host.Load(SceneCatalog.Menu);
        host.Click("cmdsimulacro");
        return host;
    }

    /// <summary>Where each road user of the situation on screen stands, read from the objects the view draws.</summary>
    private static string Picture(SceneHost host, simulacro c)
    {
        var view = host.Scene!.Find("vistasituacion")!.View!;
        Assert.Equal(c.Situation!.Camera, view.Camera);
        return string.Join(" ", c.Situation.Staged.Drawn.Actors.Select(a =>
        {
            var o = view.Roots.Single(r => r.Name == a.Name);
            return $"{a.Name}@{o.Position.X:0.0},{o.Position.Z:0.0}/{o.Rotation.Y:0}";
        }));
    }

    private static int[] Situations(simulacro c) =>
        [.. Enumerable.Range(0, c.Questions.Count).Where(i => SituationCard.Template(c.Questions[i]) != null)];

    [Fact]
    public void Situation_questions_are_drawn_still_the_same_on_every_visit_and_after_a_restart_and_replay_in_the_review()
    {
        using var store = ProgressStore.InMemory();
        // A simulacro with at least two situations among its questions.
        SceneHost host = null!;
        simulacro c = null!;
        for (var seed = 1; seed < 40; seed++)
        {
            host = Host(store, seed);
            c = host.Controller<simulacro>();
            host.Click("cmdempezar");
            if (Situations(c).Length >= 2) break;
        }
        var slots = Situations(c);
        Assert.True(slots.Length >= 2);

        var pictures = new Dictionary<int, string>();
        foreach (var i in slots)
        {
            c.NumberHandlers[i]();
            var q = c.Questions[i];
            Assert.True(host.IsShown("vistasituacion"));
            Assert.False(host.IsShown("imagenpregunta"));
            Assert.Equal(SituationPlay.Still, c.Situation!.Playing);
            pictures[i] = Picture(host, c);
            // The option the bank marks right is the one the rules give for what is on screen.
            Assert.Equal(c.Situation.Staged.Verdict.Answer, SituationPhrases.Option(c.Situation.Staged.Drawn, q.RightOption));

            // Answering, right or wrong, plays nothing and says nothing.
            var b = Array.IndexOf(c.Orders[i], (q.Answer + 1) % q.Options.Count);
            Assert.Equal(PressResult.Pressed, host.Press(host.ShownButton("cmd" + (b + 1))));
            for (var k = 0; k < 100; k++) host.StepFrame();
            Assert.Equal(SituationPlay.Still, c.Situation.Playing);
            Assert.False(c.Situation.Answered);
            Assert.False(host.IsShown("reglasituacion"));
            Assert.False(host.IsShown("cmdvernuevo"));
        }
        // A question without a situation takes the view away; going back draws the same picture again.
        var plain = Enumerable.Range(0, c.Questions.Count).First(i => !slots.Contains(i));
        c.NumberHandlers[plain]();
        Assert.Null(c.Situation);
        Assert.False(host.IsShown("vistasituacion"));
        host.StepFrame();
        Assert.DoesNotContain(host.Scene!.Roots, r => r.ViewOnly);
        foreach (var i in slots)
        {
            c.NumberHandlers[i]();
            Assert.Equal(pictures[i], Picture(host, c));
        }

        // After a restart the simulacro continues with the same pictures.
        var again = Host(store, 99);
        var d = again.Controller<simulacro>();
        again.Click("cmdcontinuar");
        foreach (var i in slots)
        {
            d.NumberHandlers[i]();
            Assert.Equal(pictures[i], Picture(again, d));
        }

        d.entregar();
        again.Click("cmdconfirmar");
        Assert.True(again.IsShown("resultado"));
        Assert.Null(d.Situation);
        foreach (var i in slots)
        {
            var k = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var row = d.rows[i].Situation;
            Assert.True(again.IsShown("vistasituacion" + k));
            Assert.False(again.IsShown("imagenfila" + k));
            var s = row.Play!;
            // The wrong answer given replays the chosen order to the stop, then the right one.
            Assert.True(s.Answered);
            Assert.False(s.Right);
            Assert.StartsWith("mal", s.Playing, StringComparison.Ordinal);
            Assert.Equal(s.Staged.Verdict.Reason, again.Scene!.Find("textoregla" + k)!.Label!.Text);
            Assert.Equal(s.Staged.Drawn.Actors.Select(a => a.Name).Order(), row.View.Roots.Where(r => s.Players.ContainsKey(r.Name)).Select(r => r.Name).Order());
        }
        var first = d.rows[slots[0]].Situation.Play!;
        for (var n = 0; n < 3000 && first.Playing != SituationPlay.RightState; n++) again.StepFrame();
        Assert.Equal(SituationPlay.RightState, first.Playing);
        d.ReplayHandlers[slots[0]]();
        Assert.StartsWith("mal", first.Playing, StringComparison.Ordinal);
    }
}
