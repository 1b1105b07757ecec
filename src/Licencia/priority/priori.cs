using System.Globalization;
using Licencia.Engine;
using Licencia.frame;

namespace Licencia.priority;

/// <summary>
/// The priority puzzle: five crossroads in a fixed order; the learner presses the cars in the order
/// they may pass, VERIFY judges the sequence and a right answer drives the cars through. The strip
/// objects cmdabajo, cmdarriba, cmdsonido, cmdsonidooff, cmdsalir, panelsalir and the music fields
/// musica and sonidoactivado come from the shared strip controller.
/// </summary>
public sealed class priori : StripController
{
    public const string Instructions =
        "Marca la secuencia de prioridad que consideres correcta, presionando los botones de abajo y dale a VERIFICAR para evaluar o RESTABLECER para corregir. ¡Buena Suerte!";

    /// <summary>Explanation of each solved scenario, index 1 to 5.</summary>
    public static readonly string[] Explanations =
    [
        "",
        "Todos los conductores están obligados a cederle el paso a los vehículos que se aproximen por su derecha.",
        "Los autos amarillo y verde están condicionados por la señal de CEDA EL PASO, por ende están obligados a priorizar la circulación de los demás.",
        "La camioneta blanca está condicionada por la señal de PARE, por ende está obligada a priorizar la circulación de los demás y el auto verde debe ceder su paso por cambio de carril.",
        "El auto amarillo y la camioneta blanca deben cederle el paso al auto verde por la señal de PARE, luego el auto amarillo debe ceder su paso por cambio de carril.",
        "El auto rojo y el verde deben cederle el paso a los autos amarillo y blanco por la señal de CEDA EL PASO, el auto amarillo debe ceder su paso al auto blanco por el cambio de carril, lo mismo sucede con el verde respecto al rojo.",
    ];

    public priori() : base(true) { }

    protected override StripRules Rules => StripRules.Priority;

    // Fields in the order the puzzle knows them.
    private InterstitialAd interstitial = null!;
    public LightSource luzverde = null!;
    public LightSource luzamarilla = null!;
    private float tiempoluzverde;
    private float tiempoluzamarilla;
    private bool encendidaverde;
    private bool encendidaamarilla;
    public Template fondo = null!;
    public Template ceda = null!;
    public Template pare = null!;
    public Template pareamarillo = null!;
    public Template cedarojo = null!;
    public Template cedaamarillo = null!;
    public SceneObject cmd1 = null!;
    public SceneObject cmd2 = null!;
    public SceneObject cmd3 = null!;
    public SceneObject cmd4 = null!;
    public SceneObject img1 = null!;
    public SceneObject img2 = null!;
    public SceneObject img3 = null!;
    public SceneObject img4 = null!;
    public SceneObject cmdverificar = null!;
    public SceneObject cmdrestablecer = null!;
    public SceneObject imgfondo = null!;
    public SceneObject cmdsiguiente = null!;
    public SceneObject bien = null!;
    public SceneObject imgmal = null!;
    // cmdabajo, cmdarriba, cmdsonido, cmdsonidooff: StripController.
    public SceneObject cmdvolver = null!;
    // cmdsalir: StripController.
    public SceneObject cmdreintentar = null!;
    public SceneObject cmdvolver2 = null!;
    // panelsalir: StripController.
    public SceneObject cmdreintentar2 = null!;
    public AnimationPlayer clipverde = null!;
    public AnimationPlayer clipgris = null!;
    public AnimationPlayer clipamarillo = null!;
    public AnimationPlayer cliproj = null!;
    public TextLabel textoimg1 = null!;
    public TextLabel textoimg2 = null!;
    public TextLabel textoimg3 = null!;
    public TextLabel textoimg4 = null!;
    public TextLabel textorespuesta = null!;
    private string numeros = "";
    private string comparar = "";
    private int contador;
    private readonly int ver = 1;
    private readonly int gri = 2;
    private readonly int ama = 4;
    private readonly int roj = 3;
    private int ocacion;
    // musica, sonidoactivado: StripController.

    // Read-only views for the tests and the developer commands.
    public InterstitialAd Interstitial => interstitial;
    public string Numeros => numeros;
    public string Comparar => comparar;
    public int Contador => contador;
    public int Ocacion => ocacion;

    /// <summary>Scenarios solved so far in this scene; each VERIFY that solves one adds one.</summary>
    public int Solved { get; private set; }

    /// <summary>The scenario the last solving VERIFY solved.</summary>
    public int LastSolved { get; private set; }

    /// <summary>Whether that scenario was solved without a wrong VERIFY before.</summary>
    public bool SolvedFirstTry { get; private set; }

    private int missedScenario;

