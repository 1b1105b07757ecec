/*
 * Checks the home page's tile list at 150 % text and its absence at smaller sizes. Open builds a
 * host with the wanted settings, loads the menu, attaches a headless window and lets it run, and
 * the tests then measure boxes on the canvas or send wheel, mouse and Tab input. Scroll values run
 * from 1 at the top of the list to 0 at its end. Input or a new scroll value takes effect in the
 * next Frame, so a frame comes between each change and its check.
 */
using System.Numerics;
using Licencia.Desktop;
using Licencia.Engine;
using Licencia.frame;
using Licencia.host;
using Raylib_cs;

namespace Licencia.Tests.Menu;

/// <summary>At 150 % the home page's tiles sit in a scroll view that the wheel, the bar and the focus move, each tile whole and apart from the others at every scroll, while smaller text keeps the two rows.</summary>
public class LargeHomeTests
{
    /// <summary>
    /// Both window sizes, each in the day and the night theme.
    /// </summary>
    public static TheoryData<int, int, bool> Windows => new()
    {
        { 1280, 720, false }, { 960, 540, false }, { 1280, 720, true }, { 960, 540, true },
    };

    /// <summary>
    /// Settings are filled before the host is created, and the scene is loaded before the window is
    /// attached. The 150 frames give the page time to settle before anything is measured. The
    /// caller disposes the window.
    /// </summary>
    private static (SceneHost Host, HeadlessMonkeyWindow Window) Open(int size, int w = 1280, int h = 720, bool night = false)
    {
        var s = new SettingsStore();
        s.SetInt(SettingKeys.tamanotexto, size);
        s.SetInt(SettingKeys.tema, night ? 1 : 0);
        var host = TestHost.Create(settings: s);
        var window = new HeadlessMonkeyWindow(w, h);
        host.Load(SceneCatalog.Menu);
        window.Attach(host);
        for (var i = 0; i < 150; i++) window.Frame();
        return (host, window);
    }

    /// <summary>
    /// The list exists at 150 % only, so the result is null at smaller sizes and must not be used
    /// there.
    /// </summary>
    private static SceneObject View(SceneHost host) => host.Scene!.Find("vistainicio")!;

    /// <summary>
    /// The order matters twice: the Tab test expects the focus to visit the tiles in it, and the
    /// two-row test takes the first nine.
    /// </summary>
    private static readonly string[] Tiles =
    [
        "cmdbotoncomenzar", "cmdpreguntas", "cmdsimulacro", "cmdrepaso", "cmdtest1", "cmdprioridad", "cmdrotondas", "cmdteori", "cmdaprender", "cmdlisto", "cmdprogreso",
    ];

