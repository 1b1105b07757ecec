/*
 * Measures colours in the built scenes, by day and at night, through the luminance and contrast
 * functions of Palette. A test writes the "tema" value to settings.json in its scratch folder, and
 * Start builds a new host that reads the file, so the file must be written before the start. Flat
 * colours are laid over what is under them before their contrast is taken: text needs 4.5:1, icons
 * and shapes 3:1. The world of the scenes is compared part by part between a day and a night
 * build. The last test sets the theme by clicking on the settings page instead, and restarts from
 * the file that this leaves.
 */
using System.Text.Json;
using Licencia.Engine;
using Licencia.frame;
using Licencia.situations;
using Licencia.host;
using Licencia.questions;
using Licencia.settings;

namespace Licencia.Tests.Settings;

/// <summary>The "tema" setting builds the scenes in the night theme, which keeps body text readable (WCAG AA) on its panels and survives a restart.</summary>
public sealed class NightThemeTests : IDisposable
{
    /// <summary>
    /// Its settings.json is the only thing that carries the theme from one host to the next within
    /// a test.
    /// </summary>
    private readonly Scratch scratch = new();

    public void Dispose() => scratch.Dispose();

    private static double Luminance(Rgba c) => Palette.Luminance(c);

    private static double Contrast(Rgba a, Rgba b) => Palette.Contrast(a, b);

    /// <summary>
    /// The upper colour comes first. Callers that stack several layers work from the bottom up.
    /// </summary>
    private static Rgba Over(Rgba top, Rgba under) => Palette.Over(top, under);

    /// <summary>
    /// In the settings file "noche" is tema 1 and "claro" is tema 0.
    /// </summary>
    public static TheoryData<string> Themes() => ["claro", "noche"];

    [Theory]
    [MemberData(nameof(Themes))]
    public void Body_text_keeps_a_contrast_of_at_least_4_5_to_1_on_every_panel_of_the_theme(string name)
    {
        var t = Palette.For(name == "noche");
        // A contrast needs the colour as seen, so the card is laid over the page's backdrop first.
        var card = Over(Palette.CardOf(t, Palette.Card), Palette.BackdropOf(t));
        (string Pair, Rgba Ink, Rgba Under)[] pairs =
        [
            ("text on paper", t.Text, t.Paper),
            ("text on a button", t.Text, t.Face),
            ("text on a card", t.Text, card),
            ("second line on paper", t.Muted, t.Paper),
            ("second line on a card", Palette.MutedOf(t, Palette.Muted), card),
            ("an answer marked right", t.Text, QuestionScene.MarkFillOf(t, true)),
            ("an answer marked wrong", t.Text, QuestionScene.MarkFillOf(t, false)),
        ];
        // The pair's name goes into the failure message, since the ratio alone would not say which
        // two colours clash.
        foreach (var (pair, ink, under) in pairs)
        {
            var ratio = Contrast(ink, under);
            Assert.True(ratio >= 4.5, $"{name}: {pair} has a contrast of {ratio:F2}:1");
        }
    }

