using Licencia.Desktop;

namespace Licencia.Tests.Desktop;

/// <summary>The Linux desktop entry matches the window it launches, so a dock groups the two as one app.</summary>
public class DesktopEntryTests
{
    [Fact]
    public void The_desktop_entrys_startup_class_is_the_windows_class()
    {
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Licencia.slnx"))) repo = repo.Parent;
        Assert.NotNull(repo);
        var entry = File.ReadAllLines(Path.Combine(repo.FullName, "packaging", "licencia.desktop"));
        // raylib's window layer (GLFW) names the X11 class and instance after the title: xprop WM_CLASS reads "Licencia", "Licencia".
        Assert.Equal("StartupWMClass=" + DesktopApp.WindowTitle, Assert.Single(entry, l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal)));
    }
}
