using System.Globalization;
using System.Numerics;
using Licencia.Engine;

namespace Licencia.Desktop;

/// <summary>
/// What must hold in the window after every input event (the windowed monkey checks it): the canvas
/// fits the window at its own aspect and is laid out for the window's shape, every shown button lies inside the window, the focused control is
/// shown and not covered, and no label's text spills out of its box unless the box scrolls or wraps.
/// In a scroll view, where text may grow downwards, no label's text runs over another's or over a
/// picture beside it, nor out of the card or button it stands on.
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
                if (Overflow(r, extent, host.Text) is { } p) return p;
            }
        }
        return Overflow(host.Ads.OverlayRoot, extent, host.Text);
    }

    /// <summary>Every shown label whose text spills out of its box, one line each (the scene's, then the overlay's).</summary>
    public static List<string> Overflows(SceneHost host, Func<TextLabel, (float Width, float Height)> extent)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(extent);
        var found = new List<string>();
        if (host.Scene is { } scene)
        {
            foreach (var r in scene.UiRoots) Overflow(r, extent, host.Text, found);
        }
        Overflow(host.Ads.OverlayRoot, extent, host.Text, found);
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

    private static string? Overflow(SceneObject o, Func<TextLabel, (float Width, float Height)> extent, TextLayout? text)
    {
        var found = new List<string>(1);
        Overflow(o, extent, text, found, 1);
        return found.Count > 0 ? found[0] : null;
    }

    private static void Overflow(SceneObject o, Func<TextLabel, (float Width, float Height)> extent, TextLayout? text, List<string> found, int max = int.MaxValue)
    {
        if (found.Count >= max || !o.ActiveSelf || o.Alpha <= 0.01f) return;
        // What a scroll view holds may be as long as it likes, as long as its rows keep apart.
        if (o.ScrollView != null && o.Rect != null)
        {
            if (text != null && o.Children.Count > 0) InView(o.Children[0], null, text, found, max, content: true);
            return;
        }
        if (o.Label is { Rich: false } l && l.Text.Length > 0 && l.Box.X > 0)
        {
            var (tw, th) = extent(l);
            if (!l.Wrap && tw > l.Box.X + 1) found.Add(F($"label '{o.Path}' is {tw:0} wide in a box {l.Box.X:0} wide: \"{l.Text}\""));
            else if (l.Box.Y > 0 && th > l.Box.Y + 1) found.Add(F($"label '{o.Path}' is {th:0} high in a box {l.Box.Y:0} high: \"{l.Text}\""));
        }
        foreach (var c in o.Children) Overflow(c, extent, text, found, max);
    }

    /// <summary>Below this much (canvas units, each way) two boxes only touch.</summary>
    private const float Touch = 2;

    /// <summary>
    /// Within a scroll view's content: each shown label's text as drawn keeps inside the nearest card or
    /// button it stands in, and clear of its siblings' texts and of the pictures and panels beside it.
    /// </summary>
    private static void InView(SceneObject o, SceneObject? card, TextLayout text, List<string> found, int max, bool content = false)
    {
        if (found.Count >= max || !o.ActiveSelf || o.Alpha <= 0.01f) return;
        if (Ink(o, text) is { } ink && card != null && !Inside(ink, Box(card)))
        {
            found.Add(F($"label '{o.Path}' runs out of '{card.Path}': text ({ink.L:0}, {ink.T:0})-({ink.R:0}, {ink.B:0}), card ({Box(card).L:0}, {Box(card).T:0})-({Box(card).R:0}, {Box(card).B:0}): \"{o.Label!.Text}\""));
        }
        var children = o.Children;
        for (var i = 0; i < children.Count && found.Count < max; i++)
        {
            var a = children[i];
            if (!a.ActiveSelf || a.Alpha <= 0.01f || Ink(a, text) is not { } ia) continue;
            for (var j = 0; j < children.Count && found.Count < max; j++)
            {
                var b = children[j];
                if (i == j || !b.ActiveSelf || b.Alpha <= 0.01f) continue;
                if (Ink(b, text) is { } ib)
                {
                    if (j > i && Crosses(ia, ib)) found.Add(F($"labels '{a.Path}' and '{b.Path}' run over each other: \"{a.Label!.Text}\" / \"{b.Label!.Text}\""));
                }
                else if (b.Rect is { } r && r.Size.X > 0 && r.Size.Y > 0 && Crosses(ia, Box(b)) && !Inside(ia, Box(b)))
                {
                    found.Add(F($"label '{a.Path}' runs over '{b.Path}': \"{a.Label!.Text}\""));
                }
            }
        }
        // A nested scroll view is checked on its own.
        if (o.ScrollView != null && o.Rect != null) return;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            // The content's own box is only what the view measures it to be: its rows are the cards.
            InView(c, !content && o.Rect is { } or && or.Size.X > 0 && or.Size.Y > 0 && o.Label == null ? o : card, text, found, max);
        }
    }

    /// <summary>The canvas box a label's text covers as the renderer draws it, or null for no plain text.</summary>
    private static (float L, float T, float R, float B)? Ink(SceneObject o, TextLayout text)
    {
        if (o.Label is not { Rich: false } l || l.Text.Length == 0) return null;
        var laid = text.Of(l);
        if (laid.Empty || laid.Lines.Count == 0) return null;
        var w = 0f;
        foreach (var x in laid.Widths) w = MathF.Max(w, x);
        if (w <= 0) return null;
        var c = Ui.CanvasCenter(o);
        var left = l.Align switch
        {
            TextAlign.Left => c.X - l.Box.X / 2,
            TextAlign.Right => c.X + l.Box.X / 2 - w,
            _ => c.X - w / 2,
        };
        var top = text.TextTop(l, c.Y) + (laid.LineHeight - laid.Size) / 2;
        return (left, top, left + w, top + (laid.Lines.Count - 1) * laid.LineHeight + laid.Size);
    }

    private static (float L, float T, float R, float B) Box(SceneObject o)
    {
        var c = Ui.CanvasCenter(o);
        var half = o.Rect!.LaidSize * new Vector2(o.Scale.X, o.Scale.Y) / 2;
        return (c.X - half.X, c.Y - half.Y, c.X + half.X, c.Y + half.Y);
    }

    private static bool Inside((float L, float T, float R, float B) a, (float L, float T, float R, float B) b) =>
        a.L >= b.L - Touch && a.T >= b.T - Touch && a.R <= b.R + Touch && a.B <= b.B + Touch;

    private static bool Crosses((float L, float T, float R, float B) a, (float L, float T, float R, float B) b) =>
        MathF.Min(a.R, b.R) - MathF.Max(a.L, b.L) > Touch && MathF.Min(a.B, b.B) - MathF.Max(a.T, b.T) > Touch;

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
