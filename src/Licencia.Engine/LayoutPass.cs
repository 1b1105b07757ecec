using System.Numerics;

namespace Licencia.Engine;

/// <summary>
/// The step between a frame's logic and its drawing: places the canvas's elements for the window's
/// shape, lays out every shown label and sets every scroll view's content height from that layout.
/// The host runs it, windowed or not, so a headless run scrolls and hits by the same geometry as the
/// window, and drawing only reads what it wrote.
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

    /// <summary>Within this distance of a canvas edge an element follows that edge.</summary>
    private const float Near = 130;

    /// <summary>The depth of the bar along the canvas's top where the strip's button stands.</summary>
    private const float TopBar = 100;

    /// <summary>
    /// Moves each element of a canvas root towards the edges it sits near, by the room the window's
    /// shape adds beyond the canvas on that side, and grows a panel that spans the canvas to span the
    /// window. The canvas's middle stays the window's middle, and with it whatever points at the 3D view.
    /// An element is a child of a root that is a plain group (or the root itself); everything inside an
    /// element moves with it, so nothing within one can come apart or overlap.
    /// </summary>
    public static void Anchor(SceneObject root, (float Left, float Top, float Right, float Bottom) visible)
    {
        var room = new Vector2(visible.Right - visible.Left - Ui.CanvasWidth, visible.Bottom - visible.Top - Ui.CanvasHeight) / 2;
        if (root.Rect != null || root.Label != null)
        {
            Place(root, Vector2.Zero, room);
            return;
        }
        var at = new Vector2(root.Position.X, root.Position.Y);
        var children = root.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.anchorEdges == null && c.Anchor != UiAnchor.View) c.anchorEdges = InColumn(c, Inherited(c, children, at) ?? Edges(c, at));
            Place(c, at, room);
        }
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.Anchor == UiAnchor.Stretch) StretchAmong(children, c, at, room.Y, true);
            else if (c.Rect == null && c.Label == null && c.Anchor != UiAnchor.View && FindStretch(c) is { } card)
            {
                var pageAt = at + new Vector2(c.Position.X, c.Position.Y);
                // A page in a column, shown: the column's other parts go to the window's top or foot round its card.
                if (c.Anchor == UiAnchor.Column && c.ActiveSelf) Around(children, c, pageAt.Y + card.Position.Y, at, room.Y);
                StretchAmong(c.Children, card, pageAt, room.Y, false);
            }
        }
    }

    private static SceneObject? FindStretch(SceneObject page)
    {
        var children = page.Children;
        for (var i = 0; i < children.Count; i++) if (children[i].Anchor == UiAnchor.Stretch) return children[i];
        return null;
    }

    /// <summary>
    /// Gives a page's stretching card (or cards, side by side) the window's extra height: what starts above
    /// the card's middle ends up following the window's top, what starts below it the window's foot, and
    /// the card spans between.
    /// Among a canvas's own elements only the column's take part.
    /// </summary>
    private static void StretchAmong(IReadOnlyList<SceneObject> siblings, SceneObject card, Vector2 at, float roomY, bool column)
    {
        var cardAt = at.Y + card.Position.Y;
        for (var i = 0; i < siblings.Count; i++)
        {
            var s = siblings[i];
            if (column && s.Anchor is not (UiAnchor.Column or UiAnchor.Stretch)) continue;
            // Where the element already goes up and down (its page's edge, or the column's middle).
            var already = column ? s.LayoutOffset.Y : s.Parent!.LayoutOffset.Y;
            // Cards that stretch side by side all grow.
            if (s.Anchor == UiAnchor.Stretch)
            {
                s.LayoutOffset = s.LayoutOffset with { Y = -already };
                Grow(s, 2 * roomY);
                continue;
            }
            // A card that stretched for another layout of the page stands at its own size again.
            if (!column && s.Rect is { } r && r.Grow.Y != 0) Grow(s, 0);
            var (min, _) = Box(s, at);
            var want = min.Y < cardAt ? -roomY : roomY;
            s.LayoutOffset = s.LayoutOffset with { Y = want - (column ? 0 : already) };
        }
    }

    private static void Around(IReadOnlyList<SceneObject> siblings, SceneObject page, float cardAt, Vector2 at, float roomY)
    {
        for (var i = 0; i < siblings.Count; i++)
        {
            var s = siblings[i];
            if (ReferenceEquals(s, page) || s.Anchor != UiAnchor.Column) continue;
            var (min, _) = Box(s, at);
            s.LayoutOffset = s.LayoutOffset with { Y = min.Y < cardAt ? -roomY : roomY };
        }
    }

    /// <summary>A card grown by some height: what it holds keeps to its top or its foot, a scroll view in it grows with it.</summary>
    private static void Grow(SceneObject o, float by)
    {
        if (o.Rect != null) o.Rect.Grow = o.Rect.Grow with { Y = by };
        var children = o.Children;
        var h = o.Rect?.Size.Y ?? 0;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (o.ScrollView != null && i == 0)
            {
                // The content is laid from the view's top.
                c.LayoutOffset = c.LayoutOffset with { Y = -by / 2 };
                continue;
            }
            if (c.ScrollView != null && c.Rect != null)
            {
                c.LayoutOffset = c.LayoutOffset with { Y = 0 };
                Grow(c, by);
                continue;
            }
            // What spans the card (its question, its picture) keeps to its middle, the rest to the nearer edge.
            var ch = c.Rect?.Size.Y ?? c.Label?.Box.Y ?? 0;
            var y = ch > h / 2 || MathF.Abs(c.Position.Y) < 1 ? 0 : c.Position.Y < 0 ? -by / 2 : by / 2;
            c.LayoutOffset = c.LayoutOffset with { Y = y };
        }
    }

    /// <summary>
    /// An element drawn (mostly) on a sibling panel (a hint on its card, a button at its foot) follows
    /// that panel, so it is never left behind on the card's edge; a panel covering the canvas holds everything
    /// and counts for none, nor does scenery reaching past the canvas.
    /// </summary>
    private static (sbyte, sbyte)? Inherited(SceneObject o, IReadOnlyList<SceneObject> siblings, Vector2 at)
    {
        var (min, max) = Box(o, at);
        if (min.X > max.X) return null;
        for (var i = 0; i < siblings.Count; i++)
        {
            var s = siblings[i];
            if (ReferenceEquals(s, o) || s.Rect == null || s.Anchor == UiAnchor.View) continue;
            var (smin, smax) = Box(s, at);
            // A card lies wholly on the canvas; scenery reaching past its edges (a hill, a field) holds nothing.
            if (smin.X < -1 || smin.Y < -1 || smax.X > Ui.CanvasWidth + 1 || smax.Y > Ui.CanvasHeight + 1) continue;
            // Mostly on the panel: a hint card overlapping the top of its panel belongs with it.
            var over = Vector2.Max(Vector2.Zero, Vector2.Min(max, smax) - Vector2.Max(min, smin));
            var size = max - min;
            if (over.X * over.Y < 0.75f * size.X * size.Y) continue;
            // One of the same size is a twin standing in the same place (a button and its other state), not a card.
            if (smax.X - smin.X <= max.X - min.X + 1 && smax.Y - smin.Y <= max.Y - min.Y + 1) continue;
            var (ex, ey) = s.anchorEdges ??= InColumn(s, Edges(s, at));
            if (ex == 2 && ey == 2) continue;
            return ((sbyte)(ex == 2 ? 0 : ex), (sbyte)(ey == 2 ? 0 : ey));
        }
        return null;
    }

    /// <summary>
    /// The canvas box an element is placed by: its own panel or label box (a tray hanging from a button
    /// goes where the button goes), or, for a plain group, everything in it.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(SceneObject o, Vector2 at)
    {
        var own = o.Rect != null ? o.Rect.Size * new Vector2(o.Scale.X, o.Scale.Y) : o.Label?.Box ?? Vector2.Zero;
        if (own.X > 0 && own.Y > 0)
        {
            var c = at + new Vector2(o.Position.X, o.Position.Y);
            return (c - own / 2, c + own / 2);
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Bounds(o, at, ref min, ref max);
        return (min, max);
    }

    private static void Place(SceneObject o, Vector2 parentAt, Vector2 room)
    {
        if (o.Anchor == UiAnchor.View)
        {
            o.LayoutOffset = Vector2.Zero;
            if (o.Rect != null) o.Rect.Grow = Vector2.Zero;
            return;
        }
        // Decided once, where the element first stands, so a clip carrying it in does not re-anchor it.
        var (ex, ey) = o.anchorEdges ??= InColumn(o, Edges(o, parentAt));
        o.LayoutOffset = new Vector2(ex is 2 ? 0 : ex * room.X, ey is 2 ? 0 : ey * room.Y);
        if (o.Rect != null) o.Rect.Grow = new Vector2(ex is 2 ? room.X * 2 : 0, ey is 2 ? room.Y * 2 : 0);
    }

    /// <summary>An element of a page's column keeps to the middle up and down, whatever edge it sits near.</summary>
    private static (sbyte, sbyte) InColumn(SceneObject o, (sbyte X, sbyte Y) edges) =>
        o.Anchor is UiAnchor.Column or UiAnchor.Stretch ? (edges.X, (sbyte)0) : edges;

    private static (sbyte, sbyte) Edges(SceneObject o, Vector2 parentAt)
    {
        var (min, max) = Box(o, parentAt);
        if (min.X > max.X) return (0, 0);
        var panel = o.Rect != null;
        // A label's box runs well past its words: it is placed by its edges whatever its width.
        var label = !panel && o.Label != null;
        return (Edge(min.X, max.X, Ui.CanvasWidth, panel, label, false), Edge(min.Y, max.Y, Ui.CanvasHeight, panel, label, true));
    }

    /// <summary>-1 or 1 to follow the low or high edge, 2 to fill the axis, 0 to keep to the middle.</summary>
    private static sbyte Edge(float lo, float hi, float span, bool panel, bool label, bool down)
    {
        if (lo <= 1 && hi >= span - 1) return (sbyte)(panel ? 2 : 0);
        // Something as large as half the canvas is the canvas's content, not a bar along its edge; a page
        // that starts in the top bar (its header beside the strip's button) stays in that bar, and a taller
        // window's room goes under it.
        if (hi - lo > span / 2 && !label) return (sbyte)(down && lo < TopBar ? -1 : 0);
        var low = lo < Near;
        var high = hi > span - Near;
        return low == high ? (sbyte)0 : low ? (sbyte)-1 : (sbyte)1;
    }

    /// <summary>The canvas box of an object and everything in it, shown or not.</summary>
    private static void Bounds(SceneObject o, Vector2 parentAt, ref Vector2 min, ref Vector2 max)
    {
        var at = parentAt + new Vector2(o.Position.X, o.Position.Y);
        var size = o.Rect != null ? o.Rect.Size * new Vector2(o.Scale.X, o.Scale.Y) : o.Label?.Box ?? Vector2.Zero;
        if (size.X > 0 && size.Y > 0)
        {
            min = Vector2.Min(min, at - size / 2);
            max = Vector2.Max(max, at + size / 2);
        }
        // A scroll view's content runs past its box by design.
        if (o.ScrollView != null && o.Rect != null) return;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Bounds(children[i], at, ref min, ref max);
    }
}
