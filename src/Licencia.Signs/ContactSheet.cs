/*
 * Draws a grid of sign and icon pictures with their names and uses, and saves it as one PNG. Write
 * first rasterises the assets and wraps their captions into cells, because the row heights, and so
 * the canvas size, depend on the longest caption in a row; it then paints title and cells and
 * hands the pixels to Png.Write. Canvas holds the opaque picture and clips what is painted outside
 * it, while Lettering loads one font at one size through the caller's rasteriser and both measures
 * and draws with it.
 */
namespace Licencia.Signs;

/// <summary>One glyph as a CPU font rasteriser gives it: its coverage (a byte a pixel) and its placement.</summary>
public sealed record Glyph(int Codepoint, int OffsetX, int OffsetY, int Advance, int Width, int Height, byte[] Coverage);

/// <summary>Rasterises these characters of a TrueType font at a pixel size.</summary>
public delegate IReadOnlyList<Glyph> GlyphRasteriser(byte[] ttf, int size, int[] codepoints);

/// <summary>A review picture: every asset in a grid, each with the manifest uses that show it.</summary>
public static class ContactSheet
{
    private const int Columns = 8;
    /// <summary>
    /// In pixels: a 128-pixel sign leaves 16 free on either side of the cell, and text gets 160 - 2
    /// * 8 = 144.
    /// </summary>
    private const int CellWidth = 160;
    private const int SignPixels = 128;
    private const int Pad = 8;
    private const int LabelSize = 11;
    private const int LineHeight = 13;
    private const int TitleHeight = 48;

    private static readonly Rgb Background = new(0xE6, 0xE6, 0xE6);
    private static readonly Rgb Ink = new(0x1E, 0x2A, 0x38);
    private static readonly Rgb Red = new(0xD6, 0x45, 0x41);
    private static readonly Rgb Chrome = new(0x74, 0xAC, 0xDF);
    private static readonly Rgb Grid = new(0xC8, 0xC8, 0xC8);

