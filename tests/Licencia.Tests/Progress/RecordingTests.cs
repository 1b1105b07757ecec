/*
 * Plays the exam, the sign quiz and the priority scenarios through their own buttons on a headless
 * host, then checks what reached the ProgressStore taken from that host's services. Seeds are
 * fixed so that a run can be repeated. Exam tests go through ExamHarness, quiz games through
 * PlayQuiz, and the priority test turns PriorityLayout.Order into button names with Car. Beside
 * finished runs the tests try unfinished ones, which must leave the counts as they were.
 */
using Licencia.Engine;
using Licencia.progress;
using Licencia.priority;
using Licencia.signquiz;
using Licencia.Tests.Exam;

namespace Licencia.Tests.Progress;

/// <summary>Results recorded after real runs of the exam and the sign quiz on the headless host.</summary>
public class RecordingTests
{
    [Fact]
    public void A_finished_exam_is_recorded_once_with_its_fifteen_answers_as_the_learner_saw_them()
    {
        var h = ExamHarness.Open(seed: 3);
        var store = h.Host.Services.Get<ProgressStore>();
        // R presses cmd1, the right option, and a digit presses the wrong option of that number:
        // fifteen picks, ten right and five wrong.
        const string picks = "R2R3R4RRRRR2RR4";
        var seen = new List<RecordedAnswer>();
        for (var i = 0; i < picks.Length; i++)
        {
            var pick = picks[i];
            h.WaitQuestion();
            var given = h.Text(pick == 'R' ? "texto1" : "texto" + pick);
            // The texts are read before the click, while this question is still on screen. The
            // count is then checked before each click, the fifteenth included, so only the last
            // answer can cause the write.
            seen.Add(new RecordedAnswer(i + 1, h.Text("texto"), given, h.Text("texto1"), pick == 'R'));
            Assert.Equal(0, store.ExamCount);
            h.Host.Click(pick == 'R' ? "cmd1" : "cmd" + pick);
        }
        Assert.Equal(1, store.ExamCount);
        Assert.Equal(seen, store.LastExamAnswers());

        // The result screen goes on living; nothing more is written until a new run ends.
        h.Host.StepFrames(300);
        h.Host.Click("cmdvererrores");
        Assert.Equal(1, store.ExamCount);
    }

