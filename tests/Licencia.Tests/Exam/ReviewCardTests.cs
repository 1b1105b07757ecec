/*
 * Answers whole exams from a string of picks, opens the error review and measures it on the canvas
 * with the real fonts. Reviewed does the common path: open, answer, wait for the result, ask for
 * the review, dismiss the ad. The tests then match the wrong answers with the cards by index and
 * compare boxes for containment, order and overlap. The last test stops at the result card and
 * checks the verdict instead.
 */
using System.Numerics;
using Licencia.Desktop;
using Licencia.Engine;
using Licencia.exam;
using Licencia.frame;
using Licencia.Signs;

namespace Licencia.Tests.Exam;

/// <summary>The error review as a learner reads it: a card a wrong answer, each with its picture beside the question, all of them reachable, nothing of the result peeking out.</summary>
public class ReviewCardTests
{
    /// <summary>
    /// The fonts are loaded once, on first use, and shared by the tests. They are read from
    /// assets/fonts beside the test binaries.
    /// </summary>
    private static readonly Lazy<TextLayout> Metrics = new(() => new TextLayout(TextRenderer.ForMeasuring(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"))));

    private readonly record struct Box(float Left, float Top, float Right, float Bottom)
    {
        /// <summary>
        /// Half a unit of slack on each side keeps rounding in the layout from counting as an
        /// overflow.
        /// </summary>
        public bool Holds(Box o) => o.Left >= Left - 0.5f && o.Right <= Right + 0.5f && o.Top >= Top - 0.5f && o.Bottom <= Bottom + 0.5f;
    }

    /// <summary>
    /// Y grows downwards, so Top is the smaller value. A centre of (100, 50) with size (40, 20)
    /// gives left 80, top 40, right 120, bottom 60. An object without a Rect must carry a label,
    /// whose box is used.
    /// </summary>
    private static Box BoxOf(SceneObject o)
    {
        var c = Ui.CanvasCenter(o);
        var size = o.Rect?.Size ?? o.Label!.Box;
        return new Box(c.X - size.X / 2, c.Y - size.Y / 2, c.X + size.X / 2, c.Y + size.Y / 2);
    }

    /// <summary>An exam answered with these picks ('R' right, '2' to '4' that wrong button), its review open, as the window measures it.</summary>
    private static ExamHarness Reviewed(string picks, int seed = 3, int textSize = 100)
    {
        var run = ExamHarness.Open(seed, textSize: textSize);
        // The real text measurer goes in before the review is opened, since its layout depends on
        // measured text.
        run.Host.Text = Metrics.Value;
        foreach (var pick in picks) run.Answer(pick);
        run.Host.StepFrames(5);
        // The click leads to an ad first, and the review is ready to measure only after the ad is
        // dismissed.
        run.Host.Click("cmdvererrores");
        run.Host.DismissAd();
        return run;
    }

    /// <summary>
    /// Each string holds 15 picks, one a question. They give 15, 3, 1 and 7 wrong answers, so the
    /// list is tried full, short, with a single card and in between.
    /// </summary>
    public static TheoryData<string> Runs => ["222222222222222", "2RRRRRR3RRRRRR4", "RRRRRRRRRRRRRR2", "R3R4R2R3R4R2R3R"];

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_wrong_answer_has_its_card_with_the_picture_beside_the_question(string picks)
    {
        var run = Reviewed(picks);
        var wrong = run.Exam.Answers.Where(a => !a.Correct).ToList();
        var cards = run.Exam.tarjetas;
        // The count catches cards left on show beyond the wrong answers; the loop alone would not
        // look at them.
        Assert.Equal(wrong.Count, cards.Count(c => c.Root.ShownInHierarchy));
        for (var i = 0; i < wrong.Count; i++)
        {
            var (a, card) = (wrong[i], cards[i]);
            Assert.True(card.Root.ShownInHierarchy);
            Assert.Equal(a.Question, card.Question.Text);
            Assert.Equal("Respondiste: " + a.Given.Trim(), card.Given.Text);
            Assert.Equal("Correcta: " + a.Right.Trim(), card.Right.Text);
            Assert.Equal(Palette.Wrong, card.Given.Color);
            Assert.Equal(Palette.Right, card.Right.Color);
            // The colour is never alone: a cross goes with the answer given, a tick with the right one.
            Assert.Equal("icons/mal", card.Root.Descendant(card.Given.Owner.Name + "icono")!.Rect!.Texture);
            Assert.Equal("icons/bien", card.Root.Descendant(card.Right.Owner.Name + "icono")!.Rect!.Texture);

            var picture = card.Picture.Rect!.Texture;
            // Three sources are tried in turn: a zone with a sign shows that sign, a street zone
            // shows a still through View, and any other zone falls back to an icon.
            if (SignManifest.ExamZones.Contains(a.Zone)) Assert.Equal(SignManifest.ExamZone(a.Zone), picture);
            else if (StopStill.Has(a.Zone)) Assert.NotNull(card.Picture.View);
            else Assert.StartsWith("icons/", picture);
            var pic = BoxOf(card.Picture);
            var q = BoxOf(card.Question.Owner);
            Assert.True(BoxOf(card.Root).Holds(pic), $"card {i + 1}: the picture leaves its card");
            Assert.True(pic.Right < q.Left, $"card {i + 1}: the picture is not beside the question");
            // The two vertical ranges only have to overlap; the picture and the question need not
            // share a top edge.
            Assert.True(pic.Top < q.Bottom && q.Top < pic.Bottom, $"card {i + 1}: the picture is not level with the question");
            if (i > 0) Assert.True(BoxOf(cards[i - 1].Root).Bottom < BoxOf(card.Root).Top, $"cards {i} and {i + 1} overlap");
        }
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_first_card_opens_in_view_and_the_end_of_the_list_shows_the_last_card_whole(string picks)
    {
        var run = Reviewed(picks);
        var view = run.Host.Scene!.Get("vistaerrores")!;
        var shown = run.Exam.tarjetas.Where(c => c.Root.ShownInHierarchy).ToList();
        Assert.True(BoxOf(view).Holds(BoxOf(shown[0].Root)), "the first card is cut at the top");
        Assert.Same(view, run.Host.KeyboardView());
        // Key stands first so that it runs in each case and scrolls the list. Its result may be
        // false with three cards or fewer, where there may be nothing to scroll.
        Assert.True(run.Host.Key(NavKey.End) || shown.Count <= 3);
        Assert.True(BoxOf(view).Holds(BoxOf(shown[^1].Root)), $"the last of {shown.Count} cards is cut at the end");
    }

    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void The_review_covers_the_result_card_and_its_buttons_and_the_record_stays_as_the_exam_wrote_it(int textSize)
    {
        // Larger text could change the layout, so each size is measured anew for objects lying
        // behind the review.
        var run = Reviewed("2RRRRRR3RRRRRR4", textSize: textSize);
        var card = BoxOf(run.Host.Scene!.Get("tarjetaerrores")!);
        foreach (var name in new[] { "imgcarnet", "cmdintentar", "cmdvererrores", "imagenvideo" })
        {
            var o = run.Host.Scene.FindAll(name).Single();
            Assert.True(card.Holds(BoxOf(o)), $"'{name}' peeks out of the review");
        }
        Assert.Equal(run.Exam.Errores, run.Text("textoerrores"));
    }

    [Fact]
    public void Every_question_and_answer_of_the_bank_fits_its_card()
    {
        // One wrong answer is enough to get a laid-out card, which is then refilled with each row
        // of the bank and each of its three wrong answers.
        var run = Reviewed("2RRRRRRRRRRRRRR");
        var card = run.Exam.tarjetas[0];
        foreach (var f in QuestionBank.Rows)
        {
            foreach (var given in new[] { f.Answer2, f.Answer3, f.Answer4 })
            {
                card.Fill(QuestionPicture.For(f.Zone), f.Question, given, f.Right);
                foreach (var l in new[] { card.Question, card.Given, card.Right })
                {
                    var (w, h) = Metrics.Value.Extent(l);
                    // A wrapping label is checked for height only, since its lines break at the
                    // box. A label on one line must also fit in width; both get one unit of slack.
                    Assert.True((l.Wrap || w <= l.Box.X + 1) && h <= l.Box.Y + 1, $"\"{l.Text}\" is {w:0}x{h:0} in a box {l.Box.X:0}x{l.Box.Y:0}");
                }
            }
        }
    }

    /// <summary>
    /// The rows sit on both sides of the pass mark: 13 right with 2 wrong passes, 12 right with 3
    /// wrong fails.
    /// </summary>
    [Theory]
    [InlineData("RRRRRRRRRRRRRRR", true)]
    [InlineData("RRRRRRRRRRRRR22", true)]
    [InlineData("RRRRRRRRRRRR222", false)]
    [InlineData("222222222222222", false)]
    public void The_verdict_carries_a_badge_and_the_score_against_the_pass_mark(string picks, bool passed)
    {
        var run = ExamHarness.Open(3);
        foreach (var pick in picks) run.Answer(pick);
        run.Host.StepFrames(5);
        Assert.Equal(passed, run.Host.IsShown("imgbien"));
        Assert.Equal(!passed, run.Host.IsShown("imgmal"));
        Assert.Equal(run.Exam.Correctas + " de 15", run.Text("textopuntaje"));
        Assert.Equal("necesitás 13", run.Text("textonecesitas"));
        // The buttons under the card never sit on top of each other.
        if (run.Host.IsShown("cmdvererrores"))
        {
            var retry = BoxOf(run.Host.Scene!.Get("cmdintentar")!);
            var review = BoxOf(run.Host.Scene.Get("cmdvererrores")!);
            Assert.True(retry.Right < review.Left);
        }
        else
        {
            // Without the review button the retry button stands alone and has to be centred at 640
            // instead of keeping its place in the pair.
            Assert.Equal(640, Ui.CanvasCenter(run.Host.Scene!.Get("cmdintentar")!).X);
        }
    }
}
