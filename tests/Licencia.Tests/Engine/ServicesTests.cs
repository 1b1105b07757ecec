/*
 * Checks three engine services from the outside: settings kept in a JSON file, ads drawn on an
 * overlay, and web addresses handed to an opener. The settings tests use a real folder, made by
 * the constructor and deleted by Dispose; they open a store on a prepared path, then look at its
 * values, the files left on disk and the lines it logged. The ad tests build a SceneHost and move
 * it with StepFrames, so load delays and close-button waits are counted in fixed steps and not in
 * real time. The opener tests pass a list's Add as the opener, so an accepted address is only
 * collected.
 */
using System.Text;
using System.Text.Json;
using Licencia.Engine;

namespace Licencia.Tests.Engine;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// The test runner builds a new instance for each test and theory row, so the fresh Guid keeps
    /// rows that run at the same time out of each other's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "licencia-tests-" + Guid.NewGuid().ToString("N"));

    public SettingsStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The first item only labels a failed assertion. "array" is valid JSON whose root is not an
    /// object; "torn" stops inside its second key, and even its complete first pair must be given
    /// up, so traersonido reads 0 and not 1.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", [] },
        { "not json", Encoding.UTF8.GetBytes("traersonido=1") },
        { "array", Encoding.UTF8.GetBytes("[1,2]") },
        { "binary", [0xFF, 0xFE, 0x00, 0x01, 0x7B, 0x80] },
        { "torn", Encoding.UTF8.GetBytes("{\"traersonido\":1,\"traer") },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_moved_aside_and_the_store_starts_empty(string what, byte[] content)
    {
        var path = Path.Combine(dir, "settings.json");
        File.WriteAllBytes(path, content);
        var lines = new List<string>();
        var store = new SettingsStore(path, lines.Add);
        Assert.Equal(0, store.GetInt("traersonido"));
        Assert.True(File.Exists(path + ".bad"), what);
        Assert.False(File.Exists(path), what);
        Assert.Single(lines);
        // Moving the bad file away frees the path, so this write makes a new file. Reading it back
        // through a second store proves the value reached the disk and not just the first store's
        // memory.
        store.SetInt("traersonido", 1);
        Assert.Equal(1, new SettingsStore(path, _ => { }).GetInt("traersonido"));
    }

    /// <summary>
    /// The rows are a string, a fraction, a number above the int maximum of 2147483647, a null and
    /// an object.
    /// </summary>
    [Theory]
    [InlineData("\"1\"")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    [InlineData("null")]
    [InlineData("{\"a\":1}")]
    public void A_value_that_is_not_an_integer_reads_as_never_written_and_the_other_keys_stay(string value)
    {
        var path = Path.Combine(dir, "settings.json");
        // The value is spliced in as raw JSON, so the file as a whole still parses. The bad key
        // sits between two good ones to show that reading goes on after it.
        File.WriteAllText(path, "{\"traersonido\":1,\"tamanotexto\":" + value + ",\"tema\":1}");
        var lines = new List<string>();
        var store = new SettingsStore(path, lines.Add);
        Assert.Equal(0, store.GetInt("tamanotexto"));
        // GetInt gives 0 for a missing key as well as for a stored zero; only the key check tells
        // them apart.
        Assert.False(store.Values.ContainsKey("tamanotexto"));
        Assert.Equal(1, store.GetInt("traersonido"));
        Assert.Equal(1, store.GetInt("tema"));
        Assert.False(File.Exists(path + ".bad"));
        Assert.Contains("tamanotexto", Assert.Single(lines));
    }

    [Fact]
    public void Each_bad_file_keeps_its_own_aside_name_and_the_line_names_it()
    {
        var path = Path.Combine(dir, "settings.json");
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "torcido " + i);
            var lines = new List<string>();
            _ = new SettingsStore(path, lines.Add);
            // The names run .bad, .bad.1, .bad.2 for i = 0, 1, 2.
            var aside = i == 0 ? path + ".bad" : path + ".bad." + i;
            // The blank after the name matters: without it, ".bad" would also match a line that
            // names ".bad.1".
            Assert.Contains("moved it to " + aside + " ", Assert.Single(lines));
        }
        // Read back only after all three moves, so a later move that overwrote an earlier file
        // would be caught here.
        for (var i = 0; i < 3; i++) Assert.Equal("torcido " + i, File.ReadAllText(i == 0 ? path + ".bad" : path + ".bad." + i));
    }

    [Fact]
    public void Values_survive_a_new_store_and_writes_leave_no_temp_files()
    {
        // The folder "sub" does not exist yet, so the store has to create it before it can write.
        var path = Path.Combine(dir, "sub", "settings.json");
        var store = new SettingsStore(path, _ => { });
        store.SetInt("traersonido", 1);
        store.SetInt("traeranimacion", 0);
        store.SetInt("traersonido", 0);
        var again = new SettingsStore(path, _ => { });
        Assert.Equal(0, again.GetInt("traersonido"));
        Assert.Equal(0, again.GetInt("nunca"));
        Assert.Equal(["settings.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        // Three writes went to two keys, so a rewritten key must replace its pair and not add
        // another.
        Assert.Equal(2, doc.RootElement.EnumerateObject().Count());
    }

    [Fact]
    public void An_unwritable_place_keeps_values_in_memory_and_says_so_once()
    {
        // An ordinary file stands where the settings folder would have to be, so nothing can be
        // created beneath it. Both writes below fail, yet only one line may be logged.
        var blocker = Path.Combine(dir, "afile");
        File.WriteAllText(blocker, "x");
        var lines = new List<string>();
        var store = new SettingsStore(Path.Combine(blocker, "settings.json"), lines.Add);
        store.SetInt("traersonido", 1);
        store.SetInt("traersonido", 0);
        Assert.Equal(0, store.GetInt("traersonido"));
        Assert.Single(lines);
    }
}

public class AdServiceTests
{
    [Fact]
    public void An_interstitial_shows_only_once_loaded_and_only_once()
    {
        var host = new SceneHost(seed: 1);
        var ad = host.Ads.CreateInterstitial("u");
        ad.Show();
        Assert.Null(host.Ads.OverlayKind); // not loaded yet
        ad.LoadAd(new AdRequest.Builder().Build());
        // Turns the delay from seconds into steps of 0.02 s. The cast drops any fraction, and the
        // two extra frames carry the host past the delay.
        host.StepFrames((int)(AdService.LoadDelay / 0.02f) + 2);
        ad.Show();
        Assert.Equal("interstitial", host.Ads.OverlayKind);
        Assert.False(host.Ads.CloseButtonShown);
        // 105 steps of 0.02 s make 2.1 s, just past the two-second wait for the close button.
        host.StepFrames(105);
        Assert.True(host.Ads.CloseButtonShown);
        var close = host.ShownButtons().Single(b => b.Name == "cerraranuncio");
        Assert.Equal(PressResult.Pressed, host.Press(close));
        Assert.Null(host.Ads.OverlayKind);
        ad.Show();
        Assert.Null(host.Ads.OverlayKind);
        // A show is recorded even when nothing opens: three show events stand against one overlay.
        Assert.Equal(["interstitial.create", "interstitial.show", "interstitial.load", "interstitial.show", "overlay.close", "interstitial.show"],
            host.Ads.Events.Select(e => e.Event));
    }

    [Fact]
    public void The_rewarded_video_waits_five_seconds_for_its_close_button()
    {
        var host = new SceneHost(seed: 1);
        host.Ads.Rewarded.LoadAd(new AdRequest.Builder().Build(), "video");
        host.StepFrames(40);
        host.Ads.Rewarded.Show();
        Assert.Equal("rewarded", host.Ads.OverlayKind);
        // 240 steps make 4.8 s, still short of five; the 15 below bring it to 5.1 s.
        host.StepFrames(240);
        Assert.False(host.Ads.CloseButtonShown);
        host.StepFrames(15);
        Assert.True(host.Ads.CloseButtonShown);
    }

    [Fact]
    public void A_banner_shows_at_the_bottom_once_loaded_and_destroying_twice_is_harmless()
    {
        var host = new SceneHost(seed: 1);
        var b = host.Ads.CreateBanner("banner", AdSize.Banner, AdPosition.Bottom);
        b.LoadAd(new AdRequest.Builder().Build());
        // A banner counts as live from here, before it has loaded and become visible.
        Assert.Equal(1, host.Ads.LiveBanners);
        host.StepFrames(40);
        Assert.Same(b, host.Ads.VisibleBanner);
        b.Destroy();
        b.Destroy();
        Assert.Equal(0, host.Ads.LiveBanners);
        Assert.Single(host.Ads.Events, e => e.Event == "banner.destroy");
    }

    [Fact]
    public void The_overlay_says_what_its_caller_handed_in_and_a_host_alone_says_nothing()
    {
        static string Text(SceneHost h, string path) => h.Ads.OverlayRoot.Descendant(path)!.Label!.Text;
        var ads = new HouseAds([new HousePromo("Uno", "Primera", "icons/auto"), new HousePromo("Dos", "Segunda", null)],
            "Aviso", "Tipo intersticial", "Tipo video", "Cerrar", "Cierra", "Gracias", ["cero", "más"]);
        var host = new SceneHost(seed: 1);
        Assert.Equal("", Text(host, "anuncio/cerraranuncio/cerraranunciotexto"));
        host.Ads.UseHouseAds(ads);
        Assert.Equal("Cerrar", Text(host, "anuncio/cerraranuncio/cerraranunciotexto"));
        var ad = host.Ads.CreateInterstitial("u");
        ad.LoadAd(new AdRequest.Builder().Build());
        host.StepFrames((int)(AdService.LoadDelay / 0.02f) + 2);
        ad.Show();
        // The host picks the promo, so either title is accepted.
        Assert.Contains(Text(host, "anuncio/anunciotarjeta/anunciotitulo"), new[] { "Uno", "Dos" });
        Assert.Equal("Tipo intersticial", Text(host, "anuncio/anunciotarjeta/anunciotipo"));
        // Two seconds to wait, past the end of the two countdown lines: the last one stands for them.
        Assert.Equal("más", Text(host, "anuncio/anunciotarjeta/anunciocuenta"));
        host.StepFrames(105);
        Assert.Equal("Gracias", Text(host, "anuncio/anunciotarjeta/anunciocuenta"));
        Assert.Throws<ArgumentException>(() => host.Ads.UseHouseAds(ads with { Promos = [] }));
    }
}

public class PlatformServicesTests
{
    /// <summary>
    /// The refused rows differ in kind: another scheme, no scheme, a blank or quote inside an https
    /// address, and an empty text.
    /// </summary>
    [Theory]
    [InlineData("https://www.instagram.com/licencia", true)]
    [InlineData("http://example.org/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://x.org/a b", false)]
    [InlineData("--help", false)]
    [InlineData("https://x.org/\"; rm -rf /", false)]
    [InlineData("", false)]
    public void Only_http_addresses_reach_the_opener(string address, bool opens)
    {
        var opened = new List<string>();
        var p = new PlatformServices(opened.Add, _ => { });
        Assert.Equal(opens, p.OpenUrl(address));
        Assert.Equal(opens ? [address] : [], opened);
        // A refusal leaves one log entry, an opened address none.
        Assert.Equal(opens ? 0 : 1, p.Log.Count);
    }
}
