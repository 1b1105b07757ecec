namespace Licencia.Desktop;

/// <summary>
/// A picture's mipmap levels, made on the CPU: asking the GL for them runs a blit whose shader a
/// software renderer compiles the first time, over a hundred milliseconds on the app's first frame.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels from the full size down to 1x1, each side halved (rounded down, at least 1), as the GL expects.</summary>
    public static int Levels(int width, int height)
    {
        var n = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            n++;
        }
        return n;
    }

    /// <summary>Bytes of every level of an RGBA picture, one after another.</summary>
    public static int Size(int width, int height)
    {
        var total = 0;
        for (var i = Levels(width, height); i > 0; i--)
        {
            total += width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }

    /// <summary>Writes every level of an RGBA picture into <paramref name="chain"/>, the full size first.</summary>
    public static void Fill(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> chain)
    {
        var level = width * height * 4;
        rgba[..level].CopyTo(chain);
        var at = 0;
        while (width > 1 || height > 1)
        {
            var w = Math.Max(1, width / 2);
            var h = Math.Max(1, height / 2);
            Halve(chain.Slice(at, width * height * 4), width, height, chain.Slice(at + width * height * 4, w * h * 4), w, h);
            at += width * height * 4;
            width = w;
            height = h;
        }
    }

    /// <summary>Each pixel the mean of the 2x2 block under it (of the one row or column left on a side of 1).</summary>
    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        for (var y = 0; y < dh; y++)
        {
            var y0 = Math.Min(y * 2, sh - 1);
            var y1 = Math.Min(y * 2 + 1, sh - 1);
            for (var x = 0; x < dw; x++)
            {
                var x0 = Math.Min(x * 2, sw - 1);
                var x1 = Math.Min(x * 2 + 1, sw - 1);
                var a = (y0 * sw + x0) * 4;
                var b = (y0 * sw + x1) * 4;
                var c = (y1 * sw + x0) * 4;
                var d = (y1 * sw + x1) * 4;
                var o = (y * dw + x) * 4;
                for (var k = 0; k < 4; k++) dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }
}
