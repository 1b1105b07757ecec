using System.Numerics;

namespace Licencia.Engine;

/// <summary>Canvas geometry and small builders for panels, labels, images and buttons.</summary>
public static class Ui
{
    public const float CanvasWidth = 1280;
    public const float CanvasHeight = 720;

    /// <summary>The narrowest and widest window shapes the canvas is laid out for; beyond them it is letterboxed.</summary>
    public const float MinAspect = 4f / 3, MaxAspect = 21f / 9;

    /// <summary>
    /// The part of canvas space a window of this size shows: the canvas, centred and scaled uniformly,
    /// widened or heightened to the window's shape (4:3 to 21:9), in canvas units. The window's input
    /// and drawing map through the same uniform fit, so this is also what the pointer can reach.
    /// </summary>
    public static (float Left, float Top, float Right, float Bottom) Visible(int width, int height)
    {
        var aspect = width > 0 && height > 0 ? width / (float)height : CanvasWidth / CanvasHeight;
        aspect = Math.Clamp(aspect, MinAspect, MaxAspect);
        var w = MathF.Max(CanvasWidth, CanvasHeight * aspect);
        var h = MathF.Max(CanvasHeight, CanvasWidth / aspect);
        return ((CanvasWidth - w) / 2, (CanvasHeight - h) / 2, (CanvasWidth + w) / 2, (CanvasHeight + h) / 2);
    }

    /// <summary>How far a scroll view's content is moved up, in canvas units.</summary>
    public static float ScrollOffset(SceneObject view)
    {
        var sv = view.ScrollView!;
        var viewH = view.Rect?.LaidSize.Y ?? 0;
        var range = MathF.Max(0, sv.ContentHeight - viewH);
        return (1 - Math.Clamp(sv.Value, 0, 1)) * range;
    }

    /// <summary>
    /// How fully each edge of a view fades its content: 0 where the content ends inside the view, and
    /// 1 as soon as a few units of it lie beyond, so a cut line is faded while the fade still eases in
    /// and out at either end of the scroll.
    /// </summary>
    public static (float Top, float Bottom) EdgeFade(SceneObject view)
    {
        var sv = view.ScrollView!;
        if (sv.FadeBand <= 0) return (0, 0);
        var range = MathF.Max(0, sv.ContentHeight - (view.Rect?.LaidSize.Y ?? 0));
        var above = ScrollOffset(view);
        const float ease = 8;
        return (Math.Clamp(above / ease, 0, 1), Math.Clamp((range - above) / ease, 0, 1));
    }

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public const float WheelStep = 60;

    /// <summary>Canvas units the arrow keys scroll.</summary>
    public const float LineStep = 44;

    /// <summary>
    /// The distance a view's value runs over from 1 to 0. Content nobody measured (a host without text
    /// metrics) counts as one view height, so steps still move the value in even amounts.
    /// </summary>
    public static float ScrollRange(SceneObject view)
    {
        var viewH = view.Rect?.LaidSize.Y ?? 0;
        var range = view.ScrollView!.ContentHeight - viewH;
        return range > 1 ? range : MathF.Max(1, viewH);
    }

    /// <summary>Moves a view's content by some canvas units; positive goes towards the end.</summary>
    public static void ScrollBy(SceneObject view, float units)
    {
        var sv = view.ScrollView!;
        sv.Value = Math.Clamp(Math.Clamp(sv.Value, 0, 1) - units / ScrollRange(view), 0, 1);
    }

    /// <summary>The mouse wheel over a view: positive notches scroll up, negative down.</summary>
    public static void Wheel(SceneObject view, float notches) => ScrollBy(view, -notches * WheelStep);

    /// <summary>A page of the view, less a line so the reader keeps their place.</summary>
    public static float PageStep(SceneObject view) => MathF.Max(LineStep, (view.Rect?.LaidSize.Y ?? 0) - LineStep);

    /// <summary>Room kept between a control scrolled into view and the view's edge.</summary>
    public const float RevealMargin = 12;

    /// <summary>
    /// Scrolls the views that hold an object just far enough to show it whole (or its top, when it is
    /// taller than the view), so a control that takes the focus is never left behind an edge.
    /// </summary>
    public static void Reveal(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        var half = (o.Rect?.LaidSize.Y ?? 0) / 2;
        for (var view = EnclosingView(o.Parent); view != null; view = EnclosingView(view.Parent))
        {
            var y = CanvasCenter(o).Y;
            var v = CanvasCenter(view).Y;
            var vh = view.Rect!.LaidSize.Y / 2;
            var (top, bottom) = (y - half - RevealMargin, y + half + RevealMargin);
            if (bottom > v + vh) ScrollBy(view, bottom - (v + vh));
            top = CanvasCenter(o).Y - half - RevealMargin;
            if (top < v - vh) ScrollBy(view, top - (v - vh));
        }
    }

