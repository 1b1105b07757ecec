/*
 * Plays a whole practice round of one topic at 150 % text and, for each question with a situation
 * template, measures where the question box, the answer buttons and the feedback land. The host is
 * driven as a player would: menu, topic, Enter to start, an answer, Enter to go on, until the
 * round object goes inactive. Positions are read twice per question, before and after answering,
 * and each reading follows its own layout pass.
 */
using Licencia.Desktop;
using Licencia.Engine;
using Licencia.frame;
using Licencia.host;
using Licencia.progress;
using Licencia.questions;
using Licencia.situations;

namespace Licencia.Tests.Questions;

/// <summary>At 150 % a situation question beside its 3D view keeps the grown text size in a box that grows with it, its answers under the box and above the feedback.</summary>
public sealed class LargeSituationQuestionTests
{
    [Theory]
    [InlineData("estacionamiento")]
    [InlineData("prioridad")]
    public void At_150_percent_a_situation_question_keeps_its_grown_size_and_its_answers_stay_clear(string topic)
    {
        var settings = new SettingsStore();
        settings.SetInt(SettingKeys.tamanotexto, 150);
        var host = new SceneHost(new AppSettings(), settings, new PlatformServices(null, _ => { }), 4);
        SceneCatalog.RegisterAll(host, ProgressStore.InMemory());
        host.Text = DesktopApp.HeadlessLayout();
        host.Load(SceneCatalog.Menu);
        host.Click("cmdpreguntas");
        var c = host.Controller<preguntas>();
        // The handlers run in the order of the topics, so the topic's index picks its handler; an
        // unknown id gives -1 and the indexer throws.
        c.TopicHandlers[c.Topics.Select(t => t.Id).ToList().IndexOf(topic)]();
        Assert.Equal(PressResult.Pressed, host.PressEnter());
        var seen = 0;
        while (c.ronda.ActiveSelf)
        {
            var q = c.Round[c.Current];
            if (SituationCard.Template(q) != null)
            {
                seen++;
                host.Layout();
                var size = host.DrawnSize(c.textopregunta);
                // Full growth would be 1.5 times; 1.4 allows a slight shrink to fit. A 20-point
                // question must be drawn at 28 or more.
                Assert.True(size >= c.textopregunta.FontSize * 1.4f, $"{q.Id}: the question is drawn at {size:0.0}");
                var (_, _, _, cardBottom) = OnScreen.Rect(c.fondopregunta);
                var (_, firstTop, _, _) = OnScreen.Rect(c.cmd1);
                Assert.True(firstTop >= cardBottom, $"{q.Id}: the first answer starts at {firstTop:0} inside the question ending at {cardBottom:0}");
                Assert.Equal(PressResult.Pressed, host.PressAnswerAt(0));
                host.Layout();
                var (_, feedbackTop, _, _) = OnScreen.Rect(c.devolucion);
                // All four buttons are measured, even when the question fills fewer of them.
                foreach (var b in new[] { c.cmd1, c.cmd2, c.cmd3, c.cmd4 })
                {
                    var (_, _, _, bottom) = OnScreen.Rect(b);
                    Assert.True(bottom <= feedbackTop, $"{q.Id}: {b.Name} ends at {bottom:0} under the feedback's top {feedbackTop:0}");
                }
            }
            else
            {
                Assert.Equal(PressResult.Pressed, host.PressAnswerAt(0));
            }
            host.PressEnter();
        }
        // Without this, a round that drew only plain questions would pass with nothing measured.
        Assert.True(seen > 0, "the round showed no situation");
    }
}
