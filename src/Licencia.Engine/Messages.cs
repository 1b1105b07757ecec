namespace Licencia.Engine;

/// <summary>
/// One line a learner may read when something is wrong: the Spanish sentence first, then the technical
/// detail (for whoever helps them), and the exit code when the run cannot go on (0 when it goes on).
/// </summary>
public sealed record LearnerMessage(string Tag, int ExitCode, string Spanish)
{
    public bool Fatal => ExitCode != 0;

    /// <summary>The line printed: the sentence, then the tag and detail in brackets.</summary>
    public string Line(string detail) => $"{Spanish} [{Tag}: {detail}]";
}

/// <summary>
/// Every message a learner may meet in normal use, in one place. A new one goes here, with its tag (what
/// the line's detail is about, for searching logs) and its exit code, and is listed in <see cref="All"/>.
/// </summary>
public static class Messages
{
    public static readonly LearnerMessage NoDisplay = new("no display", 2,
        "Licencia no pudo abrir su ventana: no encontró una pantalla.");

    public static readonly LearnerMessage BrokenInstall = new("broken install", 2,
        "A Licencia le faltan archivos o alguno está dañado: volvé a instalarla.");

    public static readonly LearnerMessage BadCommandLine = new("usage", 2,
        "Licencia no entendió las opciones con que la abriste; mirá licencia --help.");

    public static readonly LearnerMessage NoSound = new("audio", 0,
        "No hay un dispositivo de sonido: Licencia sigue, sin música.");

    public static readonly LearnerMessage SettingsNotSaved = new("settings", 0,
        "Tus ajustes no se pueden guardar: valen hasta que cierres Licencia.");

    public static readonly LearnerMessage SettingsNotRead = new("settings", 0,
        "No se pudieron leer tus ajustes: Licencia empieza con los de fábrica y no los guarda.");

    public static readonly LearnerMessage SettingsReset = new("settings", 0,
        "Tu archivo de ajustes estaba dañado: Licencia empieza con los ajustes de fábrica.");

    public static readonly LearnerMessage ProgressNotSaved = new("progress", 0,
        "Tu progreso no se está guardando: lo que hagas ahora se pierde al cerrar Licencia.");

    public static readonly LearnerMessage ProgressNewer = new("progress", 0,
        "Tu progreso lo guardó una versión más nueva de Licencia: lo que hagas ahora no se guarda.");

    public static readonly LearnerMessage ProgressReset = new("progress", 0,
        "Tu archivo de progreso estaba dañado: quedó guardado aparte y empieza uno nuevo.");

    public static readonly LearnerMessage ProgressNotRead = new("progress", 0,
        "No se pudo leer tu progreso guardado.");

    public static readonly LearnerMessage InstallSettings = new("appsettings", 0,
        "Un archivo de la instalación de Licencia está dañado: sigue con los valores de fábrica.");

    public static readonly LearnerMessage LinkNotOpened = new("open", 0,
        "No se pudo abrir el enlace.");

    public static readonly LearnerMessage PictureNotLoaded = new("picture", 0,
        "Una imagen no se pudo cargar y se ve en blanco.");

    public static IReadOnlyList<LearnerMessage> All { get; } =
    [
        NoDisplay, BrokenInstall, BadCommandLine, NoSound,
        SettingsNotSaved, SettingsNotRead, SettingsReset,
        ProgressNotSaved, ProgressNewer, ProgressReset, ProgressNotRead,
        InstallSettings, LinkNotOpened, PictureNotLoaded,
    ];
}
