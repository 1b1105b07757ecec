using Licencia.Engine;

// In the app's root namespace, so every scene folder sees it without a using.
namespace Licencia;

/// <summary>The app's one palette: the chrome colours and the town's.</summary>
public static class Palette
{
    public static readonly Rgba Sky = Rgba.FromHex(0x74ACDF);
    public static readonly Rgba SkyDark = Rgba.FromHex(0x4A86C0);
    /// <summary>Under the gold trophy: deep enough for the yellow to stand out on it.</summary>
    public static readonly Rgba SkyDeep = Rgba.FromHex(0x2F5F93);
    public static readonly Rgba Yellow = Rgba.FromHex(0xF7C600);
    public static readonly Rgba Ink = Rgba.FromHex(0x1E2A38);
    public static readonly Rgba Right = Rgba.FromHex(0x2E9E4F);
    public static readonly Rgba Wrong = Rgba.FromHex(0xD64541);
    public static readonly Rgba White = Rgba.White;
    public static readonly Rgba Paper = Rgba.FromHex(0xF6F8FB);
    /// <summary>Second lines on cards: subtitles, details.</summary>
    public static readonly Rgba Muted = Rgba.FromHex(0x4B5B6B);
    /// <summary>The pale blue behind the flat scenes' cards.</summary>
    public static readonly Rgba Backdrop = Rgba.FromHex(0xDCE9F5);
    /// <summary>A card over the backdrop.</summary>
    public static readonly Rgba Card = Rgba.FromHex(0xF6F8FB, 0.96f);
    /// <summary>Small print: captions, hints, countdowns.</summary>
    public static readonly Rgba Faint = Rgba.FromHex(0x5A6B7D);

    // The town: the street scenes' daylight, then the pieces.
    public static readonly Rgba StreetSkyTop = Rgba.FromHex(0x5C9AD8);
    public static readonly Rgba StreetSkyHorizon = Rgba.FromHex(0xD3E7F5);
    public static readonly Rgba StreetGround = Rgba.FromHex(0x86B85E);
    public static readonly Rgba Asphalt = Rgba.FromHex(0x4B5058);
    public static readonly Rgba CarParkAsphalt = Rgba.FromHex(0x5A5F66);
    public static readonly Rgba Pavement = Rgba.FromHex(0xCFC8BC);
    public static readonly Rgba Paint = Rgba.FromHex(0xF3F1EA);
    public static readonly Rgba PaintYellow = Rgba.FromHex(0xF2C230);
    public static readonly Rgba Glass = Rgba.FromHex(0x34495C);
    public static readonly Rgba Grass = Rgba.FromHex(0x6FA84E);
    public static readonly Rgba Path = Rgba.FromHex(0xB9A98F);
    public static readonly Rgba Trunk = Rgba.FromHex(0x6B4A2F);
    public static readonly Rgba Wood = Rgba.FromHex(0x8A5A36);
    public static readonly Rgba Door = Rgba.FromHex(0x5B3A22);
    public static readonly Rgba Post = Rgba.FromHex(0x8C939B);

    public static readonly Rgba[] Facades =
    [
        Rgba.FromHex(0xEAD9BC), Rgba.FromHex(0xF0B77F), Rgba.FromHex(0xC8735A), Rgba.FromHex(0x9CC3BA),
        Rgba.FromHex(0xF2DC82), Rgba.FromHex(0xA8BCCD), Rgba.FromHex(0xD9A7B0), Rgba.FromHex(0xF4F1EA),
        Rgba.FromHex(0xBFA386), Rgba.FromHex(0x8FB1D9), Rgba.FromHex(0xE5C3A0), Rgba.FromHex(0xB7C98F),
    ];

    public static readonly Rgba[] Leaves =
    [
        Rgba.FromHex(0x4E8F3A), Rgba.FromHex(0x5F9E45), Rgba.FromHex(0x3F7D3A), Rgba.FromHex(0x6BA64B),
    ];

    /// <summary>
    /// The red and the green of buttons, in both themes: the right and wrong hues just dark enough for
    /// white captions (4.6:1) and still 3:1 off the night's dark cards.
    /// </summary>
    public static readonly Rgba DangerFace = Rgba.FromHex(0xD43C38);
    public static readonly Rgba SuccessFace = Rgba.FromHex(0x278542);

    /// <summary>The engine's widgets in these colours; buttons in the chrome's blue a shade deeper, for white captions.</summary>
    public static readonly UiTheme Theme = new(
        Text: Ink, Primary: Rgba.FromHex(0x3D78B1), Accent: Yellow, Paper: Paper, Right: Right, Wrong: Wrong, Backdrop: Sky,
        Muted: Faint, Scrim: Rgba.FromHex(0x10243A, 0.96f), Border: Rgba.FromHex(0xC9D6E3))
    {
        Danger = DangerFace,
        Success = SuccessFace,
    };

