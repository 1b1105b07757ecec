/*
 * Puts a learner's progress through export and import on real SQLite files in a scratch folder,
 * first straight on ProgressStore and last through the settings page. Rich builds a varied
 * history, and Dump turns a store into a list of strings by exporting it and reading that file
 * back. Two stores, or one store before and after a call, can then be compared with a plain
 * Assert.Equal. Dump itself depends on Export, so a failed export stops a test there, before any
 * comparison. xUnit creates the class anew for each test case, so no two cases share a folder.
 */
using Licencia.Engine;
using Licencia.host;
using Licencia.progress;
using Licencia.settings;
using Licencia.Tests.Progress;
using Microsoft.Data.Sqlite;

namespace Licencia.Tests.Settings;

/// <summary>Export and import of the progress: a round trip keeps the whole history, a second import adds nothing, and every bad file or folder is refused in one line with the store untouched.</summary>
public sealed class BackupTests : IDisposable
{
    /// <summary>
    /// scratch.Path is the folder itself and scratch["name"] a path directly inside it.
    /// </summary>
    private readonly Scratch scratch = new();

    public void Dispose()
    {
        // Pooled connections keep their database file open after they are closed, so the pools are
        // emptied before the folder is given up.
        SqliteConnection.ClearAllPools();
        scratch.Dispose();
    }

    private static History Rich()
    {
        // Three exams, two games and a repeated scenario. The repeat, like the bank answer
        // recorded twice below, gives the import equal results that it must not fold into one.
        var h = new History().Add(2, 5).Add().Game(12).Game(65, won: true).Scenario(3, firstTry: true).Scenario(3, firstTry: true).Add(7);
        h.Store.RecordDrill([new RecordedAnswer(2, QuestionBank(2), "x", "y", false), new RecordedAnswer(5, QuestionBank(5), "y", "y", true)]);
        h.Store.RecordBankAnswer("senales", "senales-001", true);
        h.Store.RecordBankAnswer("senales", "senales-001", true);
        h.Store.RecordBankAnswer("velocidades", "velocidades-004", false);
        // The topics add up to the mock exam's own figures: 10 + 20 = 30 questions and 9 + 16 = 25
        // right.
        h.Store.FinishSimulacro(new FinishedSimulacro(0, 30, 25, 24, true, false, [new SimulacroTopic("senales", 10, 9), new SimulacroTopic("velocidades", 20, 16)]),
            [("senales", "senales-002", true), ("velocidades", "velocidades-001", false)]);
        return h;
    }

    /// <summary>
    /// The method has the same name as the class it reads, hence the qualified call. It takes the
    /// zone's first question, so the drill's answers carry texts that exist in the bank.
    /// </summary>
    private static string QuestionBank(int zone) => Licencia.exam.QuestionBank.OfZone(zone)[0].Question;

    /// <summary>Everything a learner's history holds, row by row, in a comparable form.</summary>
    private static List<string> Dump(ProgressStore store, string folder)
    {
        var r = store.Export(folder);
        Assert.True(r.Done, r.Message);
        var rows = new List<string>();
        // Opened without pooling and closed at the end of this block, so that no handle is left on
        // the file when it is deleted below.
        using (var c = new SqliteConnection($"Data Source={r.File};Mode=ReadOnly;Pooling=False"))
        {
            c.Open();
            // Names and columns come from the store's own list, so a table added there is compared
            // here too. The two queries after the loop handle rows that point to a parent row.
            foreach (var t in ProgressStore.BackupTables)
            {
                using var cmd = c.CreateCommand();
                // Without ORDER BY, SQLite promises no order, and equal histories could give
                // different lists.
                cmd.CommandText = $"SELECT {string.Join(", ", t.Columns)} FROM {t.Name} ORDER BY id";
                using var rd = cmd.ExecuteReader();
                while (rd.Read()) rows.Add(t.Name + ":" + string.Join("|", Enumerable.Range(0, rd.FieldCount).Select(i => rd.GetValue(i))));
            }
            using (var st = c.CreateCommand())
            {
                // A parent's id may differ between two stores that hold the same history, so the
                // row shows its mock exam's time instead of the id.
                st.CommandText = "SELECT (SELECT cuando FROM simulacro s WHERE s.id = t.simulacro), tema, preguntas, correctas FROM simulacro_tema t ORDER BY id";
                using var sr = st.ExecuteReader();
                while (sr.Read()) rows.Add("simulacro_tema:" + string.Join("|", Enumerable.Range(0, sr.FieldCount).Select(i => sr.GetValue(i))));
            }
            using var ans = c.CreateCommand();
            // Again times stand in for ids. An answer with no exam or no drill gets -1 in that
            // place, so a lost link shows up as a changed row.
            ans.CommandText = "SELECT coalesce((SELECT cuando FROM examen e WHERE e.id = r.examen), -1), coalesce((SELECT cuando FROM practica p WHERE p.id = r.practica), -1), cuando, zona, pregunta, respondida, correcta, bien FROM respuesta r ORDER BY id";
            using var ar = ans.ExecuteReader();
            while (ar.Read()) rows.Add("respuesta:" + string.Join("|", Enumerable.Range(0, ar.FieldCount).Select(i => ar.GetValue(i))));
        }
        // Leaves the folder as it was found, which lets a caller dump into the folder that holds
        // the export under test.
        File.Delete(r.File!);
        return rows;
    }

