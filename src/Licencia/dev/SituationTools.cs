using Licencia.Engine;
using Licencia.host;
using Licencia.situations;

namespace Licencia.dev;

/// <summary>The situation viewer for the developer commands: its monkey invariant and its benchmark tour.</summary>
internal static class SituationTools
{
    public static readonly SceneTool Tool = new(SceneCatalog.Situations, Check, Tour);

    private static Func<string?> Check(Scene scene)
    {
        var c = scene.Controllers.OfType<situac>().Single();
        return () => Invariants(c);
    }

    // The rule line shows once an option is chosen, and it is the rules' own line.
    private static string? Invariants(situac c)
    {
        if (c.Chosen < 0) return c.textoregla.Text.Length == 0 ? null : "situaciones: a rule line before any answer";
        return c.textoregla.Text.EndsWith(c.Staged.Verdict.Reason, StringComparison.Ordinal) ? null : $"situaciones: the rule line is '{c.textoregla.Text}'";
    }

    /// <summary>Every template once: a wrong answer where there is one, its replay through, then the next.</summary>
    private static void Tour(ITour t)
    {
        for (var i = 0; i < SituationTemplates.All.Length; i++)
        {
            if (t.Scene != SceneCatalog.Situations) return;
            t.Key("2");
            t.Step(400);
            t.Key("Right");
            t.Step(30);
        }
    }
}
