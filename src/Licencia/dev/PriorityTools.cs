using Licencia.Engine;
using Licencia.host;
using Licencia.priority;

namespace Licencia.dev;

/// <summary>The priority puzzle for the developer commands: its monkey invariants and its benchmark tour.</summary>
internal static class PriorityTools
{
    public static readonly SceneTool Tool = new(SceneCatalog.Priority, Check, Tour);

    private static readonly string[] CarButtons = ["cmdverde", "cmdgris", "cmdrojo", "cmdamarillo"];

    private static priori Controller(Scene scene) => scene.Controllers.OfType<priori>().Single();

    private static Func<string?> Check(Scene scene)
    {
        var c = Controller(scene);
        var pairs = new[] { (c.cmd1!, c.img1!), (c.cmd2!, c.img2!), (c.cmd3!, c.img3!), (c.cmd4!, c.img4!) };
        return () => Invariants(c, pairs);
    }

    // A car's button and its marker never show together, and the sequence holds one digit per press,
    // each car at most once.
    private static string? Invariants(priori c, (SceneObject Button, SceneObject Marker)[] pairs)
    {
        foreach (var (button, marker) in pairs)
        {
            if (button.ShownInHierarchy && marker.ShownInHierarchy) return $"priority: {button.Name} and {marker.Name} both shown";
        }
        var seq = c.Comparar;
        if (seq.Length != c.Contador) return $"priority: comparar \"{seq}\" has {seq.Length} digits for contador {c.Contador}";
        Span<bool> seen = stackalloc bool[5];
        foreach (var ch in seq)
        {
            if (ch is < '1' or > '4') return $"priority: comparar \"{seq}\" holds '{ch}'";
            if (seen[ch - '0']) return $"priority: comparar \"{seq}\" names a car twice";
            seen[ch - '0'] = true;
        }
        return null;
    }

    /// <summary>A whole pass: in each scenario a wrong order and RESET first, then the right one and its solution.</summary>
    private static void Tour(ITour t)
    {
        var c = Controller(t.Host.Scene!);
        t.Step(60);
        t.PressNamed("cmdsiguiente");
        for (var guard = 0; guard < 20 && t.Scene == SceneCatalog.Priority && c.Ocacion is >= 1 and <= 5; guard++)
        {
            t.CloseAd();
            var order = PriorityLayout.Order(c.Ocacion);
            foreach (var ch in order.Reverse()) t.PressNamed(CarButtons[ch - '1']);
            t.PressNamed("cmdverificar");
            t.Step(40);
            t.PressNamed("cmdrestablecer");
            foreach (var ch in order)
            {
                t.PressNamed(CarButtons[ch - '1']);
                t.Step(10);
            }
            t.PressNamed("cmdverificar");
            // Watch the cars cross.
            t.Step(700);
            if (c.Ocacion == 5) return;
            t.PressNamed("cmdsiguiente");
            for (var i = 0; i < 200 && t.Host.Ads.OverlayKind != null && !t.CloseAd(); i++) t.Step();
        }
    }
}
