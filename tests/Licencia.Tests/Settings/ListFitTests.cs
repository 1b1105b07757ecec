/*
 * Plays each review list into a long or awkward state at 150 % text and asks
 * WindowChecks.Overflows whether any text leaves its place. Each test sets the text size, loads a
 * scene, attaches a headless window and clicks its way to the list, calling AssertFits at the
 * states worth measuring. Most of the care goes into answering wrong on purpose, since the lists
 * grow with the misses. Checks that the last numbered card is shown guard against passing on a
 * short list.
 */
using Licencia.Desktop;
using Licencia.Engine;
using Licencia.exam;
using Licencia.frame;
using Licencia.host;
using Licencia.progress;
using Licencia.questions;
using Licencia.Tests.Exam;
using Licencia.Tests.Progress;

namespace Licencia.Tests.Settings;

/// <summary>At 150 % the review lists (the exam's errors, a topic round's misses, the mock exam's review, Mi progreso's misses and its drill) keep each text on its card and clear of its neighbours, in a 1280x720 and a 960x540 window.</summary>
public sealed class ListFitTests
{
    /// <summary>
    /// Both sizes are 16:9, so the pair varies the scale and not the shape.
    /// </summary>
    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 960, 540 } };

    private static SettingsStore Large()
    {
        var s = new SettingsStore();
        s.SetInt(SettingKeys.tamanotexto, 150);
        return s;
    }

    /// <summary>
    /// The window must be attached to the host first: a frame is drawn, and the check then measures
    /// with host.Text, taken as not null. The text in when says which state failed.
    /// </summary>
    private static void AssertFits(SceneHost host, HeadlessMonkeyWindow window, string when)
    {
        window.Frame();
        var problems = WindowChecks.Overflows(host, host.Text!.Extent);
        Assert.True(problems.Count == 0, when + ": " + string.Join("; ", problems));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_exam_s_error_cards(int w, int h)
    {
        // Fifteen picks, one for each stop, paired with a seed under which they are all wrong.
        foreach (var (picks, seed) in new[] { ("222222222222222", 3), ("343434343434343", 8) })
        {
            var run = ExamHarness.Open(seed);
            // The harness brings a host that is already built, so the size is set on its settings
            // and applied, and the exam is loaded again. The probe is attached after that, to the
            // new scene.
            run.Host.Settings.SetInt(SettingKeys.tamanotexto, 150);
            Licencia.settings.Choices.Apply(run.Host);
            run.Host.Load(SceneCatalog.Exam);
            run.AttachProbe();
            using var window = new HeadlessMonkeyWindow(w, h);
            window.Attach(run.Host);
            foreach (var pick in picks) run.Answer(pick);
            run.Host.StepFrames(5);
            AssertFits(run.Host, window, "the result");
            run.Host.Click("cmdvererrores");
            run.Host.DismissAd();
            // A fifteenth card proves that no pick was right by chance.
            Assert.True(run.Host.IsShown("error15"));
            AssertFits(run.Host, window, $"the errors of {picks}");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_topic_round_s_misses_for_every_topic(int w, int h)
    {
        var host = new SceneHost(new AppSettings(), Large(), new PlatformServices(null, _ => { }), 4);
        SceneCatalog.RegisterAll(host, ProgressStore.InMemory());
        using var window = new HeadlessMonkeyWindow(w, h);
        host.Load(SceneCatalog.Menu);
        window.Attach(host);
        host.Click("cmdpreguntas");
        var c = host.Controller<preguntas>();
        for (var t = 0; t < c.Topics.Count; t++)
        {
            c.TopicHandlers[t]();
            host.PressEnter();
            // Enter moves on after each answer, and the loop ends when the round's panel goes
            // away.
            while (c.ronda.ActiveSelf)
            {
                var q = c.Round[c.Current];
                // ShownOptions tells which option each button holds, a negative number meaning
                // none. With [2, 0, 1, -1] and answer 2, button 0 is right, so b is 1 and "cmd2"
                // is clicked.
                var wrong = Enumerable.Range(0, 4).First(b => c.ShownOptions[b] >= 0 && c.ShownOptions[b] != q.Answer);
                host.Click("cmd" + (wrong + 1));
                AssertFits(host, window, $"{c.Topics[t].Id}, question {c.Current + 1} answered");
                host.PressEnter();
            }
            Assert.True(host.IsShown("fallada10"));
            AssertFits(host, window, $"the misses of {c.Topics[t].Id}");
            host.Click("cmdvolvertemas");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_mock_exam_s_review_unanswered_and_answered_wrong(int w, int h)
    {
        foreach (var wrong in new[] { false, true })
        {
            var host = TestHost.Create(seed: wrong ? 6 : 2, settings: Large());
            using var window = new HeadlessMonkeyWindow(w, h);
            host.Load(SceneCatalog.Simulacro);
            window.Attach(host);
            host.Click("cmdempezar");
            var c = host.Controller<mockexam.simulacro>();
            if (wrong)
            {
                for (var i = 0; i < c.Questions.Count; i++)
                {
                    var order = c.Orders[i];
                    // The order lists the options as placed on the buttons. With [1, 0, 2] and
                    // answer 1, the first wrong place is index 1, hence "cmd2".
                    host.Click("cmd" + (Array.FindIndex(order, o => o != c.Questions[i].Answer) + 1));
                    // The last question is not followed by a step forward; the exam is handed in
                    // from there.
                    if (i + 1 < c.Questions.Count) host.Click("cmdsiguiente");
                }
            }
            host.Click("cmdentregar");
            host.Click("cmdconfirmar");
            Assert.True(host.IsShown("fila" + c.Questions.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            AssertFits(host, window, wrong ? "all wrong" : "none answered");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Mi_progreso_s_misses_and_its_drill(int w, int h)
    {
        var rows = QuestionBank.Rows.Take(12).ToArray();
        var history = new History().Add(1, 2, 3, 4, 5, 6, 7, 8).Game(20);
        // Twelve questions recorded as missed fill the page's list and give the drill its
        // material.
        history.Store.RecordDrill([.. rows.Select(f => new RecordedAnswer(f.Zone, f.Question, f.Answer2, f.Right, false))]);
        var host = new SceneHost(new AppSettings(), Large(), new PlatformServices(null, _ => { }), 1);
        SceneCatalog.RegisterAll(host, history.Store);
        using var window = new HeadlessMonkeyWindow(w, h);
        host.Load(ProgressScene.Name);
        window.Attach(host);
        AssertFits(host, window, "the page");
        host.Click("cmdpracticar");
        // The drill is over when the first answer button is gone; the limit of 20 keeps the loop
        // finite if that never happens.
        for (var q = 0; host.IsShown("cmd1") && q < 20; q++)
        {
            host.StepFrames(20);
            host.Click(q % 2 == 0 ? "cmd1" : "cmd4");
            AssertFits(host, window, $"feedback {q + 1}");
            host.Click("cmdsiguiente");
        }
        AssertFits(host, window, "the drill's end");
    }
}
