using System.Runtime.InteropServices;

namespace Licencia.Desktop;

/// <summary>
/// Whether a window can be opened at all. The bundled raylib talks X11 only, and its window creation
/// crashes the process on a display that does not open, so the display is opened and closed once here
/// through the X client library before raylib is asked for a window.
/// </summary>
public static class DisplayProbe
{
    private const string Advice = "use --drive for headless runs";

    /// <summary>Null when a window can be opened; otherwise the one line to print.</summary>
    public static unsafe string? NoDisplayReason()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? $"no display: neither DISPLAY nor WAYLAND_DISPLAY is set; {Advice}"
                : $"no display: only WAYLAND_DISPLAY={wayland} is set and Licencia needs X11 (XWayland sets DISPLAY); {Advice}";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return $"no display: DISPLAY={display} is set but the X11 client library (libX11.so.6) is not installed; {Advice}";
        }
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var d = open(0);
        if (d == 0) return $"no display: cannot open DISPLAY={display}; {Advice}";
        close(d);
        // The library stays loaded: raylib's window layer uses the same one.
        return null;
    }
}
