using Licencia.Engine;
using Licencia.host;

namespace Licencia.frame;

/// <summary>The persisted settings: the two the scenes began with, and the learner's own beside them.</summary>
public static class SettingKeys
{
    /// <summary>Text size in per cent: 100, 125 or 150.</summary>
    public const string tamanotexto = "tamanotexto";

    /// <summary>0 = claro, 1 = noche.</summary>
    public const string tema = "tema";

    /// <summary>1 = less motion: decorative clips stand at their end.</summary>
    public const string menosmovimiento = "menosmovimiento";

    /// <summary>Music volume in per cent, 0 to 100, in steps of 10.</summary>
    public const string volumen = "volumen";

    /// <summary>1 = the window opens full screen.</summary>
    public const string pantallacompleta = "pantallacompleta";

    /// <summary>1 = music on, anything else = off.</summary>
    public const string traersonido = "traersonido";

    /// <summary>0 = the menu comes from the launch scene, nonzero = from another scene.</summary>
    public const string traeranimacion = "traeranimacion";
}

/// <summary>How a scene's options strip differs from the others.</summary>
public sealed record StripRules(bool AbajoHidesAbajo, bool OpeningExitFolds, bool NoFolds)
{
    public static readonly StripRules Menu = new(false, true, true);
    public static readonly StripRules Exam = new(true, false, true);
    public static readonly StripRules SignQuiz = new(true, false, false);
    public static readonly StripRules Priority = new(true, true, true);
    public static readonly StripRules Roundabout = new(true, false, false);
    public static readonly StripRules Theory = new(true, false, false);
}

/// <summary>
/// The options strip, sound toggle and exit panel that every scene after the launch scene carries.
/// Each scene's controller derives from this, does its own set-up in <see cref="SetUp"/>, and names
/// its strip buttons and their handlers in the <see cref="StripItem"/>s its scene builder passes to
/// <see cref="StripBuilder.Build"/>.
/// </summary>
public abstract class StripController : Controller
{
    private SceneObject[] stripExtras = [];

    protected StripController(bool sonidoInicial) => sonidoactivado = sonidoInicial;

    protected abstract StripRules Rules { get; }

    public SceneObject cmdabajo = null!;
    public SceneObject cmdarriba = null!;
    public SceneObject cmdsonido = null!;
    public SceneObject cmdsonidooff = null!;
    public SceneObject cmdsalir = null!;
    public SceneObject panelsalir = null!;
    public bool sonidoactivado;
    public MusicSource musica = null!;

    /// <summary>The names of the scene's own strip buttons, in column order; <see cref="StripBuilder"/> sets them.</summary>
    public IReadOnlyList<string> StripButtonNames { get; internal set; } = [];

    /// <summary>
    /// Set-up: the strip's objects are looked up here, for every scene, then the scene's own
    /// <see cref="SetUp"/> runs (its look-ups find the strip's buttons still shown), then the scene
    /// opens with the exit panel hidden and the strip folded, as the scene data does not build them,
    /// and the stored music setting applies.
    /// </summary>
    public sealed override void Start()
    {
        cmdabajo = Require("cmdabajo");
        cmdarriba = Require("cmdarriba");
        cmdsonido = Require("cmdsonido");
        cmdsonidooff = Require("cmdsonidooff");
        cmdsalir = Require("cmdsalir");
        panelsalir = Require("panelsalir");
        stripExtras = [.. StripButtonNames.Select(Require)];
        SetUp();
        panelsalir.Hide();
        arriba();
        ApplyMusicSetting();
    }

    /// <summary>The scene's own set-up; the strip's objects are already looked up.</summary>
    protected abstract void SetUp();

    /// <summary>Reads "traersonido": exactly 1 is on.</summary>
    private void ApplyMusicSetting()
    {
        sonidoactivado = Settings.GetInt(SettingKeys.traersonido) == 1;
        musica.SetVolume(sonidoactivado ? settings.Choices.MusicVolume(Settings) : 0);
    }

    public void abajo()
    {
        if (Rules.AbajoHidesAbajo) cmdabajo.Hide();
        cmdarriba.Show();
        foreach (var b in stripExtras) b.Show();
        if (sonidoactivado)
        {
            cmdsonido.Show();
            cmdsonidooff.Hide();
        }
        else
        {
            cmdsonidooff.Show();
            cmdsonido.Hide();
        }
        AfterAbajo();
    }

    /// <summary>Scene-specific work at the end of <see cref="abajo"/>.</summary>
    protected virtual void AfterAbajo() { }

    public void arriba()
    {
        cmdabajo.Show();
        cmdarriba.Hide();
        cmdsonido.Hide();
        cmdsonidooff.Hide();
        foreach (var b in stripExtras) b.Hide();
    }

    public void sonidoon()
    {
        sonidoactivado = false;
        cmdsonidooff.Show();
        cmdsonido.Hide();
        music();
    }

    public void sonidooff()
    {
        sonidoactivado = true;
        cmdsonido.Show();
        cmdsonidooff.Hide();
        music();
    }

    public void music()
    {
        if (sonidoactivado)
        {
            musica.SetVolume(settings.Choices.MusicVolume(Settings));
            Settings.SetInt(SettingKeys.traersonido, 1);
        }
        else
        {
            musica.SetVolume(0);
            Settings.SetInt(SettingKeys.traersonido, 0);
        }
    }

    /// <summary>Opens the exit panel (the handler is named by each scene).</summary>
    protected void OpenExitPanel()
    {
        panelsalir.Show();
        if (Rules.OpeningExitFolds) arriba();
    }

    public void si() => Platform.Quit();

    public void no()
    {
        panelsalir.Hide();
        if (Rules.NoFolds) arriba();
    }

    /// <summary>The strip's gear: the settings, which come back here.</summary>
    public void abrirajustes()
    {
        Service<settings.AjustesOrigin>().Scene = Host.Scene?.Name;
        LoadScene(settings.AjustesScene.Name);
    }

    /// <summary>Back to the main menu, which then plays its return entrance.</summary>
    protected void ReturnToMenu()
    {
        Settings.SetInt(SettingKeys.traeranimacion, 1);
        LoadScene(SceneCatalog.Menu);
    }
}
