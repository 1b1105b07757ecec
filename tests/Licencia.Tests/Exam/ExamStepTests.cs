/*
 * Plays the exam scene headless through ExamHarness and checks its state after exact numbers of
 * simulated frames. A test that needs the scene opens a run of its own, answers its way to the
 * wanted stop, then steps frames or clicks and reads the controller's fields and the scene
 * objects. Ocacion tells where the car is: after n answers it is 2n - 1 on the drive and 2n once
 * the car stands at the next question. Timing tests pass a step of 0.0625 s so that float sums
 * stay exact. The bank test reads QuestionBank alone and needs no scene.
 */
using System.Numerics;
using Licencia.Engine;
using Licencia.exam;
using Licencia.frame;

namespace Licencia.Tests.Exam;

/// <summary>Set-up, the indicator, the second car, the shuffle and the question bank.</summary>
public class ExamStepTests
{
    /// <summary>
    /// Both lists name scene objects whose visibility is read right after opening, before any frame
    /// is stepped by the test. An object that set-up newly hides or shows belongs in one of them.
    /// </summary>
    private static readonly string[] HiddenAtSetUp =
    [
        "imgcarnet", "imgbien", "cmdintentar", "cmd1", "cmd2", "cmd3", "cmd4", "fondopreguntas",
        "cmdarriba", "cmdsonido", "cmdayuda", "cmdsalir", "cmdvolver", "panelayuda", "panelsalir",
        "cmdsonidooff", "cmdreintentar", "cmdvererrores", "panelerrores", "imagenvideo",
    ];

    private static readonly string[] ShownAtSetUp =
    [
        "cmdabajo", "Auto2", "autoderecha", "sectora", "sectorb", "sectorfijo", "primeraciudad",
        "trigger1", "trigger8", "trigger15", "autoexamen", "luz",
    ];

    /// <summary>
    /// Only a stored 1 turns the music on. The row with 2 shows that the setting is compared with 1
    /// and not merely tested for being non-zero.
    /// </summary>
    [Theory]
    [InlineData(1, true, 1)]
    [InlineData(0, false, 0)]
    [InlineData(2, false, 0)]
    public void Set_up_hides_exactly_what_must_start_hidden_and_applies_the_music_setting(int stored, bool on, int volume)
    {
        // The setting goes in with the opening, because set-up reads it once to choose both the
        // flag and the music volume checked below.
        var run = ExamHarness.Open(sound: stored);
        var exam = run.Exam;
        Assert.All(HiddenAtSetUp, n => Assert.False(run.Host.IsShown(n), n + " should start hidden"));
        Assert.All(ShownAtSetUp, n => Assert.True(run.Host.IsShown(n), n + " should start shown"));
        // Identity is compared, not equality: the controller has to hold the very objects of the
        // scene, or moving exam.auto2 would leave the visible car where it is.
        Assert.Same(run.Host.Scene!.Get("Auto2"), exam.auto);
        Assert.Same(run.Host.Scene.Get("autoderecha"), exam.auto2);
        Assert.Same(run.Car.Animator, exam.clip1);
        Assert.Equal(ExamRoute.DefaultState, exam.clip1!.State);
        Assert.Equal(0, exam.Ocacion);
        Assert.Equal(on, exam.sonidoactivado);
        Assert.Equal(volume, run.Host.Scene.Music!.Volume);
        Assert.Equal("exam", run.Host.Scene.Music.Track);
        // The comparison covers the order too, so cmd1 must come first and cmd4 last.
        Assert.Equal(["cmd1", "cmd2", "cmd3", "cmd4"], run.Host.Scene.AnswerButtons!.Select(b => b.Name));

        var app = run.Host.AppSettings;
        Assert.Equal(app.RewardedUnit, exam.RewardId);
        // Exactly three ad events in this order are accepted, with the interstitial created before
        // it is loaded. A missing unit becomes an empty text so that the tuples can be compared.
        Assert.Equal(
            new[] { ("rewarded.load", app.RewardedUnit), ("interstitial.create", app.InterstitialUnit), ("interstitial.load", app.InterstitialUnit) },
            run.Host.Ads.Events.Select(e => (e.Event, e.Unit ?? "")));
        Assert.Same(run.Host.Ads.Rewarded, exam.Reward);
    }

