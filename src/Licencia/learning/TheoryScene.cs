using Licencia.Engine;
using Licencia.frame;

namespace Licencia.learning;

/// <summary>
/// The theory reader: a white sheet with one scroll view holding the five pages, Back and Next
/// under it with the page indicator between them, and the shared strip.
/// </summary>
public static class TheoryScene
{
    /// <summary>The sheet and the view inside it; the reading column is narrower than the view.</summary>
    public const float SheetY = 372;
    public const float ViewW = 780;
    public const float SheetH = 540;
    /// <summary>The view clips inside this margin of the sheet, so a scrolled line never meets its edge.</summary>
    public const float SheetPad = 28;
    public const float ViewH = SheetH - 2 * SheetPad;
    /// <summary>About seventy characters of body text a line.</summary>
    public const float ColumnW = 660;
    public const float BodySize = 24;
    private const float TopMargin = 12;

    /// <summary>About one and a half lines of body text.</summary>
    public const float FadeBand = 48;

    private static readonly Rgba Backdrop = Rgba.FromHex(0xDCE9F5);
    private static readonly Rgba Muted = Palette.Muted;
    private static readonly Rgba HeadingInk = Rgba.FromHex(0x245A8F);

    public static void Build(SceneBuilder b)
    {
        var root = b.Root("teoria");
        var c = b.Controller(root, new teori());
        c.musica = StripBuilder.Music(b, "menu");

        var canvas = b.Canvas("pantalla");
        // The window's own background is the backdrop: one full-screen fill fewer every frame.
        var t = b.Theme;
        var night = Palette.IsNight(t);
        var backdrop = night ? Palette.BackdropOf(t) : Backdrop;
        b.Scene.SkyTop = backdrop;
        b.Scene.SkyHorizon = backdrop;
        var icon = Ui.Image(canvas, "iconoteoria", 62, 46, 44, 44, "icons/libro");
        icon.Rect!.Tint = night ? Palette.Sky : Palette.SkyDark;
        icon.Rect.Raycast = false;
        var title = Ui.Label(canvas, "tituloteoria", 432, 46, 660, 50, "Teoría para el examen", 30, t.Text, TextAlign.Left, bold: true);

        var sheet = Ui.Panel(canvas, "hoja", 640, SheetY, ViewW + 20, SheetH, Palette.CardOf(t, Rgba.White), 22, shadow: true);
        // The view only clips and catches the wheel; the sheet under it is its white.
        var view = Ui.Panel(sheet, "vistateoria", 0, 0, ViewW, ViewH, Rgba.Transparent, 0);
        // A line more in the band than out of it can still be read; one the edge crosses fades into the sheet.
        view.ScrollView = new ScrollView { FadeBand = FadeBand, FadeColor = sheet.Rect!.Fill };
        // The view's first child is what scrolls: the five pages, each laid out from the view's top.
        var pages = Ui.Group(view, "paginas");
        var texts = TheoryPages.All;
        for (var i = 0; i < texts.Length; i++)
        {
            var page = Ui.Label(pages, "texto" + (i + 1), -10, TopMargin, ColumnW, ViewH, texts[i], BodySize, t.Text,
                TextAlign.Left, valign: TextVAlign.Top);
            page.Rich = true;
            page.HeadingColor = night ? Palette.Sky : HeadingInk;
            page.NoteColor = Palette.MutedOf(t, Muted);
            page.LineSpacing = 1.32f;
        }
        var bar = sheet.Child("barrateoria");
        c.scroll = bar.AddScrollBar(view.ScrollView);

        const float navY = 680;
        var back = Ui.Button(canvas, "cmdatras", 380, navY, 250, 58, "Anterior", ButtonStyle.Secondary, "icons/atras");
        back.Button!.Bind(c.atras);
        var next = Ui.Button(canvas, "cmdsiguiente", 900, navY, 250, 58, "Siguiente", ButtonStyle.Primary, "icons/siguiente");
        next.Button!.Bind(c.siguiente);
        c.textopagina = Ui.Label(canvas, "textopagina", 640, navY, 200, 50, "1 / 5", 26, Palette.MutedOf(t, Muted), bold: true);
        b.Scene.BackButton = back;
        b.Scene.NextButton = next;
        // A taller window keeps the title and the page's buttons beside the sheet, not out at its edges.
        foreach (var o in new[] { icon, title.Owner, back, next, c.textopagina.Owner }) o.Anchor = UiAnchor.Column;
        // The sheet takes the rest of the height, showing more of the page.
        sheet.Anchor = UiAnchor.Stretch;

        StripBuilder.Build(b, c, false,
            new StripItem("cmdvolver", "Volver al menú", "icons/volver", c.volver),
            new StripItem("cmdsalir", "Salir", "icons/salir", c.salir));
    }
}
