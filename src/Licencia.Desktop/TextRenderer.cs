using System.Numerics;
using System.Text;
using Licencia.Engine;
using Raylib_cs;

namespace Licencia.Desktop;

/// <summary>The shipped font, word wrapping and cached line layouts for labels.</summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    public const int AtlasSize = 72;
    private readonly Dictionary<TextLabel, Layout> layouts = [];
    private Font regular;
    private Font bold;
    private bool loaded;

    private sealed class Layout
    {
        public int Version = -1;
        public float BoxWidth;
        public float FontSize;
        public bool Bold;
        public bool Wrap;
        public readonly List<byte[]> Lines = [];
        public readonly List<float> Widths = [];
        public float Height;
        public bool Rich;
        public RichText? Page;
        public byte[][] RunBytes = [];
    }

    /// <summary>Every character the app writes: Latin-1 (¿ ¡ á é í ó ú ñ ü º) plus typographic marks.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x20AC, 0x2190, 0x2192, 0x25B6, 0x25C0]);
        return [.. list];
    }

    private static readonly int[] Covered = Codepoints();
    private static readonly Dictionary<int, int> GlyphIndex = Covered.Select((cp, i) => (cp, i)).ToDictionary(x => x.cp, x => x.i);
    private static readonly int Fallback = GlyphIndex['?'];

    /// <summary>Whether the atlas holds a glyph for this character (others draw as "?").</summary>
    public static bool InAtlas(int codepoint) => GlyphIndex.ContainsKey(codepoint);

    private Task<(Prepared Regular, Prepared Bold)>? preparing;
    private float[]? regularAdvance;
    private float[]? boldAdvance;

    /// <summary>Glyphs and atlas image built on the CPU, ready to become a font once a window exists.</summary>
    private readonly record struct Prepared(IntPtr Glyphs, IntPtr Recs, int Count, Image Atlas, float[]? Advance);

    /// <summary>
    /// Rasterises both fonts' glyphs on a worker thread, so it overlaps the window opening;
    /// <see cref="Load"/> then only uploads the atlases.
    /// </summary>
    public void Prepare(string fontsDir)
    {
        var cps = Codepoints();
        preparing = Task.Run(() => (PrepareFont(Path.Combine(fontsDir, "NotoSans-Regular.ttf"), cps),
            PrepareFont(Path.Combine(fontsDir, "NotoSans-Bold.ttf"), cps)));
    }

    private const int GlyphPadding = 4;

    private static Prepared PrepareFont(string path, int[] cps)
    {
        if (!File.Exists(path)) return default;
        var bytes = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
        {
            glyphs = Raylib.LoadFontData(data, bytes.Length, AtlasSize, cp, cps.Length, FontType.Default);
        }
        if (glyphs == null) return default;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, AtlasSize, GlyphPadding, 0);
        Raylib.ImageMipmaps(&atlas);
        // The pen moves as raylib's text drawing moves it, so layout measures what is drawn.
        var advance = new float[cps.Length];
        for (var i = 0; i < cps.Length; i++) advance[i] = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : recs[i].Width;
        return new Prepared((IntPtr)glyphs, (IntPtr)recs, cps.Length, atlas, advance);
    }

    /// <summary>Font metrics without a window: for measuring layouts where nothing is drawn.</summary>
    public static TextRenderer ForMeasuring(string fontsDir)
    {
        var t = new TextRenderer();
        var r = PrepareFont(Path.Combine(fontsDir, "NotoSans-Regular.ttf"), Covered);
        var b = PrepareFont(Path.Combine(fontsDir, "NotoSans-Bold.ttf"), Covered);
        t.regularAdvance = r.Advance;
        t.boldAdvance = b.Advance;
        foreach (var p in new[] { r, b })
        {
            if (p.Glyphs == IntPtr.Zero) continue;
            Raylib.UnloadFontData((GlyphInfo*)p.Glyphs, p.Count);
            Raylib.MemFree((void*)p.Recs);
            Raylib.UnloadImage(p.Atlas);
        }
        return t;
    }

    /// <summary>Turns the prepared glyphs into fonts; needs the window's GL context.</summary>
    public void Load(string fontsDir)
    {
        if (preparing == null) Prepare(fontsDir);
        var (r, b) = preparing!.GetAwaiter().GetResult();
        regularAdvance = r.Advance;
        boldAdvance = b.Advance;
        regular = ToFont(r);
        bold = ToFont(b);
        loaded = true;
    }

    private static Font ToFont(Prepared p)
    {
        if (p.Glyphs == IntPtr.Zero) return Raylib.GetFontDefault();
        var texture = Raylib.LoadTextureFromImage(p.Atlas);
        Raylib.UnloadImage(p.Atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = p.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = (Rectangle*)p.Recs,
            Glyphs = (GlyphInfo*)p.Glyphs,
        };
    }

    public Font Font(bool isBold) => isBold ? bold : regular;

    public void Clear() => layouts.Clear();

    public float Measure(string s, float size, bool isBold)
    {
        if (s.Length == 0) return 0;
        var advance = isBold ? boldAdvance : regularAdvance;
        if (advance == null) return loaded ? Raylib.MeasureTextEx(Font(isBold), s, size, 0).X : 0;
        var sum = 0f;
        foreach (var c in s) sum += advance[GlyphIndex.TryGetValue(c, out var i) ? i : Fallback];
        return sum * size / AtlasSize;
    }

    private Layout GetLayout(TextLabel label)
    {
        if (!layouts.TryGetValue(label, out var l))
        {
            l = new Layout();
            layouts[label] = l;
        }
        if (l.Version == label.Version && l.BoxWidth == label.Box.X && l.FontSize == label.FontSize && l.Bold == label.Bold && l.Wrap == label.Wrap && l.Rich == label.Rich) return l;
        Relayout(l, label);
        return l;
    }

    // Apart from the lookup, so the measuring closure is only allocated when the text changes,
    // not on every frame the label is drawn.
    private void Relayout(Layout l, TextLabel label)
    {
        l.Version = label.Version;
        l.BoxWidth = label.Box.X;
        l.FontSize = label.FontSize;
        l.Bold = label.Bold;
        l.Wrap = label.Wrap;
        l.Rich = label.Rich;
        l.Lines.Clear();
        l.Widths.Clear();
        if (label.Rich)
        {
            l.Page = RichText.Lay(label.Text, label.Box.X, label.FontSize, label.LineSpacing, Measure);
            l.RunBytes = [.. l.Page.Runs.Select(r => Encoding.UTF8.GetBytes(r.Text + "\0"))];
            l.Height = l.Page.Height;
            return;
        }
        l.Page = null;
        foreach (var line in Wrap(label.Text, label.Box.X, label.Wrap, s => Measure(s, label.FontSize, label.Bold)))
        {
            l.Lines.Add(Encoding.UTF8.GetBytes(line + "\0"));
            l.Widths.Add(Measure(line, label.FontSize, label.Bold));
        }
        l.Height = l.Lines.Count * label.FontSize * label.LineSpacing;
    }

    /// <summary>
    /// Greedy word wrap. Blanks between words are kept as written; at a break the run of blanks
    /// before the wrapped word is dropped. Line feeds always break.
    /// </summary>
    public static List<string> Wrap(string text, float width, bool wrap, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (!wrap || width <= 0)
            {
                lines.Add(paragraph);
                continue;
            }
            var sb = new StringBuilder();
            var i = 0;
            var n = paragraph.Length;
            var lineHasWord = false;
            while (i < n)
            {
                var s = i;
                while (i < n && paragraph[i] == ' ') i++;
                var spaces = paragraph[s..i];
                var w = i;
                while (i < n && paragraph[i] != ' ') i++;
                var word = paragraph[w..i];
                if (word.Length == 0)
                {
                    sb.Append(spaces); // trailing blanks: invisible, kept
                    break;
                }
                var candidate = sb + spaces + word;
                if (!lineHasWord || measure(candidate) <= width)
                {
                    sb.Clear().Append(candidate);
                }
                else
                {
                    lines.Add(sb.ToString().TrimEnd(' '));
                    sb.Clear().Append(word);
                }
                lineHasWord = true;
            }
            lines.Add(sb.ToString());
        }
        return lines;
    }

    /// <summary>The widest line and the height of a label's text as drawn, in canvas units.</summary>
    public (float Width, float Height) Extent(TextLabel label)
    {
        var l = GetLayout(label);
        if (l.Page != null) return (0, l.Height);
        var w = 0f;
        foreach (var x in l.Widths) w = MathF.Max(w, x);
        // The leading below the last line is not ink.
        var h = l.Lines.Count == 0 ? 0 : (l.Lines.Count - 1) * label.FontSize * label.LineSpacing + label.FontSize;
        return (w, h);
    }

    /// <summary>Height of a label's text in canvas units.</summary>
    public float TextHeight(TextLabel label) => GetLayout(label).Height;

    /// <summary>The reading layout of a label with markup (null for plain labels).</summary>
    public RichText? RichLayout(TextLabel label) => GetLayout(label).Page;

    /// <summary>Canvas y of the top of a label's text, its box centred at <paramref name="centerY"/>.</summary>
    public float TextTop(TextLabel label, float centerY)
    {
        var h = GetLayout(label).Height;
        return label.VAlign switch
        {
            TextVAlign.Top => centerY - label.Box.Y / 2,
            TextVAlign.Bottom => centerY + label.Box.Y / 2 - h,
            _ => centerY - h / 2,
        };
    }

    /// <summary>Room kept under the last line of a scroll view's content.</summary>
    public const float ContentPadding = 24;

    /// <summary>
    /// How tall a scroll view's content is, from the top of the view: the lowest bottom of the shown
    /// labels in it (the content itself or its children), or the content's own box if that is lower.
    /// </summary>
    public float ContentHeight(SceneObject view)
    {
        var viewH = view.Rect?.Size.Y ?? 0;
        if (view.Children.Count == 0) return 0;
        var content = view.Children[0];
        var height = content.Rect?.Size.Y ?? 0;
        var cy = content.Position.Y + viewH / 2;
        void Consider(SceneObject o, float y)
        {
            if (!o.ActiveSelf || o.Label is not { } l || l.Text.Length == 0) return;
            height = MathF.Max(height, TextTop(l, y) + GetLayout(l).Height + ContentPadding);
        }
        Consider(content, cy);
        if (content.ActiveSelf)
        {
            // By index: foreach over the interface boxes an enumerator on every drawn frame.
            var children = content.Children;
            for (var i = 0; i < children.Count; i++) Consider(children[i], cy + children[i].Position.Y);
        }
        return height;
    }

    /// <summary>Draws a label in its box centred at a canvas point.</summary>
    public void Draw(TextLabel label, Vector2 center, float scale, Vector2 origin, float alpha, float yOffset = 0)
    {
        if (!loaded || label.Text.Length == 0) return;
        var l = GetLayout(label);
        var font = Font(label.Bold);
        var size = label.FontSize;
        var lineH = size * label.LineSpacing;
        var box = label.Box;
        if (l.Page != null)
        {
            DrawRich(l, label, new Vector2(center.X - box.X / 2, TextTop(label, center.Y) + yOffset), scale, origin, alpha);
            return;
        }
        var top = TextTop(label, center.Y) + yOffset + (lineH - size) / 2;
        var c = label.Color;
        var color = new Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(Math.Clamp(c.A * alpha, 0, 1) * 255));
        for (var i = 0; i < l.Lines.Count; i++)
        {
            var w = l.Widths[i];
            float x = label.Align switch
            {
                TextAlign.Left => center.X - box.X / 2,
                TextAlign.Right => center.X + box.X / 2 - w,
                _ => center.X - w / 2,
            };
            var y = top + i * lineH;
            var pos = new Vector2(origin.X + x * scale, origin.Y + y * scale);
            pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
            fixed (byte* p = l.Lines[i])
            {
                Raylib.DrawTextEx(font, (sbyte*)p, pos, size * scale, 0, color);
            }
        }
    }

    private static Color Ink(Rgba c, float alpha) =>
        new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(Math.Clamp(c.A * alpha, 0, 1) * 255));

    private float clipTop = float.NegativeInfinity;
    private float clipBottom = float.PositiveInfinity;

    /// <summary>Window rows a scroll view shows: runs wholly outside them are not drawn at all.</summary>
    public void Clip(float top, float bottom) => (clipTop, clipBottom) = (top, bottom);

    public void Unclip() => (clipTop, clipBottom) = (float.NegativeInfinity, float.PositiveInfinity);

    private void DrawRich(Layout l, TextLabel label, Vector2 topLeft, float scale, Vector2 origin, float alpha)
    {
        var page = l.Page!;
        foreach (var m in page.Marks)
        {
            var colour = m.Kind == RichText.MarkKind.Rule ? Ui.Theme.Accent : Ui.Theme.Primary.WithAlpha(0.7f);
            var rect = new Rectangle(origin.X + (topLeft.X + m.X) * scale, origin.Y + (topLeft.Y + m.Y) * scale, m.W * scale, m.H * scale);
            Raylib.DrawRectangleRounded(rect, 1, 6, Ink(colour, alpha));
        }
        for (var i = 0; i < page.Runs.Count; i++)
        {
            var r = page.Runs[i];
            var ink = r.Kind switch
            {
                RichText.RunKind.Heading => label.HeadingColor,
                RichText.RunKind.Note => label.NoteColor,
                RichText.RunKind.Bullet => Ui.Theme.Primary,
                _ => label.Color,
            };
            var pos = new Vector2(MathF.Round(origin.X + (topLeft.X + r.X) * scale), MathF.Round(origin.Y + (topLeft.Y + r.Y) * scale));
            if (pos.Y > clipBottom || pos.Y + r.Size * scale * 1.5f < clipTop) continue;
            fixed (byte* p = l.RunBytes[i])
            {
                Raylib.DrawTextEx(Font(r.Bold), (sbyte*)p, pos, r.Size * scale, 0, Ink(ink, alpha));
            }
        }
    }

    public void Dispose()
    {
        if (!loaded) return;
        Raylib.UnloadFont(regular);
        Raylib.UnloadFont(bold);
        loaded = false;
    }
}
