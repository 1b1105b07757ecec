/*
 * Tests the main menu by pressing its buttons on a host without a window. MenuAfterLaunch opens
 * the launch scene and steps until the menu appears; a test then clicks buttons by name or calls
 * the handlers of the menu controller directly. What is compared afterwards is the menu's depth,
 * the set of shown objects, the camera clip's state and the advertising events. The rule that
 * recurs is that no more than one banner is alive, whichever way a section is entered or left.
 * Later tests measure the entrance animation, the camera views and the free ground around the
 * origin.
 */
using System.Numerics;
using Licencia.Engine;
using Licencia.frame;
using Licencia.host;
using Licencia.mainmenu;

namespace Licencia.Tests.Menu;

public class MenuTests
{
    /// <summary>The objects whose visibility the menu drives.</summary>
    private static readonly string[] Watched =
    [
        "primera", "segunda", "tercera", "todo", "cmdvolver", "btnmenu", "imgfondo",
        "cmdpresiguiente", "cmdpreatras", "cmdregsiguiente", "cmdregatras", "cmdinfsiguiente", "cmdinfatras",
        "cmdespsiguiente", "cmdespatras", "cmddemsiguiente", "cmddematras", "cmdestsiguiente",
        "tarn", "cmdvolvertarn", "panelsalir", "imgestfondo",
    ];

    /// <summary>
    /// Names shown on each page, separated by spaces. Both sides are sorted before comparing, so
    /// their order here is free.
    /// </summary>
    private const string Home = "primera todo btnmenu";
    private const string Learning = "segunda todo cmdvolver btnmenu";
    private const string SignsPage = "tercera todo cmdvolver btnmenu";
    /// <summary>
    /// A sequence of presses, unlike the three above: it leads from the home page to the signs
    /// page.
    /// </summary>
    private const string ToSigns = "cmdaprender cmdverticales";

    /// <summary>
    /// Reaches the menu the way the app does, through the launch scene. The 1000 steps bound the
    /// wait.
    /// </summary>
    internal static SceneHost MenuAfterLaunch(SettingsStore? settings = null, PlatformServices? platform = null)
    {
        var host = TestHost.Create(settings: settings, platform: platform);
        host.Load(SceneCatalog.Launch);
        host.StepUntil(() => host.Scene!.Name == "menu", 1000);
        return host;
    }

    private static void Press(SceneHost host, string sequence)
    {
        // Empty entries are dropped, so an empty sequence presses nothing and the table's first
        // row describes the menu as it opens.
        foreach (var name in sequence.Split(' ', StringSplitOptions.RemoveEmptyEntries)) host.Click(name);
    }