    /// <summary>
    /// The night theme: dark panels and cards, light text, the same hues for right and wrong made
    /// lighter so they read on the dark cards. The primary blue is as light as white captions allow
    /// (4.7:1 on it), so a button still stands 3.2:1 off the dark cards.
    /// </summary>
    public static readonly UiTheme Night = new(
        Text: Rgba.FromHex(0xE8EEF4), Primary: Rgba.FromHex(0x3F76B0), Accent: Yellow, Paper: Rgba.FromHex(0x1C2735),
        Right: Rgba.FromHex(0x46B86C), Wrong: Rgba.FromHex(0xE8706B), Backdrop: Rgba.FromHex(0x0D1622),
        Muted: Rgba.FromHex(0xA9B7C6), Scrim: Rgba.FromHex(0x05090E, 0.96f), Border: Rgba.FromHex(0x44566C))
    {
        Face = Rgba.FromHex(0x26354A),
        // The light red and green of the night's texts would not carry white captions.
        Danger = DangerFace,
        Success = SuccessFace,
        // The road-sign yellow stays: dark ink reads on it, the night's light text does not.
        OnAccent = Ink,
        // Light on the dark cards, as the day's dark bar is on the light ones.
        ScrollThumb = Rgba.FromHex(0xA9B7C6, 0.7f),
        ScrollTrack = Rgba.FromHex(0xFFFFFF, 0.1f),
    };

    /// <summary>The theme of the <c>tema</c> setting: 0 = claro, 1 = noche.</summary>
    public static UiTheme For(bool night) => night ? Night : Theme;

    public static bool IsNight(UiTheme t) => t == Night;

    /// <summary>A card or panel: the given day colour, or the night paper at the same opacity.</summary>
    public static Rgba CardOf(UiTheme t, Rgba day) => IsNight(t) ? Night.Paper.WithAlpha(day.A) : day;

    /// <summary>Second lines: the given day grey, or the night's light grey.</summary>
    public static Rgba MutedOf(UiTheme t, Rgba day) => IsNight(t) ? Night.Muted : day;

    /// <summary>The chrome's blue for headings, lines and accents: the deep one by day, the light one at night.</summary>
    public static Rgba BlueOf(UiTheme t) => IsNight(t) ? Sky : SkyDark;

    /// <summary>Behind the flat scenes' cards: the pale blue by day, the night's deep blue.</summary>
    public static Rgba BackdropOf(UiTheme t) => IsNight(t) ? Night.Backdrop : Backdrop;

    /// <summary>The colour scaled by k (below 1 darker, above 1 lighter), clamped.</summary>
    public static Rgba Shade(Rgba c, float k) => new(MathF.Min(1, c.R * k), MathF.Min(1, c.G * k), MathF.Min(1, c.B * k), c.A);

    /// <summary>The colour taken k of the way toward white.</summary>
    public static Rgba Lift(Rgba c, float k) => new(c.R + (1 - c.R) * k, c.G + (1 - c.G) * k, c.B + (1 - c.B) * k, c.A);

    /// <summary>Relative luminance, as contrast ratios read it.</summary>
    public static double Luminance(Rgba c)
    {
        static double Lin(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    public static double Contrast(Rgba a, Rgba b)
    {
        var (x, y) = (Luminance(a), Luminance(b));
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }

    /// <summary>A see-through colour as it shows over what lies behind it.</summary>
    public static Rgba Over(Rgba top, Rgba under) =>
        new(top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A));

    /// <summary>What an object sits on: the fills of its ancestors laid over the theme's backdrop.</summary>
    public static Rgba Under(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        return Beneath(o.Parent, BackdropOf(o.Theme));
    }

    // From the root down, without a list: a simulacro's answer repaints its strip cell's badge through here.
    private static Rgba Beneath(SceneObject? p, Rgba backdrop)
    {
        if (p == null) return backdrop;
        var under = Beneath(p.Parent, backdrop);
        return p.Rect is { } r && r.Texture == null && r.Fill.A > 0 ? Over(r.Fill, under) : under;
    }

    // Shapes and icons are told apart from what they sit on at this ratio.
    private const double ShapeContrast = 3;

    /// <summary>An icon's colour on a fill: white, or the dark ink where white would not stand out.</summary>
    public static Rgba InkOn(Rgba fill) => Contrast(Rgba.White, fill) >= ShapeContrast ? Rgba.White : Ink;

    /// <summary>
    /// Paints a coloured disc and the icon on it so both stand out: at night a disc too dark for its card
    /// is lifted toward white (the icon keeps its white); a disc that still sinks into its card (a light one
    /// on the day's white, or one kept dark for a coloured icon) takes a ring of its own hue, darker on a
    /// light card, lighter on a dark one. The icon is white or dark ink unless it has a colour of its own.
    /// </summary>
    public static void PaintDisc(SceneObject disc, Rgba fill, SceneObject? icon = null, Rgba? iconColour = null)
    {
        ArgumentNullException.ThrowIfNull(disc);
        var card = Under(disc);
        if (iconColour == null && Contrast(fill, card) < ShapeContrast && Luminance(fill) > Luminance(card))
        {
            var lifted = fill;
            for (var k = 0.05f; Contrast(lifted, card) < ShapeContrast && k <= 0.5f; k += 0.05f) lifted = Lift(fill, k);
            if (Contrast(Rgba.White, lifted) >= ShapeContrast) fill = lifted;
        }
        var r = disc.Rect!;
        r.Fill = fill;
        (r.Border, r.BorderWidth) = (Rgba.Transparent, 0);
        if (Contrast(fill, card) < ShapeContrast)
        {
            var darker = Luminance(card) > Luminance(fill);
            var ring = fill;
            for (var k = 0.1f; Contrast(ring, card) < ShapeContrast && k < 1; k += 0.1f) ring = darker ? Shade(fill, 1 - k) : Lift(fill, k);
            (r.Border, r.BorderWidth) = (ring, 3);
        }
        if (icon?.Rect is { } i) i.Tint = iconColour ?? InkOn(fill);
    }
}