    [Fact]
    public void The_strip_buttons_and_panels_of_the_exam_run_their_handlers()
    {
        // The path matters here: cmdabajo unfolds the strip and hides itself, and help opens with
        // the strip still unfolded.
        var run = ExamHarness.Open();
        run.Host.Click("cmdabajo");
        Assert.All(["cmdarriba", "cmdsonido", "cmdayuda", "cmdsalir", "cmdvolver", "cmdreintentar"], n => Assert.True(run.Host.IsShown(n), n));
        Assert.False(run.Host.IsShown("cmdabajo"));
        run.Host.Click("cmdayuda");
        Assert.True(run.Host.IsShown("panelayuda"));
        Assert.True(run.Host.IsShown("cmdarriba"));
        // Closing the help folds the strip as well and brings cmdabajo back, which is why the
        // strip is unfolded again before cmdvolver is used.
        run.Host.Click("cmdcerrar");
        Assert.False(run.Host.IsShown("panelayuda"));
        Assert.False(run.Host.IsShown("cmdarriba"));
        Assert.True(run.Host.IsShown("cmdabajo"));
        run.Host.Click("cmdabajo");
        run.Host.Click("cmdvolver");
        Assert.Equal("menu", run.Host.Scene!.Name);
        Assert.Equal(1, run.Host.Settings.GetInt("traeranimacion"));
    }

    [Fact]
    public void The_indicator_stays_lit_at_exactly_half_a_second_and_dark_at_exactly_zero()
    {
        // Sixteenth-second steps add up exactly, so both edges are met on the dot.
        var run = ExamHarness.Open(2, step: 0.0625f);
        // Three answers leave the car driving to the fourth stop, so Ocacion is 2 * 3 - 1 = 5. The
        // blink has not begun yet: the flag is off and the phase is 0.
        run.AnswerRightUntil(3);
        Assert.Equal(5, run.Exam.Ocacion);
        Assert.Equal((false, 0f), (run.Exam.Encendida, run.Exam.Tiempoluz));
        var seen = new List<(float Light, float Phase)>();
        // Twenty frames cover one whole blink: 1 to turn the phase, 9 lit, 9 dark and 1 to turn it
        // again. The car must still be driving afterwards, or the zone's end would have cut the
        // pattern short.
        for (var i = 0; i < 20; i++)
        {
            run.Host.StepFrame();
            seen.Add((run.Light.Intensity, run.Exam.Tiempoluz));
        }
        Assert.Equal(5, run.Exam.Ocacion);
        const float dt = 0.0625f;
        // The phase counts up while lit and down while dark. The value 0.5 appears twice, first
        // lit, then dark, because the step that overshoots to 0.5625 is taken back by one step
        // within the same frame.
        var expected = new List<(float, float)> { (0, -dt) };       // the first step only turns the phase
        for (var k = 0; k <= 8; k++) expected.Add((20, k * dt));    // lit from 0 up to exactly 0.5
        for (var k = 8; k >= 0; k--) expected.Add((0, k * dt));     // 0.5625 ends it; dark down to exactly 0
        expected.Add((0, -dt));                                     // below 0 ends the dark phase
        Assert.Equal(expected, seen);
        // The flag runs one frame ahead of the lamp: it is already on while the last recorded
        // intensity is 0, and only the next step lights the lamp.
        Assert.True(run.Exam.Encendida);
        run.Host.StepFrame();
        Assert.Equal(20, run.Light.Intensity);
    }

    /// <summary>
    /// The standing value is twice the answers given, so 3 answers end the drive at 6, 5 at 10 and
    /// 9 at 18.
    /// </summary>
    [Theory]
    [InlineData(3, 6)]
    [InlineData(5, 10)]
    [InlineData(9, 18)]
    public void The_indicator_blinks_on_the_way_and_goes_dark_the_step_after_the_zone(int answers, int standing)
    {
        var run = ExamHarness.Open(3);
        run.AnswerRightUntil(answers);
        var lit = 0;
        var dark = 0;
        // The predicate returns before counting once the car stands, so the arrival frame belongs
        // to neither count. The lamp may still be lit on that frame; it has to be dark one step
        // later and stay so.
        run.Host.StepUntil(() =>
        {
            if (run.Exam.Ocacion == standing) return true;
            if (run.Light.Intensity == 20) lit++; else dark++;
            return false;
        }, 3000);
        Assert.True(lit > 20 && dark > 20, $"lit {lit}, dark {dark}");
        run.Host.StepFrame();
        Assert.Equal(0, run.Light.Intensity);
        for (var i = 0; i < 100; i++)
        {
            run.Host.StepFrame();
            Assert.Equal(0, run.Light.Intensity);
        }
    }

