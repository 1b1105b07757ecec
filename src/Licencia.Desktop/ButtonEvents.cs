using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Licencia.Desktop;

/// <summary>
/// The left button's presses and releases counted as the windowing layer delivers them. Raylib keeps
/// only the button's state at each poll, so a press released within the same poll (a quick click, a
/// touchpad tap) leaves no trace there. On Linux the button callback raylib gives its bundled GLFW is
/// wrapped: the wrapper counts, then hands every event on unchanged. GLFW's functions are not exported
/// from the library, so they are found through its symbol table; where that fails (or on Windows),
/// <see cref="Installed"/> stays false and only raylib's state is read.
/// </summary>
internal static unsafe class ButtonEvents
{
    private static delegate* unmanaged<nint, int, int, int, void> previous;
    private static Task<(nint SetCallback, nint CurrentContext)>? lookup;

    /// <summary>Presses and releases of the left button since <see cref="Reset"/>.</summary>
    public static int Presses { get; private set; }

    public static int Releases { get; private set; }

    public static bool Installed { get; private set; }

    /// <summary>Starts looking the functions up off the main thread (the window opens meanwhile).</summary>
    public static void Prepare()
    {
        if (lookup != null || !OperatingSystem.IsLinux()) return;
        lookup = Task.Run(Find);
    }

    /// <summary>On the main thread, once per frame: wraps the callback as soon as the lookup is done.</summary>
    public static void InstallWhenReady()
    {
        if (Installed || lookup is not { IsCompleted: true } t) return;
        lookup = Task.FromResult((nint.Zero, nint.Zero));
        if (!t.IsCompletedSuccessfully || t.Result.SetCallback == 0) return;
        var window = ((delegate* unmanaged<nint>)t.Result.CurrentContext)();
        if (window == 0) return;
        var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)t.Result.SetCallback;
        previous = set(window, &OnButton);
        Installed = true;
    }

    public static void Reset() => Presses = Releases = 0;

    /// <summary>Only for the tests: counts an event as the callback would.</summary>
    internal static void Count(int button, int action)
    {
        // GLFW: button 0 is the left one; action 1 is a press, 0 a release (2, a repeat, is not sent for buttons).
        if (button != 0) return;
        if (action == 1) Presses++;
        else if (action == 0) Releases++;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        Count(button, action);
        if (previous != null) previous(window, button, action, mods);
    }

    private static (nint, nint) Find()
    {
        var path = LoadedRaylib();
        if (path == null || !NativeLibrary.TryLoad(path, out var handle)) return (0, 0);
        if (!NativeLibrary.TryGetExport(handle, "InitWindow", out var anchor)) return (0, 0);
        var syms = Symbols(File.ReadAllBytes(path), "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext");
        if (syms is not { } s || s[0] == 0 || s[1] == 0 || s[2] == 0) return (0, 0);
        var load = anchor - (nint)s[0];
        return (load + (nint)s[1], load + (nint)s[2]);
    }

    /// <summary>The file the process mapped raylib from.</summary>
    private static string? LoadedRaylib()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash < 0) continue;
            var file = line[slash..];
            if (Path.GetFileName(file).StartsWith("libraylib.so", StringComparison.Ordinal)) return file;
        }
        return null;
    }

    /// <summary>The values of defined functions in an ELF64 little-endian file's symbol table; null when it has none.</summary>
    internal static ulong[]? Symbols(ReadOnlySpan<byte> elf, params string[] names)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1) return null;
        var shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        var shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        var shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (shentsize < 64 || shoff <= 0 || shoff + (long)shnum * shentsize > elf.Length) return null;
        for (var i = 0; i < shnum; i++)
        {
            var sh = elf.Slice((int)(shoff + (long)i * shentsize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            var off = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            if (link >= shnum || off + size > elf.Length) return null;
            var str = elf.Slice((int)(shoff + (long)link * shentsize), 64);
            var strOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(str[0x18..]);
            var strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(str[0x20..]);
            if (strOff + strSize > elf.Length) return null;
            var strings = elf.Slice((int)strOff, (int)strSize);
            var wanted = Array.ConvertAll(names, System.Text.Encoding.ASCII.GetBytes);
            var found = new ulong[names.Length];
            for (var at = off; at + 24 <= off + size; at += 24)
            {
                var sym = elf.Slice((int)at, 24);
                if ((sym[4] & 0xf) != 2 || BinaryPrimitives.ReadUInt16LittleEndian(sym[6..]) == 0) continue; // defined functions only
                var name = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (name >= strings.Length) continue;
                var rest = strings[name..];
                var end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var text = rest[..end];
                for (var k = 0; k < names.Length; k++)
                {
                    if (found[k] == 0 && text.SequenceEqual(wanted[k])) found[k] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                }
            }
            return found;
        }
        return null;
    }
}
