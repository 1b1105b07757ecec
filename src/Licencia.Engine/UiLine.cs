using System.Numerics;

namespace Licencia.Engine;

/// <summary>A polyline on the canvas, its points relative to the owner (charts).</summary>
public sealed class UiLine
{
    public List<Vector2> Points { get; } = [];
    public Rgba Color = Rgba.Black;
    public float Width = 3;

    public UiLine Clone()
    {
        var c = new UiLine { Color = Color, Width = Width };
        c.Points.AddRange(Points);
        return c;
    }
}
