namespace Licencia.Engine;

/// <summary>
/// The colours of the engine's own widgets (buttons, labels, the focus ring, the ad overlay). The app
/// hands its palette to the host as a service; each scene is built in the theme the host holds when it
/// loads, so a new theme shows from the next scene on. Until the app hands one in, everything is plain
/// grey and black.
/// </summary>
public sealed record UiTheme(Rgba Text, Rgba Primary, Rgba Accent, Rgba Paper, Rgba Right, Rgba Wrong, Rgba Backdrop, Rgba Muted, Rgba Scrim, Rgba Border)
{
    public static UiTheme Plain { get; } = new(
        Rgba.Black, Rgba.FromHex(0x555555), Rgba.FromHex(0x999999), Rgba.White, Rgba.FromHex(0x555555), Rgba.FromHex(0x555555),
        Rgba.FromHex(0xCCCCCC), Rgba.FromHex(0x777777), new Rgba(0, 0, 0, 0.9f), Rgba.FromHex(0xBBBBBB));

    /// <summary>The face of plain and answer buttons, drawn in <see cref="Text"/>: white by day, a dark one at night.</summary>
    public Rgba Face { get; init; } = Rgba.White;

    /// <summary>The face of a red ("Sí, salir") and of a green button, under white captions.</summary>
    public Rgba Danger { get; init; } = Wrong;

    public Rgba Success { get; init; } = Right;

    /// <summary>A scroll bar's thumb, and the track it runs in, both laid over the card under the view.</summary>
    public Rgba ScrollThumb { get; init; } = new(0.12f, 0.16f, 0.22f, 0.45f);

    public Rgba ScrollTrack { get; init; } = new(0, 0, 0, 0.08f);

    /// <summary>Text on an <see cref="Accent"/> fill, such as the banner's badge: <see cref="Text"/> unless the theme says otherwise.</summary>
    public Rgba OnAccent { get; init; } = Text;
}
