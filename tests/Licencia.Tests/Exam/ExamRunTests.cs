/*
 * Plays complete exams on the scene that ExamHarness opens without a window, and checks what a
 * candidate would see and what the exam object records. A test opens a run with a seed, steps the
 * host until the car enters a zone and its question appears, then clicks an answer, which sends
 * the car on to the next zone. Ocacion tracks this: it is 2n - 2 while question n is up and 2n - 1
 * once it is answered, so question 10 gives 18, then 19. The seed fixes variants and button
 * places, so tests that need a certain question try several seeds. An open ad blocks presses and
 * must be dismissed before a click.
 */
using System.Globalization;
using System.Numerics;
using Licencia.Engine;
using Licencia.exam;

namespace Licencia.Tests.Exam;

/// <summary>Whole exams driven through the real scene: the car drives, enters the zones and the answers are judged.</summary>
public class ExamRunTests
{
    /// <summary>
    /// Present() joins the names in this order and compares the result as one string, so the texts
    /// in SectorMoments must list their sectors in the same order.
    /// </summary>
    private static readonly string[] SectorNames =
        ["sectora", "sectorb", "sectorfijo", "primeraciudad", "sectorc(Clone)", "sectord(Clone)", "sectore(Clone)", "sectorfinal(Clone)"];

    /// <summary>One pick per zone ('R' right on cmd1, '2'..'4' the wrong button pressed), and the expected result.</summary>
    public static TheoryData<string, int, int, bool, int> Runs => new()
    {
        { "RRRRRRRRRRRRRRR", 15, 100, true, 3 },
        { "RR2RRRRRRR3RRRR", 13, 86, true, 8 },
        { "2RRRR3RRRRRRRR4", 12, 80, false, 5 },
        { "234234234234234", 0, 0, false, 21 },
    };

