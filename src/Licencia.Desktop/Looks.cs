using System.Numerics;
using Licencia.Engine;

namespace Licencia.Desktop;

// What the canvas and the 3D pass read of each drawn component, and all they read: drawing takes these,
// never the component, and the frame signature hashes them whole. A property added to a look is drawn
// and redraws; one left out of it cannot be drawn.

/// <summary>What a panel, image or button face draws from.</summary>
internal readonly record struct RectLook(Vector2 Size, Rgba Fill, float Radius, Rgba Border, float BorderWidth, string? Texture, Rgba Tint, float Padding, bool Shadow)
{
    public static RectLook Of(UiRect r) => new(r.LaidSize, r.Fill, r.Radius, r.Border, r.BorderWidth, r.Texture, r.Tint, r.Padding, r.Shadow);
}

/// <summary>What a label draws from: its layout's key (which shapes the lines) and how the lines are placed and inked.</summary>
internal readonly record struct LabelLook(TextLayoutKey Layout, float BoxHeight, TextAlign Align, TextVAlign VAlign, Rgba Color, Rgba HeadingColor, Rgba NoteColor,
    Rgba RuleColor, Rgba MarkColor)
{
    public static LabelLook Of(TextLabel l) =>
        new(TextLayoutKey.Of(l), l.Box.Y, l.Align, l.VAlign, l.Color, l.HeadingColor, l.NoteColor, l.RuleColor, l.MarkColor);

    public Vector2 Box => new(Layout.BoxWidth, BoxHeight);
}

/// <summary>What a light's glow draws from.</summary>
internal readonly record struct LightLook(float Intensity, Rgba Color, float Radius)
{
    public static LightLook Of(LightSource l) => new(l.Intensity, l.Color, l.Radius);
}

/// <summary>What a polyline draws from, but its points (hashed one by one, so nothing is copied).</summary>
internal readonly record struct LineLook(Rgba Color, float Width)
{
    public static LineLook Of(UiLine l) => new(l.Color, l.Width);
}
