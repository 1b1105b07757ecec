using System.Diagnostics;
using Licencia.Engine;
using Licencia.host;
using Licencia.progress;
using Licencia.questions;
using Licencia.review;

namespace Licencia.dev;

/// <summary>The topic practice for the developer commands: its monkey invariants and its benchmark tour.</summary>
internal static class QuestionTools
{
    public static readonly SceneTool Tool = new(SceneCatalog.Questions, Check, Tour);

    private static preguntas Controller(Scene scene) => scene.Controllers.OfType<preguntas>().Single();

    private static Func<string?> Check(Scene scene)
    {
        var c = Controller(scene);
        var before = c.Store.BankAnswerCount;
        return () => Invariants(c, before);
    }

    // One page at a time; the buttons show the question's options, each once; feedback exactly once
    // answered, with the right option marked; the store holds every answer given here.
    private static string? Invariants(preguntas c, int before)
    {
        var pages = (c.lista.ActiveSelf ? 1 : 0) + (c.resumen.ActiveSelf ? 1 : 0) + (c.ronda.ActiveSelf ? 1 : 0) + (c.final.ActiveSelf ? 1 : 0);
        if (pages != 1) return $"preguntas: {pages} pages shown at once";
        var recorded = c.Store.BankAnswerCount - before;
        if (!c.Store.NotSaving && recorded != c.AnswersGiven) return $"preguntas: {c.AnswersGiven} answers given, {recorded} in the store";
        if (c.Reviewing && ReviewInvariants(c) is { } review) return review;
        if (!c.ronda.ActiveSelf) return null;
        var q = c.Round[c.Current];
        TextLabel[] labels = [c.texto1, c.texto2, c.texto3, c.texto4];
        var seen = new bool[q.Options.Count];
        for (var b = 0; b < 4; b++)
        {
            var o = c.ShownOptions[b];
            if (o < 0) continue;
            if (seen[o]) return $"preguntas: option {o} of {q.Id} on two buttons";
            seen[o] = true;
            if (labels[b].Text != q.Options[o]) return $"preguntas: cmd{b + 1} shows \"{labels[b].Text}\" for option {o} of {q.Id}";
            if (c.Answered && o == q.Answer && !c.marks[b].ActiveSelf) return $"preguntas: the right option of {q.Id} is not marked";
        }
        if (seen.Contains(false)) return $"preguntas: an option of {q.Id} is on no button";
        if (c.devolucion.ActiveSelf != c.Answered) return $"preguntas: feedback {(c.devolucion.ActiveSelf ? "shown" : "hidden")} with the question {(c.Answered ? "answered" : "open")}";
        // A situation is drawn in the card's view; once answered it replays, under the rules' own line.
        var situation = q.Picture?.StartsWith(Bank.SituationPrefix, StringComparison.Ordinal) == true;
        if (situation != (c.Situation != null) || situation != c.vistasituacion.ActiveSelf) return $"preguntas: {q.Id} {(situation ? "has" : "has no")} situation but the card's view is {(c.vistasituacion.ActiveSelf ? "shown" : "hidden")}";
        if (c.Situation is { } s && c.Answered != s.Answered) return $"preguntas: {q.Id} answered {c.Answered}, its situation {s.Answered}";
        if (c.Situation is { Answered: true } p && c.textoregla.Text != p.Staged.Verdict.Reason) return $"preguntas: {q.Id} shows the rule '{c.textoregla.Text}'";
        return null;
    }

