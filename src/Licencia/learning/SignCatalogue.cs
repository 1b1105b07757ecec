using System.Globalization;
using Licencia.Engine;

namespace Licencia.learning;

/// <summary>
/// What the five sign catalogues share: one sign at a time, spawned from its template over a spawned
/// background, its title in the shared label, and Back and Next to step through the list. The five
/// differ only in their tables and in the order and names of their fields.
/// </summary>
public abstract class SignCatalogue : Controller
{
    // The copies are found again only by these names: template k of the list is named k+1.
    private const string CopySuffix = "(Clone)";

    /// <summary>The header above the title: the group and the place in it, as "Preventivas · 3 / 24".</summary>
    public TextLabel textoposicion = null!;

    /// <summary>The group's name in the header.</summary>
    public abstract string GroupName { get; }

    /// <summary>The header for the sign at this index.</summary>
    public string Position(int index) =>
        string.Create(CultureInfo.InvariantCulture, $"{GroupName} · {index + 1} / {Titles.Count}");

    /// <summary>The titles by index.</summary>
    public abstract IReadOnlyList<string> Titles { get; }

    /// <summary>The title the opening shows; differs from title 0 only where the table says so.</summary>
    public abstract string OpeningTitle { get; }

    /// <summary>"fondo(Clone)" or "fondoseniales(Clone)".</summary>
    public abstract string BackgroundCopy { get; }

    /// <summary>The last copy name that <see cref="volver"/> sweeps.</summary>
    public abstract int LastSwept { get; }

    protected abstract IReadOnlyList<Template> SignTemplates { get; }
    protected abstract IReadOnlyList<Template> BackgroundTemplates { get; }
    protected abstract SceneObject NextControl { get; }
    protected abstract SceneObject BackControl { get; }
    protected abstract TextLabel Caption { get; }

    /// <summary>The index of the sign on screen.</summary>
    public abstract int Ocacion { get; }

    protected abstract void SetOcacion(int value);

    /// <summary>The Back and Next buttons of this catalogue, for the monkey and the tests.</summary>
    public SceneObject BackButton => BackControl;
    public SceneObject NextButton => NextControl;

    /// <summary>The label the title is written on.</summary>
    public TextLabel TitleLabel => Caption;

    /// <summary>Open: the menu shows this catalogue's Back or Next.</summary>
    public bool IsOpen => BackControl.ActiveSelf || NextControl.ActiveSelf;

    public static string CopyName(int number) => number.ToString(CultureInfo.InvariantCulture) + CopySuffix;

    private int Last => Titles.Count - 1;

    protected void Open()
    {
        SpawnAtOrigin(BackgroundTemplates[0]);
        SpawnAtOrigin(SignTemplates[0]);
        Caption.SetText(OpeningTitle);
        textoposicion.SetText(Position(0));
        BackControl.Hide();
    }

    private void ocaciones()
    {
        var ocacion = Ocacion;
        if (ocacion == 0)
        {
            Caption.SetText(Titles[0]);
            BackControl.Hide();
        }
        else
        {
            BackControl.Show();
        }
        if (ocacion >= 1 && ocacion <= Last - 1) Caption.SetText(Titles[ocacion]);
        if (ocacion == Last)
        {
            Caption.SetText(Titles[Last]);
            NextControl.Hide();
        }
        else
        {
            NextControl.Show();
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
        textoposicion.SetText(Position(Ocacion));
        ocacionessubir();
        SpawnAtOrigin(SignTemplates[Ocacion]);
    }

    public void atras()
    {
        SetOcacion(Ocacion - 1);
        ocaciones();
        textoposicion.SetText(Position(Ocacion));
        ocacionbajar();
        SpawnAtOrigin(SignTemplates[Ocacion]);
    }

    /// <summary>Closes the catalogue from any index. Safe while it is closed, or while another is open.</summary>
    public void volver()
    {
        SetOcacion(0);
        DestroyNamed(BackgroundCopy);
        ocacionbajar();
        ocacionessubir();
        Caption.SetText("");
        textoposicion.SetText("");
        for (var n = 1; n <= LastSwept; n++) DestroyNamed(CopyName(n));
    }
}

/// <summary>Road markings, shown as painted road seen from above.</summary>
public sealed class demarca : SignCatalogue
{
    public List<Template> lista = [];
    public List<Template> escenario = [];
    public SceneObject cmdsiguiente = null!;
    public SceneObject cmdatras = null!;
    public TextLabel textofondo = null!;
    private int ocacion;

    public void demarcaciones() => Open();

