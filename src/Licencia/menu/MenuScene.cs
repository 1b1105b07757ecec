using System.Numerics;
using Licencia.Engine;
using Licencia.frame;

namespace Licencia.mainmenu;

/// <summary>The objects of the menu scene that the learning sections bind to or build beside.</summary>
public sealed record MenuParts(
    menu Controller,
    SceneObject Owner,
    SceneObject Canvas,
    SceneObject Camera,
    IReadOnlyDictionary<string, SceneObject> Buttons);

/// <summary>The menu scene: a small town behind three pages of tiles, the catalogue navigation, credits and the strip.</summary>
public static class MenuScene
{
    // Canvas layout. The bottom 80 units stay free for the banner; the top-right corner for the strip.
    private const float HeadY = 175;
    // The settings' gear, in the top corner beside the strip's button.
    private const float GearX = 1086;
    private const float GearY = 46;
    private const float RowA = 345;
    private const float RowB = 540;
    /// <summary>The home cards' height as built, and with a larger text, when they take the room between the heading and the banner.</summary>
    private const float HomeCardH = 180, HomeCardTallH = 196, RowATall = 336;
    private const float TallY = 445;
    private const float NavY = 560;
    private static readonly float[] Columns3 = [250, 640, 1030];
    private static readonly float[] Columns4 = [205, 495, 785, 1075];
    // The home page's cards: at most 284 wide, in a row at most 1240 wide.
    private const float HomeCardW = 284;
    private const float HomeRowW = 1240;
    private const float HomeGap = 16;
    // The home page's heading is narrower than the other pages' to leave room for the readiness light.
    private const float HomeHeadW = 540;

    private static readonly Rgba Muted = Palette.Muted;
    private static readonly Rgba Card = Rgba.FromHex(0xF6F8FB, 0.94f);
    // Deep enough for the white icon and to stand out from the white card.
    private static readonly Rgba QuestionsAccent = Rgba.FromHex(0xE06A10);
    private static readonly Rgba MockAccent = Rgba.FromHex(0x7A4FB5);
    private static readonly Rgba ReviewAccent = Rgba.FromHex(0x7A4FC4);

    public static void Build(SceneBuilder b)
    {
        var parts = BuildMenu(b);
        // The learning sections' controllers are attached first: the walkthrough looks up
        // "cmdestsiguiente" at set-up, and the menu's set-up hides it. Each section button binds the
        // menu's section handler first and the section's opening handler second; "cmdvolver" binds
        // the menu's volver first and each section's volver after it.
        learning.LearningSections.Build(b, parts);
        // The town and the walkthrough's car all built: at night they take dusk's light.
        if (Palette.IsNight(b.Theme)) Town.DuskColours(b.Scene);
        b.Controller(parts.Owner, parts.Controller);
    }

