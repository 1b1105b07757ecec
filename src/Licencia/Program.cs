using System.Reflection;
using Licencia.Desktop;
using Licencia.Engine;
using Licencia.dev;
using Licencia.host;
using Licencia.Signs;

namespace Licencia;

public static class Program
{
    public static int Main(string[] args)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        WindowsConsole.AttachIfNeeded();
        WindowsConsole.UseUtf8();
        var error = Cli.Parse(args, out var options);
        if (error != null)
        {
            return WindowsConsole.Fatal(Messages.BadCommandLine, error);
        }
        if (options.Help)
        {
            Console.WriteLine(Cli.Usage);
            return 0;
        }
        if (options.Version)
        {
            var v = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
            Console.WriteLine($"licencia {v.Split('+')[0]}");
            return 0;
        }
        if (options.Benchmark && BenchmarkProbe.AsksForEmptyWindow)
        {
            // The floor of the app's start: an empty window reads no question bank and checks no install.
            return BenchmarkProbe.RunIfAsked(AppSettings.Load(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), Console.Error.WriteLine), started) ?? 2;
        }
        if (options.ContactSheet == null) Startup.BeginShipped(SignRasterizer.AssetRoot);
        var windowed = options.Window || (!options.Drive && !options.Benchmark && options.Monkey == null);
        // Only a plain run is a learner's: the other modes are scripts and their readers.
        WindowsConsole.Interactive = windowed && !options.Window && options.ContactSheet == null;
        // The install is checked on a pool thread while the app's settings are read; nothing opens before both are done.
        var install = windowed || options.ContactSheet != null ? Task.Run(() => InstallCheck.Problem(SignRasterizer.AssetRoot)) : null;
        if (options.ContactSheet != null)
        {
            return install!.Result is { } missing ? WindowsConsole.Fatal(Messages.BrokenInstall, missing) : ContactSheetCommand.Run(options.ContactSheet);
        }

        var app = AppSettings.Load(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), Console.Error.WriteLine);
        if (install?.Result is { } broken)
        {
            return WindowsConsole.Fatal(Messages.BrokenInstall, broken);
        }
        // Every mode's scenes read the bank, so a broken one stops them all. The learner's window opens on
        // the launch scene, which reads none, while the bank is still being read and checked: it is
        // joined after the first frame (a broken one then closes the window with the same line). The
        // other modes wait for it here, before anything opens.
        var start = options.Scene ?? SceneCatalog.Launch;
        var deferBank = start == SceneCatalog.Launch && (windowed && !options.Window || options.Benchmark && BenchmarkProbe.AsksForApp);
        string? bankFault = null;
        if (!deferBank && Startup.ShippedOrReport(SignRasterizer.AssetRoot, line => bankFault = line) is null)
        {
            return WindowsConsole.FatalLine(Messages.BrokenInstall, bankFault ?? "");
        }
        if (options.Monkey is long events)
        {
            return Monkey.Run(app, events, options.Seed ?? 1, options.Window);
        }
        if (options.Benchmark)
        {
            // The benchmark starts this executable again for the figures it can only take from outside.
            if (BenchmarkProbe.RunIfAsked(app, started, options.Only) is int probed) return probed;
            return Benchmark.Run(app, options, started);
        }

        var settings = new SettingsStore(options.SettingsPath ?? SettingsStore.DefaultPath(), Console.Error.WriteLine);
        // The driver records addresses instead of opening a browser.
        var platform = new PlatformServices(options.Drive ? null : PlatformServices.SystemOpen, Console.Error.WriteLine);
        var host = new SceneHost(app, settings, platform, options.Seed);
        var clock = new Clock();
        if (options.Today is { } today) clock.SetToday(today);
        progress.ProgressStore OpenStore() => progress.ProgressStore.Open(options.DataDir ?? progress.ProgressStore.DefaultDirectory(), Console.Error.WriteLine, () => clock.Now);

        if (options.Drive)
        {
            using var store = OpenStore();
            SceneCatalog.RegisterAll(host, store, clock: clock);
            // A script's exports go to a folder of its run, never the learner's Documents.
            using var exports = new RunExports("drive");
            exports.Use(host);
            var driver = new Driver(host);
            if (!options.Window)
            {
                host.Text = DesktopApp.HeadlessLayout();
                host.Load(start);
                driver.Run(Console.In, Console.Out);
                return 0;
            }
            return DesktopApp.RunDriver(host, driver, start, app);
        }
        // The progress store (the database engine's first use) and the scenes are made while the window
        // opens, beside it: neither needs the window, and the window needs neither before its first frame.
        progress.ProgressStore? opened = null;
        try
        {
            var rc = DesktopApp.Run(host, start, app, started, deferBank ? _ => JoinBank(host, line => bankFault = line) : null, () =>
            {
                opened = OpenStore();
                SceneCatalog.RegisterAll(host, opened, clock: clock);
            });
            return bankFault != null ? WindowsConsole.FatalLine(Messages.BrokenInstall, bankFault) : rc;
        }
        finally
        {
            opened?.Dispose();
        }
    }

    /// <summary>
    /// Waits for the bank the window opened without (it has been loading since the process started,
    /// and is mostly there by the first frame); a broken one ends the loop after one line to <paramref name="fault"/>.
    /// </summary>
    internal static void JoinBank(SceneHost host, Action<string> fault)
    {
        if (Startup.ShippedOrReport(SignRasterizer.AssetRoot, fault) is null) host.Platform.Quit();
    }
}