    /// <summary>
    /// Import is judged three ways: by the summary, by the last exam's answers and by the raw rows.
    /// The exported file has to outlive the dumps made beside it, since the second import reads it
    /// again.
    /// </summary>
    [Fact]
    public void Export_then_import_into_an_empty_store_gives_the_same_history_and_a_second_import_adds_nothing()
    {
        var from = Rich();
        var exported = from.Store.Export(scratch.Path);
        Assert.True(exported.Done, exported.Message);
        Assert.Matches(@"licencia-progreso-\d{4}-\d{2}-\d{2}\.db$", exported.File);
        // One file only: no journal or temporary file stays next to the export.
        Assert.Single(Directory.GetFiles(scratch.Path));

        using var into = ProgressStore.Open(scratch["datos"], _ => { });
        var first = into.Import(exported.File!);
        Assert.True(first.Done, first.Message);
        var (a, b) = (from.Store.Summary(), into.Summary());
        // Equality of the whole summary would compare these two collections by reference, not by
        // content. They are emptied on both sides here and compared item by item below.
        Assert.Equal(a with { Percentages = [], MostMissed = [] }, b with { Percentages = [], MostMissed = [] });
        Assert.Equal(a.Percentages, b.Percentages);
        Assert.Equal(a.MostMissed, b.MostMissed);
        Assert.Equal(from.Store.LastExamAnswers(), into.LastExamAnswers());
        Assert.Equal(Dump(from.Store, scratch.Path), Dump(into, scratch.Path));

        var before = Dump(into, scratch.Path);
        var second = into.Import(exported.File!);
        Assert.True(second.Done, second.Message);
        Assert.Equal(0, second.Added);
        Assert.Contains("no se agregó nada", second.Message, StringComparison.Ordinal);
        Assert.Equal(before, Dump(into, scratch.Path));
    }

    [Fact]
    public void An_import_merges_only_what_the_store_lacks_and_keeps_twin_results()
    {
        // One exam and one game go into the file; the exam and game added after the export are in
        // the store alone.
        var h = new History().Add(1).Game(4);
        var r = h.Store.Export(scratch.Path);
        // After the export the store both loses and gains: the import brings back only what went.
        h.Add(3).Game(9);
        // Starts as h did, to give the base count for the last check: 1 exam, plus the one added
        // after the export, makes 2.
        var exported = new History().Add(1).Game(4);
        Assert.True(r.Done);
        using var other = ProgressStore.Open(scratch["otra"], _ => { });
        Assert.True(other.Import(r.File!).Done);
        // Same streak and same outcome as the imported game, so only its time tells the two apart.
        other.RecordGame(4, false);
        // Two games with the same streak at different times are two results; the file's one is already there.
        var again = other.Import(r.File!);
        Assert.Equal(0, again.Added);
        Assert.Equal(1, other.ExamCount);
        Assert.Equal(2, other.GameCount);
        // The store takes back its own older export: what the file holds is already there, and the
        // later exam stays.
        var merged = h.Store.Import(r.File!);
        Assert.Equal(0, merged.Added);
        Assert.Equal(2, h.Store.ExamCount);
        Assert.Equal(exported.Store.ExamCount + 1, h.Store.ExamCount);
    }

