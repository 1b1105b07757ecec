using Licencia.Engine;

namespace Licencia.frame;

/// <summary>One button of a scene's options strip: object name, caption, icon and the controller's handler.</summary>
public sealed record StripItem(string Name, string Caption, string Icon, Action Handler);

/// <summary>Builds the options strip, the sound toggle and the exit panel for a scene.</summary>
public static class StripBuilder
{
    public const float AbajoX = 1226;
    public const float AbajoY = 46;
    private const float ColumnX = 1132;
    private const float ColumnTop = 112;
    private const float ItemW = 250;
    private const float ItemH = 52;
    private const float Gap = 60;
    private const string ExitName = "cmdsalir";

    /// <summary>Where the exit button stands in every scene's open strip.</summary>
    public const float ExitY = ColumnTop + Gap;

    /// <summary>
    /// Builds the "controles" canvas, drawn above the scene's own UI. <paramref name="items"/> are the
    /// scene's strip buttons in column order (the exit button among them).
    /// In the menu <paramref name="abajoStaysShown"/> is true and the fold button sits beside it.
    /// </summary>
    public static SceneObject Build(SceneBuilder b, StripController c, bool abajoStaysShown, params StripItem[] items)
    {
        ArgumentNullException.ThrowIfNull(b);
        ArgumentNullException.ThrowIfNull(c);
        // Every strip leads to the settings, first after the music; the menu has its own gear on the
        // home page, the settings do not lead to themselves, and the exam keeps its strip as it was:
        // leaving it mid-way would throw away the exam being sat.
        if (b.Scene.Name is not (settings.AjustesScene.Name or host.SceneCatalog.Menu or host.SceneCatalog.Exam)) items = [new StripItem("cmdajustes", "Ajustes", "icons/ajustes", c.abrirajustes), .. items];
        var canvas = b.Canvas("controles", 100);

        // The fold button comes first, so what hangs from it draws under the drop button.
        var arribaX = abajoStaysShown ? AbajoX - 70 : AbajoX;
        var arriba = Ui.Button(canvas, "cmdarriba", arribaX, AbajoY, 60, 60, null, ButtonStyle.Icon, "icons/arriba");
        arriba.Button!.Tooltip = "Cerrar opciones";
        arriba.Button.Bind(c.arriba);

        // The tray hangs from the fold button, so it shows exactly while the strip is open, and keeps
        // the screen from showing through between the column's buttons. It catches clicks too: what it
        // hides cannot be hovered or pressed through it.
        const float pad = 10;
        var top = ColumnTop - ItemH / 2 - pad;
        var bottom = ColumnTop + Gap * items.Length + ItemH / 2 + pad;
        var tray = Ui.Panel(arriba, "bandejaopciones", ColumnX - arribaX, (top + bottom) / 2 - AbajoY, ItemW + 2 * pad, bottom - top,
            Palette.Paper.WithAlpha(0.92f), 22, shadow: true);
        if (abajoStaysShown)
        {
            // The drop button stays shown while open: a ring marks it as the pressed one.
            var ring = Ui.Panel(arriba, "marcaabajo", AbajoX - arribaX, 0, 72, 72, arriba.Theme.Paper.WithAlpha(0.92f), 22, shadow: true);
            ring.Rect!.Raycast = false;
        }

        var abajo = Ui.Button(canvas, "cmdabajo", AbajoX, AbajoY, 60, 60, null, ButtonStyle.Icon, "icons/abajo");
        abajo.Button!.Tooltip = "Opciones";
        abajo.Button.Bind(c.abajo);

        var y = ColumnTop;
        var on = Ui.Button(canvas, "cmdsonido", ColumnX, y, ItemW, ItemH, "Música: sí", ButtonStyle.Secondary, "icons/sonido", textSize: 22);
        on.Button!.Bind(c.sonidoon);
        var off = Ui.Button(canvas, "cmdsonidooff", ColumnX, y, ItemW, ItemH, "Música: no", ButtonStyle.Secondary, "icons/sonidooff", textSize: 22);
        off.Button!.Bind(c.sonidooff);

        // The exit button takes the slot under the sound toggle in every scene, so it is always found
        // in one place, and a button the scene hides for a while only shortens the column below it.
        items = [.. items.Where(i => i.Name == ExitName), .. items.Where(i => i.Name != ExitName)];
        foreach (var item in items)
        {
            y += Gap;
            var style = item.Name == ExitName ? ButtonStyle.Danger : ButtonStyle.Secondary;
            var btn = Ui.Button(canvas, item.Name, ColumnX, y, ItemW, ItemH, item.Caption, style, item.Icon, textSize: 22);
            btn.Button!.Bind(item.Handler);
        }
        c.StripButtonNames = [.. items.Select(i => i.Name)];

        BuildExitPanel(canvas, c);
        return canvas;
    }

    private static void BuildExitPanel(SceneObject canvas, StripController c)
    {
        var panel = Ui.Panel(canvas, "panelsalir", 640, 360, 1280, 720, new Rgba(0.04f, 0.08f, 0.14f, 0.6f), 0);
        panel.Rect!.Scrim = true;
        var card = Ui.Panel(panel, "tarjetasalir", 0, 0, 580, 300, panel.Theme.Paper, 24, shadow: true);
        var icon = Ui.Image(card, "iconosalir", 0, -96, 64, 64, "icons/salir");
        icon.Rect!.Tint = Palette.Wrong;
        Ui.Label(card, "textosalir", 0, -28, 520, 44, "¿Querés salir de Licencia?", 32, card.Theme.Text, bold: true);
        Ui.Label(card, "textosalir2", 0, 18, 520, 36, "Lo que no terminaste en esta pantalla se pierde.", 22, Palette.MutedOf(card.Theme, Palette.Muted));
        var si = Ui.Button(card, "cmdsi", -130, 96, 220, 60, "Sí, salir", ButtonStyle.Danger);
        si.Button!.Bind(c.si);
        var no = Ui.Button(card, "cmdno", 130, 96, 220, 60, "No, seguir", ButtonStyle.Primary);
        no.Button!.Bind(c.no);
    }

    /// <summary>The scene's music source on its own object.</summary>
    public static MusicSource Music(SceneBuilder b, string track)
    {
        var o = b.Root("musica");
        var music = o.AddMusic(track);
        return music;
    }

    /// <summary>A full-screen dim layer with a centred card, for help and similar panels.</summary>
    public static SceneObject ModalCard(SceneObject canvas, string name, float w, float h)
    {
        var panel = Ui.Panel(canvas, name, 640, 360, 1280, 720, new Rgba(0.04f, 0.08f, 0.14f, 0.6f), 0);
        panel.Rect!.Scrim = true;
        Ui.Panel(panel, name + "tarjeta", 0, 0, w, h, panel.Theme.Paper, 24, shadow: true);
        return panel;
    }
}
