using System.Globalization;
using Licencia.Engine;

namespace Licencia.learning;

/// <summary>The five-step parallel-parking walkthrough: the car's animation for each step and its text over a panel.</summary>
public sealed class estacionamient : Controller
{
    public static readonly IReadOnlyList<string> Steps =
    [
        "Primer paso: Colocar guiño, para que el resto de los conductores interpreten la maniobra a realizar.",
        "Segundo paso: Colocarse en paralelo al auto delantero del espacio donde desea estacionar.",
        "Tercer paso: Encender balizas y girar el volante hacia la derecha hasta el tope y luego de marcha atrás.",
        "Cuarto paso: Girar el volante hacia la izquierda y se continúa retrocediendo hasta acercarse al auto detrás suyo.",
        "Quinto paso: Enderezar el auto y dejar un espacio entre ambos autos (delantero y trasero).",
    ];

    public AnimationPlayer clip3 = null!;
    public Template fondo = null!;
    public SceneObject imgestfondo = null!;
    public SceneObject cmdestsiguiente = null!;
    private int contador = 1;
    public TextLabel texto = null!;
    /// <summary>The step counter above the text, and the Back button (scene data).</summary>
    public TextLabel textopaso = null!;
    public SceneObject cmdestatras = null!;

    /// <summary>The counter's text for a step.</summary>
    public static string StepCounter(int step) =>
        "Paso " + step.ToString(CultureInfo.InvariantCulture) + " de " + Steps.Count.ToString(CultureInfo.InvariantCulture);

    /// <summary>The step on screen, 1 to 5.</summary>
    public int Contador => contador;

    // Runs before the menu's set-up, which hides the Next button this lookup must find.
    public override void Start()
    {
        imgestfondo = Require("imgestfondo");
        cmdestsiguiente = Require("cmdestsiguiente");
        imgestfondo.Hide();
        cmdestatras.Hide();
    }

    public void estacionamiento()
    {
        clip3.Play("auto1");
        imgestfondo.Show();
        texto.SetText(Steps[0]);
        textopaso.SetText(StepCounter(1));
        cmdestatras.Hide();
        SpawnAtOrigin(fondo);
    }

    public void siguiente()
    {
        Platform.WriteLog("entro");
        contador++;
        clip3.Play("auto" + contador.ToString(CultureInfo.InvariantCulture));
        if (contador is >= 2 and <= 5) texto.SetText(Steps[contador - 1]);
        if (contador == 5) cmdestsiguiente.Hide();
        textopaso.SetText(StepCounter(contador));
        cmdestatras.Show();
    }

    /// <summary>Back one step: its motion again from its start, its text and the counter.</summary>
    public void atras()
    {
        if (contador <= 1) return;
        contador--;
        clip3.Play("auto" + contador.ToString(CultureInfo.InvariantCulture));
        texto.SetText(Steps[contador - 1]);
        textopaso.SetText(StepCounter(contador));
        cmdestsiguiente.Show();
        if (contador == 1) cmdestatras.Hide();
    }

    public void volver()
    {
        texto.SetText("");
        imgestfondo.Hide();
        cmdestsiguiente.Hide();
        cmdestatras.Hide();
        textopaso.SetText("");
        DestroyNamed("fondo(Clone)");
        contador = 1;
    }
}
