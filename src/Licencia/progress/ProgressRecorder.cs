using Licencia.Engine;
using Licencia.exam;
using Licencia.priority;
using Licencia.questions;
using Licencia.signquiz;

namespace Licencia.progress;

/// <summary>
/// Watches the exam, the sign quiz, the priority puzzle and the topic practice from the host's side and writes each
/// finished result to the progress store. After every press it reads the results the controllers
/// keep as typed members (finished, won, lost, solved); the controllers know nothing of it.
/// </summary>
public sealed class ProgressRecorder
{
    private readonly ProgressStore store;
    private readonly RecordedAnswer[] answers = new RecordedAnswer[QuestionBank.Zones];
    private escena1? exam;
    private minijueg? quiz;
    private priori? puzzle;
    private preguntas? practice;
    private int answersRecorded;
    private bool recorded;
    private int solvedRecorded;

    private ProgressRecorder(ProgressStore store) => this.store = store;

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
        puzzle = null;
        practice = null;
        answersRecorded = 0;
        recorded = false;
        solvedRecorded = 0;
        foreach (var c in scene.Controllers)
        {
            if (c is escena1 e) exam = e;
            else if (c is minijueg q) quiz = q;
            else if (c is priori p) puzzle = p;
            else if (c is preguntas t) practice = t;
        }
    }

    private void OnPressed(SceneObject button)
    {
        if (exam is { Finished: true } e && !recorded)
        {
            recorded = true;
            for (var i = 0; i < answers.Length; i++)
            {
                var a = e.Answers[i];
                answers[i] = new RecordedAnswer(a.Zone, a.Question, a.Given, a.Right, a.Correct);
            }
            store.RecordExam(answers);
        }
        else if (quiz is { } q && (q.Won || q.Lost) && !recorded)
        {
            recorded = true;
            store.RecordGame(q.RightAnswers, won: q.Won);
        }
        else if (practice is { LastAnswer: { } answer } t && t.AnswersGiven > answersRecorded)
        {
            answersRecorded = t.AnswersGiven;
            store.RecordBankAnswer(answer.Question.Topic, answer.Question.Id, answer.Correct);
        }
        else if (puzzle is { } p && p.Solved > solvedRecorded)
        {
            solvedRecorded = p.Solved;
            store.RecordScenario(p.LastSolved, firstTry: p.SolvedFirstTry);
        }
    }
}
