using System.Runtime.InteropServices;

namespace Licencia.Desktop;

/// <summary>
/// Whether a window can be opened at all. The bundled raylib talks X11 only, and its window creation
/// crashes the process on a display that does not open, so the display is opened once here through the
/// X client library before raylib is asked for a window.
/// </summary>
/// <remarks>
/// The probe's connection stays open until the process ends. An X server whose last client leaves
/// resets itself (Xvfb and xvfb-run do by default), and a client that connects during the reset is
/// refused or crashes inside the window layer: closing the probe just before raylib connects, or one
/// window just before the next (the benchmark), made this process its own last client.
/// </remarks>
public static class DisplayProbe
{
    private const string Advice = "use --drive for headless runs";
    private static readonly Lock Gate = new();
    private static nint held;

    /// <summary>Null when a window can be opened; otherwise what was tried, the detail of the no-display message.</summary>
    public static string? NoDisplayReason()
    {
        if (OperatingSystem.IsWindows()) return WindowsProbe();
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        lock (Gate) return held != 0 ? null : Probe();
    }

    /// <summary>
    /// On Windows the window layer crashes the same way when the desktop offers no OpenGL pixel format
    /// (no graphics driver, or Wine without an X display), so the screen is asked for one first.
    /// </summary>
    private static unsafe string? WindowsProbe()
    {
        if (!NativeLibrary.TryLoad("user32.dll", out var user) || !NativeLibrary.TryLoad("gdi32.dll", out var gdi))
        {
            return $"the system's window libraries (user32.dll, gdi32.dll) do not load; {Advice}";
        }
        var getDc = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(user, "GetDC");
        var releaseDc = (delegate* unmanaged<nint, nint, int>)NativeLibrary.GetExport(user, "ReleaseDC");
        var describe = (delegate* unmanaged<nint, int, uint, void*, int>)NativeLibrary.GetExport(gdi, "DescribePixelFormat");
        var dc = getDc(0);
        if (dc == 0) return $"there is no desktop to draw on; {Advice}";
        var formats = describe(dc, 1, 0, null);
        releaseDc(0, dc);
        return formats == 0 ? $"the screen offers no OpenGL pixel format (no graphics driver); {Advice}" : null;
    }

    private static unsafe string? Probe()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? $"neither DISPLAY nor WAYLAND_DISPLAY is set; {Advice}"
                : $"only WAYLAND_DISPLAY={wayland} is set and Licencia needs X11 (XWayland sets DISPLAY); {Advice}";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return $"DISPLAY={display} is set but the X11 client library (libX11.so.6) is not installed; {Advice}";
        }
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var d = open(0);
        if (d == 0) return $"cannot open DISPLAY={display}; {Advice}";
        // The library stays loaded too: raylib's window layer uses the same one.
        held = d;
        return null;
    }
}
