using System.Numerics;
using Licencia.Engine;
using Raylib_cs;

namespace Licencia.Desktop;

/// <summary>
/// The canvas pass: panels, pictures, labels and lines over the 3D view, scroll views clipped to their
/// box, the focus ring, and bars beside a canvas that does not fill the window. It reads the host's
/// text layout and each component's look, and writes nothing back.
/// </summary>
internal sealed class CanvasPass(TextRenderer text, TextureCache textures, FlatShading flat)
{
    private TextLayout? layout;
    private float scale = 1;
    private Vector2 origin;
    private readonly List<Rectangle> covered = new(16);

    /// <inheritdoc cref="FlatShading.Use"/>
    public void Flat(bool on) => flat.Use(on);

    /// <summary>Draws a 3D view into a window rectangle, showing only its part in the second (its clip), in its place in the canvas order (set by the renderer).</summary>
    public Action<WorldView, Rectangle, Rectangle>? DrawView { get; set; }

    /// <summary>Takes the frame's canvas placement and the host's text layout, before anything else of the frame.</summary>
    public void Begin(TextLayout? layout, float scale, Vector2 origin)
    {
        this.layout = layout;
        this.scale = scale;
        this.origin = origin;
    }

    /// <summary>Window rectangles that opaque panels of the scene and the ad overlay will cover this frame.</summary>
    public List<Rectangle> Covered(Scene scene, SceneObject overlay)
    {
        covered.Clear();
        var roots = scene.UiRoots;
        for (var i = 0; i < roots.Count; i++) CollectCovered(roots[i], Vector2.Zero, 1f);
        CollectCovered(overlay, Vector2.Zero, 1f);
        return covered;
    }

    /// <summary>The scene's canvas, the ad overlay over it, the focus ring, and bars beside the canvas.</summary>
    public void Draw(SceneHost host, in UiState ui, int w, int h)
    {
        var scene = host.Scene;
        if (scene != null)
        {
            var roots = scene.UiRoots;
            for (var i = 0; i < roots.Count; i++) DrawUi(roots[i], Vector2.Zero, 1f, in ui);
        }
        DrawUi(host.Ads.OverlayRoot, Vector2.Zero, 1f, in ui);
        Flat(true);
        if (ui.Focus is { } f && f.ShownInHierarchy) DrawFocus(f);
        // Without a 3D view, bars beyond the shapes the canvas is laid out for keep its edges clean.
        var (vl, vt, _, _) = Ui.Visible(w, h);
        var ox = (int)(origin.X + vl * scale);
        var oy = (int)(origin.Y + vt * scale);
        if ((ox > 0 || oy > 0) && scene?.MainCamera == null)
        {
            var bar = new Color(16, 30, 46, 255);
            if (ox > 0)
            {
                Raylib.DrawRectangle(0, 0, ox, h, bar);
                Raylib.DrawRectangle(w - ox, 0, ox + 1, h, bar);
            }
            if (oy > 0)
            {
                Raylib.DrawRectangle(0, 0, w, oy, bar);
                Raylib.DrawRectangle(0, h - oy, w, oy + 1, bar);
            }
        }
        Flat(false);
    }

