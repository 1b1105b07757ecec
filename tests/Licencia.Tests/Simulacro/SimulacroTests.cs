/*
 * Drives whole simulacros through a headless SceneHost, with no window, and checks both what the
 * screen shows and what the ProgressStore holds. Most tests start with Open, which goes from the
 * menu to the simulacro scene, then press buttons by name, move time with Steps, and read labels
 * with Text. ButtonFor turns "right" or "wrong" into the button to press, because the options are
 * shown in a shuffled order. Other tests call the draw, its shares and the hand-in line directly.
 * The last ones work on store files on disk, to cover a killed process and an older schema.
 */
using System.Diagnostics;
using Licencia.Engine;
using Licencia.host;
using Licencia.mockexam;
using Licencia.progress;
using Licencia.questions;
using Microsoft.Data.Sqlite;

namespace Licencia.Tests.Simulacro;

/// <summary>A simulacro played through the headless host judges nothing before the end, keeps every answer and mark in the store as it goes, ends by hand-in or by the clock on a titled result whose review shows the marked ones, and resumes after a kill.</summary>
public sealed class SimulacroTests
{
    /// <summary>
    /// Goes in by the menu button as a learner would, so the scene's own start-up code runs against
    /// the given store. Pass a store to prepare a saved simulacro first; without one each call gets
    /// an empty in-memory store. The fixed seed makes the draw and the option order repeat from run
    /// to run.
    /// </summary>
    private static (SceneHost Host, ProgressStore Store) Open(ProgressStore? store = null, AppSettings? app = null, int seed = 3)
    {
        store ??= ProgressStore.InMemory();
        var host = new SceneHost(app ?? new AppSettings(), new SettingsStore(), new PlatformServices(null, _ => { }), seed);
        SceneCatalog.RegisterAll(host, store);
        host.Load(SceneCatalog.Menu);
        host.Click("cmdsimulacro");
        Assert.Equal(SimulacroScene.Name, host.Scene!.Name);
        return (host, store);
    }

    /// <summary>
    /// Exam time moves only through these steps, 20 ms each, so 50 of them are one second on the
    /// clock and no test waits in real time.
    /// </summary>
    private static void Steps(SceneHost host, int n)
    {
        for (var i = 0; i < n; i++) host.StepFrame();
    }

    /// <summary>
    /// A name that is not in the scene, or an object without a label, throws here, so a renamed
    /// object fails the test instead of reading as empty text.
    /// </summary>
    private static string Text(SceneHost host, string name) => host.Scene!.Find(name)!.Label!.Text;

    /// <summary>The answer button that shows the right option of the question on screen, or a wrong one.</summary>
    private static string ButtonFor(simulacro c, bool right)
    {
        // Orders maps a button to an option: with order [2, 0, 1] and Answer 0, the right option
        // is on the second button. Asking for right gives "cmd2", and asking for wrong gives
        // "cmd1", the first button whose option differs from the answer.
        var q = c.Questions[c.Current];
        var order = c.Orders[c.Current];
        for (var b = 0; b < order.Length; b++)
        {
            if ((order[b] == q.Answer) == right) return "cmd" + (b + 1);
        }
        throw new InvalidOperationException("no such option");
    }

    /// <summary>Texts a learner could read as a verdict before the end.</summary>
    private static void NothingJudged(SceneHost host)
    {
        foreach (var o in host.Scene!.All())
        {
            // Hidden labels are skipped, since a learner can't read them. The check below compares
            // a label's whole text with each word, so a sentence that merely contains "mal"
            // passes.
            if (!o.ShownInHierarchy || o.Label is not { } l) continue;
            Assert.DoesNotContain(l.Text, new[] { "Bien", "Mal", "Correcta:", "¡Correcto!", "Incorrecto", "Aprobado", "No aprobado" });
            
        }
        Assert.False(host.IsShown("resultado"));
    }