    /// <summary>
    /// Each name picks a case in the switch that prepares the file and an arm in the one that gives
    /// the expected message, so a new name needs both.
    /// </summary>
    public static TheoryData<string> BadFiles => ["not sqlite", "empty", "another app", "damaged", "newer", "the store itself", "missing"];

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Each_bad_file_is_refused_with_one_line_and_the_store_untouched(string what)
    {
        using var store = ProgressStore.Open(scratch["datos"], _ => { });
        // Gives the store some rows, so that "untouched" has something to prove.
        store.RecordExam(History.Exam(4));
        store.RecordGame(20, false);
        var file = scratch["importar.db"];
        switch (what)
        {
            case "not sqlite":
                File.WriteAllText(file, "hola, esto no es una base de datos de Licencia, aunque se llame así ".PadRight(4096, '.'));
                break;
            case "empty":
                // SQLite opens a file of zero bytes as a valid empty database, so the refusal
                // cannot come from a failed open.
                File.WriteAllBytes(file, []);
                break;
            case "another app":
                using (var c = new SqliteConnection($"Data Source={file};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // A sound database with a juego table of its own: it opens and answers
                    // queries, and has to be recognised as foreign by its contents.
                    cmd.CommandText = "PRAGMA application_id=1234; CREATE TABLE juego (id INTEGER PRIMARY KEY, cuando INTEGER, racha INTEGER, ganado INTEGER); INSERT INTO juego VALUES (1, 5, 5, 1);";
                    cmd.ExecuteNonQuery();
                }
                break;
            case "damaged":
            {
                var h = Rich();
                // The extra games make the file longer. The noise starts at byte 4096, so a
                // shorter file would come through whole.
                for (var i = 0; i < 40; i++) h.Game(i);
                file = h.Store.Export(scratch.Path).File!;
                var bytes = File.ReadAllBytes(file);
                // The header stays, so the file is still taken for SQLite; the pages behind it are noise.
                var noise = new Random(3);
                for (var i = 4096; i < bytes.Length; i++) bytes[i] = (byte)noise.Next(256);
                File.WriteAllBytes(file, bytes);
                break;
            }
            case "newer":
                file = Rich().Store.Export(scratch.Path).File!;
                using (var c = new SqliteConnection($"Data Source={file};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // A genuine export in all but its version, set one above what this store
                    // knows.
                    cmd.CommandText = $"PRAGMA user_version={ProgressStore.SchemaVersion + 1}";
                    cmd.ExecuteNonQuery();
                }
                break;
            case "the store itself":
                file = store.Path!;
                break;
            case "missing":
                file = scratch["no-esta.db"];
                break;
        }
        // The condition names the path and creates the folder, and both branches yield the same
        // path. The folder must exist because Export refuses a missing one.
        var before = Dump(store, scratch["copias"] is var d && Directory.CreateDirectory(d) != null ? d : d);
        var r = store.Import(file);
        Assert.False(r.Done, what + ": " + r.Message);
        Assert.DoesNotContain('\n', r.Message);
        // A refused import must not leave the store in its not-saving state either.
        Assert.False(store.NotSaving, what);
        Assert.Equal(before, Dump(store, scratch["copias"]));
        var expected = what switch
        {
            "not sqlite" or "empty" or "another app" => "no es una copia del progreso de Licencia",
            "damaged" => "está dañado",
            "newer" => "versión más nueva",
            "the store itself" => "es tu progreso actual",
            _ => "No existe",
        };
        Assert.Contains(expected, r.Message, StringComparison.Ordinal);
        // The file is named once at most: a refusal that says it twice reads as two files.
        var name = Path.GetFileName(file);
        // Counts the name by how much shorter the message gets without it: "importar.db" has 11
        // characters, so a message shorter by 22 named it twice.
        var times = (r.Message.Length - r.Message.Replace(name, "", StringComparison.Ordinal).Length) / name.Length;
        Assert.True(times <= 1, $"{what}: \"{r.Message}\" names {name} {times} times");
    }

    [Fact]
    public void An_export_that_cannot_be_written_says_so_and_leaves_nothing_behind()
    {
        var h = Rich();
        // The export's own name is taken by a folder: the last step, the rename, fails.
        var name = h.Store.ExportName(scratch.Path);
        Directory.CreateDirectory(scratch[name]);
        var r = h.Store.Export(scratch.Path);
        Assert.False(r.Done);
        Assert.Contains("No se puede escribir en " + scratch.Path, r.Message, StringComparison.Ordinal);
        // Lists files and folders alike, so a temporary file left by the failed rename would show
        // up beside the blocking folder.
        Assert.Equal([scratch[name]], Directory.GetFileSystemEntries(scratch.Path));
        Assert.Empty(Directory.GetFiles(scratch.Path));

        var missing = h.Store.Export(scratch["no-existe"]);
        Assert.False(missing.Done);
        Assert.Contains("No existe la carpeta", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_folder_the_system_refuses_is_reported_and_keeps_no_temporary_file()
    {
        // The attribute above only informs the platform analyser; this check is what ends the test
        // on Windows, where it counts as passed.
        if (OperatingSystem.IsWindows()) return;
        var ro = scratch["solo-lectura"];
        Directory.CreateDirectory(ro);
        // Read and execute without write: the folder can be entered and listed, but takes no new
        // file.
        File.SetUnixFileMode(ro, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            // Where user modes do not stop this process (root), the folder takes files anyway: nothing to show.
            var probe = Path.Combine(ro, "probe");
            try
            {
                File.WriteAllText(probe, "");
                File.Delete(probe);
                return;
            }
            catch (UnauthorizedAccessException)
            {
            }
            var r = Rich().Store.Export(ro);
            Assert.False(r.Done);
            Assert.Contains("No se puede escribir", r.Message, StringComparison.Ordinal);
            Assert.Empty(Directory.GetFileSystemEntries(ro));
        }
        finally
        {
            // Write permission comes back on each way out, the early return included, so that the
            // folder can be emptied again.
            File.SetUnixFileMode(ro, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void The_settings_scene_exports_and_imports_through_its_folder_field_and_says_each_outcome_in_one_line()
    {
        var from = Rich();
        var host = new SceneHost();
        SceneCatalog.RegisterAll(host, from.Store);
        // Set before the page loads, because its folder field starts from this value.
        host.Services.Get<AjustesOrigin>().DefaultFolder = scratch.Path;
        host.Load(AjustesScene.Name);
        Assert.Equal(scratch.Path, host.Scene!.Get("carpeta")!.Label!.Text);
        host.Click("cmdexportar");
        // The label is kept for the rest of the test, so these checks also need the page to go on
        // using the same object.
        var message = host.Scene.Get("mensajecopia")!.Label!;
        Assert.StartsWith("Listo: guardamos tu progreso en " + scratch.Path, message.Text, StringComparison.Ordinal);
        Assert.Equal(Palette.Right, message.Color);

        // Typed as a learner would: the field takes the keys, Enter ends it.
        host.Click("cmdcarpeta");
        Assert.NotNull(host.Typing);
        host.Type("/no/existe");
        // As many backspaces as characters typed brings the field back to the scratch folder, and
        // "-x" then makes a path that does not exist.
        for (var i = 0; i < "/no/existe".Length; i++) host.Backspace();
        host.Type("-x");
        Assert.Equal(scratch.Path + "-x|", host.Scene.Get("carpeta")!.Label!.Text);
        // Pressed while the field still takes keys: the click must end the typing and use the text
        // without its caret.
        host.Click("cmdimportar");
        Assert.Null(host.Typing);
        Assert.Equal(scratch.Path + "-x", host.Scene.Get("carpeta")!.Label!.Text);
        Assert.Equal("No existe el archivo " + scratch.Path + "-x.", message.Text);
        Assert.Equal(Palette.Wrong, message.Color);

        // Enter ends the typing in the host, and the caret goes with it, also once "Importar" is pressed after.
        var driver = new Driver(host);
        host.Click("cmdcarpeta");
        driver.Handle("{\"op\":\"type\",\"text\":\"y\"}");
        Assert.Equal(scratch.Path + "-xy|", host.Scene.Get("carpeta")!.Label!.Text);
        Assert.Contains("\"pressed\":true", driver.Handle("{\"op\":\"key\",\"key\":\"Enter\"}"), StringComparison.Ordinal);
        Assert.Null(host.Typing);
        Assert.Equal(scratch.Path + "-xy", host.Scene.Get("carpeta")!.Label!.Text);
        host.Click("cmdimportar");
        Assert.Equal(scratch.Path + "-xy", host.Scene.Get("carpeta")!.Label!.Text);
        host.Click("cmdcarpeta");
        // Three backspaces take off "-xy" and leave the folder itself. The message then names the
        // export made at the start of the test, so a folder is accepted as well as a file.
        host.Backspace();
        host.Backspace();
        host.Backspace();
        host.Click("cmdimportar");
        Assert.StartsWith("Ya tenías todo lo de licencia-progreso-", message.Text, StringComparison.Ordinal);
    }
}
