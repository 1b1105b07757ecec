namespace Licencia.Engine;

/// <summary>
/// The step between a frame's logic and its drawing: lays out every shown label and sets every scroll
/// view's content height from that layout. The host runs it, windowed or not, so a headless run scrolls
/// by the same steps as the window, and drawing only reads what it wrote.
/// </summary>
internal static class LayoutPass
{
    public static void Run(TextLayout text, SceneObject root)
    {
        if (!root.ActiveSelf) return;
        if (root.Label is { } label) text.Of(label);
        // By index: an enumerator here would be boxed on every frame.
        var children = root.Children;
        for (var i = 0; i < children.Count; i++) Run(text, children[i]);
        if (root.ScrollView is { } sv && root.Rect != null) sv.ContentHeight = text.ContentHeight(root);
    }
}
