/*
 * Measures the theory pages of the teoria scene with real fonts. EachPage drives one headless host
 * through the five pages, and tests read the layout, scroll position or characters of each page it
 * yields. Drive takes another route: it starts the program as a child process, sends it JSON
 * commands and returns the scroll values it reports. Cmap parses the font files directly, so glyph
 * coverage is checked apart from the renderer's atlas.
 */
using System.Buffers.Binary;
using Licencia.Desktop;
using Licencia.Engine;

namespace Licencia.Tests.Learning;

/// <summary>
/// The pages as the window lays them out, measured with the shipped fonts: nothing cut at the end
/// or the side, no markup left on screen, and no character the font would draw as a box.
/// </summary>
public class TheoryPageFaultTests
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    private static readonly Lazy<TextRenderer> Font = new(() => TextRenderer.ForMeasuring(Fonts));
    private static TextLayout NewLayout() => new(Font.Value);

    /// <summary>Each page in turn, reached with Next, with its view and label.</summary>
    private static IEnumerable<(SceneHost Host, SceneObject View, TextLabel Page)> EachPage()
    {
        // The iterator is lazy and yields the same host each time, so a caller must finish with
        // one page before asking for the next: the following click changes the scene under it.
        // Page 1 shows on load, so four clicks reach page 5.
        var host = TestHost.Create();
        host.Text = NewLayout();
        host.Load("teoria");
        for (var i = 1; i <= 5; i++)
        {
            if (i > 1) host.Click("cmdsiguiente");
            yield return (host, host.Scene!.Find("vistateoria")!, host.Scene.Find("texto" + i)!.Label!);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void Every_page_opens_at_its_first_line_and_scrolls_to_its_last(int width, int height)
    {
        var (scale, origin) = Renderer.Fit(width, height);
        foreach (var (host, view, page) in EachPage())
        {
            var text = host.Text!;
            var center = Ui.CanvasCenter(view);
            var clip = Renderer.ClipRect(new(center.X, center.Y), view.Rect!.Size, scale, origin);
            var lines = text.Of(page).Page!.Lines;
            float Px(float canvasY) => origin.Y + canvasY * scale;
            // Top is a function, not a stored value, because the End key below moves the text and
            // the later checks need the new position.
            float Top() => text.TextTop(page, Ui.CanvasCenter(page.Owner).Y);

            Assert.True(Px(Top() + lines[0].Top) >= clip.Y, $"{page.Owner.Name}: the first line starts above the view");
            // The page must be longer than the view, or End would have nothing to scroll and the
            // checks after it would prove little.
            Assert.True(Px(Top() + lines[^1].Bottom) > clip.Y + clip.H, $"{page.Owner.Name} fits without scrolling");

            Assert.True(host.Key(NavKey.End));
            var last = Px(Top() + lines[^1].Bottom);
            Assert.True(last <= clip.Y + clip.H, $"{page.Owner.Name} at {width}x{height}: the last line ends at {last}, the view at {clip.Y + clip.H}");
            Assert.True(Px(Top() + lines[^1].Top) >= clip.Y);
        }
    }

    [Fact]
    public void Every_run_stays_inside_the_column_and_no_markup_is_left_to_draw()
    {
        foreach (var (host, _, page) in EachPage())
        {
            var layout = host.Text!.Of(page).Page!;
            foreach (var run in layout.Runs)
            {
                var right = run.X + Font.Value.Measure(run.Text, run.Size, run.Bold);
                Assert.True(right <= page.Box.X + 0.5f, $"{page.Owner.Name}: \"{run.Text}\" ends at {right} of {page.Box.X}");
                Assert.DoesNotContain("**", run.Text, StringComparison.Ordinal);
                Assert.DoesNotMatch(@"^(#{1,2}|-|>) ", run.Text);
            }
            // A page with no runs would pass the loop untouched; these three checks fail on it.
            Assert.Contains(layout.Runs, r => r.Kind == RichText.RunKind.Title);
            Assert.Contains(layout.Runs, r => r.Kind == RichText.RunKind.Heading);
            Assert.Contains(layout.Runs, r => r.Kind == RichText.RunKind.Body && r.Bold);
        }
    }

    [Fact]
    public void Every_character_of_the_pages_has_a_glyph_in_both_shipped_fonts_and_their_atlas()
    {
        var regular = Cmap.Read(File.ReadAllBytes(Path.Combine(Fonts, "NotoSans-Regular.ttf")));
        var bold = Cmap.Read(File.ReadAllBytes(Path.Combine(Fonts, "NotoSans-Bold.ttf")));
        var chars = EachPage().SelectMany(p => p.Page.Text).Where(c => c != '\n').Distinct().ToList();
        Assert.Contains('ñ', chars);
        foreach (var c in chars)
        {
            Assert.True(TextRenderer.InAtlas(c), $"'{c}' (U+{(int)c:X4}) is not in the atlas");
            Assert.True(regular.Contains(c) && bold.Contains(c), $"'{c}' (U+{(int)c:X4}) has no glyph in the font");
        }
    }

    /// <summary>The scroll values a script reads after the same wheel and keys, with and without a window.</summary>
    private static string[] Drive(params string[] mode)
    {
        using var scratch = new Scratch();
        var psi = Child.Licencia(scratch, [.. mode, "--drive", "--scene", "teoria", "--settings", scratch["settings.json"]]);
        var replies = Child.Drive(psi,
            "{\"op\":\"step\",\"n\":3}",
            "{\"op\":\"wheel\",\"name\":\"vistateoria\",\"delta\":-1}",
            "{\"op\":\"press\",\"name\":\"cmdsiguiente\"}",
            "{\"op\":\"step\",\"n\":3}",
            "{\"op\":\"wheel\",\"name\":\"texto2\",\"delta\":-2.5}",
            "{\"op\":\"wheel\",\"name\":\"vistateoria\",\"delta\":-1000}",
            "{\"op\":\"quit\"}");
        // GetRawText keeps each number as the program wrote it, so the two modes are compared
        // digit for digit, without rounding.
        return [.. replies.Where(r => r.Contains("\"scroll\"", StringComparison.Ordinal))
            .Select(r => System.Text.Json.JsonDocument.Parse(r).RootElement.GetProperty("scroll").GetRawText())];
    }

    [Frame.DisplayFact]
    public void A_script_scrolls_by_the_same_steps_headless_as_in_the_window()
    {
        var window = Drive("--window");
        var headless = Drive();
        Assert.Equal(3, window.Length);
        Assert.Equal(window, headless);
        Assert.Equal("0", window[2]);
        // One notch moves a long page by a small part of it, not by a whole view.
        Assert.InRange(double.Parse(window[0], System.Globalization.CultureInfo.InvariantCulture), 0.9, 0.99);
    }

    /// <summary>
    /// The negative case for InAtlas: if it returned true for everything, the glyph test above
    /// could not catch a missing character.
    /// </summary>
    [Theory]
    [InlineData('\u2265')]
    [InlineData('\u2713')]
    public void A_character_outside_the_atlas_is_told_apart(char c) => Assert.False(TextRenderer.InAtlas(c));
}

/// <summary>The characters a TrueType font maps to glyphs (its Unicode cmap, formats 4 and 12).</summary>
internal static class Cmap
{
    /// <summary>
    /// Finds the cmap table through the font's table directory, picks one subtable and expands its
    /// ranges into code points. TrueType numbers are big-endian, and subtable offsets count from
    /// the start of cmap.
    /// </summary>
    public static HashSet<int> Read(byte[] ttf)
    {
        int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(at));
        int U32(int at) => (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(at));
        var cmap = -1;
        for (var i = 0; i < U16(4); i++)
        {
            var rec = 12 + i * 16;
            if (ttf.AsSpan(rec, 4).SequenceEqual("cmap"u8)) cmap = U32(rec + 8);
        }
        Assert.True(cmap >= 0, "the font has no cmap");
        var best = -1;
        for (var i = 0; i < U16(cmap + 2); i++)
        {
            var rec = cmap + 4 + i * 8;
            var sub = cmap + U32(rec + 4);
            var (platform, encoding, format) = (U16(rec), U16(rec + 2), U16(sub));
            // Format 12 reaches beyond 0xFFFF, so it replaces a format 4 table already found, and
            // the best < 0 test stops format 4 from replacing it. The order of the records
            // therefore does not matter.
            if (platform == 3 && encoding == 10 && format == 12) best = sub;
            else if (best < 0 && platform == 3 && encoding == 1 && format == 4) best = sub;
        }
        Assert.True(best >= 0, "the font has no Unicode cmap");
        var set = new HashSet<int>();
        if (U16(best) == 12)
        {
            for (var g = 0; g < U32(best + 12); g++)
            {
                var at = best + 16 + g * 12;
                for (var c = U32(at); c <= U32(at + 4); c++) set.Add(c);
            }
            return set;
        }
        // The header stores twice the segment count. Four parallel arrays of 16-bit values follow,
        // with two padding bytes between the end codes and the start codes.
        var segs = U16(best + 6) / 2;
        var ends = best + 14;
        var starts = ends + segs * 2 + 2;
        var deltas = starts + segs * 2;
        var ranges = deltas + segs * 2;
        for (var s = 0; s < segs; s++)
        {
            var (start, end) = (U16(starts + s * 2), U16(ends + s * 2));
            var (delta, range) = (U16(deltas + s * 2), U16(ranges + s * 2));
            // Format 4 closes its segment list with 0xFFFF as a terminator, so that value is not
            // counted as a character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                // With range 0 the glyph is the code plus delta, modulo 65536: code 65 with delta
                // 65507 gives 65572, which wraps to glyph 36. Otherwise range is a byte offset
                // counted from its own entry in the array, leading to a glyph list indexed by c -
                // start.
                var glyph = range == 0 ? (c + delta) & 0xFFFF : U16(ranges + s * 2 + range + (c - start) * 2);
                // Glyph 0 means the character is missing, so delta is not added to it; the sum
                // would make it look mapped.
                if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0) set.Add(c);
            }
        }
        return set;
    }
}