    /// <summary>
    /// The percentage is cut, not rounded: 13 of 15 is 86.67 and shows as 86. The rows with 13 and
    /// 12 right stand on either side of the pass mark, since 86 passes and 80 does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void A_whole_run_drives_through_every_zone_and_ends_with_the_verdict(string picks, int right, int percent, bool passed, int seed)
    {
        var run = ExamHarness.Open(seed);
        var exam = run.Exam;
        // Taken before the first question; the shuffle may only deal the four buttons out among
        // these places.
        var homes = new[] { exam.posiciona, exam.posicionb, exam.posicionc, exam.posiciond };
        var expectedRecord = "";
        Assert.Equal(ExamRoute.DefaultState, exam.clip1!.State);

        // Steps until the question shows; a step run wholly outside the blinking stretches leaves the light dark.
        void DriveToQuestion()
        {
            for (var i = 0; !run.Host.IsShown("cmd1"); i++)
            {
                // The cap turns a car that is stuck into a failure instead of an endless loop;
                // 3000 steps of 0.02 s are 60 s of driving.
                Assert.True(i < 3000, "the car never reached its zone");
                var before = exam.Ocacion;
                run.Host.StepFrame();
                // Light is checked only when the step did not change Ocacion, as a step that
                // crosses a boundary may belong to both sides. The exempt values 5, 9 and 17 are
                // the drives after answers 3, 5 and 9, where the light may blink.
                if (exam.Ocacion == before && before is not (5 or 9 or 17)) Assert.Equal(0, run.Light.Intensity);
            }
        }

        for (var n = 1; n <= 15; n++)
        {
            DriveToQuestion();
            // Labels and button places are read only once this flag is up; each answer but the
            // last takes it down again, as checked below.
            run.Host.StepUntil(() => exam.Aleatoridaddetenida, 500);
            run.Host.DismissAd();

            Assert.Equal(n == 1 ? 0 : 2 * n - 2, exam.Ocacion);
            Assert.Equal(n - 1, exam.Numeroclip);
            var labels = run.Labels();
            // The labels hold one of the zone's rows as written, and that row is the one for this step.
            Assert.Contains(QuestionBank.OfZone(n), r => r.Step == exam.Ocacion && new[] { r.Question, r.Right, r.Answer2, r.Answer3, r.Answer4 }.SequenceEqual(labels));
            var placed = new[] { exam.cmd1!, exam.cmd2!, exam.cmd3!, exam.cmd4! }.Select(b => b.Position).ToArray();
            // Both lists are sorted the same way, so any order of the buttons passes, but two
            // buttons on one place or one left elsewhere fails.
            Assert.Equal(homes.OrderBy(p => p.X).ThenBy(p => p.Y), placed.OrderBy(p => p.X).ThenBy(p => p.Y));

            var pick = picks[n - 1];
            if (pick != 'R')
            {
                // Taking '0' from the digit gives the label's index: '3' becomes 3, the text on
                // cmd3. Index 0 is the question and 1 the right answer.
                expectedRecord += labels[0] + " - Respondiste: " + labels[pick - '0'] + " - Respuesta correcta: " + labels[1] + "\n";
            }
            run.Host.Click(pick == 'R' ? "cmd1" : "cmd" + pick);

            Assert.Equal(2 * n - 1, exam.Ocacion);
            Assert.Equal(n, exam.Numeroclip);
            Assert.Equal(expectedRecord, exam.Errores);
            if (n < 15)
            {
                Assert.Equal(n.ToString(CultureInfo.InvariantCulture), exam.clip1.State);
                Assert.False(exam.Aleatoridaddetenida);
                Assert.False(run.Host.IsShown("fondopreguntas"));
            }
        }

        // The fifteenth answer plays no drive state and brings up the result.
        Assert.Equal("14", exam.clip1.State);
        Assert.Equal(29, exam.Ocacion);
        Assert.Equal(right, exam.Correctas);
        Assert.Equal(15 - right, exam.Incorrectas);
        Assert.Equal(right.ToString(CultureInfo.InvariantCulture), run.Text("textocorrectas"));
        Assert.Equal((15 - right).ToString(CultureInfo.InvariantCulture), run.Text("textoincorrectas"));
        var verdict = run.Host.Scene!.Get("textoaprobado")!.Label!;
        var p = percent.ToString(CultureInfo.InvariantCulture) + "%";
        if (passed)
        {
            Assert.Equal("APROBADO, FELICIDADES  -                               Porcentaje de aciertos: " + p, verdict.Text);
            Assert.Equal(new Rgba(0, 1, 0, 1), verdict.Color);
        }
        else
        {
            Assert.Equal("DESAPROBADO                                                 No te desanimes, Intentalo nuevamente!             Porcentaje de aciertos: " + p, verdict.Text);
            Assert.NotEqual(new Rgba(0, 1, 0, 1), verdict.Color);
        }
        Assert.Equal(passed, run.Host.IsShown("imgbien"));
        Assert.Equal(right < 15, run.Host.IsShown("cmdvererrores"));
        Assert.Equal(right < 15, run.Host.IsShown("imagenvideo"));
        Assert.True(run.Host.IsShown("imgcarnet"));
        Assert.True(run.Host.IsShown("cmdintentar"));
        Assert.False(run.Host.IsShown("fondopreguntas"));
        Assert.Equal(15 - right, exam.Errores.Count(ch => ch == '\n'));

        // Every zone was entered once, in order, with the car standing at its stop.
        run.Host.StepFrames(200);
        // The steps run just before this give a late or repeated zone entry time to turn up, so
        // the list compared here is final.
        var entries = run.Probe.Entries;
        Assert.Equal(Enumerable.Range(1, 15).Select(z => "trigger" + z.ToString(CultureInfo.InvariantCulture)), entries.Select(e => e.Zone));
        // The pose is the one at which the car touched the zone, a little before it comes to rest,
        // hence the wide tolerance. The final position below is checked to a thousandth. Stops is
        // indexed by zone number, entries from zero.
        for (var z = 1; z <= 15; z++) Assert.True(Vector3.Distance(entries[z - 1].At, ExamRoute.Stops[z]) < 3.5f, $"zone {z} entered at {entries[z - 1].At}");
        Assert.True(Vector3.Distance(ExamRoute.Stops[15], run.Car.Position) < 1e-3f);
        Assert.False(run.Exists("trigger1"));
        // Range takes a start and a count, so this covers trigger2 to trigger15.
        Assert.All(Enumerable.Range(2, 14), z => Assert.True(run.Exists("trigger" + z.ToString(CultureInfo.InvariantCulture))));
    }

