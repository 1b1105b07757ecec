namespace Licencia.Engine;

/// <summary>A plain ad request: no targeting, no extras.</summary>
public sealed class AdRequest
{
    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}
