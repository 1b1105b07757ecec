using Licencia.Desktop;
using Licencia.Engine;
using Licencia.frame;
using Licencia.host;
using Licencia.progress;
using Licencia.questions;

namespace Licencia.Tests.Questions;

/// <summary>At 150 % the practice round's answers keep the size their own button gives them whatever came before, and the right-or-wrong mark stays inside its button.</summary>
public sealed class LargeTextRoundTests
{
    private static SceneHost Host(int seed, ProgressStore store)
    {
        var settings = new SettingsStore();
        settings.SetInt(SettingKeys.tamanotexto, 150);
        var host = new SceneHost(new AppSettings(), settings, new PlatformServices(null, _ => { }), seed);
        SceneCatalog.RegisterAll(host, store);
        host.Text = DesktopApp.HeadlessLayout();
        return host;
    }

    /// <summary>A round of the topic with its situation questions first and plain ones after them.</summary>
    private static (SceneHost Host, preguntas C) Round(string topic, int seed)
    {
        var store = ProgressStore.InMemory();
        var host = Host(seed, store);
        var bank = host.Services.Get<Bank>();
        // The least-seen are asked first: the plain ones seen once come after the situations.
        var plain = bank.TopicOf(topic)!.Questions.Where(q => situations.SituationCard.Template(q) == null).ToList();
        foreach (var q in plain.Skip(4)) store.RecordBankAnswer(topic, q.Id, true);
        host.Load(SceneCatalog.Menu);
        host.Click("cmdpreguntas");
        var c = host.Controller<preguntas>();
        c.TopicHandlers[c.Topics.Select(t => t.Id).ToList().IndexOf(topic)]();
        Assert.Equal(PressResult.Pressed, host.PressEnter());
        return (host, c);
    }

    private static TextLabel[] Answers(preguntas c) => [c.texto1, c.texto2, c.texto3, c.texto4];

    [Fact]
    public void After_a_situation_question_a_plain_question_s_answers_take_the_size_a_fresh_page_gives_them()
    {
        var (host, c) = Round("rotondas", 3);
        var (fresh, other) = Round("rotondas", 3);
        var afterSituation = false;
        var compared = 0;
        while (c.ronda.ActiveSelf)
        {
            var q = c.Round[c.Current];
            var situation = situations.SituationCard.Template(q) != null;
            if (!situation && afterSituation)
            {
                // The same texts on the other host's page, laid out plain from the start.
                QuestionScene.Arrange(other, false, q.Picture != null);
                var mine = Answers(c);
                var theirs = Answers(other);
                for (var i = 0; i < 4; i++)
                {
                    theirs[i].Text = mine[i].Text;
                    Assert.Equal(theirs[i].Box, mine[i].Box);
                    Assert.True(host.DrawnSize(mine[i]) >= fresh.DrawnSize(theirs[i]) - 0.01f,
                        $"\"{mine[i].Text}\" is drawn at {host.DrawnSize(mine[i])} after a situation, {fresh.DrawnSize(theirs[i])} on a fresh page");
                    Assert.True(host.DrawnSize(mine[i]) >= mine[i].FontSize);
                }
                compared++;
            }
            afterSituation |= situation;
            Assert.Equal(PressResult.Pressed, host.PressAnswerAt(0));
            host.PressEnter();
        }
        Assert.True(compared >= 2, $"{compared} plain questions came after a situation");
    }

    [Fact]
    public void The_mark_and_its_word_stay_inside_the_answer_button_in_both_layouts()
    {
        var (host, c) = Round("rotondas", 3);
        var layouts = new HashSet<bool>();
        while (c.ronda.ActiveSelf)
        {
            var situation = situations.SituationCard.Template(c.Round[c.Current]) != null;
            layouts.Add(situation);
            // A wrong answer marks two buttons: the right one and the one chosen.
            var wrong = Enumerable.Range(0, 4).First(b => c.ShownOptions[b] != c.Round[c.Current].Answer);
            Assert.Equal(PressResult.Pressed, host.PressAnswerAt(wrong));
            host.Layout();
            SceneObject[] buttons = [c.cmd1, c.cmd2, c.cmd3, c.cmd4];
            for (var i = 0; i < 4; i++)
            {
                if (!c.marks[i].ShownInHierarchy) continue;
                var (bl, bt, br, bb) = OnScreen.Rect(buttons[i]);
                var border = buttons[i].Rect!.BorderWidth;
                var (_, _, iconRight, _) = OnScreen.Rect(c.marks[i]);
                var word = c.markWords[i];
                var laid = host.Text!.Of(word);
                var centre = Ui.CanvasCenter(word.Owner);
                var inkLeft = centre.X - laid.Widths.Max() / 2;
                var inkRight = centre.X + laid.Widths.Max() / 2;
                var inkTop = centre.Y - laid.Height / 2;
                var inkBottom = centre.Y + laid.Height / 2;
                var where = $"{(situation ? "situation" : "plain")} answer {i + 1}, \"{word.Text}\"";
                Assert.Single(laid.Lines);
                Assert.True(inkRight <= br - border - 4, $"{where}: its word ends at x {inkRight:0}, the button's border starts at {br - border:0}");
                Assert.True(inkLeft >= bl && inkTop >= bt && inkBottom <= bb + 1, $"{where}: its word stands outside its button");
                Assert.True(iconRight <= br - border - 4, $"{where}: its icon ends at x {iconRight:0}");
                if (situation) Assert.True(inkLeft >= iconRight, $"{where}: its word starts at {inkLeft:0}, under the icon ending at {iconRight:0}");
                Assert.True(host.DrawnSize(word) >= word.FontSize, $"{where}: drawn at {host.DrawnSize(word)}");
            }
            host.PressEnter();
        }
        Assert.Equal(2, layouts.Count);
    }
}
