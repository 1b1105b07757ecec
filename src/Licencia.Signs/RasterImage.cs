namespace Licencia.Signs;

/// <summary>A rasterised asset: <paramref name="Rgba"/> holds Width × Height pixels, rows top to bottom,
/// four bytes each in R, G, B, A order, not premultiplied.</summary>
public sealed record RasterImage(int Width, int Height, byte[] Rgba);
