using Licencia.Engine;
using Licencia.exam;
using Licencia.priority;
using Licencia.signquiz;

namespace Licencia.progress;

/// <summary>
/// Watches the exam, the sign quiz and the priority puzzle from the host's side and writes each
/// finished result to the progress store. It reads the controllers' typed state after a press has
/// run; the controllers know nothing of it.
/// </summary>
public sealed class ProgressRecorder
{
    private readonly ProgressStore store;
    private readonly RecordedAnswer[] answers = new RecordedAnswer[QuestionBank.Zones];
    private escena1? exam;
    private minijueg? quiz;
    private bool recorded;

    private ProgressRecorder(ProgressStore store) => this.store = store;

    /// <summary>Exams finished and recorded in this run, for the monkey's check.</summary>
    public int ExamsRecorded { get; private set; }

    public static ProgressRecorder Attach(SceneHost host, ProgressStore store)
    {
        ArgumentNullException.ThrowIfNull(host);
        var r = new ProgressRecorder(store);
        host.SceneLoaded += r.OnSceneLoaded;
        host.Pressed += r.OnPressed;
        return r;
    }

    private void OnSceneLoaded(Scene scene)
    {
        exam = null;
        quiz = null;
        recorded = false;
        Array.Clear(answers);
        foreach (var c in scene.Controllers)
        {
            if (c is escena1 e) exam = e;
            else if (c is minijueg q) quiz = q;
        }
        Priority.OnSceneLoaded(scene);
    }

    /// <summary>The priority puzzle's part, kept apart since its scene is built separately.</summary>
    internal PriorityWatch Priority { get; } = new();

    private void OnPressed(SceneObject button)
    {
        if (exam != null) ExamPressed(exam, button);
        else if (quiz != null) QuizPressed(quiz, button);
        else Priority.OnPressed(button, store);
    }

    private void ExamPressed(escena1 e, SceneObject button)
    {
        TextLabel? given;
        if (ReferenceEquals(button, e.cmd1)) given = e.texto1;
        else if (ReferenceEquals(button, e.cmd2)) given = e.texto2;
        else if (ReferenceEquals(button, e.cmd3)) given = e.texto3;
        else if (ReferenceEquals(button, e.cmd4)) given = e.texto4;
        else return;
        var n = e.Numeroclip;
        if (n < 1 || n > answers.Length || recorded) return;
        // The labels still hold the question just answered: the next one is written at the next zone.
        answers[n - 1] = new RecordedAnswer(n, e.texto!.Text, given!.Text, e.texto1!.Text, ReferenceEquals(given, e.texto1));
        if (n == answers.Length && e.Correctas + e.Incorrectas == n)
        {
            recorded = true;
            store.RecordExam(answers);
            ExamsRecorded++;
            Array.Clear(answers);
        }
    }

    private void QuizPressed(minijueg q, SceneObject button)
    {
        if (recorded) return;
        if (ReferenceEquals(button, q.cmd1) && q.contador == 65)
        {
            recorded = true;
            store.RecordGame(q.contadorpublicidad, won: true);
        }
        else if (ReferenceEquals(button, q.cmd2) || ReferenceEquals(button, q.cmd3) || ReferenceEquals(button, q.cmd4))
        {
            recorded = true;
            store.RecordGame(q.contadorpublicidad, won: false);
        }
    }
}

/// <summary>The priority puzzle's results: each scenario solved, at the first try or after a wrong VERIFY.</summary>
internal sealed class PriorityWatch
{
    private priori? puzzle;
    private int missedScenario;

    public void OnSceneLoaded(Scene scene)
    {
        puzzle = null;
        missedScenario = 0;
        foreach (var c in scene.Controllers)
        {
            if (c is priori p) puzzle = p;
        }
    }

    public void OnPressed(SceneObject button, ProgressStore store)
    {
        var p = puzzle;
        if (p == null || !ReferenceEquals(button, p.cmdverificar)) return;
        var scenario = p.Ocacion;
        if (p.bien.ActiveSelf)
        {
            store.RecordScenario(scenario, firstTry: missedScenario != scenario);
            missedScenario = 0;
        }
        else if (p.imgmal.ActiveSelf)
        {
            missedScenario = scenario;
        }
    }
}
