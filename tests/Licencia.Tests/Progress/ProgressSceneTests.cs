/*
 * Tests the progress page from the outside: History fills an in-memory store with results, Open
 * loads the page over it, and the tests click buttons by name and read labels, positions and the
 * store. They cover the empty page, the chart, the list of misses, simulacros, the drill, clearing
 * and the way in from the menu. Results go in before Open, and History's clock moves forward with
 * each one, which gives the order that the chart and the list of misses rely on.
 */
using System.Numerics;
using Licencia.Engine;
using Licencia.exam;
using Licencia.host;
using Licencia.progress;

namespace Licencia.Tests.Progress;

/// <summary>A small, hand-made history: exams whose wrong zones are listed, on a clock that moves a minute per result.</summary>
internal sealed class History
{
    private long now = 1_700_000_000_000;

    /// <summary>
    /// The lambda reads the field at each call, so the store sees every later step of the clock and
    /// not just the starting value.
    /// </summary>
    public History() => Store = ProgressStore.InMemory(() => DateTimeOffset.FromUnixTimeMilliseconds(now));

    public ProgressStore Store { get; }

    /// <summary>The first variant of every zone; the listed zones answered with their second answer.</summary>
    public static RecordedAnswer[] Exam(params int[] wrongZones)
    {
        var answers = new RecordedAnswer[QuestionBank.Zones];
        // Zones count from 1 and the array from 0, so zone 7 lands at index 6. With 7 in
        // wrongZones that entry gives Answer2 as the answer and false as its mark.
        for (var z = 1; z <= QuestionBank.Zones; z++)
        {
            var f = QuestionBank.OfZone(z)[0];
            var wrong = wrongZones.Contains(z);
            answers[z - 1] = new RecordedAnswer(z, f.Question, wrong ? f.Answer2 : f.Right, f.Right, !wrong);
        }
        return answers;
    }

    public History Add(params int[] wrongZones)
    {
        // The clock moves before the result is recorded, so no two results share a time and
        // "latest" is never a tie. With no arguments the exam is all right.
        now += 60_000;
        Store.RecordExam(Exam(wrongZones));
        return this;
    }

    public History Game(int streak, bool won = false)
    {
        now += 60_000;
        Store.RecordGame(streak, won);
        return this;
    }

    public History Scenario(int n, bool firstTry)
    {
        now += 60_000;
        Store.RecordScenario(n, firstTry);
        return this;
    }

    /// <summary>
    /// The caller states both the right answers and whether it passed; neither is worked out from
    /// the other. The log holds the single answers stored with the simulacro, and may be empty.
    /// </summary>
    public History Simulacro(int right, bool passed, params (string Topic, string Id, bool Right)[] log)
    {
        now += 60_000;
        Store.FinishSimulacro(new FinishedSimulacro(0, 30, right, 26, passed, false, []), log);
        return this;
    }

    /// <summary>
    /// The time of the last result added, since the clock moves only just before a recording.
    /// </summary>
    public long Now => now;

    public SceneHost Open()
    {
        var host = new SceneHost();
        SceneCatalog.RegisterAll(host, Store);
        host.Load(ProgressScene.Name);
        return host;
    }
}

public class ProgressSceneTests
{
    private static string Text(SceneHost host, string label) => host.Scene!.Get(label)!.Label!.Text;

    [Fact]
    public void Before_anything_is_recorded_the_page_says_what_to_do_first_and_leads_there()
    {
        var host = new History().Open();
        Assert.True(host.IsShown("vacio"));
        Assert.False(host.IsShown("contenido"));
        Assert.False(host.IsShown("aviso"));
        host.Click("cmdexamen");
        Assert.Equal("escenajuego", host.Scene!.Name);
    }

