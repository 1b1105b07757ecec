/*
 * Follows the launch scene from loading to the switch to the menu, with fixed steps and with real
 * frames of several lengths. The steps last 0.02 s, so the five-second wait takes about 250 of
 * them. The tests read the loading bar's scale, the controller's timer, the stored settings and
 * the host's step count.
 */
using Licencia.Engine;
using Licencia.frame;

namespace Licencia.Tests.Frame;

/// <summary>The launch scene starts the music and the ads, fills its loading bar and opens the menu after five seconds.</summary>
public class LaunchSceneTests
{
    [Fact]
    public void The_loading_bar_fills_over_the_wait()
    {
        var host = TestHost.Create();
        host.Load("inicio");
        var fill = host.Scene!.Find("barrallena")!;
        Assert.Equal(0.02f, fill.Scale.X, 3);
        // 125 steps of 0.02 s are 2.5 s, half the wait. The 124 after them make 249 steps, or 4.98
        // s: the bar is almost full, yet the scene has not switched.
        host.StepFrames(125);
        Assert.Equal(0.5f, fill.Scale.X, 1);
        host.StepFrames(124);
        Assert.Equal("inicio", host.Scene.Name);
        Assert.True(fill.Scale.X > 0.98f);
    }

    [Fact]
    public void The_launch_turns_the_music_on_even_when_the_last_run_stored_off()
    {
        var settings = new SettingsStore();
        // Stored as off, so the 1 read after loading can only have been written by the launch.
        settings.SetInt("traersonido", 0);
        settings.SetInt("traeranimacion", 1);
        var host = TestHost.Create(settings: settings);
        host.Load("inicio");
        Assert.Equal(1, settings.GetInt("traersonido"));
        Assert.Equal(1, settings.GetInt("traeranimacion"));
        Assert.Equal("initialize", host.Ads.Events[0].Event);
        Assert.Equal(host.AppSettings.AdAppId, host.Ads.AppId);
    }

    [Fact]
    public void The_menu_opens_on_the_first_step_at_which_five_seconds_of_steps_have_passed()
    {
        var host = TestHost.Create();
        host.Load("inicio");
        var timer = host.Controller<icon>();
        var steps = 0;
        float before = 0;
        while (host.Scene!.Name == "inicio")
        {
            // Read before the step, because the step that ends the wait also replaces the scene.
            before = timer.Tiempo;
            host.StepFrame();
            steps++;
            // Ends the loop with a failure should the menu never open.
            Assert.True(steps < 400);
        }
        // The last step brought the float sum to 5.0 or more; the one before had not.
        Assert.True(before < 5.0f);
        Assert.True(before + host.StepDuration >= 5.0f);
        // Adding 0.02 as a float can leave the sum just under 5 after 250 steps, which then takes
        // one more.
        Assert.InRange(steps, 250, 251);
        Assert.Equal(0, host.Settings.GetInt("traeranimacion"));
        Assert.Equal("menu", host.Scene.Name);
    }

    [Fact]
    public void Real_frames_of_any_length_switch_after_the_same_fixed_time()
    {
        // A frame of 1/144 s is shorter than a step and one of 0.1 s spans five, so both cases of
        // the frame-to-step conversion are covered.
        foreach (var frame in new[] { 1 / 144f, 1 / 60f, 1 / 30f, 0.1f })
        {
            var host = TestHost.Create();
            long atSwitch = 0;
            // Keeps the step count at the moment the menu loads; the launch scene's own load
            // leaves it unchanged.
            host.SceneLoaded += s => atSwitch = s.Name == "menu" ? host.Steps : atSwitch;
            host.Load("inicio");
            double elapsed = 0;
            while (host.Scene!.Name == "inicio")
            {
                host.Frame(frame);
                elapsed += frame;
                Assert.True(elapsed < 10, $"frame {frame}");
            }
            Assert.InRange(atSwitch, 250, 251);
        }
    }
}