    /// <summary>
    /// The full path in one test: answer, mark, change, go back from the hand-in, confirm, then
    /// compare the result page with the store. The score to expect is 28: 28 right at first, one of
    /// them changed to wrong, and one more answered right before the hand-in.
    /// </summary>
    [Fact]
    public void A_whole_simulacro_answered_marked_changed_and_handed_in_shows_the_score_topics_and_review()
    {
        var (host, store) = Open();
        var c = host.Controller<simulacro>();
        Assert.True(host.IsShown("textodondeinicio"));
        host.Click("cmdempezar");
        // The default settings give 30 questions and 45 minutes; the clock test sets its own.
        Assert.Equal(30, c.Questions.Count);
        Assert.Equal("45:00", Text(host, "textoreloj"));
        Assert.Equal("Pregunta 1 de 30", Text(host, "textocontador"));
        // 28 right, then the last two left open.
        for (var i = 0; i < 28; i++)
        {
            host.Click(ButtonFor(c, right: true));
            NothingJudged(host);
            // Key returns whether the key did something, so this also proves that there was a next
            // question to go to.
            Assert.True(host.Key(NavKey.Right));
        }
        // Current counts from 0 and the counter on screen from 1, so index 28 is "Pregunta 29".
        Assert.Equal(28, c.Current);
        Assert.Equal("Pregunta 29 de 30", Text(host, "textocontador"));
        // Marked on the strip, then changed to a wrong answer from its cell.
        host.Click("cmdnumero5");
        host.Click("cmdmarcar");
        Assert.Equal("Marcada para revisar", Text(host, "textomarcar"));
        Assert.True(host.Scene!.Find("marca5") != null);
        // Question 5 was answered right in the loop. Answering again replaces that answer, which
        // takes the count of right ones from 28 to 27.
        host.Click(ButtonFor(c, right: false));
        Assert.True(host.Key(NavKey.Left));
        Assert.Equal(3, c.Current);
        // Pressed twice on question 4, the button marks and then unmarks, so question 5 stays the
        // only marked one.
        host.Click("cmdmarcar");
        host.Click("cmdmarcar");
        Assert.Equal("Marcar para revisar", Text(host, "textomarcar"));
        // Every answer and mark is in the store already.
        var saved = store.SimulacroUnderWay()!;
        // An open question is stored with a negative answer, so zero or more means answered.
        // Changing question 5 adds nothing to the count.
        Assert.Equal(28, saved.Slots.Count(s => s.Answer >= 0));
        // The list has one entry per marked slot, so equality with a single true proves both that
        // just one slot is marked and that it is question 5.
        Assert.Equal([true], saved.Slots.Where(s => s.Marked).Select(s => s.Question == c.Questions[4].Id));
        Assert.Equal(c.Answers[4], saved.Slots[4].Answer);

        // Two open: the hand-in asks first, and going back keeps the simulacro.
        host.Click("cmdentregar");
        Assert.True(host.IsShown("panelentregar"));
        Assert.Equal("Te falta responder 2 preguntas (cuentan como mal) y tenés 1 marcada para revisar.", Text(host, "textoconfirmar"));
        host.Click("cmdseguir");
        Assert.False(host.IsShown("panelentregar"));
        // Answering question 29 leaves only question 30 open, so the hand-in line must turn to the
        // singular, and the right answers rise to 28.
        host.Click("cmdnumero29");
        host.Click(ButtonFor(c, right: true));
        host.Click("cmdentregar");
        Assert.Equal("Te falta responder 1 pregunta (cuenta como mal) y tenés 1 marcada para revisar.", Text(host, "textoconfirmar"));
        host.Click("cmdconfirmar");

        Assert.True(host.IsShown("resultado"));
        Assert.Equal("28 de 30", Text(host, "textopuntaje"));
        Assert.Equal("Aprobado", Text(host, "textoveredicto"));
        Assert.DoesNotContain("tiempo", Text(host, "textotiempo"), StringComparison.OrdinalIgnoreCase);
        var q5 = c.Questions[4];
        Assert.Equal("Mal", Text(host, "veredictofila5"));
        // The row shows the texts of the options, not their button numbers, so the shuffled order
        // plays no part in the review.
        Assert.Equal(q5.RightOption, Text(host, "correctafila5"));
        Assert.Equal(q5.Options[c.Answers[4]], Text(host, "dadafila5"));
        Assert.Equal(q5.Explanation, Text(host, "explicacionfila5"));
        Assert.Equal("Sin responder", Text(host, "veredictofila30"));
        Assert.Equal("icons/ayuda", host.Scene!.Find("iconofila30")!.Rect!.Texture);
        // Each question's sign stands beside it in the review, each situation in its 3D view.
        for (var i = 0; i < c.Questions.Count; i++)
        {
            var q = c.Questions[i];
            var k = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var situation = Licencia.situations.SituationCard.Template(q) != null;
            // A situation question may also carry a picture, but its row then shows the 3D view
            // alone; the flat picture is for the other pictured questions.
            Assert.Equal(q.Picture != null && !situation, host.IsShown("imagenfila" + k));
            Assert.Equal(situation, host.IsShown("vistasituacion" + k));
            if (q.Picture != null && !situation) Assert.Equal(q.Picture, host.Scene!.Find("imagenfila" + k)!.Rect!.Texture);
        }
        // Without a pictured question in the draw, the texture check in the loop would never run
        // and would prove nothing.
        Assert.Contains(c.Questions, q => q.Picture != null);
        Assert.Equal("Bien", Text(host, "veredictofila1"));
        Assert.Equal("icons/bien", host.Scene!.Find("iconofila1")!.Rect!.Texture);
        var topic = host.Services.Get<Bank>().TopicOf(q5.Topic)!;
        Assert.Contains("- " + topic.Title + ": **", Text(host, "textotemas"), StringComparison.Ordinal);

        // Once finished, the simulacro is no longer under way and counts among the results. Three
        // were asked for, but the list holds only the one that exists.
        Assert.Null(store.SimulacroUnderWay());
        Assert.Equal([true], store.LastSimulacrosPassed(3));
        var done = store.Simulacros(1).Single();
        // In order: 30 questions, 28 right, a pass mark of 26, and not ended by the clock.
        Assert.Equal((30, 28, 26, false), (done.Questions, done.Right, done.PassMark, done.TimedOut));
        Assert.Equal(30, done.Topics.Sum(t => t.Questions));
        Assert.Equal(20, done.Topics.Count);
        // Every answer given, the changed one as it stood at the end, is in the bank's log.
        Assert.Equal(29, store.BankAnswerCount);
        Assert.Equal(new QuestionHistory(1, false), store.BankHistory()[q5.Id]);
    }

