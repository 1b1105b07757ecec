/*
 * Turns a font's bytes into managed glyph records: raylib builds a native glyph array, each entry
 * is copied out in code point order, and the array is then released.
 */
using Licencia.Signs;
using Raylib_cs;

namespace Licencia.Desktop;

/// <summary>Glyphs rasterised on the CPU by raylib's font loader (no window needed), for the contact sheet.</summary>
public static class CpuGlyphs
{
    public static unsafe IReadOnlyList<Glyph> Rasterise(byte[] ttf, int size, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(ttf);
        ArgumentNullException.ThrowIfNull(codepoints);
        GlyphInfo* glyphs;
        fixed (byte* d = ttf)
        fixed (int* cp = codepoints)
        {
            glyphs = Raylib.LoadFontData(d, ttf.Length, size, cp, codepoints.Length, FontType.Default);
        }
        // A failed load gives an empty list and never reaches the unload below.
        if (glyphs == null) return [];
        try
        {
            var list = new List<Glyph>(codepoints.Length);
            for (var i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                var img = g.Image;
                // One coverage byte per pixel, so a 10 by 12 glyph copies 120 bytes; ToArray is
                // needed because the finally block frees the native pixels.
                var coverage = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height).ToArray();
                list.Add(new Glyph(g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, img.Width, img.Height, coverage));
            }
            return list;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }
}
