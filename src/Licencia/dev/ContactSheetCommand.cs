/*
 * Writes the contact sheet with CPU-rasterised glyphs and turns the outcome into an exit code: 0
 * with counts on standard output, 1 with the message on standard error.
 */
using Licencia.Desktop;
using Licencia.Signs;

namespace Licencia.dev;

/// <summary>`licencia --contact-sheet PATH`: every sign and icon with its uses, for review.</summary>
internal static class ContactSheetCommand
{
    public static int Run(string path)
    {
        try
        {
            // An empty path makes GetFullPath throw ArgumentException, so resolving it in here
            // ends in exit code 1.
            ContactSheet.Write(Path.GetFullPath(path), CpuGlyphs.Rasterise);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Console.Error.WriteLine($"licencia: cannot write the contact sheet: {e.Message}");
            return 1;
        }
        Console.WriteLine($"contact sheet: {Path.GetFullPath(path)} ({SignManifest.AllAssets().Count} pictures, {SignManifest.AllUses().Count} uses)");
        return 0;
    }
}
