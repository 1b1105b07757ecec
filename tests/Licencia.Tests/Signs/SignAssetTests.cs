using Licencia.Signs;

namespace Licencia.Tests.Signs;

public class SignAssetTests
{
    public static TheoryData<string> Assets() => [.. SignManifest.AllAssets()];

    [Theory]
    [MemberData(nameof(Assets))]
    public void Every_used_asset_rasterises_to_a_visible_picture(string asset)
    {
        Assert.True(File.Exists(SignRasterizer.PathOf(asset)), $"missing {asset}.svg");
        var image = SignRasterizer.Rasterize(asset, 64);
        Assert.Equal(64, Math.Max(image.Width, image.Height));
        Assert.Equal(image.Width * image.Height * 4, image.Rgba.Length);
        var opaque = 0;
        for (var i = 3; i < image.Rgba.Length; i += 4)
        {
            opaque += image.Rgba[i] > 128 ? 1 : 0;
        }
        // Thin icon glyphs cover little, but every picture covers more than a stray speck.
        Assert.True(opaque > image.Width * image.Height / 50, $"{asset} is almost empty");
    }

    [Fact]
    public void No_asset_file_is_unused()
    {
        var used = SignManifest.AllAssets().ToHashSet(StringComparer.Ordinal);
        var root = SignRasterizer.AssetRoot;
        var files = new[] { "signs", "icons" }
            .Where(d => Directory.Exists(Path.Combine(root, d)))
            .SelectMany(d => Directory.EnumerateFiles(Path.Combine(root, d), "*.svg", SearchOption.AllDirectories))
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(root, f), null).Replace('\\', '/'))
            .ToList();
        Assert.NotEmpty(files);
        Assert.Equal([], files.Where(f => !used.Contains(f)).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Pare_carries_its_white_letters_without_any_system_font()
    {
        // The letters are outlines, so the middle band of the octagon holds both red and white.
        var image = SignRasterizer.Rasterize(SignManifest.PuzzleStop, 100);
        int white = 0, red = 0;
        for (var y = 42; y < 58; y++)
        {
            for (var x = 15; x < 85; x++)
            {
                var i = (y * image.Width + x) * 4;
                var (r, g, b) = (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);
                white += r > 230 && g > 230 && b > 230 ? 1 : 0;
                red += r > 180 && g < 80 && b < 80 ? 1 : 0;
            }
        }
        Assert.True(white > 150, $"white {white}");
        Assert.True(red > 150, $"red {red}");
    }

    [Fact]
    public void Rasterising_keeps_the_aspect_and_returns_straight_alpha()
    {
        var path = Path.Combine(Path.GetTempPath(), $"sign-{Guid.NewGuid():N}.svg");
        File.WriteAllText(path, """
            <svg xmlns="http://www.w3.org/2000/svg" width="300" height="150" viewBox="0 0 300 150">
              <rect width="300" height="150" fill="#FF0000" fill-opacity="0.5"/>
            </svg>
            """);
        try
        {
            var image = SignRasterizer.RasterizeFile(path, 120);
            Assert.Equal((120, 60), (image.Width, image.Height));
            var mid = (30 * 120 + 60) * 4;
            Assert.Equal(255, image.Rgba[mid]);
            Assert.Equal(0, image.Rgba[mid + 1]);
            Assert.InRange(image.Rgba[mid + 3], 126, 130);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_asset_is_reported_by_name()
    {
        var e = Assert.Throws<FileNotFoundException>(() => SignRasterizer.Rasterize("signs/no_such_sign", 32));
        Assert.Contains("signs/no_such_sign", e.Message, StringComparison.Ordinal);
    }
}