    /// <summary>Builds everything but attaches no controller.</summary>
    public static MenuParts BuildMenu(SceneBuilder b)
    {
        ArgumentNullException.ThrowIfNull(b);
        var c = new menu();
        var owner = b.Root("controlmenu");
        var camera = MenuWorld.Build(b);
        c.clip1 = camera.Animator!;
        c.musica = StripBuilder.Music(b, "menu");

        var buttons = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var canvas = b.Canvas("pantalla", 0);
        var todo = Ui.Group(canvas, "todo");
        var entrances = new List<Entrance>();

        // Home page.
        var primera = Ui.Group(todo, "primera");
        Heading(primera, "¿Qué querés practicar hoy?", "Estudiá para el examen teórico a tu ritmo.", entrances, HomeHeadW);
        var redes = Framed(primera, "marcoredes", 900, HeadY, 0, 2, entrances);
        Ui.Panel(redes, "redes", 0, 0, 200, 110, Palette.CardOf(redes.Theme, Card), 18, shadow: true);
        var insta = Ui.Button(redes, "cmdinstagram", 0, -27, 180, 44, "Instagram", ButtonStyle.Primary, "icons/instagram", textSize: 22);
        insta.Button!.Bind(c.instagram);
        var store = Ui.Button(redes, "cmdplaystore", 0, 27, 180, 44, "Más apps", ButtonStyle.Primary, "icons/tienda", textSize: 22);
        store.Button!.Bind(c.playstore);
        buttons["cmdinstagram"] = insta;
        buttons["cmdplaystore"] = store;
        // At the largest text the tiles take a scrolling list under the heading, three a row, each tall
        // enough for its lines at the whole size; the two corner tiles join them there.
        var whole = b.Host.TextScale >= WholeScale;
        var notSaving = b.Service<progress.ProgressStore>().NotSaving;
        if (!whole) buttons["cmdprogreso"] = ProgressTile(primera, c, notSaving, entrances);
        var gearFrame = Framed(primera, "marcoajustes", GearX, GearY, 0, 3, entrances);
        var gear = Ui.Button(gearFrame, "cmdajustes", 0, 0, 60, 60, null, ButtonStyle.Icon, "icons/ajustes");
        gear.Button!.Tooltip = "Ajustes";
        gear.Button.Bind(c.ajustes);
        buttons["cmdajustes"] = gear;

        var (mockTitle, mockSub) = SimulacroCard(b);
        var bank = b.Service<questions.Bank>();
        var progress = b.Service<progress.ProgressStore>();
        var clock = b.Service<Clock>();
        var boxes = review.ReviewRound.Boxes(progress, clock, bank.QuestionCount);
        var due = review.ReviewRound.DueCount(boxes, bank, clock.Today);
        c.DueToday = due;
        c.DueDay = clock.Today;
        var ready = review.ReadinessReport.Read(bank, progress, b.Service<review.ISimulacroHistory>());
        c.Readiness = ready.Overall;
        if (!whole) buttons["cmdlisto"] = ReadinessTile(primera, c, ready.Overall, entrances);

        (Action Handler, string Title, string Sub, string Icon, Rgba Accent)[] home =
        [
            (c.botoncomenzar, "Examen en la ciudad", "Recorré la ciudad y respondé 15 preguntas.", "icons/auto", Palette.SkyDark),
            (c.preguntas, "Preguntas por tema", "Practicá con la explicación de cada respuesta.", "icons/ayuda", QuestionsAccent),
            (c.simulacro, mockTitle, mockSub, "icons/trofeo", MockAccent),
            (c.repaso, "Repaso del día", DueLine(due), "icons/reintentar", ReviewAccent),
            (c.test1, "Test de señales", "¿Cuántas señales podés nombrar seguidas?", "icons/senal", Palette.Yellow),
            (c.prioridad, "Prioridad de paso", "¿Quién pasa primero en cada cruce?", "icons/prioridad", Palette.Right),
            (c.rotondas, "Rotondas", "Cómo entrar, circular y salir bien.", "icons/rotonda", Palette.Sky),
            // The ink's disc: dark by day, light at night, so it never sinks into the card.
            (c.teori, "Teoría", "Repasá las normas tema por tema.", "icons/libro", b.Theme.Text),
            (c.aprender, "Aprender", "Señales, demarcación y estacionamiento.", "icons/demarcacion", Palette.Wrong),
        ];
        if (whole)
        {
            WholeSizeTiles(b.Host, primera, c, home, ready.Overall, notSaving, buttons, entrances);
        }
        else
        {
            HomeRows(b.Host, primera, c, home, buttons, entrances);
        }
        c.ShowDue(due);

        // Learning page.
        var segunda = Ui.Group(todo, "segunda");
        Heading(segunda, "Aprender", "Elegí un tema y miralo en la ciudad.", entrances, scale: b.Host.TextScale);
        (Action Handler, string Title, string Sub, string Icon, Rgba Accent)[] learn =
        [
            (c.verticales, "Señales verticales", "Prevención, reglamentación, información y especiales.", "icons/senal", Palette.Yellow),
            (c.demarcaciones, "Demarcación horizontal", "Líneas, flechas y sendas pintadas en la calle.", "icons/demarcacion", Palette.SkyDark),
            (c.estacionamiento, "Estacionamiento", "Cómo estacionar en paralelo, en cinco pasos.", "icons/estacionar", Palette.Right),
        ];
        for (var i = 0; i < learn.Length; i++)
        {
            var t = learn[i];
            var frame = Framed(segunda, "marco" + t.Handler.Method.Name, Columns3[i], TallY, 1, i, entrances);
            var btn = TallTile(b.Host, frame, "cmd" + t.Handler.Method.Name, 370, t.Title, t.Sub, t.Accent, icon: t.Icon, sign: null);
            btn.Button!.Bind(t.Handler);
            buttons[btn.Name] = btn;
        }

        // Vertical-signs page.
        var tercera = Ui.Group(todo, "tercera");
        Heading(tercera, "Señales verticales", "Elegí un grupo para ver cada señal con su nombre.", entrances, scale: b.Host.TextScale);
        (Action Handler, string Title, string Sub, string Sign)[] groups =
        [
            (c.prevencion, "Prevención", "Te avisan de un peligro más adelante.", "signs/prev_cruce"),
            (c.reglamentacion, "Reglamentación", "Prohíben, obligan o limitan.", "signs/reg_prohibido_estacionar"),
            (c.informacion, "Información", "Servicios, lugares y destinos.", "signs/inf_hospital"),
            (c.especial, "Especiales", "PARE, semáforos, obras y curvas.", "signs/esp_pare"),
        ];
        for (var i = 0; i < groups.Length; i++)
        {
            var t = groups[i];
            var frame = Framed(tercera, "marco" + t.Handler.Method.Name, Columns4[i], TallY, 1, i, entrances);
            var btn = TallTile(b.Host, frame, "cmd" + t.Handler.Method.Name, 270, t.Title, t.Sub, Palette.Yellow, icon: null, sign: t.Sign);
            btn.Button!.Bind(t.Handler);
            buttons[btn.Name] = btn;
        }

        c.clip2 = PageEntrances(todo, entrances);

        Navigation(canvas, buttons);

        // The app's title at the top, over the pages and over the sections alike.
        var appTitle = Ui.Panel(canvas, "btnmenu", 640, 46, 280, 64, Palette.CardOf(canvas.Theme, Card), 32, shadow: true);
        appTitle.Rect!.Raycast = false;
        Ui.Image(appTitle, "btnmenulogo", -96, 0, 44, 44, "signs/prev_cruce").Rect!.Raycast = false;
        Ui.Label(appTitle, "btnmenutexto", 26, 0, 190, 56, "Licencia", 36, appTitle.Theme.Text, bold: true);

        // Back: outside "todo", since it must stay reachable in the section views.
        var volver = Ui.Button(canvas, "cmdvolver", 110, 46, 180, 60, "Volver", ButtonStyle.Primary, "icons/atras");
        volver.Button!.Bind(c.volver);
        buttons["cmdvolver"] = volver;

        Credits(canvas, c, buttons);

        var strip = StripBuilder.Build(b, c, abajoStaysShown: true,
            new StripItem("cmdtarn", "Créditos", "icons/creditos", c.creditos),
            new StripItem("cmdsalir", "Salir", "icons/salir", c.salir));
        // Nothing is under way on the menu, so there is nothing to lose.
        strip.Descendant("panelsalir/tarjetasalir/textosalir2")!.Label!.Text = MenuExitNote;

        return new MenuParts(c, owner, canvas, camera, buttons);
    }