    /// <summary>The scroll view that holds this object (itself included), or null.</summary>
    public static SceneObject? EnclosingView(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            if (o.ScrollView != null && o.Rect != null) return o;
        }
        return null;
    }

    /// <summary>The bar's track and thumb along the view's right edge, as canvas y (tops) and heights.</summary>
    public readonly record struct Thumb(float X, float TrackTop, float TrackHeight, float Top, float Height)
    {
        /// <summary>Half the width of the band that catches a drag, around <see cref="X"/>.</summary>
        public const float GrabHalfWidth = 14;
    }

    /// <summary>Null when the content fits and there is nothing to scroll.</summary>
    public static Thumb? ThumbOf(SceneObject view)
    {
        var sv = view.ScrollView!;
        var size = view.Rect!.LaidSize;
        if (sv.ContentHeight <= size.Y + 1) return null;
        var c = CanvasCenter(view);
        var trackTop = c.Y - size.Y / 2 + 8;
        var trackH = size.Y - 16;
        var thumbH = MathF.Max(40, trackH * size.Y / sv.ContentHeight);
        var t = 1 - Math.Clamp(sv.Value, 0, 1);
        return new Thumb(c.X + size.X / 2 - 9, trackTop, trackH, trackTop + t * (trackH - thumbH), thumbH);
    }

    /// <summary>Places the thumb's top at a canvas y, as a drag that grabbed it would.</summary>
    public static void DragThumb(SceneObject view, float thumbTop)
    {
        if (ThumbOf(view) is not { } t) return;
        var free = t.TrackHeight - t.Height;
        if (free <= 0) return;
        view.ScrollView!.Value = 1 - Math.Clamp((thumbTop - t.TrackTop) / free, 0, 1);
    }

    /// <summary>The centre of a UI object on the canvas, with its ancestors' offsets and scrolling.</summary>
    public static Vector3 CanvasCenter(SceneObject o)
    {
        var p = o.Position + new Vector3(o.LayoutOffset, 0);
        var child = o;
        for (var a = o.Parent; a != null; a = a.Parent)
        {
            p += a.Position + new Vector3(a.LayoutOffset, 0);
            if (a.ScrollView != null && a.children.Count > 0 && ReferenceEquals(a.children[0], child)) p.Y -= ScrollOffset(a);
            child = a;
        }
        return p;
    }

    /// <summary>Topmost click-catching object under a point in this subtree (later siblings on top).</summary>
    public static SceneObject? HitTest(SceneObject root, Vector2 point) => Hit(root, point, 0, 0, null);

    private static SceneObject? Hit(SceneObject o, Vector2 point, float ox, float oy, (Vector2 Min, Vector2 Max)? clip)
    {
        if (!o.ActiveSelf || o.destroyed) return null;
        var cx = ox + o.Position.X + o.LayoutOffset.X;
        var cy = oy + o.Position.Y + o.LayoutOffset.Y;
        var childClip = clip;
        float childOy = cy;
        if (o.ScrollView != null && o.Rect != null)
        {
            var half = o.Rect.LaidSize / 2;
            childClip = Intersect(clip, (new Vector2(cx - half.X, cy - half.Y), new Vector2(cx + half.X, cy + half.Y)));
        }
        for (var i = o.children.Count - 1; i >= 0; i--)
        {
            var c = o.children[i];
            var coy = childOy;
            if (o.ScrollView != null && i == 0) coy -= ScrollOffset(o);
            var h = Hit(c, point, cx, coy, childClip);
            if (h != null) return h;
        }
        if (o.Rect is { Raycast: true } r && o.Alpha > 0.01f)
        {
            var half = r.LaidSize / 2;
            if (point.X >= cx - half.X && point.X <= cx + half.X && point.Y >= cy - half.Y && point.Y <= cy + half.Y)
            {
                if (clip is { } cl && (point.X < cl.Min.X || point.X > cl.Max.X || point.Y < cl.Min.Y || point.Y > cl.Max.Y)) return null;
                return o;
            }
        }
        return null;
    }

    private static (Vector2 Min, Vector2 Max) Intersect((Vector2 Min, Vector2 Max)? a, (Vector2 Min, Vector2 Max) b) =>
        a is { } x ? (Vector2.Max(x.Min, b.Min), Vector2.Min(x.Max, b.Max)) : b;

    // Builders. Positions are canvas units of the centre, relative to the parent. Colours left to the
    // builder come from the parent's theme (SceneObject.Theme), so a scene is built in the theme it loaded with.

    public static SceneObject Group(SceneObject parent, string name, float x = 0, float y = 0)
    {
        var o = parent.Child(name);
        o.Position = new Vector3(x, y, 0);
        return o;
    }

    public static SceneObject Panel(SceneObject parent, string name, float x, float y, float w, float h, Rgba fill, float radius = 18, bool shadow = false)
    {
        var o = Group(parent, name, x, y);
        o.Rect = new UiRect { Size = new Vector2(w, h), Fill = fill, Radius = radius, Shadow = shadow };
        return o;
    }

    public static SceneObject Image(SceneObject parent, string name, float x, float y, float w, float h, string texture, float padding = 0)
    {
        var o = Group(parent, name, x, y);
        o.Rect = new UiRect { Size = new Vector2(w, h), Fill = Rgba.Transparent, Texture = texture, Padding = padding };
        return o;
    }

    public static TextLabel Label(SceneObject parent, string name, float x, float y, float w, float h, string text,
        float size = 24, Rgba? color = null, TextAlign align = TextAlign.Center, bool bold = false, TextVAlign valign = TextVAlign.Middle)
    {
        var o = Group(parent, name, x, y);
        var l = new TextLabel(o, parent.Theme)
        {
            Text = text,
            FontSize = size,
            Color = color ?? parent.Theme.Text,
            Align = align,
            VAlign = valign,
            Bold = bold,
            Box = new Vector2(w, h),
        };
        o.Label = l;
        return l;
    }

    /// <summary>A rounded button; its caption label is a child named <paramref name="labelName"/>.</summary>
    public static SceneObject Button(SceneObject parent, string name, float x, float y, float w, float h, string? text,
        ButtonStyle style = ButtonStyle.Primary, string? icon = null, string? labelName = null, float textSize = 24)
    {
        var o = Group(parent, name, x, y);
        var theme = parent.Theme;
        var (fill, ink) = Colours(style, theme);
        o.Rect = new UiRect { Size = new Vector2(w, h), Fill = fill, Radius = MathF.Min(h / 2, 18), Shadow = style != ButtonStyle.Ghost };
        if (style == ButtonStyle.Answer) o.Rect.Border = theme.Border;
        if (style == ButtonStyle.Answer) o.Rect.BorderWidth = 2;
        o.Button = new Button { Style = style, Tooltip = text };
        var textX = 0f;
        var textW = w - 24;
        if (icon != null)
        {
            var iconSize = MathF.Min(h - 16, 40);
            var ix = text == null ? 0 : -w / 2 + 14 + iconSize / 2;
            var img = Image(o, name + "icono", ix, 0, iconSize, iconSize, icon);
            img.Rect!.Raycast = false;
            img.Rect.Tint = ink;
            if (text != null)
            {
                textX = (iconSize + 10) / 2;
                textW = w - iconSize - 36;
            }
        }
        if (text != null)
        {
            Label(o, labelName ?? name + "texto", textX, 0, textW, h - 8, text, textSize, ink, bold: style != ButtonStyle.Answer);
        }
        return o;
    }

    /// <summary>Gives a built button another style: its face, and the ink of its caption and icon.</summary>
    public static void Restyle(SceneObject button, ButtonStyle style)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.Button == null || button.Rect == null || button.Button.Style == style) return;
        var (fill, ink) = Colours(style, button.Theme);
        button.Button.Style = style;
        button.Rect.Fill = fill;
        foreach (var child in button.Children)
        {
            if (child.Label != null) child.Label.Color = ink;
            else if (child.Rect != null) child.Rect.Tint = ink;
        }
    }

    /// <summary>A button style's face and caption colours in a theme.</summary>
    public static (Rgba Fill, Rgba Ink) Colours(ButtonStyle style, UiTheme theme) => style switch
    {
        ButtonStyle.Primary => (theme.Primary, Rgba.White),
        ButtonStyle.Secondary => (theme.Face, theme.Text),
        ButtonStyle.Answer => (theme.Face, theme.Text),
        ButtonStyle.Icon => (theme.Primary, Rgba.White),
        ButtonStyle.Danger => (theme.Danger, Rgba.White),
        ButtonStyle.Success => (theme.Success, Rgba.White),
        ButtonStyle.Ghost => (Rgba.Transparent, Rgba.White),
        _ => (theme.Primary, Rgba.White),
    };
}
