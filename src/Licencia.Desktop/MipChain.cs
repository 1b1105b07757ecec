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
    private static unsafe void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        // Pixels as 32-bit words, two channels at a time in 16-bit lanes: the same rounded mean per
        // channel as adding the bytes one by one, a few times faster on the frame that uploads it.
        fixed (byte* sp = src)
        fixed (byte* dp = dst)
        {
            var s = (uint*)sp;
            var d = (uint*)dp;
            for (var y = 0; y < dh; y++)
            {
                var r0 = s + Math.Min(y * 2, sh - 1) * sw;
                var r1 = s + Math.Min(y * 2 + 1, sh - 1) * sw;
                var o = d + y * dw;
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(x * 2, sw - 1);
                    var x1 = Math.Min(x * 2 + 1, sw - 1);
                    uint a = r0[x0], b = r0[x1], c = r1[x0], e = r1[x1];
                    var even = (a & 0x00FF00FF) + (b & 0x00FF00FF) + (c & 0x00FF00FF) + (e & 0x00FF00FF) + 0x00020002;
                    var odd = ((a >> 8) & 0x00FF00FF) + ((b >> 8) & 0x00FF00FF) + ((c >> 8) & 0x00FF00FF) + ((e >> 8) & 0x00FF00FF) + 0x00020002;
                    o[x] = ((even >> 2) & 0x00FF00FF) | (((odd >> 2) & 0x00FF00FF) << 8);
                }
            }
        }
    }
}