    [Fact]
    public void The_second_car_crosses_first_moves_30_seconds_and_is_destroyed()
    {
        const float dt = 0.0625f;
        var run = ExamHarness.Open(5, step: dt);
        // Six right answers bring the car to stop 7, the crossing. The second car must not move
        // while the question waits, however many frames pass.
        run.AnswerRightUntil(6);
        run.WaitQuestion();
        var car2 = run.Exam.auto2!;
        var x0 = car2.Position.X;
        run.Host.StepFrames(50);
        Assert.Equal(x0, car2.Position.X);
        Assert.Equal(0, run.Exam.Activoauto2);

        // The click itself already runs one step of the crossing, so the time is one dt and the
        // car has moved 0.3 before any further frame.
        run.Host.Click("cmd1");
        Assert.Equal(1, run.Exam.Activoauto2);
        Assert.Equal(dt, run.Exam.Tiempo);
        Assert.Equal(x0 + 0.3f, car2.Position.X, 4);

        // One step inside the answer, then one per step until 30 s have been summed.
        run.Host.StepUntil(() => run.Exam.Tiempo >= 30f - 1.5f * dt, 1000);
        // The wait above aims between two sums: 478 steps give 29.875, the limit is 29.90625, and
        // step 479 gives 29.9375. It therefore stops exactly one step before 30 s.
        Assert.Equal(30f - dt, run.Exam.Tiempo);
        Assert.True(run.Exists("autoderecha"));
        // 479 moves of 0.3 make 143.7. One decimal is enough here because 0.3 is not exact in a
        // float and the error grows with each addition.
        Assert.Equal(x0 + 0.3f * 479, car2.Position.X, 1);
        // Step 480 reaches 30 s, sets the state to 2 and removes the car. The time must then stay
        // at 30, which shows that the counting has ended.
        run.Host.StepFrame();
        Assert.Equal(30f, run.Exam.Tiempo);
        Assert.Equal(2, run.Exam.Activoauto2);
        Assert.False(run.Exists("autoderecha"));
        run.Host.StepFrames(20);
        Assert.Equal(30f, run.Exam.Tiempo);
    }

    [Fact]
    public void The_exam_car_waits_at_the_crossing_until_the_car_from_the_right_is_past()
    {
        var run = ExamHarness.Open(5);
        run.AnswerRightUntil(6);
        run.WaitQuestion();
        var car2 = run.Exam.auto2!;
        // At this crossing the right-hand side is the smaller X, so the other car starts more than
        // 6 units below the stop and has to be more than 6 above it before the exam car leaves.
        Assert.True(car2.Position.X < ExamRoute.Stops[7].X - 6, "the other car waits on the right");
        run.Host.Click("cmd1");
        var start = run.Car.Position;
        // The cast drops any fraction of a step, and taking two more off keeps the check inside
        // the wait. The 20 frames that follow carry it past the end.
        var waitSteps = (int)(ExamRoute.GiveWay / run.Host.StepDuration);
        run.Host.StepFrames(waitSteps - 2);
        Assert.Equal(start, run.Car.Position);
        Assert.True(car2.Position.X > ExamRoute.Stops[7].X + 6, $"the car from the right is at {car2.Position.X}");
        run.Host.StepFrames(20);
        Assert.NotEqual(start, run.Car.Position);
    }

    [Fact]
    public void Every_question_gets_a_fresh_arrangement_drawn_while_the_car_drives()
    {
        var run = ExamHarness.Open(12);
        var exam = run.Exam;
        Assert.False(exam.Aleatoridaddetenida);
        // The draw keeps changing while the car drives and is frozen on arrival, so the four
        // numbers may be read only once the flag is set.
        run.Host.StepUntil(() => exam.Aleatoridaddetenida, 400);
        var draws = new[] { exam.aleatoria1, exam.aleatoria2, exam.aleatoria3, exam.aleatoria4 };
        // The draws are a permutation of 1 to 4, so no two buttons share a place. A draw of 3 for
        // aleatoria1 puts cmd1 at homes[2], which is posicionc.
        Assert.Equal([1, 2, 3, 4], draws.Order());
        var homes = new[] { exam.posiciona, exam.posicionb, exam.posicionc, exam.posiciond };
        Assert.Equal(homes[draws[0] - 1], exam.cmd1!.Position);
        Assert.Equal(homes[draws[3] - 1], exam.cmd4!.Position);

        var arrangements = new HashSet<string>();
        // The flag must be set at every question and cleared by the answer itself, or the next
        // question would keep the old arrangement. Eight questions have to give at least three
        // different orders.
        for (var n = 1; n <= 8; n++)
        {
            run.WaitQuestion();
            Assert.True(exam.Aleatoridaddetenida);
            arrangements.Add(string.Join(",", exam.aleatoria1, exam.aleatoria2, exam.aleatoria3, exam.aleatoria4));
            run.Host.Click("cmd1");
            Assert.False(exam.Aleatoridaddetenida);
        }
        Assert.True(arrangements.Count > 2);
    }

