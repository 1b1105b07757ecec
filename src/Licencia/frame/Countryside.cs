using System.Globalization;
using Licencia.Engine;

namespace Licencia.frame;

/// <summary>The countryside behind the sign quiz and the drill: sun and clouds, hills, a field and a road.</summary>
public static class Countryside
{
    /// <summary>Builds it under <paramref name="parent"/>, whose centre stands at canvas (-ox, -oy).</summary>
    public static void Build(SceneObject parent, float ox, float oy)
    {
        Deco(parent, "sol", ox + 1056, oy + 92, 92, 92, Rgba.FromHex(0xFFE27A), 46);
        Cloud(parent, "nube1", ox + 170, oy + 190, 1f);
        Cloud(parent, "nube2", ox + 1010, oy + 190, 0.8f);
        Cloud(parent, "nube3", ox + 330, oy + 262, 0.6f);
        Cloud(parent, "nube4", ox + 950, oy + 276, 0.55f);
        Deco(parent, "colina1", ox + 120, oy + 800, 1000, 1000, Rgba.FromHex(0xA7D38A), 500);
        Deco(parent, "colina2", ox + 1180, oy + 830, 1060, 1060, Rgba.FromHex(0x94C774), 530);
        Deco(parent, "colina3", ox + 640, oy + 900, 1100, 1100, Rgba.FromHex(0x86BD66), 550);
        Deco(parent, "campo", ox + 640, oy + 560, 1280, 200, Rgba.FromHex(0x7DB35A), 0);
        Deco(parent, "banquina", ox + 640, oy + 644, 1280, 10, Rgba.FromHex(0xC9C3B8), 0);
        Deco(parent, "ruta", ox + 640, oy + 684, 1280, 72, Rgba.FromHex(0x565E69), 0);
        for (var i = 0; i < 9; i++)
        {
            Deco(parent, "linea" + (i + 1).ToString(CultureInfo.InvariantCulture), ox + 60 + i * 145, oy + 684, 76, 8, Rgba.FromHex(0xF2D04B), 4);
        }
    }

    private static void Deco(SceneObject parent, string name, float x, float y, float w, float h, Rgba fill, float radius) =>
        Ui.Panel(parent, name, x, y, w, h, fill, radius).Rect!.Raycast = false;

    private static void Cloud(SceneObject parent, string name, float x, float y, float s)
    {
        var g = Ui.Group(parent, name, x, y);
        // Opaque: overlapping see-through puffs would show their seams.
        var white = Rgba.FromHex(0xF5F9FD);
        Deco(g, name + "a", 0, 10 * s, 220 * s, 56 * s, white, 28 * s);
        Deco(g, name + "b", -36 * s, -8 * s, 92 * s, 72 * s, white, 36 * s);
        Deco(g, name + "c", 30 * s, -18 * s, 110 * s, 88 * s, white, 44 * s);
    }
}
