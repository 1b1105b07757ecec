using SkiaSharp;

namespace Licencia.Signs;

/// <summary>A review picture: every asset in a grid, each with the manifest uses that show it.</summary>
public static class ContactSheet
{
    private const int Columns = 8;
    private const int CellWidth = 160;
    private const int SignPixels = 128;
    private const int Pad = 8;
    private const float LabelSize = 11f;
    private const float LineHeight = 13f;
    private const int TitleHeight = 48;

    /// <summary>Writes the sheet as a PNG to <paramref name="pngPath"/>. Assets that are missing or do not
    /// rasterise get a red placeholder, so one bad file does not hide the others.</summary>
    public static void Write(string pngPath)
    {
        ArgumentNullException.ThrowIfNull(pngPath);
        var uses = SignManifest.AllUses();
        var assets = SignManifest.AllAssets();

        using var regular = LoadTypeface("NotoSans-Regular.ttf");
        using var bold = LoadTypeface("NotoSans-Bold.ttf");
        using var labelFont = new SKFont(regular, LabelSize);
        using var idFont = new SKFont(bold, LabelSize);
        using var titleFont = new SKFont(bold, 22f);

        var cells = new List<(string Asset, List<string> Lines, RasterImage? Image)>();
        var missing = 0;
        foreach (var asset in assets)
        {
            var text = string.Join(", ", uses.Where(u => u.Asset == asset).Select(u => u.Use));
            RasterImage? image = null;
            try
            {
                image = SignRasterizer.Rasterize(asset, SignPixels);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or System.Xml.XmlException)
            {
                missing++;
            }
            cells.Add((asset, Wrap(text, labelFont, CellWidth - 2 * Pad), image));
        }

        var rows = (cells.Count + Columns - 1) / Columns;
        var rowHeights = new int[rows];
        for (var r = 0; r < rows; r++)
        {
            var lines = cells.Skip(r * Columns).Take(Columns).Max(c => c.Lines.Count) + 1;
            rowHeights[r] = Pad + SignPixels + 6 + (int)MathF.Ceiling(lines * LineHeight) + Pad;
        }
        var width = Columns * CellWidth;
        var height = TitleHeight + rowHeights.Sum();

        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("Cannot create a drawing surface.");
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0xE6, 0xE6, 0xE6));
        using var ink = new SKPaint { Color = new SKColor(0x1E, 0x2A, 0x38), IsAntialias = true };
        using var red = new SKPaint { Color = new SKColor(0xD6, 0x45, 0x41), IsAntialias = true, StrokeWidth = 4, Style = SKPaintStyle.Stroke };
        using var chrome = new SKPaint { Color = new SKColor(0x74, 0xAC, 0xDF), IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(0xC8, 0xC8, 0xC8), StrokeWidth = 1, Style = SKPaintStyle.Stroke };

        var title = $"Licencia: {cells.Count} dibujos, {uses.Count} usos" + (missing > 0 ? $", {missing} faltan" : "");
        canvas.DrawText(title, Pad * 2, 32, SKTextAlign.Left, titleFont, ink);

        var y = TitleHeight;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < Columns && r * Columns + c < cells.Count; c++)
            {
                var (asset, lines, image) = cells[r * Columns + c];
                var x = c * CellWidth;
                canvas.DrawRect(x, y, CellWidth, rowHeights[r], grid);
                var signLeft = x + (CellWidth - SignPixels) / 2;
                var signTop = y + Pad;
                if (image is not null && asset.StartsWith("icons/", StringComparison.Ordinal))
                {
                    // Icons are white glyphs for coloured buttons: show them on the chrome blue.
                    canvas.DrawRoundRect(signLeft, signTop, SignPixels, SignPixels, 16, 16, chrome);
                }
                if (image is not null)
                {
                    DrawImage(canvas, image, signLeft + (SignPixels - image.Width) / 2, signTop + (SignPixels - image.Height) / 2);
                }
                else
                {
                    canvas.DrawRect(signLeft + 8, signTop + 8, SignPixels - 16, SignPixels - 16, red);
                    canvas.DrawLine(signLeft + 8, signTop + 8, signLeft + SignPixels - 8, signTop + SignPixels - 8, red);
                    canvas.DrawLine(signLeft + SignPixels - 8, signTop + 8, signLeft + 8, signTop + SignPixels - 8, red);
                }
                var textY = signTop + SignPixels + 6 + LineHeight - 2;
                var name = Path.GetFileName(asset);
                var nameWidth = idFont.MeasureText(name);
                var room = CellWidth - 2 * Pad;
                if (nameWidth > room)
                {
                    using var narrow = new SKFont(idFont.Typeface, LabelSize * room / nameWidth);
                    canvas.DrawText(name, x + Pad, textY, SKTextAlign.Left, narrow, ink);
                }
                else
                {
                    canvas.DrawText(name, x + Pad, textY, SKTextAlign.Left, idFont, ink);
                }
                foreach (var line in lines)
                {
                    textY += LineHeight;
                    canvas.DrawText(line, x + Pad, textY, SKTextAlign.Left, labelFont, ink);
                }
            }
            y += rowHeights[r];
        }

        using var snapshot = surface.Snapshot();
        using var png = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        var folder = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        using var file = File.Create(pngPath);
        png.SaveTo(file);
    }

    private static void DrawImage(SKCanvas canvas, RasterImage image, float left, float top)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(image.Rgba, 0, bitmap.GetPixels(), image.Rgba.Length);
        using var picture = SKImage.FromBitmap(bitmap);
        canvas.DrawImage(picture, left, top, new SKSamplingOptions(SKFilterMode.Linear));
    }

    private static List<string> Wrap(string text, SKFont font, float maxWidth)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && font.MeasureText(candidate) > maxWidth)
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
    private static SKTypeface LoadTypeface(string file)
    {
        foreach (var root in FontRoots())
        {
            var path = Path.Combine(root, file);
            if (File.Exists(path))
            {
                return SKTypeface.FromFile(path) ?? throw new InvalidDataException($"Cannot read font '{path}'.");
            }
        }
        throw new FileNotFoundException($"Font '{file}' not found under assets/fonts.", file);
    }

    private static IEnumerable<string> FontRoots()
    {
        yield return Path.Combine(SignRasterizer.AssetRoot, "fonts");
        // Tools and tests run from a build folder that may not carry the fonts; the repository does.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            yield return Path.Combine(dir.FullName, "assets", "fonts");
        }
    }
}