    /// <summary>After so many answers ("zone": and the next zone entered), the town sectors that exist.</summary>
    private static readonly (int Answers, bool Zone, string Sectors)[] SectorMoments =
    [
        (0, false, "sectora sectorb sectorfijo primeraciudad"),
        (1, false, "sectora sectorb sectorfijo primeraciudad"),
        (2, false, "sectorb sectorfijo primeraciudad sectorc(Clone)"),
        (3, true, "sectorfijo primeraciudad sectorc(Clone) sectord(Clone)"),
        (5, true, "sectorfijo primeraciudad sectord(Clone)"),
        (6, false, "sectorfijo primeraciudad sectord(Clone) sectore(Clone)"),
        (9, false, "sectorfijo primeraciudad sectore(Clone) sectorfinal(Clone)"),
        (11, false, "sectorfijo primeraciudad sectorfinal(Clone)"),
        (13, false, "sectorfinal(Clone)"),
        (15, false, "sectorfinal(Clone)"),
    ];

    [Fact]
    public void The_town_sectors_are_replaced_at_their_moments()
    {
        var run = ExamHarness.Open(4);
        string Present() => string.Join(' ', SectorNames.Where(run.Exists));
        foreach (var (answers, zone, sectors) in SectorMoments)
        {
            // One run goes through all the rows, so their answer counts must not fall. With 0
            // answers this returns at once and the first row sees the scene as loaded.
            run.AnswerRightUntil(answers);
            // Some swaps are looked at only after the car has entered the next zone, so those rows
            // drive on to its question first.
            if (zone) run.WaitQuestion();
            Assert.True(sectors == Present(), $"after {answers} answers (zone {zone}): {Present()}");
        }
        // Exists is content with one or more, so a sector spawned twice would pass the rows above;
        // this rules it out for the last one.
        Assert.Single(run.Host.Scene!.FindAll("sectorfinal(Clone)"));
        Assert.True(run.Exists("Auto2"));
    }

    [Fact]
    public void An_error_line_keeps_the_trailing_blank_of_its_texts()
    {
        // Every variant of zone 10 has a trailing blank in its question or in its second answer.
        var expected = new Dictionary<string, string>
        {
            ["¿Qué indica la luz de posición?"] = "¿Qué indica la luz de posición? - Respondiste: Ninguna  - Respuesta correcta: Ancho de vehículo\n",
            ["¿Qué es la licencia de conducir? "] = "¿Qué es la licencia de conducir?  - Respondiste: Documento - Respuesta correcta: Autorización\n",
            ["¿Cuál de las siguientes no es necesaria encenderlas? "] = "¿Cuál de las siguientes no es necesaria encenderlas?  - Respondiste: Luz baja - Respuesta correcta: Luz alta\n",
        };
        var seen = new HashSet<string>();
        // The seed decides which variant appears. The loop stops once all three were seen; two are
        // enough to pass, so the test does not hang on one lucky question.
        foreach (var seed in new[] { 1, 2, 3, 4, 5, 6, 7, 8 })
        {
            var run = ExamHarness.Open(seed);
            run.AnswerRightUntil(9);
            run.WaitQuestion();
            var question = run.Text("texto");
            run.Host.Click("cmd2");
            Assert.Equal(expected[question], run.Exam.Errores);
            seen.Add(question);
            if (seen.Count == 3) break;
        }
        Assert.True(seen.Count >= 2, "the seeds should bring up more than one variant");
    }

