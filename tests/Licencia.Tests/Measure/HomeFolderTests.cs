// Ensures the scripted runs (the benchmark, the driver) leave the learner's home folder as they found it.
using System.Diagnostics;

namespace Licencia.Tests.Measure;

public class HomeFolderTests
{
    public static TheoryData<string[], string[]> Runs => new()
    {
        // The tour presses the settings page's buttons, "Exportar mi progreso" among them.
        { ["--benchmark"], [] },
        { ["--drive", "--scene", "ajustes"], ["{\"op\":\"press\",\"name\":\"cmdexportar\"}", "{\"op\":\"state\"}", "{\"op\":\"quit\"}"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_scripted_run_that_exports_writes_nothing_into_the_home_folder_and_leaves_no_temporary_folder(string[] args, string[] lines)
    {
        using var scratch = new Scratch();
        var home = Directory.CreateDirectory(scratch["home"]).FullName;
        var psi = Child.Licencia(scratch, [.. args, "--settings", scratch["settings.json"]]);
        psi.Environment["HOME"] = home;
        string[] replies;
        if (lines.Length > 0) replies = Child.Drive(psi, lines);
        else
        {
            using var p = Process.Start(psi)!;
            p.StandardInput.Close();
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            replies = p.StandardOutput.ReadToEnd().Split('\n');
            Assert.True(p.WaitForExit(120_000));
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, string.Join('\n', replies));
        }
        Assert.Empty(Directory.GetFileSystemEntries(home, "*", SearchOption.AllDirectories));
        // The export folder the run made for itself is gone with it.
        Assert.Empty(Directory.GetDirectories(scratch["tmp"], "licencia-*"));
        if (lines.Length > 0)
        {
            // It did export, into the temporary folder.
            Assert.Contains("Listo: guardamos tu progreso en " + scratch["tmp"], replies[1], StringComparison.Ordinal);
        }
    }
}