    public override string GroupName => "Demarcación horizontal";
    public override IReadOnlyList<string> Titles => CatalogueTitles.RoadMarkings;
    public override string OpeningTitle => "Flechas De Dirección";
    public override string BackgroundCopy => "fondo(Clone)";
    public override int LastSwept => 20;
    protected override IReadOnlyList<Template> SignTemplates => lista;
    protected override IReadOnlyList<Template> BackgroundTemplates => escenario;
    protected override SceneObject NextControl => cmdsiguiente;
    protected override SceneObject BackControl => cmdatras;
    protected override TextLabel Caption => textofondo;
    public override int Ocacion => ocacion;
    protected override void SetOcacion(int value) => ocacion = value;
}

/// <summary>Special signs: PARE, yield, traffic lights, works and curves.</summary>
public sealed class especiales : SignCatalogue
{
    public List<Template> lista = [];
    public List<Template> escenario = [];
    public SceneObject cmdsiguiente = null!;
    public SceneObject cmdatras = null!;
    public TextLabel textofondo = null!;
    private int ocacion;

    public void especials() => Open();

    public override string GroupName => "Especiales";
    public override IReadOnlyList<string> Titles => CatalogueTitles.Special;
    public override string OpeningTitle => "Ceda El Paso";
    public override string BackgroundCopy => "fondoseniales(Clone)";
    public override int LastSwept => 20;
    protected override IReadOnlyList<Template> SignTemplates => lista;
    protected override IReadOnlyList<Template> BackgroundTemplates => escenario;
    protected override SceneObject NextControl => cmdsiguiente;
    protected override SceneObject BackControl => cmdatras;
    protected override TextLabel Caption => textofondo;
    public override int Ocacion => ocacion;
    protected override void SetOcacion(int value) => ocacion = value;
}

/// <summary>Information signs: services, places and destinations.</summary>
public sealed class information : SignCatalogue
{
    public List<Template> lista = [];
    public List<Template> escenario = [];
    public SceneObject cmdsiguiente = null!;
    public SceneObject cmdatras = null!;
    public TextLabel textofondo = null!;
    private int ocacion;

    public void informacion() => Open();

    public override string GroupName => "Informativas";
    public override IReadOnlyList<string> Titles => CatalogueTitles.Information;
    public override string OpeningTitle => "Balneario";
    public override string BackgroundCopy => "fondoseniales(Clone)";
    public override int LastSwept => 20;
    protected override IReadOnlyList<Template> SignTemplates => lista;
    protected override IReadOnlyList<Template> BackgroundTemplates => escenario;
    protected override SceneObject NextControl => cmdsiguiente;
    protected override SceneObject BackControl => cmdatras;
    protected override TextLabel Caption => textofondo;
    public override int Ocacion => ocacion;
    protected override void SetOcacion(int value) => ocacion = value;
}

/// <summary>Warning signs. Here the first list is the background and the second the signs, and Back comes before Next.</summary>
public sealed class preven : SignCatalogue
{
    public List<Template> lista = [];
    public List<Template> lista2 = [];
    public SceneObject cmdatras = null!;
    public SceneObject cmdsiguiente = null!;
    public TextLabel textofondo = null!;
    private int ocacion;

    public void prevencion() => Open();

    public override string GroupName => "Preventivas";
    public override IReadOnlyList<string> Titles => CatalogueTitles.Warning;
    public override string OpeningTitle => "Inicio Doble Circulación";
    public override string BackgroundCopy => "fondoseniales(Clone)";
    public override int LastSwept => 24;
    protected override IReadOnlyList<Template> SignTemplates => lista2;
    protected override IReadOnlyList<Template> BackgroundTemplates => lista;
    protected override SceneObject NextControl => cmdsiguiente;
    protected override SceneObject BackControl => cmdatras;
    protected override TextLabel Caption => textofondo;
    public override int Ocacion => ocacion;
    protected override void SetOcacion(int value) => ocacion = value;
}

/// <summary>Regulatory signs: what is forbidden, required or limited.</summary>
public sealed class reglament : SignCatalogue
{
    public List<Template> lista = [];
    public List<Template> escenario = [];
    public SceneObject cmdsiguiente = null!;
    public SceneObject cmdatras = null!;
    public TextLabel textofondo = null!;
    private int ocacion;

    public void reglamentacion() => Open();

    public override string GroupName => "Reglamentarias";
    public override IReadOnlyList<string> Titles => CatalogueTitles.Regulatory;
    public override string OpeningTitle => "Contramano";
    public override string BackgroundCopy => "fondoseniales(Clone)";
    public override int LastSwept => 20;
    protected override IReadOnlyList<Template> SignTemplates => lista;
    protected override IReadOnlyList<Template> BackgroundTemplates => escenario;
    protected override SceneObject NextControl => cmdsiguiente;
    protected override SceneObject BackControl => cmdatras;
    protected override TextLabel Caption => textofondo;
    public override int Ocacion => ocacion;
    protected override void SetOcacion(int value) => ocacion = value;
}