    // The review round: at most 20, at most 10 new, due ones (seen before) first, new ones after, none twice.
    private static string? ReviewInvariants(preguntas c)
    {
        var round = c.Round;
        if (round.Count > ReviewRound.MaxQuestions) return $"preguntas: a review round of {round.Count}";
        if (round.Count - c.ReviewDue > ReviewRound.MaxNew) return $"preguntas: {round.Count - c.ReviewDue} new questions in a review round";
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < round.Count; i++)
        {
            if (!ids.Add(round[i].Id)) return $"preguntas: {round[i].Id} twice in a review round";
            var seen = c.Boxes!.Seen(round[i].Id);
            if (seen != (i < c.ReviewDue)) return $"preguntas: {round[i].Id} at place {i + 1} of the review is {(seen ? "not new" : "new")}, with {c.ReviewDue} due";
        }
        return null;
    }

    /// <summary>The list, a topic's summary scrolled, a whole round (right, then wrong), its end, and back to the list.</summary>
    private static void Tour(ITour t)
    {
        if (t.Host.Scene is { } s && Controller(s).Reviewing)
        {
            ReviewTour(t);
            return;
        }
        t.Step(60);
        t.Wheel("vistatemas", -2);
        t.Step(20);
        t.Wheel("vistatemas", 2);
        if (!t.PressNamed("cmdtema1")) return;
        for (var i = 0; i < 6; i++)
        {
            t.Wheel("vistaresumen", -1);
            t.Step(6);
        }
        if (!t.PressNamed("cmdempezar")) return;
        for (var i = 0; i < 40 && t.Scene == SceneCatalog.Questions; i++)
        {
            if (t.PressNamed("cmdvolvertemas")) break;
            t.Step(8);
            if (t.PressNamed("cmdsiguiente") || t.Key(i % 4 < 2 ? "1" : "2")) continue;
        }
        t.Step(60);
        // Right of way, the topic with the most situation questions: each drawn in the card's 3D view,
        // the emergency vehicle's beacons and a three-car replay the heaviest of them.
        t.Wheel("vistatemas", -3);
        t.Step(10);
        if (!t.PressNamed("cmdtema9") || !t.PressNamed("cmdempezar")) return;
        for (var i = 0; i < 40 && t.Scene == SceneCatalog.Questions; i++)
        {
            if (t.PressNamed("cmdvolvertemas")) break;
            t.Step(i % 4 == 1 ? 160 : 20);
            if (t.PressNamed("cmdsiguiente") || t.Key(i % 4 < 2 ? "1" : "2")) continue;
        }
        t.Step(60);
    }

    /// <summary>The review's first page with its rules scrolled, a whole round (right, then wrong) and its end.</summary>
    private static void ReviewTour(ITour t)
    {
        t.Step(60);
        for (var i = 0; i < 4; i++)
        {
            t.Wheel("vistaresumen", -1);
            t.Step(6);
        }
        if (!t.PressNamed("cmdempezar")) return;
        for (var i = 0; i < 60 && t.Scene == SceneCatalog.Questions; i++)
        {
            if (t.PressNamed("cmdvolvertemas")) break;
            t.Step(8);
            if (t.PressNamed("cmdsiguiente") || t.Key(i % 4 < 2 ? "1" : "2")) continue;
        }
        t.Step(60);
    }

    /// <summary>Fills a store with bank answers to random questions, three in four right, spread over the last 200 days.</summary>
    public static void FillBank(ProgressStore store, Bank bank, Clock clock, int answers, int seed)
    {
        var rng = new Random(seed);
        var all = bank.Topics.SelectMany(x => x.Questions).ToArray();
        var now = clock.Now.ToUnixTimeMilliseconds();
        var rows = new (string, string, bool, long)[answers];
        for (var i = 0; i < answers; i++)
        {
            var q = all[rng.Next(all.Length)];
            // Oldest first, as they would have been written.
            rows[i] = (q.Topic, q.Id, rng.NextDouble() < 0.75, now - (long)(answers - i) * 200L * 86_400_000L / answers);
        }
        store.AddBankAnswers(rows);
    }

    /// <summary>Median of a few timed openings of the day's review, as its card opens it, each with the frame after it.</summary>
    public static double ReviewLoadMs(SceneHost host, Action frame, int runs = 7)
    {
        var times = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var t = Stopwatch.GetTimestamp();
            host.Services.Get<OpenRequest>().Ask(Opening.Review);
            host.Load(SceneCatalog.Questions);
            frame();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        return Benchmark.Percentile(times, 0.5);
    }

    /// <summary>
    /// Bytes allocated per answer in a review round once it runs (the press, the card's feedback and the
    /// recorder's write), over <paramref name="answers"/> answers after two to warm up.
    /// </summary>
    public static double AnswerBytes(SceneHost host, int answers)
    {
        // Through the home card, as a learner opens it.
        host.Load(SceneCatalog.Menu);
        for (var i = 0; i < 200; i++) host.StepFrame();
        host.Press(host.Scene!.Find("cmdrepaso")!);
        // The timed loads before this one opened the menu directly, each with a banner nothing took down.
        foreach (var banner in host.Ads.Banners) banner.Destroy();
        for (var i = 0; i < 2; i++) host.StepFrame();
        var c = Controller(host.Scene!);
        for (var i = 0; i < 30; i++) host.StepFrame();
        host.Press(c.cmdempezar);
        long bytes = 0;
        var counted = 0;
        for (var i = 0; i < answers + 2 && c.ronda.ActiveSelf; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Press(c.cmd1);
            var after = GC.GetAllocatedBytesForCurrentThread();
            if (i >= 2)
            {
                bytes += after - before;
                counted++;
            }
            host.Press(host.Scene!.Find("cmdsiguiente")!);
        }
        return counted == 0 ? double.NaN : (double)bytes / counted;
    }
}
