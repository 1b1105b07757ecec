/*
 * Checks the two things that frame a catalogue: the position text in textoposicion and the room
 * left around the road marking. Both tests start at MenuTests.MenuAfterLaunch and open a catalogue
 * with the button sequence of a CatalogueTests.Case, so the prefixes and counts kept there also
 * drive these checks. One test steps through each group and reads the header after the moves; the
 * other projects the corners of the road onto the canvas for each screen shape and compares them
 * with the panels.
 */
using System.Numerics;
using Licencia.Engine;
using Licencia.learning;
using Licencia.Tests.Menu;

namespace Licencia.Tests.Learning;

/// <summary>The catalogues' header says which group is open and where the learner is, and the markings view shows the whole marking clear of the panels.</summary>
public class CatalogueFramingTests
{
    private static string Header(SceneHost host) => host.Scene!.Get("textoposicion")!.Label!.Text;

    public static TheoryData<CatalogueTests.Case, string> Groups => new()
    {
        { CatalogueTests.Demarca, "Demarcación horizontal" },
        { CatalogueTests.Especiales, "Especiales" },
        { CatalogueTests.Information, "Informativas" },
        { CatalogueTests.Preven, "Preventivas" },
        { CatalogueTests.Reglament, "Reglamentarias" },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void The_header_names_the_group_and_the_place_in_it_as_the_learner_steps(CatalogueTests.Case c, string group)
    {
        var host = MenuTests.MenuAfterLaunch();
        CatalogueTests.Press(host, c.Open);
        Assert.True(host.IsShown("textoposicion"));
        Assert.Equal($"{group} · 1 / {c.Count}", Header(host));
        host.Click("cmd" + c.Prefix + "siguiente");
        host.Click("cmd" + c.Prefix + "siguiente");
        // The header counts from one, so two steps from "1 / 11" in the markings give "3 / 11",
        // and one step back gives "2 / 11".
        Assert.Equal($"{group} · 3 / {c.Count}", Header(host));
        host.Click("cmd" + c.Prefix + "atras");
        Assert.Equal($"{group} · 2 / {c.Count}", Header(host));
        while (host.IsShown("cmd" + c.Prefix + "siguiente")) host.Click("cmd" + c.Prefix + "siguiente");
        Assert.Equal($"{group} · {c.Count} / {c.Count}", Header(host));
        Assert.Equal(c.Last, CatalogueTests.Title(host));
        host.Click("cmdvolver");
        Assert.Equal("", Header(host));
    }

    [Theory]
    [MemberData(nameof(OnScreen.Shapes), MemberType = typeof(OnScreen))]
    public void The_whole_marking_shows_above_the_title_panel_and_the_banner(int w, int h)
    {
        var host = MenuTests.MenuAfterLaunch();
        CatalogueTests.Press(host, CatalogueTests.Demarca.Open);
        host.StepFrames(200);
        var panel = OnScreen.Rect(host.Scene!.Get("imgfondo")!);
        var banner = host.Ads.OverlayRoot.Descendant("banner")!;
        Assert.True(banner.ShownInHierarchy, "the markings page shows the banner");
        var bannerTop = OnScreen.Rect(banner).T;
        // The road is centred on the origin, so half its width and half its length, with both
        // signs, give its four corners.
        const float x = LearningSections.RoadWidth / 2, z = LearningSections.RoadLength / 2;
        foreach (var corner in new[] { new Vector3(-x, 0.05f, -z), new Vector3(x, 0.05f, -z), new Vector3(-x, 0.05f, z), new Vector3(x, 0.05f, z) })
        {
            var p = OnScreen.Canvas(host, corner, w, h);
            // Canvas Y grows downwards, so a corner is clear when its Y is smaller than both top
            // edges.
            Assert.True(p.Y < panel.T && p.Y < bannerTop, $"corner {corner} at {p} is under the title panel (top {panel.T}) or the banner");
            Assert.True(p.Y > 0 && p.X > 0 && p.X < Ui.CanvasWidth, $"corner {corner} at {p} is off the canvas");
        }
    }
}
