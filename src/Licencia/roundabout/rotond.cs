using Licencia.Engine;
using Licencia.frame;

namespace Licencia.roundabout;

/// <summary>
/// The roundabout lessons: a list of four lessons; each plays the lesson camera and the cars'
/// states for it and puts one sentence on the panel, and the two manoeuvre lessons page through
/// their examples. The strip objects cmdabajo, cmdarriba, cmdsonido, cmdsonidooff, cmdsalir,
/// panelsalir and the fields sonidoactivado and musica come from the shared strip controller.
/// </summary>
public sealed class rotond : StripController
{
    public const string CorrectText = "Ingresa por el carril derecho, se mantiene y egresa por el mismo.";
    public const string CorrectText3 = "Ingresa por el carril interior y paulatinamente cambia al carril exterior para salir.";
    public const string IncorrectText1 = "Debió posicionarse paulatinamente hacia el carril exterior para su luego egreso.";
    public const string IncorrectText2 = "Atraviesa en línea recta dificultando el tránsito de los demás vehículos y egresa de la misma manera.";
    public const string PriorityInsideText = "Si vamos por el carril derecho, los demás vehículos deberán reducir su velocidad si desean incorporarse al mismo";
    public const string PriorityEnteringText = "Tienen total prioridad aquellos vehículos que circulan por la rotonda frente a aquellos que pretenden incorporarse a la misma.";

    public rotond() : base(true) { }

    protected override StripRules Rules => StripRules.Roundabout;

    // Fields in the order the lessons know them; the strip's own come from StripController.
    public TextLabel? textofondo;
    public AnimationPlayer? clipcamara;
    public AnimationPlayer? clipblanco;
    public AnimationPlayer? cliprojo;
    public SceneObject cmdmancor = null!;
    public SceneObject cmdmaninc = null!;
    public SceneObject cmdden = null!;
    public SceneObject cmding = null!;
    public SceneObject imgpanel = null!;
    public SceneObject imgfondo = null!;
    public SceneObject cmdmancors = null!;
    public SceneObject cmdanteriormancor = null!;
    public SceneObject cmdvolver1 = null!;
    public SceneObject cmdvolver2 = null!;
    private int ocacion = 1;
    private int pantalla;

    /// <summary>Page within the open manoeuvre lesson, from 1.</summary>
    public int Ocacion => ocacion;

    /// <summary>Open lesson: 0 the list, 1 correct, 2 incorrect, 3 priority inside, 4 priority on entering.</summary>
    public int Pantalla => pantalla;

    protected override void SetUp()
    {
        cmdmancor = Require("cmdmancor");
        cmdmaninc = Require("cmdmaninc");
        cmdden = Require("cmdden");
        cmding = Require("cmding");
        imgpanel = Require("imgpanel");
        imgfondo = Require("imgfondo");
        cmdmancors = Require("cmdmancors");
        cmdanteriormancor = Require("cmdanteriormancor");
        cmdvolver1 = Require("cmdvolver1");
        cmdvolver2 = Require("cmdvolver2");
        imgfondo.Hide();
        cmdmancors.Hide();
        cmdanteriormancor.Hide();
        cmdvolver2.Hide();
        WhiteCar.Play("blancofuera");
        RedCar.Play("rojofuera");
        cmdsonidooff.Hide();
        cmdarriba.Hide();
        cmdsonido.Hide();
        cmdsalir.Hide();
        cmdvolver1.Hide();
        panelsalir.Hide();
    }

    private TextLabel Explanation => textofondo ?? throw Missing(nameof(textofondo));
    private AnimationPlayer CameraPlayer => clipcamara ?? throw Missing(nameof(clipcamara));
    private AnimationPlayer WhiteCar => clipblanco ?? throw Missing(nameof(clipblanco));
    private AnimationPlayer RedCar => cliprojo ?? throw Missing(nameof(cliprojo));

    private static InvalidOperationException Missing(string field) => new($"rotonda: the scene data did not set {field}");

    /// <summary>Shows the lesson list.</summary>
    public void aparecer()
    {
        cmdmancor.Show();
        cmdmaninc.Show();
        cmdden.Show();
        cmding.Show();
        imgpanel.Show();
    }

