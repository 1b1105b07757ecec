/*
 * Exercises the random walk and single inputs through HeadlessMonkeyWindow, which handles desktop
 * input without drawing. A MonkeyRun gets its window through UseWindow before Run, and each event
 * then passes through input, frames, a present and the checks. A small scene with a button that
 * runs off shows that a failure is reported at the right event, and a child process repeats a seed
 * in the real window. The last class attaches a window to a host by hand and sets input, then
 * calls Frame to have it handled.
 */
using System.Diagnostics;
using System.Numerics;
using Licencia.Desktop;
using Licencia.dev;
using Licencia.Engine;
using Licencia.Tests.Frame;

namespace Licencia.Tests.Measure;

/// <summary>Moves its button off the canvas on the 300th step.</summary>
internal sealed class Runaway : Controller
{
    /// <summary>
    /// Assigned by the scene builder; it must be set before the 300th step, which dereferences it.
    /// </summary>
    public SceneObject? Button;
    private int steps;

    /// <summary>
    /// A binding target without effect, so pressing either test button leaves the scene unchanged.
    /// </summary>
    public void nada()
    {
    }

    public override void FixedStep()
    {
        // Equality makes the move happen on a single step; later steps leave the button where it
        // was put.
        if (++steps == 300) Button!.Position = new Vector3(1500, 360, 0);
    }
}

public class WindowMonkeyTests
{
    /// <summary>
    /// Registers the scene under the name the tests pass as start. The second button stays put, so
    /// the walk still has a sound target after the first has gone.
    /// </summary>
    private static void TestScene(SceneHost host) => host.Register("prueba", b =>
    {
        var canvas = b.Canvas("ui");
        var runaway = b.Controller(b.Root("fuga"), new Runaway());
        runaway.Button = Ui.Button(canvas, "cmdhuye", 640, 360, 220, 80, "Huye");
        runaway.Button.Button!.Bind(runaway, "nada", runaway.nada);
        Ui.Button(canvas, "cmdquieto", 300, 200, 220, 80, "Quieto").Button!.Bind(runaway, "nada", runaway.nada);
    });

    /// <summary>The windowed walk through the window's own input handling and checks, with nothing drawn.</summary>
    private static (string? Failure, List<string> Events) Walk(int seed, long events, Action<SceneHost>? register = null, string? start = null)
    {
        // EventLog gets its list here, before Run, so the log covers the walk from its first
        // event. The list is returned after the run and the window are disposed.
        using var run = new MonkeyRun(new AppSettings(), seed, register, start) { EventLog = [] };
        using var window = new HeadlessMonkeyWindow();
        run.UseWindow(window);
        return (run.Run(events), run.EventLog!);
    }

    [Fact]
    public void A_replayed_seed_gives_the_same_desktop_events()
    {
        var first = Walk(21, 1500);
        var again = Walk(21, 1500);
        Assert.True(first.Failure == null, first.Failure);
        // One log entry per event, which lets the failure test below use the log's length as an
        // event number.
        Assert.Equal(1500, first.Events.Count);
        Assert.Equal(first.Events, again.Events);
        // Desktop input of every kind, and clicks that land on buttons.
        foreach (var kind in new[] { " on ", "tap (", "drag (", "wheel ", "key Tab", "key Shift+Tab", "key F11", "resize ", "] step " })
        {
            Assert.Contains(first.Events, e => e.Contains(kind, StringComparison.Ordinal));
        }
        // Another seed must give another log; otherwise the equality above could hold for a walk
        // that ignores its seed.
        Assert.NotEqual(first.Events, Walk(22, 1500).Events);
    }

    [Fact]
    public void The_windowed_walk_sits_exams_through_to_the_result_and_counts_them()
    {
        // The same picker as the headless walk: some exam visits are sat through, answers clicked in the window.
        using var run = new MonkeyRun(new AppSettings(), 1);
        using var window = new HeadlessMonkeyWindow();
        run.UseWindow(window);
        var failure = run.Run(6000);
        Assert.True(failure == null, failure);
        var summary = run.Summary(TimeSpan.Zero);
        Assert.True(run.ExamsFinished > 0, summary);
        // The comma closes the number, so a count of 1 is not satisfied by a summary that says 12.
        Assert.Contains($"exams finished {run.ExamsFinished},", summary);
    }

