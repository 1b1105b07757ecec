namespace Licencia.settings;

/// <summary>The scene the settings were opened from, so "Volver" goes back there.</summary>
public sealed class AjustesOrigin
{
    public string? Scene { get; set; }

    /// <summary>The folder typed, kept while the scene is built again in another theme.</summary>
    public string? Folder { get; set; }

    /// <summary>The folder the field starts at; null for the Documents folder (runs of our own give a folder of theirs).</summary>
    public string? DefaultFolder { get; set; }
}
