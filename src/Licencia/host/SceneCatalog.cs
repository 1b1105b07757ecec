using Licencia.Engine;

namespace Licencia.host;

/// <summary>Every scene of the app, by the name controllers load it with.</summary>
public static class SceneCatalog
{
    public const string Launch = frame.LaunchScene.Name;

    public static readonly string[] Names = [Launch, "menu", "escenajuego", "minijuego", "otrasescenas", "rotonda", "teoria", progress.ProgressScene.Name];

    /// <summary>Registers every scene. Results go to <paramref name="store"/>, or to one kept in memory.</summary>
    public static void RegisterAll(SceneHost host, progress.ProgressStore? store = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var progreso = store ?? progress.ProgressStore.InMemory();
        progress.ProgressStore.Attach(host, progreso);
        progress.ProgressRecorder.Attach(host, progreso);
        host.Register(Launch, frame.LaunchScene.Build);
        host.Register("menu", menu.MenuScene.Build);
        host.Register("escenajuego", exam.ExamScene.Build);
        host.Register("minijuego", signquiz.QuizScene.Build);
        host.Register("otrasescenas", priority.PriorityScene.Build);
        host.Register("rotonda", roundabout.RoundaboutScene.Build);
        host.Register("teoria", learning.TheoryScene.Build);
        host.Register(progress.ProgressScene.Name, progress.ProgressScene.Build);
    }
}
