using System.Runtime.InteropServices;

namespace Licencia.Desktop;

/// <summary>
/// Gives the C heap's free pages back to the system. Without a GPU the GL driver keeps every texture
/// and mesh of a scene in this heap, and its shader compiler works there too; when a scene goes the
/// allocator keeps what they freed, so the process would stay as large as the largest scene so far.
/// </summary>
internal static partial class NativeHeap
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Once a scene's first frame is prepared: what the last scene freed goes back.</summary>
    public static void Trim()
    {
        if (unavailable) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl has no such call): nothing to give back this way.
            unavailable = true;
        }
    }
}
