using System.Diagnostics;

namespace Licencia.Tests.Engine;

/// <summary>A test's child app keeps every file it makes in the test's scratch folder, which goes when the test ends.</summary>
public class ScratchTests
{
    [Fact]
    public void A_child_killed_midway_leaves_nothing_in_the_temporary_folder_and_its_scratch_folder_goes_with_the_test()
    {
        string path;
        using (var scratch = new Scratch())
        {
            path = scratch.Path;
            var psi = Child.Licencia(scratch, "--drive", "--scene", "minijuego");
            var temp = psi.Environment["TMPDIR"]!;
            Assert.StartsWith(scratch.Path, temp, StringComparison.Ordinal);
            using var p = Process.Start(psi)!;
            p.StandardInput.WriteLine("{\"op\":\"until\",\"shown\":\"cmdtodo\",\"max\":200}");
            // A wrong pick ends the game, which is recorded in the default progress folder.
            p.StandardInput.WriteLine("{\"op\":\"press\",\"name\":\"cmd2\"}");
            p.StandardInput.Flush();
            Assert.Contains("\"ok\":true", p.StandardOutput.ReadLine());
            Assert.Contains("\"ok\":true", p.StandardOutput.ReadLine());
            p.Kill();
            p.WaitForExit();
            Assert.Empty(Directory.GetFileSystemEntries(temp));
            Assert.True(File.Exists(Path.Combine(Child.DataHome(scratch), "licencia", "progreso.db")));
        }
        Assert.False(Directory.Exists(path));
    }
}
