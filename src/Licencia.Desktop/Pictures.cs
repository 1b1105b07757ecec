using System.Runtime.InteropServices;
using Licencia.Engine;
using Raylib_cs;

namespace Licencia.Desktop;

/// <summary>Where the window gets the pixels of a picture id ("signs/..", "icons/..").</summary>
public interface IPictureSource
{
    /// <summary>Asks for the picture at about this many pixels on its longest side; true once it is ready.</summary>
    bool TryGet(string id, int pixels, out int width, out int height, out byte[] rgba);

    /// <summary>Starts rasterising in the background what a scene is about to show.</summary>
    void Prefetch(IEnumerable<string> ids, int pixels);

    /// <summary>Hands back the pixels of a picture <see cref="TryGet"/> gave, once they are uploaded.</summary>
    void Release(byte[] rgba);
}

/// <summary>GPU textures of pictures, uploaded once each when their pixels are ready.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly IPictureSource? source;
    private readonly Dictionary<(string, int), Entry> textures = [];
    private readonly HashSet<(string, int)> missing = [];
    private readonly List<KeyValuePair<(string, int), Entry>> scratch = new(64);
    private long frame;

    private sealed class Entry(Texture2D texture, long bytes)
    {
        public Texture2D Texture { get; } = texture;
        public long Bytes { get; } = bytes;
        public long Used;
    }

    // Without a GPU every texture lives in the process's own memory, so the budget is the memory the
    // pictures may take: a catalogue's last five signs at 512 px (it shows one at a time, and one paged
    // back to is rasterised again on a pool thread), or one road marking at 1024 beside a scene's signs.
    public TextureCache(IPictureSource? source, long budgetBytes = 8L << 20)
    {
        this.source = source;
        Budget = budgetBytes;
    }

    /// <summary>Textures uploaded and kept.</summary>
    public int Count => textures.Count;

    /// <summary>What the kept textures take, mipmaps included.</summary>
    public long Bytes { get; private set; }

    /// <summary>Above this, pictures not drawn in the last frames are let go (a quiz shows dozens, one at a time).</summary>
    public long Budget { get; }

    /// <summary>Marks a new frame and lets go of the least recently drawn pictures when over budget.</summary>
    public void Tick()
    {
        frame++;
        if (Bytes <= Budget) return;
        scratch.Clear();
        foreach (var kv in textures)
        {
            if (kv.Value.Used < frame - 2) scratch.Add(kv);
        }
        scratch.Sort(static (a, b) => a.Value.Used.CompareTo(b.Value.Used));
        for (var i = 0; i < scratch.Count && Bytes > Budget * 3 / 4; i++) Drop(scratch[i].Key);
        scratch.Clear();
    }

    /// <summary>On a scene change: keeps only the pictures the new scene asked for.</summary>
    public void KeepOnly(IReadOnlySet<(string, int)> keep)
    {
        scratch.Clear();
        foreach (var kv in textures)
        {
            if (!keep.Contains(kv.Key)) scratch.Add(kv);
        }
        foreach (var kv in scratch) Drop(kv.Key);
        scratch.Clear();
    }

    private void Drop((string, int) key)
    {
        if (!textures.Remove(key, out var e)) return;
        Raylib.UnloadTexture(e.Texture);
        Bytes -= e.Bytes;
    }

    // Uploading a large picture with its mipmaps costs a software renderer several milliseconds, so a frame
    // takes only a few; the rest wait a frame or two, drawn meanwhile from a smaller copy or not yet.
    private const int UploadsPerFrame = 2;
    private int uploadsLeft = UploadsPerFrame;

    /// <summary>Starts a frame's upload allowance; <paramref name="unlimited"/> for a screenshot.</summary>
    public void BeginFrame(bool unlimited = false) => uploadsLeft = unlimited ? int.MaxValue : UploadsPerFrame;

    /// <summary>Pixel sizes are rounded up to a few buckets so one picture is not rasterised at every size.</summary>
    public static int Bucket(float pixels)
    {
        var p = 64;
        while (p < pixels && p < 1024) p *= 2;
        return p;
    }

    public bool TryGet(string id, float displayPixels, out Texture2D texture)
    {
        var px = Bucket(displayPixels);
        if (textures.TryGetValue((id, px), out var hit))
        {
            hit.Used = frame;
            texture = hit.Texture;
            return true;
        }
        // A smaller version already uploaded beats a blank while the sharp one rasterises.
        var fallback = false;
        texture = default;
        for (var p = px / 2; p >= 64 && !fallback; p /= 2)
        {
            if (textures.TryGetValue((id, p), out var small))
            {
                small.Used = frame;
                texture = small.Texture;
                fallback = true;
            }
        }
        if (source == null || missing.Contains((id, px)) || uploadsLeft <= 0) return fallback;
        try
        {
            if (source.TryGet(id, px, out var w, out var h, out var rgba))
            {
                uploadsLeft--;
                var t = Upload(w, h, rgba);
                source.Release(rgba);
                var bytes = (long)w * h * 16 / 3;
                textures[(id, px)] = new Entry(t, bytes) { Used = frame };
                Bytes += bytes;
                texture = t;
                return true;
            }
        }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException or KeyNotFoundException)
        {
            missing.Add((id, px));
            Console.Error.WriteLine(Messages.PictureNotLoaded.Line($"{id}: {e.Message}"));
        }
        return fallback;
    }

    /// <summary>Starts rasterising a picture unless it is already uploaded at that size.</summary>
    public void Prefetch(string id, int pixels)
    {
        var px = Bucket(pixels);
        if (source == null || textures.ContainsKey((id, px)) || missing.Contains((id, px))) return;
        source.Prefetch([id], px);
    }

    private static unsafe Texture2D Upload(int w, int h, byte[] rgba)
    {
        // Native scratch: the chain is handed to the GL and dropped at once, never garbage for the GC.
        var size = MipChain.Size(w, h);
        var chain = (byte*)NativeMemory.Alloc((nuint)size);
        try
        {
            MipChain.Fill(rgba, w, h, new Span<byte>(chain, size));
            var img = new Image
            {
                Data = chain,
                Width = w,
                Height = h,
                Mipmaps = MipChain.Levels(w, h),
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.Texture);
        textures.Clear();
        Bytes = 0;
    }
}
