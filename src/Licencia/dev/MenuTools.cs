/*
 * Supplies the menu scene's two developer hooks, bundled in one SceneTool. The check looks up the
 * scene's controllers once and returns a closure that compares their state with the cloned objects
 * among the scene's roots, giving null or the first mismatch as text. The tour drives the real
 * buttons through ITour: it goes home, opens a section, pages to its end and goes home again. A
 * section that won't open becomes a note, not a failure.
 */
using System.Globalization;
using Licencia.Engine;
using Licencia.host;
using Licencia.learning;

namespace Licencia.dev;

/// <summary>The menu's learning sections for the developer commands: their monkey invariants and their benchmark tour.</summary>
internal static class MenuTools
{
    public static readonly SceneTool Tool = new(SceneCatalog.Menu, Check, Tour);

    /// <summary>
    /// The closure keeps this scene's controllers, so call it again for each newly built scene.
    /// Single throws unless there is exactly one walkthrough.
    /// </summary>
    private static Func<string?> Check(Scene scene)
    {
        SignCatalogue[] catalogues = [.. scene.Controllers.OfType<SignCatalogue>()];
        var walkthrough = scene.Controllers.OfType<estacionamient>().Single();
        return () => Invariants(scene, catalogues, walkthrough);
    }

    private static bool IsSignCopy(string name)
    {
        const string suffix = "(Clone)";
        // The length test rejects a bare "(Clone)", which the digit loop would otherwise accept;
        // "12(Clone)" passes and "fondo(Clone)" fails at its first letter.
        if (!name.EndsWith(suffix, StringComparison.Ordinal) || name.Length == suffix.Length) return false;
        for (var i = 0; i < name.Length - suffix.Length; i++)
        {
            if (!char.IsAsciiDigit(name[i])) return false;
        }
        return true;
    }

    // At most one sign copy and one background copy; the open catalogue shows the copy and the title
    // of the index on screen; nothing is left behind once every section is closed.
    private static string? Invariants(Scene scene, SignCatalogue[] catalogues, estacionamient walkthrough)
    {
        SceneObject? sign = null;
        int signs = 0, islandCopies = 0, roadCopies = 0;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var name = roots[i].Name;
            if (IsSignCopy(name))
            {
                signs++;
                sign = roots[i];
            }
            else if (name == "fondoseniales(Clone)") islandCopies++;
            else if (name == "fondo(Clone)") roadCopies++;
        }
        if (signs > 1) return $"menu: {signs} sign copies at once";
        if (islandCopies > 1 || roadCopies > 1) return $"menu: background copies fondoseniales {islandCopies}, fondo {roadCopies}";
        SignCatalogue? open = null;
        foreach (var c in catalogues)
        {
            if (!c.IsOpen) continue;
            if (open != null) return $"menu: {open.ControllerName} and {c.ControllerName} open together";
            open = c;
        }
        var parking = walkthrough.imgestfondo.ActiveSelf;
        if (open != null)
        {
            var k = open.Ocacion;
            // Guards the Titles lookups below, so a bad index is reported instead of throwing.
            if (k < 0 || k >= open.Titles.Count) return $"{open.ControllerName}: index {k} out of its {open.Titles.Count} titles";
            var title = open.TitleLabel.Text;
            // Index 0 may show either its own title or the opening title; later indexes must match
            // exactly.
            if (title != open.Titles[k] && !(k == 0 && title == open.OpeningTitle))
            {
                return $"{open.ControllerName}: index {k} shows \"{title}\", not \"{open.Titles[k]}\"";
            }
            // Copies are numbered from one: index 0 expects CopyName(1). A missing sign compares
            // as null and fails too.
            var expected = SignCatalogue.CopyName(k + 1);
            if (sign?.Name != expected) return $"{open.ControllerName}: index {k} shows copy {sign?.Name ?? "none"}, not {expected}";
            // The road markings use fondo(Clone), the other catalogues fondoseniales(Clone).
            if ((open is demarca ? roadCopies : islandCopies) != 1) return $"{open.ControllerName}: its background copy is missing";
        }
        else if (signs > 0 || islandCopies > 0)
        {
            return $"menu: copies left with no catalogue open (sign {sign?.Name ?? "none"}, fondoseniales {islandCopies})";
        }
        if (roadCopies > 0 && open is not demarca && !parking) return "menu: fondo(Clone) left with neither the road markings nor the walkthrough open";
        if (parking)
        {
            var n = walkthrough.Contador;
            // The range test must come first: step 3 reads Steps[2] and expects the clip state
            // "auto3".
            if (n is < 1 or > 5) return $"estacionamient: step {n}";
            if (walkthrough.texto.Text != estacionamient.Steps[n - 1]) return $"estacionamient: step {n} shows another text";
            if (walkthrough.clip3.State != "auto" + n.ToString(CultureInfo.InvariantCulture)) return $"estacionamient: step {n} plays {walkthrough.clip3.State}";
        }
        return null;
    }

    /// <summary>Every sign of every catalogue at a reading pace, and the five parking steps in full.</summary>
    private static void Tour(ITour t)
    {
        (string Path, string Next)[] sections =
        [
            ("cmdaprender cmddemarcaciones", "cmddemsiguiente"),
            ("cmdaprender cmdverticales cmdprevencion", "cmdpresiguiente"),
            ("cmdaprender cmdverticales cmdreglamentacion", "cmdregsiguiente"),
            ("cmdaprender cmdverticales cmdinformacion", "cmdinfsiguiente"),
            ("cmdaprender cmdverticales cmdespecial", "cmdespsiguiente"),
            ("cmdaprender cmdestacionamiento", "cmdestsiguiente"),
        ];
        foreach (var (path, next) in sections)
        {
            if (t.Scene != SceneCatalog.Menu) return;
            HomePage(t);
            var opened = true;
            foreach (var name in path.Split(' '))
            {
                t.CloseAd();
                // After one failed press the short circuit skips the remaining names, so no button
                // is pressed from the wrong page.
                opened = opened && t.PressNamed(name);
            }
            if (!opened)
            {
                t.Note($"menu: the section behind {path} could not be opened from its buttons");
                continue;
            }
            // Let the camera land, then page through.
            t.Step(80);
            var parking = next == "cmdestsiguiente";
            // Paging ends when the next button can't be pressed; the cap of 30 stops a button that
            // never goes away.
            for (var i = 0; i < 30 && t.PressNamed(next); i++) t.Step(parking ? 220 : 25);
            t.Step(parking ? 120 : 25);
            HomePage(t);
        }
    }

    /// <summary>Back presses until the home page shows.</summary>
    private static void HomePage(ITour t)
    {
        // Gives up silently after four presses or when there is no back button; the caller then
        // finds out by failing to open its section.
        for (var i = 0; i < 4 && t.Host.Scene?.Find("primera") == null; i++)
        {
            t.CloseAd();
            if (!t.PressNamed("cmdvolver")) break;
            t.Step(5);
        }
    }
}