    [Fact]
    public void Every_zone_has_one_to_three_variants_and_each_draw_picks_its_own()
    {
        Assert.All(QuestionBank.Rows, r => Assert.InRange(r.Zone, 1, QuestionBank.Zones));
        for (var zone = 1; zone <= QuestionBank.Zones; zone++)
        {
            var variants = QuestionBank.OfZone(zone);
            Assert.InRange(variants.Count, 1, 3);
            if (variants.Count == 1)
            {
                // A zone with one variant draws nothing: whatever the draw, the same row.
                Assert.Equal(-1, variants[0].Draw);
                Assert.All(new[] { 0, 1, 2 }, d => Assert.Same(variants[0], QuestionBank.Pick(zone, d)));
                continue;
            }
            // With several variants the draw number is also the index in OfZone, so the rows of a
            // zone must be kept in draw order without gaps.
            for (var d = 0; d < variants.Count; d++)
            {
                var row = QuestionBank.Pick(zone, d);
                Assert.Equal(d, row.Draw);
                Assert.Same(variants[d], row);
            }
        }
    }

    [Fact]
    public void Each_sign_stands_on_the_right_pavement_ahead_of_its_stop_and_faces_the_car()
    {
        var run = ExamHarness.Open();
        foreach (var zone in new[] { 1, 3, 9, 12, 14 })
        {
            var name = "cartel" + zone.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // A sign stands either in the opening scene or inside the prototype of a town piece
            // not yet placed, so both are searched. Single throws when no prototype, or more than
            // one, holds it.
            var sign = run.Host.Scene!.Get(name) ?? run.Exam.lista.Select(t => t.Prototype.Descendant(name)).Single(o => o != null)!;
            var stop = ExamRoute.Stops[zone];
            var yaw = ExamRoute.YawAt(zone);
            var rad = yaw * MathF.PI / 180f;
            // Yaw 0 looks along +Z, which makes ahead (0, 0, 1) and right (-1, 0, 0). The dot
            // products then split the sign's offset into distance along the road and distance to
            // the side.
            var ahead = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));
            var right = new Vector3(-ahead.Z, 0, ahead.X);
            var d = sign.Position - stop;
            Assert.InRange(Vector3.Dot(d, ahead), 4, 10);
            Assert.InRange(Vector3.Dot(d, right), 3, 5);
            Assert.Equal(yaw, sign.Rotation.Y);
            var face = sign.Model!.Parts.Single(p => p.Kind == PartKind.Quad);
            Assert.Equal(Licencia.Signs.SignManifest.ExamZone(zone), face.Texture);
        }
    }

    [Fact]
    public void The_lights_at_zone_two_show_the_colour_its_question_asks_about()
    {
        var colours = new Dictionary<string, Town.Lamp> { ["verde"] = Town.Lamp.Green, ["amarillo"] = Town.Lamp.Amber, ["rojo"] = Town.Lamp.Red };
        var seen = new HashSet<Town.Lamp>();
        // The variant depends on the seed, so seeds are tried until all three colours have come
        // up, with 40 as the limit.
        for (var seed = 1; seed <= 40 && seen.Count < 3; seed++)
        {
            var run = ExamHarness.Open(seed);
            run.Answer('R');
            run.WaitQuestion();
            Assert.Equal(2, run.Exam.Ocacion);
            var question = run.Text("texto");
            // Single demands that the question names exactly one of the colours; a new wording
            // without "semáforo en" would throw here.
            var asked = colours.Single(c => question.Contains("semáforo en " + c.Key, StringComparison.Ordinal)).Value;
            seen.Add(asked);
            var lights = run.Host.Scene!.FindAll("semaforo").ToList();
            Assert.Equal(2, lights.Count);
            foreach (var light in lights)
            {
                // Both lights are checked for exactly one visible lamp, so a second lamp left on
                // fails as surely as a wrong one.
                var lit = Enum.GetValues<Town.Lamp>().Where(l => light.Descendant(Town.LampName(l))!.ShownInHierarchy).ToArray();
                Assert.Equal([asked], lit);
            }
        }
        Assert.Equal(3, seen.Count);
    }
}
