using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Licencia.Engine;

namespace Licencia.Tests.Frame;

/// <summary>The messages a learner may read are Spanish first with the detail after, carry the right exit codes, and reach the reader as UTF-8 whatever the locale.</summary>
public partial class MessageTests
{
    [GeneratedRegex(@"\b(the|is|not|cannot|could|file|folder|settings|progress|running|missing|display|install|you|try)\b", RegexOptions.IgnoreCase)]
    private static partial Regex English();

    // Tuteo and usted forms; the app speaks with voseo.
    [GeneratedRegex(@"\b(tú|puedes|tienes|vuelve|mira|reinstala|usted|instálela|vuelva)\b", RegexOptions.IgnoreCase)]
    private static partial Regex NotVoseo();

    [Fact]
    public void Every_message_is_a_Spanish_sentence_with_its_exit_code_and_the_detail_after_it()
    {
        var declared = typeof(Messages).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(LearnerMessage))
            .Select(f => (LearnerMessage)f.GetValue(null)!)
            .ToList();
        // A message added but not listed would escape this test.
        Assert.Equal(declared, Messages.All);
        Assert.Equal(Messages.All.Count, Messages.All.Select(m => m.Spanish).Distinct().Count());

        // The run stops only where it cannot go on, always with the same code.
        var fatal = new[] { Messages.NoDisplay, Messages.BrokenInstall, Messages.BadCommandLine };
        foreach (var m in Messages.All)
        {
            Assert.Equal(fatal.Contains(m) ? 2 : 0, m.ExitCode);
            Assert.Equal(m.ExitCode != 0, m.Fatal);
            Assert.Matches(@"^[A-ZÁÉÍÓÚÑ¿].*\.$", m.Spanish);
            Assert.DoesNotMatch(English(), m.Spanish.Replace("Licencia", "", StringComparison.Ordinal));
            Assert.DoesNotMatch(NotVoseo(), m.Spanish);
            Assert.Matches(@"^[a-z ]+$", m.Tag);

            var line = m.Line("/x/y is read-only");
            Assert.StartsWith(m.Spanish, line, StringComparison.Ordinal);
            Assert.EndsWith($"{m.Tag}: /x/y is read-only]", line, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', line);
        }
    }

    [Fact]
    public async Task Driver_replies_and_messages_are_UTF8_under_a_Latin1_locale()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var scratch = new Scratch();
        var psi = Child.Licencia(scratch, "--drive", "--scene", "menu", "--data", "/dev/null/licencia");
        // The locale would otherwise pick the encoding: "¿" came out as the single byte 0xBF.
        psi.Environment["LC_ALL"] = "en_US.ISO-8859-1";
        psi.Environment["LANG"] = "en_US.ISO-8859-1";
        psi.StandardInputEncoding = new UTF8Encoding(false);
        using var p = Process.Start(psi)!;
        // A name the driver echoes in its error: it must come back as it went in.
        p.StandardInput.WriteLine("{\"op\":\"press\",\"name\":\"señal\"}");
        p.StandardInput.WriteLine("{\"op\":\"state\"}");
        p.StandardInput.Close();
        var errTask = ReadAll(p.StandardError.BaseStream);
        var output = await ReadAll(p.StandardOutput.BaseStream);
        var err = await errTask;
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(0, p.ExitCode);

        var strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
        var replies = strict.GetString(output).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, replies.Length);
        Assert.Contains("señal", replies[0], StringComparison.Ordinal);
        Assert.Contains("¿", replies[1], StringComparison.Ordinal);
        // The progress store cannot be made under /dev/null: its message, accents and all, is UTF-8 too.
        Assert.StartsWith(Messages.ProgressNotSaved.Spanish, strict.GetString(err), StringComparison.Ordinal);
    }

    private static async Task<byte[]> ReadAll(Stream s)
    {
        using var m = new MemoryStream();
        await s.CopyToAsync(m);
        return m.ToArray();
    }
}
