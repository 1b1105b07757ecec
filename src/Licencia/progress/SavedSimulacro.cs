namespace Licencia.progress;

/// <summary>One question of a simulacro under way as stored: the bank's option indexes in the order shown, the option chosen (-1 none) and the mark.</summary>
public readonly record struct SavedSlot(string Question, int[] Order, int Answer, bool Marked);

/// <summary>The simulacro under way, as the last write left it; <paramref name="Seed"/> is what its pictures are drawn from.</summary>
public sealed record SavedSimulacro(long StartedMs, long TotalMs, long LeftMs, int Current, IReadOnlyList<SavedSlot> Slots, int Seed = 0);

/// <summary>The result of one topic in a finished simulacro.</summary>
public sealed record SimulacroTopic(string Topic, int Questions, int Right);

/// <summary>A finished simulacro as recorded: when, its score, the pass mark it was judged by, and whether the time ran out.</summary>
public sealed record FinishedSimulacro(long When, int Questions, int Right, int PassMark, bool Passed, bool TimedOut, IReadOnlyList<SimulacroTopic> Topics);
