/*
 * Stands in for a scene with a street view, its title and a notice that it is coming soon. Build
 * creates the controller first, because the screen button and the strip items bind to its methods,
 * then adds the street, the canvas and the strip. Both ways back lead to volver, while salir opens
 * the exit panel.
 */
using System.Numerics;
using Licencia.Engine;

namespace Licencia.frame;

/// <summary>A scene that is not built yet: its title, the shared controls and the way back.</summary>
public sealed class proximamente : StripController
{
    public proximamente() : base(true) { }

    protected override StripRules Rules => StripRules.Theory;

    /// <summary>
    /// Null until SetUp looks it up by name, the same name Build gives the strip's first item;
    /// rename both together.
    /// </summary>
    public SceneObject cmdvolver = null!;

    protected override void SetUp()
    {
        cmdvolver = Require("cmdvolver");
        panelsalir.Hide();
        arriba();
    }

    public void salir() => OpenExitPanel();

    public void volver() => ReturnToMenu();
}

public static class Placeholder
{
    /// <summary>A quiet street behind the title.</summary>
    private static void Backdrop(SceneBuilder b)
    {
        var street = b.Root("calle");
        var m = new Model3D();
        Town.Road(m, -4, 4, -100, 100);
        Town.DashesZ(m, 0, -100, 100, Palette.PaintYellow);
        Town.Pavement(m, -7, -4, -100, 100);
        Town.Pavement(m, 4, 7, -100, 100);
        var d = new Dice(5);
        for (var i = 0; i < 12; i++)
        {
            var x = i % 2 == 0 ? -11 : 11;
            var z = -40 + i * 8;
            // Blocks alternate sides, 7 wide and centred 11 from the middle, so they start at 7.5,
            // just past the pavement's edge at 7. Heights run from 4 to 10: i = 1 gives 4 + 37 % 7
            // = 6.
            Town.Block(m, d, x - 3.5f, x + 3.5f, z - 3.5f, z + 3.5f, 4 + (i * 37 % 7));
        }
        street.Model = m;
        var cam = b.Root("camara");
        cam.Camera = new CameraRig { Fov = 55 };
        cam.Position = new Vector3(0, 6, -30);
        // The angles are worked out from the position, so it must be set first.
        cam.Rotation = CameraRig.LookAngles(cam.Position, new Vector3(0, 1, 10));
        b.Scene.MainCamera = cam;
    }

    public static void Build(SceneBuilder b, string title)
    {
        var root = b.Root("escena");
        var c = b.Controller(root, new proximamente());
        c.musica = StripBuilder.Music(b, "menu");
        Backdrop(b);
        var canvas = b.Canvas("pantalla");
        Ui.Panel(canvas, "fondo", 640, 360, 1280, 720, new Rgba(0.1f, 0.2f, 0.32f, 0.45f), 0).Rect!.Raycast = false;
        Ui.Label(canvas, "titulo", 640, 300, 1000, 80, title, 56, Rgba.White, bold: true);
        Ui.Label(canvas, "aviso", 640, 380, 1000, 40, "Muy pronto en Licencia.", 28, Rgba.White);
        Ui.Button(canvas, "cmdvolverpantalla", 640, 470, 300, 64, "Volver al menú", ButtonStyle.Secondary, "icons/volver")
            .Button!.Bind(c.volver);
        StripBuilder.Build(b, c, false,
            new StripItem("cmdvolver", "Volver al menú", "icons/volver", c.volver),
            new StripItem("cmdsalir", "Salir", "icons/salir", c.salir));
    }
}
