using System.Globalization;
using Licencia.Engine;

namespace Licencia.learning;

/// <summary>
/// What the five sign catalogues share: one sign at a time, spawned from its template over a spawned
/// background, its title in the shared label, and Back and Next to step through the list. The five
/// differ only in their tables and in the order and names of their fields.
/// </summary>
public abstract class Catalogo : Controller
{
    // The copies are found again only by these names: template k of the list is named k+1.
    private const string CopySuffix = "(Clone)";

    /// <summary>The titles by index.</summary>
    public abstract IReadOnlyList<string> Titulos { get; }

    /// <summary>The title the opening shows; differs from title 0 only where the table says so.</summary>
    public abstract string TituloInicial { get; }

    /// <summary>"fondo(Clone)" or "fondoseniales(Clone)".</summary>
    public abstract string CopiaFondo { get; }

    /// <summary>The last copy name that <see cref="volver"/> sweeps.</summary>
    public abstract int Barrido { get; }

    protected abstract IReadOnlyList<Template> Senales { get; }
    protected abstract IReadOnlyList<Template> Fondos { get; }
    protected abstract SceneObject Siguiente { get; }
    protected abstract SceneObject Atras { get; }
    protected abstract TextLabel Titulo { get; }

    /// <summary>The index of the sign on screen.</summary>
    public abstract int Ocacion { get; }

    protected abstract void SetOcacion(int value);

    /// <summary>The Back and Next buttons of this catalogue, for the monkey and the tests.</summary>
    public SceneObject BotonAtras => Atras;
    public SceneObject BotonSiguiente => Siguiente;

    /// <summary>The label the title is written on.</summary>
    public TextLabel Rotulo => Titulo;

    /// <summary>Open: the menu shows this catalogue's Back or Next.</summary>
    public bool Abierto => Atras.ActiveSelf || Siguiente.ActiveSelf;

    public static string CopyName(int number) => number.ToString(CultureInfo.InvariantCulture) + CopySuffix;

    private int Last => Titulos.Count - 1;

    protected void Abrir()
    {
        SpawnAtOrigin(Fondos[0]);
        SpawnAtOrigin(Senales[0]);
        Titulo.SetText(TituloInicial);
        Atras.Hide();
    }

    private void ocaciones()
    {
        var ocacion = Ocacion;
        if (ocacion == 0)
        {
            Titulo.SetText(Titulos[0]);
            Atras.Hide();
        }
        else
        {
            Atras.Show();
        }
        if (ocacion >= 1 && ocacion <= Last - 1) Titulo.SetText(Titulos[ocacion]);
        if (ocacion == Last)
        {
            Titulo.SetText(Titulos[Last]);
            Siguiente.Hide();
        }
        else
        {
            Siguiente.Show();
        }
    }

    // The copy on screen before a Next is template ocacion-1, named ocacion.
    private void ocacionessubir() => DestroyNamed(CopyName(Ocacion));

    // The copy on screen before a Back is template ocacion+1, named ocacion+2.
    private void ocacionbajar() => DestroyNamed(CopyName(Ocacion + 2));

    public void siguiente()
    {
        SetOcacion(Ocacion + 1);
        ocaciones();
        ocacionessubir();
        SpawnAtOrigin(Senales[Ocacion]);
    }

    public void atras()
    {
        SetOcacion(Ocacion - 1);
        ocaciones();
        ocacionbajar();
        SpawnAtOrigin(Senales[Ocacion]);
    }

    /// <summary>Closes the catalogue from any index. Safe while it is closed, or while another is open.</summary>
    public void volver()
    {
        SetOcacion(0);
        DestroyNamed(CopiaFondo);
        ocacionbajar();
        ocacionessubir();
        Titulo.SetText("");
        for (var n = 1; n <= Barrido; n++) DestroyNamed(CopyName(n));
    }
}

/// <summary>Road markings, shown as painted road seen from above.</summary>
public sealed class demarca : Catalogo
{
    public List<Template> lista = [];
    public List<Template> escenario = [];
    public SceneObject cmdsiguiente = null!;
    public SceneObject cmdatras = null!;
    public TextLabel textofondo = null!;
    private int ocacion;

    public void demarcaciones() => Abrir();

