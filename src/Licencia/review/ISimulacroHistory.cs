namespace Licencia.review;

/// <summary>The results of the last mock exams ("simulacros"), newest first: true for each one passed.</summary>
public interface ISimulacroHistory
{
    IReadOnlyList<bool> LastPassed(int n);
}