    /// <summary>The home page's text size from which its tiles take the scrolling list.</summary>
    public const float WholeScale = 1.5f;

    /// <summary>The scrolling list of home tiles at the largest text: its view, between the heading and the banner.</summary>
    private const float ListTop = 238, ListBottom = 640, ListGap = 16, ListBar = 24, WholeTileH = 200;

    /// <summary>The nine home cards in two centred rows.</summary>
    private static void HomeRows(SceneHost host, SceneObject primera, menu c, (Action Handler, string Title, string Sub, string Icon, Rgba Accent)[] home,
        Dictionary<string, SceneObject> buttons, List<Entrance> entrances)
    {
        // Two rows, the upper one holding the odd card, each row centred; the cards narrow when a row holds more than four.
        var perRow = (home.Length + 1) / 2;
        var large = host.TextScale > 1;
        var cardW = Math.Min(HomeCardW, (HomeRowW - (perRow - 1) * HomeGap) / perRow);
        for (var i = 0; i < home.Length; i++)
        {
            var t = home[i];
            var row = i < perRow ? 0 : 1;
            var col = row == 0 ? i : i - perRow;
            var inRow = row == 0 ? perRow : home.Length - perRow;
            var x = 640 + (col - (inRow - 1) / 2f) * (cardW + HomeGap);
            var frame = Framed(primera, "marco" + t.Handler.Method.Name, x, row == 0 ? (large ? RowATall : RowA) : RowB, row + 1, col, entrances);
            var btn = WideTile(host, frame, "cmd" + t.Handler.Method.Name, cardW, t.Title, t.Sub, t.Icon, t.Accent);
            btn.Button!.Bind(t.Handler);
            buttons[btn.Name] = btn;
        }
        DueBadge(c, buttons["cmdrepaso"], cardW, large ? HomeCardTallH : HomeCardH);
    }

