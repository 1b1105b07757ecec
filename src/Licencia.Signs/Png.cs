/*
 * Turns PNG files into RGBA pictures and back. Read pulls rows from a PngRows into one array, and
 * PngRows in turn calls Unfilter here to undo the row filters. Write goes the other way with
 * unfiltered rows in a single IDAT chunk, framing chunks through Chunk and its table-driven CRC.
 * SourceStamp stands apart and searches the raw file bytes for a text entry.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Licencia.Signs;

/// <summary>Reads and writes the plain PNGs the sign bake makes: 8 bits a channel, not interlaced.</summary>
public static class Png
{
    internal static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The whole picture as straight-alpha RGBA.</summary>
    public static RasterImage Read(string path)
    {
        using var rows = PngRows.Open(path);
        // Fits an int: PngRows refuses pictures over 64 * 1024 * 1024 pixels, so this is at most
        // 268,435,456 bytes.
        var rgba = new byte[rows.Width * rows.Height * 4];
        var stride = rows.Width * 4;
        for (var y = 0; y < rows.Height; y++) rows.Next(rgba.AsSpan(y * stride, stride));
        return new RasterImage(rows.Width, rows.Height, rgba);
    }

    // One loop per filter: this runs for every byte of every picture the app shows.
    internal static void Unfilter(byte filter, ReadOnlySpan<byte> src, Span<byte> cur, ReadOnlySpan<byte> prev, int bpp, string name)
    {
        // An empty prev marks the first row, where the row above counts as zeros; likewise the
        // left neighbour in the first bpp bytes. Sums keep their low eight bits, so 250 + 10 gives
        // 4.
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
                // The mean is taken in int before the cast, so it cannot wrap: left 5 and up 8
                // give 13 >> 1 = 6.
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
        // Picks the neighbour nearest to a + b - c. With a = 10, b = 20, c = 12, p is 18 and the
        // distances are 8, 2 and 6, so b wins. Ties must go to a, then b, or decoded rows would
        // differ from what the encoder meant.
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
        // Eight bits a channel, then colour type 6 for RGBA. The last three bytes stay zero:
        // standard compression and filtering, no interlace.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(o, "IHDR"u8, ihdr);
        // Packed in memory first, because a chunk's length is written ahead of its body.
        using var packed = new MemoryStream();
        // This block must end before ToArray: disposing the stream writes the last compressed data
        // and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var stride = image.Width * 4;
            for (var y = 0; y < image.Height; y++)
            {
                // Each row starts with its filter type; 0 means the bytes follow as they are.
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
        // The CRC covers type and body but not the length. Passing the running value on gives the
        // same result as one pass over both; the inversion comes once, at the end.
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
        // Chunk type, keyword and the zero that ends the keyword, matched as one run of bytes.
        var key = "tEXtlicencia-source\0"u8;
        var at = b.AsSpan().IndexOf(key);
        // The stamp is the 64 characters after the key; a file that ends sooner counts as having
        // none.
        return at < 0 || at + key.Length + 64 > b.Length ? null : System.Text.Encoding.Latin1.GetString(b, at + key.Length, 64);
    }
}
