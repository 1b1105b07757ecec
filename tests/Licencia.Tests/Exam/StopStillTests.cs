/*
 * Checks the street stills wherever they appear: on the error review's cards, on the drill's
 * board, in the rows of most missed questions and straight from StopStill. AssertStop is the
 * shared core: it walks the view's own object tree and compares car, camera and lamps with
 * ExamRoute for the zone. The tests around it bring a screen to the right state and add its own
 * rules on size, spacing and the switch between still and texture.
 */
using System.Numerics;
using Licencia.Desktop;
using Licencia.Engine;
using Licencia.exam;
using Licencia.frame;
using Licencia.host;
using Licencia.progress;
using Licencia.Tests.Progress;

namespace Licencia.Tests.Exam;

/// <summary>A reviewed or drilled question about the street shows a still of its stop as the learner saw it: the car standing there seen from the chase camera, the light the question asked, beside the question on its card.</summary>
public class StopStillTests
{
    /// <summary>
    /// Shared and loaded on first use, because reading the fonts for each test case would be wasted
    /// work.
    /// </summary>
    private static readonly Lazy<TextLayout> Metrics = new(() => new TextLayout(TextRenderer.ForMeasuring(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"))));

    /// <summary>
    /// Gives left, top, right and bottom around the canvas centre, with Y growing downwards. The
    /// size comes from the Rect, or from the label's box when there is none.
    /// </summary>
    private static (float L, float T, float R, float B) BoxOf(SceneObject o)
    {
        var c = Ui.CanvasCenter(o);
        var size = o.Rect?.Size ?? o.Label!.Box;
        return (c.X - size.X / 2, c.Y - size.Y / 2, c.X + size.X / 2, c.Y + size.Y / 2);
    }

    private static IEnumerable<SceneObject> All(WorldView view) => view.Roots.SelectMany(Tree);

    /// <summary>
    /// Yields the object itself, then its descendants depth first, so a search over the view also
    /// finds nested parts such as the lamps.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject o) => o.Children.SelectMany(Tree).Prepend(o);

    /// <summary>The view shows the zone's stop: its own copy of the town there, the exam car standing at the stop, the camera at rest behind it looking along its heading.</summary>
    private static void AssertStop(WorldView? view, int zone, string question)
    {
        Assert.NotNull(view);
        Assert.NotNull(view.Camera);
        // The roots must be marked as view-only, which sets the still's copy of the town apart
        // from objects of the running scene.
        Assert.All(view.Roots, r => Assert.True(r.ViewOnly));
        var at = ExamRoute.Stops[zone];
        var car = All(view).Single(o => o.Name == "autoexamen");
        Assert.Equal(at, car.Position);
        var heading = CameraRig.Forward(new Vector3(0, ExamRoute.YawAt(zone), 0));
        var eye = view.Camera.Position;
        // The offset from camera to car is projected on the heading, so a positive value means the
        // camera is behind. It has to trail by 8 to 11 units at a height of 3 to 6.
        var behind = Vector3.Dot(at - eye, heading);
        Assert.InRange(behind, 8, 11);
        Assert.InRange(eye.Y, 3, 6);
        // For unit vectors a dot product above 0.9 allows about 26 degrees between them, which
        // leaves room for the camera's downward tilt.
        Assert.True(Vector3.Dot(CameraRig.Forward(view.Camera.Rotation), heading) > 0.9f, "the still does not look along the car's way");
        // Only active lamps directly under a semaforo count, which leaves out other objects whose
        // names begin with luz. Distinct folds the same lamp on several lights into one name.
        var lit = All(view).Where(o => o.Name.StartsWith("luz", StringComparison.Ordinal) && o.ActiveSelf && o.Parent?.Name == "semaforo").Select(o => o.Name).Distinct().ToList();
        if (zone == 2) Assert.Equal([Town.LampName(StopStill.ZoneTwoLamps[StopStill.Variant(2, question)])], lit);
        // At the crossing the other car must stand at its starting place, as it does before the
        // question is answered.
        if (zone == 7) Assert.Contains(All(view), o => o.Name == "autoderecha" && o.Position == ExamRoute.RightCarStart);
    }

    /// <summary>
    /// Each row misses both street questions, the second and the seventh. The first row misses all
    /// 15 and still counts two stills, so no other question asked there may have one.
    /// </summary>
    [Theory]
    [InlineData("222222222222222", 3)]
    [InlineData("R3RRRR4RRRRRRRR", 5)]
    [InlineData("R2RRRR2RRRRRRRR", 8)]
    public void Each_reviewed_street_question_shows_its_stop_beside_the_question_inside_its_card(string picks, int seed)
    {
        var run = ExamHarness.Open(seed);
        run.Host.Text = Metrics.Value;
        foreach (var pick in picks) run.Answer(pick);
        run.Host.StepFrames(5);
        run.Host.Click("cmdvererrores");
        run.Host.DismissAd();
        var wrong = run.Exam.Answers.Where(a => !a.Correct).ToList();
        var streets = 0;
        for (var i = 0; i < wrong.Count; i++)
        {
            var (a, card) = (wrong[i], run.Exam.tarjetas[i]);
            if (!StopStill.Has(a.Zone))
            {
                // A card with a sign or an icon must have no view, just as a card with a still has
                // no texture below; the two never stand together.
                Assert.Null(card.Picture.View);
                continue;
            }
            streets++;
            AssertStop(card.Picture.View, a.Zone, a.Question);
            Assert.Null(card.Picture.Rect!.Texture);
            // Drawn in the whole slot, not in the room an icon keeps around itself.
            Assert.Equal(0, card.Picture.Rect.Padding);
            var (pl, pt, pr, pb) = BoxOf(card.Picture);
            var (cl, ct, cr, cb) = BoxOf(card.Root);
            var (ql, qt, _, qb) = BoxOf(card.Question.Owner);
            Assert.True(pl >= cl && pr <= cr && pt >= ct && pb <= cb, $"card {i + 1}: the still leaves its card");
            Assert.True(pr < ql && pt < qb && qt < pb, $"card {i + 1}: the still is not beside the question");
            // Fitting inside the card is not enough: a still shrunk to nothing would pass that, so
            // 60 units is the least in each direction.
            Assert.True(pr - pl >= 60 && pb - pt >= 60, $"card {i + 1}: the still is too small to read");
        }
        Assert.Equal(2, streets);
    }

    [Fact]
    public void The_drill_shows_the_stop_of_a_street_question_on_its_board_and_a_sign_again_after_it()
    {
        // 2 and 7 go into both Add calls, yet the drill must bring up exactly two street
        // questions.
        var host = new History().Add(1, 2, 7).Add(2, 7).Open();
        host.Click("cmdpracticar");
        var c = host.Controller<progreso>();
        var board = host.Scene!.Get("imagenpractica")!;
        var seen = 0;
        for (var q = 0; q < c.Drill.Count; q++)
        {
            var f = c.Drill[q];
            // The frames give the board time to show the current question before it is read.
            host.StepFrames(20);
            if (StopStill.Has(f.Zone))
            {
                AssertStop(board.View, f.Zone, f.Question);
                Assert.Null(board.Rect!.Texture);
                Assert.Equal(0, board.Rect.Padding);
                seen++;
            }
            else
            {
                // The same board object serves each question, so what the last one set must be
                // cleared: the view goes when a texture comes, and the other way round.
                Assert.Null(board.View);
                Assert.NotNull(board.Rect!.Texture);
            }
            // The question has to be answered before cmdsiguiente moves on; both clicks keep the
            // screen in step with q.
            host.Click("cmd1");
            host.Click("cmdsiguiente");
        }
        Assert.Equal(2, seen);
    }

    /// <summary>Three exams, each missing a different variant of zone 2: green, amber, red.</summary>
    private static History EveryLightMissed()
    {
        var h = new History();
        for (var v = 0; v < StopStill.ZoneTwoLamps.Length; v++)
        {
            var exam = History.Exam();
            var f = QuestionBank.Pick(2, v);
            // Index 1 is the second answer, the one for zone 2. It is replaced by a wrong answer
            // to variant v, while the rest of the exam stays as History.Exam made it.
            exam[1] = new RecordedAnswer(2, f.Question, f.Answer2, f.Right, false);
            h.Store.RecordExam(exam);
        }
        return h;
    }

    [Fact]
    public void Most_missed_rows_about_different_lights_of_stop_two_each_light_their_own_lamp()
    {
        var host = EveryLightMissed().Open();
        host.StepFrames(2);
        var c = host.Controller<progreso>();
        var rows = Enumerable.Range(0, StopStill.ZoneTwoLamps.Length).ToList();
        var views = rows.Select(i => c.missedSigns[i].View).ToList();
        // The expected lamp is worked out from the text of the same row, so the order of the three
        // rows does not matter.
        foreach (var i in rows) AssertStop(views[i], 2, c.missedQuestionLabels[i].Text);
        // Three different texts are required, or three rows about the same light would pass the
        // check above.
        Assert.Equal(rows.Count, c.missedQuestionLabels.Take(rows.Count).Select(l => l.Text).Distinct().Count());
    }

    [Theory]
    [InlineData(100, 48)]
    [InlineData(125, 60)]
    [InlineData(150, 60)]
    public void A_most_missed_still_is_as_large_as_its_row_holds_without_touching_its_texts_or_neighbours(int textSize, float least)
    {
        var h = EveryLightMissed();
        var settings = new SettingsStore();
        // The host is built by hand here because the text size must be in the settings before the
        // scene is loaded and laid out.
        settings.SetInt("tamanotexto", textSize);
        var host = new SceneHost(settings: settings);
        // The scenes get the same store the exams were recorded in; with another one the list of
        // missed questions would lack them.
        SceneCatalog.RegisterAll(host, h.Store);
        host.Load(ProgressScene.Name);
        host.StepFrames(2);
        var c = host.Controller<progreso>();
        for (var i = 0; i < StopStill.ZoneTwoLamps.Length; i++)
        {
            var (pl, pt, pr, pb) = BoxOf(c.missedSigns[i]);
            Assert.True(pr - pl >= least && pb - pt >= least, $"row {i + 1}: the still is {pr - pl} wide");
            foreach (var label in new[] { c.missedQuestionLabels[i], c.missedAnswerLabels[i] })
            {
                // At least 4 units must stay free between the still's right edge and each text of
                // its row.
                Assert.True(pr + 4 <= BoxOf(label.Owner).L, $"row {i + 1}: the still touches its text");
            }
            // Neighbouring rows are checked on the sides that face the still: the answer line
            // above it and the question line below it. The first row has none above, and index 2
            // is the last one tested.
            if (i > 0) Assert.True(BoxOf(c.missedAnswerLabels[i - 1].Owner).B + 4 <= pt, $"row {i + 1}: the still reaches into the row above");
            if (i < 2) Assert.True(pb + 4 <= BoxOf(c.missedQuestionLabels[i + 1].Owner).T, $"row {i + 1}: the still reaches into the row below");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_still_of_stop_two_lights_the_lamp_its_question_asks_about(int variant)
    {
        var stills = new StopStill(new Scene("prueba"));
        // Asked in another order than the variants', each question's still shows its own lamp.
        stills.For(2, QuestionBank.Pick(2, (variant + 1) % 3).Question);
        // One StopStill serves both calls. For variant 2 the question of variant 0 is asked first,
        // so a lamp left over from that call would show up here.
        var question = QuestionBank.Pick(2, variant).Question;
        AssertStop(stills.For(2, question), 2, question);
    }
}