    /// <summary>Each scene's cards at night, and a text on each: the card dark, the text on it readable.</summary>
    public static TheoryData<string, string, string> NightCards() => new()
    {
        { SceneCatalog.Launch, "franja", "titulo" },
        { SceneCatalog.Launch, "franja", "subtitulo" },
        { SceneCatalog.SignQuiz, "cmdtodo", "pregunta" },
        { SceneCatalog.SignQuiz, "pistafondo", "pistatexto" },
        { SceneCatalog.SignQuiz, "racha", "textocontador" },
        { SceneCatalog.SignQuiz, "perdiste", "perdistecorrecta" },
        { SceneCatalog.SignQuiz, "perdiste", "perdistetexto" },
        { SceneCatalog.SignQuiz, "perdiste", "perdistetitulo" },
        { SceneCatalog.SignQuiz, "tarjetaganaste", "ganastetitulo" },
        { SceneCatalog.SignQuiz, "tarjetaganaste", "ganastetexto" },
        { SceneCatalog.SignQuiz, "tarjetasenal", "" },
        { SceneCatalog.Priority, "pista", "pistatexto" },
        { SceneCatalog.Priority, "imgmal", "imgmaltitulo" },
        { SceneCatalog.Priority, "imgmal", "imgmaltexto" },
        { SceneCatalog.Priority, "imgfondo", "textorespuesta" },
        { SceneCatalog.Roundabouts, "imgpanel", "titulorotonda" },
        { SceneCatalog.Roundabouts, "imgpanel", "subtitulorotonda" },
        { SceneCatalog.Roundabouts, "imgfondo", "textofondo" },
        { SceneCatalog.Theory, "hoja", "texto1" },
        { SceneCatalog.Theory, "hoja", "texto1#heading" },
        { SceneCatalog.Theory, "hoja", "texto1#note" },
        { SceneCatalog.Menu, "imgestfondo", "textopaso" },
        { SceneCatalog.Menu, "imgestfondo", "texto" },
        { SceneCatalog.Progress, "cabecera", "titulo" },
        { SceneCatalog.Progress, "cabecera", "subtitulo" },
        { SceneCatalog.Progress, "tarjetagrafico", "titulografico" },
        { SceneCatalog.Progress, "tarjetagrafico", "eje50" },
        { SceneCatalog.Progress, "tarjetagrafico", "textoaprobadolinea" },
        { SceneCatalog.Progress, "tarjetadatos", "tituloexamenes" },
        { SceneCatalog.Progress, "tarjetadatos", "textoultimosimulacro" },
        { SceneCatalog.Progress, "tarjetafalladas", "titulofalladas" },
        { SceneCatalog.Progress, "tarjetafalladas", "textocorrecta1" },
        { SceneCatalog.Progress, "vacio", "vaciotitulo" },
        { SceneCatalog.Progress, "vacio", "vaciotexto" },
        { SceneCatalog.Progress, "panellistotarjeta", "textoreglas#heading" },
        { SceneCatalog.Progress, "panellistotarjeta", "cmdflojo1texto" },
        { SceneCatalog.Progress, "paneltemastarjeta", "textoportema" },
        { SceneCatalog.Progress, "cabecerapractica", "titulopractica" },
        { SceneCatalog.Progress, "tarjetapractica", "" },
        { SceneCatalog.Progress, "fondopreguntas", "texto" },
        { SceneCatalog.Progress, "fondopreguntas", "textorespondiste" },
        { SceneCatalog.Progress, "fondopreguntas", "textodevolucion" },
        { SceneCatalog.Progress, "resultado", "resultadotitulo" },
        { SceneCatalog.Progress, "resultado", "textoresultado" },
        { SceneCatalog.Simulacro, "tarjetainicio", "tituloinicio" },
        { SceneCatalog.Simulacro, "tarjetainicio", "textoinicio" },
        { SceneCatalog.Simulacro, "tarjetainicio", "textodondeinicio" },
        { SceneCatalog.Simulacro, "cabeceraexamen", "tituloexamen" },
        { SceneCatalog.Simulacro, "cabeceraexamen", "textoreloj" },
        { SceneCatalog.Simulacro, "fondopregunta", "textopregunta" },
        { SceneCatalog.Simulacro, "cmdnumero1", "numero1" },
        { SceneCatalog.Simulacro, "tarjetapuntaje", "titulotemas" },
        { SceneCatalog.Simulacro, "tarjetarevision", "titulorevision" },
        { SceneCatalog.Simulacro, "tarjetarevision", "preguntafila1" },
        { SceneCatalog.Simulacro, "tarjetarevision", "titulocorrecta1" },
        { SceneCatalog.Simulacro, "tarjetarevision", "explicacionfila1" },
        { SceneCatalog.Simulacro, "marcofila1", "" },
        { SceneCatalog.Situations, "regla", "textoregla" },
        { SceneCatalog.Exam, "vistaerrores", "" },
        { SceneCatalog.Exam, "error1", "error1pregunta" },
        { SceneCatalog.Exam, "error1", "error1correcta" },
        { SceneCatalog.Exam, "error1marco", "" },
        { SceneCatalog.Exam, "panelayudatarjeta", "tituloayuda" },
        { SceneCatalog.Exam, "panelayudatarjeta", "textoayuda" },
        { SceneCatalog.Questions, "hojaresumen", "textoresumen" },
        { SceneCatalog.Questions, "hojaresumen", "textoresumen#heading" },
        { SceneCatalog.Questions, "tarjetafalladas", "preguntafallada1" },
        { SceneCatalog.Questions, "tarjetafalladas", "respondistefallada1" },
        { SceneCatalog.Questions, "tarjetafalladas", "explicacionfallada1" },
        { SceneCatalog.Questions, "reglasituacion", "textoregla" },
    };

    /// <summary>
    /// Each row names a scene, a card and a label. An empty label checks the card alone, and a
    /// suffix after # picks one of the label's other inks.
    /// </summary>
    [Theory]
    [MemberData(nameof(NightCards))]
    public void At_night_the_scenes_cards_are_dark_and_their_text_reads_on_them(string scene, string cardName, string labelName)
    {
        File.WriteAllText(scratch["settings.json"], "{\"tema\":1}");
        var s = Start(scene).Scene!;
        // A renamed card ends in a message with its name and not in a null reference.
        var card = s.Get(cardName)?.Rect ?? throw new InvalidOperationException($"{scene} has no card {cardName}");
        var under = Over(card.Fill, Palette.Night.Backdrop);
        // The darkness is checked apart from the contrast, because dark text on a card left light
        // would pass the contrast check.
        Assert.True(Luminance(under) < 0.05, $"{scene}: {cardName} stays light at night ({Luminance(under):F2})");
        if (labelName.Length == 0) return;
        var parts = labelName.Split('#');
        var label = s.Get(parts[0])?.Label ?? throw new InvalidOperationException($"{scene} has no label {parts[0]}");
        // "texto1" reads the plain colour, "texto1#heading" the heading's and "texto1#note" the
        // note's. Any suffix other than heading counts as a note.
        var ink = parts.Length == 1 ? label.Color : parts[1] == "heading" ? label.HeadingColor : label.NoteColor;
        var ratio = Contrast(ink, under);
        Assert.True(ratio >= 4.5, $"{scene}: {labelName} on {cardName} has a contrast of {ratio:F2}:1 at night");
    }

    /// <summary>The home page's cards and corner tiles, each with its disc, in both themes.</summary>
    public static TheoryData<string, string> HomeDiscs()
    {
        // Eleven cards in two themes make 22 cases. Each name is also the stem of its disc and
        // icon, as in "cmdtest1fondo" and "cmdtest1icono".
        var data = new TheoryData<string, string>();
        foreach (var theme in new[] { "claro", "noche" })
        {
            foreach (var card in new[] { "cmdbotoncomenzar", "cmdpreguntas", "cmdsimulacro", "cmdrepaso", "cmdtest1", "cmdprioridad", "cmdrotondas", "cmdteori", "cmdaprender", "cmdprogreso", "cmdlisto" })
            {
                data.Add(theme, card);
            }
        }
        return data;
    }

