/*
 * Drives the teoria scene through the headless host and checks which page, buttons and scroll
 * position result. Open loads a fresh scene for each test, and AssertPage compares the reader's
 * page number with what is shown. Pages count from 0 here although the text objects are named from
 * 1. Scroll values run from 1 at the top of a page to 0 at its end, and Key returns false when a
 * key changes nothing.
 */
using Licencia.Engine;
using Licencia.learning;

namespace Licencia.Tests.Learning;

/// <summary>The reader's page table, its top-on-every-change rule and its keys, through the headless host.</summary>
public class TheoryReaderTests
{
    /// <summary>
    /// The index is the reader's page number, so page 0 shows texto1 and page 4 shows texto5.
    /// </summary>
    private static readonly string[] Pages = ["texto1", "texto2", "texto3", "texto4", "texto5"];

    private static SceneHost Open()
    {
        var host = TestHost.Create();
        host.Load("teoria");
        return host;
    }

    private static SceneObject View(SceneHost host) => host.Scene!.Find("vistateoria")!;

    /// <summary>What must show on a page: only its text, Back from page 1 on, Next up to page 3.</summary>
    private static void AssertPage(SceneHost host, int page)
    {
        var reader = host.Controller<teori>();
        Assert.Equal(page, reader.Ocacion);
        // Comparing the whole filtered list fails both when the right text is hidden and when a
        // second one is left showing.
        Assert.Equal([Pages[page]], Pages.Where(host.IsShown));
        Assert.Equal(page >= 1, host.IsShown("cmdatras"));
        Assert.Equal(page <= 3, host.IsShown("cmdsiguiente"));
        Assert.Equal($"{page + 1} / 5", reader.textopagina!.Text);
    }

    [Fact]
    public void Next_and_Back_walk_the_five_pages_with_the_buttons_the_page_table_gives()
    {
        var host = Open();
        AssertPage(host, 0);
        for (var page = 1; page <= 4; page++)
        {
            host.Click("cmdsiguiente");
            AssertPage(host, page);
        }
        for (var page = 3; page >= 0; page--)
        {
            host.Click("cmdatras");
            AssertPage(host, page);
        }
    }

    [Fact]
    public void The_view_clips_inside_a_margin_of_the_sheet_so_scrolled_lines_keep_clear_of_its_edges()
    {
        var host = Open();
        var view = View(host);
        var sheet = host.Scene!.Find("hoja")!;
        Assert.Same(sheet, view.Parent);
        // Half the height difference is the margin of a centred view; an offset up or down narrows
        // one side by that amount. With a sheet of 600, a view of 540 and an offset of 5, the
        // narrower margin is 30 - 5 = 25. The parent check above makes Position an offset within
        // the sheet.
        var marginY = (sheet.Rect!.Size.Y - view.Rect!.Size.Y) / 2 - MathF.Abs(view.Position.Y);
        Assert.True(marginY >= 20, $"only {marginY} units between the clip and the sheet's edge");
    }

    [Theory]
    [InlineData("cmdsiguiente", 0)]
    [InlineData("cmdsiguiente", 3)]
    [InlineData("cmdatras", 4)]
    [InlineData("cmdatras", 1)]
    public void Every_page_change_opens_the_new_page_at_its_top(string button, int from)
    {
        var host = Open();
        for (var i = 0; i < from; i++) host.Click("cmdsiguiente");
        host.Key(NavKey.End);
        // The old page must really be at its end first, or the 1 expected below could be a value
        // that never changed.
        Assert.Equal(0f, View(host).ScrollView!.Value);

        host.Click(button);
        Assert.Equal(1f, host.Controller<teori>().scroll!.Value);
        Assert.Equal(1f, View(host).ScrollView!.Value);
    }