    /// <summary>Writes the sheet as a PNG to <paramref name="pngPath"/>. Assets that are missing or do not
    /// load get a red placeholder, so one bad file does not hide the others. The lettering is the shipped
    /// font's, rasterised by <paramref name="rasterise"/>.</summary>
    public static void Write(string pngPath, GlyphRasteriser rasterise)
    {
        ArgumentNullException.ThrowIfNull(pngPath);
        ArgumentNullException.ThrowIfNull(rasterise);
        var uses = SignManifest.AllUses();
        var assets = SignManifest.AllAssets();

        var label = new Lettering(rasterise, FontPath("NotoSans-Regular.ttf"), LabelSize);
        var bold = new Lettering(rasterise, FontPath("NotoSans-Bold.ttf"), LabelSize);
        var titleFont = new Lettering(rasterise, FontPath("NotoSans-Bold.ttf"), 22);

        var cells = new List<(string Asset, List<string> Lines, RasterImage? Image)>();
        var missing = 0;
        foreach (var asset in assets)
        {
            // The separator holds a space, so Wrap can break between uses. An asset without uses
            // gives an empty string and no caption lines.
            var text = string.Join(", ", uses.Where(u => u.Asset == asset).Select(u => u.Use));
            RasterImage? image = null;
            try
            {
                image = SignRasterizer.Rasterize(asset, SignPixels);
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                // The image stays null, which selects the red placeholder when painting. Other
                // exception types pass through and stop the sheet.
                missing++;
            }
            cells.Add((asset, Wrap(text, label, CellWidth - 2 * Pad), image));
        }

        // Rounds up: 17 cells give (17 + 7) / 8 = 3 rows. No cells give no rows, which leaves just
        // the title band.
        var rows = (cells.Count + Columns - 1) / Columns;
        var rowHeights = new int[rows];
        for (var r = 0; r < rows; r++)
        {
            // The longest caption in the row sets its height, plus one line for the file name. Two
            // caption lines make 8 + 128 + 6 + 3 * 13 + 8 = 189 pixels. The 6 is the gap under the
            // sign and must match the one in textY below.
            var lines = cells.Skip(r * Columns).Take(Columns).Max(c => c.Lines.Count) + 1;
            rowHeights[r] = Pad + SignPixels + 6 + lines * LineHeight + Pad;
        }
        var sheet = new Canvas(Columns * CellWidth, TitleHeight + rowHeights.Sum(), Background);

        var title = $"Licencia: {cells.Count} dibujos, {uses.Count} usos" + (missing > 0 ? $", {missing} faltan" : "");
        titleFont.Draw(sheet, title, Pad * 2, 10, Ink);

        var y = TitleHeight;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < Columns && r * Columns + c < cells.Count; c++)
            {
                var (asset, lines, image) = cells[r * Columns + c];
                var x = c * CellWidth;
                sheet.Outline(x, y, CellWidth, rowHeights[r], 1, Grid);
                var signLeft = x + (CellWidth - SignPixels) / 2;
                var signTop = y + Pad;
                if (image is not null)
                {
                    // Icons are white glyphs for coloured buttons: show them on the chrome blue.
                    if (asset.StartsWith("icons/", StringComparison.Ordinal)) sheet.Fill(signLeft, signTop, SignPixels, SignPixels, Chrome);
                    // Centres a picture that does not fill the square: one 96 pixels high starts
                    // (128 - 96) / 2 = 16 pixels down.
                    sheet.Draw(image, signLeft + (SignPixels - image.Width) / 2, signTop + (SignPixels - image.Height) / 2);
                }
                else
                {
                    sheet.Outline(signLeft + 8, signTop + 8, SignPixels - 16, SignPixels - 16, 4, Red);
                    sheet.Cross(signLeft + 8, signTop + 8, SignPixels - 16, 4, Red);
                }
                var textY = signTop + SignPixels + 6;
                // Bold unless that is wider than the cell's 144 pixels; then the regular font
                // takes over, and Draw squeezes the name if it is still too wide.
                var name = Path.GetFileName(asset);
                (bold.Measure(name) > CellWidth - 2 * Pad ? label : bold).Draw(sheet, name, x + Pad, textY, Ink, CellWidth - 2 * Pad);
                foreach (var line in lines)
                {
                    textY += LineHeight;
                    label.Draw(sheet, line, x + Pad, textY, Ink);
                }
            }
            y += rowHeights[r];
        }

        // Made absolute first, so that a bare file name yields the current folder instead of an
        // empty string.
        var folder = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        Png.Write(pngPath, sheet.Image);
    }

    /// <summary>
    /// Greedy wrap at spaces: a word joins the line while the measured result fits. A word wider
    /// than the limit gets a line of its own, unbroken. Empty text gives an empty list.
    /// </summary>
    private static List<string> Wrap(string text, Lettering font, int maxWidth)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && font.Measure(candidate) > maxWidth)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }
        if (line.Length > 0)
        {
            lines.Add(line);
        }
        return lines;
    }

    // The shipped font, never a system one: a fresh machine may have no fonts at all.
    private static string FontPath(string file)
    {
        foreach (var root in FontRoots())
        {
            var path = Path.Combine(root, file);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"Font '{file}' not found under assets/fonts.", file);
    }

    /// <summary>
    /// Lazy, so FontPath stops climbing at the first folder that holds the file. The asset root
    /// comes first and wins over a copy higher up.
    /// </summary>
    private static IEnumerable<string> FontRoots()
    {
        yield return Path.Combine(SignRasterizer.AssetRoot, "fonts");
        // Tools and tests run from a build folder that may not carry the fonts; the repository does.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            yield return Path.Combine(dir.FullName, "assets", "fonts");
        }
    }

    private readonly record struct Rgb(byte R, byte G, byte B);

    /// <summary>An opaque RGBA picture to paint on.</summary>
    private sealed class Canvas
    {
        public Canvas(int width, int height, Rgb fill)
        {
            // The new array is fully transparent; the fill makes each pixel opaque, which Blend
            // relies on when it sets alpha to 255.
            Image = new RasterImage(width, height, new byte[width * height * 4]);
            Fill(0, 0, width, height, fill);
        }

        public RasterImage Image { get; }

        /// <summary>
        /// Lays a colour over one pixel, with alpha from 0 to 255. The painting methods here all
        /// end in this call, so its bounds check is what lets them run over the edges.
        /// </summary>
        public void Blend(int x, int y, Rgb c, int alpha)
        {
            if (x < 0 || y < 0 || x >= Image.Width || y >= Image.Height || alpha <= 0) return;
            var p = Image.Rgba.AsSpan((y * Image.Width + x) * 4, 4);
            // Weighted mean in int arithmetic: ink 30 at alpha 128 over 230 gives (30 * 128 + 230
            // * 127) / 255 = 129. At alpha 255 the old value drops out.
            p[0] = (byte)((c.R * alpha + p[0] * (255 - alpha)) / 255);
            p[1] = (byte)((c.G * alpha + p[1] * (255 - alpha)) / 255);
            p[2] = (byte)((c.B * alpha + p[2] * (255 - alpha)) / 255);
            p[3] = 255;
        }

        public void Fill(int x, int y, int w, int h, Rgb c)
        {
            for (var j = y; j < y + h; j++)
            {
                for (var i = x; i < x + w; i++) Blend(i, j, c, 255);
            }
        }

        /// <summary>
        /// Four bars of thickness t inside the rectangle. They overlap at the corners, which does
        /// not show because Fill paints opaque.
        /// </summary>
        public void Outline(int x, int y, int w, int h, int t, Rgb c)
        {
            Fill(x, y, w, t, c);
            Fill(x, y + h - t, w, t, c);
            Fill(x, y, t, h, c);
            Fill(x + w - t, y, t, h, c);
        }

        /// <summary>
        /// Both diagonals as runs of t by t squares, centred on the line by the t / 2 offset, so
        /// they reach slightly past the box at its ends.
        /// </summary>
        public void Cross(int x, int y, int size, int t, Rgb c)
        {
            for (var k = 0; k < size; k++)
            {
                Fill(x + k - t / 2, y + k - t / 2, t, t, c);
                Fill(x + size - 1 - k - t / 2, y + k - t / 2, t, t, c);
            }
        }

        /// <summary>
        /// Expects straight alpha: Blend multiplies the colour by alpha itself, so premultiplied
        /// pixels would come out too dark.
        /// </summary>
        public void Draw(RasterImage image, int left, int top)
        {
            for (var j = 0; j < image.Height; j++)
            {
                for (var i = 0; i < image.Width; i++)
                {
                    var s = (j * image.Width + i) * 4;
                    Blend(left + i, top + j, new Rgb(image.Rgba[s], image.Rgba[s + 1], image.Rgba[s + 2]), image.Rgba[s + 3]);
                }
            }
        }
    }

    /// <summary>Glyphs of one font at one size.</summary>
    private sealed class Lettering
    {
        /// <summary>
        /// Keyed by codepoint; a glyph the rasteriser returns twice just overwrites its entry.
        /// </summary>
        private readonly Dictionary<int, Glyph> index = [];

        public Lettering(GlyphRasteriser rasterise, string ttf, int size)
        {
            // Codepoints 32 to 255, plus dashes and curly quotes that lie beyond them. A character
            // outside this set is drawn as a question mark, so new caption text may need additions
            // here.
            var codepoints = Enumerable.Range(32, 224).Append('·').Append('–').Append('—').Append('“').Append('”').ToArray();
            foreach (var g in rasterise(File.ReadAllBytes(ttf), size, codepoints)) index[g.Codepoint] = g;
            if (index.Count == 0) throw new InvalidDataException($"Cannot read font '{ttf}'.");
        }

        /// <summary>
        /// Null when the font gave neither the character nor a question mark; Measure and Draw then
        /// both skip it.
        /// </summary>
        private Glyph? Of(char ch) => index.TryGetValue(ch, out var g) ? g : index.GetValueOrDefault('?');

        /// <summary>
        /// Shared by Measure and Draw, so the measured width matches how far the pen moves. A glyph
        /// without a positive advance moves it by its bitmap width.
        /// </summary>
        private static int Advance(Glyph g) => g.Advance > 0 ? g.Advance : g.Width;

        public int Measure(string text)
        {
            var w = 0;
            foreach (var ch in text)
            {
                if (Of(ch) is { } g) w += Advance(g);
            }
            return w;
        }

        /// <summary>Draws <paramref name="text"/> with its line's top at <paramref name="top"/>, squeezed to fit <paramref name="maxWidth"/>.</summary>
        public void Draw(Canvas canvas, string text, int left, int top, Rgb colour, int maxWidth = int.MaxValue)
        {
            // Shrinks but does not stretch: a 200-pixel text in 144 pixels gets 0.72. The inner
            // Max keeps empty text from dividing by zero.
            var squeeze = Math.Min(1f, maxWidth / (float)Math.Max(1, Measure(text)));
            var pen = 0f;
            foreach (var ch in text)
            {
                if (Of(ch) is not { } g) continue;
                for (var j = 0; j < g.Height; j++)
                {
                    for (var i = 0; i < g.Width; i++)
                    {
                        // The pen runs in unsqueezed pixels and is scaled here, so column 100 at
                        // 0.72 lands at 72. Height is untouched. Coverage serves as alpha, which
                        // keeps the glyph edges smooth.
                        canvas.Blend(left + (int)((pen + g.OffsetX + i) * squeeze), top + g.OffsetY + j, colour, g.Coverage[j * g.Width + i]);
                    }
                }
                pen += Advance(g);
            }
        }
    }
}
