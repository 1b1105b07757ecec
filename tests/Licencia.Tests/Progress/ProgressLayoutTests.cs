/*
 * Measures the texts of the progress page and its drill with the real fonts in a 1280 by 720
 * window. One test puts each saving problem's messages into the banner and the refusal panel; the
 * other walks groups of bank questions through the list, the drill and its result. Both hand the
 * open scene to AssertFits after each change of text.
 */
using Licencia.Desktop;
using Licencia.Engine;
using Licencia.exam;
using Licencia.progress;

namespace Licencia.Tests.Progress;

/// <summary>The page and the drill measured with the shipped fonts: every question of the bank fits its box.</summary>
public class ProgressLayoutTests
{
    /// <summary>
    /// Made on first use and shared by all the cases, so the fonts are loaded once.
    /// </summary>
    private static readonly Lazy<TextLayout> Metrics = new(() => new TextLayout(TextRenderer.ForMeasuring(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"))));

    /// <summary>
    /// A null from the check means that everything fits; otherwise its text goes into the failure,
    /// with the moment it was found.
    /// </summary>
    private static void AssertFits(SceneHost host, string when)
    {
        var problem = WindowChecks.Check(host, 1, System.Numerics.Vector2.Zero, (1280, 720), null, Metrics.Value.Extent);
        Assert.True(problem == null, when + ": " + problem);
    }

    [Fact]
    public void Every_reason_for_not_saving_fits_in_the_banner_and_in_the_refusal_to_clear()
    {
        var host = new History().Add(1, 2, 3).Open();
        var scene = host.Scene!;
        foreach (var problem in Enum.GetValues<StoreProblem>().Where(p => p != StoreProblem.None))
        {
            scene.Get("textoaviso")!.Label!.SetText(progreso.Banner(problem));
            scene.Get("aviso")!.Show();
            AssertFits(host, problem + " banner");
            scene.Get("textonoborrar")!.Label!.SetText(progreso.ClearingRefused(problem));
            scene.Get("panelnoborrar")!.Show();
            AssertFits(host, problem + " refusal");
            // The panel is hidden again so that the next problem's banner is measured without it.
            scene.Get("panelnoborrar")!.Hide();
        }
    }

    /// <summary>
    /// Each group takes five rows of the bank: group 6 skips 30 and takes rows 31 to 35.
    /// </summary>
    public static TheoryData<int> Groups => [0, 1, 2, 3, 4, 5, 6];

    [Theory]
    [MemberData(nameof(Groups))]
    public void Every_question_fits_in_the_list_and_in_the_drill_with_its_feedback(int group)
    {
        var rows = QuestionBank.Rows.Skip(group * 5).Take(5).ToArray();
        var history = new History().Add(1, 2, 3).Game(64).Scenario(5, false);
        // Two drills give each row of the group at least two misses, against one for the exam's
        // zones 1 to 3, so the group leads the list and the drill.
        history.Store.RecordDrill([.. rows.Select(f => new RecordedAnswer(f.Zone, f.Question, f.Answer2, f.Right, false))]);
        history.Store.RecordDrill([.. rows.Select(f => new RecordedAnswer(f.Zone, f.Question, f.Answer4, f.Right, false))]);
        var host = history.Open();
        AssertFits(host, "the page");
        host.Click("cmdpracticar");
        var c = host.Controller<progreso>();
        for (var q = 0; q < c.Drill.Count; q++)
        {
            host.StepFrames(20);
            AssertFits(host, $"question {q + 1}");
            host.Click(q % 2 == 0 ? "cmd1" : "cmd4");
            AssertFits(host, $"feedback {q + 1}");
            host.Click("cmdsiguiente");
        }
        AssertFits(host, "the drill's result");
    }
}