    [Fact]
    public void The_chart_plots_each_exam_oldest_first_with_the_pass_line_at_thirteen_of_fifteen()
    {
        // 15, 11 and 13 right answers: 100 %, 73 % and 86 %.
        var host = new History().Add().Add(1, 2, 3, 4).Add(7, 12).Game(9).Game(4).Scenario(1, true).Scenario(2, false).Open();
        var c = host.Controller<progreso>();
        Assert.False(host.IsShown("vacio"));
        // Two passes are the exams at 100 and 86; the streak is the better of 9 and 4; the
        // crossings are those right at the first try over those played.
        Assert.Equal("3", Text(host, "textoexamenes"));
        Assert.Equal("2", Text(host, "textoaprobados"));
        Assert.Equal("9", Text(host, "textoracha"));
        Assert.Equal("1/2", Text(host, "textocruces"));
        Assert.Equal("Último examen: 86%", Text(host, "textoultimo"));

        var size = ProgressScene.ChartSize;
        // Percentages are cut, not rounded: 13 of 15 is 86.67 and shows as 86.
        int[] expected = [100, 73, 86];
        // The chart's origin is its centre and Y grows downwards, so 100 % lies at minus half the
        // height and 0 % at plus half. Three exams spread over the whole width: left edge, middle,
        // right edge.
        Vector2[] at = [new(-size.X / 2, -size.Y / 2), new(0, size.Y / 2 - size.Y * 0.73f), new(size.X / 2, size.Y / 2 - size.Y * 0.86f)];
        for (var i = 0; i < progreso.ChartPoints; i++)
        {
            var dot = host.Scene!.Get("punto" + (i + 1))!;
            // The scene holds a fixed number of dots; those beyond the exams recorded stay hidden.
            Assert.Equal(i < expected.Length, dot.ShownInHierarchy);
            if (i >= expected.Length) continue;
            Assert.Equal(at[i].X, dot.Position.X, 2);
            Assert.Equal(at[i].Y, dot.Position.Y, 2);
            Assert.Equal(expected[i] >= 86 ? Palette.Right : Palette.Wrong, dot.Rect!.Fill);
        }
        // The line runs through the dots.
        Assert.Equal(expected.Length, c.chartLine!.Points.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            var dot = host.Scene!.Get("punto" + (i + 1))!.Position;
            Assert.Equal(new Vector2(dot.X, dot.Y), c.chartLine.Points[i]);
        }
        var pass = host.Scene!.Get("lineaaprobado")!.Position.Y;
        // 86 %, the lowest pass, stands on the pass line.
        Assert.Equal(host.Scene.Get("punto3")!.Position.Y, pass, 2);
    }

    public static TheoryData<string> Trends => new() { "recent exams above the line", "all perfect", "all zero", "up and down" };

    [Theory]
    [MemberData(nameof(Trends))]
    public void The_pass_lines_caption_is_crossed_by_neither_the_score_line_nor_a_dot_and_stays_in_its_card(string trend)
    {
        var history = new History();
        for (var i = 0; i < progreso.ChartPoints; i++)
        {
            // The first case gives twenty exams at 66 % and then 100 and 93 in turn, close to the
            // caption's line. "up and down" falls to the last arm, which swings between 100 and 0
            // and makes the steepest segments.
            int[] wrong = trend switch
            {
                "recent exams above the line" => i < 20 ? [1, 2, 3, 4, 5] : i % 2 == 0 ? [] : [1],
                "all perfect" => [],
                "all zero" => [.. Enumerable.Range(1, 15)],
                _ => i % 2 == 0 ? [] : [.. Enumerable.Range(1, 15)],
            };
            history.Add(wrong);
        }
        var host = history.Open();
        var c = host.Controller<progreso>();
        var caption = host.Scene!.Get("textoaprobadolinea")!;
        var box = caption.Label!.Box;
        var low = new Vector2(caption.Position.X, caption.Position.Y) - box / 2;
        var high = low + box;
        // The score line is 4 wide and a dot 16 across: keep clear of both.
        bool Hits(Vector2 p, float r) => p.X + r > low.X && p.X - r < high.X && p.Y + r > low.Y && p.Y - r < high.Y;
        // Hits widens the caption's box by r on each side, so a dot is tested with its radius, 8,
        // and the line with half its width, 2.
        var points = c.chartLine.Points;
        Assert.Equal(progreso.ChartPoints, points.Count);
        for (var i = 0; i < points.Count; i++)
        {
            Assert.False(Hits(points[i], 8), $"dot {i + 1} at {points[i]} covers the caption");
            if (i == 0) continue;
            // Dots clear of the caption don't prove that the line is, so each segment is sampled
            // about a hundred times between its ends.
            for (var t = 0f; t <= 1f; t += 0.01f)
            {
                var p = Vector2.Lerp(points[i - 1], points[i], t);
                Assert.False(Hits(p, 2), $"the line between dots {i} and {i + 1} crosses the caption at {p}");
            }
        }
        // Inside its card, in the card's own coordinates.
        var area = caption.Parent!.Position;
        var card = caption.Parent!.Parent!.Rect!.Size;
        // The card is centred on its own origin, so its edges lie at half its size on either side.
        Assert.InRange(low.X + area.X, -card.X / 2, card.X / 2);
        Assert.InRange(high.X + area.X, -card.X / 2, card.X / 2);
        Assert.InRange(low.Y + area.Y, -card.Y / 2, card.Y / 2);
        Assert.InRange(high.Y + area.Y, -card.Y / 2, card.Y / 2);
    }

