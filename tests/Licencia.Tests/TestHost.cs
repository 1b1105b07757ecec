using System.Diagnostics;
using Licencia.Engine;
using Licencia.host;

namespace Licencia.Tests;

/// <summary>A headless host with every scene registered, and shortcuts for driving it.</summary>
public static class TestHost
{
    public static SceneHost Create(int seed = 1, SettingsStore? settings = null, PlatformServices? platform = null)
    {
        var host = new SceneHost(new AppSettings(), settings ?? new SettingsStore(), platform ?? new PlatformServices(null, _ => { }), seed);
        SceneCatalog.RegisterAll(host);
        return host;
    }

    /// <summary>The one shown button of that name (scene or ad overlay).</summary>
    public static SceneObject ShownButton(this SceneHost host, string name)
    {
        var found = host.ShownButtons().Where(b => b.Name == name).ToList();
        Assert.True(found.Count == 1, $"expected one shown button '{name}', found {found.Count} in scene {host.Scene?.Name}");
        return found[0];
    }

    /// <summary>Presses a shown, uncovered button by name, as a click would.</summary>
    public static void Click(this SceneHost host, string name)
    {
        var result = host.Press(host.ShownButton(name));
        Assert.True(result == PressResult.Pressed, $"press of '{name}' gave {result}");
    }

    public static T Controller<T>(this SceneHost host) where T : Controller =>
        host.Scene!.Controllers.OfType<T>().Single();

    public static bool IsShown(this SceneHost host, string name) => host.Scene!.Find(name) != null;

    /// <summary>Steps until the condition holds; fails after max steps.</summary>
    public static int StepUntil(this SceneHost host, Func<bool> condition, int max = 20000)
    {
        for (var i = 0; i < max; i++)
        {
            if (condition()) return i;
            host.StepFrame();
        }
        Assert.Fail($"condition not met after {max} steps in scene {host.Scene?.Name}");
        return max;
    }

    /// <summary>Closes a full-screen ad once its close button shows.</summary>
    public static void DismissAd(this SceneHost host)
    {
        if (host.Ads.OverlayKind == null) return;
        host.StepUntil(() => host.Ads.CloseButtonShown, 2000);
        host.Click("cerraranuncio");
    }
}

/// <summary>The app's entry point run in this process, with what it prints kept instead of shown.</summary>
internal static class InProcess
{
    // Console streams are global; runs that swap them take turns.
    private static readonly Lock Turn = new();

    /// <summary>What the action writes to standard error, in its turn with the runs.</summary>
    public static string Errors(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (Turn)
        {
            var old = Console.Error;
            using var e = new StringWriter();
            Console.SetError(e);
            try
            {
                action();
                return e.ToString();
            }
            finally
            {
                Console.SetError(old);
            }
        }
    }

    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        lock (Turn)
        {
            var (oldOut, oldErr) = (Console.Out, Console.Error);
            using var o = new StringWriter();
            using var e = new StringWriter();
            Console.SetOut(o);
            Console.SetError(e);
            try
            {
                var code = Program.Main(args);
                return (code, o.ToString(), e.ToString());
            }
            finally
            {
                Console.SetOut(oldOut);
                Console.SetError(oldErr);
            }
        }
    }
}

/// <summary>A folder of its own under the temporary folder, removed with all it holds when disposed.</summary>
internal sealed class Scratch : IDisposable
{
    public Scratch(string prefix = "licencia-tests-")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>A path inside the folder.</summary>
    public string this[string name] => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}

/// <summary>The built app as a child process, with its standard streams redirected.</summary>
internal static class Child
{
    /// <summary>
    /// The app run with its progress and settings defaults inside the test's scratch folder, so a child
    /// that is not given --data or --settings keeps away from the user's own files and leaves nothing behind.
    /// </summary>
    public static ProcessStartInfo Licencia(Scratch scratch, params string[] args) => At(Path.Combine(AppContext.BaseDirectory, "licencia.dll"), scratch, args);

    /// <summary>The same for a copy of the app elsewhere.</summary>
    public static ProcessStartInfo At(string dll, Scratch scratch, params string[] args)
    {
        ArgumentNullException.ThrowIfNull(scratch);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["XDG_DATA_HOME"] = DataHome(scratch);
        psi.Environment["XDG_CONFIG_HOME"] = scratch["config"];
        // What a child's libraries put in the temporary folder (the sound client's socket folder) goes with the test.
        psi.Environment["TMPDIR"] = Directory.CreateDirectory(scratch["tmp"]).FullName;
        // The runtime's debugger pipes and diagnostics socket stay in the temporary folder when a child is killed.
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Where a child of that scratch folder keeps its progress by default.</summary>
    public static string DataHome(Scratch scratch) => scratch["data"];

    /// <summary>Runs a driver child over these request lines; it must exit 0. Its replies, one per line.</summary>
    public static string[] Drive(ProcessStartInfo psi, params string[] lines)
    {
        using var p = Process.Start(psi)!;
        foreach (var line in lines) p.StandardInput.WriteLine(line);
        p.StandardInput.Close();
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) =>
        {
            lock (errors) errors.AppendLine(e.Data);
        };
        p.BeginErrorReadLine();
        var replies = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(p.WaitForExit(60_000));
        // The timed wait does not wait for the error stream's last lines; this one does.
        p.WaitForExit();
        lock (errors) Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {errors}");
        return replies;
    }
}
