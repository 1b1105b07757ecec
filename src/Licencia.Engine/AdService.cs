using System.Numerics;

namespace Licencia.Engine;

/// <summary>A plain ad request: no targeting, no extras.</summary>
public sealed class AdRequest
{
    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

public enum AdSize { Banner, SmartBanner }
public enum AdPosition { Bottom, Top }

public sealed record AdEvent(string Event, string? Unit, int Handle);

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
        Overlay = new AdOverlay(this, HouseAds.Blank);
    }

    /// <summary>The app's own promotions and texts, in the colours of <see cref="Ui.Theme"/>; call it before the first scene loads.</summary>
    public void UseHouseAds(HouseAds ads)
    {
        ArgumentNullException.ThrowIfNull(ads);
        if (ads.Promos.Count == 0 || ads.Countdown.Count == 0) throw new ArgumentException("house ads need a promotion and a countdown line", nameof(ads));
        Overlay = new AdOverlay(this, ads);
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

public sealed class BannerView
{
    private readonly AdService service;
    private double loadAt = double.NaN;

    internal BannerView(AdService service, string unit, AdSize size, AdPosition position, int handle)
    {
        this.service = service;
        Unit = unit;
        Size = size;
        Position = position;
        Handle = handle;
    }

    public string Unit { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public int Handle { get; }
    public bool Loaded { get; private set; }
    public bool Destroyed { get; private set; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        service.Record("banner.load", Unit, Handle);
        if (Destroyed) return;
        loadAt = service.Now + AdService.LoadDelay;
    }

    public void Destroy()
    {
        if (Destroyed) return;
        Destroyed = true;
        service.Record("banner.destroy", Unit, Handle);
        service.RefreshBanner();
    }

    internal void Tick(double now)
    {
        if (!Loaded && !Destroyed && !double.IsNaN(loadAt) && now >= loadAt)
        {
            Loaded = true;
            service.RefreshBanner();
        }
    }
}

public sealed class InterstitialAd
{
    private readonly AdService service;
    private double loadAt = double.NaN;

    internal InterstitialAd(AdService service, string unit, int handle)
    {
        this.service = service;
        Unit = unit;
        Handle = handle;
    }

    public string Unit { get; }
    public int Handle { get; }
    public bool Loaded { get; private set; }
    public bool Shown { get; private set; }
    public bool Released { get; private set; }

    public bool IsLoaded() => Loaded;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        service.Record("interstitial.load", Unit, Handle);
        if (Released) return;
        loadAt = service.Now + AdService.LoadDelay;
    }

    /// <summary>Shows when loaded and not yet shown; otherwise does nothing.</summary>
    public void Show()
    {
        service.Record("interstitial.show", Unit, Handle);
        if (!Loaded || Shown || Released || service.OverlayKind != null) return;
        Shown = true;
        service.BeginOverlay("interstitial");
    }

    public void Destroy()
    {
        if (Released) return;
        Released = true;
        service.Record("interstitial.release", Unit, Handle);
    }

    internal void Tick(double now)
    {
        if (!Loaded && !Released && !double.IsNaN(loadAt) && now >= loadAt) Loaded = true;
    }
}

/// <summary>The one shared rewarded-video object.</summary>
public sealed class RewardBasedVideoAd
{
    private readonly AdService service;
    private double loadAt = double.NaN;

    internal RewardBasedVideoAd(AdService service) => this.service = service;

    public string? Unit { get; private set; }
    public bool Loaded { get; private set; }
    public int Shows { get; private set; }

    public bool IsLoaded() => Loaded;

    public void LoadAd(AdRequest request, string unit)
    {
        ArgumentNullException.ThrowIfNull(request);
        service.Record("rewarded.load", unit, 0);
        Unit = unit;
        Loaded = false;
        loadAt = service.Now + AdService.LoadDelay;
    }

    public void Show()
    {
        service.Record("rewarded.show", Unit, 0);
        if (!Loaded || service.OverlayKind != null) return;
        Loaded = false;
        Shows++;
        service.BeginOverlay("rewarded");
    }

    internal void Tick(double now)
    {
        if (!Loaded && !double.IsNaN(loadAt) && now >= loadAt)
        {
            Loaded = true;
            loadAt = double.NaN;
        }
    }
}

/// <summary>One house ad: a title, a line under it and an icon.</summary>
/// <summary>One promotion; <paramref name="Scene"/> is the scene it promotes, never shown inside that scene.</summary>
public sealed record HousePromo(string Title, string Text, string? Icon, string? Scene = null);

/// <summary>
/// What the house ads say: the promotions shown in turn and the overlay's fixed texts. The ad service
/// holds no texts of its own; the app hands its set in with <see cref="AdService.UseHouseAds"/>.
/// </summary>
/// <param name="Countdown">The line under a full-screen ad by seconds left, from 0 up; the last stands for any more.</param>
public sealed record HouseAds(
    IReadOnlyList<HousePromo> Promos,
    string Badge,
    string InterstitialKind,
    string RewardedKind,
    string Close,
    string CloseTooltip,
    string Thanks,
    IReadOnlyList<string> Countdown)
{
    public static HouseAds Blank { get; } = new([new HousePromo("", "", null)], "", "", "", "", "", "", [""]);
}

/// <summary>The host-drawn house ads: a banner strip at the bottom and a full-screen card.</summary>
internal sealed class AdOverlay
{
    private readonly AdService service;
    private readonly HouseAds ads;
    private readonly TextLabel bannerTitle;
    private readonly TextLabel bannerText;
    private readonly TextLabel cardTitle;
    private readonly TextLabel cardText;
    private readonly TextLabel countdown;
    private readonly TextLabel kindLabel;
    private readonly UiRect cardIcon;
    private int lastShownSecond = -1;

    public AdOverlay(AdService service, HouseAds ads)
    {
        this.service = service;
        this.ads = ads;
        var theme = Ui.Theme;
        Root = new SceneObject("anuncios", Space.Ui) { SortOrder = 1000 };

        Banner = Root.Child("banner");
        Banner.Position = new Vector3(640, 720 - 34, 0);
        Banner.Rect = new UiRect { Size = new Vector2(640, 60), Fill = Rgba.White, Radius = 10, Border = theme.Accent, BorderWidth = 3, Shadow = true };
        var badge = Banner.Child("bannerinsignia");
        badge.Position = new Vector3(-262, 0, 0);
        badge.Rect = new UiRect { Size = new Vector2(92, 30), Fill = theme.Accent, Radius = 6, Raycast = false };
        var badgeText = badge.Child("bannerinsigniatexto");
        badgeText.Label = new TextLabel(badgeText) { Text = ads.Badge, FontSize = 20, Bold = true, Box = new Vector2(90, 28) };
        var bt = Banner.Child("bannertitulo");
        bt.Position = new Vector3(54, -13, 0);
        bannerTitle = bt.Label = new TextLabel(bt) { FontSize = 20, Bold = true, Box = new Vector2(500, 26), Align = TextAlign.Left };
        var bx = Banner.Child("bannertexto");
        bx.Position = new Vector3(54, 13, 0);
        bannerText = bx.Label = new TextLabel(bx) { FontSize = 20, Box = new Vector2(500, 26), Align = TextAlign.Left, Wrap = false };
        Banner.ActiveSelf = false;

        Card = Root.Child("anuncio");
        Card.Position = new Vector3(640, 360, 0);
        Card.Rect = new UiRect { Size = new Vector2(1280, 720), Fill = theme.Scrim };
        var panel = Card.Child("anunciotarjeta");
        panel.Rect = new UiRect { Size = new Vector2(760, 420), Fill = theme.Paper, Radius = 24, Shadow = true, Raycast = false };
        var kind = panel.Child("anunciotipo");
        kind.Position = new Vector3(0, -176, 0);
        kindLabel = kind.Label = new TextLabel(kind) { FontSize = 20, Bold = true, Color = theme.Primary, Box = new Vector2(700, 28) };
        var disc = panel.Child("anunciocirculo");
        disc.Position = new Vector3(0, -100, 0);
        disc.Rect = new UiRect { Size = new Vector2(104, 104), Fill = theme.Primary, Radius = 52, Raycast = false };
        var ic = disc.Child("anuncioicono");
        ic.Rect = cardIcon = new UiRect { Size = new Vector2(64, 64), Fill = Rgba.Transparent, Raycast = false };
        var ct = panel.Child("anunciotitulo");
        ct.Position = new Vector3(0, -4, 0);
        cardTitle = ct.Label = new TextLabel(ct) { FontSize = 40, Bold = true, Box = new Vector2(700, 56) };
        var cx = panel.Child("anunciotexto");
        cx.Position = new Vector3(0, 66, 0);
        cardText = cx.Label = new TextLabel(cx) { FontSize = 26, Box = new Vector2(640, 80) };
        var cd = panel.Child("anunciocuenta");
        cd.Position = new Vector3(0, 150, 0);
        countdown = cd.Label = new TextLabel(cd) { FontSize = 22, Color = theme.Muted, Box = new Vector2(700, 30) };

        Close = Card.Child("cerraranuncio");
        Close.Position = new Vector3(1280 / 2f - 120, -720 / 2f + 50, 0);
        Close.Rect = new UiRect { Size = new Vector2(200, 56), Fill = Rgba.White, Radius = 28 };
        Close.Button = new Button { Style = ButtonStyle.Secondary, Tooltip = ads.CloseTooltip };
        var closeText = Close.Child("cerraranunciotexto");
        closeText.Label = new TextLabel(closeText) { Text = ads.Close, FontSize = 24, Bold = true, Box = new Vector2(190, 50) };
        Closer = new AdCloser(service);
        Close.Button.Bind(Closer, nameof(AdCloser.cerrar), Closer.cerrar);
        Card.ActiveSelf = false;
    }

    public SceneObject Root { get; }
    public SceneObject Banner { get; }
    public SceneObject Card { get; }
    public SceneObject Close { get; }
    public AdCloser Closer { get; }

    public void Open(string kind, int promo)
    {
        var p = Pick(promo);
        cardTitle.Text = p.Title;
        cardText.Text = p.Text;
        cardIcon.Texture = p.Icon;
        kindLabel.Text = kind == "rewarded" ? ads.RewardedKind : ads.InterstitialKind;
        lastShownSecond = -1;
        Close.ActiveSelf = false;
        Card.ActiveSelf = true;
        Update(0);
    }

    public void Hide() => Card.ActiveSelf = false;

    /// <summary>The promotion at <paramref name="index"/>, or the next one that is not for the scene on screen.</summary>
    public HousePromo Pick(int index)
    {
        var n = ads.Promos.Count;
        for (var i = 0; i < n; i++)
        {
            var p = ads.Promos[(index + i) % n];
            if (p.Scene == null || p.Scene != service.CurrentScene) return p;
        }
        return ads.Promos[index % n];
    }

    public void Update(double elapsed)
    {
        if (!Card.ActiveSelf) return;
        var delay = service.CloseDelay;
        if (elapsed >= delay)
        {
            if (!Close.ActiveSelf)
            {
                Close.ActiveSelf = true;
                countdown.Text = ads.Thanks;
            }
            return;
        }
        var left = (int)Math.Ceiling(delay - elapsed);
        if (left != lastShownSecond)
        {
            lastShownSecond = left;
            countdown.Text = ads.Countdown[Math.Clamp(left, 0, ads.Countdown.Count - 1)];
        }
    }

    public void SetBanner(BannerView? banner, int promo)
    {
        if (banner == null)
        {
            Banner.ActiveSelf = false;
            return;
        }
        if (!Banner.ActiveSelf)
        {
            var p = Pick(promo + banner.Handle);
            bannerTitle.Text = p.Title;
            bannerText.Text = p.Text;
        }
        Banner.ActiveSelf = true;
    }
}

/// <summary>The controller behind the ad's close button.</summary>
internal sealed class AdCloser(AdService service) : Controller
{
    public override string ControllerName => "anuncio";

    public void cerrar() => service.CloseOverlay();
}
