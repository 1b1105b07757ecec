using Licencia.Engine;

namespace Licencia.host;

/// <summary>Every scene of the app, by the name controllers load it with, and the menu's ways out to them.</summary>
public static class SceneCatalog
{
    public const string Launch = frame.LaunchScene.Name;
    public const string Menu = "menu";
    public const string Exam = "escenajuego";
    public const string SignQuiz = "minijuego";
    public const string Priority = "otrasescenas";
    public const string Roundabouts = "rotonda";
    public const string Theory = "teoria";

    public const string Progress = progress.ProgressScene.Name;
    public const string Questions = questions.QuestionScene.Name;
    public const string Simulacro = mockexam.SimulacroScene.Name;

    /// <summary>Every road situation in turn, for development and review; no menu button leads here.</summary>
    public const string Situations = situations.SituationScene.Name;

    public const string Settings = settings.AjustesScene.Name;

    public static readonly string[] Names = [Launch, Menu, Exam, SignQuiz, Priority, Roundabouts, Theory, Progress, Questions, Simulacro, Situations, Settings];

    /// <summary>The menu's buttons that leave for another scene: the handler each binds and the scene it opens.</summary>
    public static readonly IReadOnlyList<(string Handler, string Scene)> MenuExits =
    [
        (nameof(mainmenu.menu.botoncomenzar), Exam),
        (nameof(mainmenu.menu.test1), SignQuiz),
        (nameof(mainmenu.menu.prioridad), Priority),
        (nameof(mainmenu.menu.rotondas), Roundabouts),
        (nameof(mainmenu.menu.teori), Theory),
        (nameof(mainmenu.menu.progreso), Progress),
        (nameof(mainmenu.menu.preguntas), Questions),
        (nameof(mainmenu.menu.simulacro), Simulacro),
        (nameof(mainmenu.menu.repaso), Questions),
        (nameof(mainmenu.menu.listo), Progress),
        (nameof(mainmenu.menu.ajustes), Settings),
    ];

    /// <summary>The scene a menu exit opens.</summary>
    public static string ExitScene(string handler)
    {
        foreach (var (h, scene) in MenuExits)
        {
            if (h == handler) return scene;
        }
        throw new ArgumentException($"no menu exit is bound to '{handler}'", nameof(handler));
    }

    /// <summary>
    /// Registers every scene and hands the host the app's look and house ads. Results go to
    /// <paramref name="store"/>, or to one kept in memory; the questions come from <paramref name="bank"/>,
    /// or from the shipped bank; "today" from <paramref name="clock"/>, or from the system's clock (the
    /// store given should run on the same one).
    /// </summary>
    public static void RegisterAll(SceneHost host, progress.ProgressStore? store = null, questions.Bank? bank = null, Clock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var time = clock ?? new Clock();
        var progreso = store ?? progress.ProgressStore.InMemory(() => time.Now);
        host.Services.Add(time);
        host.Services.Add(progreso);
        // The shipped bank may still be loading (it starts with the process): the first scene that reads it waits.
        if (bank != null) host.Services.Add(bank);
        else host.Services.Add(Startup.ShippedLater(Signs.SignRasterizer.AssetRoot));
        host.Services.Add(new situations.SituationCursor());
        host.Services.Add(new OpenRequest());
        // The readiness light reads the simulacros the store recorded.
        host.Services.Add<review.ISimulacroHistory>(progreso);
        host.Services.Add(new settings.AjustesOrigin());
        progress.ProgressRecorder.Attach(host, progreso);
        // The theme too comes from the settings.
        settings.Choices.Apply(host);
        host.Ads.UseHouseAds(frame.HouseAdTexts.All);
        host.Register(Launch, frame.LaunchScene.Build);
        host.Register(Menu, mainmenu.MenuScene.Build);
        host.Register(Exam, exam.ExamScene.Build);
        host.Register(SignQuiz, signquiz.QuizScene.Build);
        host.Register(Priority, priority.PriorityScene.Build);
        host.Register(Roundabouts, roundabout.RoundaboutScene.Build);
        host.Register(Theory, learning.TheoryScene.Build);
        host.Register(Progress, progress.ProgressScene.Build);
        host.Register(Questions, questions.QuestionScene.Build);
        host.Register(Simulacro, mockexam.SimulacroScene.Build);
        host.Register(Situations, situations.SituationScene.Build);
        host.Register(Settings, settings.AjustesScene.Build);
    }
}