    [Fact]
    public void Only_the_last_thirty_exams_are_plotted()
    {
        var history = new History();
        // The two oldest exams score 0 and 6 %, and the thirty after them miss one zone each,
        // which is 93 %. An old exam let into the chart's range would therefore show up as a value
        // other than 93.
        history.Add(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15).Add(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14);
        for (var i = 0; i < 30; i++) history.Add(1 + i % 15);
        var host = history.Open();
        Assert.Equal("32", Text(host, "textoexamenes"));
        Assert.Equal(30, host.Controller<progreso>().chartLine!.Points.Count);
        Assert.All(history.Store.LastPercentages(30), p => Assert.Equal(93, p));
    }

    [Fact]
    public void The_five_most_missed_questions_come_first_by_count_then_by_the_latest_miss()
    {
        // Zone 7 missed three times; 2 and 9 twice, 9 the later; 4, 5 and 6 once, 6 the latest.
        var host = new History().Add(7, 2, 4).Add(7, 9, 5).Add(7, 2).Add(9, 6).Open();
        // The list has five rows, so zone 4, missed once and in the earliest exam, drops out
        // behind zones 6 and 5.
        string[] order = [Question(7), Question(9), Question(2), Question(6), Question(5)];
        for (var i = 0; i < order.Length; i++) Assert.Equal(order[i], Text(host, "textofallada" + (i + 1)));
        Assert.Equal("Respuesta correcta: El otro · fallada 3 veces", Text(host, "textocorrecta1"));
        Assert.Equal("Respuesta correcta: " + QuestionBank.OfZone(6)[0].Right + " · fallada 1 vez", Text(host, "textocorrecta4"));
        // Each row shows the picture "Tus errores" shows for its question: zone 9's sign, the stills of the
        // street stops 7 and 2, the icons of the others.
        int[] zones = [7, 9, 2, 6, 5];
        Assert.Equal("signs/reg_prohibido_estacionar_detener", host.Scene!.Get("senalfallada2")!.Rect!.Texture);
        for (var i = 0; i < zones.Length; i++)
        {
            var slot = host.Scene!.Get("senalfallada" + (i + 1))!;
            Assert.True(host.IsShown(slot.Name), $"row {i + 1} shows no picture");
            // A row shows either a still in View or a texture, never both: each branch also checks
            // that the other one is empty.
            if (StopStill.Has(zones[i])) Assert.True(slot.View != null && slot.Rect!.Texture == null, $"row {i + 1}: no still of stop {zones[i]}");
            else Assert.Equal((QuestionPicture.For(zones[i]), (WorldView?)null), (slot.Rect!.Texture, slot.View));
        }
        Assert.True(host.IsShown("cmdpracticar"));
        Assert.False(host.IsShown("cmdrepaso"));
        Assert.False(host.IsShown("sinfallos"));
    }

    private static string Question(int zone) => QuestionBank.OfZone(zone)[0].Question;

