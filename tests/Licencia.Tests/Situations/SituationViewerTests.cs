/*
 * Runs each situation template in its own headless host and checks the loaded scene by object
 * name. Open picks the template, loads the scene and returns its controller, whose Staged data
 * supplies the expected option texts and the right answer. One test measures the option labels;
 * the other clicks a wrong option, then the right one, reading the marks back through MarkOn after
 * each click.
 */
using Licencia.Desktop;
using Licencia.Engine;
using Licencia.questions;
using Licencia.situations;

namespace Licencia.Tests.Situations;

/// <summary>The situation viewer's options read at the practice round's answer size, and an answer marks the right option, and a wrong choice, with tick or cross and word.</summary>
public sealed class SituationViewerTests
{
    /// <summary>
    /// Built on first use and shared by the cases, so the fonts beside the test binaries are loaded
    /// once.
    /// </summary>
    private static readonly Lazy<TextLayout> Metrics = new(() => new TextLayout(TextRenderer.ForMeasuring(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"))));

    public static TheoryData<string> Templates => [.. SituationTemplates.All.Select(t => t.Name)];

    private static (SceneHost Host, situac C) Open(string template)
    {
        var host = TestHost.Create(7);
        host.Text = Metrics.Value;
        // The cursor must name the template before Load, since the scene is loaded by one name for
        // them all.
        host.Services.Get<SituationCursor>().Show(template);
        host.Load(SituationScene.Name);
        return (host, host.Controller<situac>());
    }

    /// <summary>The mark on an option: null while none shows, else its icon and word.</summary>
    private static (string? Icon, string Word)? MarkOn(SceneHost host, int option)
    {
        // Options count from 0 in code but from 1 in object names: option 0 has marcaopcion1.
        var n = (option + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!host.IsShown("marcaopcion" + n)) return null;
        return (host.Scene!.Find("marcaopcion" + n)!.Rect!.Texture, host.Scene.Find("marcaopciontexto" + n)!.Label!.Text);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_option_is_drawn_at_the_practice_answer_size(string template)
    {
        var (host, c) = Open(template);
        for (var k = 0; k < c.Staged.Options.Length; k++)
        {
            var label = host.Scene!.Get("textoopcion" + (k + 1))!.Label!;
            Assert.Equal(c.Staged.Options[k], label.Text);
            Assert.True(host.DrawnSize(label) >= SituationScene.OptionText, $"\"{label.Text}\" drawn at {host.DrawnSize(label)}");
        }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void An_answer_marks_the_right_option_and_a_wrong_choice_and_the_next_answer_marks_afresh(string template)
    {
        var (host, c) = Open(template);
        var right = c.Staged.Verdict.Answer;
        var n = c.Staged.Options.Length;
        Assert.All(Enumerable.Range(0, n), k => Assert.Null(MarkOn(host, k)));

        // First throws if no other option exists, so each template needs at least two.
        var wrong = Enumerable.Range(0, n).First(k => k != right);
        host.Click("cmdopcion" + (wrong + 1));
        for (var k = 0; k < n; k++)
        {
            // With right 0 and wrong 1, option 0 expects the tick, option 1 the cross and option 2
            // null.
            var expected = k == right ? ("icons/bien", preguntas.RightWord) : k == wrong ? ("icons/mal", preguntas.WrongWord) : ((string?, string)?)null;
            Assert.Equal(expected, MarkOn(host, k));
        }
        var rightButton = host.Scene!.Get("cmdopcion" + (right + 1))!;
        Assert.Equal(QuestionScene.MarkFillOf(rightButton.Theme, true), rightButton.Rect!.Fill);

        // Answering again with the right one leaves no cross on the earlier choice.
        host.Click("cmdopcion" + (right + 1));
        Assert.Equal(("icons/bien", preguntas.RightWord), MarkOn(host, right));
        Assert.Null(MarkOn(host, wrong));
        // The plain fill comes from the right button's theme, so both buttons must share one.
        Assert.Equal(QuestionScene.AnswerFillOf(rightButton.Theme), host.Scene.Get("cmdopcion" + (wrong + 1))!.Rect!.Fill);
    }
}