    /// <summary>The headless window, noting how often it was asked to step and to present.</summary>
    private sealed class CountingWindow : IMonkeyWindow, IDisposable
    {
        private readonly HeadlessMonkeyWindow inner = new();
        /// <summary>
        /// FramesSincePresent goes up with each Frame and back to 0 with each Present, so 0 means
        /// the latest frame has been presented.
        /// </summary>
        public int Frames, Presents, FramesSincePresent;
        public ScriptedInput Input => inner.Input;
        public int Width => inner.Width;
        public int Height => inner.Height;
        public void Attach(SceneHost host) => inner.Attach(host);
        public void Resize(int width, int height) => inner.Resize(width, height);
        public void Settle() => inner.Settle();

        public void Frame()
        {
            Frames++;
            FramesSincePresent++;
            inner.Frame();
        }

        /// <summary>
        /// Counts without forwarding to the inner window; the test needs the moment of the call,
        /// nothing more.
        /// </summary>
        public void Present()
        {
            Presents++;
            FramesSincePresent = 0;
        }

        /// <summary>
        /// A text returned here becomes the run's failure, so a check made too early fails the test
        /// with this message and needs no assertion of its own.
        /// </summary>
        public string? Check() => FramesSincePresent == 0 ? inner.Check() : "checked before the event's last frame was presented";
        public Vector2 ToWindow(Vector2 canvas) => inner.ToWindow(canvas);
        public Vector2 ToCanvas(Vector2 window) => inner.ToCanvas(window);
        public void Dispose() => inner.Dispose();
    }

    [Fact]
    public void Every_event_presents_its_last_frame_once_before_the_checks_and_runs_of_steps_present_only_that_one()
    {
        var run = new MonkeyRun(new AppSettings(), 5);
        using var window = new CountingWindow();
        run.UseWindow(window);
        var failure = run.Run(400);
        Assert.True(failure == null, failure);
        // Exactly one present per event. With Check refusing unpresented frames, that one present
        // has to come after the event's last frame.
        Assert.Equal(400, window.Presents);
        // More than 4000 frames for 400 presents shows that long runs of steps went by without
        // presenting in between.
        Assert.True(window.Frames > 10 * window.Presents, $"{window.Frames} frames for {window.Presents} presents");
    }

    [Fact]
    public void A_button_moved_off_the_canvas_is_reported_at_the_event_that_moved_it()
    {
        // 3000 is only an upper bound: the run ends at the first failed check, long before the
        // events are used up.
        var (failure, events) = Walk(3, 3000, TestScene, "prueba");
        Assert.NotNull(failure);
        Assert.Contains("button 'ui/cmdhuye'", failure);
        // The log ends with the failing event, so its length is that event's number.
        var reported = events.Count;
        Assert.StartsWith($"monkey: FAILED at event {reported} (seed 3)", failure);
        Assert.Contains(events[^1], failure);
        // The report carries a trail of 20 event lines, recognised by their two spaces and number
        // sign.
        Assert.Equal(20, failure.Split('\n').Count(l => l.StartsWith("  #", StringComparison.Ordinal)));
        // Replaying one event fewer holds every check: the report names the first event that broke one.
        var before = Walk(3, reported - 1, TestScene, "prueba");
        Assert.Null(before.Failure);
        // The shorter replay logs the same events minus the last, so the seed alone decides the
        // walk and not the number of events asked for.
        Assert.Equal(events[..^1], before.Events);
    }

    [DisplayFact]
    public void The_real_window_replays_a_seed_exactly()
    {
        string Run()
        {
            using var scratch = new Scratch();
            // Seed 5 starts at 150 % in the night theme, the run CI's other windowed runs leave to chance.
            var psi = Child.Licencia(scratch, "--monkey", "60", "--window", "--seed", "5");
            using var p = Process.Start(psi)!;
            p.StandardInput.Close();
            // Standard error is drained in the background; if nobody read it, a full pipe could
            // block the child while standard output is being read to its end.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var output = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(120_000));
            Assert.True(p.ExitCode == 0, output);
            // Single also fails when the digest line is missing or printed twice, so two runs
            // without a digest cannot pass as equal.
            return output.Split('\n').Single(l => l.Contains("window events digest", StringComparison.Ordinal));
        }
        Assert.Equal(Run(), Run());
    }
}

