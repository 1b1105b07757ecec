using Licencia.Engine;

namespace Licencia.Desktop;

public static class DesktopApp
{
    public static int Run(SceneHost host, string startScene, AppSettings app, long startedTimestamp)
    {
        ArgumentNullException.ThrowIfNull(host);
        Console.Error.WriteLine($"window not built yet ({startScene}, {app?.WindowWidth}, {startedTimestamp})");
        return 2;
    }

    public static int RunDriver(SceneHost host, Driver driver, string startScene, AppSettings app)
    {
        ArgumentNullException.ThrowIfNull(host);
        Console.Error.WriteLine($"window not built yet ({startScene}, {app?.WindowWidth}, {driver})");
        return 2;
    }
}