    /// <summary>
    /// Every home tile, "¿Estoy listo?" and "Mi progreso" after the nine, three a row in a scroll view
    /// that the wheel, the bar and the focus move.
    /// </summary>
    private static void WholeSizeTiles(SceneHost host, SceneObject primera, menu c, (Action Handler, string Title, string Sub, string Icon, Rgba Accent)[] home,
        review.Light light, bool notSaving, Dictionary<string, SceneObject> buttons, List<Entrance> entrances)
    {
        const float viewW = HomeRowW, viewH = ListBottom - ListTop;
        const int perRow = 3;
        const float w = (viewW - ListBar - (perRow - 1) * ListGap) / perRow;
        var count = home.Length + 2;
        var rows = (count + perRow - 1) / perRow;
        var height = rows * (WholeTileH + ListGap) + ListGap;
        var view = Ui.Panel(primera, "vistainicio", 640, (ListTop + ListBottom) / 2, viewW, viewH, Rgba.Transparent, 0);
        view.ScrollView = new ScrollView();
        var content = Ui.Panel(view, "listainicio", 0, (height - viewH) / 2, viewW, height, Rgba.Transparent, 0);
        content.Rect!.Raycast = false;
        var via = primera.Name + "/" + view.Name + "/" + content.Name;
        for (var i = 0; i < count; i++)
        {
            var (row, col) = (i / perRow, i % perRow);
            var inRow = Math.Min(perRow, count - row * perRow);
            var x = -ListBar / 2 + (col - (inRow - 1) / 2f) * (w + ListGap);
            var y = -height / 2 + ListGap + WholeTileH / 2 + row * (WholeTileH + ListGap);
            SceneObject btn;
            if (i < home.Length)
            {
                var t = home[i];
                var frame = Framed(content, "marco" + t.Handler.Method.Name, x, y, row + 1, col, entrances, via);
                btn = LargeWideTile(host, frame, "cmd" + t.Handler.Method.Name, w, WholeTileH, t.Title, t.Sub, t.Icon, t.Accent);
                btn.Button!.Bind(t.Handler);
            }
            else if (i == home.Length)
            {
                var frame = Framed(content, "marcolisto", x, y, row + 1, col, entrances, via);
                btn = LargeWideTile(host, frame, "cmdlisto", w, WholeTileH, "¿Estoy listo?", review.Readiness.Word(light), review.Readiness.Icon(light),
                    review.Readiness.Colour(light), "estado", boldDetail: true);
                btn.Button!.Bind(c.listo);
            }
            else
            {
                var frame = Framed(content, "marcoprogreso", x, y, row + 1, col, entrances, via);
                btn = LargeWideTile(host, frame, "cmdprogreso", w, WholeTileH, "Mi progreso", notSaving ? "No se está guardando" : "Tus resultados", "icons/trofeo", Palette.Yellow);
                if (notSaving) btn.Descendant("cmdprogresodetalle")!.Label!.Color = btn.Theme.Wrong;
                btn.Button!.Bind(c.progreso);
            }
            buttons[btn.Name] = btn;
        }
        DueBadge(c, buttons["cmdrepaso"], w, WholeTileH);
        primera.Child("barrainicio").AddScrollBar(view.ScrollView);
    }

    /// <summary>The simulacro's card: "Continuar simulacro" with what is left when one is under way and still in the bank.</summary>
    private static (string Title, string Sub) SimulacroCard(SceneBuilder b)
    {
        var app = b.Host.AppSettings;
        var bank = b.Service<questions.Bank>();
        if (b.Service<progress.ProgressStore>().SimulacroUnderWay() is { } saved && mockexam.simulacro.Restorable(bank, saved))
        {
            var answered = saved.Slots.Count(s => s.Answer >= 0);
            return ("Continuar simulacro", "Te quedan " + mockexam.simulacro.Clock(saved.LeftMs) + " · "
                + answered.ToString(System.Globalization.CultureInfo.InvariantCulture) + " de "
                + saved.Slots.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " respondidas.");
        }
        return ("Simulacro oficial", app.SimulacroQuestions.ToString(System.Globalization.CultureInfo.InvariantCulture) + " preguntas en "
            + app.SimulacroMinutes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " minutos, como el examen.");
    }

    public const string MenuExitNote = "Podés volver a practicar cuando quieras.";