    /// <summary>
    /// With nothing open the confirm panel must still come up, and no result may show until it is
    /// confirmed.
    /// </summary>
    [Fact]
    public void Handing_in_with_every_question_answered_still_asks_and_counts_the_marked_ones()
    {
        var (host, _) = Open();
        var c = host.Controller<simulacro>();
        host.Click("cmdempezar");
        // The first question has no way back, the last no way on.
        Assert.False(host.IsShown("cmdanterior"));
        Assert.True(host.IsShown("cmdsiguiente"));
        for (var i = 0; i < c.Questions.Count; i++)
        {
            host.Click(ButtonFor(c, right: true));
            if (i == 3 || i == 7) host.Click("cmdmarcar");
            // On the last question the key has nowhere to go and must return false; on the others
            // it returns true and moves on.
            Assert.Equal(i + 1 < c.Questions.Count, host.Key(NavKey.Right));
        }
        Assert.Equal(29, c.Current);
        Assert.True(host.IsShown("cmdanterior"));
        Assert.False(host.IsShown("cmdsiguiente"));
        host.Click("cmdentregar");
        Assert.True(host.IsShown("panelentregar"));
        Assert.False(host.IsShown("resultado"));
        Assert.Equal("Respondiste todas, pero tenés 2 marcadas para revisar.", Text(host, "textoconfirmar"));
        host.Click("cmdseguir");
        Assert.True(c.Running);
        host.Click("cmdentregar");
        host.Click("cmdconfirmar");
        Assert.Equal("30 de 30", Text(host, "textopuntaje"));
    }

    [Fact]
    public void The_result_s_topic_list_is_cut_below_its_heading_and_above_the_button()
    {
        var (host, _) = Open();
        var heading = host.Scene!.Get("titulotemas")!;
        var view = host.Scene.Get("vistatemas")!;
        var button = host.Scene.Get("cmdotro")!;
        // Position is relative to the parent, so the edges compared below only mean something when
        // the objects share one.
        Assert.Same(heading.Parent, view.Parent);
        // Position is an object's centre and Y grows downwards, so the top edge is the centre
        // minus half the height.
        var top = view.Position.Y - view.Rect!.Size.Y / 2;
        var bottom = view.Position.Y + view.Rect.Size.Y / 2;
        Assert.True(top >= heading.Position.Y + heading.Label!.Box.Y / 2, "the list's top " + top + " reaches into its heading");
        Assert.True(bottom <= button.Position.Y - button.Rect!.Size.Y / 2, "the list's bottom " + bottom + " reaches into the button");
    }