    [Fact]
    public void The_review_offers_the_video_once_and_gains_a_blank_line_per_opening()
    {
        var run = ExamHarness.Open(6);
        // Wrong at the second and the fifteenth question, which gives the two record lines
        // expected next.
        foreach (var pick in "R3RRRRRRRRRRRR2") run.Answer(pick);
        var record = run.Exam.Errores;
        Assert.Equal(2, record.Count(ch => ch == '\n'));

        run.Host.Click("cmdvererrores");
        Assert.True(run.Host.IsShown("panelerrores"));
        Assert.Equal(record + "\n", run.Text("textoerrores"));
        Assert.Equal(1, run.AdEvents("rewarded.show"));
        Assert.Equal("rewarded", run.Host.Ads.OverlayKind);
        Assert.Equal(1, run.Exam.Publi);
        Assert.False(run.Host.IsShown("imagenvideo"));
        // The video lies over the panel and would block the click on cmdvolver4.
        run.Host.DismissAd();

        run.Host.Click("cmdvolver4");
        Assert.False(run.Host.IsShown("panelerrores"));
        Assert.True(run.Host.IsShown("cmdvererrores"));
        Assert.True(run.Host.IsShown("imgcarnet"));

        run.Host.Click("cmdvererrores");
        // The second opening adds another line break to the text, while the count of video shows
        // stays at one.
        Assert.Equal(record + "\n\n", run.Text("textoerrores"));
        Assert.Equal(1, run.AdEvents("rewarded.show"));
        Assert.Null(run.Host.Ads.OverlayKind);
    }

    [Fact]
    public void Publicidad_shows_the_interstitial_only_while_question_3_is_on_screen()
    {
        var run = ExamHarness.Open(8);
        var unit = run.Host.AppSettings.InterstitialUnit;
        var shows = new List<int>();
        void Poke()
        {
            var before = run.AdEvents("interstitial.show");
            // Called at many moments of the run; Ocacion is noted only when the call added a show
            // event. Question 3 on screen means 2 * 3 - 2 = 4.
            run.Exam.publicidad();
            if (run.AdEvents("interstitial.show") > before) shows.Add(run.Exam.Ocacion);
        }
        for (var n = 1; n <= 15; n++)
        {
            run.Host.StepUntil(() =>
            {
                // Poking inside the wait condition samples the drive itself, on every seventh
                // step, and not just the moments around a question.
                if (run.Host.Steps % 7 == 0) Poke();
                return run.Host.IsShown("cmd1");
            }, 3000);
            Poke();
            if (run.Exam.Ocacion == 4)
            {
                Assert.Equal("interstitial", run.Host.Ads.OverlayKind);
                run.Host.DismissAd();
            }
            run.Answer('R');
            Poke();
        }
        // Needed because the check on all elements below would also pass on an empty list.
        Assert.NotEmpty(shows);
        Assert.All(shows, o => Assert.Equal(4, o));
        Assert.All(run.Host.Ads.Events.Where(e => e.Event.StartsWith("interstitial", StringComparison.Ordinal)), e => Assert.Equal(unit, e.Unit));
    }

    [Fact]
    public void The_eleventh_answer_shows_the_interstitial_before_the_car_goes_on()
    {
        var run = ExamHarness.Open(9);
        run.AnswerRightUntil(10);
        Assert.Equal(0, run.AdEvents("interstitial.show"));
        run.Answer('R');
        Assert.Equal(21, run.Exam.Ocacion);
        Assert.Equal(1, run.AdEvents("interstitial.show"));
        Assert.Equal("interstitial", run.Host.Ads.OverlayKind);
        Assert.Equal("11", run.Exam.clip1!.State);
        Assert.Same(run.Host.Ads.Interstitials.Single(), run.Exam.Interstitial);
        // The car drives on under the ad; the next question waits for it to be closed.
        run.Host.StepFrames(100);
        Assert.Equal(PressResult.Blocked, run.Host.Press(run.Host.Scene!.Get("cmdabajo")!));
        // Answer goes through WaitQuestion, which dismisses the ad before clicking, so the press
        // refused above now works.
        run.Answer('R');
        Assert.Equal(23, run.Exam.Ocacion);
    }

