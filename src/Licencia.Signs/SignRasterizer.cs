namespace Licencia.Signs;

/// <summary>
/// The pixels of a sign or icon at a given size. The SVG art is drawn once, at build time, into a large
/// PNG beside each SVG (tools/SignBake); the app only scales those down, so it carries no SVG stack.
/// Safe to call from several threads at once.
/// </summary>
public static class SignRasterizer
{
    private static volatile string assetRoot = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The folder that holds signs/ and icons/; the build copies it beside the program.</summary>
    public static string AssetRoot
    {
        get => assetRoot;
        set => assetRoot = value;
    }

    /// <summary>The baked picture the app reads for <paramref name="assetId"/>.</summary>
    public static string PathOf(string assetId) => Path.Combine(AssetRoot, assetId + ".png");

    /// <summary>The bake's small copy: sizes up to this are scaled from it.</summary>
    public const int SmallPixels = 256;

    /// <summary>The small copy of <paramref name="assetId"/>, beside the large one.</summary>
    public static string SmallPathOf(string assetId) => Path.Combine(AssetRoot, assetId + "." + SmallPixels + ".png");

    /// <summary>Scales <paramref name="assetId"/> (for example "signs/esp_pare") so that its longer
    /// side is <paramref name="maxPixels"/>, keeping its aspect.</summary>
    public static RasterImage Rasterize(string assetId, int maxPixels)
    {
        ArgumentNullException.ThrowIfNull(assetId);
        var path = PathOf(assetId);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"No asset '{assetId}'.", path);
        }
        var small = SmallPathOf(assetId);
        return RasterizeFile(maxPixels <= SmallPixels && File.Exists(small) ? small : path, maxPixels);
    }

    /// <summary>Scales the picture in the PNG file at <paramref name="path"/>; see <see cref="Rasterize"/>.</summary>
    public static RasterImage RasterizeFile(string path, int maxPixels)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPixels, 1);
        var source = Png.Read(path);
        var scale = maxPixels / (float)Math.Max(source.Width, source.Height);
        var width = Math.Max(1, (int)MathF.Round(source.Width * scale));
        var height = Math.Max(1, (int)MathF.Round(source.Height * scale));
        return Resample(source, width, height);
    }

    /// <summary>
    /// Area-averaged scaling in premultiplied alpha (so transparent edges do not darken), one axis at a
    /// time; enlarging falls back to linear interpolation.
    /// </summary>
    public static RasterImage Resample(RasterImage source, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (width == source.Width && height == source.Height) return source;
        var xs = Weights(source.Width, width);
        var ys = Weights(source.Height, height);
        var sw = source.Width;
        var sh = source.Height;
        var src = source.Rgba;
        // Rows scaled across first: width x sourceHeight, premultiplied floats.
        var mid = new float[width * sh * 4];
        for (var y = 0; y < sh; y++)
        {
            for (var x = 0; x < width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                foreach (var (i, w) in xs[x])
                {
                    var s = (y * sw + i) * 4;
                    var wa = w * src[s + 3];
                    r += wa * src[s];
                    g += wa * src[s + 1];
                    b += wa * src[s + 2];
                    a += wa;
                }
                var m = (y * width + x) * 4;
                mid[m] = r;
                mid[m + 1] = g;
                mid[m + 2] = b;
                mid[m + 3] = a;
            }
        }
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                foreach (var (i, w) in ys[y])
                {
                    var m = (i * width + x) * 4;
                    r += w * mid[m];
                    g += w * mid[m + 1];
                    b += w * mid[m + 2];
                    a += w * mid[m + 3];
                }
                var o = (y * width + x) * 4;
                if (a > 0.5f)
                {
                    rgba[o] = ToByte(r / a);
                    rgba[o + 1] = ToByte(g / a);
                    rgba[o + 2] = ToByte(b / a);
                }
                rgba[o + 3] = ToByte(a);
            }
        }
        return new RasterImage(width, height, rgba);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    /// <summary>For every output pixel, the source pixels it takes and their weights (summing to 1).</summary>
    private static (int Index, float Weight)[][] Weights(int from, int to)
    {
        var result = new (int, float)[to][];
        var scale = from / (float)to;
        for (var o = 0; o < to; o++)
        {
            var list = new List<(int, float)>();
            if (scale >= 1)
            {
                var start = o * scale;
                var end = start + scale;
                for (var i = (int)start; i < Math.Min(from, (int)MathF.Ceiling(end)); i++)
                {
                    var cover = MathF.Min(end, i + 1) - MathF.Max(start, i);
                    if (cover > 0) list.Add((i, cover / scale));
                }
            }
            else
            {
                var centre = (o + 0.5f) * scale - 0.5f;
                var i0 = (int)MathF.Floor(centre);
                var t = centre - i0;
                list.Add((Math.Clamp(i0, 0, from - 1), 1 - t));
                list.Add((Math.Clamp(i0 + 1, 0, from - 1), t));
            }
            result[o] = [.. list];
        }
        return result;
    }
}
