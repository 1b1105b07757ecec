using System.Runtime.InteropServices;
using System.Text;
using Licencia.Engine;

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

    /// <summary>
    /// Whether the program's lines reach anything: false only on Windows when it was started with no
    /// streams and no console to borrow (a double click), where a fatal message needs a message box.
    /// </summary>
    public static bool HasOutput { get; private set; } = true;

    /// <summary>
    /// Set for a run a learner started: a fatal message then also shows a message box where no console
    /// would show the line. Never for the driver, the benchmark, the monkey or tests.
    /// </summary>
    public static bool Interactive { get; set; }

    /// <summary>Prints a message the run cannot go on after, and returns its exit code.</summary>
    public static int Fatal(LearnerMessage message, string detail)
    {
        ArgumentNullException.ThrowIfNull(message);
        Console.Error.WriteLine(message.Line(detail));
        if (Interactive && !HasOutput && OperatingSystem.IsWindows()) ShowBox(message.Spanish + "\n\n" + message.Tag + ": " + detail);
        return message.ExitCode;
    }

    /// <summary><see cref="Fatal"/> for a line already made with <paramref name="message"/>'s <see cref="LearnerMessage.Line"/>.</summary>
    public static int FatalLine(LearnerMessage message, string line)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(line);
        var head = message.Spanish + " [";
        var detail = line.StartsWith(head, StringComparison.Ordinal) && line.EndsWith(']') ? line[head.Length..^1] : line;
        Console.Error.WriteLine(line);
        if (Interactive && !HasOutput && OperatingSystem.IsWindows()) ShowBox(message.Spanish + "\n\n" + detail);
        return message.ExitCode;
    }

    private static unsafe void ShowBox(string text)
    {
        const uint iconError = 0x10;
        if (!NativeLibrary.TryLoad("user32.dll", out var user)) return;
        var box = (delegate* unmanaged<nint, char*, char*, uint, int>)NativeLibrary.GetExport(user, "MessageBoxW");
        fixed (char* body = text)
        fixed (char* title = "Licencia")
        {
            box(0, body, title, iconError);
        }
    }

    public static unsafe void AttachIfNeeded()
    {
        if (!OperatingSystem.IsWindows()) return;
        var kernel = NativeLibrary.Load("kernel32.dll");
        var getStd = (delegate* unmanaged<int, nint>)NativeLibrary.GetExport(kernel, "GetStdHandle");
        if (getStd(StdOutput) != 0 && getStd(StdError) != 0) return;
        var attach = (delegate* unmanaged<uint, int>)NativeLibrary.GetExport(kernel, "AttachConsole");
        HasOutput = attach(AttachParent) != 0 || getStd(StdError) != 0;
    }

    /// <summary>
    /// UTF-8 on every stream and every system. Windows would otherwise encode pipes in the console's legacy
    /// code page ("¿" as the single byte 0xBF), and a Linux shell under LANG=C in ASCII.
    /// </summary>
    public static void UseUtf8()
    {
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        if (!OperatingSystem.IsWindows())
        {
            Console.OutputEncoding = utf8;
            Console.InputEncoding = utf8;
            return;
        }
        if (!Console.IsOutputRedirected || !Console.IsErrorRedirected || !Console.IsInputRedirected)
        {
            // A real console: switching its code page lets the system draw accents right.
            try
            {
                Console.OutputEncoding = utf8;
                Console.InputEncoding = utf8;
            }
            catch (IOException)
            {
                // No console to switch after all.
            }
        }
        // Pipes and files get the bytes as they are, whatever the console's code page.
        if (Console.IsOutputRedirected) Console.SetOut(Writer(Console.OpenStandardOutput(), utf8));
        if (Console.IsErrorRedirected) Console.SetError(Writer(Console.OpenStandardError(), utf8));
        if (Console.IsInputRedirected)
        {
            Console.SetIn(TextReader.Synchronized(new StreamReader(Console.OpenStandardInput(), utf8, detectEncodingFromByteOrderMarks: false)));
        }
    }

    private static TextWriter Writer(Stream stream, Encoding encoding) =>
        TextWriter.Synchronized(new StreamWriter(stream, encoding) { AutoFlush = true });
}
