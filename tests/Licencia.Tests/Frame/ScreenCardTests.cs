/*
 * Drives whole scenes through a headless host and checks who receives a press once a card is up.
 * `Open` brings a scene to a settled state with its ad dismissed and then clicks through a list of
 * buttons, while `PressAt` asks what lies at a button's centre without clicking it. The tests open
 * the exit, clearing or hand-in card by its button or directly, then expect `cmdabajo` to be
 * covered. The banner's dimming is read only after a further frame has been stepped.
 */
using System.Numerics;
using Licencia.Engine;
using Licencia.frame;

namespace Licencia.Tests.Frame;

/// <summary>Cards that cover the screen cover it alike: the banner dims with the screen, the strip cannot open over them, and the exit button keeps one place.</summary>
public class ScreenCardTests
{
    /// <summary>
    /// The second value is a space-separated list of buttons clicked in order after loading; an
    /// empty string leaves the scene as it opens. The three menu rows go none, two and three
    /// presses deep, so the exit button is also compared on the menu's inner pages.
    /// </summary>
    public static TheoryData<string, string> StripScenes => new()
    {
        { "menu", "" },
        { "menu", "cmdaprender cmdverticales" },
        { "menu", "cmdaprender cmdverticales cmdprevencion" },
        { "escenajuego", "" },
        { "minijuego", "" },
        { "otrasescenas", "" },
        { "rotonda", "" },
        { "teoria", "" },
        { "progreso", "" },
    };

    /// <summary>
    /// The ad is dismissed before the first press, since the presses that follow need the scene's
    /// own buttons within reach. Sixty frames run after loading and again after each press, so each
    /// click meets the state the previous one led to.
    /// </summary>
    private static SceneHost Open(string scene, string presses)
    {
        var host = TestHost.Create();
        host.Load(scene);
        host.StepFrames(60);
        host.DismissAd();
        foreach (var p in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            host.Click(p);
            host.StepFrames(60);
        }
        return host;
    }

    /// <summary>
    /// Resolves the hit only and runs no handler, so the scene is unchanged afterwards. `Single`
    /// throws when the name is missing or duplicated, which keeps a misspelt name from passing as
    /// covered.
    /// </summary>
    private static PressResult PressAt(SceneHost host, string name)
    {
        var b = host.Scene!.FindAll(name).Single();
        var c = Ui.CanvasCenter(b);
        return host.HitTest(new Vector2(c.X, c.Y)) is { Button: not null } hit && ReferenceEquals(hit, b) ? PressResult.Pressed : PressResult.Covered;
    }

    [Theory]
    [MemberData(nameof(StripScenes))]
    public void The_exit_button_stands_in_one_place_and_its_card_covers_the_strip_and_the_banner(string scene, string presses)
    {
        var host = Open(scene, presses);
        host.Click("cmdabajo");
        var exit = Ui.CanvasCenter(host.ShownButton("cmdsalir"));
        Assert.Equal(StripBuilder.ExitY, exit.Y);
        // Only one of the two sound buttons may be shown, or `Single` throws; whichever it is
        // gives the column the exit button must share.
        var sound = host.ShownButtons().Single(b => b.Name is "cmdsonido" or "cmdsonidooff");
        Assert.Equal(Ui.CanvasCenter(sound).X, exit.X);

        // Taken before the card opens, so scenes without a banner expect no dimming and scenes
        // with one expect it.
        var banner = host.Ads.VisibleBanner != null;
        host.Click("cmdsalir");
        Assert.True(host.IsShown("panelsalir"));
        Assert.Equal(PressResult.Covered, PressAt(host, "cmdabajo"));
        host.StepFrame();
        Assert.True(host.Ads.Overlay.BannerDim.ShownInHierarchy == banner, $"banner shown: {banner}, dimmed: {host.Ads.Overlay.BannerDim.ShownInHierarchy}");
        if (banner) Assert.Same(host.Ads.Overlay.Banner, host.HitTest(new Vector2(640, 686))?.Parent);

        host.Click("cmdno");
        host.StepFrame();
        Assert.False(host.Ads.Overlay.BannerDim.ShownInHierarchy);
    }

    [Fact]
    public void The_menu_banner_is_dimmed_exactly_while_the_exit_card_is_up()
    {
        var host = Open("menu", "");
        Assert.NotNull(host.Ads.VisibleBanner);
        Assert.False(host.Ads.Overlay.BannerDim.ShownInHierarchy);
        Assert.Equal(host.Ads.Overlay.Banner.Rect!.Size, host.Ads.Overlay.BannerDim.Rect!.Size);
        Assert.Equal(Vector3.Zero, host.Ads.Overlay.BannerDim.Position);
        host.Click("cmdabajo");
        host.Click("cmdsalir");
        host.StepFrame();
        Assert.True(host.Ads.Overlay.BannerDim.ShownInHierarchy);
    }

    [Theory]
    [InlineData("panelborrar")]
    [InlineData("panelnoborrar")]
    public void The_strip_cannot_open_over_the_clearing_confirmation(string panel)
    {
        var host = new Progress.History().Add(1, 2).Open();
        // With results stored, `cmdborrar` leads to `panelborrar`; the other panel is shown
        // directly because this history does not bring it up.
        if (panel == "panelborrar") host.Click("cmdborrar");
        else host.Scene!.FindAll(panel).Single().Show();
        Assert.True(host.IsShown(panel));
        Assert.Equal(PressResult.Covered, host.Press(host.Scene!.FindAll("cmdabajo").Single()));
    }

    [Fact]
    public void The_simulacro_hand_in_question_dims_the_whole_screen_and_the_strip_cannot_open_over_it()
    {
        var host = TestHost.Create();
        host.Load(Licencia.mockexam.SimulacroScene.Name);
        host.Click("cmdempezar");
        host.Click("cmdentregar");
        var dim = host.Scene!.FindAll("panelentregar").Single();
        Assert.True(dim.ShownInHierarchy && dim.Rect!.Scrim);
        Assert.True(host.Scene.ScrimShown);
        Assert.Equal(PressResult.Covered, host.Press(host.Scene.FindAll("cmdabajo").Single()));
        // Once answered, the strip opens again.
        host.Click("cmdseguir");
        host.Click("cmdabajo");
        Assert.True(host.IsShown("cmdarriba"));
    }
}
