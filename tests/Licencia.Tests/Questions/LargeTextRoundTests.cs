/*
 * Measures the answers and their right-or-wrong marks in laid-out scenes, at 100, 125 and 150 %
 * text. Three of the tests play a "rotondas" round that Round prepares so that situation and plain
 * questions both come up; the fourth opens each situation template in the viewer. Ink turns a
 * label's box, alignment and line widths into the span its text covers, and AssertKeyCapMargin
 * compares that span with the key cap on the button's other side. Marks appear only after an
 * answer, so a test presses one, lays out again and then measures.
 */
using Licencia.Desktop;
using Licencia.Engine;
using Licencia.frame;
using Licencia.host;
using Licencia.progress;
using Licencia.questions;

namespace Licencia.Tests.Questions;

/// <summary>At 150 % the practice round's answers keep the size their own button gives them whatever came before, and the right-or-wrong mark stays inside its button, keeping the key cap's margin beside a short answer, there and in the situation viewer, at every size.</summary>
public sealed class LargeTextRoundTests
{
    /// <summary>
    /// The text size goes into the settings before the host is built from them, and the headless
    /// layout is attached before any scene loads, so the callers' first page is already laid out at
    /// that size.
    /// </summary>
    private static SceneHost Host(int seed, ProgressStore store, int size)
    {
        var settings = new SettingsStore();
        settings.SetInt(SettingKeys.tamanotexto, size);
        var host = new SceneHost(new AppSettings(), settings, new PlatformServices(null, _ => { }), seed);
        SceneCatalog.RegisterAll(host, store);
        host.Text = DesktopApp.HeadlessLayout();
        return host;
    }

    /// <summary>A round of the topic with its situation questions first and plain ones after them.</summary>
    private static (SceneHost Host, preguntas C) Round(string topic, int seed, int size = 150)
    {
        var store = ProgressStore.InMemory();
        var host = Host(seed, store, size);
        var bank = host.Services.Get<Bank>();
        // The least-seen are asked first: the plain ones seen once come after the situations.
        var plain = bank.TopicOf(topic)!.Questions.Where(q => situations.SituationCard.Template(q) == null).ToList();
        // The first four plain questions stay unseen, level with the situations, and the rest get
        // one recorded answer each: of ten plain ones, six are pushed back. This has to be in the
        // store before the round is drawn.
        foreach (var q in plain.Skip(4)) store.RecordBankAnswer(topic, q.Id, true);
        host.Load(SceneCatalog.Menu);
        host.Click("cmdpreguntas");
        var c = host.Controller<preguntas>();
        c.TopicHandlers[c.Topics.Select(t => t.Id).ToList().IndexOf(topic)]();
        Assert.Equal(PressResult.Pressed, host.PressEnter());
        return (host, c);
    }

    /// <summary>
    /// Same order as cmd1 to cmd4, so one index serves both the label and its button.
    /// </summary>
    private static TextLabel[] Answers(preguntas c) => [c.texto1, c.texto2, c.texto3, c.texto4];

    /// <summary>Where a one-line label's ink starts and ends across the canvas, by its alignment in its box.</summary>
    private static (float Left, float Right) Ink(SceneHost host, TextLabel l)
    {
        // The box is usually wider than the text, so the widest laid-out line gives the ink's
        // width. With a centre at 500, a box of 200 and a width of 80, the ink spans 400 to 480
        // aligned left, 520 to 600 aligned right and 460 to 540 centred.
        var width = host.Text!.Of(l).Widths.Max();
        var centre = Ui.CanvasCenter(l.Owner).X;
        var left = l.Align switch
        {
            TextAlign.Left => centre - l.Box.X / 2,
            TextAlign.Right => centre + l.Box.X / 2 - width,
            _ => centre - width / 2,
        };
        return (left, left + width);
    }

