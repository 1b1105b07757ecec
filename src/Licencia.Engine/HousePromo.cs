namespace Licencia.Engine;

/// <summary>One house ad: a title, a line under it and an icon.</summary>
/// <summary>One promotion; <paramref name="Scene"/> is the scene it promotes, never shown inside that scene.</summary>
public sealed record HousePromo(string Title, string Text, string? Icon, string? Scene = null);
