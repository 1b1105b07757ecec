using System.Numerics;
using Licencia.Engine;
using Licencia.frame;
using Licencia.host;

// Not Licencia.menu: a namespace named like its controller would force an alias wherever both meet.
namespace Licencia.mainmenu;

/// <summary>
/// The main menu: its three pages, the moves into the in-menu learning sections, the credits panel,
/// the two external pages, the five scene exits and the banner at the bottom.
/// </summary>
public sealed class menu : StripController
{
    // The banner ad alive right now; at most one, since every request destroys the previous one first.
    private BannerView? banner;

    // 0 home, 1 learning page, 2 vertical-signs page / road markings / parking, 3 a vertical-sign catalogue.
    private int teoria;

    public SceneObject primera = null!;
    public SceneObject segunda = null!;
    public SceneObject tercera = null!;
    public SceneObject cmdvolver = null!;
    public SceneObject todo = null!;
    public SceneObject cmdpresiguiente = null!;
    public SceneObject cmdpreatras = null!;
    public SceneObject imgfondo = null!;
    public SceneObject cmdregsiguiente = null!;
    public SceneObject cmdregatras = null!;
    public SceneObject cmdinfsiguiente = null!;
    public SceneObject cmdinfatras = null!;
    public SceneObject cmdespsiguiente = null!;
    public SceneObject cmdespatras = null!;
    public SceneObject cmddemsiguiente = null!;
    public SceneObject cmddematras = null!;
    public SceneObject cmdestsiguiente = null!;
    public SceneObject cmdtarn = null!;
    public SceneObject tarn = null!;
    public SceneObject cmdvolvertarn = null!;
    public SceneObject btnmenu = null!;
    public AnimationPlayer clip1 = null!;
    public AnimationPlayer clip2 = null!;

    public menu() : base(true) { }

    protected override StripRules Rules => StripRules.Menu;

    /// <summary>The menu state, for tests and the driver.</summary>
    public int Depth => teoria;

    /// <summary>The banner this menu holds, alive or already destroyed.</summary>
    public BannerView? Banner => banner;

    protected override void SetUp()
    {
        RequestBanner();

        primera = Require("primera");
        segunda = Require("segunda");
        tercera = Require("tercera");
        cmdvolver = Require("cmdvolver");
        todo = Require("todo");
        cmdpresiguiente = Require("cmdpresiguiente");
        cmdpreatras = Require("cmdpreatras");
        imgfondo = Require("imgfondo");
        cmdregsiguiente = Require("cmdregsiguiente");
        cmdregatras = Require("cmdregatras");
        cmdinfsiguiente = Require("cmdinfsiguiente");
        cmdinfatras = Require("cmdinfatras");
        cmdespsiguiente = Require("cmdespsiguiente");
        cmdespatras = Require("cmdespatras");
        cmddemsiguiente = Require("cmddemsiguiente");
        cmddematras = Require("cmddematras");
        cmdestsiguiente = Require("cmdestsiguiente");
        cmdtarn = Require("cmdtarn");
        tarn = Require("tarn");
        cmdvolvertarn = Require("cmdvolvertarn");
        btnmenu = Require("btnmenu");
        salirHome = cmdsalir.Position;
        tarnHome = cmdtarn.Position;
        tray = cmdarriba.Descendant("bandejaopciones")!;
        trayHome = tray.Position;
        traySize = tray.Rect!.Size;

        segunda.Hide();
        tercera.Hide();
        cmdvolver.Hide();
        todo.Show();
        HideNavigation();
        tarn.Hide();
        cmdvolvertarn.Hide();
        cmdsonido.Hide();
        cmdsalir.Hide();
        cmdtarn.Hide();
        cmdarriba.Hide();
        cmdsonidooff.Hide();
        panelsalir.Hide();
        teoria = 0;

        clip2.Play(Settings.GetInt(SettingKeys.traeranimacion) != 0 ? "aparicionlista" : "aparicionbotones");
    }

    private void RequestBanner()
    {
        // Leaving a catalogue after closing the credits opened inside it would otherwise leave the
        // banner the credits requested alive beside the new one.
        DestroyBanner();
        banner = Ads.CreateBanner(AppSettings.BannerUnit, AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest.Builder().Build());
    }

    // Destroying a banner that is already gone does nothing (the ad service ignores it).
    private void DestroyBanner() => banner?.Destroy();

    private void HideNavigation()
    {
        imgfondo.Hide();
        cmdpreatras.Hide();
        cmdpresiguiente.Hide();
        cmdregatras.Hide();
        cmdregsiguiente.Hide();
        cmdinfsiguiente.Hide();
        cmdinfatras.Hide();
        cmdespsiguiente.Hide();
        cmdespatras.Hide();
        cmddemsiguiente.Hide();
        cmddematras.Hide();
        cmdestsiguiente.Hide();
    }

    // The five scene exits.

    public void botoncomenzar() => Leave(nameof(botoncomenzar));

    public void test1() => Leave(nameof(test1));

    public void prioridad() => Leave(nameof(prioridad));

    public void rotondas() => Leave(nameof(rotondas));

    public void teori() => Leave(nameof(teori));

    public void progreso() => Leave(nameof(progreso));

    public void preguntas() => Leave(nameof(preguntas));

    public void simulacro() => Leave(nameof(simulacro));

    public void ajustes() => Leave(nameof(ajustes));

    public void repaso()
    {
        Service<OpenRequest>().Ask(Opening.Review);
        Leave(nameof(repaso));
    }

    public void listo()
    {
        Service<OpenRequest>().Ask(Opening.Readiness);
        Leave(nameof(listo));
    }

