using System.Numerics;
using System.Text;
using Licencia.Engine;
using Raylib_cs;

namespace Licencia.Desktop;

/// <summary>The shipped font: its metrics for the layout step, and the drawing of laid-out labels.</summary>
internal sealed unsafe class TextRenderer : ITextMeasure, IDisposable
{
    public const int AtlasSize = 72;
    private Font regular;
    private Font bold;
    private bool loaded;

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
        // The font gives the no-break space ("90\u00A0%") no advance; it must move the pen as a space does.
        glyphs[GlyphIndex[0xA0]].AdvanceX = glyphs[GlyphIndex[' ']].AdvanceX;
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
    /// <summary>
    /// Waits for the glyphs <see cref="Prepare"/> rasterises and measures with their advances from then
    /// on, before any window exists: a scene built while the window opens lays out with the real widths.
    /// </summary>
    public void AwaitMetrics()
    {
        var (r, b) = preparing!.GetAwaiter().GetResult();
        regularAdvance = r.Advance;
        boldAdvance = b.Advance;
    }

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

    public float Measure(string text, float size, bool bold)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0) return 0;
        var advance = bold ? boldAdvance : regularAdvance;
        if (advance == null) return loaded ? Raylib.MeasureTextEx(Font(bold), text, size, 0).X : 0;
        var sum = 0f;
        foreach (var c in text) sum += advance[GlyphIndex.TryGetValue(c, out var i) ? i : Fallback];
        return sum * size / AtlasSize;
    }

    /// <summary>Canvas y of the top of laid-out text, its box centred at <paramref name="centerY"/>.</summary>
    private static float TextTop(in LabelLook look, LaidText laid, float centerY) => look.VAlign switch
    {
        TextVAlign.Top => centerY - look.BoxHeight / 2,
        TextVAlign.Bottom => centerY + look.BoxHeight / 2 - laid.Height,
        _ => centerY - laid.Height / 2,
    };

    /// <summary>Encoded lines and the layout they were made for.</summary>
    private sealed class EncodedLines(int generation, byte[][] bytes)
    {
        public int Generation = generation;
        public byte[][] Bytes = bytes;
    }

    /// <summary>
    /// The lines (or runs) as the font draws them: zero-terminated UTF-8, made once per layout. A new
    /// layout with as many lines is encoded into the buffers of the last where they are long enough,
    /// so a label whose text changes every second (a clock) allocates nothing.
    /// </summary>
    private static byte[][] Encoded(LaidText laid)
    {
        var prepared = laid.Prepared as EncodedLines;
        if (prepared != null && prepared.Generation == laid.Generation) return prepared.Bytes;
        var page = laid.Page;
        var count = page != null ? page.Runs.Count : laid.Lines.Count;
        if (prepared == null || prepared.Bytes.Length != count)
        {
            prepared = new EncodedLines(laid.Generation, new byte[count][]);
            laid.Prepared = prepared;
        }
        var bytes = prepared.Bytes;
        for (var i = 0; i < count; i++)
        {
            var text = page != null ? page.Runs[i].Text : laid.Lines[i];
            var need = Encoding.UTF8.GetByteCount(text) + 1;
            if (bytes[i] == null || bytes[i].Length < need) bytes[i] = new byte[need];
            var n = Encoding.UTF8.GetBytes(text, bytes[i]);
            bytes[i][n] = 0;
        }
        prepared.Generation = laid.Generation;
        return bytes;
    }

    /// <summary>Draws a label's layout in its box centred at a canvas point.</summary>
    public void Draw(in LabelLook look, LaidText laid, Vector2 center, float scale, Vector2 origin, float alpha)
    {
        if (!loaded || laid.Empty) return;
        var bytes = Encoded(laid);
        var font = Font(look.Layout.Bold);
        var size = laid.Size;
        var lineH = laid.LineHeight;
        var box = look.Box;
        if (laid.Page != null)
        {
            DrawRich(laid.Page, bytes, look, new Vector2(center.X - box.X / 2, TextTop(look, laid, center.Y)), scale, origin, alpha);
            return;
        }
        var top = TextTop(look, laid, center.Y) + (lineH - size) / 2;
        var c = look.Color;
        var color = new Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(Math.Clamp(c.A * alpha, 0, 1) * 255));
        var widths = laid.Widths;
        for (var i = 0; i < bytes.Length; i++)
        {
            var w = widths[i];
            float x = look.Align switch
            {
                TextAlign.Left => center.X - box.X / 2,
                TextAlign.Right => center.X + box.X / 2 - w,
                _ => center.X - w / 2,
            };
            var y = top + i * lineH;
            var pos = new Vector2(origin.X + x * scale, origin.Y + y * scale);
            pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
            fixed (byte* p = bytes[i])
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

    private void DrawRich(RichText page, byte[][] runBytes, in LabelLook look, Vector2 topLeft, float scale, Vector2 origin, float alpha)
    {
        foreach (var m in page.Marks)
        {
            var colour = m.Kind == RichText.MarkKind.Rule ? look.RuleColor : look.MarkColor.WithAlpha(0.7f);
            var rect = new Rectangle(origin.X + (topLeft.X + m.X) * scale, origin.Y + (topLeft.Y + m.Y) * scale, m.W * scale, m.H * scale);
            Raylib.DrawRectangleRounded(rect, 1, 6, Ink(colour, alpha));
        }
        for (var i = 0; i < page.Runs.Count; i++)
        {
            var r = page.Runs[i];
            var ink = r.Kind switch
            {
                RichText.RunKind.Heading => look.HeadingColor,
                RichText.RunKind.Note => look.NoteColor,
                RichText.RunKind.Bullet => look.MarkColor,
                _ => look.Color,
            };
            var pos = new Vector2(MathF.Round(origin.X + (topLeft.X + r.X) * scale), MathF.Round(origin.Y + (topLeft.Y + r.Y) * scale));
            if (pos.Y > clipBottom || pos.Y + r.Size * scale * 1.5f < clipTop) continue;
            fixed (byte* p = runBytes[i])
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
