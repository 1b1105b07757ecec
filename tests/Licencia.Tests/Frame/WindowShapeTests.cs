/*
 * Opens scenes at several window sizes and compares rectangles, either with the window's visible
 * area or with the same scene at 1280x720. `Open` fixes the window size, loads, plays the presses
 * and finishes with a layout, so its callers can measure straight away; a test that steps further
 * frames has to lay out again. The data methods cross pages or pairs of objects with window sizes,
 * and the theories read positions through `OnScreen.Rect` and `Ui.Visible`, both in canvas units.
 * Vertical values grow downwards, so a gap is the lower object's top minus the upper one's bottom.
 */
using System.Numerics;
using Licencia.Desktop;
using Licencia.Engine;
using Licencia.host;
using Licencia.settings;

namespace Licencia.Tests.Frame;

/// <summary>At every window shape from 4:3 to 21:9 each scene's canvas is laid out to the window: nothing cut or overlapping, the strip in the window's corner, covering panels over the whole window, the 3D-pointing buttons where the 16:9 canvas puts them.</summary>
public class WindowShapeTests
{
    /// <summary>
    /// Lists the screens that need presses by hand, then adds each catalogue scene not yet named,
    /// so a newly registered scene is covered without an edit here. In the presses, `question` is a
    /// wait and not a button; `Open` interprets it.
    /// </summary>
    public static TheoryData<string, string, int, int> Screens()
    {
        var rows = new TheoryData<string, string, int, int>();
        (string Scene, string Presses)[] screens =
        [
            (SceneCatalog.Launch, ""), (SceneCatalog.Menu, ""), (SceneCatalog.Menu, "cmdaprender"),
            (SceneCatalog.Menu, "cmdaprender cmdverticales cmdprevencion"), (SceneCatalog.Menu, "cmdaprender cmdestacionamiento"),
            (SceneCatalog.Exam, "question"), (SceneCatalog.SignQuiz, ""), (SceneCatalog.Priority, ""), (SceneCatalog.Roundabouts, ""),
            (SceneCatalog.Roundabouts, "cmdmancor cmdmancors"), (SceneCatalog.Theory, ""), (SceneCatalog.Progress, ""), (SceneCatalog.Questions, ""),
            (SceneCatalog.Situations, ""), (SceneCatalog.Theory, "cmdabajo"), (SceneCatalog.Theory, "cmdabajo cmdsalir"),
        ];
        // Every other scene as it opens.
        screens = [.. screens, .. SceneCatalog.Names.Where(n => !screens.Any(s => s.Scene == n)).Select(n => (n, ""))];
        foreach (var (scene, presses) in screens)
        {
            // The four sizes are 16:9, 16:10, 4:3 and 64:27, so both taller and wider windows than
            // the 16:9 canvas are tried.
            foreach (var (w, h) in new[] { (1280, 720), (1280, 800), (1024, 768), (2560, 1080) }) rows.Add(scene, presses, w, h);
        }
        return rows;
    }

    /// <summary>
    /// Shared by the measured runs and created at the first use, so the font files are read only
    /// when a test needs real text sizes.
    /// </summary>
    private static readonly Lazy<TextRenderer> Font = new(() => TextRenderer.ForMeasuring(Path.Combine(AppContext.BaseDirectory, "assets", "fonts")));