    [Fact]
    public void The_legend_s_answered_sample_is_an_answered_chip_made_small()
    {
        var (host, _) = Open();
        var c = host.Controller<simulacro>();
        host.Click("cmdempezar");
        host.Click(ButtonFor(c, right: true));
        // Moving on to question 2 leaves chip 1 answered but no longer the current one, which is
        // the look the legend's sample stands for.
        host.Click("cmdsiguiente");
        var chip = host.Scene!.Get("cmdnumero1")!.Rect!;
        var chipBar = host.Scene.Get("respondida1")!;
        var sample = host.Scene.Get("muestrarespondida")!.Rect!;
        var sampleBar = host.Scene.Get("muestrabarra")!;
        // The scale is taken from the two heights, and the other sizes must follow it within half
        // a pixel. A sample half as high as the chip must also have half its width, corner radius
        // and bar.
        var k = sample.Size.Y / chip.Size.Y;
        // Same fill, ring and shadow; the same shape and bar at the sample's scale.
        Assert.Equal((chip.Fill, chip.Border, chip.BorderWidth, chip.Shadow), (sample.Fill, sample.Border, sample.BorderWidth, sample.Shadow));
        Assert.Equal(chip.Size.X * k, sample.Size.X, 0.5f);
        Assert.Equal(chip.Radius * k, sample.Radius, 0.5f);
        Assert.Equal(chipBar.Rect!.Size.X * k, sampleBar.Rect!.Size.X, 0.5f);
        Assert.Equal(chipBar.Rect.Size.Y * k, sampleBar.Rect.Size.Y, 0.5f);
        Assert.Equal(chipBar.Position.Y * k, sampleBar.Position.Y, 0.5f);
        Assert.Equal(chipBar.Rect.Fill, sampleBar.Rect.Fill);
    }

    /// <summary>
    /// Covers the four ways a row can end up: answered and unmarked, answered wrong and marked,
    /// open and marked, and marked then unmarked. Only rows 2 and 3 may carry the words.
    /// </summary>
    [Fact]
    public void The_result_page_has_its_title_and_the_review_marks_the_questions_left_to_look_at_again_in_words()
    {
        var (host, _) = Open();
        // The checks below compare positions that depend on the real height of the text, so the
        // host needs a layout that measures with the fonts from the assets folder.
        host.Text = new TextLayout(Licencia.Desktop.TextRenderer.ForMeasuring(Path.Combine(AppContext.BaseDirectory, "assets", "fonts")));
        var c = host.Controller<simulacro>();
        host.Click("cmdempezar");
        host.Click(ButtonFor(c, right: true));
        host.Click("cmdsiguiente");
        // Question 2 answered wrong and marked, question 3 marked and left open, question 4 marked and unmarked.
        host.Click(ButtonFor(c, right: false));
        host.Click("cmdmarcar");
        host.Click("cmdsiguiente");
        host.Click("cmdmarcar");
        host.Click("cmdsiguiente");
        host.Click("cmdmarcar");
        host.Click("cmdmarcar");
        host.Click("cmdentregar");
        host.Click("cmdconfirmar");
        Assert.True(host.IsShown("resultado"));
        // Places the result page before its boxes are read, since no frame is stepped after the
        // hand-in.
        host.Layout();

        static (float L, float T, float R, float B) Box(SceneObject o)
        {
            var at = Ui.CanvasCenter(o);
            // A label's reserved box is used when there is one, and the rectangle's size
            // otherwise.
            var size = o.Label is { } l ? l.Box : o.Rect!.Size;
            return (at.X - size.X / 2, at.Y - size.Y / 2, at.X + size.X / 2, at.Y + size.Y / 2);
        }
        Assert.Equal("Resultado del simulacro", Text(host, "tituloresultado"));
        var head = Box(host.Scene!.Get("cabeceraresultado")!);
        Assert.True(head.B <= Box(host.Scene.Get("tarjetapuntaje")!).T, "the title's band runs into the cards");
        Assert.True(head.R < Box(host.Scene.Get("cmdabajo")!).L, "the title's band runs under the strip's button");

        int[] marked = [2, 3];
        for (var k = 1; k <= 4; k++)
        {
            var mark = marked.Contains(k);
            Assert.Equal(mark, host.IsShown("marcafila" + k));
            Assert.Equal(mark, host.IsShown("textomarcafila" + k));
            if (!mark) continue;
            Assert.Equal("Para revisar", Text(host, "textomarcafila" + k));
            // The word stands under the verdict's ink and above the next entry.
            var verdict = host.Scene.Get("veredictofila" + k)!.Label!;
            // The verdict's box may be taller than its text, so its lower edge is taken from the
            // measured height: the label's centre plus half of what the text takes up.
            var verdictBottom = Ui.CanvasCenter(verdict.Owner).Y + host.Text.Of(verdict).Height / 2;
            var word = Box(host.Scene.Get("textomarcafila" + k)!);
            var next = Box(host.Scene.Get("numerofila" + (k + 1))!);
            Assert.True(word.T >= verdictBottom, $"row {k}: the word starts at {word.T}, the verdict ends at {verdictBottom}");
            Assert.True(word.B <= next.T, $"row {k}: the word ends at {word.B}, the next entry starts at {next.T}");
        }
    }