    [Fact]
    public void Handed_in_simulacros_show_on_the_page_and_their_misses_stop_the_praise()
    {
        var h = new History().Add().Simulacro(28, true).Simulacro(20, false, ("senales", "x1", false)).Simulacro(27, true);
        var host = h.Open();
        Assert.Equal("2/3", Text(host, "textosimulacrosaprobados"));
        // The expected day comes from the history's clock, turned to local time as on the page, so
        // the test holds in any time zone.
        var day = DateTimeOffset.FromUnixTimeMilliseconds(h.Now).ToLocalTime().ToString("dd/MM/yyyy", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("Último simulacro: " + day + ", 27 de 30, aprobado", Text(host, "textoultimosimulacro"));
        // No miss in the city exam, but one in a simulacro: no praise.
        Assert.True(host.IsShown("sinfallos"));
        Assert.Equal(progreso.NoCityMissesLine, Text(host, "sinfallos"));
        Assert.DoesNotContain("Seguí así", Text(host, "sinfallos"), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_simulacros_or_any_miss_the_page_says_so_about_the_city_exam()
    {
        var host = new History().Add().Open();
        Assert.Equal("0/0", Text(host, "textosimulacrosaprobados"));
        Assert.Equal("Todavía no hiciste ningún simulacro.", Text(host, "textoultimosimulacro"));
        Assert.Equal(progreso.NoMissesLine, Text(host, "sinfallos"));
        Assert.Contains("en la ciudad", Text(host, "sinfallos"), StringComparison.Ordinal);
        Assert.False(host.IsShown("cmdrepaso"));
    }

    [Fact]
    public void Misses_only_outside_the_city_exam_lead_to_the_day_s_review()
    {
        // The exam has no miss and the two wrong answers go to the bank only, so the page has
        // something to review but no city question to drill.
        var store = new History().Add().Store;
        foreach (var id in new[] { "velocidades-001", "velocidades-002" }) store.RecordBankAnswer("velocidades", id, false);
        var host = new SceneHost();
        SceneCatalog.RegisterAll(host, store);
        host.Load(ProgressScene.Name);
        Assert.Equal(progreso.NoCityMissesLine, Text(host, "sinfallos"));
        Assert.True(host.IsShown("textorepasobanco"));
        Assert.Contains("Repaso del día", Text(host, "textorepasobanco"), StringComparison.Ordinal);
        Assert.False(host.IsShown("cmdpracticar"));
        Assert.Equal(PressResult.Pressed, host.Press(host.Scene!.Get("cmdrepaso")!));
        Assert.Equal(questions.QuestionScene.Name, host.Scene!.Name);
        var c = host.Controller<questions.preguntas>();
        Assert.True(c.Reviewing);
        // The review opens on its first page, with a round to start.
        Assert.True(host.IsShown("cmdempezar"));
    }

    [Fact]
    public void Without_a_missed_question_there_is_nothing_to_drill()
    {
        var host = new History().Add().Open();
        Assert.False(host.IsShown("cmdpracticar"));
        Assert.True(host.IsShown("sinfallos"));
        Assert.False(host.IsShown("fallada1"));
    }

    [Fact]
    public void The_drill_asks_the_ten_most_missed_on_the_exam_panel_and_records_its_answers()
    {
        // Twelve zones are missed, two more than a drill takes, and zone 1 is missed twice, which
        // puts it first.
        var history = new History().Add(1, 2, 3, 4, 5, 6, 8, 9, 10, 11, 13, 14).Add(1);
        var host = history.Open();
        host.Click("cmdpracticar");
        Assert.False(host.IsShown("contenido"));
        var c = host.Controller<progreso>();
        Assert.Equal(10, c.Drill.Count);
        Assert.Equal(1, c.Drill[0].Zone);
        Assert.Equal(host.Scene!.AnswerButtons, new[] { "cmd1", "cmd2", "cmd3", "cmd4" }.Select(n => host.Scene.Get(n)));

        var homes = new[] { c.posiciona, c.posicionb, c.posicionc, c.posiciond };
        for (var q = 0; q < 10; q++)
        {
            var f = c.Drill[q];
            Assert.Equal("Pregunta " + (q + 1) + " de 10", Text(host, "textocontador"));
            Assert.Equal(f.Question, Text(host, "texto"));
            Assert.Equal(f.Right, Text(host, "texto1"));
            host.StepFrames(40);
            // The answer buttons may stand in any order, so both lists are sorted by X and then Y:
            // the test asks that the four places are all taken, not by which button.
            var places = new[] { "cmd1", "cmd2", "cmd3", "cmd4" }.Select(n => host.Scene.Get(n)!.Position).ToArray();
            Assert.Equal(homes.OrderBy(p => p.X).ThenBy(p => p.Y), places.OrderBy(p => p.X).ThenBy(p => p.Y));
            // Right on the first half, "cmd3" (a wrong answer) on the rest.
            host.Click(q < 5 ? "cmd1" : "cmd3");
            Assert.False(host.IsShown("cmd1"));
            Assert.Contains(f.Right.Trim(), Text(host, "textodevolucion"));
            host.Click("cmdsiguiente");
        }
        Assert.Equal("Acertaste 5 de 10.", Text(host, "textoresultado"));
        Assert.Equal(1, history.Store.DrillCount);
        // A drill is counted apart from the exams, so their number stays at two.
        Assert.Equal(2, history.Store.ExamCount);

        // A wrong drill answer counts as one more miss, and the page shows it on return.
        Assert.Equal(2, history.Store.MostMissed(20).Single(m => m.Question == c.Drill[5].Question && m.Zone == c.Drill[5].Zone).Times);
        Assert.Equal(1, history.Store.MostMissed(20).Single(m => m.Zone == c.Drill[4].Zone).Times);
        host.Click("cmdcerrarpractica");
        Assert.False(host.IsShown("panelpractica"));
        Assert.True(host.IsShown("contenido"));
        // Zone 1 and the five questions just missed now have two misses each. That makes six,
        // enough to fill all five rows, so the fifth says two as well.
        Assert.EndsWith("fallada 2 veces", Text(host, "textocorrecta5"));
    }

    [Fact]
    public void Enter_goes_on_through_the_drill_and_Volver_leaves_it_halfway_keeping_what_was_answered()
    {
        var history = new History().Add(1, 2, 3, 4, 5);
        var host = history.Open();
        host.Click("cmdpracticar");
        var c = host.Controller<progreso>();
        Assert.Equal(5, c.Drill.Count);
        // Before an answer Enter presses nothing; after it, Enter is "Siguiente".
        Assert.Equal(PressResult.NotShown, host.PressEnter());
        host.Click("cmd3");
        Assert.Equal(PressResult.Pressed, host.PressEnter());
        Assert.Equal("Pregunta 2 de 5", Text(host, "textocontador"));
        host.Click("cmd1");
        Assert.Equal(PressResult.Pressed, host.PressEnter());
        Assert.Equal("Pregunta 3 de 5", Text(host, "textocontador"));

        // Leaves with the third question open, so only two answers have been given.
        Assert.True(host.IsShown("cmdvolverpractica"));
        Assert.Equal(PressResult.Pressed, host.Press(host.Scene!.Get("cmdvolverpractica")!));
        Assert.False(host.IsShown("panelpractica"));
        Assert.True(host.IsShown("contenido"));
        Assert.Equal(ProgressScene.Name, host.Scene.Name);
        // The two answers given count: the wrong one as one more miss.
        Assert.Equal(1, history.Store.DrillCount);
        // The controller still holds the abandoned drill's questions, so Drill[0] is the one
        // answered wrongly: one miss from the exam and one from the drill.
        Assert.Equal(2, history.Store.MostMissed(20).Single(m => m.Zone == c.Drill[0].Zone).Times);

        // A full drill ends on its result, and Enter goes back to the page from there.
        host.Click("cmdpracticar");
        for (var q = 0; q < c.Drill.Count; q++)
        {
            host.Click("cmd1");
            // After the last answer this same Enter leads to the result instead of another
            // question.
            host.PressEnter();
        }
        Assert.True(host.IsShown("resultado"));
        Assert.Equal(PressResult.Pressed, host.PressEnter());
        Assert.False(host.IsShown("panelpractica"));
        Assert.Equal(2, history.Store.DrillCount);
    }

    [Fact]
    public void Clearing_asks_first_and_only_the_confirmation_empties_the_store()
    {
        var history = new History().Add(3).Game(5);
        var host = history.Open();
        // The first click only opens the question. Both ways out are tried: No must leave the exam
        // in place, and Yes must remove exams and games alike and bring back the empty page.
        host.Click("cmdborrar");
        Assert.True(host.IsShown("panelborrar"));
        host.Click("cmdborrarno");
        Assert.False(host.IsShown("panelborrar"));
        Assert.Equal(1, history.Store.ExamCount);

        host.Click("cmdborrar");
        host.Click("cmdborrarsi");
        Assert.Equal(0, history.Store.ExamCount);
        Assert.Equal(0, history.Store.GameCount);
        Assert.True(host.IsShown("vacio"));
        Assert.False(host.IsShown("panelborrar"));
    }

    [Fact]
    public void The_menu_card_opens_the_page_and_the_strip_leads_back()
    {
        var host = TestHost.Create();
        host.Load("menu");
        host.StepFrames(100);
        host.Click("cmdprogreso");
        Assert.Equal(ProgressScene.Name, host.Scene!.Name);
        // Coming from the menu, no advertising banner may stay alive on this page.
        Assert.Equal(0, host.Ads.LiveBanners);
        // The way back takes two clicks: cmdabajo, then cmdvolver.
        host.Click("cmdabajo");
        host.Click("cmdvolver");
        Assert.Equal("menu", host.Scene!.Name);
    }
}