    private static void Heading(SceneObject page, string title, string subtitle, List<Entrance> entrances, float w = 720, float scale = 1)
    {
        // The left edge stays at 40 whatever the width. A learning page's heading grows with a larger
        // text into the room above its tiles; the home page's keeps its row with the tiles beside it.
        var g = w < 720 ? 0 : MathF.Max(1, scale) - 1;
        var frame = Framed(page, "marcocabecera" + page.Name, 40 + w / 2, HeadY, 0, 0, entrances);
        var panel = Ui.Panel(frame, "cabecera" + page.Name, 0, 0, w, 110 + 40 * g, Palette.CardOf(frame.Theme, Card), 18, shadow: true);
        Ui.Label(panel, "titulo" + page.Name, 0, -20 - 12 * g, w - 60, 48 + 16 * g, title, w < 720 ? 32 : 36, panel.Theme.Text, TextAlign.Left, bold: true);
        Ui.Label(panel, "subtitulo" + page.Name, 0, 26 + 14 * g, w - 60, 34 + 4 * g, subtitle, 22, Palette.MutedOf(panel.Theme, Muted), TextAlign.Left);
    }

    /// <summary>An empty group that carries one entry's entrance, so the button inside keeps its own opacity.</summary>
    private static SceneObject Framed(SceneObject page, string name, float x, float y, int row, int col, List<Entrance> entrances, string? via = null)
    {
        var frame = Ui.Group(page, name, x, y);
        // The entrance is played on "todo": a frame deeper than its page is found by the path between.
        var pageName = via == null ? page.Name : via[..via.IndexOf('/', StringComparison.Ordinal)];
        entrances.Add(new Entrance(pageName, row, col, (via ?? page.Name) + "/" + name, frame.Position));
        return frame;
    }

    /// <summary>A home card: a coloured disc with an icon at the top, the title under it and a short line under that.</summary>
    private static SceneObject WideTile(SceneHost host, SceneObject frame, string name, float w, string title, string subtitle, string icon, Rgba accent)
    {
        var scale = host.TextScale;
        if (scale > 1) return LargeWideTile(host, frame, name, w, HomeCardTallH, title, subtitle, icon, accent);
        const float h = HomeCardH;
        var btn = Ui.Button(frame, name, 0, 0, w, h, null, ButtonStyle.Secondary);
        btn.Button!.Tooltip = title;
        const float pad = 16;
        var disc = Ui.Panel(btn, name + "fondo", -w / 2 + pad + 30, -h / 2 + pad + 30, 60, 60, accent, 30);
        disc.Rect!.Raycast = false;
        var img = Ui.Image(disc, name + "icono", 0, 0, 38, 38, icon);
        img.Rect!.Raycast = false;
        Palette.PaintDisc(disc, accent, img);
        var tw = w - 2 * pad;
        Ui.Label(btn, name + "texto", 0, 8, tw, 34, title, w < HomeCardW ? 21 : 23, btn.Theme.Text, TextAlign.Left, bold: true);
        Ui.Label(btn, name + "detalle", 0, 54, tw, 52, subtitle, 20, Palette.MutedOf(btn.Theme, Muted), TextAlign.Left, valign: TextVAlign.Top);
        return btn;
    }

    /// <summary>
    /// The lines a card's title takes at the learner's text size, one or two (two before the fonts are
    /// measured): the line under it starts right below, so a short title leaves it more room.
    /// </summary>
    private static int TitleLines(SceneHost host, TextLabel title)
    {
        if (host.Text == null) return 2;
        host.DrawnSize(title);
        return Math.Clamp(host.Text.Of(title).Lines.Count, 1, 2);
    }

    /// <summary>
    /// A home card laid out again for a larger text: a smaller disc, a title with room for two lines at
    /// the full size, and the short line under the title's lines with what room is left.
    /// </summary>
    private static SceneObject LargeWideTile(SceneHost host, SceneObject frame, string name, float w, float h, string title, string subtitle, string icon, Rgba accent,
        string detail = "detalle", bool boldDetail = false)
    {
        const float pad = 12, discSize = 44;
        var scale = host.TextScale;
        var btn = Ui.Button(frame, name, 0, 0, w, h, null, ButtonStyle.Secondary);
        btn.Button!.Tooltip = title;
        var disc = Ui.Panel(btn, name + "fondo", -w / 2 + pad + discSize / 2, -h / 2 + pad + discSize / 2, discSize, discSize, accent, discSize / 2);
        disc.Rect!.Raycast = false;
        var img = Ui.Image(disc, name + "icono", 0, 0, 28, 28, icon);
        img.Rect!.Raycast = false;
        Palette.PaintDisc(disc, accent, img);
        var tw = w - 2 * 16;
        var size = w < HomeCardW ? 21 : 23;
        var lineH = size * scale * 1.2f;
        var top = -h / 2 + pad + discSize + 4;
        var label = Ui.Label(btn, name + "texto", 0, top + lineH, tw, 2 * lineH, title, size, btn.Theme.Text, TextAlign.Left, bold: true, valign: TextVAlign.Top);
        var detailTop = top + TitleLines(host, label) * lineH + 2;
        var detailH = h / 2 - 10 - detailTop;
        Ui.Label(btn, name + detail, 0, detailTop + detailH / 2, tw, detailH, subtitle, boldDetail ? 22 : 20, boldDetail ? btn.Theme.Text : Palette.MutedOf(btn.Theme, Muted),
            TextAlign.Left, bold: boldDetail, valign: TextVAlign.Top);
        return btn;
    }

