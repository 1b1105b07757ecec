using System.Diagnostics;

namespace Licencia.Tests.Frame;

/// <summary>Only runs where Xvfb is installed: the test starts a display of its own.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (PrivateDisplay.Xvfb == null) Skip = "Xvfb is not installed";
    }
}

/// <summary>An Xvfb of the test's own, on the first free display number from a per-process start.</summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process server;

    public string Name { get; }

    private PrivateDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    public static string? Xvfb =>
        !OperatingSystem.IsLinux() ? null
        : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    public static PrivateDisplay Start(params string[] options)
    {
        var first = 300 + Environment.ProcessId % 500;
        for (var n = first; n < first + 100; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(Xvfb!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in (string[])[$":{n}", .. options, "-screen", "0", "1280x720x24", "-nolisten", "tcp"]) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Ready once its socket is there; gone at once when another server took the number first.
            for (var i = 0; i < 600 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new PrivateDisplay(p, $":{n}");
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("no Xvfb of our own would start");
    }

    public void Dispose()
    {
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}

public class ResettingDisplayTests
{
    [XvfbFact]
    public void A_window_opens_on_a_display_that_ends_when_its_last_client_leaves()
    {
        // A server that resets (any plain Xvfb) or ends (this one) when its last client leaves: a window
        // that connects just after the app let go of its own probe connection met a reset and crashed.
        using var x = PrivateDisplay.Start("-terminate");
        using var scratch = new Scratch();
        var psi = Child.Licencia(scratch, "--drive", "--window", "--settings", scratch["settings.json"]);
        psi.Environment["DISPLAY"] = x.Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var replies = Child.Drive(psi, "{\"op\":\"step\",\"n\":5}", "{\"op\":\"state\"}", "{\"op\":\"quit\"}");
        Assert.Equal(3, replies.Length);
        Assert.StartsWith("{\"ok\":true,\"scene\":\"inicio\"", replies[1], StringComparison.Ordinal);
    }
}