public class WindowInputTests
{
    [Fact]
    public void A_focused_button_covered_by_the_panel_it_opens_loses_the_focus_and_tab_reaches_the_panel()
    {
        var host = TestHost.Create();
        host.Load("teoria");
        using var window = new HeadlessMonkeyWindow();
        window.Attach(host);
        // Opens the options column, which holds cmdsalir; the Tab loop below looks for it there
        // and gives up after 40 presses.
        host.Click("cmdabajo");
        for (var i = 0; i < 40 && window.Focus?.Name != "cmdsalir"; i++)
        {
            window.Input.Tap(Raylib_cs.KeyboardKey.Tab);
            window.Frame();
        }
        Assert.Equal("cmdsalir", window.Focus?.Name);
        window.Input.Tap(Raylib_cs.KeyboardKey.Enter);
        window.Frame();
        Assert.True(host.IsShown("panelsalir"));
        // The button keeps existing under the panel, but it must not keep the focus, or Enter
        // would press something the learner cannot reach.
        Assert.Null(window.Focus);
        Assert.Null(window.Check());
        window.Input.Tap(Raylib_cs.KeyboardKey.Tab);
        window.Frame();
        Assert.Contains(window.Focus?.Name, new[] { "cmdsi", "cmdno" });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_on_a_menu_card_opens_it_also_when_press_and_release_arrive_in_one_poll(bool onePoll)
    {
        var host = TestHost.Create();
        host.Load(Licencia.host.SceneCatalog.Menu);
        // The card is found by the handler it runs, taken from the scene catalogue, so the test
        // does not depend on the button's name.
        var handler = "menu." + Licencia.host.SceneCatalog.MenuExits.Single(x => x.Scene == Licencia.host.SceneCatalog.Theory).Handler;
        var card = host.Scene!.All().Single(o => o.Button != null && o.Button.Bindings.Any(b => b.Qualified == handler));
        // Waits until a hit test at the card's centre returns the card itself. The centre is
        // computed anew on each step because the card may still be moving.
        host.StepUntil(() =>
        {
            var c = Ui.CanvasCenter(card);
            return ReferenceEquals(host.ButtonAt(new Vector2(c.X, c.Y)), card);
        });
        using var window = new HeadlessMonkeyWindow();
        window.Attach(host);
        var centre = Ui.CanvasCenter(card);
        window.Input.Mouse = window.ToWindow(new Vector2(centre.X, centre.Y));
        if (onePoll)
        {
            // A quick click or a touchpad tap: the button is up again before the frame reads it.
            window.Input.Click();
            window.Frame();
        }
        else
        {
            // The slow case: one frame sees the button down and the next sees it up.
            window.Input.LeftDown = true;
            window.Frame();
            window.Input.LeftDown = false;
            window.Frame();
        }
        Assert.Equal(Licencia.host.SceneCatalog.Theory, host.Scene!.Name);
    }

    [Fact]
    public void The_shipped_raylib_keeps_the_functions_the_button_counter_wraps()
    {
        // Without them a click inside one poll is lost again, silently: the counter just stays off.
        if (!OperatingSystem.IsLinux()) return;
        // Results come back in the order of the names. The invented last name must give 0, which
        // proves that a nonzero value for the first three really means found.
        var found = ButtonEvents.Symbols(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "libraylib.so")), "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "NoSuchFunction");
        Assert.NotNull(found);
        Assert.All(found[..3], v => Assert.NotEqual(0UL, v));
        Assert.Equal(0UL, found[3]);
    }

    /// <summary>
    /// The box is 300 wide. Unwrapped, the sentence is too wide; wrapped at height 40, its lines
    /// are too high; at height 200 they fit. Inside a scroll view the same 40 is accepted, since
    /// the rest can be scrolled to.
    /// </summary>
    [Theory]
    [InlineData(false, 40, false, "wide in a box")]
    [InlineData(true, 40, false, "high in a box")]
    [InlineData(true, 200, false, null)]
    [InlineData(true, 40, true, null)]
    public void A_label_spilling_out_of_its_box_is_found_unless_the_box_wraps_wide_enough_or_scrolls(bool wrap, float height, bool inScrollView, string? said)
    {
        var host = new SceneHost(seed: 1);
        host.Register("texto", b =>
        {
            var canvas = b.Canvas("ui");
            var parent = canvas;
            if (inScrollView)
            {
                parent = Ui.Panel(canvas, "vista", 640, 360, 300, 60, Rgba.White);
                parent.ScrollView = new ScrollView();
            }
            var l = Ui.Label(parent, "textolargo", 0, 0, 300, height, "Una frase bastante más larga que la caja que la contiene");
            l.Wrap = wrap;
        });
        host.Load("texto");
        using var window = new HeadlessMonkeyWindow();
        window.Attach(host);
        window.Frame();
        var problem = window.Check();
        if (said == null) Assert.Null(problem);
        else Assert.Contains(said, problem);
    }
}
