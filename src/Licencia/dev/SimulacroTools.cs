using Licencia.Engine;
using Licencia.host;
using Licencia.mockexam;

namespace Licencia.dev;

/// <summary>The simulacro for the developer commands: its monkey invariants, its benchmark tour and the benchmark's long-history case.</summary>
internal static class SimulacroTools
{
    public static readonly SceneTool Tool = new(SceneCatalog.Simulacro, Check, Tour);

    public static simulacro Controller(Scene scene) => scene.Controllers.OfType<simulacro>().Single();

    private static Func<string?> Check(Scene scene)
    {
        var c = Controller(scene);
        return () => Invariants(c);
    }

    // One page at a time; the buttons show the question's options in its order, only the chosen one
    // marked as chosen; nothing judged before the result; the store holds what the screen holds.
    private static string? Invariants(simulacro c)
    {
        var pages = (c.inicio.ActiveSelf ? 1 : 0) + (c.examen.ActiveSelf ? 1 : 0) + (c.resultado.ActiveSelf ? 1 : 0);
        if (pages != 1) return $"simulacro: {pages} pages shown at once";
        if (c.resultado.ActiveSelf) return ReviewInvariants(c);
        if (!c.examen.ActiveSelf) return null;
        if (c.LeftMs <= 0) return "simulacro: the clock ran out and the exam is still open";
        var q = c.Questions[c.Current];
        var order = c.Orders[c.Current];
        for (var b = 0; b < 4; b++)
        {
            if (b >= order.Length) continue;
            if (c.answerTexts[b].Text != q.Options[order[b]]) return $"simulacro: cmd{b + 1} shows \"{c.answerTexts[b].Text}\" for option {order[b]} of {q.Id}";
            if (c.answerDots[b].ActiveSelf != (order[b] == c.Answers[c.Current])) return $"simulacro: cmd{b + 1} of {q.Id} shown as chosen wrongly";
        }
        // A situation is drawn in the card's view and stays still: no replay before the end.
        var situation = situations.SituationCard.Template(q) != null;
        if (situation != (c.Situation != null) || situation != c.card.Panel.ActiveSelf) return $"simulacro: {q.Id} {(situation ? "has" : "has no")} situation but the card's view is {(c.card.Panel.ActiveSelf ? "shown" : "hidden")}";
        if (c.Situation is { } play && (play.Answered || play.Playing != situations.SituationPlay.Still || c.card.RuleBar.ActiveSelf)) return $"simulacro: the situation of {q.Id} replays before the end";
        if (c.Store.NotSaving) return null;
        var saved = c.Store.SimulacroUnderWay();
        if (saved == null) return "simulacro: an exam on screen with none in the store";
        for (var i = 0; i < c.Questions.Count; i++)
        {
            var s = saved.Slots[i];
            if (s.Question != c.Questions[i].Id || s.Answer != c.Answers[i] || s.Marked != c.Marked[i]) return $"simulacro: question {i + 1} on screen differs from the store";
        }
        return null;
    }

    // In the review each situation question shows its view with the rule, every other row none.
    private static string? ReviewInvariants(simulacro c)
    {
        for (var i = 0; i < c.Questions.Count && i < c.rows.Length; i++)
        {
            var card = c.rows[i].Situation;
            var situation = situations.SituationCard.Template(c.Questions[i]) != null;
            if (situation != card.Panel.ActiveSelf) return $"simulacro: review row {i + 1} {(situation ? "lacks" : "shows")} a situation's view";
            if (situation && card.Rule.Text != card.Play?.Staged.Verdict.Reason) return $"simulacro: review row {i + 1} shows the rule '{card.Rule.Text}'";
        }
        return null;
    }

    /// <summary>A whole simulacro: every question answered by key, some marked, a few changed from the strip, handed in, the review scrolled.</summary>
    private static void Tour(ITour t)
    {
        t.Step(30);
        if (!t.PressNamed("cmdempezar")) return;
        var c = Controller(t.Host.Scene!);
        for (var i = 0; i < c.Questions.Count && t.Scene == SceneCatalog.Simulacro; i++)
        {
            t.Step(10);
            t.Key((i % 4 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (i % 7 == 3) t.PressNamed("cmdmarcar");
            t.Key("Right");
        }
        for (var i = 1; i <= 5; i++)
        {
            t.PressNamed("cmdnumero" + (i * 5).ToString(System.Globalization.CultureInfo.InvariantCulture));
            t.Step(5);
            t.Key("2");
        }
        t.Step(30);
        t.PressNamed("cmdentregar");
        t.PressNamed("cmdconfirmar");
        for (var i = 0; i < 12; i++)
        {
            t.Wheel("vistarevision", -2);
            t.Step(6);
        }
        t.Step(60);
    }

    /// <summary>Fills a store with practice answers across the bank, as a long-time learner's log.</summary>
    public static void FillAnswers(progress.ProgressStore store, questions.Bank bank, int answers, int seed)
    {
        var rng = new Random(seed);
        var all = bank.Topics.SelectMany(x => x.Questions).ToArray();
        for (var i = 0; i < answers; i++)
        {
            var q = all[rng.Next(all.Length)];
            store.RecordBankAnswer(q.Topic, q.Id, rng.NextDouble() < 0.7);
        }
    }
}
