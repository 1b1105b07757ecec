using System.Diagnostics;
using Licencia.Engine;
using Licencia.questions;

namespace Licencia.host;

/// <summary>What the app reads before any scene: the question bank, checked whole.</summary>
public static class Startup
{
    /// <summary>The bank of <paramref name="folder"/>; null after one <c>broken install:</c> line to <paramref name="error"/>.</summary>
    public static Bank? LoadBank(string folder, Action<string> error) => Reported(folder, () => Bank.Load(folder), error);

    /// <summary><see cref="Shipped"/>, or null after one <c>broken install:</c> line; the time it waited is <see cref="LastWaitMs"/>.</summary>
    public static Bank? ShippedOrReport(string assetRoot, Action<string> error)
    {
        var t = Stopwatch.GetTimestamp();
        var bank = Reported(Bank.FolderIn(assetRoot), () => Shipped(assetRoot), error);
        LastWaitMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        return bank;
    }

    /// <summary>
    /// Starts reading the shipped bank on a pool thread, so it overlaps the rest of start-up (the install
    /// check, the settings); <see cref="Shipped"/> then waits for it, or reads it itself if it came first.
    /// A broken bank is reported by that later call.
    /// </summary>
    public static void BeginShipped(string assetRoot) => ThreadPool.UnsafeQueueUserWorkItem(_ =>
    {
        try
        {
            Shipped(assetRoot);
        }
        catch (Exception e) when (e is BankError or IOException or UnauthorizedAccessException)
        {
            // Read again, and reported, where the app waits for it.
        }
    }, null);

    /// <summary>Milliseconds the start-up waited in <see cref="ShippedOrReport"/>: what the bank added to it.</summary>
    public static double LastWaitMs { get; private set; }

    private static Bank? Reported(string folder, Func<Bank> load, Action<string> error)
    {
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            return load();
        }
        catch (BankError e)
        {
            error(e.Line);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error(Messages.BrokenInstall.Line($"{folder}: -: cannot be read ({e.Message})"));
            return null;
        }
    }

    /// <summary><see cref="Shipped"/> when first asked for: a window can open while the bank is read and checked.</summary>
    public static Lazy<Bank> ShippedLater(string assetRoot) => new(() => Shipped(assetRoot), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Milliseconds the last <see cref="Shipped"/> load took, for the benchmark's report.</summary>
    public static double LastLoadMs { get; private set; }

    private static (string Folder, Bank Bank)? shipped;
    private static readonly Lock Gate = new();

    /// <summary>
    /// The bank shipped under <paramref name="assetRoot"/>, read once per process: it never changes
    /// while the app runs, and every host (tests, the monkey's restarts) shares it.
    /// </summary>
    public static Bank Shipped(string assetRoot)
    {
        var folder = Bank.FolderIn(assetRoot);
        lock (Gate)
        {
            if (shipped is { } s && s.Folder == folder) return s.Bank;
            var t = Stopwatch.GetTimestamp();
            var bank = Bank.Load(folder);
            LastLoadMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            shipped = (folder, bank);
            return bank;
        }
    }
}
