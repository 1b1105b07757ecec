using Licencia.Engine;

namespace Licencia.frame;

/// <summary>A scene that is not built yet: its title, the shared controls and the way back.</summary>
public sealed class proximamente : StripController
{
    public proximamente() : base(true) { }

    protected override StripRules Rules => StripRules.Theory;

    public SceneObject? cmdvolver;

    public override void Start()
    {
        LookUpStrip();
        cmdvolver = Find("cmdvolver");
        SetStripButtons(cmdvolver, cmdsalir);
        panelsalir?.Hide();
        arriba();
        ApplyMusicSetting();
    }

    public void salir() => OpenExitPanel();

    public void volver() => ReturnToMenu();
}

public static class Placeholder
{
    public static void Build(SceneBuilder b, string title)
    {
        var root = b.Root("escena");
        var c = b.Controller(root, new proximamente());
        c.musica = StripBuilder.Music(b, "menu");
        var canvas = b.Canvas("pantalla");
        Ui.Panel(canvas, "fondo", 640, 360, 1280, 720, Palette.Sky, 0).Rect!.Raycast = false;
        Ui.Label(canvas, "titulo", 640, 300, 1000, 80, title, 56, Rgba.White, bold: true);
        Ui.Label(canvas, "aviso", 640, 380, 1000, 40, "Muy pronto en Licencia.", 28, Rgba.White);
        Ui.Button(canvas, "cmdvolverpantalla", 640, 470, 300, 64, "Volver al menú", ButtonStyle.Secondary, "icons/volver")
            .Button!.Bind(c, "volver", c.volver);
        StripBuilder.Build(b, c, false,
            new StripItem("cmdvolver", "Volver al menú", "icons/volver", "volver", c.volver),
            new StripItem("cmdsalir", "Salir", "icons/salir", "salir", c.salir));
    }
}