    /// <summary>
    /// The second column is compared with the menu's Depth: 0 on the home page and one more per
    /// level. Opening the special signs goes 0, 1, 2, 3, and one press of Back leads to 2 again.
    /// </summary>
    public static TheoryData<string, int, string, string, bool, bool> Presses => new()
    {
        // presses, teoria, shown, camera state, banner alive, strip offers cmdtarn
        // (a catalogue's Back shows from its second sign on)
        { "", 0, Home, "camara1", true, true },
        { "cmdaprender", 1, Learning, "camara1", true, true },
        { "cmdaprender cmdvolver", 0, Home, "camara1", true, true },
        { ToSigns, 2, SignsPage, "camara1", true, false },
        { ToSigns + " cmdprevencion", 3, "cmdvolver btnmenu imgfondo cmdpresiguiente", "camara2", false, false },
        { ToSigns + " cmdreglamentacion", 3, "cmdvolver btnmenu imgfondo cmdregsiguiente", "camara2", false, false },
        { ToSigns + " cmdinformacion", 3, "cmdvolver btnmenu imgfondo cmdinfsiguiente", "camara2", false, false },
        { ToSigns + " cmdespecial", 3, "cmdvolver btnmenu imgfondo cmdespsiguiente", "camara2", false, false },
        // Three presses back from a catalogue: the signs page with a new banner, the learning page, home.
        { ToSigns + " cmdespecial cmdvolver", 2, SignsPage, "camara1", true, false },
        { ToSigns + " cmdespecial cmdvolver cmdvolver", 1, Learning, "camara1", true, true },
        { ToSigns + " cmdespecial cmdvolver cmdvolver cmdvolver", 0, Home, "camara1", true, true },
        // Road markings keep the banner.
        { "cmdaprender cmddemarcaciones", 2, "cmdvolver btnmenu imgfondo cmddemsiguiente", "camara3", true, false },
        { "cmdaprender cmddemarcaciones cmdvolver", 1, Learning, "camara1", true, true },
        // Parking removes it, and leaving parking brings none back until the credits open and close.
        { "cmdaprender cmdestacionamiento", 2, "cmdvolver btnmenu cmdestsiguiente imgestfondo", "camara4", false, false },
        { "cmdaprender cmdestacionamiento cmdvolver", 1, Learning, "camara1", false, true },
        { "cmdaprender cmdestacionamiento cmdvolver cmdabajo cmdtarn", 1, Learning + " tarn cmdvolvertarn", "camara1", false, true },
        { "cmdaprender cmdestacionamiento cmdvolver cmdabajo cmdtarn cmdvolvertarn", 1, Learning, "camara1", true, true },
        // Credits over the home page: a second press of cmdtarn finds no banner to destroy.
        { "cmdabajo cmdtarn cmdtarn", 0, Home + " tarn cmdvolvertarn", "camara1", false, true },
        { "cmdabajo cmdtarn cmdvolvertarn", 0, Home, "camara1", true, true },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Presses_lead_through_the_menu_states(string presses, int teoria, string shown, string camera, bool banner, bool offersCredits)
    {
        var host = MenuAfterLaunch();
        Press(host, presses);

        var menu = host.Controller<menu>();
        Assert.Equal(teoria, menu.Depth);
        var expected = shown.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order().ToArray();
        // Comparing with everything watched also catches an object that stays visible when it
        // should have gone.
        var actual = Watched.Where(host.IsShown).Order().ToArray();
        Assert.Equal(expected, actual);
        Assert.Equal(camera, menu.clip1!.State);
        Assert.Equal(banner ? 1 : 0, host.Ads.LiveBanners);
        Assert.True(host.Ads.LiveBanners <= 1);

        // The credits button sits in the options column, so whether it is offered can be read only
        // once that is open. This comes last because it changes the screen.
        host.Click("cmdabajo");
        Assert.Equal(offersCredits, host.IsShown("cmdtarn"));
        Assert.True(host.IsShown("cmdsalir"));
        Assert.True(host.IsShown("cmdabajo"));
        AssertColumnClosedUp(host);
    }

    /// <summary>The open column stacks its shown buttons without a hole, and its tray hugs them evenly.</summary>
    private static void AssertColumnClosedUp(SceneHost host)
    {
        var shown = new[] { "cmdsonido", "cmdsonidooff", "cmdtarn", "cmdsalir" }.Where(host.IsShown)
            .Select(n => host.Scene!.Find(n)!).OrderBy(o => Ui.CanvasCenter(o).Y).ToList();
        var ys = shown.Select(o => Ui.CanvasCenter(o).Y).ToList();
        // The gaps between neighbouring centres. Centres at 100, 170 and 240 give 70 twice, which
        // leaves one distinct value. At least two buttons must be shown, or there is no gap and
        // the check fails.
        var steps = ys.Zip(ys.Skip(1), (a, b) => b - a).Distinct().ToList();
        Assert.Single(steps);
        // A step that could hold another button is a hole.
        Assert.True(steps[0] < 1.5f * shown[0].Rect!.Size.Y, $"buttons {steps[0]} apart");
        var tray = host.Scene!.Find("bandejaopciones")!;
        var trayY = Ui.CanvasCenter(tray).Y;
        // Margins between the tray's edges and the outer buttons. A tray from 80 to 320 around
        // buttons from 100 to 300 leaves 20 above and 20 below.
        var above = ys[0] - shown[0].Rect!.Size.Y / 2 - (trayY - tray.Rect!.Size.Y / 2);
        var below = trayY + tray.Rect.Size.Y / 2 - (ys[^1] + shown[^1].Rect!.Size.Y / 2);
        Assert.Equal(above, below, 2);
    }

    [Theory]
    [InlineData("cmdaprender", "cmdverticales", false)]
    [InlineData("cmdaprender cmdverticales", "cmdprevencion", false)]
    [InlineData("cmdaprender", "cmddemarcaciones", false)]
    [InlineData("cmdaprender", "cmdestacionamiento", true)]
    [InlineData("cmdaprender cmdverticales cmdprevencion", "cmdvolver", false)]
    [InlineData("cmdaprender", "cmdvolver", false)]
    public void Only_the_parking_walkthrough_leaves_an_open_strip_open(string before, string press, bool stripOpen)
    {
        var host = MenuAfterLaunch();
        // The column is opened after the walk to the page, so the press under test is the one that
        // may close it.
        Press(host, before + " cmdabajo");
        // cmdarriba is shown while the column is open and serves as its sign here.
        Assert.True(host.IsShown("cmdarriba"));
        host.Click(press);
        Assert.Equal(stripOpen, host.IsShown("cmdarriba"));
    }

    [Fact]
    public void Back_on_the_home_page_changes_nothing()
    {
        var host = MenuAfterLaunch();
        var menu = host.Controller<menu>();
        var before = Watched.Where(host.IsShown).ToArray();
        var events = host.Ads.Events.Count;
        // Called directly, because the home page does not show the Back button.
        menu.volver();
        Assert.Equal(0, menu.Depth);
        Assert.Equal(before, Watched.Where(host.IsShown).ToArray());
        Assert.Equal(events, host.Ads.Events.Count);
        Assert.Equal("camara1", menu.clip1!.State);
    }

    [Fact]
    public void Leaving_a_section_replays_the_list_entrance_and_it_lands_on_the_page_layout()
    {
        var host = MenuAfterLaunch();
        var menu = host.Controller<menu>();
        Assert.Equal("aparicionbotones", menu.clip2!.State);
        // The entrance must have ended before positions are read, or rest would hold places from
        // the middle of the movement.
        host.StepUntil(() => menu.clip2.Finished, 300);
        string[] tiles = ["cmdprevencion", "cmdreglamentacion", "cmdinformacion", "cmdespecial", "cabeceratercera"];
        var rest = tiles.Select(t => Ui.CanvasCenter(host.Scene!.Get(t)!)).ToArray();

        Press(host, ToSigns + " cmdinformacion");
        // Entering a section leaves the clip in its old state; the change to the list entrance has
        // to come from Back.
        Assert.Equal("aparicionbotones", menu.clip2.State);
        host.Click("cmdvolver");
        Assert.Equal("aparicionlista", menu.clip2.State);
        host.StepFrames(3);
        // A tile away from its resting place shows that the animation really moves it; the final
        // comparison alone would also pass if nothing had played.
        Assert.NotEqual(rest[0], Ui.CanvasCenter(host.Scene!.Get(tiles[0])!));
        host.StepUntil(() => menu.clip2.Finished, 300);
        // The positions must match exactly, so an entrance that ends slightly off its layout
        // fails.
        Assert.Equal(rest, tiles.Select(t => Ui.CanvasCenter(host.Scene!.Get(t)!)).ToArray());
    }

    [Fact]
    public void The_banner_is_the_bottom_banner_of_the_configured_unit()
    {
        var host = MenuAfterLaunch();
        // Single fails both for no live banner and for a second one.
        var banner = Assert.Single(host.Ads.Banners, b => !b.Destroyed);
        Assert.Equal(host.AppSettings.BannerUnit, banner.Unit);
        Assert.Equal(AdSize.Banner, banner.Size);
        Assert.Equal(AdPosition.Bottom, banner.Position);
        Assert.Contains(host.Ads.Events, e => e.Event == "banner.load" && e.Handle == banner.Handle);
        host.StepFrames(40);
        // The banner on screen after 40 frames must be the same object, not a replacement.
        Assert.Same(banner, host.Ads.VisibleBanner);
    }

    [Fact]
    public void At_most_one_banner_lives_whatever_is_pressed()
    {
        var host = MenuAfterLaunch();
        // Buttons that lead out of the menu scene, among them the confirmation of the exit panel.
        // They are left out so the walk can demand after each press that the menu is still open.
        string[] leaving = [.. SceneCatalog.MenuExits.Select(e => "cmd" + e.Handler), "cmdsi"];
        // A fixed seed repeats the same choices, so a failure can be reproduced.
        var random = new Random(7);
        var destroys = 0;
        for (var i = 0; i < 600; i++)
        {
            var choices = host.PressableButtons().Where(b => !leaving.Contains(b.Name) && host.Scene!.Get(b.Name) != null).ToList();
            var button = choices[random.Next(choices.Count)];
            // Counted around each press, so destroys from before the walk do not enter the sum.
            var before = host.Ads.Events.Count(e => e.Event == "banner.destroy");
            Assert.Equal(PressResult.Pressed, host.Press(button));
            Assert.Equal("menu", host.Scene!.Name);
            Assert.InRange(host.Ads.LiveBanners, 0, 1);
            destroys += host.Ads.Events.Count(e => e.Event == "banner.destroy") - before;
            host.StepFrame();
        }
        // Every destroy event is of a live banner: as many destroys as banners gone.
        Assert.Equal(host.Ads.Events.Count(e => e.Event == "banner.create") - host.Ads.LiveBanners,
            host.Ads.Events.Count(e => e.Event == "banner.destroy"));
        // Guards against a walk that never removed a banner and so proved nothing.
        Assert.True(destroys > 0);
    }

    /// <summary>
    /// Several buttons are named differently from the scene they load, so each pair is written out.
    /// </summary>
    [Theory]
    [InlineData("cmdbotoncomenzar", "escenajuego")]
    [InlineData("cmdtest1", "minijuego")]
    [InlineData("cmdprioridad", "otrasescenas")]
    [InlineData("cmdrotondas", "rotonda")]
    [InlineData("cmdteori", "teoria")]
    [InlineData("cmdprogreso", "progreso")]
    public void The_scene_exits_remove_the_banner_and_load_their_scene(string button, string scene)
    {
        var host = MenuAfterLaunch();
        host.Click(button);
        Assert.Equal(scene, host.Scene!.Name);
        Assert.Equal(0, host.Ads.LiveBanners);
    }

    [Fact]
    public void Aprender_writes_one_line_with_the_number_1()
    {
        var platform = new PlatformServices(null, _ => { });
        var host = MenuAfterLaunch(platform: platform);
        // Lines logged on the way to the menu are not part of the test.
        var before = platform.Log.Count;
        host.Click("cmdaprender");
        Assert.Equal(["1"], platform.Log.Skip(before));
        host.Click("cmdverticales");
        host.Click("cmdvolver");
        // Back returns to the learning page without writing again: the line belongs to pressing
        // cmdaprender, not to showing the page.
        Assert.Equal(before + 1, platform.Log.Count);
    }

    /// <summary>
    /// In the last row the store address is a file address, and pressing the button opens nothing.
    /// </summary>
    [Theory]
    [InlineData("cmdinstagram", "https://example.org/licencia", "https://example.org/tienda", "https://example.org/licencia")]
    [InlineData("cmdplaystore", "https://example.org/licencia", "https://example.org/tienda", "https://example.org/tienda")]
    [InlineData("cmdplaystore", "https://example.org/licencia", "file:///etc/passwd", null)]
    public void External_buttons_open_the_configured_addresses(string button, string instagram, string store, string? opened)
    {
        var platform = new PlatformServices(null, _ => { });
        var app = new AppSettings { InstagramUrl = instagram, StoreUrl = store };
        // Built by hand to pass in its own AppSettings, and loaded straight into the menu.
        var host = new SceneHost(app, new SettingsStore(), platform, 1);
        SceneCatalog.RegisterAll(host);
        host.Load("menu");
        var shown = Watched.Where(host.IsShown).ToArray();
        host.Click(button);
        Assert.Equal(opened == null ? [] : [opened], platform.Opened);
        Assert.Equal(shown, Watched.Where(host.IsShown).ToArray());
        Assert.Equal("menu", host.Scene!.Name);
    }

    [Fact]
    public void Every_object_field_holds_the_object_of_its_name_and_section_buttons_run_the_menu_first()
    {
        var host = MenuAfterLaunch();
        var menu = host.Controller<menu>();
        // Goes through the public fields by reflection, so a newly added SceneObject field is
        // covered too. Its name must equal the object's name in the scene, and one left null fails
        // here with an exception.
        foreach (var f in typeof(menu).GetFields().Where(f => f.FieldType == typeof(SceneObject)))
        {
            Assert.Equal(f.Name, ((SceneObject)f.GetValue(menu)!).Name);
        }
        foreach (var handler in new[] { "prevencion", "reglamentacion", "informacion", "especial", "demarcaciones", "estacionamiento" })
        {
            var button = host.Scene!.Get("cmd" + handler)!;
            // Bindings run in list order, so index 0 is what makes the menu's handler come first;
            // further bindings may follow it.
            Assert.Equal("menu." + handler, button.Button!.Bindings[0].Qualified);
        }
        Assert.Equal("menu.volver", host.Scene!.Get("cmdvolver")!.Button!.Bindings[0].Qualified);
    }

    [Fact]
    public void Camera_views_frame_the_places_the_sections_use()
    {
        var host = MenuAfterLaunch();
        var menu = host.Controller<menu>();
        var cam = host.Scene!.MainCamera!;
        // The clip belongs to the main camera, so playing one of its states moves the camera that
        // is measured below.
        Assert.Same(menu.clip1!.Owner, cam);

        (Vector3 Eye, Vector3 Forward) View(string state)
        {
            menu.clip1.Play(state);
            host.StepUntil(() => menu.clip1.Finished, 500);
            return (cam.Position, CameraRig.Forward(cam.Rotation));
        }

        // Distance from a point to the line of sight: the part of d along fwd is subtracted and
        // the rest is measured, which needs fwd of length 1. From (0, 0, -5) looking along (0, 0,
        // 1), the point (0, 1, 0) gives d = (0, 1, 5), and 1 remains.
        static float Miss(Vector3 eye, Vector3 fwd, Vector3 point)
        {
            var d = point - eye;
            return (d - Vector3.Dot(d, fwd) * fwd).Length();
        }

        // Signs: level with a sign at the origin, looking at its middle.
        var (eye2, fwd2) = View("camara2");
        Assert.True(Miss(eye2, fwd2, new Vector3(0, 1.25f, 0)) < 0.5f);
        Assert.InRange(Vector3.Distance(eye2, Vector3.Zero), 4, 10);
        // Between about 17 degrees down and 6 degrees up, which is close to level.
        Assert.InRange(fwd2.Y, -0.3f, 0.1f);
        // Markings: high above the origin, looking down at it.
        var (eye3, fwd3) = View("camara3");
        Assert.InRange(eye3.Y, 8, 14);
        // Steeper than about 53 degrees downwards.
        Assert.True(fwd3.Y < -0.8f);
        // Aimed short of the origin, so the marking stands above the title panel (checked on screen elsewhere).
        Assert.True(Miss(eye3, fwd3, Vector3.Zero) < 2.5f);
        // Parking: a street well away from the origin.
        var (eye4, fwd4) = View("camara4");
        // Distance over the ground; height is left out.
        Assert.True(new Vector2(eye4.X, eye4.Z).Length() > 15);
        Assert.True(fwd4.Y < 0);
        // Home is a cut back to where the scene opened.
        var (eye1, _) = View("camara1");
        // Measured against the parking view played just before, so a camera that stayed there
        // fails.
        Assert.True(Vector3.Distance(eye1, eye4) > 10);
    }

    [Fact]
    public void Nothing_stands_where_the_sections_spawn_their_content()
    {
        var host = MenuAfterLaunch();
        // Within a few units of the origin only the flat road lies: nothing of the town rises above it.
        foreach (var o in host.Scene!.All().Where(o => o.Space == Space.World && o.Model != null))
        {
            var world = o.WorldMatrix;
            foreach (var p in o.Model!.Parts)
            {
                // The part's centre in the world. Its distance over the ground decides whether it
                // is near enough to matter, and the line below adds half its height to get the
                // top: a centre at 0.02 with a height of 0.1 ends at 0.07 and passes.
                var c = Vector3.Transform(p.Offset, world);
                var flat = new Vector2(c.X, c.Z).Length();
                if (flat < 4.5f) Assert.True(c.Y + p.Size.Y / 2 < 0.1f, $"{o.Path} has a part at {c}");
            }
        }
    }
}

/// <summary>
/// Covers the one order of handlers in which two places each want to bring a banner back: closing
/// the credits, and returning from a catalogue to the signs page.
/// </summary>
public class MenuBannerLeakTests
{
    [Fact]
    public void Closing_the_credits_inside_a_catalogue_and_then_leaving_it_keeps_one_banner()
    {
        // The random walk reached this order of handlers; the screen leaves no simpler path to it.
        var host = MenuTests.MenuAfterLaunch();
        // The handlers are called directly. Depth goes 1, 2, 3, and entering the catalogue removes
        // the banner; closing the credits then creates one while the catalogue is still open.
        var m = host.Controller<menu>();
        m.aprender();
        m.verticales();
        m.prevencion();
        m.creditos();
        m.cmdvolvertarng();
        Assert.Equal(1, host.Ads.LiveBanners);
        m.volver();
        // Back to the signs page normally brings a banner, but one is already alive here and the
        // count must stay at 1.
        Assert.Equal(1, host.Ads.LiveBanners);
        Assert.Equal(2, m.Depth);
    }
}
