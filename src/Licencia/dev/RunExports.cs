using Licencia.Engine;

namespace Licencia.dev;

/// <summary>
/// A folder of a scripted run's own under the temporary folder, where the settings page's exports go
/// instead of the learner's Documents; removed with all it holds when the run ends. It is made only
/// when the settings page first shows, so a run killed before then leaves nothing behind.
/// </summary>
internal sealed class RunExports(string mode) : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "licencia-" + mode + "-" + Guid.NewGuid().ToString("N")[..12]);

    /// <summary>Makes this folder the one the host's settings page starts its folder field at.</summary>
    public void Use(SceneHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Services.TryGet<settings.AjustesOrigin>() is not { } ajustes) return;
        ajustes.DefaultFolder = Folder;
        host.SceneBuilt += s =>
        {
            if (s.Name == settings.AjustesScene.Name) Directory.CreateDirectory(Folder);
        };
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind harms nothing.
        }
    }
}