    /// <summary>
    /// Set-up. The strip looks up its own objects (cmdabajo, cmdarriba, cmdsonido, cmdsonidooff,
    /// cmdsalir, panelsalir) before this runs, and applies the music setting after it.
    /// </summary>
    protected override void SetUp()
    {
        RequestInterstitial();

        cmd1 = Require("cmdverde");
        cmd2 = Require("cmdgris");
        cmd3 = Require("cmdrojo");
        cmd4 = Require("cmdamarillo");
        img1 = Require("img1");
        img2 = Require("img2");
        img3 = Require("img3");
        img4 = Require("img4");
        cmdverificar = Require("cmdverificar");
        cmdrestablecer = Require("cmdrestablecer");
        imgfondo = Require("imgfondo");
        cmdsiguiente = Require("cmdsiguiente");
        bien = Require("bien");
        imgmal = Require("imgmal");

        SpawnAtOrigin(fondo);

        clipverde.Play("verneutro");
        clipgris.Play("grineutro");
        clipamarillo.Play("amarillneutro");
        cliproj.Play("rojfuera");

        cmd1.Hide();
        cmd2.Hide();
        cmd3.Hide();
        cmd4.Hide();
        img1.Hide();
        img2.Hide();
        img3.Hide();
        img4.Hide();
        cmdverificar.Hide();
        cmdrestablecer.Hide();
        bien.Hide();
        imgmal.Hide();

        textorespuesta.SetText(Instructions);
        ocaciones();

        cmdvolver = Require("cmdvolver");
        cmdreintentar = Require("cmdreintentar");
        cmdvolver2 = Require("cmdvolver2");
        cmdreintentar2 = Require("cmdreintentar2");

        cmdarriba.Hide();
        cmdsonido.Hide();
        cmdvolver.Hide();
        cmdsalir.Hide();
        cmdreintentar.Hide();
        cmdvolver2.Hide();
        panelsalir.Hide();
        cmdsonidooff.Hide();
        cmdreintentar2.Hide();
    }

    /// <summary>The indicators blink while a scenario with a lane change is on screen, solved or not.</summary>
    public override void FixedStep()
    {
        if (ocacion is 3 or 5) guinioverde();
        else luzverde.SetIntensity(0);
        if (ocacion is 4 or 5) guinioamarillo();
        else luzamarilla.SetIntensity(0);
    }

    private void guinioverde()
    {
        if (encendidaverde)
        {
            luzverde.SetIntensity(20);
            tiempoluzverde += DeltaTime;
            if (tiempoluzverde > 0.5f) encendidaverde = false;
        }
        if (!encendidaverde)
        {
            luzverde.SetIntensity(0);
            tiempoluzverde -= DeltaTime;
            if (tiempoluzverde < 0) encendidaverde = true;
        }
    }

    private void guinioamarillo()
    {
        if (encendidaamarilla)
        {
            luzamarilla.SetIntensity(20);
            tiempoluzamarilla += DeltaTime;
            if (tiempoluzamarilla > 0.5f) encendidaamarilla = false;
        }
        if (!encendidaamarilla)
        {
            luzamarilla.SetIntensity(0);
            tiempoluzamarilla -= DeltaTime;
            if (tiempoluzamarilla < 0) encendidaamarilla = true;
        }
    }

    private void RequestInterstitial()
    {
        interstitial = Ads.CreateInterstitial(AppSettings.InterstitialUnit);
        interstitial.LoadAd(new AdRequest.Builder().Build());
    }

    /// <summary>The expected order of the current scenario; outside 1 to 5 it stays as it was.</summary>
    private void ocaciones()
    {
        switch (ocacion)
        {
            case 1: numeros = "412"; break;
            case 2: numeros = "241"; break;
            case 3: numeros = "312"; break;
            case 4: numeros = "124"; break;
            case 5: numeros = "2431"; break;
        }
    }