    [Fact]
    public void The_result_s_two_cards_line_up_and_the_review_keeps_clear_of_its_scroll_bar()
    {
        var (host, _) = Open();
        // Measured with the shipped fonts: the review is as tall as its texts and scrolls.
        host.Text = new TextLayout(Licencia.Desktop.TextRenderer.ForMeasuring(Path.Combine(AppContext.BaseDirectory, "assets", "fonts")));
        var c = host.Controller<simulacro>();
        host.Click("cmdempezar");
        // Questions 1, 3 and 5 are answered right, 2 and 4 wrong, and the rest stay open, so the
        // review holds rows of each kind.
        for (var i = 0; i < 5; i++)
        {
            host.Click(ButtonFor(c, right: i % 2 == 0));
            host.Click("cmdsiguiente");
        }
        host.Click("cmdentregar");
        host.Click("cmdconfirmar");
        Assert.True(host.IsShown("resultado"));

        static (float Top, float Bottom) Span(SceneObject o)
        {
            var at = Ui.CanvasCenter(o);
            return (at.Y - o.Rect!.Size.Y / 2, at.Y + o.Rect.Size.Y / 2);
        }
        Assert.Equal(Span(host.Scene!.Get("tarjetapuntaje")!), Span(host.Scene.Get("tarjetarevision")!));

        // The bar is drawn 8 px wide from 13 px inside the view's right edge.
        var view = host.Scene.Get("vistarevision")!;
        // There is a thumb only when the content is taller than the view; without one there would
        // be no bar to keep clear of.
        Assert.NotNull(Ui.ThumbOf(view));
        var bar = Ui.CanvasCenter(view).X + view.Rect!.Size.X / 2 - 13;
        var content = host.Scene.Get("contenidorevision")!;
        var checkedAny = 0;
        // Walks the whole tree below an object, each child before its own descendants, so texts
        // nested deep in a row are checked too.
        static IEnumerable<SceneObject> Under(SceneObject o) => o.Children.SelectMany(k => Under(k).Prepend(k));
        foreach (var o in Under(content).Where(o => o.ShownInHierarchy && (o.Label != null || o.View != null)))
        {
            var width = o.Label?.Box.X ?? o.Rect!.Size.X;
            var right = Ui.CanvasCenter(o).X + width / 2;
            // The text's box must end at least 12 px before the bar's left edge. With the bar at
            // 1000, a box may reach 988 and no further.
            Assert.True(right <= bar - 12, $"{o.Name} ends at {right}, {bar - right} px from the scroll bar");
            checkedAny++;
        }
        // If the names or the tree changed so that the walk found almost nothing, the loop would
        // pass without checking; this count stops that.
        Assert.True(checkedAny > 20, $"{checkedAny} texts checked");
    }

    /// <summary>
    /// The rows cover each wording: nothing open, with and without marks, then open questions alone
    /// or together with marks. One open question takes "cuenta" and several take "cuentan".
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Respondiste todas las preguntas.")]
    [InlineData(0, 1, "Respondiste todas, pero tenés 1 marcada para revisar.")]
    [InlineData(3, 0, "Te falta responder 3 preguntas. Si entregás ahora, cuentan como mal.")]
    [InlineData(1, 0, "Te falta responder 1 pregunta. Si entregás ahora, cuenta como mal.")]
    [InlineData(1, 4, "Te falta responder 1 pregunta (cuenta como mal) y tenés 4 marcadas para revisar.")]
    public void The_hand_in_question_names_the_open_and_the_marked(int open, int flagged, string line) =>
        Assert.Equal(line, simulacro.ConfirmLine(open, flagged));

