using System.Diagnostics;
using System.Globalization;

namespace Licencia.dev;

/// <summary>
/// The process's peak resident memory, phase by phase. Linux lets a process reset its own high-water
/// mark (writing 5 to clear_refs), so each phase of the benchmark gets a peak of its own and the
/// benchmark's extra passes do not count as the app's; elsewhere only the whole run's peak exists.
/// </summary>
internal static class PeakMemory
{
    private const string Status = "/proc/self/status", ClearRefs = "/proc/self/clear_refs";
    private static bool? byPhase;

    /// <summary>Whether the figures are per phase (the mark could be reset every time).</summary>
    public static bool ByPhase => byPhase ?? false;

    /// <summary>Starts a new phase: the peak from now on.</summary>
    public static void Reset()
    {
        if (byPhase == false) return;
        try
        {
            File.WriteAllText(ClearRefs, "5");
            byPhase = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            byPhase = false;
        }
    }

    /// <summary>The peak of the phase that ends now, in MB, and a new phase begins.</summary>
    public static double Take()
    {
        var mb = HighWaterKb() is long kb ? kb / 1024.0 : WholeRunMb();
        Reset();
        return mb;
    }

    /// <summary>The largest of the phases' peaks, or the process's own figure when they are not per phase.</summary>
    public static double WholeRun(params double?[] phases) =>
        ByPhase ? phases.Max(p => p ?? 0) : WholeRunMb();

    private static double WholeRunMb()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    private static long? HighWaterKb()
    {
        if (byPhase != true) return null;
        foreach (var line in File.ReadLines(Status))
        {
            if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
            var digits = line.AsSpan(6).Trim();
            var end = digits.IndexOf(' ');
            if (end >= 0) digits = digits[..end];
            return long.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb : null;
        }
        return null;
    }
}
