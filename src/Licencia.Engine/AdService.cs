namespace Licencia.Engine;

/// <summary>
/// House ads shaped like a mobile ad SDK: banners, interstitials and one shared rewarded video.
/// Loading completes on its own after a short host-time delay; full-screen ads block the scene
/// until their close button "cerraranuncio" appears and is pressed.
/// </summary>
public sealed class AdService
{
    public const float LoadDelay = 0.6f;
    public const float InterstitialCloseDelay = 2f;
    public const float RewardedCloseDelay = 5f;

    private readonly List<AdEvent> events = [];
    private readonly List<BannerView> banners = [];
    private readonly List<InterstitialAd> interstitials = [];
    private int nextHandle = 1;
    private int promo;
    private double now;
    private double overlaySince;

    public AdService()
    {
        Rewarded = new RewardBasedVideoAd(this);
        Overlay = new AdOverlay(this, HouseAds.Blank, UiTheme.Plain);
    }

    /// <summary>The app's own promotions and texts; call it before the first scene loads.</summary>
    public void UseHouseAds(HouseAds ads)
    {
        ArgumentNullException.ThrowIfNull(ads);
        if (ads.Promos.Count == 0 || ads.Countdown.Count == 0) throw new ArgumentException("house ads need a promotion and a countdown line", nameof(ads));
        Overlay = new AdOverlay(this, ads, Overlay.Theme);
    }

    /// <summary>
    /// The host hands in its theme as each scene loads. The overlay is built again in a new one, unless a
    /// full-screen ad is showing; then it changes at a later load.
    /// </summary>
    internal void UseTheme(UiTheme theme)
    {
        if (theme == Overlay.Theme || OverlayKind != null) return;
        Overlay = new AdOverlay(this, Overlay.Ads, theme);
        RefreshBanner();
    }

    public IReadOnlyList<AdEvent> Events => events;
    public bool Initialized { get; private set; }
    public string? AppId { get; private set; }
    public RewardBasedVideoAd Rewarded { get; }
    internal AdOverlay Overlay { get; private set; }

    /// <summary>The loaded scene's name; the host keeps it current.</summary>
    public string? CurrentScene { get; set; }

    /// <summary>"interstitial", "rewarded" or null.</summary>
    public string? OverlayKind { get; private set; }
    public bool CloseButtonShown => Overlay.Close.ActiveSelf && OverlayKind != null;

    /// <summary>Banners created and not yet destroyed.</summary>
    public int LiveBanners
    {
        get
        {
            var n = 0;
            foreach (var b in banners) if (!b.Destroyed) n++;
            return n;
        }
    }

    public IReadOnlyList<BannerView> Banners => banners;
    public IReadOnlyList<InterstitialAd> Interstitials => interstitials;

    /// <summary>The scene and host overlay objects that belong to the ads (banner strip, full-screen ad).</summary>
    public SceneObject OverlayRoot => Overlay.Root;

    internal int NewHandle() => nextHandle++;

    internal void Record(string ev, string? unit, int handle)
    {
        if (events.Count >= 5000) events.RemoveRange(0, 1000);
        events.Add(new AdEvent(ev, unit, handle));
    }

    public void Initialize(string appId)
    {
        Initialized = true;
        AppId = appId;
        Record("initialize", appId, 0);
    }

    public BannerView CreateBanner(string unit, AdSize size, AdPosition position)
    {
        var b = new BannerView(this, unit, size, position, NewHandle());
        banners.Add(b);
        banners.RemoveAll(x => x.Destroyed);
        Record("banner.create", unit, b.Handle);
        return b;
    }

    public InterstitialAd CreateInterstitial(string unit)
    {
        var i = new InterstitialAd(this, unit, NewHandle());
        interstitials.RemoveAll(x => x.Released);
        interstitials.Add(i);
        Record("interstitial.create", unit, i.Handle);
        return i;
    }

    internal double Now => now;

    /// <summary>Advances host time: completes loads, reveals close buttons.</summary>
    public void Tick(double hostTime)
    {
        now = hostTime;
        foreach (var b in banners) b.Tick(now);
        foreach (var i in interstitials) i.Tick(now);
        Rewarded.Tick(now);
        Overlay.Update(now - overlaySince);
    }

    internal void BeginOverlay(string kind)
    {
        OverlayKind = kind;
        overlaySince = now;
        promo++;
        Overlay.Open(kind, promo);
    }

    /// <summary>The close button's handler.</summary>
    internal void CloseOverlay()
    {
        if (OverlayKind == null || !Overlay.Close.ActiveSelf) return;
        OverlayKind = null;
        Overlay.Hide();
        Record("overlay.close", null, 0);
    }

    internal float CloseDelay => OverlayKind == "rewarded" ? RewardedCloseDelay : InterstitialCloseDelay;

    /// <summary>The banner to draw: the newest live, loaded banner.</summary>
    public BannerView? VisibleBanner
    {
        get
        {
            for (var i = banners.Count - 1; i >= 0; i--)
            {
                if (!banners[i].Destroyed && banners[i].Loaded) return banners[i];
            }
            return null;
        }
    }

    internal void RefreshBanner() => Overlay.SetBanner(VisibleBanner, promo);
}