    [Fact]
    public void The_clock_counts_down_by_fixed_steps_and_ends_the_simulacro_when_it_runs_out()
    {
        // A short exam of 20 questions and one minute, so the clock runs out after 3000 steps.
        var app = new AppSettings { SimulacroQuestions = 20, SimulacroMinutes = 1, SimulacroPassMark = 15 };
        var (host, store) = Open(app: app);
        var c = host.Controller<simulacro>();
        host.Click("cmdempezar");
        Assert.Equal(20, c.Questions.Count);
        Assert.True(host.IsShown("cmdnumero20"));
        Assert.False(host.IsShown("cmdnumero21"));
        Assert.Equal("01:00", Text(host, "textoreloj"));
        host.Click(ButtonFor(c, right: true));
        Steps(host, 50);
        Assert.Equal("00:59", Text(host, "textoreloj"));
        // The clock stops while the exit panel is open.
        host.Click("cmdabajo");
        host.Click("cmdsalir");
        // Ten seconds' worth of steps pass with the panel open, and the clock must not lose any of
        // them.
        Steps(host, 500);
        Assert.Equal("00:59", Text(host, "textoreloj"));
        host.Click("cmdno");
        // 50 steps were counted before the panel and 2949 are counted here, which makes 2999 of
        // 3000: the exam must still be on screen. The single step after that ends it, which also
        // shows that the clicks cost no exam time.
        Steps(host, 50 * 59 - 1);
        Assert.True(host.IsShown("examen"));
        Steps(host, 1);
        Assert.True(host.IsShown("resultado"));
        Assert.Equal("No aprobado", Text(host, "textoveredicto"));
        Assert.Equal("icons/mal", host.Scene!.Find("iconoveredicto")!.Rect!.Texture);
        Assert.Equal("1 de 20", Text(host, "textopuntaje"));
        Assert.StartsWith("Se terminó el tiempo.", Text(host, "textotiempo"), StringComparison.Ordinal);
        // Cuts off the sentence about the time, so the rest must match exactly, with the pass mark
        // from the settings.
        Assert.Equal("Para aprobar hacían falta 15 bien.", Text(host, "textotiempo")["Se terminó el tiempo. ".Length..]);
        var done = store.Simulacros(1).Single();
        Assert.True(done.TimedOut);
        Assert.Equal([false], store.LastSimulacrosPassed(3));
    }