    /// <summary>
    /// The window size is set before loading so the scene is built for it. `historial` counts only
    /// at the very start of `presses` and is cut off before the rest is split: "historial" alone
    /// leaves no clicks. `measured` is needed where text height matters, as in the scrolling test.
    /// </summary>
    private static SceneHost Open(string scene, string presses, int w, int h, bool measured = false)
    {
        // "historial" first: the progress store holds a few exams with misses, so "Mi progreso" shows its lists.
        var history = presses.StartsWith("historial", StringComparison.Ordinal);
        var host = TestHost.Create();
        if (history)
        {
            // Replaces the host with one whose scenes read a prepared store; the store is supplied
            // at registration, so it cannot be added to the first host afterwards by this path.
            host = new SceneHost();
            SceneCatalog.RegisterAll(host, new Licencia.Tests.Progress.History().Add(2, 5).Add(5, 9).Simulacro(20, false).Store);
            presses = presses["historial".Length..];
        }
        // Measured with the fonts, so a scroll view knows how far its content runs.
        if (measured) host.Text = new TextLayout(Font.Value);
        host.Window = (w, h);
        host.Load(scene);
        host.StepFrames(300);
        foreach (var p in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The question appears after a while by itself, so this step waits for its first
            // answer button instead of clicking.
            if (p == "question") host.StepUntil(() => host.IsShown("cmd1"));
            else host.Click(p);
            host.StepFrames(120);
        }
        // The presses may have shown or moved objects, so positions are settled once more before
        // anyone measures.
        host.Layout();
        return host;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_button_is_whole_in_the_window_and_none_overlaps_another(string scene, string presses, int w, int h)
    {
        var host = Open(scene, presses, w, h);
        var (l, t, r, b) = Ui.Visible(w, h);
        // Keeps buttons that can be pressed at their centre. Those under a panel, nearly
        // transparent, or inside a scroll view are left out, the last because a list may rightly
        // run past its view's edge. The non-empty check then stops a screen with no candidates
        // from passing unexamined.
        var buttons = host.ShownButtons().Where(x => x.Rect != null && x.Alpha > 0.01f && Ui.EnclosingView(x) == null && host.ButtonAt(Center(x)) == x).ToList();
        Assert.NotEmpty(buttons);
        foreach (var x in buttons)
        {
            var (bl, bt, br, bb) = OnScreen.Rect(x);
            // Half a unit of slack on each side absorbs rounding: with the window's left edge at
            // 0, a button starting at -0.4 passes and one at -0.6 fails.
            Assert.True(bl >= l - 0.5f && bt >= t - 0.5f && br <= r + 0.5f && bb <= b + 0.5f,
                $"{scene} {presses} at {w}x{h}: '{x.Path}' spans ({bl:0}, {bt:0})-({br:0}, {bb:0}), cut by the window ({l:0}, {t:0})-({r:0}, {b:0})");
            foreach (var y in buttons)
            {
                // A button nested in another overlaps it by design, so ancestors and descendants
                // are not compared.
                if (ReferenceEquals(x, y) || Related(x, y)) continue;
                var (yl, yt, yr, yb) = OnScreen.Rect(y);
                // Rectangles overlap only when they do so on both axes by more than one unit. A
                // button ending at 200 beside one starting at 199 passes, since 199 < 200 - 1 is
                // false; a start at 198 would count.
                Assert.False(bl < yr - 1 && yl < br - 1 && bt < yb - 1 && yt < bb - 1, $"{scene} {presses} at {w}x{h}: '{x.Path}' overlaps '{y.Path}'");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_strip_keeps_its_corner_and_covering_panels_cover_the_window(string scene, string presses, int w, int h)
    {
        var host = Open(scene, presses, w, h);
        var (l, t, r, b) = Ui.Visible(w, h);
        if (host.Scene!.Find("cmdabajo") is { } strip)
        {
            var (_, st, sr, _) = OnScreen.Rect(strip);
            // At 16:9 the strip's button stands 24 units in from the right and 16 down from the top.
            Assert.Equal(24, r - sr, 0.5f);
            Assert.Equal(16, st - t, 0.5f);
        }
        foreach (var name in new[] { "panelsalir", "tarn", "panelerrores" })
        {
            // Only panels found in this scene are checked, and for most rows none may be up, so a
            // missing one is skipped.
            if (host.Scene.Find(name) is not { } panel) continue;
            Assert.Equal((l, t, r, b), OnScreen.Rect(panel));
            // Its dimming catches a click in the window's very corner, beyond the 16:9 canvas.
            Assert.Same(panel, host.HitTest(new Vector2(l + 2, t + 2)));
        }
    }

    /// <summary>
    /// These buttons belong to things placed in the 3D picture, so their canvas centres must equal
    /// the 16:9 ones exactly, without tolerance. Names that this puzzle does not show are skipped.
    /// </summary>
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_priority_puzzles_car_buttons_stay_over_their_cars(int w, int h)
    {
        var at16by9 = Open(SceneCatalog.Priority, "cmdsiguiente", 1280, 720);
        var host = Open(SceneCatalog.Priority, "cmdsiguiente", w, h);
        foreach (var name in new[] { "cmdverde", "cmdgris", "cmdrojo", "cmdamarillo", "img1", "img2", "img3", "img4" })
        {
            if (host.Scene!.Find(name) is not { } o) continue;
            Assert.Equal(Ui.CanvasCenter(at16by9.Scene!.Find(name)!), Ui.CanvasCenter(o));
        }
    }

    [Theory]
    [MemberData(nameof(OnScreen.Shapes), MemberType = typeof(OnScreen))]
    public void What_stands_on_a_card_stays_on_it(int w, int h)
    {
        // The hint overlaps the card's top and the button stands at its foot: both keep their place on it.
        var host = Open(SceneCatalog.Priority, "", w, h);
        var at16by9 = Open(SceneCatalog.Priority, "", 1280, 720);
        foreach (var name in new[] { "pista", "cmdsiguiente" })
        {
            // Compares offsets from the card's top left corner, not positions: the card may move
            // with the window as long as both objects move with it.
            Assert.Equal(Offset(at16by9, name), Offset(host, name));
        }
        var card = OnScreen.Rect(host.Scene!.Find("imgfondo")!);
        var (_, _, _, tb) = OnScreen.Rect(host.Scene.Find("titulo")!);
        // The title's bottom must lie at or above the card's top; touching is allowed.
        Assert.True(tb <= card.T, $"at {w}x{h} the title reaches into the card");
    }

    [Theory]
    [MemberData(nameof(OnScreen.Shapes), MemberType = typeof(OnScreen))]
    public void The_sign_quizs_road_runs_along_the_windows_foot_from_side_to_side(int w, int h)
    {
        var host = Open(SceneCatalog.SignQuiz, "", w, h);
        var (l, _, r, b) = Ui.Visible(w, h);
        Assert.Equal((l, b, r), Sides(OnScreen.Rect(host.Scene!.Find("ruta")!)));
        // Drops the top edge, as the road's height is not fixed by this test; only the left,
        // bottom and right sides must match the window.
        static (float, float, float) Sides((float L, float T, float R, float B) x) => (x.L, x.B, x.R);
    }

    [Theory]
    [MemberData(nameof(OnScreen.Shapes), MemberType = typeof(OnScreen))]
    public void The_theory_readers_title_stays_beside_its_icon(int w, int h)
    {
        var host = Open(SceneCatalog.Theory, "", w, h);
        var (_, _, iconRight, _) = OnScreen.Rect(host.Scene!.Find("iconoteoria")!);
        var title = host.Scene.Find("tituloteoria")!;
        // The text's left edge is worked out from the label's box, centre minus half the width: a
        // centre of 400 and a box 300 wide give 250. The icon's right edge must then lie 18 units
        // before it.
        var left = Ui.CanvasCenter(title).X - title.Label!.Box.X / 2;
        Assert.Equal(18, left - iconRight, 0.5f);
    }

    /// <summary>
    /// Sixteen pairs at three sizes give 48 rows. Each pair is named upper first; swapping the
    /// names would turn the measured gap into a different quantity.
    /// </summary>
    public static TheoryData<string, string, string, int, int> PageColumns()
    {
        var rows = new TheoryData<string, string, string, int, int>();
        // What stands above and below each tall page's card, in the order the page reads.
        (string Scene, string Upper, string Lower)[] pairs =
        [
            (SceneCatalog.Theory, "iconoteoria", "hoja"), (SceneCatalog.Theory, "hoja", "cmdsiguiente"),
            (SceneCatalog.Progress, "cabecera", "vacio"), (SceneCatalog.Progress, "cmdlisto", "vacio"),
            (SceneCatalog.Questions, "cabeceralista", "hojatemas"), (SceneCatalog.Questions, "cmdsimulacro", "hojatemas"),
            (SceneCatalog.Questions, "cabeceraresumen", "hojaresumen"), (SceneCatalog.Questions, "hojaresumen", "cmdempezar"),
            (SceneCatalog.Questions, "cabeceraronda", "fondopregunta"), (SceneCatalog.Questions, "fondopregunta", "cmd1"),
            (SceneCatalog.Questions, "cmd3", "devolucion"),
            (SceneCatalog.Simulacro, "cabeceraexamen", "cmdnumero1"), (SceneCatalog.Simulacro, "muestrarespondida", "fondopregunta"),
            (SceneCatalog.Simulacro, "cmd3", "cmdsiguiente"),
            (AjustesScene.Name, "cabecera", "tarjetavista"), (AjustesScene.Name, "tarjetavista", "tarjetacopia"),
        ];
        foreach (var (scene, upper, lower) in pairs)
        {
            foreach (var (w, h) in new[] { (1280, 800), (1024, 768), (2560, 1080) }) rows.Add(scene, upper, lower, w, h);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(PageColumns))]
    public void A_tall_windows_room_opens_no_gap_between_a_pages_card_and_what_stands_above_or_below_it(string scene, string upper, string lower, int w, int h)
    {
        // Hidden pages are measured where they would stand.
        static float Gap(SceneHost host, string upper, string lower) =>
            OnScreen.Rect(host.Scene!.Get(lower)!).T - OnScreen.Rect(host.Scene.Get(upper)!).B;
        // The 16:9 gap is measured, not written down, so a page can be redesigned without touching
        // the test. The gap may be negative where the two overlap, and must then stay equally
        // negative.
        var at16by9 = Gap(Open(scene, "", 1280, 720), upper, lower);
        Assert.Equal(at16by9, Gap(Open(scene, "", w, h), upper, lower), 0.5f);
    }

    public static TheoryData<string, string, bool, int, int> ColumnPages()
    {
        var rows = new TheoryData<string, string, bool, int, int>();
        // Ten answers, each followed by a step to the next question. The leading space lets the
        // string be appended directly after `cmdempezar`.
        var round = string.Concat(Enumerable.Repeat(" cmd2 cmdsiguiente", 10));
        // Whether a card of the page takes the whole of a taller window's room, or the page keeps to the middle.
        (string Scene, string Presses, bool Fills)[] pages =
        [
            (SceneCatalog.Theory, "", true), (SceneCatalog.Progress, "", false), (SceneCatalog.Progress, "historial", true), (AjustesScene.Name, "", false),
            (SceneCatalog.Questions, "", true), (SceneCatalog.Questions, "cmdtema1", true), (SceneCatalog.Questions, "cmdtema1 cmdempezar", true),
            (SceneCatalog.Questions, "cmdtema1 cmdempezar cmd2", true), (SceneCatalog.Questions, "cmdtema1 cmdempezar" + round, true),
            (SceneCatalog.Simulacro, "", false), (SceneCatalog.Simulacro, "cmdempezar", true), (SceneCatalog.Simulacro, "cmdempezar cmdentregar cmdconfirmar", true),
        ];
        // Only the two taller shapes are used, because a wider window adds no height for a page to
        // share out.
        foreach (var (scene, presses, fills) in pages)
        {
            foreach (var (w, h) in new[] { (1280, 800), (1024, 768) }) rows.Add(scene, presses, fills, w, h);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(ColumnPages))]
    public void A_tall_windows_room_leaves_no_band_under_a_page_deeper_than_over_it(string scene, string presses, bool fills, int w, int h)
    {
        // The empty band under the page's lowest card, beyond what the 16:9 canvas leaves there.
        static float Band(SceneHost host, int w, int h)
        {
            var (_, t, _, b) = Ui.Visible(w, h);
            // The foot is the largest bottom edge among visible canvas objects. Contents of scroll
            // views are ignored since they can extend below what the view shows, though the view
            // itself still counts because the test starts from the parent. Objects almost as tall
            // as the window are dropped as well, or the band would come out as zero on any page
            // with a backdrop.
            var lowest = host.Scene!.All()
                .Where(o => o.Space == Space.Ui && o.Rect != null && o.ShownInHierarchy && o.Alpha > 0.01f && Ui.EnclosingView(o.Parent) == null)
                .Select(OnScreen.Rect)
                // Backdrops spanning the window hold the page; they are not its foot.
                .Where(r => r.B - r.T < b - t - 1)
                .Max(r => r.B);
            return b - lowest;
        }
        var at16by9 = Band(Open(scene, presses, 1280, 720), 1280, 720);
        var band = Band(Open(scene, presses, w, h), w, h);
        var (_, top, _, bottom) = Ui.Visible(w, h);
        // Half of the height gained over the canvas, the share below a centred page. If the window
        // shows 960 units over a 720-unit canvas, this is 120: a centred page may leave 120 more
        // under it than at 16:9, a filling page none.
        var room = (bottom - top - Ui.CanvasHeight) / 2;
        // A page kept to its top fails either way; one kept to the middle passes only where no card fills the room.
        var limit = fills ? 0 : room;
        Assert.True(band - at16by9 <= limit + 0.5f, $"{scene} {presses} at {w}x{h}: {band - at16by9:0} more units empty under the page than at 16:9, of {2 * room:0}");
    }

    /// <summary>
    /// Both runs measure text with the fonts, since the content height, and with it the scrolling
    /// range, depends on wrapped lines. The presses lead to the page that holds the named view.
    /// </summary>
    [Theory]
    [InlineData(SceneCatalog.Theory, "", "vistateoria")]
    [InlineData(SceneCatalog.Questions, "", "vistatemas")]
    [InlineData(SceneCatalog.Questions, "cmdtema1", "vistaresumen")]
    [InlineData(SceneCatalog.Simulacro, "cmdempezar cmdentregar cmdconfirmar", "vistarevision")]
    public void A_list_lengthened_by_a_tall_window_starts_at_its_top_and_scrolls_to_its_last_line(string scene, string presses, string name)
    {
        // From the view's top to its content at the start, and from the content to the view's foot at the end.
        static (float Grown, float Start, float End) Measure(SceneHost host, string name)
        {
            var view = host.Scene!.Get(name)!;
            var (_, t, _, b) = OnScreen.Rect(view);
            // Requires at least 40 units of hidden content, otherwise start and end would be the
            // same position and the comparisons below would mean little.
            Assert.True(view.ScrollView!.ContentHeight > b - t + 40, $"{name} has nothing to scroll");
            // A value of 1 scrolls to the top and 0 to the end; the content's centre is read after
            // each, so the order of assignment and reading matters.
            view.ScrollView.Value = 1;
            var start = Ui.CanvasCenter(view.Children[0]).Y - t;
            view.ScrollView.Value = 0;
            var end = b - Ui.CanvasCenter(view.Children[0]).Y;
            return (b - t, start, end);
        }
        var at16by9 = Measure(Open(scene, presses, 1280, 720, true), name);
        var tall = Measure(Open(scene, presses, 1024, 768, true), name);
        // Confirms that the view really grew, by more than 100 units, before its two ends are
        // compared; a view of unchanged height would match trivially.
        Assert.True(tall.Grown > at16by9.Grown + 100, $"{name} at 4:3 is {tall.Grown:0} tall, at 16:9 {at16by9.Grown:0}");
        Assert.Equal(at16by9.Start, tall.Start, 0.5f);
        Assert.Equal(at16by9.End, tall.End, 0.5f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    public void Through_a_round_of_situations_and_plain_questions_the_feedback_keeps_to_the_windows_foot_clear_of_the_question(int w, int h)
    {
        // The host is built by hand with a fixed last argument of 5 and an in-memory store, so the
        // run repeats and no earlier results affect which questions come up.
        var host = new SceneHost(new AppSettings(), new SettingsStore(), new PlatformServices(null, _ => { }), 5);
        var store = Licencia.progress.ProgressStore.InMemory();
        SceneCatalog.RegisterAll(host, store);
        // The least-seen come first: with most plain questions seen, the situations lead and plain ones follow.
        const string topic = "prioridad";
        var bank = host.Services.Get<Licencia.questions.Bank>();
        // Marks the topic's plain questions as answered except the first two, leaving those two
        // and the situations unseen. That mixture is what makes both kinds appear in one round.
        foreach (var q in bank.TopicOf(topic)!.Questions.Where(q => q.Picture?.StartsWith(Licencia.questions.Bank.SituationPrefix, StringComparison.Ordinal) != true).Skip(2))
        {
            store.RecordBankAnswer(topic, q.Id, true);
        }
        host.Window = (w, h);
        host.Load(SceneCatalog.Questions);
        var c = host.Controller<Licencia.questions.preguntas>();
        // The handlers run parallel to `Topics`, so the topic's index there selects its handler.
        // Enter then starts the round from the page this opens.
        c.TopicHandlers[c.Topics.Select(t => t.Id).ToList().IndexOf(topic)]();
        Assert.Equal(PressResult.Pressed, host.PressEnter());
        var (_, _, _, bottom) = Ui.Visible(w, h);
        var kinds = new HashSet<bool>();
        // Each pass answers with the first option, measures the feedback and presses Enter to move
        // on; the loop ends when the round is no longer active.
        while (c.ronda.ActiveSelf)
        {
            Assert.Equal(PressResult.Pressed, host.PressAnswerAt(0));
            host.StepFrames(30);
            // Answering reveals the feedback and frames have passed since the last layout, so
            // positions are recalculated before being read.
            host.Layout();
            var situation = host.IsShown("vistasituacion");
            kinds.Add(situation);
            var feedback = OnScreen.Rect(host.Scene!.Get("devolucion")!);
            Assert.Equal(22, bottom - feedback.B, 0.5f);
            // The picture is checked only when the question is a situation, as it is not on screen
            // otherwise.
            var above = new[] { "fondopregunta", "cmd1", "cmd2", "cmd3", "cmd4" }.Concat(situation ? ["vistasituacion"] : []);
            var feet = above.Select(n => (Name: n, B: OnScreen.Rect(host.Scene.Get(n)!).B)).ToList();
            var at = $"(situation {situation}, question {c.Current + 1})";
            foreach (var (name, b) in feet) Assert.True(b <= feedback.T, $"{name} runs {b - feedback.T:0} into the feedback {at}");
            // No band between: the foot of each column (the picture and the answers, or both rows' answers) reaches down to it.
            foreach (var name in situation ? new[] { "vistasituacion", "cmd4" } : ["cmd3", "cmd4"])
            {
                var gap = feedback.T - feet.Single(f => f.Name == name).B;
                Assert.True(gap <= 60, $"{gap:0} empty between {name} and the feedback {at}");
            }
            host.PressEnter();
            host.StepFrames(30);
        }
        // Both true and false must have been collected, otherwise the round showed one kind of
        // question and half of the checks never ran.
        Assert.Equal(2, kinds.Count);
    }

    /// <summary>
    /// Seven objects at three sizes give 21 rows, measured with the scene as it opens even where
    /// the object's page is not the one showing.
    /// </summary>
    public static TheoryData<string, string, int, int> TopBarNeighbours()
    {
        var rows = new TheoryData<string, string, int, int>();
        // What the 16:9 canvas stands in the strip button's row, or just under it, with its page.
        (string Scene, string Name)[] items =
        [
            (SceneCatalog.Questions, "cabeceraronda"), (SceneCatalog.Questions, "fondopregunta"),
            (SceneCatalog.Simulacro, "cabeceraexamen"), (SceneCatalog.Simulacro, "tarjetapuntaje"), (SceneCatalog.Simulacro, "tarjetarevision"),
            (SceneCatalog.Menu, "cmdajustes"), (SceneCatalog.Menu, "cmdlisto"),
        ];
        foreach (var (scene, name) in items)
        {
            foreach (var (w, h) in new[] { (1280, 800), (1024, 768), (2560, 1080) }) rows.Add(scene, name, w, h);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(TopBarNeighbours))]
    public void A_page_that_starts_in_the_strips_row_keeps_to_that_row_in_a_taller_window(string scene, string name, int w, int h)
    {
        // A header beside the strip's button, the home page's gear, a result page just under it: a taller
        // window's room goes below them, not between them and the button.
        static float Drop(SceneHost host, string name) =>
            OnScreen.Rect(host.Scene!.Get(name)!).T - OnScreen.Rect(host.Scene.Find("cmdabajo")!).T;
        // The distance is taken from top edge to top edge, so it is negative for an object that
        // starts above the button; what counts is that it equals the 16:9 value within half a
        // unit.
        var at16by9 = Drop(Open(scene, "", 1280, 720), name);
        Assert.Equal(at16by9, Drop(Open(scene, "", w, h), name), 0.5f);
    }

    [Theory]
    [InlineData(SceneCatalog.Questions, "cabeceraronda", 1024, 768)]
    [InlineData(SceneCatalog.Simulacro, "cabeceraexamen", 1024, 768)]
    [InlineData(SceneCatalog.Menu, "cmdajustes", 1024, 768)]
    [InlineData(SceneCatalog.Questions, "cabeceraronda", 1280, 800)]
    [InlineData(SceneCatalog.Menu, "cmdajustes", 1280, 800)]
    [InlineData(SceneCatalog.Simulacro, "cabeceraexamen", 2560, 1080)]
    public void A_header_in_the_strips_row_stays_level_with_the_button_and_clear_of_it(string scene, string name, int w, int h)
    {
        var host = Open(scene, "", w, h);
        var (hl, ht, hr, hb) = OnScreen.Rect(host.Scene!.Get(name)!);
        var (sl, st, _, sb) = OnScreen.Rect(host.Scene.Find("cmdabajo")!);
        // The comparison is strict: a header whose right edge only touches the button's left edge
        // already fails.
        Assert.True(hr < sl, $"{name} at {w}x{h} runs under the strip's button");
        // Level: the two share the row, the header's middle within the button's height.
        Assert.InRange((ht + hb) / 2, st, sb);
        var (l, _, r, _) = Ui.Visible(w, h);
        Assert.True(hl >= l && hr <= r, $"{name} at {w}x{h} is cut by the window");
    }

    [Theory]
    [MemberData(nameof(OnScreen.Shapes), MemberType = typeof(OnScreen))]
    public void The_simulacro_results_two_cards_stand_centred_in_the_window(int w, int h)
    {
        var host = Open(SceneCatalog.Simulacro, "", w, h);
        var (l, _, r, _) = Ui.Visible(w, h);
        var (left, _, _, _) = OnScreen.Rect(host.Scene!.Get("tarjetapuntaje")!);
        var (_, _, right, _) = OnScreen.Rect(host.Scene.Get("tarjetarevision")!);
        // Centred means equal outer margins: the space left of the first card must match the space
        // right of the second to within one unit.
        Assert.Equal(left - l, r - right, 1f);
    }

    public static TheoryData<string, string, string> PageRows() => new()
    {
        // What stands side by side on a page, left then right.
        { AjustesScene.Name, "tarjetavista", "tarjetasonido" },
        { SceneCatalog.Progress, "cabecera", "cmdlisto" },
        { SceneCatalog.Questions, "cmd1", "cmd2" },
        { SceneCatalog.Simulacro, "cmd1", "cmd2" },
    };

    [Theory]
    [MemberData(nameof(PageRows))]
    public void A_wide_windows_room_opens_no_gap_between_cards_that_stand_side_by_side(string scene, string left, string right)
    {
        static float Gap(SceneHost host, string left, string right) =>
            OnScreen.Rect(host.Scene!.Get(right)!).L - OnScreen.Rect(host.Scene.Get(left)!).R;
        // Measures the horizontal gap, right card's left edge minus left card's right edge, only
        // at the widest shape, where extra width could push the two apart.
        var at16by9 = Gap(Open(scene, "", 1280, 720), left, right);
        Assert.Equal(at16by9, Gap(Open(scene, "", 2560, 1080), left, right), 0.5f);
    }

    /// <summary>
    /// Position relative to the top left corner of `imgfondo`, so it works only in a scene that has
    /// that card.
    /// </summary>
    private static Vector2 Offset(SceneHost host, string name)
    {
        var card = OnScreen.Rect(host.Scene!.Find("imgfondo")!);
        var (l, t, _, _) = OnScreen.Rect(host.Scene.Find(name)!);
        return new Vector2(l - card.L, t - card.T);
    }

    /// <summary>
    /// Drops the depth of the canvas centre, because hit tests take a flat point.
    /// </summary>
    private static Vector2 Center(SceneObject o)
    {
        var c = Ui.CanvasCenter(o);
        return new Vector2(c.X, c.Y);
    }

    /// <summary>
    /// Walks up from each object in turn, so the order of the arguments does not matter. Siblings
    /// are not related, and neither is an object to itself, which is why the caller tests for
    /// identity separately.
    /// </summary>
    private static bool Related(SceneObject a, SceneObject b)
    {
        for (var p = a.Parent; p != null; p = p.Parent) if (ReferenceEquals(p, b)) return true;
        for (var p = b.Parent; p != null; p = p.Parent) if (ReferenceEquals(p, a)) return true;
        return false;
    }
}
