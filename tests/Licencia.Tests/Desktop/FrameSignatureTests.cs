/*
 * Checks FrameSignature.Of from both sides: equal values while the menu rests, different ones
 * after a visible change. Each test settles its own menu, takes a signature, makes a change and
 * compares, so the resting state has to be stable before the first reading.
 */
using Licencia.Desktop;
using Licencia.Engine;

namespace Licencia.Tests.Desktop;

/// <summary>The window's frame signature changes with everything a frame draws, and stays put while nothing changes.</summary>
public class FrameSignatureTests
{
    /// <summary>
    /// Fixes the window size and the last argument, so two results can differ only through the host
    /// or the UI state.
    /// </summary>
    private static int Sig(SceneHost host, UiState ui = default) => FrameSignature.Of(host, in ui, 1280, 720, 0);

    private static SceneHost RestingMenu()
    {
        var host = TestHost.Create();
        host.Load("menu");
        // The entrance plays and the banner loads; then nothing moves.
        host.StepFrames(600);
        return host;
    }

    [Fact]
    public void The_menu_at_rest_shows_the_same_picture_frame_after_frame()
    {
        var host = RestingMenu();
        var before = Sig(host);
        host.StepFrames(200);
        Assert.Equal(before, Sig(host));
    }

    [Fact]
    public void Anything_the_user_would_see_change_changes_the_signature()
    {
        var host = RestingMenu();
        var rest = Sig(host);
        var button = host.ShownButtons().First();
        Assert.NotEqual(rest, Sig(host, new UiState { Hover = button }));
        Assert.NotEqual(rest, Sig(host, new UiState { Focus = button }));
        Assert.NotEqual(rest, FrameSignature.Of(host, default, 1024, 720, 0));

        var label = host.Scene!.All().First(o => o.Label != null && o.ShownInHierarchy).Label!;
        var text = label.Text;
        label.Text = text + "!";
        Assert.NotEqual(rest, Sig(host));
        // Puts the text back so the next comparison depends on the moved model alone; otherwise
        // the label would already make it differ.
        label.Text = text;

        var world = host.Scene.All().First(o => o.Space == Space.World && o.Model != null && o.ShownInHierarchy);
        world.Translate(new System.Numerics.Vector3(0.01f, 0, 0));
        Assert.NotEqual(rest, Sig(host));
    }

    [Fact]
    public void A_press_that_opens_a_page_changes_the_signature()
    {
        var host = RestingMenu();
        var rest = Sig(host);
        // Finds the button by its handler name, not its caption, so rewording the menu does not
        // break the test.
        host.Press(host.PressableButtons().First(b => b.Button!.Bindings.Any(x => x.Handler == "aprender")));
        host.StepFrame();
        Assert.NotEqual(rest, Sig(host));
    }

    /// <summary>One drawn property of a panel or a label, changed as a scene could change it.</summary>
    public static TheoryData<string> DrawnChanges => ["shadow", "fill", "valign", "linespacing", "wrap", "notecolor", "align"];

    /// <summary>
    /// Flips or scales the current value where it can, so the change is real whatever the scene
    /// set: Top becomes Bottom, anything else becomes Top. A name without a case changes nothing,
    /// and the test then fails on equal signatures.
    /// </summary>
    private static void Change(SceneObject panel, TextLabel label, string what)
    {
        switch (what)
        {
            case "shadow": panel.Rect!.Shadow = !panel.Rect.Shadow; break;
            case "fill": panel.Rect!.Fill = new Rgba(0.3f, 0.2f, 0.1f); break;
            case "valign": label.VAlign = label.VAlign == TextVAlign.Top ? TextVAlign.Bottom : TextVAlign.Top; break;
            case "linespacing": label.LineSpacing *= 1.5f; break;
            case "wrap": label.Wrap = !label.Wrap; break;
            case "notecolor": label.NoteColor = new Rgba(0.9f, 0.1f, 0.1f); break;
            case "align": label.Align = label.Align == TextAlign.Left ? TextAlign.Right : TextAlign.Left; break;
        }
    }

    [Theory]
    [MemberData(nameof(DrawnChanges))]
    public void Every_drawn_property_of_a_panel_or_a_label_changes_the_signature(string what)
    {
        var host = RestingMenu();
        // Leaves buttons out, so the panel is a plain shown rectangle; First throws if the menu
        // has none.
        var panel = host.Scene!.All().First(o => o.Rect != null && o.Button == null && o.ShownInHierarchy);
        var label = host.Scene.All().First(o => o.Label != null && o.ShownInHierarchy).Label!;
        var rest = Sig(host);
        Change(panel, label, what);
        Assert.NotEqual(rest, Sig(host));
    }
}