    /// <summary>
    /// Checks rules that must hold for any draw, whichever questions come out, so more seeds can be
    /// added freely.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(99)]
    [InlineData(2024)]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(40)]
    [InlineData(41)]
    [InlineData(512)]
    [InlineData(777)]
    [InlineData(31337)]
    public void A_draw_takes_every_topic_in_proportion_without_repeats(int seed)
    {
        var bank = Startup.Shipped(global::Licencia.Signs.SignRasterizer.AssetRoot);
        var rng = new RandomSource(seed);
        var drawn = SimulacroDraw.Draw(bank, 30, rng.Range);
        Assert.Equal(30, drawn.Count);
        Assert.Equal(30, drawn.Select(q => q.Id).Distinct().Count());
        // Never two questions about one sign.
        var pictured = drawn.Where(q => q.Picture != null).Select(q => q.Picture).ToList();
        Assert.Equal(pictured.Count, pictured.Distinct().Count());
        foreach (var t in bank.Topics)
        {
            var n = drawn.Count(q => q.Topic == t.Id);
            // The topic's exact share of 30 seats. A share of 2.25 allows 2 or 3 questions; a
            // share of 0.4 would round down to none, but the minimum of one makes it exactly 1.
            var quota = 30.0 * t.Questions.Count / bank.QuestionCount;
            Assert.InRange(n, Math.Max(1, Math.Floor(quota)), Math.Ceiling(quota));
        }
        // The same seed draws the same simulacro.
        Assert.Equal(drawn.Select(q => q.Id), SimulacroDraw.Draw(bank, 30, new RandomSource(seed).Range).Select(q => q.Id));
    }

    /// <summary>
    /// By size each topic would get 2 of the 4 places. Only one question may be drawn per sign, so
    /// "alfa" can fill just one, and "beta" must give 3 for the draw to stay complete.
    /// </summary>
    [Fact]
    public void A_topic_whose_signs_are_all_taken_leaves_its_place_to_the_others()
    {
        static Question Q(string topic, int i, string? picture) =>
            new($"{topic}-{i:000}", topic, "Pregunta " + i, ["Sí", "No"], 0, "Porque sí.", "Ley 24.449", picture);
        // Every question of "alfa" asks about one sign; "beta" has no pictures.
        var bank = Bank.Of([
            new Topic("alfa", "Alfa", "Resumen.", [.. Enumerable.Range(1, 4).Select(i => Q("alfa", i, "signs/reg_pare"))], "alfa.json"),
            new Topic("beta", "Beta", "Resumen.", [.. Enumerable.Range(1, 4).Select(i => Q("beta", i, null))], "beta.json"),
        ]);
        for (var seed = 0; seed < 20; seed++)
        {
            var drawn = SimulacroDraw.Draw(bank, 4, new RandomSource(seed).Range);
            Assert.Equal(4, drawn.Count);
            Assert.Equal(1, drawn.Count(q => q.Topic == "alfa"));
            Assert.Equal(4, drawn.Select(q => q.Id).Distinct().Count());
        }
    }

    /// <summary>
    /// With sizes 2, 2 and 96 and 10 places, the exact shares are 0.2, 0.2 and 9.6; the small
    /// topics are raised to 1 each, which leaves 8. In the last row 30 are asked of two topics of
    /// 3, and no topic gives more than it has.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 10, 10 }, 30, new[] { 10, 10, 10 })]
    [InlineData(new[] { 1, 99 }, 10, new[] { 1, 9 })]
    [InlineData(new[] { 2, 2, 96 }, 10, new[] { 1, 1, 8 })]
    [InlineData(new[] { 30, 10, 10 }, 5, new[] { 3, 1, 1 })]
    [InlineData(new[] { 3, 3 }, 30, new[] { 3, 3 })]
    public void Shares_follow_the_largest_remainder_with_every_topic_at_least_once(int[] sizes, int count, int[] expected) =>
        Assert.Equal(expected, SimulacroDraw.Shares(sizes, count));

    [Fact]
    public void A_saved_simulacro_whose_questions_left_the_bank_is_closed_with_a_line()
    {
        var store = ProgressStore.InMemory();
        var bank = Startup.Shipped(global::Licencia.Signs.SignRasterizer.AssetRoot);
        var real = bank.Topics[0].Questions[0];
        // One question is still in the bank and the other is not; a single missing one is enough
        // to close the whole simulacro.
        store.BeginSimulacro([(real.Id, [0, 1, 2]), ("tema-retirado-001", [1, 0, 2])], 60_000);
        var (host, _) = Open(store);
        Assert.Equal(simulacro.ClosedLine, Text(host, "textoaviso"));
        Assert.False(host.IsShown("cmdcontinuar"));
        // It is closed as soon as the scene opens, before any press, so it can't be offered again.
        Assert.Null(store.SimulacroUnderWay());
        host.Click("cmdempezar");
        Assert.Equal(30, host.Controller<simulacro>().Questions.Count);
    }

    /// <summary>
    /// Runs the program as a child process, because only a real kill shows that answers reach the
    /// disk as they are given and not on a clean exit.
    /// </summary>
    [Fact]
    public void A_simulacro_killed_mid_exam_resumes_with_its_answers_marks_and_time()
    {
        using var scratch = new Scratch();
        var data = scratch["data"];
        using (var p = Process.Start(Child.Licencia(scratch, "--drive", "--scene", "simulacro", "--data", data, "--settings", scratch["s.json"], "--seed", "5"))!)
        {
            // Error output is read and dropped; if nobody read it, a full pipe could block the
            // child and hang the test.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            string[] lines =
            [
                "{\"op\":\"press\",\"name\":\"cmdempezar\"}",
                "{\"op\":\"key\",\"key\":\"1\"}",
                "{\"op\":\"key\",\"key\":\"Right\"}",
                "{\"op\":\"step\",\"n\":600}",
                "{\"op\":\"key\",\"key\":\"3\"}",
                "{\"op\":\"press\",\"name\":\"cmdmarcar\"}",
                "{\"op\":\"key\",\"key\":\"Right\"}",
                "{\"op\":\"step\",\"n\":50}",
            ];
            foreach (var line in lines)
            {
                p.StandardInput.WriteLine(line);
                // Waiting for the reply to each command keeps the two processes in step, so every
                // command has been carried out before the kill.
                var reply = p.StandardOutput.ReadLine();
                Assert.Contains("\"ok\":true", reply, StringComparison.Ordinal);
            }
            // Killed with the simulacro on screen, never told to quit.
            p.Kill();
            // The store is opened only once the process is really gone, so the two never use the
            // file at the same time.
            p.WaitForExit();
        }
        SqliteConnection.ClearAllPools();
        using var store = ProgressStore.Open(data, line => Assert.Fail(line));
        var saved = store.SimulacroUnderWay()!;
        Assert.Equal(2, saved.Slots.Count(s => s.Answer >= 0));
        Assert.Equal([false, true], saved.Slots.Take(2).Select(s => s.Marked));
        // The answer and mark after 12 s of exam time carried the clock with them.
        Assert.Equal(45 * 60_000 - 600 * 20, saved.LeftMs);

        // The seed differs from the child's 5, so the matching questions below can only come from
        // the store and not from an equal draw.
        var host = new SceneHost(new AppSettings(), new SettingsStore(), new PlatformServices(null, _ => { }), 1);
        SceneCatalog.RegisterAll(host, store);
        host.Load(SceneCatalog.Menu);
        Assert.Equal("Continuar simulacro", Text(host, "cmdsimulacrotexto"));
        Assert.Equal("Te quedan 44:48 · 2 de 30 respondidas.", Text(host, "cmdsimulacrodetalle"));
        host.Click("cmdsimulacro");
        Assert.Equal("Tenés un simulacro sin terminar: 2 de 30 respondidas, te quedan 44:48.", Text(host, "textoguardado"));
        host.Click("cmdcontinuar");
        var c = host.Controller<simulacro>();
        Assert.Equal(saved.Slots.Select(s => s.Question), c.Questions.Select(q => q.Id));
        Assert.Equal(saved.Slots.Select(s => s.Answer), c.Answers);
        Assert.Equal("44:48", Text(host, "textoreloj"));
        Assert.True(host.IsShown("marca2"));
        // The kill came on question 3, yet the simulacro reopens on question 2, the last one
        // answered and marked.
        Assert.Equal(1, c.Current);
        // The option chosen before the kill is the one shown as chosen.
        var chosen = Array.IndexOf(c.Orders[1], c.Answers[1]);
        Assert.True(host.IsShown("elegida" + (chosen + 1)));
    }

    /// <summary>
    /// Works on a copy of a version 3 file, since opening it brings it up to the current schema and
    /// would change the fixture.
    /// </summary>
    [Fact]
    public void A_store_of_the_previous_schema_keeps_its_answers_and_clearing_forgets_the_simulacros()
    {
        using var scratch = new Scratch();
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Progress", "Fixtures", "progreso-v3.db"), scratch[ProgressStore.FileName]);
        using (var store = ProgressStore.Open(scratch.Path, line => Assert.Fail(line)))
        {
            Assert.Equal(ProgressStore.SchemaVersion, store.Version);
            // Written by the previous version: two practice answers, both wrong.
            Assert.Equal(2, store.BankAnswerCount);
            Assert.Equal(new QuestionHistory(1, false), store.BankHistory()["adelantamiento-y-giros-007"]);
            Assert.Empty(store.LastSimulacrosPassed(3));
            store.BeginSimulacro([("adelantamiento-y-giros-007", [2, 0, 1])], 1000);
            store.SaveSimulacroSlot(0, 2, true, 900, 0);
            // Finishing also logs the answer given, so the two practice answers become three even
            // though the question was already in the log.
            store.FinishSimulacro(new FinishedSimulacro(0, 1, 0, 1, false, false, [new SimulacroTopic("adelantamiento-y-giros", 1, 0)]),
                [("adelantamiento-y-giros", "adelantamiento-y-giros-007", false)]);
            // Left unfinished on purpose: it must survive the reopening below, and then be removed
            // by Clear along with the finished one.
            store.BeginSimulacro([("adelantamiento-y-giros-012", [0, 1, 2])], 1000);
        }
        // Pooled connections can keep the file open after the store is disposed; emptying the pool
        // makes the next open start afresh from disk.
        SqliteConnection.ClearAllPools();
        using var again = ProgressStore.Open(scratch.Path, line => Assert.Fail(line));
        Assert.Equal([false], again.LastSimulacrosPassed(3));
        Assert.Equal(3, again.BankAnswerCount);
        Assert.NotNull(again.SimulacroUnderWay());
        Assert.True(again.Clear());
        Assert.Equal(0, again.SimulacroCount);
        Assert.Null(again.SimulacroUnderWay());
        Assert.Equal(0, again.BankAnswerCount);
    }
}
