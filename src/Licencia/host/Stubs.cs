/*
 * Refuses every contact sheet request: echoes the path to stderr, writes no file, returns 2.
 */
using Licencia.Engine;

namespace Licencia.host;

internal static class ContactSheetCommand
{
    public static int Run(string path)
    {
        Console.Error.WriteLine($"licencia: the contact sheet is not available in this build ({path})");
        return 2;
    }
}
