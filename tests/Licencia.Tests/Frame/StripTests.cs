/*
 * Runs one set of strip checks over a table of scenes, then follows the music setting through
 * scene changes and fresh launches. Each `StripRow` carries the scene's extra buttons and three
 * flags, and the theories compute what should be visible from those flags instead of branching on
 * scene names. `Open` loads a scene directly, whereas `Launch` starts at the launch scene and
 * waits for the menu, which matters because only the second path goes through the start-up that
 * turns the music back on. Tests that look at persistence keep hold of the `SettingsStore` and
 * pass it to the host.
 */
using Licencia.Engine;
using Licencia.frame;
using Licencia.host;
using Licencia.mainmenu;

namespace Licencia.Tests.Frame;

/// <summary>The shared strip as each scene configures it, and the music setting across scenes and launches.</summary>
public class StripTests
{
    /// <summary>
    /// One row per scene whose controller is final: the scene, the presses that bring its strip into
    /// reach, its own strip buttons, and its three flags.
    /// </summary>
    public static TheoryData<StripRow> Rows => new()
    {
        new StripRow("menu", "", "cmdtarn cmdsalir", AbajoHides: false, ExitFolds: true, NoFolds: true),
        new StripRow("escenajuego", "", "cmdayuda cmdsalir cmdvolver cmdreintentar", AbajoHides: true, ExitFolds: false, NoFolds: true),
        new StripRow("minijuego", "", "cmdvolver cmdsalir", AbajoHides: true, ExitFolds: false, NoFolds: false),
        new StripRow("otrasescenas", "", "cmdvolver cmdsalir cmdreintentar2", AbajoHides: true, ExitFolds: true, NoFolds: true),
        new StripRow("rotonda", "", "cmdvolver1 cmdsalir", AbajoHides: true, ExitFolds: false, NoFolds: false),
        new StripRow("teoria", "", "cmdvolver cmdsalir", AbajoHides: true, ExitFolds: false, NoFolds: false),
    };

