/*
 * Answers a situation wrongly in the viewer and on a practice round's card, then checks the
 * sequence of captions its replay shows. Each test presses an option that has a wrong replay of
 * its own and passes Phases a reader for its own caption, so one loop serves both screens. Phases
 * steps the host itself, so the press must come before it, and "Ver de nuevo" is tried only once
 * it has run the right order out.
 */
using Licencia.Engine;
using Licencia.host;
using Licencia.questions;
using Licencia.situations;

namespace Licencia.Tests.Situations;

/// <summary>After a wrong answer the replay says on screen which part shows that answer and which the right order, in the viewer and on a practice round's card.</summary>
public class ReplayCaptionTests
{
    /// <summary>The caption's words at each frame until the right order has played through, without repeats in a row.</summary>
    private static List<string> Phases(SceneHost host, SituationPlay play, Func<string> read)
    {
        // Read before the first step, so a caption set by the press itself counts as a phase.
        var seen = new List<string> { read() };
        // Finished players alone do not end the loop: the right order must also be the part
        // playing. The 6000 frames bound a replay that never gets there.
        for (var i = 0; i < 6000 && !(play.Playing == SituationPlay.RightState && play.Players.Values.All(p => p.Finished)); i++)
        {
            host.StepFrame();
            var now = read();
            if (now != seen[^1]) seen.Add(now);
        }
        return seen;
    }

    /// <summary>
    /// A missing object reads as "", the same as an empty caption.
    /// </summary>
    private static string Shown(SceneHost host, string name) => host.Scene!.Find(name) is { } o ? o.Label!.Text : "";

    [Theory]
    [InlineData("t-senal", 1)]
    [InlineData("cruce-pare", 2)]
    [InlineData("paso-nivel", 3)]
    public void The_viewer_says_your_answer_then_the_right_one_and_nothing_after_a_right_answer(string template, int seed)
    {
        var host = TestHost.Create(seed);
        host.Services.Get<SituationCursor>().Show(template);
        host.Load(SituationScene.Name);
        var c = host.Controller<situac>();
        // Wrong is keyed by option index from 0, while the buttons count from 1: key 2 is pressed
        // as cmdopcion3. Keys past the options have no button.
        var wrong = c.Staged.Wrong.Keys.First(k => k < c.Staged.Options.Length);
        Assert.Equal("", Shown(host, "textofasetexto"));

        host.Click("cmdopcion" + (wrong + 1));
        var icon = host.Scene!.Get("textofaseicono")!.Rect!;
        Assert.Equal("icons/mal", icon.Texture);
        Assert.Equal([ReplayCaption.Yours, ReplayCaption.Correct], Phases(host, c.Play, () => Shown(host, "textofasetexto")));
        Assert.Equal("icons/bien", icon.Texture);

        host.Click("cmdvernuevo");
        Assert.Equal(ReplayCaption.Yours, Shown(host, "textofasetexto"));

        // A single "" means the caption was blank at every frame read, so the wrong answer's
        // caption was cleared too.
        host.Click("cmdopcion" + (c.Staged.Verdict.Answer + 1));
        Assert.Equal([""], Phases(host, c.Play, () => Shown(host, "textofasetexto")));
    }

    [Fact]
    public void A_practice_round_s_card_says_your_answer_then_the_right_one()
    {
        var host = TestHost.Create(1);
        host.Load(SceneCatalog.Questions);
        var c = host.Controller<preguntas>();
        // The topic with the most situation questions, as the search below tries only a few of
        // them.
        var topic = c.Topics.Select((t, i) => (t, i)).MaxBy(x => x.t.Questions.Count(q => SituationCard.Template(q) != null)).i;
        c.TopicHandlers[topic]();
        c.empezar();
        for (var n = 0; n < 10 && !(c.Situation is { } s && s.Staged.Wrong.Count > 0); n++)
        {
            c.boton1();
            c.siguiente();
        }
        var play = c.Situation!;
        // ShownOptions turns a button's place into an index in q.Options, the numbering q.Answer
        // uses; negative entries are passed over.
        var q = c.Round[c.Current];
        // A button whose option the rules name and that has its own wrong replay.
        var button = Enumerable.Range(0, 4).First(b => c.ShownOptions[b] >= 0 && c.ShownOptions[b] != q.Answer
            && play.Staged.Wrong.ContainsKey(SituationPhrases.Option(play.Staged.Drawn, q.Options[c.ShownOptions[b]])));
        var text = c.card.Caption.Text;
        Assert.False(c.card.Caption.Chip.ShownInHierarchy);

        Action[] press = [c.boton1, c.boton2, c.boton3, c.boton4];
        press[button]();
        Assert.True(c.card.Caption.Chip.ShownInHierarchy);
        // A hidden chip reads as "", so a caption that vanished midway would add a third phase and
        // fail.
        Assert.Equal([ReplayCaption.Yours, ReplayCaption.Correct], Phases(host, play, () => c.card.Caption.Chip.ShownInHierarchy ? text.Text : ""));
        c.vernuevo();
        Assert.Equal(ReplayCaption.Yours, text.Text);
    }
}