    /// <summary>Questions due today, as the review card says.</summary>
    public int DueToday { get; set; }

    /// <summary>The day <see cref="DueToday"/> was counted for.</summary>
    public DateOnly DueDay { get; set; }

    // The review card's line and badge, set by the scene builder.
    public TextLabel cmdrepasodetalle = null!;
    public SceneObject cmdrepasocantidad = null!;
    public TextLabel cmdrepasonumero = null!;

    /// <summary>Puts a count on the review card: its line and its badge.</summary>
    public void ShowDue(int due)
    {
        DueToday = due;
        cmdrepasodetalle.SetText(MenuScene.DueLine(due));
        var (text, size) = MenuScene.BadgeText(due);
        cmdrepasonumero.SetText(text);
        cmdrepasonumero.FontSize = size;
        if (due == 0) cmdrepasocantidad.Hide();
        else cmdrepasocantidad.Show();
    }

    // A menu left open past midnight, or a day set while it shows, counts what is due on the new day.
    public override void FixedStep()
    {
        var clock = Service<Clock>();
        if (clock.Today == DueDay) return;
        DueDay = clock.Today;
        var bank = Service<questions.Bank>();
        var boxes = review.ReviewRound.Boxes(Service<progress.ProgressStore>(), clock, bank.QuestionCount);
        ShowDue(review.ReviewRound.DueCount(boxes, bank, DueDay));
    }

    /// <summary>The readiness light the home page shows.</summary>
    public review.Light Readiness { get; set; }

    // Where each exit leads is kept once, in the catalogue's exits table.
    private void Leave(string handler)
    {
        DestroyBanner();
        LoadScene(SceneCatalog.ExitScene(handler));
    }

    // Pages and sections.

    public void aprender()
    {
        teoria = 1;
        Platform.WriteLog("1");
        primera.Hide();
        tercera.Hide();
        segunda.Show();
        cmdvolver.Show();
        todo.Show();
        arriba();
    }

    public void verticales()
    {
        teoria = 2;
        primera.Hide();
        segunda.Hide();
        tercera.Show();
        todo.Show();
        imgfondo.Hide();
        cmdpresiguiente.Hide();
        cmdpreatras.Hide();
        arriba();
    }

    public void prevencion() => OpenSignCatalogue(cmdpresiguiente, cmdpreatras);

    public void reglamentacion() => OpenSignCatalogue(cmdregsiguiente, cmdregatras);

    public void informacion() => OpenSignCatalogue(cmdinfsiguiente, cmdinfatras);

    public void especial() => OpenSignCatalogue(cmdespsiguiente, cmdespatras);

    private void OpenSignCatalogue(SceneObject next, SceneObject back)
    {
        DestroyBanner();
        teoria = 3;
        HidePages();
        clip1.Play("camara2");
        imgfondo.Show();
        next.Show();
        back.Show();
        arriba();
    }

    public void demarcaciones()
    {
        teoria = 2;
        HidePages();
        clip1.Play("camara3");
        imgfondo.Show();
        cmddemsiguiente.Show();
        cmddematras.Show();
        arriba();
    }

    // The walkthrough keeps an open strip open, but not its credits button: closing the credits
    // requests a banner, and none may show over the walkthrough.
    public void estacionamiento()
    {
        DestroyBanner();
        teoria = 2;
        HidePages();
        clip1.Play("camara4");
        cmdestsiguiente.Show();
        cmdtarn.Hide();
    }

    private void HidePages()
    {
        primera.Hide();
        segunda.Hide();
        tercera.Hide();
        todo.Hide();
    }

    public void volver()
    {
        switch (teoria)
        {
            case 3:
                RequestBanner();
                tercera.Show();
                todo.Show();
                HideNavigation();
                btnmenu.Show();
                clip1.Play("camara1");
                clip2.Play("aparicionlista");
                teoria = 2;
                arriba();
                break;
            case 2:
                tercera.Hide();
                primera.Hide();
                segunda.Show();
                cmdvolver.Show();
                todo.Show();
                teoria = 1;
                clip1.Play("camara1");
                clip2.Play("aparicionlista");
                HideNavigation();
                btnmenu.Show();
                arriba();
                break;
            case 1:
                primera.Show();
                segunda.Hide();
                tercera.Hide();
                cmdvolver.Hide();
                todo.Show();
                arriba();
                teoria = 0;
                break;
        }
    }

    // Credits. A second press while the panel is open finds no banner to destroy.

    public void creditos()
    {
        DestroyBanner();
        tarn.Show();
        cmdvolvertarn.Show();
    }

    public void cmdvolvertarng()
    {
        RequestBanner();
        tarn.Hide();
        cmdvolvertarn.Hide();
    }

    public void instagram() => Platform.OpenUrl(AppSettings.InstagramUrl);

    public void playstore() => Platform.OpenUrl(AppSettings.StoreUrl);

    // The strip.

    public void salir() => OpenExitPanel();

    // The credits button is offered only on the home and learning pages.
    protected override void AfterAbajo()
    {
        var noCredits = teoria is 2 or 3;
        if (noCredits) cmdtarn.Hide();
        // Without the credits button, the last of the column, the tray closes up under the exit button.
        var step = tarnHome.Y - salirHome.Y;
        tray.Position = noCredits ? trayHome - new Vector3(0, step / 2, 0) : trayHome;
        tray.Rect!.Size = noCredits ? traySize - new Vector2(0, step) : traySize;
    }

    private Vector3 salirHome;
    private Vector3 tarnHome;
    private SceneObject tray = null!;
    private Vector3 trayHome;
    private Vector2 traySize;
}
