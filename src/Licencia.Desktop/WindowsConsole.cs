using System.Runtime.InteropServices;

namespace Licencia.Desktop;

/// <summary>
/// The Windows build is a windowed program, so a double click opens no console. Redirected streams (the
/// driver's pipes) are inherited as they are; only when a stream has no handle does the program borrow
/// the console of the shell that started it, so `licencia --help` still prints there.
/// </summary>
public static class WindowsConsole
{
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint AttachParent = unchecked((uint)-1);

    public static unsafe void AttachIfNeeded()
    {
        if (!OperatingSystem.IsWindows()) return;
        var kernel = NativeLibrary.Load("kernel32.dll");
        var getStd = (delegate* unmanaged<int, nint>)NativeLibrary.GetExport(kernel, "GetStdHandle");
        if (getStd(StdOutput) != 0 && getStd(StdError) != 0) return;
        var attach = (delegate* unmanaged<uint, int>)NativeLibrary.GetExport(kernel, "AttachConsole");
        attach(AttachParent);
    }
}