    /// <summary>A shape's edge: its ring where it has one, else its fill.</summary>
    private static Rgba Edge(UiRect r) => r.BorderWidth >= 2 && r.Border.A >= 1 ? r.Border : r.Fill;

    /// <summary>What an object sits on: its ancestors' fills laid over the backdrop of the theme.</summary>
    private static Rgba Beneath(SceneObject o)
    {
        var under = o.Theme == Palette.Night ? Palette.Night.Backdrop : Palette.Backdrop;
        var fills = new List<Rgba>();
        // Starts at the parent, so the object's own fill is left out: callers compare it with this
        // result.
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            // A textured ancestor is passed over, since its fill does not tell what its picture
            // shows, and a fully clear one adds nothing.
            if (p.Rect is { Texture: null } r && r.Fill.A > 0) fills.Add(r.Fill);
        }
        // The list runs from the nearest ancestor outwards, so it is laid down backwards. For a
        // panel on a card it holds [panel, card]: the card goes over the backdrop first, then the
        // panel over the card.
        for (var i = fills.Count - 1; i >= 0; i--) under = Over(fills[i], under);
        return under;
    }

    private SceneHost StartIn(string theme, string scene)
    {
        // Writes both values out, so a second call in the same test replaces the theme of the
        // first.
        File.WriteAllText(scratch["settings.json"], theme == "noche" ? "{\"tema\":1}" : "{\"tema\":0}");
        return Start(scene);
    }

    [Theory]
    [MemberData(nameof(HomeDiscs))]
    public void Each_home_cards_disc_stands_out_from_the_card_and_its_icon_from_the_disc(string theme, string card)
    {
        var s = StartIn(theme, SceneCatalog.Menu).Scene!;
        var disc = s.Get(card + "fondo")!;
        // The disc's parent chain gives the face of the card, with whatever that card lies on
        // already mixed in.
        var face = Beneath(disc);
        var icon = s.Get(card + "icono")!.Rect!.Tint;
        // Shapes, not text: 3:1.
        var (edge, fill) = (Contrast(Edge(disc.Rect!), face), Contrast(icon, disc.Rect!.Fill));
        // The disc may pass by its ring alone, as Edge prefers a ring to the fill, but the icon is
        // measured on the fill because that is what it lies on.
        Assert.True(edge >= 3, $"{theme}: the disc of {card} against its card {edge:F2}:1");
        Assert.True(fill >= 3, $"{theme}: the icon of {card} against its disc {fill:F2}:1");
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void The_readiness_light_stands_out_in_each_of_its_states(string theme)
    {
        foreach (var scene in new[] { SceneCatalog.Menu, SceneCatalog.Progress })
        {
            var s = StartIn(theme, scene).Scene!;
            // The two scenes name the same pair of objects differently.
            var (disc, icon) = scene == SceneCatalog.Menu ? (s.Get("cmdlistofondo")!, s.Get("cmdlistoicono")!) : (s.Get("discolisto")!, s.Get("iconolisto")!);
            // Goes through the enum itself, so a light added later is tested without a change
            // here. The same disc is repainted on each pass.
            foreach (var light in Enum.GetValues<review.Light>())
            {
                // Painted as the light is when the learner's answers change it.
                Palette.PaintDisc(disc, review.Readiness.Colour(light), icon);
                var (edge, fill) = (Contrast(Edge(disc.Rect!), Beneath(disc)), Contrast(icon.Rect!.Tint, disc.Rect!.Fill));
                Assert.True(edge >= 3 && fill >= 3, $"{theme} {scene}: {light} has its disc at {edge:F2}:1 on the card and its icon at {fill:F2}:1");
            }
        }
    }

    /// <summary>Plays a scene to the state where its marks show.</summary>
    private static void Play(SceneHost host, string state)
    {
        // The states are the second column of Marks. Each case starts from a freshly loaded scene,
        // and an unknown name throws, so a misspelt row cannot pass as the opening state.
        switch (state)
        {
            case "inicio":
                break;
            case "acierto":
                // The answers are not there at once, so the host is stepped until the button
                // shows, with 200 as the limit. For the state to match its name, cmd1 has to be
                // the right answer in this draw.
                host.StepUntil(() => host.IsShown("cmd1"), 200);
                host.Click("cmd1");
                break;
            case "error":
                // The counterpart of the case above: cmd3 has to be a wrong answer in the same
                // draw.
                host.StepUntil(() => host.IsShown("cmd3"), 200);
                host.Click("cmd3");
                break;
            case "salir":
                host.Click("cmdabajo");
                host.Click("cmdsalir");
                break;
            case "examen":
                // Leaves the first question answered and marked, and the second marked without an
                // answer, so the mark is measured on both kinds of number button.
                host.Click("cmdempezar");
                host.Click("cmd1");
                host.Click("cmdmarcar");
                Assert.True(host.Key(NavKey.Right));
                host.Click("cmdmarcar");
                break;
            case "entregado":
                // Answers the first two questions and leaves the rest blank, so the review has
                // answered rows as well as an unanswered third one.
                host.Click("cmdempezar");
                host.Click("cmd1");
                Assert.True(host.Key(NavKey.Right));
                host.Click("cmd2");
                host.Click("cmdentregar");
                host.Click("cmdconfirmar");
                break;
            default:
                throw new ArgumentException(state);
        }
    }

    /// <summary>
    /// The marks of the other scenes: a mark, the shape it stands on (none: the card under it), and
    /// whether that shape must stand out from its own card too.
    /// </summary>
    public static TheoryData<string, string, string, string, string, bool> Marks()
    {
        // Eighteen rows in two themes make 36 cases. A row whose shape must stand out has to name
        // that shape, because the test then reads it without a null check.
        var data = new TheoryData<string, string, string, string, string, bool>();
        (string Scene, string State, string Icon, string On, bool Shape)[] rows =
        [
            (SceneCatalog.SignQuiz, "acierto", "insigniaicono", "insigniafondo", false),
            (SceneCatalog.SignQuiz, "error", "perdisteicono", "perdistemarca", true),
            (SceneCatalog.SignQuiz, "inicio", "llama", "", false),
            (SceneCatalog.SignQuiz, "inicio", "trofeo", "medalla", true),
            (SceneCatalog.Simulacro, "inicio", "iconoinicio", "discoinicio", true),
            (SceneCatalog.Simulacro, "examen", "marcaicono1", "marca1", true),
            (SceneCatalog.Simulacro, "examen", "marcaicono2", "marca2", true),
            (SceneCatalog.Simulacro, "examen", "muestramarcaicono", "muestramarca", true),
            (SceneCatalog.Simulacro, "entregado", "iconoveredicto", "discoveredicto", true),
            (SceneCatalog.Simulacro, "entregado", "iconofila1", "", false),
            (SceneCatalog.Simulacro, "entregado", "iconodada2", "", false),
            (SceneCatalog.Simulacro, "entregado", "iconofila3", "", false),
            (SceneCatalog.Simulacro, "entregado", "iconocorrecta1", "", false),
            (SceneCatalog.Progress, "inicio", "vacioicono", "vaciodisco", true),
            (SceneCatalog.Exam, "inicio", "imgbien", "imgbien", true),
            (SceneCatalog.Exam, "inicio", "imgmal", "imgmal", true),
            (SceneCatalog.Questions, "salir", "iconosalir", "", false),
            (SceneCatalog.Menu, "inicio", "cmdabajoicono", "cmdabajo", false),
        ];
        foreach (var theme in new[] { "claro", "noche" })
        {
            foreach (var r in rows) data.Add(theme, r.Scene, r.State, r.Icon, r.On, r.Shape);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Marks))]
    public void Each_scenes_marks_stand_out_from_what_they_sit_on(string theme, string scene, string state, string iconName, string onName, bool shape)
    {
        var host = StartIn(theme, scene);
        Play(host, state);
        var s = host.Scene!;
        var icon = s.Get(iconName) ?? throw new InvalidOperationException($"{scene} has no {iconName}");
        // No name means that the icon lies straight on its card, and the colour under it then
        // comes from its ancestors.
        var on = onName.Length == 0 ? null : s.Get(onName)!;
        // An icon drawn on its own fill (the exam's badges) sits on that fill.
        var under = on == null ? Beneath(icon) : on == icon ? icon.Rect!.Fill : on.Rect!.Fill;
        var ratio = Contrast(icon.Rect!.Tint, under);
        Assert.True(ratio >= 3, $"{theme} {scene}: {iconName} on its fill {ratio:F2}:1");
        // Shapes that are not meant to stand out, such as a button on its page, end here with only
        // their icon checked.
        if (!shape) return;
        var edge = Contrast(Edge(on!.Rect!), Beneath(on));
        Assert.True(edge >= 3, $"{theme} {scene}: {onName} on its card {edge:F2}:1");
    }

    /// <summary>Every answer marked in a practice round: the tick or cross on the answer's fill, the verdict's icon on its disc and the disc on its card.</summary>
    [Theory]
    [MemberData(nameof(Themes))]
    public void The_practice_rounds_ticks_and_crosses_stand_out(string theme)
    {
        var host = StartIn(theme, SceneCatalog.Questions);
        host.Click("cmdtema1");
        host.Click("cmdempezar");
        // Collects the pictures met on the way, for the check after the loop.
        var seen = new HashSet<string>();
        for (var q = 0; q < 10; q++)
        {
            // Goes round the four buttons, cmd1 to cmd4 and then cmd1 again, so that the ten
            // answers are not all right or all wrong.
            host.Click("cmd" + (q % 4 + 1));
            var s = host.Scene!;
            for (var k = 1; k <= 4; k++)
            {
                // Find gives null for an answer without a mark, and such an answer is passed over.
                if (s.Find("marca" + k) is not { } mark) continue;
                // A mark is a child of the answer it judges, so its parent's fill is the colour
                // behind it.
                var ratio = Contrast(mark.Rect!.Tint, mark.Parent!.Rect!.Fill);
                Assert.True(ratio >= 3, $"{theme}: the {mark.Rect.Texture} of answer {k} on its fill {ratio:F2}:1");
                seen.Add(mark.Rect.Texture!);
            }
            var disc = s.Get("discoveredicto")!;
            var icon = s.Get("iconoveredicto")!;
            Assert.True(Contrast(icon.Rect!.Tint, disc.Rect!.Fill) >= 3, $"{theme}: the verdict's {icon.Rect.Texture} on its disc");
            Assert.True(Contrast(Edge(disc.Rect), Beneath(disc)) >= 3, $"{theme}: the verdict's disc on its card {Contrast(Edge(disc.Rect), Beneath(disc)):F2}:1");
            host.Click("cmdsiguiente");
        }
        // Both the tick and the cross must have turned up, else the loop could pass without
        // measuring one of them. A set has no fixed order, hence the sort.
        Assert.Equal(["icons/bien", "icons/mal"], seen.Order());
    }

    /// <summary>A page's one way on, as the page first shows it: a primary button.</summary>
    public static TheoryData<string, string, string> PrimaryButtons() => new()
    {
        { SceneCatalog.Simulacro, "cmdempezar", "textoempezar" },
        { SceneCatalog.Progress, "cmdexamen", "cmdexamentexto" },
        { SceneCatalog.Theory, "cmdsiguiente", "cmdsiguientetexto" },
    };

    [Theory]
    [MemberData(nameof(PrimaryButtons))]
    public void At_night_a_pages_primary_button_stands_out_from_its_card_as_it_does_by_day(string scene, string name, string caption)
    {
        File.WriteAllText(scratch["settings.json"], "{\"tema\":1}");
        var s = Start(scene).Scene!;
        var button = s.Get(name) ?? throw new InvalidOperationException($"{scene} has no button {name}");
        // Climbs to the first ancestor that is at least half opaque; fainter ones do not count as
        // a card. With none found, the night backdrop takes its place.
        var card = button.Parent;
        while (card != null && (card.Rect == null || card.Rect.Fill.A < 0.5f)) card = card.Parent;
        var under = Over(card?.Rect?.Fill ?? Palette.Night.Backdrop, Palette.Night.Backdrop);
        var face = button.Rect!.Fill;
        // Style and colour are both checked: a button with the right style could still be painted
        // in another colour, and the reverse.
        Assert.Equal(ButtonStyle.Primary, button.Button!.Style);
        Assert.Equal(Palette.Night.Primary, face);
        Assert.True(Contrast(face, under) >= 3, $"{scene}: {name} against its card {Contrast(face, under):F2}:1");
        var ink = s.Get(caption)!.Label!.Color;
        Assert.True(Contrast(ink, face) >= 4.5, $"{scene}: {caption} on {name} {Contrast(ink, face):F2}:1");
    }

    /// <summary>
    /// Every filled button of every scene in both themes (a page's way on, an icon button, a chosen
    /// option, a red or green one: any face not the plain one), shown or waiting in a hidden panel: its
    /// face against the card or page under it, its caption and icon against the face.
    /// </summary>
    [Theory]
    [MemberData(nameof(Themes))]
    public void Every_filled_button_of_every_scene_stands_out_and_its_caption_reads(string theme)
    {
        // Failures are gathered and reported together, so one run lists the weak buttons of all
        // the scenes.
        var problems = new List<string>();
        var faces = new HashSet<Rgba>();
        foreach (var scene in SceneCatalog.Names)
        {
            Check(StartIn(theme, scene).Scene!, scene);
        }
        var t = Palette.For(theme == "noche");
        foreach (var style in new[] { ButtonStyle.Primary, ButtonStyle.Danger, ButtonStyle.Success })
        {
            // Guards the filter in Check: if no button of one of these styles had been met, its
            // colours would have gone unmeasured and the test would pass for nothing.
            Assert.Contains(Ui.Colours(style, t).Fill, faces);
        }
        Assert.True(problems.Count == 0, string.Join("; ", problems));

        void Check(Scene s, string where)
        {
            // Takes buttons with an opaque, untextured face that differs from the plain face of
            // their own theme.
            foreach (var b in s.All().Where(o => o.Button != null && o.Rect is { Texture: null, Fill.A: >= 1 } r && r.Fill != o.Theme.Face))
            {
                var face = b.Rect!.Fill;
                faces.Add(face);
                var under = Beneath(b);
                if (Contrast(face, under) < 3) problems.Add($"{where}/{b.Name} on its card {Contrast(face, under):F2}:1");
                // Looks at direct children only. One with a label counts as the caption, and one
                // with a texture and no label as the icon.
                foreach (var child in b.Children)
                {
                    // An empty caption is left out, as it has no ink to read.
                    if (child.Label is { } l && l.Text.Length > 0 && Contrast(l.Color, face) < 4.5) problems.Add($"{where}/{child.Name} on its button {Contrast(l.Color, face):F2}:1");
                    if (child.Label == null && child.Rect is { Texture: not null } icon && Contrast(icon.Tint, face) < 3) problems.Add($"{where}/{child.Name} (icon) on its button {Contrast(icon.Tint, face):F2}:1");
                }
            }
        }
    }

    /// <summary>The scenes that hold a scroll view.</summary>
    public static TheoryData<string> ScrollingScenes()
    {
        var data = new TheoryData<string>();
        // Each scene is loaded once just to look for a scroll view, so a scene that gains one
        // joins the test by itself.
        foreach (var name in SceneCatalog.Names)
        {
            var host = TestHost.Create();
            host.Load(name);
            if (host.Scene!.All().Any(o => o.ScrollView != null)) data.Add(name);
        }
        return data;
    }

    /// <summary>Every scroll view's bar at night, against the card the view lies on (the first ancestor that is not see-through).</summary>
    [Theory]
    [MemberData(nameof(ScrollingScenes))]
    public void At_night_every_scroll_bar_stands_out_from_its_card(string scene)
    {
        File.WriteAllText(scratch["settings.json"], "{\"tema\":1}");
        var s = Start(scene).Scene!;
        foreach (var view in s.All().Where(o => o.ScrollView != null))
        {
            // The search begins at the view, which may have a fill of its own, and stops at the
            // root when nothing on the way is more than half opaque.
            var owner = view;
            while (owner.Parent != null && owner.Rect is not { Fill.A: > 0.5f }) owner = owner.Parent;
            // The loop may have ended at a root that is itself see-through, so the fill is tested
            // again before it is used.
            var card = owner.Rect is { Fill.A: > 0.5f } r ? Over(r.Fill, Palette.Night.Backdrop) : Palette.Night.Backdrop;
            var theme = view.Theme;
            // From the bottom up: the card, the track over it, then the thumb. A translucent thumb
            // or track changes what is seen, so the plain thumb colour would not do.
            var thumb = Over(theme.ScrollThumb, Over(theme.ScrollTrack, card));
            // A bar is a control, not text: 3:1.
            Assert.True(Contrast(thumb, card) >= 3, $"{scene}: the bar of {view.Name} has a contrast of {Contrast(thumb, card):F2}:1 on its card");
        }
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void The_banners_badge_reads_on_its_yellow(string name)
    {
        File.WriteAllText(scratch["settings.json"], name == "noche" ? "{\"tema\":1}" : "{\"tema\":0}");
        var host = Start(SceneCatalog.Menu);
        // The banner appears some time after the page, so the host is stepped until there is one,
        // up to 500.
        host.StepUntil(() => host.Ads.VisibleBanner != null, 500);
        // The badge belongs to the overlay of the ads, which has its own tree, so it is looked up
        // there and not in the scene.
        var badge = host.Ads.Overlay.Banner.Descendant("bannerinsignia")!;
        Assert.True(host.Ads.Overlay.Banner.ShownInHierarchy);
        var ratio = Contrast(badge.Descendant("bannerinsigniatexto")!.Label!.Color, badge.Rect!.Fill);
        Assert.True(ratio >= 4.5, $"{name}: the badge's text has a contrast of {ratio:F2}:1");
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void The_theory_readers_edges_fade_into_the_sheet_they_lie_on(string name)
    {
        File.WriteAllText(scratch["settings.json"], name == "noche" ? "{\"tema\":1}" : "{\"tema\":0}");
        var s = Start(SceneCatalog.Theory).Scene!;
        // The sheet as seen against the top of the sky.
        var sheet = Over(s.Get("hoja")!.Rect!.Fill, s.SkyTop);
        // An exact match and not a contrast: a fade towards any other colour would show as a band
        // along the edge of the text.
        Assert.Equal(sheet, s.Get("vistateoria")!.ScrollView!.FadeColor);
    }

    private static Rgba DuskSky
    {
        // Worked out by putting the town's dusk on an empty scene, so the tests follow when that
        // colour is changed.
        get
        {
            var dusk = new Scene("dusk");
            Town.Dusk(dusk);
            return dusk.SkyTop;
        }
    }

    /// <summary>The countryside under the sign quiz and the drill: every piece darker at night than by day.</summary>
    [Theory]
    [InlineData(SceneCatalog.SignQuiz)]
    [InlineData(SceneCatalog.Progress)]
    public void At_night_the_countryside_is_at_dusk(string scene)
    {
        string[] pieces = ["sol", "nube1a", "nube4c", "colina1", "colina2", "colina3", "campo", "banquina", "ruta", "linea1"];
        // Both themes go through the same file. The day scene is already built when the file is
        // overwritten, so it keeps its colours.
        File.WriteAllText(scratch["settings.json"], "{\"tema\":0}");
        var day = Start(scene).Scene!;
        File.WriteAllText(scratch["settings.json"], "{\"tema\":1}");
        var night = Start(scene).Scene!;
        foreach (var p in pieces)
        {
            var (d, n) = (Luminance(day.Get(p)!.Rect!.Fill), Luminance(night.Get(p)!.Rect!.Fill));
            // At least a quarter of the luminance must go: a hill at 0.40 by day has to be under
            // 0.30 at night.
            Assert.True(n < d * 0.75, $"{scene}: {p} at night has a luminance of {n:F2} against {d:F2} by day");
        }
        // Under the dusk sky of the town, not the day's blue.
        Assert.Equal(DuskSky, night.SkyTop);
    }

    [Fact]
    public void At_night_every_situation_is_seen_at_dusk_whatever_its_draw()
    {
        File.WriteAllText(scratch["settings.json"], "{\"tema\":1}");
        // A situation's draw may itself be by day or at dusk, so several seeds are tried. Start
        // takes no seed, so the host is built here.
        for (var seed = 1; seed <= 8; seed++)
        {
            var host = TestHost.Create(seed: seed, settings: new SettingsStore(scratch["settings.json"], _ => { }));
            host.Load(SceneCatalog.Situations);
            Assert.Equal(DuskSky, host.Scene!.SkyTop);
        }
    }

    /// <summary>
    /// The object first, then its children in order. The fixed order lets the parts of two builds
    /// be matched by index.
    /// </summary>
    private static IEnumerable<SceneObject> Subtree(SceneObject o) => o.Children.SelectMany(Subtree).Prepend(o);

    /// <summary>The world a scene shows or spawns later: its world roots and its world templates, by name.</summary>
    private static List<(string Name, List<Part> Parts)> WorldParts(Scene s) =>
        [.. s.Roots.Where(r => r.Space == Space.World).Concat(s.Templates.Select(t => t.Prototype).Where(p => p.Space == Space.World))
            .Select(r => (r.Name, Subtree(r).Where(o => o.Model != null).SelectMany(o => o.Model!.Parts).ToList()))];

    /// <summary>
    /// Night against day, part by part: every lit part dimmer, the cars' lamps lit, lamps, glows and sign
    /// faces as by day. Returns how many parts were dimmed and how many lamps lit.
    /// </summary>
    private static (int Dimmed, int Lamps) AssertDusk(string what, List<(string Name, List<Part> Parts)> day, List<(string Name, List<Part> Parts)> night)
    {
        var (dimmed, lamps) = (0, 0);
        // A working copy from which each match is taken out, so that several objects of one name
        // are paired one to one.
        var unmatched = night.ToList();
        foreach (var (name, dayParts) in day)
        {
            // The same name and the same number of parts are needed before parts are compared by
            // index.
            var k = unmatched.FindIndex(n => n.Name == name && n.Parts.Count == dayParts.Count);
            // An object with no partner is passed over and not failed; the caller's totals show
            // whether too many were.
            if (k < 0) continue;
            var nightParts = unmatched[k].Parts;
            unmatched.RemoveAt(k);
            for (var i = 0; i < dayParts.Count; i++)
            {
                var (d, n) = (dayParts[i], nightParts[i]);
                // What shines by itself, or carries a picture that takes no light, must keep its
                // exact colour.
                if (d.Emissive || (d.Texture != null && !d.Lit))
                {
                    Assert.Equal(d.Color, n.Color);
                }
                else if (d.Color == Town.Headlamp || d.Color == Town.TailLamp)
                {
                    // By day a lamp is known by its colour alone, without a glow. At night only
                    // the glow is asked for, as the colour may change.
                    Assert.True(n.Emissive, $"{what}: a lamp of {name} is not lit at night");
                    lamps++;
                }
                else if (Luminance(d.Color) > 0.02)
                {
                    // Parts of luminance 0.02 or less by day are left out, being too dark to dim
                    // in a measurable way. For the others there is a band: a wall at 0.50 by day
                    // must lie between 0.10 and 0.425 at night.
                    Assert.True(Luminance(n.Color) < Luminance(d.Color) * 0.85, $"{what}: a part of {name} keeps its daylight colour at night");
                    // Dimmed once, never twice over: a shared model keeps a colour that still reads.
                    Assert.True(Luminance(n.Color) > Luminance(d.Color) * 0.2, $"{what}: a part of {name} goes almost black at night");
                    dimmed++;
                }
            }
        }
        return (dimmed, lamps);
    }

    /// <summary>
    /// The town in the exam (with the sectors it spawns further on), the menu, a situation (one the seed
    /// draws by day), the priority puzzle and the roundabout lessons: at night every lit part is dimmer
    /// than by day and the cars' lamps are lit, while lamps, glows and sign faces keep their colours, so
    /// what a question asks about still reads.
    /// </summary>
    [Theory]
    [InlineData(SceneCatalog.Exam)]
    [InlineData(SceneCatalog.Menu)]
    [InlineData(SceneCatalog.Situations)]
    [InlineData(SceneCatalog.Priority)]
    [InlineData(SceneCatalog.Roundabouts)]
    public void At_night_the_town_takes_the_evening_light_and_its_lamps_and_signs_stay_as_by_day(string scene)
    {
        // Some situations are at dusk by day too, and would leave no difference to measure. This
        // takes the first seed from 1 to 40 whose first template is drawn in daylight, and First
        // throws if there is none. The number is drawn from a host of that seed, so this choice
        // holds only while the scene draws in the same way.
        var seed = Enumerable.Range(1, 40).First(k => !SituationDraw.Draw(SituationTemplates.All[0], TestHost.Create(seed: k).Random.Range(1, 1_000_000)).Dusk);
        // Both builds get the same seed, so that they hold the same objects and differ in the
        // theme alone.
        SceneHost Built(int tema)
        {
            File.WriteAllText(scratch["settings.json"], "{\"tema\":" + tema + "}");
            var host = TestHost.Create(seed: seed, settings: new SettingsStore(scratch["settings.json"], _ => { }));
            host.Load(scene);
            return host;
        }
        var (day, night) = (Built(0).Scene!, Built(1).Scene!);
        Assert.NotEqual(day.SkyTop, night.SkyTop);
        var dayWorld = WorldParts(day);
        var (dimmed, lamps) = AssertDusk(scene, dayWorld, WorldParts(night));
        // AssertDusk passes when it finds nothing to pair, so these minimums make sure that it did
        // real work.
        Assert.True(dimmed > 50 && lamps > 0, $"{scene}: {dimmed} parts dimmed and {lamps} lamps lit");
        // Everything the scene will show takes part: nothing is left out of the comparison.
        var compared = dayWorld.Sum(w => w.Parts.Count(p => !p.Emissive && p.Texture == null && Luminance(p.Color) > 0.02));
        // One part in ten may go unmatched: with 1000 such parts in the day world, at least 900
        // must have been dimmed or lit.
        Assert.True(dimmed + lamps >= compared * 0.9, $"{scene}: only {dimmed + lamps} of {compared} parts were compared");
    }

    /// <summary>The priority puzzle's and the roundabout's cars stay the colour their buttons and tags name: dimmed less than the street.</summary>
    [Theory]
    [InlineData(SceneCatalog.Priority, "autoamarillo", "fondo")]
    [InlineData(SceneCatalog.Roundabouts, "autoblanco", "barrio")]
    public void At_night_the_cars_a_lesson_names_keep_more_of_their_colour_than_the_street(string scene, string car, string street)
    {
        File.WriteAllText(scratch["settings.json"], "{\"tema\":1}");
        var night = Start(scene).Scene!;
        File.WriteAllText(scratch["settings.json"], "{\"tema\":0}");
        var day = Start(scene).Scene!;
        // The mean share of its daylight luminance that an object keeps at night, where 1 means
        // unchanged.
        double Kept(string root)
        {
            var (d, n) = (WorldParts(day).First(w => w.Name == root).Parts, WorldParts(night).First(w => w.Name == root).Parts);
            // Leaves out glowing, textured and very dark parts, for which the ratio says little or
            // is unsteady. The indexes serve both lists, since the two builds list their parts in
            // the same order.
            var k = Enumerable.Range(0, d.Count).Where(i => !d[i].Emissive && d[i].Texture == null && Luminance(d[i].Color) > 0.05).ToList();
            return k.Average(i => Luminance(n[i].Color) / Luminance(d[i].Color));
        }
        // The margin is absolute: a car that keeps 0.70 passes against a street at 0.55 and fails
        // against one at 0.65.
        Assert.True(Kept(car) > Kept(street) + 0.1, $"{scene}: {car} keeps {Kept(car):F2} of its brightness, the street {Kept(street):F2}");
    }

    /// <summary>The exam review's stills of its stops: at night their town is at dusk, as the exam's was.</summary>
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void At_night_the_exam_reviews_stills_take_the_evening_light(int zone)
    {
        var question = exam.QuestionBank.Pick(zone, 0).Question;
        // The theme reaches the still through the scene that it is made for, so this test needs
        // neither a host nor the settings file.
        List<(string Name, List<Part> Parts)> Still(UiTheme theme, out WorldView view)
        {
            view = new exam.StopStill(new Scene("revision", theme)).For(zone, question);
            return [.. view.Roots.Select(r => (r.Name, Subtree(r).Where(o => o.Model != null).SelectMany(o => o.Model!.Parts).ToList()))];
        }
        // The same zone and question in both themes, so the two stills hold the same town.
        var day = Still(Palette.Theme, out var dayView);
        var night = Still(Palette.Night, out var nightView);
        Assert.NotEqual(dayView.SkyTop, nightView.SkyTop);
        var (dimmed, lamps) = AssertDusk("still " + zone, day, night);
        Assert.True(dimmed > 50 && lamps > 0, $"still {zone}: {dimmed} parts dimmed and {lamps} lamps lit");
    }

    /// <summary>
    /// Each call makes a new host and reads the settings file afresh, which is what a restart of
    /// the program amounts to.
    /// </summary>
    private SceneHost Start(string scene)
    {
        var host = TestHost.Create(settings: new SettingsStore(scratch["settings.json"], _ => { }));
        host.Load(scene);
        return host;
    }

    /// <summary>Every object's label colour and face, by path, as the driver's state reports them.</summary>
    private static Dictionary<string, string> Colours(SceneHost host)
    {
        // Goes through the driver's JSON, so the colours are compared as raw text. The strings
        // taken from the document stay valid after it is disposed.
        using var doc = JsonDocument.Parse(new Driver(host).Handle("{\"op\":\"state\"}"));
        var d = new Dictionary<string, string>();
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            var path = o.GetProperty("path").GetString()!;
            // An object may report a label colour, a fill, both or neither, so each is stored
            // under its own suffix.
            if (o.TryGetProperty("color", out var c)) d[path + "#color"] = c.GetRawText();
            if (o.TryGetProperty("fill", out var f)) d[path + "#fill"] = f.GetRawText();
        }
        return d;
    }

    [Fact]
    public void Chosen_on_the_settings_page_the_night_builds_every_scene_in_it_and_survives_a_restart()
    {
        // Taken before anything is chosen, while no settings file has been written by the test:
        // the day is the default theme.
        var day = SceneCatalog.Names.ToDictionary(n => n, n => Colours(Start(n)));
        var settings = Start(AjustesScene.Name);
        Assert.True(settings.IsShown("cmdtemaclaroicono"));
        // The click has to store the choice in the file, because the hosts started below know
        // nothing of this one.
        settings.Click("cmdtemanoche");
        // The page is built again at once in the night.
        Assert.Equal(Palette.Night, settings.Scene!.Theme);
        // The tick moves from one option to the other, so exactly one of the two is shown as
        // chosen.
        Assert.True(settings.IsShown("cmdtemanocheicono"));
        Assert.False(settings.IsShown("cmdtemaclaroicono"));
        Assert.Equal(Palette.Night.Text, settings.Scene.Get("titulo")!.Label!.Color);

        foreach (var name in SceneCatalog.Names)
        {
            // A new host reading the same file: a restart.
            var host = Start(name);
            Assert.Equal(1, host.Settings.GetInt(SettingKeys.tema));
            Assert.Equal(Palette.Night, host.Scene!.Theme);
            var night = Colours(host);
            // Counts only the entries that both builds have, so an object found in just one of
            // them does not pass for a changed colour.
            var changed = night.Count(kv => day[name].TryGetValue(kv.Key, out var v) && v != kv.Value);
            Assert.True(changed >= 3, $"{name}: only {changed} colours differ at night");
        }

        (string Scene, string Label)[] texts = [(SceneCatalog.Menu, "btnmenutexto"), (SceneCatalog.Questions, "textotema"), (SceneCatalog.Exam, "texto")];
        // The main text of three pages must have the night's ink itself, where the count above
        // only asks that something differs.
        foreach (var (scene, label) in texts) Assert.Equal(Palette.Night.Text, Start(scene).Scene!.Get(label)!.Label!.Color);
        // The town at dusk.
        Assert.NotEqual(Palette.StreetSkyTop, Start(SceneCatalog.Exam).Scene!.SkyTop);

        // The way back: the day chosen on the page must reach a new host too, with both the theme
        // and the sky restored.
        Start(AjustesScene.Name).Click("cmdtemaclaro");
        var exam = Start(SceneCatalog.Exam);
        Assert.Equal(Palette.Theme, exam.Scene!.Theme);
        Assert.Equal(Palette.StreetSkyTop, exam.Scene.SkyTop);
    }
}
