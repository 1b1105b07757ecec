using System.Runtime.CompilerServices;
using Licencia.Engine;

namespace Licencia.Desktop;

/// <summary>
/// A hash of everything a frame shows: while it stays the same there is nothing new to draw, so the
/// window can stop redrawing and wait. Hidden subtrees count only by being hidden. Allocates nothing.
/// </summary>
internal static class FrameSignature
{
    public static int Of(SceneHost host, in UiState ui, int width, int height, int extra)
    {
        var h = new HashCode();
        h.Add(width);
        h.Add(height);
        h.Add(extra);
        h.Add(Id(ui.Hover));
        h.Add(Id(ui.Pressed));
        h.Add(Id(ui.Focus));
        var scene = host.Scene;
        h.Add(Id(scene));
        if (scene != null)
        {
            h.Add(scene.SkyTop);
            h.Add(scene.SkyHorizon);
            h.Add(scene.Ground);
            h.Add(scene.SunDirection);
            h.Add(Id(scene.MainCamera));
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++) Add(ref h, roots[i]);
        }
        Add(ref h, host.Ads.OverlayRoot);
        return h.ToHashCode();
    }

    private static int Id(object? o) => o == null ? 0 : RuntimeHelpers.GetHashCode(o);

    private static void Add(ref HashCode h, SceneObject o)
    {
        h.Add(Id(o));
        h.Add(o.ActiveSelf);
        if (!o.ActiveSelf) return;
        h.Add(o.Position);
        h.Add(o.Rotation);
        h.Add(o.Scale);
        h.Add(o.Alpha);
        h.Add(Id(o.Model));
        if (o.Model != null) h.Add(o.Model.Parts.Count);
        // The looks are what drawing reads; hashing them whole keeps the two lists one.
        if (o.Rect is { } r) h.Add(RectLook.Of(r));
        if (o.Label is { } l) h.Add(LabelLook.Of(l));
        if (o.Line is { } line)
        {
            h.Add(LineLook.Of(line));
            var pts = line.Points;
            h.Add(pts.Count);
            for (var i = 0; i < pts.Count; i++) h.Add(pts[i]);
        }
        if (o.ScrollView is { } sv)
        {
            h.Add(sv.Value);
            h.Add(sv.ContentHeight);
        }
        if (o.Light is { } light) h.Add(LightLook.Of(light));
        var children = o.Children;
        h.Add(children.Count);
        for (var i = 0; i < children.Count; i++) Add(ref h, children[i]);
    }
}
