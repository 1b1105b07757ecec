using Licencia.Engine;

namespace Licencia.dev;

/// <summary>
/// A folder of a scripted run's own under the temporary folder, where the settings page's exports go
/// instead of the learner's Documents; removed with all it holds when the run ends.
/// </summary>
internal sealed class RunExports : IDisposable
{
    public RunExports(string mode)
    {
        Folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "licencia-" + mode + "-" + Guid.NewGuid().ToString("N")[..12])).FullName;
    }

    public string Folder { get; }

    /// <summary>Makes this folder the one the host's settings page starts its folder field at.</summary>
    public void Use(SceneHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Services.TryGet<settings.AjustesOrigin>() is { } ajustes) ajustes.DefaultFolder = Folder;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind harms nothing.
        }
    }
}