    /// <summary>
    /// Corners from the centre and half the laid-out size: a 220 by 80 object centred on (640, 360)
    /// spans (530, 320) to (750, 400). Y grows downwards, so Min.Y is the top edge.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(SceneObject o)
    {
        var c = Ui.CanvasCenter(o);
        var half = o.Rect!.LaidSize / 2;
        return (new Vector2(c.X, c.Y) - half, new Vector2(c.X, c.Y) + half);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_tile_fits_whole_and_apart_at_the_top_the_middle_and_the_end_of_the_list(int w, int h, bool night)
    {
        var (host, window) = Open(150, w, h, night);
        using var _ = window;
        var view = View(host);
        var sv = view.ScrollView!;
        // Content must be taller than the view, otherwise the three scroll positions below would
        // all show the same picture.
        Assert.True(sv.ContentHeight > view.Rect!.Size.Y, $"content {sv.ContentHeight} in a view {view.Rect.Size.Y} tall");
        var boxes = Tiles.Select(n => (n, Box(host.Scene!.Find(n)!))).ToList();
        for (var i = 0; i < boxes.Count; i++)
        {
            // Starting at i + 1 compares each pair once: 55 pairs for 11 tiles.
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i].Item2, boxes[j].Item2);
                // Two boxes are apart when a gap on either axis separates them; touching edges
                // count as apart.
                var apart = a.Max.X <= b.Min.X || b.Max.X <= a.Min.X || a.Max.Y <= b.Min.Y || b.Max.Y <= a.Min.Y;
                Assert.True(apart, $"{boxes[i].n} and {boxes[j].n} overlap");
            }
        }
        // Nothing above the list reaches into it.
        var top = Box(view).Min.Y;
        foreach (var above in new[] { "cabeceraprimera", "redes" }) Assert.True(Box(host.Scene!.Find(above)!).Max.Y <= top, $"{above} reaches into the list");
        foreach (var value in new[] { 1f, 0.5f, 0f })
        {
            sv.Value = value;
            window.Frame();
            var problems = WindowChecks.Overflows(host, host.Text!.Extent);
            Assert.True(problems.Count == 0, $"scrolled to {value}: " + string.Join("; ", problems));
        }
    }

    [Fact]
    public void Tab_and_shift_tab_scroll_each_tile_they_focus_into_view()
    {
        var (host, window) = Open(150);
        using var _ = window;
        var view = View(host);
        var reached = new List<string>();
        for (var i = 0; i < 40 && window.Focus?.Name != "cmdprogreso"; i++)
        {
            window.Input.Tap(KeyboardKey.Tab);
            window.Frame();
            // The focus also passes buttons outside the list; those are skipped.
            if (window.Focus is { } f && Tiles.Contains(f.Name))
            {
                reached.Add(f.Name);
                var (min, max) = (Box(f), Box(view));
                // Half a canvas unit of tolerance absorbs rounding in the scroll position.
                Assert.True(min.Min.Y >= max.Min.Y - 0.5f && min.Max.Y <= max.Max.Y + 0.5f, $"{f.Name} focused at {min.Min.Y}..{min.Max.Y}, the view shows {max.Min.Y}..{max.Max.Y}");
                Assert.Null(window.Check());
            }
        }
        // Equality of the whole sequence fails on a tile that is skipped, repeated or visited out
        // of order.
        Assert.Equal(Tiles, reached);
        Assert.InRange(view.ScrollView!.Value, 0, 0.05f);
        // Back up to the first: the list returns to its top.
        for (var i = 0; i < 40 && window.Focus?.Name != "cmdbotoncomenzar"; i++)
        {
            window.Input.Hold(KeyboardKey.LeftShift, true);
            window.Input.Tap(KeyboardKey.Tab);
            window.Frame();
            Assert.Null(window.Check());
        }
        Assert.Equal("cmdbotoncomenzar", window.Focus?.Name);
        Assert.InRange(view.ScrollView!.Value, 0.95f, 1);
    }

    [Fact]
    public void The_wheel_and_a_drag_of_the_bar_scroll_the_list()
    {
        var (host, window) = Open(150);
        using var _ = window;
        var view = View(host);
        var sv = view.ScrollView!;
        var c = Ui.CanvasCenter(view);
        // The pointer has to be over the list for the wheel to scroll it.
        window.Input.Mouse = window.ToWindow(new Vector2(c.X, c.Y));
        window.Input.Wheel = -2;
        window.Frame();
        // Cleared so that the following frames do not scroll again.
        window.Input.Wheel = 0;
        // The list has moved off the top without running to its end, so both limits are excluded.
        Assert.InRange(sv.Value, 0.01f, 0.99f);
        // Back to the top, with a frame, so the thumb is measured where the drag will start.
        sv.Value = 1;
        window.Frame();
        var t = Ui.ThumbOf(view)!.Value;
        window.Input.Mouse = window.ToWindow(new Vector2(t.X, t.Top + t.Height / 2));
        window.Input.LeftDown = true;
        window.Frame();
        // The pointer goes 40 units past the end of the track; the value must stop at 0 instead of
        // going below it.
        window.Input.Mouse = window.ToWindow(new Vector2(t.X, t.TrackTop + t.TrackHeight + 40));
        window.Frame();
        window.Input.LeftDown = false;
        window.Frame();
        Assert.Equal(0, sv.Value, 3);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    public void Below_150_percent_the_tiles_keep_their_two_rows_without_a_list(int size)
    {
        var (host, window) = Open(size);
        using var _ = window;
        Assert.Null(host.Scene!.Find("vistainicio"));
        // Tiles in one row share exactly the same centre Y, so the distinct values count the rows.
        var rows = Tiles.Take(9).Select(n => Ui.CanvasCenter(host.Scene.Find(n)!).Y).Distinct().Count();
        Assert.Equal(2, rows);
    }
}
