using System.Globalization;
using Licencia.Engine;
using Licencia.frame;

namespace Licencia.learning;

/// <summary>
/// The theory reader: five pages in one scroll view, Back and Next between them. The controller only
/// chooses which page shows; every change brings the new page in at its top. The strip objects
/// cmdabajo, cmdarriba, cmdsonido, cmdsonidooff, cmdsalir, panelsalir and the music fields come
/// from the shared strip controller.
/// </summary>
public sealed class teori : StripController
{
    public const int Pages = 5;

    public teori() : base(false) { }

    protected override StripRules Rules => StripRules.Theory;

    public SceneObject texto1 = null!;
    public SceneObject texto2 = null!;
    public SceneObject texto3 = null!;
    public SceneObject texto4 = null!;
    public SceneObject texto5 = null!;
    public SceneObject cmdsiguiente = null!;
    public SceneObject cmdatras = null!;
    public SceneObject cmdvolver = null!;
    public ScrollBar scroll = null!;
    /// <summary>The page indicator ("2 / 5") under the view.</summary>
    public TextLabel textopagina = null!;
    private int ocacion;

    /// <summary>The page on screen, 0 to 4.</summary>
    public int Ocacion => ocacion;

    protected override void SetUp()
    {
        texto1 = Require("texto1");
        texto2 = Require("texto2");
        texto3 = Require("texto3");
        texto4 = Require("texto4");
        texto5 = Require("texto5");
        cmdsiguiente = Require("cmdsiguiente");
        cmdatras = Require("cmdatras");
        texto2.Hide();
        texto3.Hide();
        texto4.Hide();
        texto5.Hide();
        cmdatras.Hide();
        cmdvolver = Require("cmdvolver");
        panelsalir.Hide();
        arriba();
        Indicator();
    }

    public void siguiente()
    {
        ocacion++;
        ocaciones();
    }

    public void atras()
    {
        ocacion--;
        ocaciones();
    }

    /// <summary>Shows the page for <see cref="ocacion"/>, at its top; any other value changes nothing.</summary>
    private void ocaciones()
    {
        if (ocacion is < 0 or >= Pages) return;
        // Past the top end: the bar clamps it to 1, so the new page opens at its first line.
        scroll.Value = 1.5f;
        SceneObject[] pages = [texto1, texto2, texto3, texto4, texto5];
        for (var i = 0; i < pages.Length; i++)
        {
            if (i == ocacion) pages[i].Show();
            else pages[i].Hide();
        }
        switch (ocacion)
        {
            case 0: cmdatras.Hide(); break;
            case 1: cmdatras.Show(); break;
            case 3: cmdsiguiente.Show(); break;
            case 4: cmdsiguiente.Hide(); break;
        }
        Indicator();
    }

    private void Indicator() =>
        textopagina.SetText((ocacion + 1).ToString(CultureInfo.InvariantCulture) + " / " + Pages.ToString(CultureInfo.InvariantCulture));

    public void salir() => OpenExitPanel();

    public void volver() => ReturnToMenu();
}
