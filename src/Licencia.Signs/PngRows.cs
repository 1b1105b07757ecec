/*
 * Decodes a PNG row by row without holding the whole picture. The constructor walks the chunks up
 * to the first IDAT and sets up the inflater over ImageData, which joins the bodies of consecutive
 * IDAT chunks. Next then inflates one filtered row, undoes its filter with Png.Unfilter against
 * the row before, and widens it to RGBA. The inflater and the chunk walker share one file
 * position, so nothing else may read or move the stream, and rows come strictly in order.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Licencia.Signs;

/// <summary>
/// Reads a PNG one row at a time, as straight-alpha RGBA: the file is inflated as the rows are asked
/// for, so a large picture that is about to be scaled down is never held whole (a 1024-pixel sign
/// would be 4 MB of short-lived memory, several times over while a catalogue pages through them).
/// </summary>
public sealed class PngRows : IDisposable
{
    private readonly Stream file;
    private readonly ZLibStream inflate;
    private readonly string name;
    private readonly int channels;
    /// <summary>
    /// One inflated row as stored: the filter byte, then the pixel bytes.
    /// </summary>
    private readonly byte[] packed;
    /// <summary>
    /// Unfiltered rows in the file's own channels. Next swaps the two instead of allocating.
    /// </summary>
    private byte[] current, previous;
    private int row;

    /// <summary>Pixels across.</summary>
    public int Width { get; }

    /// <summary>Rows.</summary>
    public int Height { get; }

    /// <summary>
    /// If the constructor throws, the caller has no reader to dispose, so the stream is closed
    /// here.
    /// </summary>
    public static PngRows Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 16 * 1024);
        try
        {
            return new PngRows(stream, Path.GetFileName(path));
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>Reads the header from <paramref name="file"/>, which the reader then owns.</summary>
    public PngRows(Stream file, string name = "picture")
    {
        ArgumentNullException.ThrowIfNull(file);
        this.file = file;
        this.name = name ?? "picture";
        Span<byte> head = stackalloc byte[8];
        if (!TryFill(head) || !head.SequenceEqual(Png.Signature)) throw new InvalidDataException($"{this.name} is not a PNG file");
        Span<byte> body = stackalloc byte[13];
        // Chunks up to the first IDAT: only the header matters to us.
        while (true)
        {
            if (!NextChunk(out var length, out var type)) throw new InvalidDataException($"{this.name}: no image data");
            if (type == Ihdr)
            {
                if (length != 13 || !TryFill(body)) throw new InvalidDataException($"{this.name}: bad image header");
                Width = BinaryPrimitives.ReadInt32BigEndian(body);
                Height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Byte 8 is the bit depth and byte 12 the interlace method. Unfilter's whole-byte
                // steps and the top-down row order depend on both checks.
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException($"{this.name}: only 8-bit, non-interlaced PNGs are read");
                channels = body[9] switch
                {
                    0 => 1,
                    2 => 3,
                    4 => 2,
                    6 => 4,
                    _ => throw new InvalidDataException($"{this.name}: PNG colour type {body[9]} is not read"),
                };
                // Steps over the header's CRC to the next chunk.
                Skip(4);
            }
            else if (type == Idat)
            {
                // Channels is still 0 if no header came before the data. The product is taken as
                // long so that it cannot wrap; 8192 x 8192 is the largest square accepted.
                if (Width <= 0 || Height <= 0 || channels == 0 || (long)Width * Height > 64L * 1024 * 1024) throw new InvalidDataException($"{this.name}: no usable image header");
                // The file now stands at the first byte of this chunk's body, where ImageData
                // takes over.
                inflate = new ZLibStream(new ImageData(this, length), CompressionMode.Decompress);
                break;
            }
            else if (type == Iend)
            {
                throw new InvalidDataException($"{this.name}: no image data");
            }
            else
            {
                // Body plus CRC, added as long because a length near the int limit would overflow.
                Skip((long)length + 4);
            }
        }
        var stride = Width * channels;
        packed = new byte[stride + 1];
        current = new byte[stride];
        previous = new byte[stride];
    }

    /// <summary>The next row, top to bottom, into <paramref name="rgba"/> (Width * 4 bytes).</summary>
    public void Next(Span<byte> rgba)
    {
        if (row >= Height) throw new InvalidOperationException($"{name}: every row has been read");
        if (rgba.Length < Width * 4) throw new ArgumentException("the row needs Width * 4 bytes", nameof(rgba));
        try
        {
            // The inflater may hand out less than asked for, so this loops until the filter byte
            // and the row are complete.
            inflate.ReadExactly(packed);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException($"{name}: image data ends at row {row} of {Height}", e);
        }
        (previous, current) = (current, previous);
        // After the swap, previous holds the last row and current the older one, free to
        // overwrite. Row 0 has nothing above it, so it passes an empty span.
        Png.Unfilter(packed[0], packed.AsSpan(1), current, row > 0 ? previous : default, channels, name);
        row++;
        if (channels == 4)
        {
            current.CopyTo(rgba);
            return;
        }
        // Grey is repeated into red, green and blue, and a missing alpha becomes 255: a grey byte
        // of 128 gives 128, 128, 128, 255.
        for (var x = 0; x < Width; x++)
        {
            var s = x * channels;
            var (r, g, b, a) = channels switch
            {
                1 => (current[s], current[s], current[s], (byte)255),
                2 => (current[s], current[s], current[s], current[s + 1]),
                _ => (current[s], current[s + 1], current[s + 2], (byte)255),
            };
            rgba[x * 4] = r;
            rgba[x * 4 + 1] = g;
            rgba[x * 4 + 2] = b;
            rgba[x * 4 + 3] = a;
        }
    }

    public void Dispose()
    {
        // Disposing the inflater closes ImageData, which leaves the file open, so the file needs
        // its own call.
        inflate?.Dispose();
        file.Dispose();
    }

    /// <summary>
    /// The four ASCII letters of the chunk type read as one big-endian number, so types compare as
    /// integers.
    /// </summary>
    private const uint Ihdr = 0x49484452, Idat = 0x49444154, Iend = 0x49454E44;

    /// <summary>
    /// Expects the file at a chunk boundary and leaves it at the body. False means fewer than eight
    /// bytes were left; a length with its top bit set reads as negative and throws.
    /// </summary>
    private bool NextChunk(out int length, out uint type)
    {
        Span<byte> head = stackalloc byte[8];
        length = 0;
        type = 0;
        if (!TryFill(head)) return false;
        length = BinaryPrimitives.ReadInt32BigEndian(head);
        type = BinaryPrimitives.ReadUInt32BigEndian(head[4..]);
        if (length < 0) throw new InvalidDataException($"{name}: bad chunk length");
        return true;
    }

    /// <summary>
    /// Keeps reading through short reads; false when the file ends before the span is full.
    /// </summary>
    private bool TryFill(Span<byte> into) => file.ReadAtLeast(into, into.Length, throwOnEndOfStream: false) == into.Length;

    private void Skip(long count)
    {
        // Neither branch reports running past the end: the next NextChunk finds no header and
        // returns false.
        if (file.CanSeek)
        {
            file.Seek(count, SeekOrigin.Current);
            return;
        }
        Span<byte> sink = stackalloc byte[512];
        while (count > 0)
        {
            var n = file.Read(sink[..(int)Math.Min(count, sink.Length)]);
            if (n == 0) return;
            count -= n;
        }
    }

    /// <summary>The bodies of the consecutive IDAT chunks as one stream, read straight from the file.</summary>
    private sealed class ImageData(PngRows png, int first) : Stream
    {
        /// <summary>
        /// Bytes of the current chunk's body not yet handed out.
        /// </summary>
        private int left = first;
        private bool done;

        public override int Read(Span<byte> buffer)
        {
            // A loop, since an IDAT chunk may be empty and the one after it still hold data.
            while (left == 0)
            {
                if (done) return 0;
                // Past this chunk's CRC: another IDAT goes on, anything else ends the data.
                png.Skip(4);
                if (!png.NextChunk(out var length, out var type) || type != Idat)
                {
                    // Remembered, so that later reads do not take the bytes after the image data
                    // for a chunk header.
                    done = true;
                    return 0;
                }
                left = length;
            }
            // Capped at the chunk's end, so the CRC and the next header do not reach the inflater.
            // A short read is fine for a stream.
            var n = png.file.Read(buffer[..Math.Min(buffer.Length, left)]);
            if (n == 0)
            {
                // The file ended inside a chunk; the inflater sees this as the end of its input.
                done = true;
                left = 0;
                return 0;
            }
            left -= n;
            return n;
        }

        /// <summary>
        /// Both overloads share one path, so the count of bytes left stays right whichever the
        /// inflater calls.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
