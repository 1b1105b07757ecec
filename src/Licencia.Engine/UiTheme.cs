namespace Licencia.Engine;

/// <summary>
/// The colours of the engine's own widgets (buttons, labels, the focus ring, the ad overlay). The app
/// hands its palette in through <see cref="Ui.Theme"/>; until then everything is plain grey and black.
/// </summary>
public sealed record UiTheme(Rgba Text, Rgba Primary, Rgba Accent, Rgba Paper, Rgba Right, Rgba Wrong, Rgba Backdrop, Rgba Muted, Rgba Scrim, Rgba Border)
{
    public static UiTheme Plain { get; } = new(
        Rgba.Black, Rgba.FromHex(0x555555), Rgba.FromHex(0x999999), Rgba.White, Rgba.FromHex(0x555555), Rgba.FromHex(0x555555),
        Rgba.FromHex(0xCCCCCC), Rgba.FromHex(0x777777), new Rgba(0, 0, 0, 0.9f), Rgba.FromHex(0xBBBBBB));
}