    /// <summary>The review card's line: how many questions are due today.</summary>
    public static string DueLine(int due) => due switch
    {
        0 => "Hoy no te toca ninguna: sumá preguntas nuevas.",
        1 => "Hoy te toca repasar 1 pregunta.",
        _ => "Hoy te toca repasar " + due.ToString(System.Globalization.CultureInfo.InvariantCulture) + " preguntas.",
    };

    /// <summary>
    /// The disc in the review card's corner that shows the count due today, as a badge reads; the menu
    /// keeps it and the card's line to count again on a new day.
    /// </summary>
    private static void DueBadge(menu c, SceneObject card, float w, float h)
    {
        var badge = Ui.Panel(card, "cmdrepasocantidad", w / 2 - 34, -h / 2 + 34, 48, 48, Palette.Yellow, 24);
        badge.Rect!.Raycast = false;
        c.cmdrepasocantidad = badge;
        c.cmdrepasonumero = Ui.Label(badge, "cmdrepasonumero", 0, 0, 48, 40, "", 22, Palette.Ink, bold: true);
        c.cmdrepasodetalle = card.Descendant("cmdrepasodetalle")!.Label!;
    }

    /// <summary>The badge's text: the count, or "99+" in a smaller size past two digits.</summary>
    public static (string Text, float Size) BadgeText(int due) =>
        due > 99 ? ("99+", 18) : (due.ToString(System.Globalization.CultureInfo.InvariantCulture), 22);

    /// <summary>"¿Estoy listo?": the readiness light, its colour, icon and word; it opens the rules and the weakest topics on "Mi progreso".</summary>
    private static SceneObject ReadinessTile(SceneObject primera, menu c, review.Light light, List<Entrance> entrances)
    {
        var frame = Framed(primera, "marcolisto", 695, HeadY, 0, 1, entrances);
        const float w = 200, h = 110;
        var btn = Ui.Button(frame, "cmdlisto", 0, 0, w, h, null, ButtonStyle.Secondary);
        btn.Button!.Tooltip = "¿Estoy listo?";
        btn.Button.Bind(c.listo);
        var disc = Ui.Panel(btn, "cmdlistofondo", -w / 2 + 38, 0, 56, 56, review.Readiness.Colour(light), 28);
        disc.Rect!.Raycast = false;
        var img = Ui.Image(disc, "cmdlistoicono", 0, 0, 34, 34, review.Readiness.Icon(light));
        img.Rect!.Raycast = false;
        Palette.PaintDisc(disc, review.Readiness.Colour(light), img);
        Ui.Label(btn, "cmdlistotexto", 32, -22, 124, 30, "¿Estoy listo?", 20, btn.Theme.Text, TextAlign.Left, bold: true);
        Ui.Label(btn, "cmdlistoestado", 32, 16, 124, 34, review.Readiness.Word(light), 22, btn.Theme.Text, TextAlign.Left, bold: true);
        return btn;
    }

    /// <summary>"Mi progreso", in the corner beside the links; it says so when results are not being saved.</summary>
    private static SceneObject ProgressTile(SceneObject primera, menu c, bool notSaving, List<Entrance> entrances)
    {
        var frame = Framed(primera, "marcoprogreso", 1112, HeadY, 0, 3, entrances);
        const float w = 206, h = 110;
        var btn = Ui.Button(frame, "cmdprogreso", 0, 0, w, h, null, ButtonStyle.Secondary);
        btn.Button!.Tooltip = "Mi progreso";
        btn.Button.Bind(c.progreso);
        var disc = Ui.Panel(btn, "cmdprogresofondo", -w / 2 + 40, 0, 56, 56, Palette.Yellow, 28);
        disc.Rect!.Raycast = false;
        var img = Ui.Image(disc, "cmdprogresoicono", 0, 0, 34, 34, "icons/trofeo");
        img.Rect!.Raycast = false;
        Palette.PaintDisc(disc, Palette.Yellow, img);
        Ui.Label(btn, "cmdprogresotexto", 34, -24, 124, 30, "Mi progreso", 22, btn.Theme.Text, TextAlign.Left, bold: true);
        Ui.Label(btn, "cmdprogresodetalle", 34, 16, 124, 50, notSaving ? "No se está guardando" : "Tus resultados", 20,
            notSaving ? btn.Theme.Wrong : Palette.MutedOf(btn.Theme, Muted), TextAlign.Left, valign: TextVAlign.Top);
        return btn;
    }