    [Fact]
    public void Left_and_Right_page_like_Back_and_Next_and_stop_at_either_end()
    {
        var host = Open();
        // At the first page Left has nowhere to go, so the key is refused and the page stays.
        Assert.False(host.Key(NavKey.Left));
        AssertPage(host, 0);
        for (var page = 1; page <= 4; page++)
        {
            Assert.True(host.Key(NavKey.Right));
            AssertPage(host, page);
        }
        Assert.False(host.Key(NavKey.Right));
        AssertPage(host, 4);
        Assert.True(host.Key(NavKey.Left));
        AssertPage(host, 3);
    }

    [Fact]
    public void Scroll_keys_move_the_page_by_lines_and_screens_and_jump_to_either_end()
    {
        var host = Open();
        var view = View(host);
        // What the window measures each frame: a page three views tall.
        view.ScrollView!.ContentHeight = view.Rect!.Size.Y * 3;
        var sv = view.ScrollView;

        Assert.False(host.Key(NavKey.Up));
        Assert.True(host.Key(NavKey.Down));
        var afterLine = sv.Value;
        host.Key(NavKey.Home);
        host.Key(NavKey.PageDown);
        var afterPage = sv.Value;
        Assert.InRange(afterLine, 0.9f, 0.99f);
        // Content three views tall leaves two views of travel, so a whole view is 0.5 of the
        // range. The bounds let PageDown move at most one view, yet at least 0.1 further than a
        // single line.
        Assert.InRange(afterPage, 0.5f, afterLine - 0.1f);
        host.Key(NavKey.PageUp);
        Assert.Equal(1f, sv.Value);

        Assert.True(host.Key(NavKey.End));
        Assert.Equal(0f, sv.Value);
        Assert.False(host.Key(NavKey.PageDown));
        Assert.True(host.Key(NavKey.Up));
        Assert.InRange(sv.Value, 0.01f, 0.1f);
        Assert.True(host.Key(NavKey.Home));
        Assert.Equal(1f, sv.Value);
    }

    [Fact]
    public void With_the_exit_panel_open_the_keys_neither_page_nor_scroll()
    {
        var host = Open();
        host.Click("cmdabajo");
        host.Click("cmdsalir");
        Assert.False(host.Key(NavKey.Right));
        Assert.False(host.Key(NavKey.End));
        AssertPage(host, 0);
        Assert.Equal(1f, View(host).ScrollView!.Value);
    }

    [Fact]
    public void Dragging_the_thumb_along_its_track_runs_the_page_from_top_to_end()
    {
        var host = Open();
        var view = View(host);
        view.ScrollView!.ContentHeight = view.Rect!.Size.Y * 4;
        var t = Ui.ThumbOf(view)!.Value;
        Assert.Equal(t.TrackTop, t.Top);

        // The thumb's top can travel the track height less its own height. With a track of 400 and
        // a thumb of 100, that is 300, so a top 150 below the track's start gives 0.5.
        Ui.DragThumb(view, t.TrackTop + (t.TrackHeight - t.Height) / 2);
        Assert.Equal(0.5f, view.ScrollView.Value, 3);
        // A drag past the track is held at its end: the value stops at 0 and the thumb's bottom
        // rests on the track's bottom.
        Ui.DragThumb(view, t.TrackTop + t.TrackHeight * 2);
        Assert.Equal(0f, view.ScrollView.Value);
        Assert.Equal(t.TrackTop + t.TrackHeight - t.Height, Ui.ThumbOf(view)!.Value.Top, 3);
        Ui.DragThumb(view, t.TrackTop - 500);
        Assert.Equal(1f, view.ScrollView.Value);
    }

    [Fact]
    public void Leaving_and_coming_back_starts_again_on_the_first_page()
    {
        var host = Open();
        host.Click("cmdsiguiente");
        host.Click("cmdsiguiente");
        host.Click("cmdabajo");
        host.Click("cmdvolver");
        Assert.Equal("menu", host.Scene!.Name);
        host.Load("teoria");
        AssertPage(host, 0);
    }
}
