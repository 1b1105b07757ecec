using System.Numerics;

namespace Licencia.Engine;

/// <summary>One primitive of a low-poly model, in the owner's local frame.</summary>
public sealed record Part(PartKind Kind, Vector3 Offset, Vector3 Size, Rgba Color)
{
    public Vector3 Rotation { get; init; }
    /// <summary>Picture on a quad (a sign face).</summary>
    public string? Texture { get; init; }
    /// <summary>Unlit (lamps, sky-facing paint); on a picture, shown at full brightness.</summary>
    public bool Emissive { get; init; }
    /// <summary>Pixels the picture is rasterised at; a sign seen close up asks for more.</summary>
    public int TexturePixels { get; init; } = 256;
    /// <summary>A picture shaded by the sun like the plain parts (paint on a road), not half-glowing like a sign face.</summary>
    public bool Lit { get; init; }
}
