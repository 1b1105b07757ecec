using Licencia.Engine;

// In the app's root namespace, so every scene folder sees it without a using.
namespace Licencia;

/// <summary>The app's one palette: the chrome colours and the town's.</summary>
public static class Palette
{
    public static readonly Rgba Sky = Rgba.FromHex(0x74ACDF);
    public static readonly Rgba SkyDark = Rgba.FromHex(0x4A86C0);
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

    /// <summary>The engine's widgets in these colours.</summary>
    public static readonly UiTheme Theme = new(
        Text: Ink, Primary: SkyDark, Accent: Yellow, Paper: Paper, Right: Right, Wrong: Wrong, Backdrop: Sky,
        Muted: Faint, Scrim: Rgba.FromHex(0x10243A, 0.96f), Border: Rgba.FromHex(0xC9D6E3));

    /// <summary>
    /// The night theme: dark panels and cards, light text, the same hues for right and wrong made
    /// lighter so they read on the dark cards.
    /// </summary>
    public static readonly UiTheme Night = new(
        Text: Rgba.FromHex(0xE8EEF4), Primary: Rgba.FromHex(0x2F5F93), Accent: Yellow, Paper: Rgba.FromHex(0x1C2735),
        Right: Rgba.FromHex(0x46B86C), Wrong: Rgba.FromHex(0xE8706B), Backdrop: Rgba.FromHex(0x0D1622),
        Muted: Rgba.FromHex(0xA9B7C6), Scrim: Rgba.FromHex(0x05090E, 0.96f), Border: Rgba.FromHex(0x44566C))
    {
        Face = Rgba.FromHex(0x26354A),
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
}
