using Licencia.Engine;
using Licencia.host;
using Licencia.roundabout;

namespace Licencia.dev;

/// <summary>The roundabout lessons for the developer commands: their monkey invariants and their benchmark tour.</summary>
internal static class RoundaboutTools
{
    // Here volver goes back to the lesson list; the strip's cmdvolver1 runs salir, the way to the menu.
    public static readonly SceneTool Tool = new(SceneCatalog.Roundabouts, Check, Tour, WayBack: "cmdvolver1");

    private static rotond Controller(Scene scene) => scene.Controllers.OfType<rotond>().Single();

    private static Func<string?> Check(Scene scene)
    {
        var c = Controller(scene);
        return () => Invariants(c);
    }

    // The list and the lesson panel never together; page 1 whenever the list shows; the page within
    // its lesson, with the paging buttons its page calls for.
    private static string? Invariants(rotond c)
    {
        var list = c.imgpanel!.ActiveSelf;
        var lesson = c.imgfondo!.ActiveSelf;
        if (list == lesson) return $"roundabout: lesson list {(list ? "and" : "nor")} lesson panel shown (pantalla {c.Pantalla})";
        SceneObject[] buttons = [c.cmdmancor!, c.cmdmaninc!, c.cmdden!, c.cmding!];
        if (buttons.Any(b => b.ActiveSelf != list)) return "roundabout: the lesson buttons and imgpanel disagree";
        if (list && (c.Ocacion != 1 || c.Pantalla != 0)) return $"roundabout: the list shows with pantalla {c.Pantalla}, ocacion {c.Ocacion}";
        if (c.cmdvolver2!.ActiveSelf != lesson) return "roundabout: cmdvolver2 does not follow the lesson panel";
        var pages = c.Pantalla switch { 1 => 3, 2 => 2, _ => 1 };
        if (lesson && (c.Pantalla is < 1 or > 4 || c.Ocacion < 1 || c.Ocacion > pages)) return $"roundabout: page {c.Ocacion} in lesson {c.Pantalla}";
        var prev = lesson && c.Ocacion > 1;
        var next = lesson && c.Ocacion < pages;
        if (c.cmdanteriormancor!.ActiveSelf != prev || c.cmdmancors!.ActiveSelf != next)
        {
            return $"roundabout: on page {c.Ocacion} of lesson {c.Pantalla} previous is {c.cmdanteriormancor.ActiveSelf}, next {c.cmdmancors!.ActiveSelf}";
        }
        return null;
    }

    /// <summary>Every lesson from its key, each example watched for a while, the manoeuvres paged to the end and back.</summary>
    private static void Tour(ITour t)
    {
        foreach (var key in new[] { "1", "2", "3", "4" })
        {
            if (t.Scene != SceneCatalog.Roundabouts) return;
            t.Key(key);
            t.Step(240);
            while (t.Key("Right")) t.Step(240);
            while (t.Key("Left")) t.Step(60);
            if (!t.PressNamed("cmdvolver2")) return;
            t.Step(90);
        }
    }
}
