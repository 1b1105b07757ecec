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
    /// <param name="allocate">Where the result's pixels come from (an array of exactly that length); new by default.</param>
    public static RasterImage Rasterize(string assetId, int maxPixels, Func<int, byte[]>? allocate = null)
    {
        ArgumentNullException.ThrowIfNull(assetId);
        var path = PathOf(assetId);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"No asset '{assetId}'.", path);
        }
        var small = SmallPathOf(assetId);
        return RasterizeFile(maxPixels <= SmallPixels && File.Exists(small) ? small : path, maxPixels, allocate);
    }

    /// <summary>Scales the picture in the PNG file at <paramref name="path"/>; see <see cref="Rasterize"/>.</summary>
    /// <remarks>The file is read a row at a time into the scaler, so only the result is held whole.</remarks>
    public static RasterImage RasterizeFile(string path, int maxPixels, Func<int, byte[]>? allocate = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPixels, 1);
        using var rows = PngRows.Open(path);
        var scale = maxPixels / (float)Math.Max(rows.Width, rows.Height);
        var width = Math.Max(1, (int)MathF.Round(rows.Width * scale));
        var height = Math.Max(1, (int)MathF.Round(rows.Height * scale));
        var rgba = allocate?.Invoke(width * height * 4) ?? new byte[width * height * 4];
        if (rgba.Length != width * height * 4) throw new ArgumentException("the allocator must give exactly the length asked for", nameof(allocate));
        if (width == rows.Width && height == rows.Height)
        {
            var stride = width * 4;
            for (var y = 0; y < height; y++) rows.Next(rgba.AsSpan(y * stride, stride));
        }
        else
        {
            Scale(rows.Width, rows.Height, rows.Next, width, height, rgba);
        }
        return new RasterImage(width, height, rgba);
    }

    /// <summary>
    /// Area-averaged scaling in premultiplied alpha (so transparent edges do not darken), one axis at a
    /// time; enlarging falls back to linear interpolation.
    /// </summary>
    public static RasterImage Resample(RasterImage source, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (width == source.Width && height == source.Height) return source;
        var stride = source.Width * 4;
        var y = 0;
        var rgba = new byte[width * height * 4];
        Scale(source.Width, source.Height, row =>
        {
            source.Rgba.AsSpan(y * stride, stride).CopyTo(row);
            y++;
        }, width, height, rgba);
        return new RasterImage(width, height, rgba);
    }

    /// <summary>Fills the next source row (top to bottom, RGBA).</summary>
    private delegate void RowReader(Span<byte> row);

    /// <summary>
    /// The scaling itself. Source rows are read once each, in order, and scaled across as they come;
    /// an output row sums the few scaled rows it covers, which a small ring keeps, so the memory it
    /// needs is a handful of rows whatever the picture's size.
    /// </summary>
    private static void Scale(int sw, int sh, RowReader next, int width, int height, byte[] rgba)
    {
        var xs = Weights(sw, width);
        var ys = Weights(sh, height);
        var span = 1;
        for (var y = 0; y < height; y++) span = Math.Max(span, ys.Last(y) - ys.First(y) + 1);
        // Rows scaled across: width premultiplied floats each, the last `span` source rows.
        var ring = new float[span * width * 4];
        var src = new byte[sw * 4];
        var loaded = 0;
        for (var y = 0; y < height; y++)
        {
            for (var last = ys.Last(y); loaded <= last; loaded++)
            {
                next(src);
                Across(src, xs, ring.AsSpan(loaded % span * width * 4, width * 4));
            }
            for (var x = 0; x < width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var k = ys.Start[y]; k < ys.Start[y + 1]; k++)
                {
                    var w = ys.Weight[k];
                    var m = (ys.Index[k] % span * width + x) * 4;
                    r += w * ring[m];
                    g += w * ring[m + 1];
                    b += w * ring[m + 2];
                    a += w * ring[m + 3];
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
    }

    /// <summary>One source row scaled across, premultiplied.</summary>
    private static void Across(ReadOnlySpan<byte> src, Taps xs, Span<float> into)
    {
        var width = into.Length / 4;
        for (var x = 0; x < width; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (var k = xs.Start[x]; k < xs.Start[x + 1]; k++)
            {
                var s = xs.Index[k] * 4;
                var wa = xs.Weight[k] * src[s + 3];
                r += wa * src[s];
                g += wa * src[s + 1];
                b += wa * src[s + 2];
                a += wa;
            }
            into[x * 4] = r;
            into[x * 4 + 1] = g;
            into[x * 4 + 2] = b;
            into[x * 4 + 3] = a;
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    /// <summary>For every output pixel o, the source pixels Index[Start[o]..Start[o + 1]] and their weights (summing to 1), ascending.</summary>
    private sealed record Taps(int[] Start, int[] Index, float[] Weight)
    {
        public int First(int o) => Index[Start[o]];

        public int Last(int o) => Index[Start[o + 1] - 1];
    }

    private static Taps Weights(int from, int to)
    {
        var start = new int[to + 1];
        var index = new List<int>(to * 2);
        var weight = new List<float>(to * 2);
        var scale = from / (float)to;
        for (var o = 0; o < to; o++)
        {
            start[o] = index.Count;
            if (scale >= 1)
            {
                var begin = o * scale;
                var end = begin + scale;
                for (var i = (int)begin; i < Math.Min(from, (int)MathF.Ceiling(end)); i++)
                {
                    var cover = MathF.Min(end, i + 1) - MathF.Max(begin, i);
                    if (cover > 0)
                    {
                        index.Add(i);
                        weight.Add(cover / scale);
                    }
                }
            }
            else
            {
                var centre = (o + 0.5f) * scale - 0.5f;
                var i0 = (int)MathF.Floor(centre);
                var t = centre - i0;
                index.Add(Math.Clamp(i0, 0, from - 1));
                weight.Add(1 - t);
                index.Add(Math.Clamp(i0 + 1, 0, from - 1));
                weight.Add(t);
            }
        }
        start[to] = index.Count;
        return new Taps(start, [.. index], [.. weight]);
    }
}
