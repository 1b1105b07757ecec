using System.Globalization;
using Licencia.Engine;

namespace Licencia.frame;

/// <summary>
/// The countryside behind the sign quiz and the drill: sun and clouds, hills, a field and a road; at
/// night the same land at dusk, the sun low over the hills.
/// </summary>
public static class Countryside
{
    private sealed record Colours(Rgba Sun, float SunY, Rgba Cloud, Rgba Hill1, Rgba Hill2, Rgba Hill3, Rgba Field, Rgba Verge, Rgba Road, Rgba Line);

    private static readonly Colours Day = new(
        Rgba.FromHex(0xFFE27A), 92, Rgba.FromHex(0xF5F9FD), Rgba.FromHex(0xA7D38A), Rgba.FromHex(0x94C774), Rgba.FromHex(0x86BD66),
        Rgba.FromHex(0x7DB35A), Rgba.FromHex(0xC9C3B8), Rgba.FromHex(0x565E69), Rgba.FromHex(0xF2D04B));

    // Under the dusk sky's warm horizon: a setting sun half behind the hills, clouds lit from below,
    // the greens and the road darker.
    private static readonly Colours Dusk = new(
        Rgba.FromHex(0xFFB062), 318, Rgba.FromHex(0xB98F9E), Rgba.FromHex(0x4F6E45), Rgba.FromHex(0x45653C), Rgba.FromHex(0x3C5A35),
        Rgba.FromHex(0x35502E), Rgba.FromHex(0x77736C), Rgba.FromHex(0x2F343B), Rgba.FromHex(0xB79A3A));

    /// <summary>Builds it under <paramref name="parent"/>, whose centre stands at canvas (-ox, -oy), in the parent's theme.</summary>
    public static void Build(SceneObject parent, float ox, float oy)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var k = Palette.IsNight(parent.Theme) ? Dusk : Day;
        Deco(parent, "sol", ox + 1056, oy + k.SunY, 92, 92, k.Sun, 46);
        Cloud(parent, "nube1", ox + 170, oy + 190, 1f, k.Cloud);
        Cloud(parent, "nube2", ox + 1010, oy + 190, 0.8f, k.Cloud);
        Cloud(parent, "nube3", ox + 330, oy + 262, 0.6f, k.Cloud);
        Cloud(parent, "nube4", ox + 950, oy + 276, 0.55f, k.Cloud);
        Deco(parent, "colina1", ox + 120, oy + 800, 1000, 1000, k.Hill1, 500);
        Deco(parent, "colina2", ox + 1180, oy + 830, 1060, 1060, k.Hill2, 530);
        Deco(parent, "colina3", ox + 640, oy + 900, 1100, 1100, k.Hill3, 550);
        Deco(parent, "campo", ox + 640, oy + 560, 1280, 200, k.Field, 0);
        Deco(parent, "banquina", ox + 640, oy + 644, 1280, 10, k.Verge, 0);
        Deco(parent, "ruta", ox + 640, oy + 684, 1280, 72, k.Road, 0);
        for (var i = 0; i < 9; i++)
        {
            Deco(parent, "linea" + (i + 1).ToString(CultureInfo.InvariantCulture), ox + 60 + i * 145, oy + 684, 76, 8, k.Line, 4);
        }
    }

    private static void Deco(SceneObject parent, string name, float x, float y, float w, float h, Rgba fill, float radius) =>
        Ui.Panel(parent, name, x, y, w, h, fill, radius).Rect!.Raycast = false;

    private static void Cloud(SceneObject parent, string name, float x, float y, float s, Rgba white)
    {
        var g = Ui.Group(parent, name, x, y);
        // Opaque: overlapping see-through puffs would show their seams.
        Deco(g, name + "a", 0, 10 * s, 220 * s, 56 * s, white, 28 * s);
        Deco(g, name + "b", -36 * s, -8 * s, 92 * s, 72 * s, white, 36 * s);
        Deco(g, name + "c", 30 * s, -18 * s, 110 * s, 88 * s, white, 44 * s);
    }
}
