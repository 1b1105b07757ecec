using Licencia.Engine;

namespace Licencia.dev;

/// <summary>
/// What the developer commands know of one scene: the monkey's invariants for it (built once per
/// scene load, run after every event; null text when they hold) and the benchmark's tour through it.
/// A scene without an entry still gets the generic checks and a wander of random presses.
/// </summary>
/// <remarks><paramref name="WayBack"/> names the button that returns to the menu where that is not the one bound to <c>volver</c>.</remarks>
internal sealed record SceneTool(string Scene, Func<Scene, Func<string?>?>? MonkeyCheck = null, Action<ITour>? Tour = null, string? WayBack = null);

/// <summary>
/// Every scene's entry. To add one, write a small static class beside these (see <see cref="ExamTools"/>)
/// and list its <c>Tool</c> here.
/// </summary>
internal static class SceneTools
{
    public static readonly IReadOnlyList<SceneTool> All =
        [MenuTools.Tool, ExamTools.Tool, SignQuizTools.Tool, PriorityTools.Tool, RoundaboutTools.Tool, TheoryTools.Tool, ProgressTools.Tool, QuestionTools.Tool, SimulacroTools.Tool, SituationTools.Tool];

    public static SceneTool? For(string scene)
    {
        foreach (var t in All)
        {
            if (t.Scene == scene) return t;
        }
        return null;
    }
}