    /// <summary>A tall tile: an icon on a disc, or a sign picture, over a title and a short line.</summary>
    private static SceneObject TallTile(SceneHost host, SceneObject frame, string name, float w, string title, string subtitle, Rgba accent, string? icon, string? sign)
    {
        // A larger text makes the card taller, and its title may take two lines.
        var scale = MathF.Max(1, host.TextScale);
        var h = 300 + 80 * (scale - 1);
        var up = (h - 300) / 2;
        var btn = Ui.Button(frame, name, 0, 0, w, h, null, ButtonStyle.Secondary);
        btn.Button!.Tooltip = title;
        if (icon != null)
        {
            var disc = Ui.Panel(btn, name + "fondo", 0, -50 - up, 110, 110, accent, 55);
            disc.Rect!.Raycast = false;
            var img = Ui.Image(disc, name + "icono", 0, 0, 64, 64, icon);
            img.Rect!.Raycast = false;
            Palette.PaintDisc(disc, accent, img);
        }
        else
        {
            Ui.Image(btn, name + "icono", 0, -50 - up, 124, 124, sign!).Rect!.Raycast = false;
        }
        if (scale <= 1)
        {
            Ui.Label(btn, name + "texto", 0, 42, w - 30, 40, title, 26, btn.Theme.Text, bold: true);
            Ui.Label(btn, name + "detalle", 0, 96, w - 40, 60, subtitle, 20, Palette.MutedOf(btn.Theme, Muted), valign: TextVAlign.Top);
            return btn;
        }
        var lineH = 26 * scale * 1.2f;
        var top = 22 - up;
        var label = Ui.Label(btn, name + "texto", 0, top + lineH, w - 30, 2 * lineH, title, 26, btn.Theme.Text, bold: true, valign: TextVAlign.Top);
        var detailTop = top + TitleLines(host, label) * lineH + 4;
        var detailH = h / 2 - 14 - detailTop;
        Ui.Label(btn, name + "detalle", 0, detailTop + detailH / 2, w - 40, detailH, subtitle, 20, Palette.MutedOf(btn.Theme, Muted), valign: TextVAlign.Top);
        return btn;
    }

    /// <summary>One entry of a page's entrance: its row and column on the page and its resting place.</summary>
    private sealed record Entrance(string Page, int Row, int Col, string Path, Vector3 Rest);

    /// <summary>
    /// The page-appearance player on "todo". "aparicionlista": entries slide in from the left, row by
    /// row, the rightmost first so an arriving entry never crosses one that has landed.
    /// "aparicionbotones": entries rise from below and fade in, in reading order.
    /// </summary>
    private static AnimationPlayer PageEntrances(SceneObject todo, List<Entrance> entrances)
    {
        var lista = new List<Track>();
        var botones = new List<Track>();
        foreach (var page in entrances.GroupBy(e => e.Page))
        {
            var byList = page.OrderBy(e => e.Row).ThenByDescending(e => e.Col).ToList();
            var byButtons = page.OrderBy(e => e.Row).ThenBy(e => e.Col).ToList();
            for (var k = 0; k < byList.Count; k++)
            {
                var e = byList[k];
                var t0 = 0.07f * k;
                lista.Add(new Track(e.Path, TrackProperty.Position, [t0, t0 + 0.30f, t0 + 0.42f],
                    [e.Rest - new Vector3(460, 0, 0), e.Rest + new Vector3(12, 0, 0), e.Rest]));
                lista.Add(new Track(e.Path, TrackProperty.Alpha, [t0, t0 + 0.26f], [Vector3.Zero, Vector3.UnitX]));
            }
            for (var k = 0; k < byButtons.Count; k++)
            {
                var e = byButtons[k];
                var t0 = 0.09f * k;
                botones.Add(new Track(e.Path, TrackProperty.Position, [t0, t0 + 0.24f, t0 + 0.36f],
                    [e.Rest + new Vector3(0, 80, 0), e.Rest - new Vector3(0, 10, 0), e.Rest]));
                botones.Add(new Track(e.Path, TrackProperty.Alpha, [t0, t0 + 0.22f], [Vector3.Zero, Vector3.UnitX]));
            }
        }
        var player = todo.AddAnimator();
        player.AddClip(new AnimationClip("aparicionlista", [.. lista]) { Decorative = true });
        player.AddClip(new AnimationClip("aparicionbotones", [.. botones]) { Decorative = true });
        return player;
    }

