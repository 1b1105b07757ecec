using System.Globalization;
using Licencia.Engine;
using Licencia.frame;
using Licencia.host;
using Licencia.progress;

namespace Licencia.settings;

/// <summary>
/// The settings scene's controller: every choice is written at once and takes effect at once (the theme
/// with the scene built again in it); export and import go through the folder field.
/// </summary>
public sealed class ajustes(ProgressStore store, AjustesOrigin origin) : StripController(true)
{
    private SceneObject[] tamanos = [];
    private SceneObject[] temas = [];
    private SceneObject[] movimientos = [];
    private SceneObject[] musicas = [];
    private SceneObject[] completas = [];
    private TextLabel volumen = null!;
    private TextLabel carpetalabel = null!;
    private TextLabel mensaje = null!;
    private string folder = "";

    protected override StripRules Rules => StripRules.Theory;

    /// <summary>The folder export writes to and import reads from, as typed.</summary>
    public string Folder => folder;

    /// <summary>The last export's or import's line.</summary>
    public string Message => mensaje.Text;

    protected override void SetUp()
    {
        tamanos = [Require("cmdtamano100"), Require("cmdtamano125"), Require("cmdtamano150")];
        temas = [Require("cmdtemaclaro"), Require("cmdtemanoche")];
        movimientos = [Require("cmdmovimientono"), Require("cmdmovimientosi")];
        musicas = [Require("cmdmusicano"), Require("cmdmusicasi")];
        completas = [Require("cmdcompletano"), Require("cmdcompletasi")];
        volumen = Require("volumen").Label!;
        carpetalabel = Require("carpeta").Label!;
        mensaje = Require("mensajecopia").Label!;
        folder = origin.Folder ?? origin.DefaultFolder ?? ProgressStore.DefaultExportFolder();
        ShowFolder(false);
        Show();
    }

    private Choices Current => Choices.Read(Settings);

    /// <summary>Marks each row's choice: filled, with its tick, in bold white; the others plain.</summary>
    private void Show()
    {
        var a = Current;
        Mark(tamanos, Array.IndexOf(Choices.TextSizes, a.TextSize));
        Mark(temas, a.Night ? 1 : 0);
        Mark(movimientos, a.LessMotion ? 1 : 0);
        Mark(musicas, Settings.GetInt(SettingKeys.traersonido) == 1 ? 1 : 0);
        Mark(completas, a.Fullscreen ? 1 : 0);
        volumen.SetText(a.Volume.ToString(CultureInfo.InvariantCulture) + " %");
    }

    private static void Mark(SceneObject[] options, int chosen)
    {
        for (var i = 0; i < options.Length; i++)
        {
            var on = i == chosen;
            var o = options[i];
            o.Rect!.Fill = on ? o.Theme.Primary : Ui.Colours(ButtonStyle.Secondary, o.Theme).Fill;
            var label = o.Children.First(ch => ch.Label != null).Label!;
            label.Color = on ? Rgba.White : o.Theme.Text;
            label.Bold = on;
            var tick = o.Children.First(ch => ch.Label == null && ch.Rect?.Texture != null);
            tick.Rect!.Tint = Rgba.White;
            if (on) tick.Show();
            else tick.Hide();
        }
    }

    private void Set(string key, int value)
    {
        EndTyping();
        Settings.SetInt(key, value);
        Choices.Apply(Host);
        Show();
    }

    public void tamano100() => Set(SettingKeys.tamanotexto, 100);

    public void tamano125() => Set(SettingKeys.tamanotexto, 125);

    public void tamano150() => Set(SettingKeys.tamanotexto, 150);

    public void temaclaro() => SetTheme(0);

    public void temanoche() => SetTheme(1);

    /// <summary>A new theme shows from the next scene built: this page is built again in it at once.</summary>
    private void SetTheme(int value)
    {
        var was = Current.Night;
        Set(SettingKeys.tema, value);
        if (Current.Night == was) return;
        origin.Folder = folder;
        LoadScene(AjustesScene.Name);
    }

    public void movimientono() => Set(SettingKeys.menosmovimiento, 0);

    public void movimientosi() => Set(SettingKeys.menosmovimiento, 1);

    public void musicano() => SetMusic(false);

    public void musicasi() => SetMusic(true);

    private void SetMusic(bool on)
    {
        EndTyping();
        sonidoactivado = on;
        music();
        arriba();
        Show();
    }

    public void volumenmenos() => SetVolume(-Choices.VolumeStep);

    public void volumenmas() => SetVolume(Choices.VolumeStep);

    private void SetVolume(int by)
    {
        var v = Math.Clamp(Current.Volume + by, 0, 100);
        Set(SettingKeys.volumen, v);
        if (sonidoactivado) musica.SetVolume(v / 100f);
    }

    public void completano() => Set(SettingKeys.pantallacompleta, 0);

    public void completasi() => Set(SettingKeys.pantallacompleta, 1);

    /// <summary>The folder field: typing goes into it until Enter, Escape or another press.</summary>
    public void carpeta()
    {
        if (Host.Typing != null)
        {
            Host.Typing = null;
            ShowFolder(false);
            return;
        }
        var entry = new TextEntry(carpetalabel, folder);
        entry.Changed += text =>
        {
            folder = text;
            ShowFolder(true);
        };
        // Enter and Escape end the typing in the host, past this controller: the caret goes with it.
        entry.Ended += () => ShowFolder(false);
        Host.Typing = entry;
        ShowFolder(true);
    }

    // While typing, a bar marks the end; a long path shows its end, where the learner types.
    private void ShowFolder(bool typing)
    {
        var text = folder + (typing ? "|" : "");
        const int room = 73;
        carpetalabel.SetText(text.Length > room ? "…" + text[^(room - 1)..] : text);
    }

    // Any other press ends the typing, as leaving a field does.
    private void EndTyping()
    {
        if (Host.Typing == null) return;
        Host.Typing = null;
        ShowFolder(false);
    }

    public void exportar()
    {
        EndTyping();
        var r = store.Export(folder.Trim());
        Say(r);
    }

    public void importar()
    {
        EndTyping();
        var r = store.Import(folder.Trim());
        Say(r);
    }

    private void Say(BackupResult r)
    {
        mensaje.SetText(r.Message);
        mensaje.Color = r.Done ? Owner.Theme.Right : Owner.Theme.Wrong;
        Platform.WriteLog((r.Done ? "backup: " : "backup refused: ") + r.Message);
    }

    public void volver()
    {
        var back = origin.Scene;
        origin.Scene = null;
        origin.Folder = null;
        if (back == null || back == SceneCatalog.Menu) ReturnToMenu();
        else LoadScene(back);
    }

    public void salir() => OpenExitPanel();
}
