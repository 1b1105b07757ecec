/*
 * Checks that PngRows turns a PNG stream into RGBA rows one call at a time, and that it throws on
 * bad input. The PNGs are built in memory from a formula over column and row, so the expected
 * pixels can be computed again without a stored picture. The same builder splits the compressed
 * data into chunks of a chosen size, or leaves some out to imitate a truncated file.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Licencia.Signs;

namespace Licencia.Tests.Signs;

public class PngRowsTests
{
    /// <summary>A PNG of the pattern below with its image data split into chunks of <paramref name="piece"/> bytes, and cut to <paramref name="keep"/> of them.</summary>
    private static byte[] File(int colourType, int channels, int piece, int? keep = null)
    {
        const int w = 37, h = 23;
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var y = 0; y < h; y++)
            {
                // Alternate filters, so rows depend on the row above.
                z.WriteByte((byte)(y % 2 == 0 ? 0 : 2));
                for (var x = 0; x < w * channels; x++)
                {
                    // The cast wraps modulo 256, and the expected values in the test wrap the same
                    // way.
                    var v = (byte)(x * 7 + y * 3);
                    var above = y > 0 ? (byte)(x * 7 + (y - 1) * 3) : (byte)0;
                    // Odd rows use the Up filter and store only the difference from the row above.
                    // The pattern grows by 3 per row, so each stored byte is 3, and a reader that
                    // forgot to add the previous row would return 3s.
                    z.WriteByte(y % 2 == 0 ? v : (byte)(v - above));
                }
            }
        }
        var data = raw.ToArray();
        using var o = new MemoryStream();
        o.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Eight bits per channel; the bytes left at zero select standard compression, standard
        // filtering and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = (byte)colourType;
        Chunk(o, "IHDR", ihdr);
        // An ancillary chunk ahead of the image data makes the reader step over a type it does not
        // need.
        Chunk(o, "tEXt", "note\0between"u8.ToArray());
        var chunks = 0;
        for (var at = 0; at < data.Length && (keep == null || chunks < keep); at += piece, chunks++)
        {
            Chunk(o, "IDAT", data[at..Math.Min(data.Length, at + piece)]);
        }
        Chunk(o, "IEND", []);
        return o.ToArray();
    }

    // The reader skips CRCs, so zeros do.
    private static void Chunk(Stream o, string type, byte[] body)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        o.Write(len);
        o.Write(System.Text.Encoding.ASCII.GetBytes(type));
        o.Write(body);
        o.Write(new byte[4]);
    }

    /// <summary>
    /// The channel count must match the colour type: 6 has four, 2 three, 0 one and 4 two. The
    /// unpacked rows hold at most 23 * (1 + 37 * 4) = 3427 bytes, so a piece of 100000 gives one
    /// chunk, while a piece of 1 puts each byte in its own.
    /// </summary>
    [Theory]
    [InlineData(6, 4, 100000)]
    [InlineData(6, 4, 7)]
    [InlineData(2, 3, 50)]
    [InlineData(0, 1, 1)]
    [InlineData(4, 2, 64)]
    public void Rows_come_out_as_rgba_whatever_the_colour_type_and_however_the_data_is_split(int colourType, int channels, int piece)
    {
        using var rows = new PngRows(new MemoryStream(File(colourType, channels, piece)));
        Assert.Equal((37, 23), (rows.Width, rows.Height));
        var row = new byte[37 * 4];
        for (var y = 0; y < 23; y++)
        {
            rows.Next(row);
            for (var x = 0; x < 37; x++)
            {
                byte At(int c) => (byte)((x * channels + c) * 7 + y * 3);
                byte[] expected = channels switch
                {
                    4 => [At(0), At(1), At(2), At(3)],
                    3 => [At(0), At(1), At(2), 255],
                    2 => [At(0), At(0), At(0), At(1)],
                    _ => [At(0), At(0), At(0), 255],
                };
                Assert.Equal(expected, row[(x * 4)..(x * 4 + 4)]);
            }
        }
        // All 23 rows have been read, so one more call must throw instead of repeating the last
        // row.
        Assert.Throws<InvalidOperationException>(() => rows.Next(row));
    }

    [Fact]
    public void A_file_cut_short_in_its_image_data_is_an_error_not_a_picture()
    {
        // Two chunks of 20 leave 40 bytes of compressed data, yet IEND still follows, so only the
        // missing pixels reveal the cut.
        using var rows = new PngRows(new MemoryStream(File(6, 4, 20, keep: 2)));
        var row = new byte[37 * 4];
        Assert.Throws<InvalidDataException>(() =>
        {
            for (var y = 0; y < rows.Height; y++) rows.Next(row);
        });
    }

    [Fact]
    public void A_file_that_is_not_a_png_says_so()
    {
        var e = Assert.Throws<InvalidDataException>(() => new PngRows(new MemoryStream("GIF89a and more"u8.ToArray()), "x.png"));
        Assert.Contains("x.png", e.Message, StringComparison.Ordinal);
    }
}
