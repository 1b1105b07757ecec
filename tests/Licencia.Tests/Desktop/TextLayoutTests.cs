using Licencia.Desktop;
using Licencia.Engine;

namespace Licencia.Tests.Desktop;

/// <summary>The host's layout step measures with the fonts, a label's layout follows everything that shapes its lines (its box's height too), and a one-line label (the simulacro's clock) lays out each new text the way the word wrap does, without allocating.</summary>
[Collection(Licencia.Tests.Questions.AllocationCollection.Name)]
public class TextLayoutTests
{
    private static readonly Lazy<TextRenderer> Font = new(() => TextRenderer.ForMeasuring(Path.Combine(AppContext.BaseDirectory, "assets", "fonts")));

    private static SceneHost Theory()
    {
        var host = TestHost.Create();
        host.Text = new TextLayout(Font.Value);
        host.Load("teoria");
        return host;
    }

    public static TheoryData<string> Shapers => ["linespacing", "textscale", "box", "text"];

    [Theory]
    [MemberData(nameof(Shapers))]
    public void Whatever_shapes_the_lines_lays_the_label_out_again(string what)
    {
        var host = Theory();
        var label = host.Scene!.Find("texto1")!.Label!;
        var before = host.Text!.Of(label).Height;
        switch (what)
        {
            case "linespacing": label.LineSpacing *= 2; break;
            case "textscale": host.Text.TextScale = 2; break;
            case "box": label.Box = label.Box with { X = label.Box.X / 2 }; break;
            case "text": label.Text += "\n\n" + label.Text; break;
        }
        var after = host.Text.Of(label).Height;
        Assert.True(after > before * 1.5f, $"{what}: height {after} after {before}");
    }

    [Fact]
    public void A_headless_host_knows_how_far_a_page_scrolls_without_drawing_it()
    {
        var host = Theory();
        var view = host.Scene!.Find("vistateoria")!;
        var sv = view.ScrollView!;
        Assert.True(sv.ContentHeight > view.Rect!.Size.Y * 1.5f, $"content {sv.ContentHeight}, view {view.Rect.Size.Y}");
        // The next page is measured by the press that turns to it.
        var first = sv.ContentHeight;
        host.Click("cmdsiguiente");
        Assert.NotEqual(first, sv.ContentHeight);
        Assert.Equal(host.Text!.ContentHeight(view), sv.ContentHeight);
    }

    public static TheoryData<string, float> OneLine => new()
    {
        { "45:00", 110 },
        { "", 110 },
        { "  two  blanks kept  ", 600 },
        { "a line too long for its box is wrapped as before", 120 },
        { "no box at all", 0 },
    };

    [Theory]
    [MemberData(nameof(OneLine))]
    public void A_label_of_one_line_lays_out_the_lines_the_word_wrap_gives(string text, float width)
    {
        var layout = new TextLayout(Font.Value);
        var label = new TextLabel(new SceneObject("reloj"), UiTheme.Plain) { Text = text, Box = new System.Numerics.Vector2(width, 50), FontSize = 30, Bold = true };
        var wrapped = TextLayout.Wrap(text, width, true, s => Font.Value.Measure(s, 30, true));
        Assert.Equal(wrapped, layout.Of(label).Lines);
        Assert.Equal(wrapped.Select(l => Font.Value.Measure(l, 30, true)), layout.Of(label).Widths);
    }

    /// <summary>At a larger text a label shrinks to its box's height, so a box made taller or shorter between two frames must give new lines.</summary>
    [Theory]
    [InlineData(40f, 200f)]
    [InlineData(200f, 40f)]
    public void A_label_whose_box_height_changes_between_two_frames_lays_out_anew(float first, float second)
    {
        var layout = new TextLayout(Font.Value) { TextScale = 1.5f };
        var label = new TextLabel(new SceneObject("detalle"), UiTheme.Plain)
        {
            Text = "Recorré la ciudad y respondé quince preguntas de la teoría.",
            Box = new System.Numerics.Vector2(260, first),
            FontSize = 20,
        };
        var fresh = new TextLayout(Font.Value) { TextScale = 1.5f };
        layout.Of(label);
        label.Box = label.Box with { Y = second };
        var again = layout.Of(label);
        var expected = fresh.Of(label);
        Assert.Equal(expected.Size, again.Size);
        Assert.Equal(expected.Lines, again.Lines);
        // The tall box takes the full size, the short one shrinks it: the two really differ.
        Assert.Equal(second > first, again.Size >= 20 * 1.5f - 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_no_break_space_is_as_wide_as_a_space(bool bold)
    {
        // "90\u00A0%" keeps the figure and its sign on one line; it must still read "90 %", not "90%".
        var f = Font.Value;
        Assert.Equal(f.Measure("90 %", 20, bold), f.Measure("90\u00A0%", 20, bold), 3);
        Assert.True(f.Measure("90\u00A0%", 20, bold) > f.Measure("90%", 20, bold) + 2);
    }

    [Fact]
    public void The_simulacro_s_clock_lays_out_every_second_without_allocating()
    {
        var host = TestHost.Create();
        host.Text = new TextLayout(Font.Value);
        host.Load(Licencia.host.SceneCatalog.Simulacro);
        host.Click("cmdempezar");
        var clock = host.Scene!.Find("textoreloj")!.Label!;
        var counter = host.Scene!.Find("textocontador")!.Label!;
        var text = host.Text;
        // A minute to warm up, then three minutes of steps, each laid out as a drawn frame would.
        for (var i = 0; i < 3000; i++)
        {
            host.StepFrame();
            text.Of(clock);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        var laid = 0;
        var last = text.Of(clock).Generation;
        for (var i = 0; i < 9000; i++)
        {
            host.StepFrame();
            var g = text.Of(clock).Generation;
            if (g != last) laid++;
            last = g;
            text.Of(counter);
        }
        var after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(180, laid);
        Assert.Equal(0, after - before);
    }
}