    /// <summary>Hides the lesson list.</summary>
    public void desaparecer()
    {
        cmdmancor.Hide();
        cmdmaninc.Hide();
        cmdden.Hide();
        cmding.Hide();
        imgpanel.Hide();
    }

    public void maniobrascorrectas()
    {
        RedCar.Play("rojofuera");
        CameraPlayer.Play("camararotonda2");
        WhiteCar.Play("maniobracorrecta1");
        imgfondo.Show();
        cmdmancors.Show();
        Explanation.SetText(CorrectText);
        pantalla = 1;
        desaparecer();
        cmdvolver2.Show();
    }

    public void maniobrasincorrectas()
    {
        CameraPlayer.Play("camararotonda2");
        WhiteCar.Play("blancofuera");
        RedCar.Play("maniobraincorrecta1");
        imgfondo.Show();
        cmdmancors.Show();
        Explanation.SetText(IncorrectText1);
        pantalla = 2;
        desaparecer();
        cmdvolver2.Show();
    }

    public void prioridadenrotandas()
    {
        CameraPlayer.Play("camararotonda2");
        WhiteCar.Play("prioridadenrotondablanco");
        RedCar.Play("prioridadenrotonda");
        imgfondo.Show();
        cmdmancors.Hide();
        Explanation.SetText(PriorityInsideText);
        pantalla = 3;
        desaparecer();
        cmdvolver2.Show();
    }

    public void prioridadingresorotonda()
    {
        CameraPlayer.Play("camararotonda2");
        WhiteCar.Play("prioridadingresoblanco");
        RedCar.Play("prioridadingresorojo");
        imgfondo.Show();
        cmdmancors.Hide();
        Explanation.SetText(PriorityEnteringText);
        pantalla = 4;
        desaparecer();
        cmdvolver2.Show();
    }

    public void siguientemancor()
    {
        ocacion++;
        ocaciones();
    }

    public void anteriormancor()
    {
        ocacion--;
        ocaciones();
    }

    /// <summary>The page rules; each applies only to its own lesson and page.</summary>
    private void ocaciones()
    {
        if (pantalla == 1 && ocacion == 1)
        {
            WhiteCar.Play("maniobracorrecta1");
            Explanation.SetText(CorrectText);
            cmdanteriormancor.Hide();
        }
        if (pantalla == 1 && ocacion == 2)
        {
            WhiteCar.Play("maniobracorrecta2");
            Explanation.SetText(CorrectText);
            cmdanteriormancor.Show();
            cmdmancors.Show();
        }
        if (pantalla == 1 && ocacion == 3)
        {
            WhiteCar.Play("maniobracorrecta3");
            Explanation.SetText(CorrectText3);
            cmdmancors.Hide();
        }
        if (pantalla == 2 && ocacion == 1)
        {
            RedCar.Play("maniobraincorrecta1");
            Explanation.SetText(IncorrectText1);
            cmdanteriormancor.Hide();
            cmdmancors.Show();
        }
        if (pantalla == 2 && ocacion == 2)
        {
            RedCar.Play("maniobraincorrecta2");
            Explanation.SetText(IncorrectText2);
            cmdanteriormancor.Show();
            cmdmancors.Hide();
        }
    }

    /// <summary>Back to the lesson list; the panel keeps its last text unseen.</summary>
    public void volver()
    {
        aparecer();
        imgfondo.Hide();
        cmdmancors.Hide();
        cmdanteriormancor.Hide();
        CameraPlayer.Play("camararotonda1");
        WhiteCar.Play("blancofuera");
        RedCar.Play("rojofuera");
        ocacion = 1;
        pantalla = 0;
        cmdvolver2.Hide();
    }

    /// <summary>The strip's exit button opens the exit confirmation.</summary>
    public void cerrar() => OpenExitPanel();

    /// <summary>The strip's back button: the menu is asked for first, the key written after.</summary>
    public void salir()
    {
        LoadScene("menu");
        Settings.SetInt(SettingKeys.traeranimacion, 1);
    }
}