    public override IReadOnlyList<string> Titulos => CatalogueTitles.Demarca;
    public override string TituloInicial => "Flechas De Dirección";
    public override string CopiaFondo => "fondo(Clone)";
    public override int Barrido => 20;
    protected override IReadOnlyList<Template> Senales => lista;
    protected override IReadOnlyList<Template> Fondos => escenario;
    protected override SceneObject Siguiente => cmdsiguiente;
    protected override SceneObject Atras => cmdatras;
    protected override TextLabel Titulo => textofondo;
    public override int Ocacion => ocacion;
    protected override void SetOcacion(int value) => ocacion = value;
}

/// <summary>Special signs: PARE, yield, traffic lights, works and curves.</summary>
public sealed class especiales : Catalogo
{
    public List<Template> lista = [];
    public List<Template> escenario = [];
    public SceneObject cmdsiguiente = null!;
    public SceneObject cmdatras = null!;
    public TextLabel textofondo = null!;
    private int ocacion;

    public void especials() => Abrir();

    public override IReadOnlyList<string> Titulos => CatalogueTitles.Especiales;
    public override string TituloInicial => "Ceda El Paso";
    public override string CopiaFondo => "fondoseniales(Clone)";
    public override int Barrido => 20;
    protected override IReadOnlyList<Template> Senales => lista;
    protected override IReadOnlyList<Template> Fondos => escenario;
    protected override SceneObject Siguiente => cmdsiguiente;
    protected override SceneObject Atras => cmdatras;
    protected override TextLabel Titulo => textofondo;
    public override int Ocacion => ocacion;
    protected override void SetOcacion(int value) => ocacion = value;
}

/// <summary>Information signs: services, places and destinations.</summary>
public sealed class information : Catalogo
{
    public List<Template> lista = [];
    public List<Template> escenario = [];
    public SceneObject cmdsiguiente = null!;
    public SceneObject cmdatras = null!;
    public TextLabel textofondo = null!;
    private int ocacion;

    public void informacion() => Abrir();

    public override IReadOnlyList<string> Titulos => CatalogueTitles.Information;
    public override string TituloInicial => "Balneario";
    public override string CopiaFondo => "fondoseniales(Clone)";
    public override int Barrido => 20;
    protected override IReadOnlyList<Template> Senales => lista;
    protected override IReadOnlyList<Template> Fondos => escenario;
    protected override SceneObject Siguiente => cmdsiguiente;
    protected override SceneObject Atras => cmdatras;
    protected override TextLabel Titulo => textofondo;
    public override int Ocacion => ocacion;
    protected override void SetOcacion(int value) => ocacion = value;
}

/// <summary>Warning signs. Here the first list is the background and the second the signs, and Back comes before Next.</summary>
public sealed class preven : Catalogo
{
    public List<Template> lista = [];
    public List<Template> lista2 = [];
    public SceneObject cmdatras = null!;
    public SceneObject cmdsiguiente = null!;
    public TextLabel textofondo = null!;
    private int ocacion;

    public void prevencion() => Abrir();

    public override IReadOnlyList<string> Titulos => CatalogueTitles.Preven;
    public override string TituloInicial => "Inicio Doble Circulación";
    public override string CopiaFondo => "fondoseniales(Clone)";
    public override int Barrido => 24;
    protected override IReadOnlyList<Template> Senales => lista2;
    protected override IReadOnlyList<Template> Fondos => lista;
    protected override SceneObject Siguiente => cmdsiguiente;
    protected override SceneObject Atras => cmdatras;
    protected override TextLabel Titulo => textofondo;
    public override int Ocacion => ocacion;
    protected override void SetOcacion(int value) => ocacion = value;
}

/// <summary>Regulatory signs: what is forbidden, required or limited.</summary>
public sealed class reglament : Catalogo
{
    public List<Template> lista = [];
    public List<Template> escenario = [];
    public SceneObject cmdsiguiente = null!;
    public SceneObject cmdatras = null!;
    public TextLabel textofondo = null!;
    private int ocacion;

    public void reglamentacion() => Abrir();

    public override IReadOnlyList<string> Titulos => CatalogueTitles.Reglament;
    public override string TituloInicial => "Contramano";
    public override string CopiaFondo => "fondoseniales(Clone)";
    public override int Barrido => 20;
    protected override IReadOnlyList<Template> Senales => lista;
    protected override IReadOnlyList<Template> Fondos => escenario;
    protected override SceneObject Siguiente => cmdsiguiente;
    protected override SceneObject Atras => cmdatras;
    protected override TextLabel Titulo => textofondo;
    public override int Ocacion => ocacion;
    protected override void SetOcacion(int value) => ocacion = value;
}