    /// <summary>
    /// Window rectangles surely under an opaque panel, walked as the canvas is drawn: fully opaque fills
    /// of a fair size, without their rounded corners and a pixel in from each edge. Buttons (drawn
    /// lower while pressed) and scrolled content (clipped) are left out.
    /// </summary>
    private void CollectCovered(SceneObject o, Vector2 parentPos, float parentAlpha)
    {
        if (!o.ActiveSelf) return;
        var alpha = parentAlpha * o.Alpha;
        // Under a see-through parent everything is see-through.
        if (alpha < 0.999f) return;
        var pos = parentPos + new Vector2(o.Position.X, o.Position.Y) + o.LayoutOffset;
        if (o.Rect is { } r && o.Button == null && r.Fill.A >= 0.999f)
        {
            var size = r.LaidSize * new Vector2(o.Scale.X, o.Scale.Y) * scale;
            var rad = MathF.Min(r.Radius * scale, MathF.Min(size.X, size.Y) / 2);
            var tl = origin + pos * scale - size / 2;
            const float inset = 1, least = 48;
            if (size.X - 2 * rad > least && size.Y > least)
            {
                covered.Add(new Rectangle(tl.X + rad + inset, tl.Y + inset, size.X - 2 * rad - 2 * inset, size.Y - 2 * inset));
            }
            if (rad > inset && size.X > least && size.Y - 2 * rad > least)
            {
                covered.Add(new Rectangle(tl.X + inset, tl.Y + rad + inset, size.X - 2 * inset, size.Y - 2 * rad - 2 * inset));
            }
        }
        if (o.ScrollView != null) return;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) CollectCovered(children[i], pos, alpha);
    }

    private void DrawUi(SceneObject o, Vector2 parentPos, float parentAlpha, in UiState ui)
    {
        if (!o.ActiveSelf) return;
        var alpha = parentAlpha * o.Alpha;
        if (alpha <= 0.003f) return;
        var pos = parentPos + new Vector2(o.Position.X, o.Position.Y) + o.LayoutOffset;
        if (o.Rect is { } r) DrawRect(o, RectLook.Of(r), pos, alpha, in ui);
        if (o.View is { } view && o.Rect is { } vr && DrawView != null && alpha >= 0.999f)
        {
            var size = vr.LaidSize * new Vector2(o.Scale.X, o.Scale.Y) - new Vector2(vr.Padding * 2);
            var tl = origin + (pos - size / 2) * scale;
            var rect = new Rectangle(MathF.Round(tl.X), MathF.Round(tl.Y), MathF.Round(size.X * scale), MathF.Round(size.Y * scale));
            // Inside a scroll view only the part in its box is drawn, and a view scrolled out of it not at all.
            var shown = clipDepth > 0 ? Intersect(rect, clip) : rect;
            if (shown.Width >= 1 && shown.Height >= 1)
            {
                Flat(false);
                DrawView(view, rect, shown);
                // The view ends the scissor it drew under: the scroll view's clip comes back for the rest of its content.
                if (clipDepth > 0) Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height);
            }
        }
        if (o.Label is { } label && layout != null)
        {
            Flat(false);
            text.Draw(LabelLook.Of(label), layout.Of(label), pos, scale, origin, alpha);
        }
        if (o.Line is { } line) DrawLine(LineLook.Of(line), line.Points, pos, alpha);
        var children = o.Children;
        if (o.ScrollView != null && o.Rect != null)
        {
            var size = o.Rect.LaidSize;
            var (x0, y0, cw, ch) = Renderer.ClipRect(pos, size, scale, origin);
            Raylib.BeginScissorMode(x0, y0, cw, ch);
            var outer = clip;
            clip = new Rectangle(x0, y0, cw, ch);
            clipDepth++;
            text.Clip(y0, y0 + ch);
            if (children.Count > 0)
            {
                var content = children[0];
                DrawUi(content, pos - new Vector2(0, Ui.ScrollOffset(o)), alpha, in ui);
            }
            DrawEdgeFade(o, pos, size, alpha);
            Raylib.EndScissorMode();
            clip = outer;
            clipDepth--;
            text.Unclip();
            for (var i = 1; i < children.Count; i++) DrawUi(children[i], pos, alpha, in ui);
            DrawScrollThumb(o, pos, size, alpha);
            return;
        }
        for (var i = 0; i < children.Count; i++) DrawUi(children[i], pos, alpha, in ui);
    }

    /// <summary>Scroll views being drawn around the current object: their clip must not be replaced.</summary>
    private int clipDepth;

    /// <summary>The window rectangle the innermost scroll view being drawn clips to.</summary>
    private Rectangle clip;

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Bands at the view's edges that blend the content beyond them into what lies behind.</summary>
    private void DrawEdgeFade(SceneObject view, Vector2 pos, Vector2 size, float alpha)
    {
        var (top, bottom) = Ui.EdgeFade(view);
        if (top <= 0 && bottom <= 0) return;
        var sv = view.ScrollView!;
        var band = sv.FadeBand * scale;
        var clear = Renderer.ToColor(sv.FadeColor.WithAlpha(0));
        var x = (int)MathF.Floor(origin.X + (pos.X - size.X / 2) * scale);
        var w = (int)MathF.Ceiling(size.X * scale) + 1;
        Flat(true);
        if (top > 0)
        {
            var y = (int)MathF.Floor(origin.Y + (pos.Y - size.Y / 2) * scale);
            Raylib.DrawRectangleGradientV(x, y, w, (int)MathF.Ceiling(band), Renderer.ToColor(sv.FadeColor.WithAlpha(top * alpha)), clear);
        }
        if (bottom > 0)
        {
            var y1 = origin.Y + (pos.Y + size.Y / 2) * scale;
            var y = (int)MathF.Floor(y1 - band);
            Raylib.DrawRectangleGradientV(x, y, w, (int)MathF.Ceiling(y1) - y, clear, Renderer.ToColor(sv.FadeColor.WithAlpha(bottom * alpha)));
        }
    }

    private void DrawScrollThumb(SceneObject view, Vector2 pos, Vector2 size, float alpha)
    {
        if (Ui.ThumbOf(view) is not { } t) return;
        // The thumb's own geometry, placed where this view is drawn.
        var dy = pos.Y - Ui.CanvasCenter(view).Y;
        var x = pos.X + size.X / 2 - 13;
        var theme = view.Theme;
        FillRounded(new Vector2(x, t.TrackTop + dy), new Vector2(8, t.TrackHeight), 4, theme.ScrollTrack.WithAlpha(theme.ScrollTrack.A * alpha));
        FillRounded(new Vector2(x, t.Top + dy), new Vector2(8, t.Height), 4, theme.ScrollThumb.WithAlpha(theme.ScrollThumb.A * alpha));
    }

    /// <summary>A panel at least this opaque draws only the edge of its shadow.</summary>
    internal const float HidesShadow = 0.95f;

    private void DrawRect(SceneObject o, in RectLook r, Vector2 center, float alpha, in UiState ui)
    {
        var size = r.Size * new Vector2(o.Scale.X, o.Scale.Y);
        var tl = center - size / 2;
        var fill = r.Fill;
        var button = o.Button != null;
        if (button)
        {
            var hovered = ReferenceEquals(ui.Hover, o);
            var pressed = ReferenceEquals(ui.Pressed, o) && hovered;
            if (pressed) { fill = Shade(fill, 0.82f); tl += new Vector2(0, 2); }
            else if (hovered) fill = Shade(fill, fill.R + fill.G + fill.B > 2.6f ? 0.93f : 1.12f);
        }
        if (r.Shadow && fill.A > 0.05f)
        {
            var shadow = new Rgba(0.05f, 0.1f, 0.18f, 0.18f * alpha * fill.A);
            if (clipDepth == 0 && fill.A * alpha >= HidesShadow)
            {
                // An opaque panel hides all of its shadow but the band along its bottom edge and corners:
                // only that band is blended. Under a card at 96 % the rest would show through by under
                // 1 % (about one colour level), not worth shading the whole card a second time.
                var bottom = tl.Y + size.Y;
                var rad = MathF.Min(r.Radius, MathF.Min(size.X, size.Y) / 2);
                var y0 = (int)MathF.Floor(origin.Y + (bottom - rad) * scale) - 1;
                var y1 = (int)MathF.Ceiling(origin.Y + (bottom + 4) * scale) + 1;
                Raylib.BeginScissorMode(0, y0, Raylib.GetScreenWidth(), y1 - y0);
                FillRounded(tl + new Vector2(0, 4), size, r.Radius, shadow);
                Raylib.EndScissorMode();
            }
            else FillRounded(tl + new Vector2(0, 4), size, r.Radius, shadow);
        }
        if (fill.A > 0.003f) FillRounded(tl, size, r.Radius, fill.WithAlpha(fill.A * alpha));
        if (r.BorderWidth > 0 && r.Border.A > 0)
        {
            Flat(true);
            var rect = new Rectangle(origin.X + tl.X * scale, origin.Y + tl.Y * scale, size.X * scale, size.Y * scale);
            var roundness = Roundness(r.Radius, size);
            Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, r.BorderWidth * scale, Renderer.ToColor(r.Border.WithAlpha(r.Border.A * alpha)));
        }
        if (r.Texture != null)
        {
            var inner = size - new Vector2(r.Padding * 2);
            var px = MathF.Max(inner.X, inner.Y) * scale;
            if (textures.TryGet(r.Texture, px, out var tex))
            {
                Flat(false);
                var aspect = tex.Width / (float)tex.Height;
                var dw = inner.X;
                var dh = dw / aspect;
                if (dh > inner.Y) { dh = inner.Y; dw = dh * aspect; }
                var dst = new Rectangle(origin.X + (center.X - dw / 2) * scale, origin.Y + (center.Y - dh / 2) * scale, dw * scale, dh * scale);
                var t = r.Tint;
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dst, Vector2.Zero, 0, Renderer.ToColor(t.WithAlpha(t.A * alpha)));
            }
        }
    }

    private void DrawLine(in LineLook line, List<Vector2> pts, Vector2 pos, float alpha)
    {
        Flat(true);
        var color = Renderer.ToColor(line.Color.WithAlpha(line.Color.A * alpha));
        for (var i = 1; i < pts.Count; i++)
        {
            var a = origin + (pos + pts[i - 1]) * scale;
            var b = origin + (pos + pts[i]) * scale;
            Raylib.DrawLineEx(a, b, line.Width * scale, color);
        }
    }

    private void DrawFocus(SceneObject o)
    {
        if (o.Rect == null) return;
        var c = Ui.CanvasCenter(o);
        var size = o.Rect.Size + new Vector2(10, 10);
        var tl = new Vector2(c.X, c.Y) - size / 2;
        var rect = new Rectangle(origin.X + tl.X * scale, origin.Y + tl.Y * scale, size.X * scale, size.Y * scale);
        Raylib.DrawRectangleRoundedLinesEx(rect, Roundness(o.Rect.Radius + 5, size), 8, 3 * scale, Renderer.ToColor(o.Theme.Accent));
    }

    private void FillRounded(Vector2 tl, Vector2 size, float radius, Rgba color)
    {
        Flat(true);
        var rect = new Rectangle(origin.X + tl.X * scale, origin.Y + tl.Y * scale, size.X * scale, size.Y * scale);
        if (radius <= 0.5f) Raylib.DrawRectangleRec(rect, Renderer.ToColor(color));
        else Raylib.DrawRectangleRounded(rect, Roundness(radius, size), 10, Renderer.ToColor(color));
    }

    private static float Roundness(float radius, Vector2 size)
    {
        var m = MathF.Min(size.X, size.Y);
        return m <= 0 ? 0 : Math.Clamp(radius * 2 / m, 0, 1);
    }

    private static Rgba Shade(Rgba c, float k) => new(MathF.Min(1, c.R * k), MathF.Min(1, c.G * k), MathF.Min(1, c.B * k), c.A);
}
