using System.Numerics;

namespace Licencia.Engine;

/// <summary>A rectangle on the canvas: panels, images and the face of buttons.</summary>
public sealed class UiRect
{
    public Vector2 Size;
    /// <summary>What the layout step adds to the size of a panel that fills the window along an axis.</summary>
    public Vector2 Grow { get; internal set; }
    /// <summary>The size as laid out for the window: drawn and hit at this size.</summary>
    public Vector2 LaidSize => Size + Grow;
    public Rgba Fill = Rgba.White;
    /// <summary>Corner radius in canvas units.</summary>
    public float Radius;
    public Rgba Border = Rgba.Transparent;
    public float BorderWidth;
    /// <summary>Asset id of a picture drawn inside the rectangle ("signs/..", "icons/..").</summary>
    public string? Texture;
    public Rgba Tint = Rgba.White;
    /// <summary>Inner margin around the picture.</summary>
    public float Padding;
    /// <summary>Whether the rectangle catches clicks (and so covers what lies under it).</summary>
    public bool Raycast = true;
    /// <summary>Soft shadow under the rectangle.</summary>
    public bool Shadow;
    /// <summary>
    /// A dim laid over the whole screen under a card that asks for the learner's attention: while one
    /// is shown, the host dims its banner with it, so nothing but the card stands out.
    /// </summary>
    public bool Scrim;

    public UiRect Clone() => (UiRect)MemberwiseClone();
}