    /// <summary>Asserts that each shown mark's word ends as far from its button's right border as the button's key cap starts from its left one; returns how many it checked.</summary>
    private static int AssertKeyCapMargin(SceneHost host, SceneObject[] buttons, SceneObject[] marks, TextLabel[] words, string where)
    {
        // The count goes back to the caller because hidden marks are skipped: with no mark shown,
        // the loop would assert nothing and still pass.
        var checkedMarks = 0;
        for (var i = 0; i < buttons.Length; i++)
        {
            if (!marks[i].ShownInHierarchy) continue;
            var (bl, _, br, _) = OnScreen.Rect(buttons[i]);
            var (capLeft, _, _, _) = OnScreen.Rect(buttons[i].Descendant("tecla" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))!);
            var (_, inkRight) = Ink(host, words[i]);
            // One unit of slack absorbs rounding. For a button from 100 to 500 whose cap starts at
            // 112, the word must end between 487 and 489.
            Assert.True(MathF.Abs((br - inkRight) - (capLeft - bl)) <= 1,
                $"{where}: \"{words[i].Text}\" ends {br - inkRight:0.0} from the right border, the key cap starts {capLeft - bl:0.0} from the left");
            checkedMarks++;
        }
        return checkedMarks;
    }

    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void Beside_a_short_answer_the_mark_s_word_ends_as_far_from_the_right_border_as_the_key_cap_starts_from_the_left(int size)
    {
        var (host, c) = Round("rotondas", 3, size);
        var checkedMarks = 0;
        while (c.ronda.ActiveSelf)
        {
            var q = c.Round[c.Current];
            // ShownOptions maps a button to an option index, negative where the button has no
            // option. With answer 2 and buttons showing 2, 0, 1 and -1, the first wrong button is
            // index 1.
            var wrong = Enumerable.Range(0, 4).First(b => c.ShownOptions[b] >= 0 && c.ShownOptions[b] != q.Answer);
            Assert.Equal(PressResult.Pressed, host.PressAnswerAt(wrong));
            host.Layout();
            if (situations.SituationCard.Template(q) != null)
                checkedMarks += AssertKeyCapMargin(host, [c.cmd1, c.cmd2, c.cmd3, c.cmd4], c.marks, c.markWords, $"at {size} %");
            host.PressEnter();
        }
        // A wrong answer shows two marks, so four means at least two situation questions were
        // measured.
        Assert.True(checkedMarks >= 4, $"{checkedMarks} marks beside short answers");
    }

    /// <summary>
    /// Crosses each size with each template in the catalogue, so a template added there is tested
    /// without touching this list.
    /// </summary>
    public static TheoryData<int, string> ViewerCases()
    {
        var cases = new TheoryData<int, string>();
        foreach (var size in new[] { 100, 125, 150 })
        {
            foreach (var t in situations.SituationTemplates.All) cases.Add(size, t.Name);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(ViewerCases))]
    public void In_the_situation_viewer_the_mark_s_word_keeps_the_key_cap_s_margin_too(int size, string template)
    {
        var host = Host(7, ProgressStore.InMemory(), size);
        // The cursor is set before the scene loads, so that the viewer opens on this template.
        host.Services.Get<situations.SituationCursor>().Show(template);
        host.Load(situations.SituationScene.Name);
        var c = host.Controller<situations.situac>();
        // The verdict's answer is an index into the options, so any other index is a wrong choice.
        var right = c.Staged.Verdict.Answer;
        // A wrong choice marks two options, each with a word of its own length.
        var wrong = Enumerable.Range(0, c.options.Length).First(k => k != right);
        host.Click("cmdopcion" + (wrong + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        host.Layout();
        var where = $"{template} at {size} %";
        Assert.Equal(2, AssertKeyCapMargin(host, c.options, c.marks, c.markWords, where));
        for (var i = 0; i < c.options.Length; i++)
        {
            if (!c.marks[i].ShownInHierarchy) continue;
            // Ink describes a one-line label, so a wrapped word would make the comparison with the
            // icon meaningless.
            Assert.Single(host.Text!.Of(c.markWords[i]).Lines);
            var (_, _, iconRight, _) = OnScreen.Rect(c.marks[i]);
            var (inkLeft, _) = Ink(host, c.markWords[i]);
            Assert.True(inkLeft >= iconRight, $"{where}: \"{c.markWords[i].Text}\" starts at {inkLeft:0}, under its icon ending at {iconRight:0}");
        }
    }

    [Fact]
    public void After_a_situation_question_a_plain_question_s_answers_take_the_size_a_fresh_page_gives_them()
    {
        var (host, c) = Round("rotondas", 3);
        // This second host stays on its first question for the whole test; its page serves only as
        // the yardstick for the answers' boxes and sizes.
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
                    // Copying the text leaves the layout as the only difference between the two
                    // pages. The boxes must match exactly, while the drawn size has only a lower
                    // bound, with 0.01 for float error.
                    theirs[i].Text = mine[i].Text;
                    Assert.Equal(theirs[i].Box, mine[i].Box);
                    Assert.True(host.DrawnSize(mine[i]) >= fresh.DrawnSize(theirs[i]) - 0.01f,
                        $"\"{mine[i].Text}\" is drawn at {host.DrawnSize(mine[i])} after a situation, {fresh.DrawnSize(theirs[i])} on a fresh page");
                    Assert.True(host.DrawnSize(mine[i]) >= mine[i].FontSize);
                }
                compared++;
            }
            // Set after the comparison and never cleared, so each plain question after the first
            // situation is compared, not just the next one: situation, plain, plain counts two.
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
        // Holds true for the situation layout and false for the plain one; the count of 2 at the
        // end proves that the round went through both.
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
                var (inkLeft, inkRight) = Ink(host, word);
                // The word is taken as centred vertically on its owner, so half the laid-out
                // height on each side gives its top and bottom.
                var inkTop = centre.Y - laid.Height / 2;
                var inkBottom = centre.Y + laid.Height / 2;
                var where = $"{(situation ? "situation" : "plain")} answer {i + 1}, \"{word.Text}\"";
                Assert.Single(laid.Lines);
                // Four units must stay clear inside the border: with a right edge at 500 and a
                // border of 2, the word may end at 494 at most.
                Assert.True(inkRight <= br - border - 4, $"{where}: its word ends at x {inkRight:0}, the button's border starts at {br - border:0}");
                Assert.True(inkLeft >= bl && inkTop >= bt && inkBottom <= bb + 1, $"{where}: its word stands outside its button");
                Assert.True(iconRight <= br - border - 4, $"{where}: its icon ends at x {iconRight:0}");
                // Only the situation layout is held to a word starting to the right of its icon;
                // in the plain one, icon and word are each just kept within the button.
                if (situation) Assert.True(inkLeft >= iconRight, $"{where}: its word starts at {inkLeft:0}, under the icon ending at {iconRight:0}");
                // Text may shrink from its grown size to fit, but not below the label's own font
                // size.
                Assert.True(host.DrawnSize(word) >= word.FontSize, $"{where}: drawn at {host.DrawnSize(word)}");
            }
            host.PressEnter();
        }
        Assert.Equal(2, layouts.Count);
    }
}
