using Licencia.Engine;
using Licencia.host;

namespace Licencia.Tests.Frame;

/// <summary>A theme handed to the host reaches every scene loaded after it (its widgets, its templates, the ad overlay), and a scene on screen keeps the theme it was built in.</summary>
public class ThemeTests
{
    /// <summary>A theme whose every colour differs from the app's, as a night theme would.</summary>
    private static readonly UiTheme Night = new(
        Text: Rgba.FromHex(0xE8EEF4), Primary: Rgba.FromHex(0x3A5F8A), Accent: Rgba.FromHex(0xC9A227), Paper: Rgba.FromHex(0x1B2633),
        Right: Rgba.FromHex(0x3FAF66), Wrong: Rgba.FromHex(0xE0605C), Backdrop: Rgba.FromHex(0x0E1824), Muted: Rgba.FromHex(0x9AA9B8),
        Scrim: Rgba.FromHex(0x05090E, 0.96f), Border: Rgba.FromHex(0x41536A));

    private static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        yield return o;
        foreach (var c in o.Children)
        {
            foreach (var d in Walk(c)) yield return d;
        }
    }

    /// <summary>Every label of the scene and of its templates; the app never sets their rule and mark colours, so those show the theme they were built in.</summary>
    private static List<TextLabel> Labels(Scene scene) =>
        scene.Roots.Concat(scene.Templates.Select(t => t.Prototype)).SelectMany(Walk).Select(o => o.Label).OfType<TextLabel>().ToList();

    [Fact]
    public void Every_scene_loaded_after_the_host_is_handed_a_theme_is_built_in_it()
    {
        var host = TestHost.Create();
        host.Load(SceneCatalog.Menu);
        var day = host.Scene!;
        Assert.Equal(Palette.Theme, day.Theme);
        host.Services.Add(Night);
        // The scene on screen keeps its colours until it is built again.
        Assert.All(Labels(day), l => Assert.Equal(Palette.Theme.Accent, l.RuleColor));
        foreach (var name in SceneCatalog.Names)
        {
            host.Load(name);
            var labels = Labels(host.Scene!);
            Assert.NotEmpty(labels);
            Assert.All(labels, l => Assert.Equal((Night.Accent, Night.Primary), (l.RuleColor, l.MarkColor)));
        }
        var overlay = host.Ads.OverlayRoot;
        Assert.Equal(Night, overlay.Theme);
        Assert.Equal(Night.Scrim, overlay.Descendant("anuncio")!.Rect!.Fill);
        Assert.Equal(Night.Paper, overlay.Descendant("anuncio/anunciotarjeta")!.Rect!.Fill);
        Assert.Equal(Night.Text, overlay.Descendant("anuncio/anunciotarjeta/anunciotitulo")!.Label!.Color);
    }

    [Fact]
    public void The_builders_take_the_colours_they_are_not_given_from_the_scene_or_template_they_build_in()
    {
        var host = new SceneHost(seed: 1);
        host.Register("plana", b => Ui.Label(b.Canvas("ui"), "rotulo", 100, 100, 200, 40, "Hola"));
        host.Register("noche", b =>
        {
            var canvas = b.Canvas("ui");
            Ui.Button(canvas, "primario", 300, 300, 200, 60, "Sí");
            Ui.Button(canvas, "respuesta", 300, 400, 200, 60, "Una", ButtonStyle.Answer);
            Ui.Label(canvas, "propio", 600, 100, 200, 40, "Tinta", color: Rgba.FromHex(0x123456));
            var card = b.Template("tarjeta", Space.Ui);
            Ui.Label(card.Prototype, "dorso", 0, 0, 200, 40, "Dorso");
        });

        host.Load("plana");
        Assert.Equal(UiTheme.Plain.Text, host.Scene!.Get("rotulo")!.Label!.Color);

        host.Services.Add(Night);
        host.Load("noche");
        var s = host.Scene!;
        Assert.Equal(Night.Primary, s.Get("primario")!.Rect!.Fill);
        Assert.Equal(Rgba.White, s.Get("primariotexto")!.Label!.Color);
        Assert.Equal((Night.Border, Night.Text), (s.Get("respuesta")!.Rect!.Border, s.Get("respuestatexto")!.Label!.Color));
        Assert.Equal(Rgba.FromHex(0x123456), s.Get("propio")!.Label!.Color);
        Assert.Equal((Night.Text, Night.Muted), (s.Get("propio")!.Label!.HeadingColor, s.Get("propio")!.Label!.NoteColor));
        var back = s.Templates.Single().Prototype.Descendant("dorso")!;
        Assert.Equal(Night.Text, back.Label!.Color);
        Assert.Equal(Night.Text, s.Spawn(s.Templates.Single(), default).Descendant("dorso")!.Label!.Color);
    }
}
