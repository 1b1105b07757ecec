using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;

namespace Licencia.Signs;

/// <summary>Turns an SVG asset into pixels. Safe to call from several threads at once.</summary>
public static class SignRasterizer
{
    // The SVG object model keeps shared state while parsing; drawing the finished picture does not.
    private static readonly Lock ParseLock = new();
    private static volatile string assetRoot = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The folder that holds signs/ and icons/; the build copies it beside the program.</summary>
    public static string AssetRoot
    {
        get => assetRoot;
        set => assetRoot = value;
    }

    public static string PathOf(string assetId) => Path.Combine(AssetRoot, assetId + ".svg");

    /// <summary>Rasterises <paramref name="assetId"/> (for example "signs/esp_pare") so that its longer
    /// side is <paramref name="maxPixels"/>, keeping its aspect.</summary>
    public static RasterImage Rasterize(string assetId, int maxPixels)
    {
        ArgumentNullException.ThrowIfNull(assetId);
        var path = PathOf(assetId);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"No asset '{assetId}'.", path);
        }
        return RasterizeFile(path, maxPixels);
    }

    /// <summary>Rasterises the SVG file at <paramref name="svgPath"/>; see <see cref="Rasterize"/>.</summary>
    public static RasterImage RasterizeFile(string svgPath, int maxPixels)
    {
        ArgumentNullException.ThrowIfNull(svgPath);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPixels, 1);
        var path = svgPath;
        var assetId = Path.GetFileName(svgPath);

        using var svg = new SKSvg();
        SKPicture picture;
        lock (ParseLock)
        {
            picture = svg.Load(path) ?? throw new InvalidDataException($"Asset '{assetId}' is not a readable SVG.");
        }

        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            throw new InvalidDataException($"Asset '{assetId}' has no size.");
        }
        var scale = maxPixels / Math.Max(bounds.Width, bounds.Height);
        var width = Math.Max(1, (int)MathF.Round(bounds.Width * scale));
        var height = Math.Max(1, (int)MathF.Round(bounds.Height * scale));

        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("Cannot create a drawing surface.");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(scale);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();

        var pixels = new byte[width * height * 4];
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            if (!surface.ReadPixels(info, handle.AddrOfPinnedObject(), width * 4, 0, 0))
            {
                throw new InvalidOperationException($"Cannot read the pixels of '{assetId}'.");
            }
        }
        finally
        {
            handle.Free();
        }
        return new RasterImage(width, height, pixels);
    }
}
