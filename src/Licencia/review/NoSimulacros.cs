namespace Licencia.review;

/// <summary>A history with no mock exam in it yet: the readiness light stays short of green until one is wired in.</summary>
public sealed class NoSimulacros : ISimulacroHistory
{
    public IReadOnlyList<bool> LastPassed(int n) => [];
}
