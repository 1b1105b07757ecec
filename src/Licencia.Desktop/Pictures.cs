using System.Runtime.InteropServices;
using Raylib_cs;

namespace Licencia.Desktop;

/// <summary>Where the window gets the pixels of a picture id ("signs/..", "icons/..").</summary>
public interface IPictureSource
{
    /// <summary>Asks for the picture at about this many pixels on its longest side; true once it is ready.</summary>
    bool TryGet(string id, int pixels, out int width, out int height, out byte[] rgba);

    /// <summary>Starts rasterising in the background what a scene is about to show.</summary>
    void Prefetch(IEnumerable<string> ids, int pixels);
}

/// <summary>GPU textures of pictures, uploaded once each when their pixels are ready.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly IPictureSource? source;
    private readonly Dictionary<(string, int), Texture2D> textures = [];
    private readonly HashSet<(string, int)> missing = [];

    public TextureCache(IPictureSource? source) => this.source = source;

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
        if (textures.TryGetValue((id, px), out texture)) return true;
        // A smaller version already uploaded beats a blank while the sharp one rasterises.
        var fallback = false;
        for (var p = px / 2; p >= 64 && !fallback; p /= 2)
        {
            if (textures.TryGetValue((id, p), out texture)) fallback = true;
        }
        if (source == null || missing.Contains((id, px)) || uploadsLeft <= 0) return fallback;
        try
        {
            if (source.TryGet(id, px, out var w, out var h, out var rgba))
            {
                uploadsLeft--;
                var t = Upload(w, h, rgba);
                textures[(id, px)] = t;
                texture = t;
                return true;
            }
        }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException or KeyNotFoundException)
        {
            missing.Add((id, px));
            Console.Error.WriteLine($"picture {id}: {e.Message}");
        }
        return fallback;
    }

    public void Prefetch(IEnumerable<string> ids, int pixels) => source?.Prefetch(ids, Bucket(pixels));

    private static unsafe Texture2D Upload(int w, int h, byte[] rgba)
    {
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var img = new Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = w,
                Height = h,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
        finally
        {
            handle.Free();
        }
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
    }
}
