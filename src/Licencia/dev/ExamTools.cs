using Licencia.Engine;
using Licencia.exam;
using Licencia.host;

namespace Licencia.dev;

/// <summary>The exam for the developer commands: its monkey invariants and its benchmark tour.</summary>
internal static class ExamTools
{
    public static readonly SceneTool Tool = new(SceneCatalog.Exam, Check, Tour);

    public static escena1 Controller(Scene scene) => scene.Controllers.OfType<escena1>().Single();

    public static bool Finished(Scene scene) => Controller(scene).Numeroclip >= escena1.Questions;

    private static Func<string?> Check(Scene scene)
    {
        var c = Controller(scene);
        return () => Invariants(c);
    }

    // Every answer counts once, as right or wrong, and each wrong one leaves one line in the record.
    private static string? Invariants(escena1 c)
    {
        var (right, wrong, answers) = (c.Correctas, c.Incorrectas, c.Numeroclip);
        if (right + wrong != answers) return $"exam: correctas {right} + incorrectas {wrong} != numeroclip {answers}";
        var lines = 0;
        foreach (var line in c.Errores.AsSpan().Split('\n'))
        {
            if (line.End.Value > line.Start.Value) lines++;
        }
        if (lines != wrong) return $"exam: the error record holds {lines} lines for {wrong} wrong answers";
        return null;
    }

    /// <summary>A whole exam: "cmd1" whenever it shows, ads closed, until the result screen.</summary>
    private static void Tour(ITour t)
    {
        for (var steps = 0; steps < 40_000 && t.Scene == SceneCatalog.Exam; steps++)
        {
            if (t.CloseAd() || t.PressNamed("cmd1")) continue;
            if (Finished(t.Host.Scene!))
            {
                t.Step(150);
                return;
            }
            t.Step();
        }
    }
}
