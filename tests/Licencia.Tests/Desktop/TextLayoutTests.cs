using Licencia.Desktop;
using Licencia.Engine;

namespace Licencia.Tests.Desktop;

/// <summary>The host's layout step measures with the fonts, and a label's layout follows everything that shapes its lines.</summary>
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
}
