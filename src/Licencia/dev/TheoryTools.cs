using Licencia.Engine;
using Licencia.host;
using Licencia.learning;

namespace Licencia.dev;

/// <summary>The theory reader for the developer commands: its monkey invariants and its benchmark tour.</summary>
internal static class TheoryTools
{
    public static readonly SceneTool Tool = new(SceneCatalog.Theory, Check, Tour);

    private static teori Controller(Scene scene) => scene.Controllers.OfType<teori>().Single();

    private static Func<string?> Check(Scene scene)
    {
        var c = Controller(scene);
        return () => Invariants(c);
    }

    // One page shown, the one for the index; Back from page 1 on, Next up to page 3; the bar in range.
    private static string? Invariants(teori c)
    {
        var page = c.Ocacion;
        if (page is < 0 or >= teori.Pages) return $"theory: page index {page} out of range";
        SceneObject[] pages = [c.texto1, c.texto2, c.texto3, c.texto4, c.texto5];
        for (var i = 0; i < pages.Length; i++)
        {
            if (pages[i].ActiveSelf != (i == page)) return $"theory: on page {page}, texto{i + 1} is {(pages[i].ActiveSelf ? "shown" : "hidden")}";
        }
        if (c.cmdatras.ActiveSelf != page >= 1) return $"theory: Back is {(c.cmdatras.ActiveSelf ? "shown" : "hidden")} on page {page}";
        if (c.cmdsiguiente.ActiveSelf != page <= 3) return $"theory: Next is {(c.cmdsiguiente.ActiveSelf ? "shown" : "hidden")} on page {page}";
        var v = c.scroll.Value;
        return v is >= 0 and <= 1 ? null : $"theory: scroll value {v} outside 0 to 1";
    }

    /// <summary>Every page wheeled down to its end, then Back to the first page.</summary>
    private static void Tour(ITour t)
    {
        for (var page = 0; page < teori.Pages && t.Scene == SceneCatalog.Theory; page++)
        {
            for (var i = 0; i < 14; i++)
            {
                t.Wheel("vistateoria", -1);
                t.Step(6);
            }
            if (!t.PressNamed("cmdsiguiente")) break;
            t.Step(10);
        }
        while (t.Scene == SceneCatalog.Theory && t.PressNamed("cmdatras")) t.Step(10);
        t.Step(100);
    }
}
