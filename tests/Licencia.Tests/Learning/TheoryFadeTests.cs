using Licencia.Desktop;
using Licencia.Engine;
using Licencia.learning;

namespace Licencia.Tests.Learning;

/// <summary>Every line of a theory page that the view's top or bottom edge cuts lies under a full fade at that edge, at every scroll step of every page.</summary>
public class TheoryFadeTests
{
    private static readonly Lazy<TextLayout> Metrics = new(() => new TextLayout(TextRenderer.ForMeasuring(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"))));

    [Fact]
    public void A_line_the_view_edge_cuts_is_faded_and_the_page_ends_are_not()
    {
        var host = TestHost.Create();
        host.Text = Metrics.Value;
        host.Load("teoria");
        var view = host.Scene!.Find("vistateoria")!;
        var cuts = 0;
        for (var page = 0; page < 5; page++)
        {
            if (page > 0) host.Click("cmdsiguiente");
            host.Layout();
            var label = host.Scene.Find("texto" + (page + 1))!;
            var lines = Metrics.Value.Of(label.Label!).Page!.Lines;
            var viewTop = Ui.CanvasCenter(view).Y - view.Rect!.Size.Y / 2;
            var viewBottom = viewTop + view.Rect.Size.Y;
            Assert.Equal((0f, 1f), Ui.EdgeFade(view));
            for (var step = 0; step < 400 && view.ScrollView!.Value > 0; step++)
            {
                Ui.ScrollBy(view, 7);
                var (top, bottom) = Ui.EdgeFade(view);
                var textTop = Ui.CanvasCenter(label).Y - label.Label!.Box.Y / 2;
                foreach (var line in lines)
                {
                    var (a, b) = (textTop + line.Top, textTop + line.Bottom);
                    if (a < viewTop - 1 && b > viewTop + 1)
                    {
                        cuts++;
                        Assert.True(top >= 0.999f, $"page {page + 1}: a line cut by the top edge at scroll {view.ScrollView.Value:0.###} fades only {top:0.##}");
                    }
                    if (a < viewBottom - 1 && b > viewBottom + 1)
                    {
                        cuts++;
                        Assert.True(bottom >= 0.999f, $"page {page + 1}: a line cut by the bottom edge at scroll {view.ScrollView.Value:0.###} fades only {bottom:0.##}");
                    }
                }
            }
            Assert.Equal((1f, 0f), Ui.EdgeFade(view));
        }
        // The band must be deep enough to hold the part of a cut line that is still in view.
        Assert.True(TheoryScene.FadeBand >= TheoryScene.BodySize * 1.32f, "the fade band is shallower than a line");
        Assert.True(cuts > 50, $"only {cuts} cut lines were seen: the walk did not scroll");
    }
}
