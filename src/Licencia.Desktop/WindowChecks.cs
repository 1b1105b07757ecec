using System.Globalization;
using System.Numerics;
using Licencia.Engine;

namespace Licencia.Desktop;

/// <summary>
/// What must hold in the window after every input event (the windowed monkey checks it): the canvas
/// fits the window at its own aspect and is laid out for the window's shape, every shown button lies inside the window, the focused control is
/// shown and not covered, and no label's text spills out of its box unless the box scrolls or wraps.
/// </summary>
public static class WindowChecks
{
    public static string? Check(SceneHost host, float scale, Vector2 origin, (int W, int H) window, SceneObject? focus, Func<TextLabel, (float Width, float Height)> extent)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(extent);
        var (w, h) = window;
        var (fitScale, fitOrigin) = Renderer.Fit(w, h);
        if (MathF.Abs(scale - fitScale) > 1e-4f || Vector2.Distance(origin, fitOrigin) > 0.5f)
        {
            return F($"the canvas is drawn at scale {scale:0.###} from ({origin.X:0.#}, {origin.Y:0.#}) in a {w}x{h} window; fitted it is {fitScale:0.###} from ({fitOrigin.X:0.#}, {fitOrigin.Y:0.#})");
        }
        if (host.Window != window) return F($"the canvas is laid out for a {host.Window.Width}x{host.Window.Height} window in a {w}x{h} one");
        foreach (var b in host.ShownButtons())
        {
            if (b.Rect == null || b.Alpha <= 0.01f || Ui.EnclosingView(b) != null || Entering(b)) continue;
            var c = Ui.CanvasCenter(b);
            var half = b.Rect.Size * new Vector2(b.Scale.X, b.Scale.Y) / 2;
            var min = origin + (new Vector2(c.X, c.Y) - half) * scale;
            var max = origin + (new Vector2(c.X, c.Y) + half) * scale;
            if (min.X < -1 || min.Y < -1 || max.X > w + 1 || max.Y > h + 1)
            {
                return F($"button '{b.Path}' spans ({min.X:0}, {min.Y:0})-({max.X:0}, {max.Y:0}), outside the {w}x{h} window");
            }
        }
        if (focus != null)
        {
            if (!focus.ShownInHierarchy) return $"the focused control '{focus.Path}' is not shown";
            var c = Ui.CanvasCenter(focus);
            if (!ReferenceEquals(host.ButtonAt(new Vector2(c.X, c.Y)), focus)) return $"the focused control '{focus.Path}' is covered";
        }
        if (host.Scene is { } scene)
        {
            foreach (var r in scene.UiRoots)
            {
                if (Overflow(r, extent) is { } p) return p;
            }
        }
        return Overflow(host.Ads.OverlayRoot, extent);
    }

    /// <summary>Every shown label whose text spills out of its box, one line each (the scene's, then the overlay's).</summary>
    public static List<string> Overflows(SceneHost host, Func<TextLabel, (float Width, float Height)> extent)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(extent);
        var found = new List<string>();
        if (host.Scene is { } scene)
        {
            foreach (var r in scene.UiRoots) Overflow(r, extent, found);
        }
        Overflow(host.Ads.OverlayRoot, extent, found);
        return found;
    }

    /// <summary>An entrance or exit clip still playing may carry buttons in from beyond the window.</summary>
    private static bool Entering(SceneObject o)
    {
        for (var a = o; a != null; a = a.Parent)
        {
            if (a.Animator is { Current: { Loop: false }, Finished: false }) return true;
        }
        return false;
    }

    private static string? Overflow(SceneObject o, Func<TextLabel, (float Width, float Height)> extent)
    {
        var found = new List<string>(1);
        Overflow(o, extent, found, 1);
        return found.Count > 0 ? found[0] : null;
    }

    private static void Overflow(SceneObject o, Func<TextLabel, (float Width, float Height)> extent, List<string> found, int max = int.MaxValue)
    {
        if (found.Count >= max || !o.ActiveSelf || o.Alpha <= 0.01f) return;
        // What a scroll view holds may be as long as it likes.
        if (o.ScrollView != null && o.Rect != null) return;
        if (o.Label is { Rich: false } l && l.Text.Length > 0 && l.Box.X > 0)
        {
            var (tw, th) = extent(l);
            if (!l.Wrap && tw > l.Box.X + 1) found.Add(F($"label '{o.Path}' is {tw:0} wide in a box {l.Box.X:0} wide: \"{l.Text}\""));
            else if (l.Box.Y > 0 && th > l.Box.Y + 1) found.Add(F($"label '{o.Path}' is {th:0} high in a box {l.Box.Y:0} high: \"{l.Text}\""));
        }
        foreach (var c in o.Children) Overflow(c, extent, found, max);
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
