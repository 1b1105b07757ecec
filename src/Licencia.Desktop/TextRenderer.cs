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

    private Task<(Prepared Regular, Prepared Bold)>? preparing;

    /// <summary>Glyphs and atlas image built on the CPU, ready to become a font once a window exists.</summary>
    private readonly record struct Prepared(IntPtr Glyphs, IntPtr Recs, int Count, Image Atlas);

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
        return new Prepared((IntPtr)glyphs, (IntPtr)recs, cps.Length, atlas);
    }

    /// <summary>Turns the prepared glyphs into fonts; needs the window's GL context.</summary>
    public void Load(string fontsDir)
    {
        if (preparing == null) Prepare(fontsDir);
        var (r, b) = preparing!.GetAwaiter().GetResult();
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
        return Raylib.MeasureTextEx(Font(isBold), s, size, 0).X;
    }

    private Layout GetLayout(TextLabel label)
    {
        if (!layouts.TryGetValue(label, out var l))
        {
            l = new Layout();
            layouts[label] = l;
        }
        if (l.Version == label.Version && l.BoxWidth == label.Box.X && l.FontSize == label.FontSize && l.Bold == label.Bold && l.Wrap == label.Wrap) return l;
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
        l.Lines.Clear();
        l.Widths.Clear();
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

    /// <summary>Height of a label's text in canvas units.</summary>
    public float TextHeight(TextLabel label) => GetLayout(label).Height;

    /// <summary>Draws a label in its box centred at a canvas point.</summary>
    public void Draw(TextLabel label, Vector2 center, float scale, Vector2 origin, float alpha, float yOffset = 0)
    {
        if (!loaded || label.Text.Length == 0) return;
        var l = GetLayout(label);
        var font = Font(label.Bold);
        var size = label.FontSize;
        var lineH = size * label.LineSpacing;
        var box = label.Box;
        float top = label.VAlign switch
        {
            TextVAlign.Top => center.Y - box.Y / 2,
            TextVAlign.Bottom => center.Y + box.Y / 2 - l.Height,
            _ => center.Y - l.Height / 2,
        };
        top += yOffset + (lineH - size) / 2;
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

    public void Dispose()
    {
        if (!loaded) return;
        Raylib.UnloadFont(regular);
        Raylib.UnloadFont(bold);
        loaded = false;
    }
}
