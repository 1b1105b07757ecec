/*
 * Checks the effect of the display settings by running scenes in headless hosts and measuring what
 * they would draw. A test either clicks in the settings scene or writes raw JSON to settings.json,
 * then builds a host on that same file, so the file alone carries a choice from one host to the
 * next. Layout tests turn each label's centre, box and laid-out text into edges in canvas units
 * and compare them with neighbouring buttons, marks or cards. The last test covers ground the
 * named cases don't, by pressing seeded random buttons in each catalogued scene and looking for
 * overflowing text after every step.
 */
using Licencia.Desktop;
using Licencia.Engine;
using Licencia.frame;
using Licencia.host;
using Licencia.settings;

namespace Licencia.Tests.Settings;

/// <summary>Each choice of the settings scene changes what the scenes draw, is written beside the old keys and survives a restart; bad values read as defaults; text fits its boxes at 150 % in every scene.</summary>
public sealed class AjustesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, theory rows included, so one
    /// case's settings don't reach the next through this field. Within a case, every host made by
    /// Start uses the same settings.json in it.
    /// </summary>
    private readonly Scratch scratch = new();

    public void Dispose() => scratch.Dispose();

    /// <summary>
    /// Calling this twice in one test stands for a restart: the second host gets a new store on the
    /// same path, so it knows only what the first one got into the file. A test that wants a given
    /// setting must write the file before calling this.
    /// </summary>
    private SceneHost Start(string scene)
    {
        var host = TestHost.Create(settings: new SettingsStore(scratch["settings.json"], _ => { }));
        host.Text = DesktopApp.HeadlessLayout();
        host.Load(scene);
        return host;
    }

    /// <summary>
    /// Gives the size the label is really drawn at, after the text scale and the fit to its box.
    /// The label's own FontSize stays as built, which is why other tests can compare the two.
    /// </summary>
    private static float Size(SceneHost host, string label) => host.DrawnSize(host.Scene!.Get(label)!.Label!);

    [Fact]
    public void Text_size_grows_every_scene_s_labels_and_survives_a_restart()
    {
        var host = Start(AjustesScene.Name);
        Assert.Equal(24, Size(host, "titulocopia"));
        host.Click("cmdtamano150");
        // 24 × 1.5 = 36, read from the same host with no reload: the click alone must resize text
        // already on screen.
        Assert.Equal(36, Size(host, "titulocopia"));
        Assert.Equal(Palette.Theme.Primary, host.Scene!.Get("cmdtamano150")!.Rect!.Fill);
        Assert.True(host.IsShown("cmdtamano150icono"));
        Assert.False(host.IsShown("cmdtamano100icono"));

        // The first host's click has to be in the file by now. The choice is stored as a
        // percentage, 150, and the host turns it into the factor 1.5.
        var again = Start(SceneCatalog.Questions);
        Assert.Equal(1.5f, again.TextScale);
        Assert.Equal(150, again.Settings.GetInt("tamanotexto"));
        // A row of the topic list, in a scroll view: it grows the whole way.
        var row = again.Scene!.All().First(o => o.Label is { } l && l.Text == "Señales" || o.Label?.Text.StartsWith("Señales", StringComparison.Ordinal) == true).Label!;
        Assert.Equal(row.FontSize * 1.5f, again.DrawnSize(row), 2);
        // A title in a tight box grows as far as the box lets it, never smaller than as built.
        var title = again.Scene.Get("titulolista")!.Label!;
        // The lower bound asks for at least 5 % of growth, so a title that stayed at its built
        // size fails too. A title built at 40 must be drawn between 42 and 60.
        Assert.InRange(again.DrawnSize(title), title.FontSize * 1.05f, title.FontSize * 1.5f);
    }

    private const string LongQuestion = "¿Qué tenés que hacer si al llegar a una bocacalle sin semáforo ves que otro vehículo se acerca por tu derecha?";

    /// <summary>
    /// Labels on fixed cards that must take the larger text whole, not only as far as the card built for
    /// 100 % lets them; an empty label is given the text it shows when filled (the answer's word, a counter,
    /// a long question).
    /// </summary>
    public static TheoryData<string, string, string> GrowingLabels() => new()
    {
        { SceneCatalog.Menu, "cmdbotoncomenzartexto", "" },
        { SceneCatalog.Menu, "cmdpreguntastexto", "" },
        { SceneCatalog.Menu, "cmdsimulacrotexto", "" },
        { SceneCatalog.Menu, "cmdrepasotexto", "" },
        { SceneCatalog.Menu, "cmdtest1texto", "" },
        { SceneCatalog.Menu, "cmdprioridadtexto", "" },
        { SceneCatalog.Menu, "cmdrotondastexto", "" },
        { SceneCatalog.Menu, "cmdteoritexto", "" },
        { SceneCatalog.Menu, "cmdaprendertexto", "" },
        { SceneCatalog.Menu, "cmddemarcacionestexto", "" },
        { SceneCatalog.Menu, "cmdbotoncomenzardetalle", "" },
        { SceneCatalog.Menu, "cmdpreguntasdetalle", "" },
        { SceneCatalog.Menu, "cmdsimulacrodetalle", "" },
        { SceneCatalog.Menu, "cmdrepasodetalle", "" },
        { SceneCatalog.Menu, "cmdtest1detalle", "" },
        { SceneCatalog.Menu, "cmdprioridaddetalle", "" },
        { SceneCatalog.Menu, "cmdrotondasdetalle", "" },
        { SceneCatalog.Menu, "cmdteoridetalle", "" },
        { SceneCatalog.Menu, "cmdaprenderdetalle", "" },
        { SceneCatalog.Menu, "cmdprogresotexto", "" },
        { SceneCatalog.Menu, "cmdprogresodetalle", "" },
        { SceneCatalog.Menu, "cmdlistotexto", "" },
        { SceneCatalog.Menu, "cmdlistoestado", "" },
        { SceneCatalog.Questions, "marcatexto1", "Incorrecta" },
        { SceneCatalog.Questions, "titulolista", "" },
        { SceneCatalog.Questions, "subtitulolista", "" },
        { SceneCatalog.Questions, "textotema", "Estacionamiento y detención" },
        { SceneCatalog.Questions, "textocontador", "Pregunta 10 de 10" },
        { SceneCatalog.Questions, "textopregunta", LongQuestion },
        { SceneCatalog.Progress, "titulo", "" },
        { SceneCatalog.Progress, "subtitulo", "" },
        { SceneCatalog.Progress, "cmdlistotexto", "" },
        { SceneCatalog.Progress, "cmdlistoestado", "Todavía no" },
        { SceneCatalog.Progress, "titulografico", "" },
        { SceneCatalog.Progress, "tituloexamenes", "" },
        { SceneCatalog.Progress, "textoexamenes", "999" },
        { SceneCatalog.Progress, "titulosimulacrosaprobados", "" },
        { SceneCatalog.Progress, "titulofalladas", "" },
        { SceneCatalog.Progress, "textofallada1", "¿Cuál de los siguientes no forma parte de la seguridad activa?" },
        { SceneCatalog.Progress, "textocorrecta1", "Respuesta correcta: Cinturón de seguridad · fallada 5 veces" },
        { SceneCatalog.Simulacro, "tituloinicio", "" },
        { SceneCatalog.Simulacro, "textoinicio", "" },
        { SceneCatalog.Simulacro, "tituloexamen", "" },
        { SceneCatalog.Simulacro, "textocontador", "Pregunta 30 de 30" },
        { SceneCatalog.Simulacro, "tiempoexamen", "" },
        { SceneCatalog.Simulacro, "textoreloj", "45:00" },
        { SceneCatalog.Simulacro, "leyendarespondida", "" },
        { SceneCatalog.Simulacro, "leyendamarca", "" },
        { SceneCatalog.Simulacro, "textopregunta", LongQuestion },
        { AjustesScene.Name, "titulo", "" },
        { AjustesScene.Name, "subtitulo", "" },
        { SceneCatalog.Exam, "texto", "¿Cuál de los siguientes no es un elemento que produce el movimiento del motor?" },
        { SceneCatalog.Exam, "tituloayuda", "" },
        { SceneCatalog.Exam, "textoayuda", "" },
        { SceneCatalog.Menu, "titulosegunda", "" },
        { SceneCatalog.Menu, "subtitulosegunda", "" },
        { SceneCatalog.Menu, "titulotercera", "" },
        { SceneCatalog.Progress, "titulotemasflojos", "" },
        { SceneCatalog.Progress, "cmdflojo5texto", "Estacionamiento y detención" },
        { SceneCatalog.Progress, "cmdflojo5detalle", "Sin datos · 4 de 5 respuestas necesarias" },
        { SceneCatalog.Questions, "cmdvernuevotexto", "" },
        { SceneCatalog.Situations, "cmdvernuevotexto", "" },
        { SceneCatalog.Priority, "imgmaltexto", "" },
        { SceneCatalog.Roundabouts, "titulorotonda", "" },
        { SceneCatalog.Roundabouts, "cmddentexto", "" },
        { SceneCatalog.Exam, "carnettitulo", "" },
        { SceneCatalog.Exam, "carnetpais", "" },
        { SceneCatalog.Exam, "carnetnombret", "" },
        { SceneCatalog.Exam, "carnetnombre", "" },
        { SceneCatalog.Exam, "carnetclase", "" },
        { SceneCatalog.Exam, "carnetexamen", "" },
        { SceneCatalog.Exam, "tituloerrores", "" },
        { SceneCatalog.Exam, "textoincorrectast", "" },
        { SceneCatalog.Exam, "textocorrectas", "15" },
        { SceneCatalog.Exam, "textoincorrectas", "15" },
        { SceneCatalog.Exam, "textopuntaje", "15 de 15" },
        { SceneCatalog.Exam, "textonecesitas", "" },
        { SceneCatalog.Exam, "textoaprobado", Licencia.exam.escena1.FailedText + "100%" },
        { SceneCatalog.Exam, "textoaprobado", Licencia.exam.escena1.PassedText + "100%" },
    };

    /// <summary>
    /// Each row is measured twice, at 100 % and at 150 %, in two separate hosts. The baseline is
    /// the size drawn at 100 %, not FontSize, so a label already reduced to fit its box at 100 % is
    /// judged by its growth from there.
    /// </summary>
    [Theory]
    [MemberData(nameof(GrowingLabels))]
    public void At_150_percent_the_cards_make_room_for_their_titles_to_grow_whole(string scene, string label, string sample)
    {
        // Overwrites the settings file and builds a new host on it, so the calls don't affect each
        // other. The sample goes in after the scene loads and before measuring, because the drawn
        // size depends on the text the box has to hold; an empty sample keeps the scene's own
        // text.
        float At(int size)
        {
            File.WriteAllText(scratch["settings.json"], "{\"tamanotexto\":" + size.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");
            var host = Start(scene);
            var l = host.Scene!.Get(label)!.Label!;
            if (sample.Length > 0) l.Text = sample;
            return host.DrawnSize(l);
        }
        var (normal, large) = (At(100), At(150));
        // Full growth would be 1.5 times; 1.4 leaves a little room for fitting. A label drawn at
        // 20 at 100 % must reach 28 at 150 %, where full growth gives 30.
        Assert.True(large >= normal * 1.4f, $"{scene}: {label} is drawn at {large} at 150 % against {normal} at 100 %");
    }

    /// <summary>Titles with a row of their own, which take the whole 150 %, not only as far as a box built for 100 % lets them.</summary>
    public static TheoryData<string, string> WholeSizeTitles() => new()
    {
        { SceneCatalog.Exam, "tituloerrores" },
    };

    [Theory]
    [MemberData(nameof(WholeSizeTitles))]
    public void At_150_percent_a_title_on_its_own_row_takes_the_whole_size(string scene, string label)
    {
        File.WriteAllText(scratch["settings.json"], "{\"tamanotexto\":150}");
        var host = Start(scene);
        var l = host.Scene!.Get(label)!.Label!;
        // Stricter than the 1.4 of the test above: the drawn size must match the built size times
        // 1.5 to two decimals, so any reduction to fit the box fails.
        Assert.Equal(l.FontSize * 1.5f, host.DrawnSize(l), 2);
    }

    /// <summary>The verdict's runs of blanks break it into its lines at every size: the word alone first, the score last.</summary>
    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void The_exam_s_verdict_keeps_its_lines_at_every_text_size(int size)
    {
        File.WriteAllText(scratch["settings.json"], "{\"tamanotexto\":" + size.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");
        var host = Start(SceneCatalog.Exam);
        var verdict = host.Scene!.Get("textoaprobado")!.Label!;
        verdict.Text = Licencia.exam.escena1.FailedText + "80%";
        // Compares the whole sequence, so an extra, missing or reordered line fails as well as a
        // wrong word. Trim drops the blanks left at the ends of lines where the text was broken.
        Assert.Equal(["DESAPROBADO", "No te desanimes, Intentalo nuevamente!", "Porcentaje de aciertos: 80%"], host.Text!.Of(verdict).Lines.Select(l => l.Trim()));
        verdict.Text = Licencia.exam.escena1.PassedText + "100%";
        // The same label is laid out again with its new text. The two blanks before the dash are
        // expected inside the first line, since Trim touches only the ends: that shorter run must
        // not become a line break.
        Assert.Equal(["APROBADO, FELICIDADES  -", "Porcentaje de aciertos: 100%"], host.Text!.Of(verdict).Lines.Select(l => l.Trim()));
    }

    [Theory]
    [InlineData(100, "titulolista")]
    [InlineData(100, "subtitulolista")]
    [InlineData(125, "subtitulolista")]
    [InlineData(150, "titulolista")]
    [InlineData(150, "subtitulolista")]
    public void The_topic_lists_header_text_ends_before_the_simulacro_button_at_every_text_size(int size, string label)
    {
        File.WriteAllText(scratch["settings.json"], "{\"tamanotexto\":" + size.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");
        var host = Start(SceneCatalog.Questions);
        host.Layout();
        var l = host.Scene!.Get(label)!.Label!;
        // Where the words end, not where the box ends: the box may reach under the button as long
        // as the text doesn't. It takes the box's left edge and adds the widest line, which holds
        // for left-aligned text. With a centre of 400, a box 600 wide and a widest line of 350,
        // the words run from 100 to 450.
        var inkRight = Ui.CanvasCenter(l.Owner).X - l.Box.X / 2 + host.Text!.Of(l).Widths.Max();
        var button = host.Scene.Get("cmdsimulacro")!;
        var buttonLeft = Ui.CanvasCenter(button).X - button.Rect!.Size.X / 2;
        Assert.True(inkRight < buttonLeft, $"at {size} %: {label} runs to x {inkRight:F0}, the button starts at {buttonLeft:F0}");
        // Without this floor the check above could be met by shrinking the text until it clears
        // the button.
        Assert.True(host.DrawnSize(l) >= 20, $"at {size} %: {label} is drawn at {host.DrawnSize(l):F1}");
    }

    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void The_sign_quizs_loss_mark_stands_clear_of_its_title_at_every_text_size(int size)
    {
        File.WriteAllText(scratch["settings.json"], "{\"tamanotexto\":" + size.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");
        var host = Start(SceneCatalog.SignQuiz);
        host.Layout();
        var title = host.Scene!.Get("perdistetitulo")!.Label!;
        var mark = host.Scene.FindAll("perdistemarca").Single();
        var laid = host.Text!.Of(title);
        var box = Ui.CanvasCenter(title.Owner).X - title.Box.X / 2;
        // Left-aligned text starts at the box's edge; any other alignment is worked out as
        // centred, with half the spare width on each side. A box starting at 100 and 400 wide,
        // with a widest line of 300, puts the first letter at 150.
        var inkLeft = title.Align == TextAlign.Left ? box : box + (title.Box.X - laid.Widths.Max()) / 2;
        var markRight = Ui.CanvasCenter(mark).X + mark.Rect!.Size.X / 2;
        Assert.True(inkLeft - markRight >= 8, $"at {size} %: the mark ends at x {markRight:F0}, the title starts at {inkLeft:F0}");
        Assert.Single(laid.Lines);
        // The title must take the full scale, to one decimal, on the single line checked above.
        // The gap to the mark therefore can't be won by shrinking or wrapping the title.
        Assert.Equal(title.FontSize * size / 100f, host.DrawnSize(title), 1);
        // Both inside the card.
        var card = host.Scene.FindAll("perdiste").Single();
        var cardLeft = Ui.CanvasCenter(card).X - card.Rect!.Size.X / 2;
        // markRight less the mark's width is its left edge, so this holds the pair between the
        // card's two sides: the mark starts after the left one and the title ends before the right
        // one.
        Assert.True(markRight - mark.Rect.Size.X > cardLeft && inkLeft + laid.Widths.Max() < cardLeft + card.Rect.Size.X);
    }

    [Fact]
    public void At_150_percent_the_topic_lists_line_under_its_title_keeps_clear_of_the_mock_exams_button()
    {
        File.WriteAllText(scratch["settings.json"], "{\"tamanotexto\":150}");
        var host = Start(SceneCatalog.Questions);
        host.Layout();
        var line = host.Scene!.Get("subtitulolista")!;
        var left = Ui.CanvasCenter(line).X - line.Label!.Box.X / 2;
        var (width, height) = host.Text!.Extent(line.Label);
        var (buttonLeft, buttonTop, _, buttonBottom) = OnScreen.Rect(host.Scene.Get("cmdsimulacro")!);
        // Extent gives the size of the words rather than of the box, and half its height above the
        // centre is their top when they sit vertically centred.
        var top = Ui.CanvasCenter(line).Y - height / 2;
        // One of three is enough: the words end left of the button, start below it or end above
        // it. Y grows downwards, so "above" means their bottom edge is at or before the button's
        // top. The longer line may thus pass under the button's column if it stays clear in
        // height.
        var clear = left + width <= buttonLeft || top >= buttonBottom || top + height <= buttonTop;
        Assert.True(clear, $"the line's words end at {left + width:0}, under the button from {buttonLeft:0}");
    }

    [Fact]
    public void At_150_percent_the_simulacro_reviews_captions_keep_to_one_line_over_their_answers()
    {
        File.WriteAllText(scratch["settings.json"], "{\"tamanotexto\":150}");
        var host = Start(SceneCatalog.Simulacro);
        // The review is reached by starting the exam, handing it in with no question answered and
        // confirming. The captions measured below are those of its first entry.
        host.Click("cmdempezar");
        host.Click("cmdentregar");
        host.Click("cmdconfirmar");
        host.Layout();
        foreach (var name in new[] { "titulodada1", "titulocorrecta1" })
        {
            var caption = host.Scene!.Get(name)!.Label!;
            Assert.True(host.DrawnSize(caption) >= caption.FontSize * 1.4f);
            Assert.Single(host.Text!.Of(caption).Lines);
        }
    }

    [Fact]
    public void At_150_percent_the_simulacro_reviews_ver_de_nuevo_keeps_its_caption_whole_on_its_button()
    {
        File.WriteAllText(scratch["settings.json"], "{\"tamanotexto\":150}");
        SceneHost host = null!;
        // Which questions the exam draws depends on the seed, and only one with a situation
        // template brings the button under test. Seeds 1 to 39 are tried in turn, each with a new
        // host, and the first that fits is kept. If none fits, the loop just ends with the last
        // host, and the NotEmpty check in AssertAgainCaptionsWhole guards against having no button
        // to measure.
        for (var seed = 1; seed < 40; seed++)
        {
            host = TestHost.Create(seed, new SettingsStore(scratch["settings.json"], _ => { }));
            host.Text = DesktopApp.HeadlessLayout();
            host.Load(SceneCatalog.Simulacro);
            host.Click("cmdempezar");
            var c = host.Controller<Licencia.mockexam.simulacro>();
            if (c.Questions.Any(q => Licencia.situations.SituationCard.Template(q) != null)) break;
        }
        host.Click("cmdentregar");
        host.Click("cmdconfirmar");
        host.Layout();
        // Only buttons shown in the review are measured here, while the missed-questions test also
        // takes hidden ones.
        AssertAgainCaptionsWhole(host, host.Scene!.All().Where(o => o.Name.StartsWith("cmdvernuevo", StringComparison.Ordinal) && o.Button != null && o.ShownInHierarchy).ToList());
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void At_150_percent_the_simulacro_s_number_chips_stand_apart_with_their_numbers_inside(int w, int h)
    {
        File.WriteAllText(scratch["settings.json"], "{\"tamanotexto\":150}");
        var host = Start(SceneCatalog.Simulacro);
        host.Click("cmdempezar");
        using var window = new HeadlessMonkeyWindow(w, h);
        window.Attach(host);
        host.StepFrames(30);
        window.Frame();
        var c = host.Controller<Licencia.mockexam.simulacro>();
        Assert.Equal(30, c.cells.Length);
        for (var i = 0; i < c.cells.Length; i++)
        {
            var (l, t, r, b) = OnScreen.Rect(c.cells[i]);
            var number = c.cellTexts[i];
            var ink = host.Text!.Extent(number);
            var centre = Ui.CanvasCenter(number.Owner);
            // The number's ink, not its box, must lie in the chip: exactly in width, and with one
            // unit of tolerance above and below.
            Assert.True(centre.X - ink.Width / 2 >= l && centre.X + ink.Width / 2 <= r && centre.Y - ink.Height / 2 >= t - 1 && centre.Y + ink.Height / 2 <= b + 1,
                $"at {w}x{h}: chip {i + 1}'s number runs out of it");
            Assert.True(host.DrawnSize(number) >= number.FontSize, $"chip {i + 1}: drawn at {host.DrawnSize(number)}");
            if (i == 0) continue;
            // A border is drawn outside its box, the shown chip's thick ring too: the gap holds both chips' borders.
            var (_, _, before, _) = OnScreen.Rect(c.cells[i - 1]);
            var borders = c.cells[i - 1].Rect!.BorderWidth + c.cells[i].Rect!.BorderWidth;
            // The gap runs from the previous chip's right edge to this one's left. With borders of
            // 4 and 1 it must be at least 5. A chip wrapped onto a second row would start left of
            // the previous one's end and give a negative gap, so this also holds the chips to a
            // single row.
            Assert.True(l - before >= borders, $"at {w}x{h}: chip {i + 1} starts at x {l:0.0}, chip {i} ends at {before:0.0}, {borders} of borders between");
            Assert.True(t >= 0 && r <= Ui.CanvasWidth, $"at {w}x{h}: chip {i + 1} runs off the canvas");
        }
        // The first chip is the one shown when the exam starts. Its ring of 4 confirms that the
        // loop above measured a gap with the thick border in it.
        Assert.Equal(4, c.cells[0].Rect!.BorderWidth);
    }

    [Fact]
    public void At_150_percent_the_missed_questions_ver_de_nuevo_keeps_its_caption_whole_on_its_button()
    {
        File.WriteAllText(scratch["settings.json"], "{\"tamanotexto\":150}");
        var host = Start(SceneCatalog.Questions);
        host.Layout();
        // Every row of "Las que fallaste" carries one, shown or not: each may hold a situation.
        var buttons = host.Scene!.All().Where(o => o.Name.StartsWith("cmdvernuevofallada", StringComparison.Ordinal) && o.Button != null).ToList();
        Assert.Equal(Licencia.questions.preguntas.RoundSize, buttons.Count);
        AssertAgainCaptionsWhole(host, buttons);
    }

    /// <summary>
    /// Shared by the simulacro review and the missed-questions list. Each button must have exactly
    /// one child with a label, or Single throws; that caption must grow by at least 1.4 on one
    /// line, be no taller than the button, and have a box that doesn't pass its right edge. The
    /// list must not be empty, because the loop would otherwise pass without checking anything.
    /// </summary>
    private static void AssertAgainCaptionsWhole(SceneHost host, List<SceneObject> buttons)
    {
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var caption = b.Children.Single(o => o.Label != null).Label!;
            Assert.True(host.DrawnSize(caption) >= caption.FontSize * 1.4f, $"{b.Name}: drawn at {host.DrawnSize(caption)}");
            Assert.Single(host.Text!.Of(caption).Lines);
            Assert.True(host.Text.Extent(caption).Height <= b.Rect!.Size.Y, $"{b.Name}: its caption is {host.Text.Extent(caption).Height:0} high on a button {b.Rect.Size.Y:0} high");
            var right = Ui.CanvasCenter(caption.Owner).X + caption.Box.X / 2;
            Assert.True(right <= Ui.CanvasCenter(b).X + b.Rect.Size.X / 2, $"{b.Name}: its caption's box runs to x {right:0}, past its button");
        }
    }

    [Fact]
    public void Less_motion_sets_the_menu_s_entrance_and_the_camera_sweeps_at_their_end_and_the_lessons_still_play()
    {
        var host = Start(AjustesScene.Name);
        host.Click("cmdmovimientosi");
        var menu = Start(SceneCatalog.Launch);
        menu.StepUntil(() => menu.Scene!.Name == SceneCatalog.Menu);
        var entrance = menu.Scene!.Animators.Single(a => a.State == "aparicionbotones");
        // Finished is read as soon as the menu appears, with no frames stepped for the entrance to
        // play out, so it must have been put at its end.
        Assert.True(entrance.Finished);
        menu.Click("cmdaprender");
        menu.Click("cmddemarcaciones");
        var camera = menu.Scene.Animators.Single(a => a.State == "camara3");
        Assert.True(camera.Finished);
        Assert.True(menu.ReducedMotion);

        // The parking walkthrough's car is a lesson: it drives as before.
        var calm = Start(SceneCatalog.Menu);
        calm.Click("cmdaprender");
        calm.Click("cmdestacionamiento");
        calm.StepFrames(2);
        var car = calm.Scene!.Animators.Single(a => a.State == "auto1");
        Assert.False(car.Finished);
        // After two frames the clip has begun but is still near its start: it is neither held at
        // zero nor moved to its end as the camera was.
        Assert.InRange(car.Time, 0.01f, 0.2f);

        // The control case: a host without the reduced-motion choice must still be playing its
        // entrance, which shows that Finished above comes from the setting. Either of the two
        // entrance names will do, but exactly one animator may match.
        var plain = TestHost.Create();
        plain.Load(SceneCatalog.Menu);
        Assert.False(plain.Scene!.Animators.Single(a => a.State is "aparicionbotones" or "aparicionlista").Finished);
    }

    [Fact]
    public void Volume_music_and_full_screen_are_written_and_read_again_after_a_restart()
    {
        var host = Start(AjustesScene.Name);
        host.Click("cmdmusicasi");
        host.Click("cmdvolumenmenos");
        host.Click("cmdvolumenmenos");
        // Two presses take the volume from its default of 100 down to 80. It is shown and stored
        // as a percentage, while the music plays at 0.8.
        Assert.Equal("80 %", host.Scene!.Get("volumen")!.Label!.Text);
        Assert.Equal(0.8f, host.Scene.Music!.Volume, 3);
        host.Click("cmdcompletasi");

        var again = Start(SceneCatalog.Theory);
        Assert.Equal(0.8f, again.Scene!.Music!.Volume, 3);
        Assert.True(again.StartFullscreen);
        var saved = again.Settings.Values;
        Assert.Equal(1, saved["traersonido"]);
        Assert.Equal(80, saved["volumen"]);
        Assert.Equal(1, saved["pantallacompleta"]);
        // The strip is opened with cmdabajo before its buttons are pressed. Turning the sound off
        // plays at 0 but must not lose the chosen level: turning it on again returns to 0.8, not
        // to full volume.
        again.Click("cmdabajo");
        again.Click("cmdsonido");
        Assert.Equal(0, again.Scene.Music.Volume);
        again.Click("cmdsonidooff");
        Assert.Equal(0.8f, again.Scene.Music.Volume, 3);
    }

    [Fact]
    public void Out_of_range_values_read_as_their_defaults_and_the_other_keys_keep_theirs()
    {
        File.WriteAllText(scratch["settings.json"], """{"traersonido":1,"traeranimacion":1,"tamanotexto":130,"tema":1,"menosmovimiento":2,"volumen":55,"pantallacompleta":1,"otra":9}""");
        var c = Choices.Read(new SettingsStore(scratch["settings.json"], _ => { }));
        // An unaccepted value falls back to its default instead of to the nearest choice: 130
        // gives 100 rather than 125, and a volume of 55 gives 100 rather than 50 or 60. The 2 for
        // less motion reads as false. The valid 1s for music and full screen are kept, so one bad
        // key doesn't reset the others.
        Assert.Equal(new Choices(100, true, false, 100, true), c);
        // A store holding only an older key: the settings it lacks must read as defaults too.
        var old = new SettingsStore(null, _ => { });
        old.SetInt("traersonido", 1);
        Assert.Equal(Choices.Defaults, Choices.Read(old));
    }

    [Fact]
    public void The_strip_s_gear_opens_the_settings_and_volver_goes_back_where_it_came_from()
    {
        var host = Start(SceneCatalog.Theory);
        host.Click("cmdabajo");
        host.Click("cmdajustes");
        Assert.Equal(AjustesScene.Name, host.Scene!.Name);
        host.Click("cmdabajo");
        host.Click("cmdvolver");
        Assert.Equal(SceneCatalog.Theory, host.Scene!.Name);
        // The second round enters from another scene with the same host, so volver must follow the
        // latest origin and not the Theory remembered from the first.
        host.Load(SceneCatalog.Menu);
        host.Click("cmdajustes");
        host.Click("cmdabajo");
        host.Click("cmdvolver");
        Assert.Equal(SceneCatalog.Menu, host.Scene!.Name);
        Assert.Equal(1, host.Settings.GetInt("traeranimacion"));
    }

    /// <summary>
    /// Rows come from the catalogue, so a scene added there is walked with no change here, at both
    /// window sizes.
    /// </summary>
    public static TheoryData<string, int, int> Walks()
    {
        var d = new TheoryData<string, int, int>();
        foreach (var scene in SceneCatalog.Names)
        {
            d.Add(scene, 1280, 720);
            d.Add(scene, 960, 540);
        }
        return d;
    }

    /// <summary>Every scene at 150 %, at two window sizes: the states a seeded walk of presses reaches, each checked.</summary>
    [Theory]
    [MemberData(nameof(Walks))]
    public void Text_fits_at_150_percent_in_every_state_a_walk_reaches(string scene, int w, int h)
    {
        var settings = new SettingsStore();
        // Set before the host is created, so the scene is at 150 % from its first frame.
        settings.SetInt(SettingKeys.tamanotexto, 150);
        var host = TestHost.Create(seed: 4, settings: settings);
        host.Services.Get<AjustesOrigin>().DefaultFolder = scratch.Path;
        using var window = new HeadlessMonkeyWindow(w, h);
        host.Load(scene);
        window.Attach(host);
        // A fixed seed makes a failing walk repeat exactly; string hash codes would not do, as
        // .NET varies them between runs. Adding the width gives each window size its own walk: a
        // four-letter name at 1280 gives 4 × 31 + 1280 = 1404.
        var rng = new Random(scene.Length * 31 + w);
        var seen = new HashSet<string>();
        for (var i = 0; i < 160; i++)
        {
            // Waits 1 to 40 frames between presses, so the checks fall in the middle of animations
            // as well as after them.
            host.StepFrames(1 + rng.Next(40));
            host.DismissAd();
            window.Frame();
            var problems = WindowChecks.Overflows(host, host.Text!.Extent);
            Assert.True(problems.Count == 0, $"{host.Scene!.Name} after {i} presses: {string.Join("; ", problems)}");
            // A press may lead to another scene. That scene has been checked once just above, and
            // the walk then returns to its own; the settings scene is the exception, where it may
            // stay and go on pressing.
            if (host.Scene!.Name != scene && host.Scene.Name != AjustesScene.Name) host.Load(scene);
            // Gathered after the possible reload, so the buttons belong to the scene now loaded.
            // The three named ones are left out of the draw. When nothing can be pressed, the step
            // is skipped and the next one lets more frames pass.
            var buttons = host.PressableButtons().Where(b => b.Name is not ("cmdsi" or "cmdexportar" or "cmdimportar")).ToList();
            if (buttons.Count == 0) continue;
            var b = buttons[rng.Next(buttons.Count)];
            seen.Add(b.Name);
            host.Press(b);
        }
        // Guards against a walk that passes because it got nowhere: at least three different
        // button names must have been pressed. The launch scene is exempt.
        if (scene != SceneCatalog.Launch) Assert.True(seen.Count >= 3, $"{scene}: the walk pressed only {string.Join(", ", seen)}");
    }
}