    /// <summary>Lays out the current scenario: its buttons, its cars and its signs.</summary>
    private void aparecer()
    {
        switch (ocacion)
        {
            case 1:
                cmd1.Show();
                cmd2.Show();
                cmd4.Show();
                cmdverificar.Show();
                cmdrestablecer.Show();
                clipamarillo.Play("amarillneutro");
                clipverde.Play("verneutro");
                clipgris.Play("grineutro");
                break;
            case 2:
                cmd1.Show();
                cmd2.Show();
                cmd4.Show();
                cmdverificar.Show();
                cmdrestablecer.Show();
                clipamarillo.Play("amarillneutro");
                clipverde.Play("verneutro");
                clipgris.Play("grineutro");
                PlaceSign(cedaamarillo);
                PlaceSign(ceda);
                break;
            case 3:
                RemoveSign("cedaamarillo");
                RemoveSign("ceda");
                cmd1.Show();
                cmd2.Show();
                cmd3.Show();
                clipverde.Play("verneutro");
                clipgris.Play("grineutro");
                cliproj.Play("rojneutro");
                clipamarillo.Play("amarillfuera");
                cmdverificar.Show();
                cmdrestablecer.Show();
                PlaceSign(pare);
                break;
            case 4:
                cmd1.Show();
                cmd2.Show();
                cmd4.Show();
                clipamarillo.Play("amarillneutro");
                clipgris.Play("grineutro");
                clipverde.Play("verneutro");
                cliproj.Play("rojfuera");
                cmdverificar.Show();
                cmdrestablecer.Show();
                PlaceSign(pareamarillo);
                break;
            case 5:
                cmd1.Show();
                cmd2.Show();
                cmd3.Show();
                cmd4.Show();
                clipverde.Play("verneutro");
                clipgris.Play("grineutro");
                cliproj.Play("rojneutro");
                clipamarillo.Play("amarillneutro");
                cmdverificar.Show();
                cmdrestablecer.Show();
                RemoveSign("pare");
                RemoveSign("pareamarillo");
                PlaceSign(ceda);
                PlaceSign(cedarojo);
                break;
        }
    }

    /// <summary>Sign templates carry their own placement, so the copy goes at the origin.</summary>
    private void PlaceSign(Template sign) => SpawnAtOrigin(sign);

    private void RemoveSign(string template) => DestroyNamed(template + "(Clone)");

    public void verde() => PressCar(cmd1, img1, textoimg1, ver);

    public void gris() => PressCar(cmd2, img2, textoimg2, gri);

    public void rojo() => PressCar(cmd3, img3, textoimg3, roj);

    public void amarillo() => PressCar(cmd4, img4, textoimg4, ama);

    /// <summary>The pressed car takes the next place: its button turns into its numbered marker.</summary>
    private void PressCar(SceneObject button, SceneObject marker, TextLabel placeLabel, int code)
    {
        contador++;
        button.Hide();
        marker.Show();
        placeLabel.SetText(Digits(contador));
        comparar += Digits(code);
    }

    public void verifica()
    {
        ocaciones();
        if (numeros != comparar)
        {
            // A wrong answer keeps the sequence: the learner may still add the cars not yet pressed.
            imgmal.Show();
            HideMarkers();
            missedScenario = ocacion;
            return;
        }
        HideMarkers();
        // The wrong mark judged an earlier try; the right verdict replaces it.
        imgmal.Hide();
        bien.Show();
        cmdverificar.Hide();
        cmdrestablecer.Hide();
        imgfondo.Show();
        contador = 0;
        comparar = "";
        switch (ocacion)
        {
            case 1:
            case 2:
            case 3:
            case 4:
                var n = Digits(ocacion);
                clipverde.Play("ver" + n);
                clipgris.Play("gri" + n);
                if (ocacion == 3) cliproj.Play("roj" + n);
                else clipamarillo.Play("amarill" + n);
                cmdsiguiente.Show();
                break;
            case 5:
                clipgris.Play("gri5");
                clipamarillo.Play("amarill5");
                cliproj.Play("roj5");
                clipverde.Play("ver5");
                cmdreintentar.Show();
                cmdvolver2.Show();
                break;
        }
        if (ocacion is >= 1 and <= 5) textorespuesta.SetText(Explanations[ocacion]);
        LastSolved = ocacion;
        SolvedFirstTry = missedScenario != ocacion;
        missedScenario = 0;
        Solved++;
    }

    private void HideMarkers()
    {
        img1.Hide();
        img2.Hide();
        img3.Hide();
        img4.Hide();
    }

    public void restablecer()
    {
        imgmal.Hide();
        if (ocacion is < 1 or > 5) return;
        HideMarkers();
        cmd1.Show();
        cmd2.Show();
        if (ocacion is 1 or 2 or 4) cmd4.Show();
        if (ocacion == 3) cmd3.Show();
        if (ocacion == 5)
        {
            cmd3.Show();
            cmd4.Show();
        }
        contador = 0;
        comparar = "";
    }

    public void siguiente()
    {
        // A new scenario opens with no verdict of any try shown.
        bien.Hide();
        imgmal.Hide();
        imgfondo.Hide();
        textorespuesta.SetText("");
        cmdsiguiente.Hide();
        ocacion++;
        // Shown without asking whether it has loaded; scenario 4 comes up whatever the ad does.
        if (ocacion == 4) publicidad();
        aparecer();
    }

    public void publicidad()
    {
        if (ocacion == 4) interstitial.Show();
    }

    public void reintentar() => LoadScene("otrasescenas");

    public void reintentar2() => LoadScene("otrasescenas");

    public void volver() => ReturnToMenu();

    public void salir() => OpenExitPanel();

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);
}