    /// <summary>
    /// Passing a store lets a test seed settings before the scene loads and read them back
    /// afterwards. The seeding has to come first, since the scene takes its music volume while it
    /// is being brought up.
    /// </summary>
    private static SceneHost Open(string scene, string presses, SettingsStore? settings = null)
    {
        var host = TestHost.Create(settings: settings);
        host.Load(scene);
        foreach (var p in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries)) host.Click(p);
        return host;
    }

    /// <summary>
    /// The strip buttons common to the table's scenes; the ones that differ come from
    /// `StripRow.Extras`.
    /// </summary>
    private static readonly string[] StripNames = ["cmdabajo", "cmdarriba", "cmdsonido", "cmdsonidooff"];

    /// <summary>
    /// Gives the visible names in sorted order, so results compare regardless of listing order.
    /// `panelsalir` is among the candidates, which makes a stray exit panel fail the comparison
    /// too. `extras` must hold at least one name, because splitting an empty string here would
    /// yield an empty name.
    /// </summary>
    private static string[] ShownStrip(SceneHost host, string extras) =>
        StripNames.Concat(extras.Split(' ')).Concat(["panelsalir"]).Where(host.IsShown).Order().ToArray();

    [Theory]
    [MemberData(nameof(Rows))]
    public void Strip_starts_folded_and_drops_down_with_the_scene_buttons(StripRow row)
    {
        var settings = new SettingsStore();
        // With the sound on, the strip offers `cmdsonido` and not `cmdsonidooff`, which is what
        // the expected list below relies on.
        settings.SetInt(SettingKeys.traersonido, 1);
        var host = Open(row.Scene, row.Presses, settings);
        Assert.Equal(["cmdabajo"], ShownStrip(host, row.Extras));

        host.Click("cmdabajo");
        // Builds the unfolded state from the row. For `rotonda`, whose `AbajoHides` is true, it is
        // `cmdarriba`, `cmdsalir`, `cmdsonido`, `cmdvolver1`; for `menu`, where it is false,
        // `cmdabajo` stays in the list beside `cmdtarn` and the rest.
        var open = row.Extras.Split(' ').Concat(["cmdarriba", "cmdsonido"]).Concat(row.AbajoHides ? [] : new[] { "cmdabajo" }).Order().ToArray();
        Assert.Equal(open, ShownStrip(host, row.Extras));
        if (!row.AbajoHides)
        {
            // Pressing the kept button again shows the same buttons again.
            host.Click("cmdabajo");
            Assert.Equal(open, ShownStrip(host, row.Extras));
        }

        host.Click("cmdarriba");
        Assert.Equal(["cmdabajo"], ShownStrip(host, row.Extras));
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Exit_panel_folds_the_strip_as_the_scene_says(StripRow row)
    {
        var host = Open(row.Scene, row.Presses);
        host.Click("cmdabajo");
        host.Click("cmdsalir");
        Assert.True(host.IsShown("panelsalir"));
        // Only the menu has nothing under way to lose.
        var note = host.Scene!.Find("textosalir2")!.Label!.Text;
        Assert.Equal(row.Scene == "menu", note == MenuScene.MenuExitNote);
        Assert.Equal(row.Scene != "menu", note == "Lo que no terminaste en esta pantalla se pierde.");
        // `ExitFolds` decides whether opening the panel folds the strip. The second check covers
        // the scene's own buttons, so a strip that folds only partly fails in the rows where it
        // should have stayed open.
        Assert.Equal(!row.ExitFolds, host.IsShown("cmdarriba"));
        Assert.Equal(!row.ExitFolds, row.Extras.Split(' ').All(host.IsShown));

        // The panel covers the strip, so drop it down the way its button would.
        if (row.ExitFolds) host.Scene!.Controllers.OfType<StripController>().Single().abajo();
        Assert.True(host.IsShown("cmdarriba"));
        host.Click("cmdno");
        Assert.False(host.IsShown("panelsalir"));
        Assert.Equal(!row.NoFolds, host.IsShown("cmdarriba"));
        // The opening button is back when No folds the strip, or was there throughout when
        // `AbajoHides` is false. For `minijuego` both parts are false, so it must be hidden; for
        // `menu` it must be shown.
        Assert.Equal(row.NoFolds || !row.AbajoHides, host.IsShown("cmdabajo"));
        Assert.False(host.Platform.QuitRequested);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Yes_on_the_exit_panel_quits_at_once_and_writes_nothing(StripRow row)
    {
        var host = Open(row.Scene, row.Presses);
        host.Click("cmdabajo");
        host.Click("cmdsalir");
        // Counted after the panel is up, so writes made by loading or by the earlier presses do
        // not matter and only those caused by `cmdsi` would show.
        var writes = host.Settings.Writes;
        host.Click("cmdsi");
        Assert.True(host.Platform.QuitRequested);
        Assert.Equal(writes, host.Settings.Writes);
        Assert.Equal(row.Scene, host.Scene!.Name);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Sound_toggle_swaps_its_buttons_keeps_the_strip_open_and_writes_through(StripRow row)
    {
        var settings = new SettingsStore();
        settings.SetInt(SettingKeys.traersonido, 1);
        var host = Open(row.Scene, row.Presses, settings);
        // The stored 1 must already be audible before any press, otherwise the drop to 0 below
        // would prove nothing.
        Assert.Equal(1f, host.Scene!.Music!.Volume);
        host.Click("cmdabajo");

        host.Click("cmdsonido");
        Assert.Equal(0f, host.Scene.Music.Volume);
        // Read from the store the test owns, which shows that the toggle reaches the settings at
        // once and not only the playing track.
        Assert.Equal(0, settings.GetInt(SettingKeys.traersonido));
        Assert.True(host.IsShown("cmdsonidooff"));
        Assert.False(host.IsShown("cmdsonido"));
        Assert.True(host.IsShown("cmdarriba"));
        Assert.True(row.Extras.Split(' ').All(host.IsShown));

        host.Click("cmdsonidooff");
        Assert.Equal(1f, host.Scene.Music.Volume);
        Assert.Equal(1, settings.GetInt(SettingKeys.traersonido));
        Assert.True(host.IsShown("cmdsonido"));
        Assert.False(host.IsShown("cmdsonidooff"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    public void Every_launch_reaches_the_menu_with_music_and_the_button_entrance(int stored)
    {
        // Whatever was stored, 0, 1 or an unexpected 7, the launch must end with sound on.
        // `traeranimacion` is seeded with 1, the value found when returning from another scene, to
        // show that a launch still plays the entrance `aparicionbotones` and not `aparicionlista`.
        var settings = new SettingsStore();
        settings.SetInt(SettingKeys.traersonido, stored);
        settings.SetInt(SettingKeys.traeranimacion, 1);
        var host = Launch(settings);

        var m = host.Controller<menu>();
        Assert.True(m.sonidoactivado);
        Assert.Equal(1f, host.Scene!.Music!.Volume);
        Assert.Equal("menu", host.Scene.Music.Track);
        Assert.Equal("aparicionbotones", m.clip2!.State);
    }

    [Fact]
    public void Muting_carries_to_the_next_scene_and_back_but_not_to_the_next_launch()
    {
        // One store serves both launches. The mute is therefore still in it when the second host
        // starts, and only the launch itself can bring the volume back to 1.
        var settings = new SettingsStore();
        var host = Launch(settings);
        host.Click("cmdabajo");
        host.Click("cmdsonido");

        // Another scene starts silent and offers the button that turns the music on.
        host.Click("cmdteori");
        Assert.Equal("teoria", host.Scene!.Name);
        Assert.Equal(0f, host.Scene.Music!.Volume);
        host.Click("cmdabajo");
        Assert.True(host.IsShown("cmdsonidooff"));
        Assert.False(host.IsShown("cmdsonido"));

        // Back in the menu: still muted, and the return entrance plays.
        host.Click("cmdvolver");
        Assert.Equal("menu", host.Scene!.Name);
        Assert.Equal(1, settings.GetInt(SettingKeys.traeranimacion));
        var back = host.Controller<menu>();
        Assert.False(back.sonidoactivado);
        Assert.Equal(0f, host.Scene.Music!.Volume);
        Assert.Equal("aparicionlista", back.clip2!.State);
        // Coming back to the menu must leave a single live banner, not one for each visit.
        Assert.Equal(1, host.Ads.LiveBanners);

        // Quitting and launching again: the music is on.
        var next = Launch(settings);
        Assert.Equal(1f, next.Scene!.Music!.Volume);
        Assert.Equal("aparicionbotones", next.Controller<menu>().clip2!.State);
    }

    /// <summary>
    /// Enters through the launch scene as a real start does. The wait for the menu is capped at
    /// 1000, so a launch that gets stuck ends instead of looping.
    /// </summary>
    private static SceneHost Launch(SettingsStore settings)
    {
        var host = TestHost.Create(settings: settings);
        host.Load(SceneCatalog.Launch);
        host.StepUntil(() => host.Scene!.Name == "menu", 1000);
        return host;
    }
    [Fact]
    public void The_open_tray_covers_the_menu_button_under_it()
    {
        var host = TestHost.Create();
        host.Load("menu");
        host.StepFrames(300);
        host.Click("cmdabajo");
        // Between the music and the first strip button, the tray shows over "Mi progreso".
        var gap = new System.Numerics.Vector2(1010, 142);
        // The tray itself takes the hit although no button lies there, so `ButtonAt` gives null
        // and the press aimed at this point of `cmdprogreso` is covered rather than passed through
        // to change the scene.
        Assert.Same(host.Scene!.Find("bandejaopciones"), host.HitTest(gap));
        Assert.Null(host.ButtonAt(gap));
        Assert.Equal(PressResult.Covered, host.Press(host.ShownButton("cmdprogreso"), gap));
        Assert.Equal("menu", host.Scene!.Name);

        host.Click("cmdarriba");
        // The same point reaches the menu button once the strip is folded, which shows that the
        // point does lie on that button and that the tray was what blocked it.
        Assert.Same(host.ShownButton("cmdprogreso"), host.ButtonAt(gap));
    }
}

/// <summary>How one scene's strip differs: its own strip buttons and its three flags.</summary>
public sealed record StripRow(string Scene, string Presses, string Extras, bool AbajoHides, bool ExitFolds, bool NoFolds)
{
    /// <summary>
    /// The scene name alone identifies the row wherever it is printed, so it should stay unique in
    /// the table.
    /// </summary>
    public override string ToString() => Scene;
}