    /// <summary>
    /// The catalogue navigation set: the title panel and the five catalogues' Back and Next buttons (only
    /// one catalogue is open at a time, so they share places), and the walkthrough's Next.
    /// </summary>
    private static void Navigation(SceneObject canvas, Dictionary<string, SceneObject> buttons)
    {
        var titlePanel = Ui.Panel(canvas, "imgfondo", 640, NavY, 760, 116, Palette.CardOf(canvas.Theme, Card), 20, shadow: true);
        // Which group is open and where in it the learner is, above the sign's name.
        Ui.Label(titlePanel, "textoposicion", 0, -32, 720, 32, "", 21, Palette.SkyDark, bold: true);
        Ui.Label(titlePanel, "textofondo", 0, 14, 720, 64, "", 32, titlePanel.Theme.Text, bold: true);
        foreach (var prefix in new[] { "pre", "reg", "inf", "esp", "dem" })
        {
            buttons["cmd" + prefix + "atras"] = Ui.Button(canvas, "cmd" + prefix + "atras", 140, NavY, 210, 72, "Anterior", ButtonStyle.Primary, "icons/atras");
            buttons["cmd" + prefix + "siguiente"] = Ui.Button(canvas, "cmd" + prefix + "siguiente", 1140, NavY, 210, 72, "Siguiente", ButtonStyle.Primary, "icons/siguiente");
        }
        buttons["cmdestsiguiente"] = Ui.Button(canvas, "cmdestsiguiente", 1140, NavY, 210, 72, "Siguiente", ButtonStyle.Primary, "icons/siguiente");
        buttons["cmdestatras"] = Ui.Button(canvas, "cmdestatras", 140, NavY, 210, 72, "Anterior", ButtonStyle.Primary, "icons/atras");
    }

    private static void Credits(SceneObject canvas, menu c, Dictionary<string, SceneObject> buttons)
    {
        var tarn = StripBuilder.ModalCard(canvas, "tarn", 700, 540);
        var card = tarn.Descendant("tarntarjeta")!;
        Ui.Label(card, "tarntitulo", 0, -220, 640, 52, "Créditos", 40, card.Theme.Text, bold: true);
        Ui.Label(card, "tarnapp", 0, -150, 640, 64,
            "Licencia es una app gratuita para que practiques la parte teórica del examen de manejo en Argentina.", 22, Palette.Ink);
        Ui.Label(card, "tarnfuente", 0, -78, 640, 60,
            "Tipografía: Noto Sans, bajo la SIL Open Font License 1.1.", 22, Muted);
        Ui.Label(card, "tarnsenales", 0, -12, 640, 60,
            "Las señales, los íconos y la ciudad fueron dibujados especialmente para esta app, siguiendo las normas argentinas.", 22, Muted);
        Ui.Label(card, "tarnaviso", 0, 58, 640, 60,
            "Los contenidos son orientativos: antes del examen, repasá el manual oficial de tu localidad.", 22, Muted);
        // A small flag beside the closing line.
        var flag = Ui.Group(card, "tarnbandera", -135, 136);
        Ui.Panel(flag, "tarnfranja1", 0, -14, 60, 14, Palette.Sky, 0).Rect!.Raycast = false;
        Ui.Panel(flag, "tarnfranja2", 0, 0, 60, 14, Rgba.White, 0).Rect!.Raycast = false;
        Ui.Panel(flag, "tarnfranja3", 0, 14, 60, 14, Palette.Sky, 0).Rect!.Raycast = false;
        Ui.Panel(flag, "tarnsol", 0, 0, 11, 11, Palette.Yellow, 5.5f).Rect!.Raycast = false;
        Ui.Label(card, "tarnhecho", 75, 136, 300, 44, "Hecho en Argentina", 26, card.Theme.Text, TextAlign.Left, bold: true);
        var back = Ui.Button(card, "cmdvolvertarn", 0, 214, 240, 60, "Volver", ButtonStyle.Primary, "icons/atras");
        back.Button!.Bind(c.cmdvolvertarng);
        buttons["cmdvolvertarn"] = back;
    }
}