    /// <summary>
    /// Picks, expected percentage, expected number of passed exams. The percentage drops its
    /// fraction: 13 of 15 is 86.67 and counts as 86. The pass mark lies between the second and
    /// third rows, as 13 right passes and 12 right does not.
    /// </summary>
    public static TheoryData<string, int, int> Runs => new()
    {
        { "RRRRRRRRRRRRRRR", 100, 1 },
        { "RRRRRRRRRRRRR22", 86, 1 },
        { "RRRRRRRRRRRR222", 80, 0 },
        { "234234234234234", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_recorded_percentage_and_verdict_match_the_result_screen(string picks, int percentage, int passed)
    {
        var h = ExamHarness.Open(seed: 8);
        foreach (var pick in picks) h.Answer(pick);
        var summary = h.Host.Services.Get<ProgressStore>().Summary();
        Assert.Equal([percentage], summary.Percentages);
        Assert.Equal(passed, summary.Passed);
        Assert.EndsWith(percentage + "%", h.Text("textoaprobado"));
    }

    [Fact]
    public void An_exam_left_half_way_records_nothing_and_a_retry_after_the_result_records_a_second()
    {
        var h = ExamHarness.Open(seed: 5);
        var store = h.Host.Services.Get<ProgressStore>();
        h.AnswerRightUntil(6);
        h.Host.Click("cmdabajo");
        h.Host.Click("cmdreintentar");
        h.AttachProbe();
        Assert.Equal(0, store.ExamCount);

        h.AnswerRightUntil(15);
        h.Host.StepFrames(5);
        h.Host.Click("cmdintentar");
        h.AttachProbe();
        foreach (var pick in "222RRRRRRRRRRRR") h.Answer(pick);
        // Oldest first: the full run gives 100, then three wrong picks leave 12 of 15, which is
        // 80.
        Assert.Equal([100, 80], store.LastPercentages(30));
    }

    /// <summary>Plays a sign-quiz game: right answers up to the streak, then a wrong one unless all 65 are named.</summary>
    private static SceneHost PlayQuiz(int streak)
    {
        var host = TestHost.Create(seed: 11);
        host.Load("minijuego");
        var quiz = host.Controller<minijueg>();
        for (var i = 0; i < streak; i++)
        {
            host.StepUntil(() => host.IsShown("cmdtodo"), 500);
            host.DismissAd();
            host.Click("cmd1");
            host.DismissAd();
            // The 65th right answer wins the game and leaves no next sign to ask for, so
            // cmdsiguiente is pressed only below 65.
            if (quiz.contador < 65) host.Click("cmdsiguiente");
        }
        if (streak < 65)
        {
            host.StepUntil(() => host.IsShown("cmdtodo"), 500);
            host.Click("cmd3");
        }
        return host;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(7, false)]
    [InlineData(65, true)]
    public void A_finished_sign_quiz_game_is_recorded_with_its_streak(int streak, bool won)
    {
        var host = PlayQuiz(streak);
        var store = host.Services.Get<ProgressStore>();
        Assert.Equal([(streak, won)], store.Games());
        Assert.Equal(streak, store.Summary().BestStreak);

        // Playing again records the next game; leaving one unfinished records nothing.
        host.Click(won ? "cmdreintentarganaste" : "cmdreintentar");
        host.StepUntil(() => host.IsShown("cmdtodo"), 500);
        host.Click("cmd1");
        // One right pick does not end a game, so leaving now must keep the count at 1.
        host.Click("cmdabajo");
        host.Click("cmdvolver");
        Assert.Equal(1, store.GameCount);
    }

    [Fact]
    public void Each_solved_priority_scenario_is_recorded_with_whether_it_took_one_try()
    {
        var host = TestHost.Create(seed: 2);
        host.Load("otrasescenas");
        var p = host.Controller<priori>();
        var store = host.Services.Get<ProgressStore>();
        host.Click("cmdsiguiente");
        while (p.Ocacion <= 5)
        {
            var order = PriorityLayout.Order(p.Ocacion);
            // Scenarios 2 and 5 are failed once before they are solved, so they must come back
            // with false, leaving three of five solved at the first try.
            if (p.Ocacion is 2 or 5)
            {
                // A wrong order first, judged, then reset and the right one.
                foreach (var code in order.Reverse()) host.Click(Car(code));
                host.Click("cmdverificar");
                // A wrong verdict records nothing: while scenario 2 is open, just scenario 1 is
                // counted.
                Assert.Equal(p.Ocacion - 1, store.ScenarioCount);
                host.Click("cmdrestablecer");
            }
            foreach (var code in order) host.Click(Car(code));
            host.Click("cmdverificar");
            // Stops on the result of scenario 5, where cmdreintentar is pressed below.
            if (p.Ocacion == 5) break;
            host.Click("cmdsiguiente");
            host.DismissAd();
        }
        Assert.Equal([(1, true), (2, false), (3, true), (4, true), (5, false)], store.Scenarios());
        var summary = store.Summary();
        Assert.Equal((5, 3), (summary.Scenarios, summary.ScenariosFirstTry));

        // A new run records afresh; its first scenario at the first try again.
        host.Click("cmdreintentar");
        p = host.Controller<priori>();
        host.Click("cmdsiguiente");
        foreach (var code in PriorityLayout.Order(1)) host.Click(Car(code));
        host.Click("cmdverificar");
        Assert.Equal((1, true), store.Scenarios()[^1]);
    }

    /// <summary>
    /// A code other than 1, 2 or 3 presses cmdamarillo.
    /// </summary>
    private static string Car(char code) => code switch
    {
        '1' => "cmdverde",
        '2' => "cmdgris",
        '3' => "cmdrojo",
        _ => "cmdamarillo",
    };
}
