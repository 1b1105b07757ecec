using System.Security.Cryptography;
using SkiaSharp;
using Svg.Skia;

// Rasterises every SVG under assets/signs and assets/icons into a PNG beside it, once, so the app
// needs no SVG stack. Each PNG carries the SHA-256 of its SVG; only changed art is drawn again.
// Also draws the app icon for the window, the Linux desktop entry and the Windows executable.
//
//   dotnet run --project tools/SignBake            bake what changed
//   dotnet run --project tools/SignBake -- --all   bake everything

const int Master = 1024;
// A small copy too: most pictures are drawn at 256 pixels or less, and scaling from it is 16 times less work.
const int Small = 256;
var all = args.Contains("--all");
var repo = FindRepo();
var assets = Path.Combine(repo, "assets");
var baked = 0;
var kept = 0;
foreach (var folder in new[] { "signs", "icons" })
{
    foreach (var svg in Directory.EnumerateFiles(Path.Combine(assets, folder), "*.svg").Order(StringComparer.Ordinal))
    {
        var png = Path.ChangeExtension(svg, ".png");
        var small = Path.ChangeExtension(svg, $".{Small}.png");
        var hash = Hash(svg);
        if (!all && File.Exists(png) && StampOf(png) == hash && File.Exists(small) && StampOf(small) == hash)
        {
            kept++;
            continue;
        }
        WritePng(png, Draw(svg, Master), hash);
        WritePng(small, Draw(svg, Small), hash);
        baked++;
    }
}
foreach (var orphan in new[] { "signs", "icons" }.SelectMany(f => Directory.EnumerateFiles(Path.Combine(assets, f), "*.png")))
{
    var stem = Path.GetFileName(orphan).Split('.')[0];
    if (!File.Exists(Path.Combine(Path.GetDirectoryName(orphan)!, stem + ".svg")))
    {
        File.Delete(orphan);
        Console.WriteLine($"removed {Path.GetRelativePath(repo, orphan)} (its SVG is gone)");
    }
}

var iconSvg = Path.Combine(repo, "packaging", "licencia.svg");
var iconHash = Hash(iconSvg);
var windowIcon = Path.Combine(assets, "licencia.png");
if (all || !File.Exists(windowIcon) || StampOf(windowIcon) != iconHash)
{
    WritePng(windowIcon, Draw(iconSvg, 256), iconHash);
    File.Copy(windowIcon, Path.Combine(repo, "packaging", "licencia.png"), overwrite: true);
    WriteIco(Path.Combine(repo, "packaging", "licencia.ico"), iconSvg, [256, 64, 48, 32, 16]);
    baked++;
}
Console.WriteLine($"sign bake: {baked} drawn, {kept} unchanged");
return 0;

static string FindRepo()
{
    for (var d = new DirectoryInfo(Environment.CurrentDirectory); d != null; d = d.Parent)
    {
        if (File.Exists(Path.Combine(d.FullName, "Licencia.slnx"))) return d.FullName;
    }
    throw new InvalidOperationException("run inside the repository");
}

static string Hash(string path) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)));

static SKBitmap Draw(string svgPath, int longest)
{
    using var svg = new SKSvg();
    var picture = svg.Load(svgPath) ?? throw new InvalidDataException($"{svgPath} is not a readable SVG");
    var bounds = picture.CullRect;
    if (bounds.Width <= 0 || bounds.Height <= 0) throw new InvalidDataException($"{svgPath} has no size");
    var scale = longest / Math.Max(bounds.Width, bounds.Height);
    var width = Math.Max(1, (int)MathF.Round(bounds.Width * scale));
    var height = Math.Max(1, (int)MathF.Round(bounds.Height * scale));
    var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
    using var canvas = new SKCanvas(bitmap);
    canvas.Clear(SKColors.Transparent);
    canvas.Scale(scale);
    canvas.Translate(-bounds.Left, -bounds.Top);
    canvas.DrawPicture(picture);
    canvas.Flush();
    return bitmap;
}

// The app reads the stamp from a tEXt chunk placed before the image data.
static void WritePng(string path, SKBitmap bitmap, string hash)
{
    using (bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        var png = data.ToArray();
        var ihdrEnd = 8 + 4 + 4 + 13 + 4;
        var text = System.Text.Encoding.Latin1.GetBytes("licencia-source\0" + hash);
        using var o = File.Create(path);
        o.Write(png.AsSpan(0, ihdrEnd));
        WriteChunk(o, "tEXt", text);
        o.Write(png.AsSpan(ihdrEnd));
    }
}

static string? StampOf(string png)
{
    var b = File.ReadAllBytes(png);
    var key = System.Text.Encoding.Latin1.GetBytes("tEXtlicencia-source\0");
    var at = b.AsSpan().IndexOf(key);
    return at < 0 ? null : System.Text.Encoding.Latin1.GetString(b, at + key.Length, 64);
}

static void WriteChunk(Stream o, string type, byte[] body)
{
    Span<byte> len = stackalloc byte[4];
    System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
    o.Write(len);
    var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
    o.Write(typed);
    System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(len, Crc(typed));
    o.Write(len);
}

static uint Crc(byte[] data)
{
    var c = 0xFFFFFFFFu;
    foreach (var x in data)
    {
        c ^= x;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
    }
    return ~c;
}

// An ICO whose entries are PNGs (Windows Vista and later read them).
static void WriteIco(string path, string svgPath, int[] sizes)
{
    var images = sizes.Select(s =>
    {
        using var bmp = Draw(svgPath, s);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }).ToList();
    using var o = new BinaryWriter(File.Create(path));
    o.Write((ushort)0);
    o.Write((ushort)1);
    o.Write((ushort)images.Count);
    var offset = 6 + 16 * images.Count;
    for (var i = 0; i < images.Count; i++)
    {
        o.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
        o.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
        o.Write((byte)0);
        o.Write((byte)0);
        o.Write((ushort)1);
        o.Write((ushort)32);
        o.Write(images[i].Length);
        o.Write(offset);
        offset += images[i].Length;
    }
    foreach (var img in images) o.Write(img);
}