    [Fact]
    public void At_zone_13_going_over_the_limit_to_overtake_is_never_right()
    {
        const string question = "¿Puedo pasar los limites de velocidad para adelantar?";
        foreach (var seed in Enumerable.Range(1, 60))
        {
            var run = ExamHarness.Open(seed);
            run.AnswerRightUntil(12);
            run.WaitQuestion();
            // Seeds that bring up another variant are skipped; the first match runs both halves of
            // the test and returns.
            if (run.Text("texto") != question) continue;

            // "Nunca" rides on cmd1, the button that counts as right, wherever the shuffle put it.
            Assert.Equal("Nunca", run.Text("texto1"));
            // The wrong answer's button is found by its text, and Single fails if it is missing or
            // doubled.
            var twenty = new[] { 2, 3, 4 }.Single(k => run.Text("texto" + k) == "Solo 20 Km/h");
            run.Host.Click("cmd" + twenty);
            Assert.Equal((12, 1), (run.Exam.Correctas, run.Exam.Incorrectas));
            Assert.Equal(question + " - Respondiste: Solo 20 Km/h - Respuesta correcta: Nunca\n", run.Exam.Errores);

            // The same seed and the same twelve answers lead to the same question, so only the
            // last pick differs: 12 right and 1 wrong before, 13 and 0 here.
            var again = ExamHarness.Open(seed);
            again.AnswerRightUntil(12);
            again.WaitQuestion();
            Assert.Equal(question, again.Text("texto"));
            again.Host.Click("cmd1");
            Assert.Equal((13, 0), (again.Exam.Correctas, again.Exam.Incorrectas));
            return;
        }
        // Without this, a bank in which the question never came up would let the test pass with
        // nothing checked.
        Assert.Fail("no seed brought up the overtaking question at zone 13");
    }

    /// <summary>
    /// One button is tried in the middle of a run, the other from the result shown after the
    /// fifteenth answer.
    /// </summary>
    public static TheoryData<string, int> Retries => new()
    {
        { "cmdreintentar", 3 },
        { "cmdintentar", 15 },
    };

    [Theory]
    [MemberData(nameof(Retries))]
    public void A_retry_starts_a_fresh_run_with_new_ads_and_the_music_choice_kept(string button, int answers)
    {
        var run = ExamHarness.Open(10);
        var first = run.Exam;
        // Alternating picks leave both counts and the record filled: three answers give two wrong
        // and one right. The zeros checked after the retry therefore mean a real reset.
        for (var n = 0; n < answers; n++) run.Answer(n % 2 == 0 ? '2' : 'R');
        run.Host.Click("cmdabajo");
        run.Host.Click("cmdsonido");
        run.Host.Click("cmdarriba");
        // cmdarriba has just undone the earlier cmdabajo, so cmdreintentar needs cmdabajo once
        // more; cmdintentar is on the result already.
        if (button == "cmdreintentar") run.Host.Click("cmdabajo");
        var loads = run.Host.SceneLoads;
        run.Host.Click(button);

        Assert.Equal(loads + 1, run.Host.SceneLoads);
        Assert.Equal("escenajuego", run.Host.Scene!.Name);
        var fresh = run.Exam;
        Assert.NotSame(first, fresh);
        Assert.Equal((0, 0, 0, 0, "", 0), (fresh.Ocacion, fresh.Numeroclip, fresh.Correctas, fresh.Incorrectas, fresh.Errores, fresh.Publi));
        // The event list belongs to the host and outlives the reload, so two means one from each
        // scene.
        Assert.Equal(2, run.AdEvents("interstitial.create"));
        Assert.Equal(2, run.AdEvents("rewarded.load"));
        Assert.False(fresh.sonidoactivado);
        Assert.Equal(0, run.Host.Scene.Music!.Volume);
        Assert.Equal(ExamRoute.DefaultState, fresh.clip1!.State);

        // The first probe went with the old car. The new one starts with an empty list, so its
        // single entry shows the route beginning again at zone 1.
        run.AttachProbe();
        run.WaitQuestion();
        Assert.Equal("trigger1", run.Probe.Entries.Single().Zone);
    }
}
