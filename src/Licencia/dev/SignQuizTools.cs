using Licencia.Engine;
using Licencia.host;
using Licencia.signquiz;

namespace Licencia.dev;

/// <summary>The sign quiz for the developer commands: its monkey invariants and its benchmark tour.</summary>
internal static class SignQuizTools
{
    public static readonly SceneTool Tool = new(SceneCatalog.SignQuiz, Check, Tour);

    private static minijueg Controller(Scene scene) => scene.Controllers.OfType<minijueg>().Single();

    private static Func<string?> Check(Scene scene)
    {
        var c = Controller(scene);
        return () => Invariants(c);
    }

    // The signs drawn so far never repeat and stay within the library.
    private static string? Invariants(minijueg c)
    {
        var order = c.elemento;
        var n = Math.Min(c.contador, order.Length);
        Span<bool> used = stackalloc bool[256];
        for (var i = 0; i < n; i++)
        {
            var k = order[i];
            if (k < 0 || k >= used.Length) return $"sign quiz: selector {k} out of range at entry {i}";
            if (used[k]) return $"sign quiz: selector {k} repeats among the first {c.contador} signs";
            used[k] = true;
        }
        return null;
    }

    /// <summary>A whole game: the right name ("cmd1") each time, "cmdsiguiente" after it, ads closed.</summary>
    private static void Tour(ITour t)
    {
        var c = Controller(t.Host.Scene!);
        for (var steps = 0; steps < 40_000 && t.Scene == SceneCatalog.SignQuiz; steps++)
        {
            if (c.contador >= c.elemento.Length)
            {
                t.Step(150);
                return;
            }
            if (t.CloseAd() || t.PressNamed("cmd1") || t.PressNamed("cmdsiguiente")) continue;
            t.Step();
        }
    }
}
