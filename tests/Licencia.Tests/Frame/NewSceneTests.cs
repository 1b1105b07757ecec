/*
 * Registers a small scene next to the real ones and plays it through clicks. Build creates the
 * controller first, then the music, the sign and the strip, whose items need the controller's
 * methods. Loading runs SetUp, which looks up the sign by name. The test then checks the folded
 * state and the window layout, unfolds the strip, opens and closes the exit dialog, and returns to
 * the menu.
 */
using Licencia.Desktop;
using Licencia.Engine;
using Licencia.frame;

namespace Licencia.Tests.Frame;

/// <summary>A scene added as README's "Adding a scene" says, with nothing more, opens clean: strip folded, no exit dialog, everything in its place.</summary>
public class NewSceneTests
{
    /// <summary>The least a scene's controller holds: its own look-ups and handlers, nothing for the strip.</summary>
    private sealed class Ejemplo() : StripController(true)
    {
        protected override StripRules Rules => StripRules.Theory;

        /// <summary>
        /// Null until SetUp has run, so it may be used only after the scene has loaded.
        /// </summary>
        public SceneObject cartel = null!;

        /// <summary>
        /// The name must match the panel made in Build, since the look-up goes by name.
        /// </summary>
        protected override void SetUp() => cartel = Require("cartel");

        public void volver() => ReturnToMenu();

        public void salir() => OpenExitPanel();
    }

    private static void Build(SceneBuilder b)
    {
        var c = b.Controller(b.Root("ejemplos"), new Ejemplo());
        // The strip controller's music field is filled here by the builder, not looked up in
        // SetUp.
        c.musica = StripBuilder.Music(b, "menu");
        var canvas = b.Canvas("pantalla");
        var sign = Ui.Panel(canvas, "cartel", 640, 300, 700, 120, Palette.Paper, 20);
        Ui.Label(sign, "titulo", 0, 0, 640, 60, "Ejemplo", 34, Palette.Ink, bold: true);
        // Handlers are given as methods of the controller, not lambdas, because a button's binding
        // refuses a lambda.
        StripBuilder.Build(b, c, false,
            new StripItem("cmdvolver", "Volver al menú", "icons/volver", c.volver),
            new StripItem("cmdsalir", "Salir", "icons/salir", c.salir));
    }

    /// <summary>
    /// Lazy, so the fonts are read only when a text is first measured.
    /// </summary>
    private static readonly Lazy<TextLayout> Metrics = new(() => new TextLayout(TextRenderer.ForMeasuring(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"))));

    [Fact]
    public void A_minimal_scene_opens_with_the_strip_folded_and_no_exit_dialog_and_its_strip_works()
    {
        var host = TestHost.Create();
        host.Register("ejemplo", Build);
        host.Load("ejemplo");
        host.StepFrames(30);
        Assert.NotNull(host.Controller<Ejemplo>().cartel);
        Assert.True(host.IsShown("cartel"));
        Assert.False(host.IsShown("panelsalir"));
        Assert.True(host.IsShown("cmdabajo"));
        // While the strip is folded only cmdabajo shows; the scene's own two items must be hidden
        // along with the built-in buttons.
        foreach (var folded in new[] { "cmdarriba", "cmdsonido", "cmdsonidooff", "cmdvolver", "cmdsalir" }) Assert.False(host.IsShown(folded), folded);
        // Check returns null when it finds nothing wrong, and otherwise a text that becomes the
        // failure message.
        var problem = WindowChecks.Check(host, 1, System.Numerics.Vector2.Zero, (1280, 720), null, Metrics.Value.Extent);
        Assert.True(problem == null, problem);

        host.Click("cmdabajo");
        Assert.True(host.IsShown("cmdvolver") && host.IsShown("cmdsalir"));
        host.Click("cmdsalir");
        Assert.True(host.IsShown("panelsalir"));
        host.Click("cmdno");
        Assert.False(host.IsShown("panelsalir"));
        // Comes last because it leaves the scene, and the look-ups above need it loaded.
        host.Click("cmdvolver");
        Assert.Equal("menu", host.Scene!.Name);
    }
}
