using System.Diagnostics;
using Licencia.Engine;
using Licencia.exam;
using Licencia.host;
using Licencia.progress;

namespace Licencia.dev;

/// <summary>The progress page for the developer commands: its monkey invariants, its tour and the benchmark's full-history case.</summary>
internal static class ProgressTools
{
    public static readonly SceneTool Tool = new(SceneCatalog.Progress, Check, Tour);

    private static progreso Controller(Scene scene) => scene.Controllers.OfType<progreso>().Single();

    private static Func<string?> Check(Scene scene)
    {
        var c = Controller(scene);
        return () => Invariants(c);
    }

    // The chart shows one dot per plotted exam and the line runs through them; the drill keeps its right answer on cmd1.
    private static string? Invariants(progreso c)
    {
        var plotted = c.Summary.Percentages.Count;
        var dots = 0;
        foreach (var d in c.chartDots)
        {
            if (d.ActiveSelf) dots++;
        }
        if (!c.Summary.Empty && (dots != plotted || c.chartLine!.Points.Count != plotted)) return $"progress: {dots} dots and {c.chartLine!.Points.Count} line points for {plotted} exams";
        if (c.panelpractica!.ActiveSelf && c.Current < c.Drill.Count && c.texto1!.Text != c.Drill[c.Current].Right)
        {
            return $"progress: the drill shows \"{c.texto1.Text}\" on cmd1 for a question whose right answer is \"{c.Drill[c.Current].Right}\"";
        }
        return null;
    }

    /// <summary>The page a while, then a drill when there is one: right on the first half, wrong after it, then back to the page.</summary>
    private static void Tour(ITour t)
    {
        // Long enough on the page for its frame times to mean something (a p99 of a few dozen frames is its worst one).
        t.Step(300);
        if (!t.PressNamed("cmdpracticar")) return;
        for (var i = 0; i < 400 && t.Scene == SceneCatalog.Progress; i++)
        {
            if (t.PressNamed("cmdcerrarpractica")) break;
            if (t.PressNamed("cmdsiguiente") || t.PressNamed(i % 4 < 2 ? "cmd1" : "cmd3")) continue;
            t.Step();
        }
        t.Step(60);
    }

    /// <summary>Fills a store with exams of random mistakes, a minute apart, as a long-time learner's history.</summary>
    public static void Fill(ProgressStore store, int exams, int seed)
    {
        var rng = new Random(seed);
        var answers = new RecordedAnswer[QuestionBank.Zones];
        for (var e = 0; e < exams; e++)
        {
            for (var z = 1; z <= QuestionBank.Zones; z++)
            {
                var variants = QuestionBank.OfZone(z);
                var f = variants[rng.Next(variants.Count)];
                var wrong = rng.NextDouble() < 0.25;
                answers[z - 1] = new RecordedAnswer(z, f.Question, wrong ? f.Answer3 : f.Right, f.Right, !wrong);
            }
            store.RecordExam(answers);
        }
    }

    /// <summary>Median of a few timed loads of a scene, each with the frame after it.</summary>
    public static double LoadMs(SceneHost host, string scene, Action frame, int runs = 7)
    {
        var times = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var t = Stopwatch.GetTimestamp();
            host.Load(scene);
            frame();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        return Benchmark.Percentile(times, 0.5);
    }
}
