using System.Buffers.Binary;
using System.IO.Compression;

namespace Licencia.Signs;

/// <summary>Reads and writes the plain PNGs the sign bake makes: 8 bits a channel, not interlaced.</summary>
public static class Png
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static RasterImage Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Decode(File.ReadAllBytes(path), Path.GetFileName(path));
    }

    public static RasterImage Decode(ReadOnlySpan<byte> file, string name = "picture")
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature)) throw new InvalidDataException($"{name} is not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var at = 8;
        while (at + 12 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
            if (length < 0 || at + 12 + length > file.Length) break;
            var type = file.Slice(at + 4, 4);
            var body = file.Slice(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException($"{name}: only 8-bit, non-interlaced PNGs are read");
                channels = body[9] switch
                {
                    0 => 1,
                    2 => 3,
                    4 => 2,
                    6 => 4,
                    _ => throw new InvalidDataException($"{name}: PNG colour type {body[9]} is not read"),
                };
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                idat.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
            at += 12 + length;
        }
        if (width <= 0 || height <= 0 || channels == 0 || (long)width * height > 64L * 1024 * 1024) throw new InvalidDataException($"{name}: no usable image header");

        var stride = width * channels;
        // The inflated rows are scratch: pooled, so decoding many large pictures does not keep the
        // collector busy (its pauses stop the frame loop too).
        var rawLength = (stride + 1) * height;
        var raw = System.Buffers.ArrayPool<byte>.Shared.Rent(rawLength);
        var rows = new byte[stride * height];
        try
        {
            idat.Position = 0;
            using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            {
                z.ReadExactly(raw.AsSpan(0, rawLength));
            }
            for (var y = 0; y < height; y++)
            {
                var filter = raw[y * (stride + 1)];
                var src = raw.AsSpan(y * (stride + 1) + 1, stride);
                var cur = rows.AsSpan(y * stride, stride);
                var prev = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : default;
                Unfilter(filter, src, cur, prev, channels, name);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(raw);
        }
        if (channels == 4) return new RasterImage(width, height, rows);
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            var s = i * channels;
            var (r, g, b, a) = channels switch
            {
                1 => (rows[s], rows[s], rows[s], (byte)255),
                2 => (rows[s], rows[s], rows[s], rows[s + 1]),
                _ => (rows[s], rows[s + 1], rows[s + 2], (byte)255),
            };
            rgba[i * 4] = r;
            rgba[i * 4 + 1] = g;
            rgba[i * 4 + 2] = b;
            rgba[i * 4 + 3] = a;
        }
        return new RasterImage(width, height, rgba);
    }

    // One loop per filter: this runs for every byte of every picture the app shows.
    private static void Unfilter(byte filter, ReadOnlySpan<byte> src, Span<byte> cur, ReadOnlySpan<byte> prev, int bpp, string name)
    {
        var n = src.Length;
        var hasPrev = !prev.IsEmpty;
        switch (filter)
        {
            case 0:
                src.CopyTo(cur);
                break;
            case 1:
                for (var i = 0; i < n; i++) cur[i] = (byte)(src[i] + (i >= bpp ? cur[i - bpp] : 0));
                break;
            case 2:
                if (!hasPrev) src.CopyTo(cur);
                else for (var i = 0; i < n; i++) cur[i] = (byte)(src[i] + prev[i]);
                break;
            case 3:
                for (var i = 0; i < n; i++) cur[i] = (byte)(src[i] + (((i >= bpp ? cur[i - bpp] : 0) + (hasPrev ? prev[i] : 0)) >> 1));
                break;
            case 4:
                for (var i = 0; i < n; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0;
                    int b = hasPrev ? prev[i] : 0;
                    int c = hasPrev && i >= bpp ? prev[i - bpp] : 0;
                    cur[i] = (byte)(src[i] + Paeth(a, b, c));
                }
                break;
            default:
                throw new InvalidDataException($"{name}: bad PNG row filter {filter}");
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Writes straight-alpha RGBA as a PNG (the contact sheet, test fixtures).</summary>
    public static void Write(string path, RasterImage image)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(image);
        using var o = File.Create(path);
        o.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), image.Height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(o, "IHDR"u8, ihdr);
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var stride = image.Width * 4;
            for (var y = 0; y < image.Height; y++)
            {
                z.WriteByte(0);
                z.Write(image.Rgba, y * stride, stride);
            }
        }
        Chunk(o, "IDAT"u8, packed.ToArray());
        Chunk(o, "IEND"u8, []);
    }

    private static void Chunk(Stream o, ReadOnlySpan<byte> type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        o.Write(word);
        o.Write(type);
        o.Write(body);
        var crc = Crc32(Crc32(0xFFFFFFFFu, type), body);
        BinaryPrimitives.WriteUInt32BigEndian(word, ~crc);
        o.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc32(uint c, ReadOnlySpan<byte> data)
    {
        foreach (var x in data) c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        return c;
    }

    /// <summary>The SHA-256 of the SVG a baked PNG was drawn from, or null if it carries none.</summary>
    public static string? SourceStamp(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var b = File.ReadAllBytes(path);
        var key = "tEXtlicencia-source\0"u8;
        var at = b.AsSpan().IndexOf(key);
        return at < 0 || at + key.Length + 64 > b.Length ? null : System.Text.Encoding.Latin1.GetString(b, at + key.Length, 64);
    }
}
