/*
 * Checks the baked PNGs behind the manifest's asset names, and the rasteriser that loads and
 * scales them. Some tests compare the manifest, the asset folders and the SVG sources with one
 * another, so a missing, unused or outdated picture is reported by name. Others sample pixels,
 * stored as four bytes each in R, G, B, A order, to prove that a picture is visible and has the
 * expected colours. The scaling tests use a synthetic image, or compare with a direct resample, to
 * check alpha handling and buffer reuse.
 */
using Licencia.Signs;

namespace Licencia.Tests.Signs;

/// <summary>Every sign and icon the app uses is baked, up to date, visible and drawn in the colours of its kind.</summary>
public class SignAssetTests
{
    public static TheoryData<string> Assets() => [.. SignManifest.AllAssets()];

    [Theory]
    [MemberData(nameof(Assets))]
    public void Every_used_asset_rasterises_to_a_visible_picture(string asset)
    {
        // Checked before rasterising, so that a missing picture fails with the command that bakes
        // it.
        Assert.True(File.Exists(SignRasterizer.PathOf(asset)), $"missing {asset}.png: run dotnet run --project tools/SignBake");
        var image = SignRasterizer.Rasterize(asset, 64);
        // The requested size applies to the longer side; the other follows the aspect ratio.
        Assert.Equal(64, Math.Max(image.Width, image.Height));
        Assert.Equal(image.Width * image.Height * 4, image.Rgba.Length);
        var opaque = 0;
        // Starts at 3 and steps by 4 to visit only the alpha bytes.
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
        // Turns each file path into an asset name, so signs/esp_pare.png becomes signs/esp_pare.
        // Small variants are left out because they belong to the same asset as the full picture
        // and have no manifest entry of their own.
        var files = new[] { "signs", "icons" }
            .Where(d => Directory.Exists(Path.Combine(root, d)))
            .SelectMany(d => Directory.EnumerateFiles(Path.Combine(root, d), "*.png", SearchOption.AllDirectories))
            .Where(f => !f.EndsWith($".{SignRasterizer.SmallPixels}.png", StringComparison.Ordinal))
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(root, f), null).Replace('\\', '/'))
            .ToList();
        // Without this, missing folders would give an empty list and the next check would pass
        // having compared nothing.
        Assert.NotEmpty(files);
        Assert.Equal([], files.Where(f => !used.Contains(f)).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Pare_carries_its_white_letters_without_any_system_font()
    {
        // The letters are outlines, so the middle band of the octagon holds both red and white.
        var image = SignRasterizer.Rasterize(SignManifest.PuzzleStop, 100);
        // The band is 16 rows by 70 columns, 1120 pixels, and each colour must fill more than 150
        // of them.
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

    public enum Field { White, Blue, Yellow, Orange }

    [Theory]
    // The minimum speed is told from the maximum by its blue field; road works signs are orange, the warnings yellow.
    [InlineData("signs/reg_velocidad_minima", 0.5f, 0.22f, Field.Blue)]
    [InlineData("signs/reg_velocidad_maxima", 0.5f, 0.22f, Field.White)]
    [InlineData("signs/prev_hombres_trabajando", 0.5f, 0.2f, Field.Orange)]
    [InlineData("signs/prev_banderillero", 0.5f, 0.2f, Field.Orange)]
    [InlineData("signs/prev_escuela", 0.5f, 0.2f, Field.Yellow)]
    public void A_signs_field_has_the_colour_of_its_kind(string asset, float fx, float fy, Field field)
    {
        var image = SignRasterizer.Rasterize(asset, 100);
        // The fractions pick a pixel relative to the picture's real size, so a sign that is not
        // square is still sampled at the same relative spot.
        var i = ((int)(fy * image.Height) * image.Width + (int)(fx * image.Width)) * 4;
        var (r, g, b) = (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);
        // Yellow and orange share their red and blue limits and differ only in green: above 185 is
        // yellow, 91 to 174 is orange. A green of 175 to 185 matches neither, leaving null, which
        // fails the test.
        var seen = r > 220 && g > 220 && b > 220 ? Field.White
            : b > r + 60 && b > g ? Field.Blue
            : r > 200 && b < 90 && g > 185 ? Field.Yellow
            : r > 200 && b < 90 && g is > 90 and < 175 ? Field.Orange
            : (Field?)null;
        Assert.True(seen == field, $"{asset} at ({fx}, {fy}) is ({r}, {g}, {b}), not {field}");
    }

    [Fact]
    public void Scaling_keeps_the_aspect_and_straight_alpha_and_averages_what_it_shrinks()
    {
        // Left half half-transparent red, right half transparent: a shrunk edge must not darken.
        var rgba = new byte[300 * 150 * 4];
        for (var y = 0; y < 150; y++)
        {
            for (var x = 0; x < 150; x++) rgba[(y * 300 + x) * 4] = 255;
            for (var x = 0; x < 150; x++) rgba[(y * 300 + x) * 4 + 3] = 128;
        }
        var path = Path.Combine(Path.GetTempPath(), $"sign-{Guid.NewGuid():N}.png");
        Png.Write(path, new RasterImage(300, 150, rgba));
        try
        {
            // 300 by 150 shrinks by 2.5 to 120 by 60, so the border at source column 150 falls
            // exactly between output columns 59 and 60.
            var image = SignRasterizer.RasterizeFile(path, 120);
            Assert.Equal((120, 60), (image.Width, image.Height));
            var inside = (30 * 120 + 20) * 4;
            Assert.Equal([255, 0, 0], image.Rgba[inside..(inside + 3)]);
            Assert.InRange(image.Rgba[inside + 3], 126, 130);
            // The pixel across the edge (source columns 147.5 to 150 and 150 to 152.5) is half covered.
            var edge = (30 * 120 + 59) * 4;
            // Red must stay 255 here: averaging in the black of the transparent pixels would
            // darken it.
            Assert.Equal(255, image.Rgba[edge]);
            Assert.InRange(image.Rgba[edge + 3], 126, 130);
            var past = (30 * 120 + 60) * 4;
            Assert.Equal(0, image.Rgba[past + 3]);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Rasterising_again_after_other_pictures_gives_the_same_pixels_at_their_exact_length()
    {
        // Scratch buffers are reused between pictures: one left dirty by a larger or another picture must not show.
        var pare = SignRasterizer.PathOf("signs/esp_pare");
        var cruce = SignRasterizer.PathOf("signs/prev_cruce");
        var source = Png.Read(pare);
        var full = Math.Max(source.Width, source.Height);
        // The full size comes first and last, so the unscaled path also runs after smaller
        // pictures have used the buffers.
        foreach (var px in new[] { full, 300, 97, full })
        {
            // At full size the source itself is the expected result, since nothing is scaled.
            var expected = px == full ? source : SignRasterizer.Resample(source, (int)MathF.Round(source.Width * px / (float)full), (int)MathF.Round(source.Height * px / (float)full));
            // Draws another picture at a larger size in between, to leave foreign pixels in any
            // shared buffer.
            SignRasterizer.RasterizeFile(cruce, px + 31);
            var image = SignRasterizer.RasterizeFile(pare, px);
            Assert.Equal((expected.Width, expected.Height), (image.Width, image.Height));
            Assert.Equal(image.Width * image.Height * 4, image.Rgba.Length);
            Assert.True(expected.Rgba.AsSpan().SequenceEqual(image.Rgba), $"pixels differ at {px}");
        }
    }

    [Fact]
    public void Every_svg_in_the_repository_has_its_baked_picture_up_to_date()
    {
        // Climbs from the test's output folder until a parent holds the solution file; without one
        // there is no art to compare and the test ends.
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Licencia.slnx"))) repo = repo.Parent;
        if (repo == null) return;
        var stale = new List<string>();
        foreach (var svg in new[] { "signs", "icons" }.SelectMany(d => Directory.EnumerateFiles(Path.Combine(repo.FullName, "assets", d), "*.svg")))
        {
            // Lowercase hex matters, because the stamp is compared as an exact string.
            var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(svg)));
            foreach (var png in new[] { Path.ChangeExtension(svg, ".png"), Path.ChangeExtension(svg, $".{SignRasterizer.SmallPixels}.png") })
            {
                // A missing picture counts as stale and is not opened; names are gathered so that
                // one failure lists them all.
                if (!File.Exists(png) || Png.SourceStamp(png) != hash) stale.Add(Path.GetFileName(png));
            }
        }
        Assert.True(stale.Count == 0, $"drawn from older art or not at all: {string.Join(", ", stale)}; run dotnet run --project tools/SignBake");
    }

    [Fact]
    public void A_missing_asset_is_reported_by_name()
    {
        var e = Assert.Throws<FileNotFoundException>(() => SignRasterizer.Rasterize("signs/no_such_sign", 32));
        Assert.Contains("signs/no_such_sign", e.Message, StringComparison.Ordinal);
    }
}
