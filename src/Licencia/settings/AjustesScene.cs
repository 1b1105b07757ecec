using Licencia.Engine;
using Licencia.frame;

namespace Licencia.settings;

/// <summary>
/// The scene "ajustes": how Licencia reads and looks (text size, theme, less motion), how it sounds and
/// opens (music, volume, full screen), and a copy of the learner's progress (export and import through
/// a folder typed in a field of our own).
/// </summary>
public static class AjustesScene
{
    public const string Name = "ajustes";

    private const float CardW = 600;
    private const float OptionW = 170;
    private const float OptionH = 52;

    public static void Build(SceneBuilder b)
    {
        ArgumentNullException.ThrowIfNull(b);
        var backdrop = Palette.BackdropOf(b.Theme);
        b.Scene.SkyTop = backdrop;
        b.Scene.SkyHorizon = backdrop;
        var root = b.Root("controlajustes");
        var c = b.Controller(root, new ajustes(b.Service<progress.ProgressStore>(), b.Service<AjustesOrigin>()));
        c.musica = StripBuilder.Music(b, "menu");

        var canvas = b.Canvas("pantalla");
        var head = Deco(Ui.Panel(canvas, "cabecera", 590, 56, 1100, 84, Palette.CardOf(canvas.Theme, Palette.Card), 18, shadow: true));
        var icon = Deco(Ui.Image(head, "iconoajustes", -510, 0, 48, 48, "icons/ajustes"));
        icon.Rect!.Tint = Palette.SkyDark;
        Ui.Label(head, "titulo", 40, -16, 1000, 44, "Ajustes", 32, head.Theme.Text, TextAlign.Left, bold: true);
        Ui.Label(head, "subtitulo", 40, 22, 1000, 30, "Cómo se ve y cómo suena Licencia. Cada cambio se guarda al momento.", 20, Palette.MutedOf(head.Theme, Palette.Muted), TextAlign.Left);

        // The two cards side by side as one, so a wider window keeps them together in its middle.
        var cards = Ui.Group(canvas, "tarjetas");
        var vista = Deco(Ui.Panel(cards, "tarjetavista", 335, 300, CardW, 340, Palette.CardOf(canvas.Theme, Palette.Card), 22, shadow: true));
        Row(vista, "filatamano", -115, "Tamaño del texto",
            ("cmdtamano100", "100 %", c.tamano100), ("cmdtamano125", "125 %", c.tamano125), ("cmdtamano150", "150 %", c.tamano150));
        Row(vista, "filatema", -5, "Tema", ("cmdtemaclaro", "Claro", c.temaclaro), ("cmdtemanoche", "Noche", c.temanoche));
        Row(vista, "filamovimiento", 105, "Menos movimiento", ("cmdmovimientono", "No", c.movimientono), ("cmdmovimientosi", "Sí", c.movimientosi));

        var sonido = Deco(Ui.Panel(cards, "tarjetasonido", 945, 300, CardW, 340, Palette.CardOf(canvas.Theme, Palette.Card), 22, shadow: true));
        Row(sonido, "filamusica", -115, "Música", ("cmdmusicano", "No", c.musicano), ("cmdmusicasi", "Sí", c.musicasi));
        var vol = Row(sonido, "filavolumen", -5, "Volumen", false, ("cmdvolumenmenos", "Menos", c.volumenmenos), ("cmdvolumenmas", "Más", c.volumenmas));
        Ui.Label(vol, "volumen", -280 + 2 * (OptionW + 14) + 60, 26, 110, 44, "100 %", 24, vol.Theme.Text, bold: true);
        Row(sonido, "filacompleta", 105, "Pantalla completa al abrir", ("cmdcompletano", "No", c.completano), ("cmdcompletasi", "Sí", c.completasi));

        var copia = Deco(Ui.Panel(canvas, "tarjetacopia", 640, 600, 1210, 200, Palette.CardOf(canvas.Theme, Palette.Card), 22, shadow: true));
        Ui.Label(copia, "titulocopia", -20, -72, 1130, 36, "Tu progreso en otra computadora", 24, copia.Theme.Text, TextAlign.Left, bold: true);
        // One field for both: export writes into a folder, import reads a file (or the newest copy in a folder).
        Ui.Label(copia, "carpetarotulo", -460, -22, 230, 40, "Carpeta o archivo:", 22, Palette.MutedOf(copia.Theme, Palette.Muted), TextAlign.Left);
        var field = Ui.Button(copia, "cmdcarpeta", 125, -22, 920, 52, null, ButtonStyle.Answer);
        field.Button!.Tooltip = "Escribí la carpeta o el archivo";
        field.Button.Bind(c.carpeta);
        var path = Ui.Label(field, "carpeta", 0, 0, 890, 44, "", 20, field.Theme.Text, TextAlign.Left);
        path.Wrap = false;
        var export = Ui.Button(copia, "cmdexportar", -420, 42, 340, OptionH, "Exportar mi progreso", ButtonStyle.Primary, "icons/siguiente", textSize: 22);
        export.Button!.Bind(c.exportar);
        export.Button.Tooltip = "Guarda una copia en la carpeta escrita";
        var import = Ui.Button(copia, "cmdimportar", -60, 42, 340, OptionH, "Importar mi progreso", ButtonStyle.Primary, "icons/atras", textSize: 22);
        import.Button!.Bind(c.importar);
        import.Button.Tooltip = "Lee el archivo escrito, o la copia más nueva de esa carpeta";
        var message = Ui.Label(copia, "mensajecopia", 380, 42, 420, 72, "Exportá a una carpeta; para importar, escribí el archivo o la carpeta donde está.", 18, Palette.MutedOf(copia.Theme, Palette.Muted), TextAlign.Left);
        message.LineSpacing = 1.1f;
        // A taller window keeps the header and the copy card with the two cards between them.
        head.Anchor = UiAnchor.Column;
        copia.Anchor = UiAnchor.Column;

        StripBuilder.Build(b, c, false,
            new StripItem("cmdvolver", "Volver", "icons/volver", c.volver),
            new StripItem("cmdsalir", "Salir", "icons/salir", c.salir));
    }

    private static SceneObject Deco(SceneObject o)
    {
        if (o.Rect != null) o.Rect.Raycast = false;
        return o;
    }

    /// <summary>A row: its name over its choices; the chosen one shows filled, with a tick and bold text.</summary>
    private static SceneObject Row(SceneObject card, string name, float y, string title, params (string Name, string Caption, Action Handler)[] options) =>
        Row(card, name, y, title, true, options);

    private static SceneObject Row(SceneObject card, string name, float y, string title, bool choice, params (string Name, string Caption, Action Handler)[] options)
    {
        var row = Ui.Group(card, name, 0, y);
        Ui.Label(row, name + "titulo", 0, -28, CardW - 40, 38, title, 22, row.Theme.Text, TextAlign.Left, bold: true);
        for (var i = 0; i < options.Length; i++)
        {
            var o = options[i];
            var btn = Ui.Button(row, o.Name, -280 + OptionW / 2 + i * (OptionW + 14), 26, OptionW, OptionH, o.Caption, ButtonStyle.Secondary, choice ? "icons/bien" : null, textSize: 22);
            btn.Button!.Bind(o.Handler);
        }
        return row;
    }
}
