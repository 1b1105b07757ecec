/*
 * Builds the banner strip and the full-screen card once, as hidden scene objects, then only
 * switches them on and off and swaps their texts. AdService drives it: BeginOverlay sets the
 * overlay kind and calls Open, Tick passes the elapsed seconds to Update, and the close button
 * goes through AdCloser to CloseOverlay, which calls Hide. The banner runs apart from this through
 * SetBanner. The close delay and the current scene are read from the service at each use, so its
 * state must be set before these calls.
 */
using System.Numerics;

namespace Licencia.Engine;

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
    /// <summary>
    /// The whole second whose countdown line is on the card. Update computes only values of 1 or
    /// more, so -1 matches none and forces the next write.
    /// </summary>
    private int lastShownSecond = -1;

    /// <summary>
    /// AdService's own constructor calls this before its Overlay property is set, so the service is
    /// only stored here and handed to AdCloser, not queried. A rebuilt overlay starts with banner
    /// and card hidden; UseTheme therefore refreshes the banner afterwards.
    /// </summary>
    public AdOverlay(AdService service, HouseAds ads, UiTheme theme)
    {
        this.service = service;
        this.ads = ads;
        Theme = theme;
        Root = new SceneObject("anuncios", Space.Ui) { SortOrder = 1000, theme = theme };

        Banner = Root.Child("banner");
        // Positions are centres on a 1280 by 720 canvas with y pointing down: centre 686 and
        // height 60 put the strip from 656 to 716, 4 units above the bottom edge.
        Banner.Position = new Vector3(640, 720 - 34, 0);
        Banner.Rect = new UiRect { Size = new Vector2(640, 60), Fill = theme.Face, Radius = 10, Border = theme.Accent, BorderWidth = 3, Shadow = true };
        var badge = Banner.Child("bannerinsignia");
        badge.Position = new Vector3(-262, 0, 0);
        badge.Rect = new UiRect { Size = new Vector2(92, 30), Fill = theme.Accent, Radius = 6, Raycast = false };
        var badgeText = badge.Child("bannerinsigniatexto");
        badgeText.Label = new TextLabel(badgeText, theme) { Text = ads.Badge, FontSize = 20, Bold = true, Color = theme.OnAccent, Box = new Vector2(90, 28) };
        var bt = Banner.Child("bannertitulo");
        bt.Position = new Vector3(54, -13, 0);
        bannerTitle = bt.Label = new TextLabel(bt, theme) { FontSize = 20, Bold = true, Box = new Vector2(500, 26), Align = TextAlign.Left };
        var bx = Banner.Child("bannertexto");
        bx.Position = new Vector3(54, 13, 0);
        bannerText = bx.Label = new TextLabel(bx, theme) { FontSize = 20, Box = new Vector2(500, 26), Align = TextAlign.Left, Wrap = false };
        // The scene's screen dim reaches over the banner too: a card that covers the screen covers it all.
        BannerDim = Banner.Child("bannervelo");
        BannerDim.Rect = new UiRect { Size = new Vector2(640, 60), Fill = DimColour, Radius = 10 };
        BannerDim.ActiveSelf = false;
        Banner.ActiveSelf = false;

        Card = Root.Child("anuncio");
        Card.Position = new Vector3(640, 360, 0);
        Card.Rect = new UiRect { Size = new Vector2(1280, 720), Fill = theme.Scrim };
        var panel = Card.Child("anunciotarjeta");
        panel.Rect = new UiRect { Size = new Vector2(760, 420), Fill = theme.Paper, Radius = 24, Shadow = true, Raycast = false };
        var kind = panel.Child("anunciotipo");
        kind.Position = new Vector3(0, -176, 0);
        kindLabel = kind.Label = new TextLabel(kind, theme) { FontSize = 20, Bold = true, Color = theme.Primary, Box = new Vector2(700, 28) };
        var disc = panel.Child("anunciocirculo");
        disc.Position = new Vector3(0, -100, 0);
        // A radius of 52, half the side of 104, turns the square into a circle.
        disc.Rect = new UiRect { Size = new Vector2(104, 104), Fill = theme.Primary, Radius = 52, Raycast = false };
        var ic = disc.Child("anuncioicono");
        // The field keeps this rectangle because Open gives it the promotion's icon as texture.
        ic.Rect = cardIcon = new UiRect { Size = new Vector2(64, 64), Fill = Rgba.Transparent, Raycast = false };
        var ct = panel.Child("anunciotitulo");
        ct.Position = new Vector3(0, -4, 0);
        cardTitle = ct.Label = new TextLabel(ct, theme) { FontSize = 40, Bold = true, Box = new Vector2(700, 56) };
        var cx = panel.Child("anunciotexto");
        cx.Position = new Vector3(0, 66, 0);
        cardText = cx.Label = new TextLabel(cx, theme) { FontSize = 26, Box = new Vector2(640, 80) };
        var cd = panel.Child("anunciocuenta");
        cd.Position = new Vector3(0, 150, 0);
        countdown = cd.Label = new TextLabel(cd, theme) { FontSize = 22, Color = theme.Muted, Box = new Vector2(700, 30) };

        Close = Card.Child("cerraranuncio");
        // Relative to the card's centre: (520, -310) lands at (1160, 50) on the canvas, the top
        // right corner.
        Close.Position = new Vector3(1280 / 2f - 120, -720 / 2f + 50, 0);
        Close.Rect = new UiRect { Size = new Vector2(200, 56), Fill = theme.Face, Radius = 28 };
        Close.Button = new Button { Style = ButtonStyle.Secondary, Tooltip = ads.CloseTooltip };
        var closeText = Close.Child("cerraranunciotexto");
        closeText.Label = new TextLabel(closeText, theme) { Text = ads.Close, FontSize = 24, Bold = true, Box = new Vector2(190, 50) };
        Closer = new AdCloser(service);
        Close.Button.Bind(Closer, nameof(AdCloser.cerrar), Closer.cerrar);
        Card.ActiveSelf = false;
    }

    /// <summary>The colour of the scene's own screen dims, which the banner's matches.</summary>
    public static readonly Rgba DimColour = new(0.04f, 0.08f, 0.14f, 0.6f);

    public HouseAds Ads => ads;
    public UiTheme Theme { get; }
    public SceneObject Root { get; }
    public SceneObject Banner { get; }
    public SceneObject BannerDim { get; }
    public SceneObject Card { get; }
    public SceneObject Close { get; }
    public AdCloser Closer { get; }

    /// <summary>
    /// Needs the service's OverlayKind set beforehand, because Update(0) reads CloseDelay, which
    /// depends on it.
    /// </summary>
    public void Open(string kind, int promo)
    {
        var p = Pick(promo);
        cardTitle.Text = p.Title;
        cardText.Text = p.Text;
        cardIcon.Texture = p.Icon;
        // Any kind other than "rewarded" counts as an interstitial, the same split CloseDelay
        // makes.
        kindLabel.Text = kind == "rewarded" ? ads.RewardedKind : ads.InterstitialKind;
        lastShownSecond = -1;
        Close.ActiveSelf = false;
        Card.ActiveSelf = true;
        // Writes the first countdown line at once instead of leaving old text until the next tick.
        // The card must already be active, or Update returns early.
        Update(0);
    }

    /// <summary>
    /// The close button keeps its own active flag; Open clears it for the next ad.
    /// </summary>
    public void Hide() => Card.ActiveSelf = false;

    public void DimBanner(bool dim)
    {
        if (BannerDim.ActiveSelf != dim) BannerDim.ActiveSelf = dim;
    }

    /// <summary>The promotion at <paramref name="index"/>, or the next one that is not for the scene on screen.</summary>
    public HousePromo Pick(int index)
    {
        // The list must not be empty, since n is the divisor; UseHouseAds rejects an empty one.
        var n = ads.Promos.Count;
        for (var i = 0; i < n; i++)
        {
            // Wraps round the list: with 3 promotions and index 4, it tries entries 1, 2 and 0.
            var p = ads.Promos[(index + i) % n];
            if (p.Scene == null || p.Scene != service.CurrentScene) return p;
        }
        // Every promotion belongs to the current scene, so the one first asked for is shown
        // anyway.
        return ads.Promos[index % n];
    }

    /// <summary>
    /// Takes seconds since the ad opened. Until the close delay has passed it counts down; after
    /// that it reveals the button and writes the thanks text once.
    /// </summary>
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
        // Rounds up, so with a delay of 5 and 0.5 elapsed the card shows 5, and the last second
        // shows 1.
        var left = (int)Math.Ceiling(delay - elapsed);
        if (left != lastShownSecond)
        {
            lastShownSecond = left;
            // The seconds left are the index into the lines, and larger values use the last line:
            // with 4 lines, 5 seconds left picks entry 3.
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
        // The promotion is chosen only when the strip goes from hidden to shown, so repeated
        // refreshes don't change its text. Adding the handle lets banners with the same promo
        // count start at different entries.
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

    /// <summary>
    /// CloseOverlay ignores the call unless an ad is open and its close button is active, so an
    /// early call can't cut the delay short.
    /// </summary>
    public void cerrar() => service.CloseOverlay();
}
