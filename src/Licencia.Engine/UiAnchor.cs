namespace Licencia.Engine;

/// <summary>How a canvas element follows the window when the window's shape differs from the canvas's.</summary>
public enum UiAnchor
{
    /// <summary>By where it sits: near an edge it follows that edge, spanning the canvas it fills it, else it keeps to the middle.</summary>
    Edges,

    /// <summary>Stays where the canvas puts it, with the middle of the window: for what points at the 3D view.</summary>
    View,

    /// <summary>
    /// Part of a page's column around its middle card (a header above it, buttons under it): it follows
    /// the edges across, but keeps to the middle up and down, so a taller window does not pull it away
    /// from the card.
    /// </summary>
    Column,

    /// <summary>
    /// The card of a page (or of a page's column) that takes a taller window's room: it grows down into
    /// it, what stands above it keeps to the top and what stands under it to the window's foot, and what
    /// it holds keeps to its top or its foot (a scroll view in it grows with it).
    /// </summary>
    Stretch,
}
