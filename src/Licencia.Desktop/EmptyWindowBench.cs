using System.Diagnostics;
using Licencia.Engine;
using Raylib_cs;

namespace Licencia.Desktop;

/// <summary>The benchmark's floor: a raylib window that only clears and presents.</summary>
public static class EmptyWindowBench
{
    /// <param name="FirstFrameMs">From just before InitWindow to the end of the first presented frame.</param>
    /// <param name="FirstFrameTimestamp">Stopwatch timestamp of that first presented frame.</param>
    /// <param name="FrameMs">Each frame, BeginDrawing to EndDrawing (which swaps and polls input).</param>
    /// <param name="PeakWorkingSetBytes">Peak working set of the process with the empty window open.</param>
    public sealed record Result(double FirstFrameMs, long FirstFrameTimestamp, double[] FrameMs, long PeakWorkingSetBytes);

    /// <summary>Opens the window with the app's flags, runs the frames, closes it. Null without a display.</summary>
    public static Result? Run(AppSettings app, int frames)
    {
        ArgumentNullException.ThrowIfNull(app);
        var reason = DesktopApp.NoDisplayReason();
        if (reason != null)
        {
            Console.Error.WriteLine(Messages.NoDisplay.Line(reason));
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(DesktopApp.WindowFlags(capFps: false));
        var opening = Stopwatch.GetTimestamp();
        Raylib.InitWindow(app.WindowWidth, app.WindowHeight, DesktopApp.WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(Messages.NoDisplay.Line(DesktopApp.WindowNotOpened));
            return null;
        }
        var times = new double[frames];
        var sky = new Color(0x74, 0xAC, 0xDF, 0xFF);
        var first = 0.0;
        long firstAt = 0;
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(sky);
            Raylib.EndDrawing();
            var end = Stopwatch.GetTimestamp();
            times[i] = Stopwatch.GetElapsedTime(t, end).TotalMilliseconds;
            if (i == 0)
            {
                firstAt = end;
                first = Stopwatch.GetElapsedTime(opening, end).TotalMilliseconds;
            }
        }
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var peak = self.PeakWorkingSet64;
        Raylib.CloseWindow();
        return new Result(first, firstAt, times, peak);
    }
}
