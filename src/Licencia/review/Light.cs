namespace Licencia.review;

/// <summary>A readiness state. Each has its word and its icon besides its colour (<see cref="Readiness"/>).</summary>
public enum Light
{
    /// <summary>Fewer than five answers: nothing to judge by yet.</summary>
    Grey,
    Red,
    Amber,
    Green,
}
