/*
 * Puts the progress database into the states a store can meet on disk and checks what is kept,
 * what is reported and what the learner is told. Each test works in its own scratch folder,
 * prepares the file with a store or a raw SQLite connection, then opens it again through
 * ProgressStore. Deny, Refused, Chattr and Allow take away and give back access to the folder or
 * file, with Seam as the substitute where the system will not refuse. Page and Text read the
 * progress screen for the banners, and Player runs the app as a child process for the tests with
 * two instances and with kills. Dispose undoes the permissions, so a test may fail at any point
 * and still be cleaned up.
 */
using System.Diagnostics;
using Licencia.Engine;
using Licencia.host;
using Licencia.progress;
using Microsoft.Data.Sqlite;

namespace Licencia.Tests.Progress;

/// <summary>The store's file: migration, damaged and foreign files, unwritable folders, two instances, kills.</summary>
public sealed class StoreFaultTests : IDisposable
{
    private readonly Scratch scratch = new("licencia-progreso-");

    public void Dispose()
    {
        // The order matters: pooled connections can hold the database open, and a folder or file
        // that is still read-only or immutable could not be deleted by the scratch cleanup.
        SqliteConnection.ClearAllPools();
        Allow();
        scratch.Dispose();
    }

    private string Dir => scratch.Path;

    private string DbPath => Path.Combine(Dir, ProgressStore.FileName);

    /// <summary>
    /// Without a list, a reported line fails the test, so a plain Open() also asserts that the
    /// store had nothing to complain about. Tests that expect a report pass a list and inspect it.
    /// </summary>
    private ProgressStore Open(List<string>? lines = null) =>
        ProgressStore.Open(Dir, lines == null ? line => Assert.Fail("unexpected report: " + line) : lines.Add);

    [Fact]
    public void Results_survive_a_reopen_in_a_wal_file_of_the_current_schema()
    {
        using (var store = Open())
        {
            store.RecordExam(History.Exam(4, 5));
            store.RecordGame(12, won: false);
        }
        using (var again = Open())
        {
            Assert.Equal(ProgressStore.SchemaVersion, again.Version);
            // History.Exam takes the zones answered wrong: two misses leave 13 of 15, which is 86
            // with the fraction dropped.
            Assert.Equal([86], again.LastPercentages(30));
            Assert.Equal(12, again.Summary().BestStreak);
        }
        // WAL mode is kept in the database file itself, so a separate connection that never sets
        // it still reads it back.
        using var c = new SqliteConnection("Data Source=" + DbPath);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    [Fact]
    public void An_empty_file_becomes_a_fresh_store()
    {
        // SQLite takes a file of zero bytes for an empty database. Open() without a list also
        // proves that it is not reported as damaged.
        File.WriteAllBytes(DbPath, []);
        using var store = Open();
        Assert.Equal(ProgressStore.SchemaVersion, store.Version);
        Assert.Equal(0, store.ExamCount);
        store.RecordScenario(2, firstTry: true);
        Assert.Equal(1, store.ScenarioCount);
    }

    /// <summary>The first schema, as the first release wrote it.</summary>
    private const string VersionOne = """
        CREATE TABLE examen (id INTEGER PRIMARY KEY, cuando INTEGER NOT NULL, correctas INTEGER NOT NULL);
        CREATE TABLE respuesta (id INTEGER PRIMARY KEY, examen INTEGER REFERENCES examen(id) ON DELETE CASCADE, cuando INTEGER NOT NULL,
            zona INTEGER NOT NULL, pregunta TEXT NOT NULL, respondida TEXT NOT NULL, correcta TEXT NOT NULL, bien INTEGER NOT NULL);
        CREATE TABLE juego (id INTEGER PRIMARY KEY, cuando INTEGER NOT NULL, racha INTEGER NOT NULL, ganado INTEGER NOT NULL);
        PRAGMA application_id = 1279869776;
        PRAGMA user_version = 1;
        INSERT INTO examen VALUES (1, 1000, 12);
        INSERT INTO respuesta (examen, cuando, zona, pregunta, respondida, correcta, bien) VALUES
            (1, 1000, 7, '¿Quién tiene la prioridad de paso?', 'Yo', 'El otro', 0),
            (1, 1000, 12, '¿Qué tipo de semáforo especial es?', 'Peatonal', 'Ferroviario', 0),
            (1, 1000, 2, '¿Qué significa semáforo en rojo?', 'Detener', 'Detener', 1);
        INSERT INTO juego VALUES (1, 1000, 23, 0);
        """;

    [Fact]
    public void A_version_one_file_is_migrated_and_keeps_its_results()
    {
        // With pooling off, disposing the connection really closes the file, so the store below
        // does not meet a handle left over from this setup.
        using (var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = VersionOne;
            cmd.ExecuteNonQuery();
        }
        using var store = Open();
        Assert.Equal(ProgressStore.SchemaVersion, store.Version);
        var summary = store.Summary();
        Assert.Equal(1, summary.Exams);
        // The old row holds only a count of right answers: 12 of 15 is 80. The three answer rows
        // feed the list of misses instead, and the one marked right must stay out of it.
        Assert.Equal([80], summary.Percentages);
        Assert.Equal(23, summary.BestStreak);
        Assert.Equal(["¿Quién tiene la prioridad de paso?", "¿Qué tipo de semáforo especial es?"], summary.MostMissed.Select(m => m.Question));
        // What the second version adds works on the migrated file.
        store.RecordScenario(4, firstTry: false);
        store.RecordDrill([new RecordedAnswer(7, "¿Quién tiene la prioridad de paso?", "Yo", "El otro", false)]);
        Assert.Equal(1, store.ScenarioCount);
        // The migrated miss and the one from the drill add up to 2, so old and new answers to the
        // same question are counted together.
        Assert.Equal(2, store.MostMissed(1)[0].Times);
    }

    public static TheoryData<string> BadFiles => new() { "random bytes", "another app's database", "a torn database" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_or_foreign_file_is_moved_aside_with_one_line_and_a_fresh_store_starts(string kind)
    {
        // Holds the exact bytes put in the store's place, to be compared with the file that was
        // moved aside.
        byte[] original;
        if (kind == "random bytes")
        {
            original = new byte[64 * 1024];
            new Random(2).NextBytes(original);
            File.WriteAllBytes(DbPath, original);
        }
        else if (kind == "another app's database")
        {
            // This file is sound SQLite and opens without error, so the store has to notice that
            // the contents are not its own.
            using (var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "CREATE TABLE clientes (nombre TEXT); INSERT INTO clientes VALUES ('Ana');";
                cmd.ExecuteNonQuery();
            }
            original = File.ReadAllBytes(DbPath);
        }
        else
        {
            using (var s = Open())
            {
                // Forty exams make the file grow well past its first 4096 bytes, so there are
                // pages to scramble. The missed zone runs from 1 to 15 and starts over.
                for (var i = 0; i < 40; i++) s.RecordExam(History.Exam(i % 15 + 1));
            }
            var bytes = File.ReadAllBytes(DbPath);
            // Keep the header, scramble the pages behind it.
            new Random(3).NextBytes(bytes.AsSpan(4096));
            File.WriteAllBytes(DbPath, bytes);
            original = bytes;
        }

        var lines = new List<string>();
        using (var store = Open(lines))
        {
            Assert.Single(lines);
            Assert.Contains("moved it to " + DbPath + ".bad", lines[0]);
            Assert.False(store.NotSaving);
            Assert.Equal(0, store.ExamCount);
            store.RecordExam(History.Exam());
        }
        // Moving aside must not alter the file, since it may be the only copy of somebody's data.
        Assert.Equal(original, File.ReadAllBytes(DbPath + ".bad"));
        // The replacement has to be a proper store too: it reopens without a report and holds the
        // exam recorded after the move.
        using var again = Open();
        Assert.Equal(1, again.ExamCount);
    }

    [Fact]
    public void A_second_damaged_file_is_moved_aside_beside_the_first_and_the_line_names_which()
    {
        var originals = new List<byte[]>();
        for (var i = 0; i < 3; i++)
        {
            var bytes = new byte[8192];
            new Random(10 + i).NextBytes(bytes);
            File.WriteAllBytes(DbPath, bytes);
            originals.Add(bytes);
            var lines = new List<string>();
            using (Open(lines))
            {
                // The first file gets .bad, the second .bad.1 and the third .bad.2, so no earlier
                // copy is overwritten.
                var aside = i == 0 ? DbPath + ".bad" : DbPath + ".bad." + i;
                // The space after the name matters: without it, the expected .bad would also match
                // a line that names .bad.1.
                Assert.Contains("moved it to " + aside + " ", Assert.Single(lines));
            }
            // A fresh store stands in its place; spoil it again for the next round.
            SqliteConnection.ClearAllPools();
        }
        Assert.Equal(originals[0], File.ReadAllBytes(DbPath + ".bad"));
        Assert.Equal(originals[1], File.ReadAllBytes(DbPath + ".bad.1"));
        Assert.Equal(originals[2], File.ReadAllBytes(DbPath + ".bad.2"));
    }

    [Fact]
    public void A_file_from_a_newer_version_is_left_alone_and_this_run_is_not_saved()
    {
        using (var s = Open())
        {
            s.RecordGame(30, won: false);
        }
        using (var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Raises the stored version above the one this store knows while leaving the tables as
            // they are, so the history stays readable.
            cmd.CommandText = "PRAGMA user_version = 9";
            cmd.ExecuteNonQuery();
        }
        var bytes = File.ReadAllBytes(DbPath);
        var lines = new List<string>();
        using (var store = Open(lines))
        {
            Assert.True(store.NotSaving);
            Assert.Contains("newer", Assert.Single(lines));
            // This game is accepted but kept out of the file. The best streak stays 30 because 5
            // is lower.
            store.RecordGame(5, won: false);
            // The learner still sees the history, and is told why nothing new is kept.
            var host = Page(store);
            Assert.Equal("30", Text(host, "textoracha"));
            Assert.Equal(Banners[NewerVersion], Text(host, "textoaviso"));
        }
        Assert.False(File.Exists(DbPath + ".bad"));
        Assert.Equal(bytes, File.ReadAllBytes(DbPath));
        using var again = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False");
        again.Open();
        using var count = again.CreateCommand();
        // Joins the streaks of all the games in the file: a leaked write would turn 30 into 30,5.
        count.CommandText = "SELECT group_concat(racha) FROM juego";
        Assert.Equal("30", count.ExecuteScalar());
    }

    /// <summary>
    /// Loads the progress page over an already opened store, so a test sees the same state the
    /// learner would. The caller still owns the store and must keep it open while the page is used.
    /// </summary>
    private static SceneHost Page(ProgressStore store)
    {
        var host = new SceneHost();
        SceneCatalog.RegisterAll(host, store);
        host.Load(ProgressScene.Name);
        return host;
    }

    private static string Text(SceneHost host, string label) => host.Scene!.Get(label)!.Label!.Text;

    /// <summary>
    /// These names serve as theory data and as keys of Banners. Being constants, they and the ones
    /// declared further down are ready before the static dictionary is built, whatever their order
    /// in the class.
    /// </summary>
    private const string NewerVersion = "newer version", FullDisk = "full disk", NotAFolder = "not a folder";

    /// <summary>What the page's banner says for each cause, in the learner's words.</summary>
    private static readonly Dictionary<string, string> Banners = new()
    {
        [NewerVersion] = "Tu progreso no se está guardando: lo guardó una versión más nueva de Licencia.",
        [ReadOnlyFolder] = "Tu progreso no se está guardando: la carpeta de datos es de solo lectura.",
        [ReadOnlyFile] = "Tu progreso no se está guardando: el archivo de progreso es de solo lectura.",
        [UnreadableFile] = "Tu progreso no se está guardando: no hay permiso para leer el archivo de progreso.",
        [FullDisk] = "Tu progreso no se está guardando: el disco está lleno.",
        [NotAFolder] = "Tu progreso no se está guardando: la carpeta de datos indicada es un archivo.",
    };

    [Fact]
    public void Data_given_as_a_file_says_it_is_a_file_and_not_a_folder_without_the_systems_own_text()
    {
        var file = Path.Combine(Dir, "unarchivo");
        File.WriteAllText(file, "x");
        using var p = Process.Start(Child.Licencia(scratch, "--drive", "--data", file, "--settings", Path.Combine(Dir, "ajustes.json")))!;
        p.StandardInput.WriteLine("{\"op\":\"quit\"}");
        p.StandardInput.Close();
        // Standard output is read to its end before the wait, so the child cannot hang on a full
        // output pipe.
        p.StandardOutput.ReadToEnd();
        var err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        // A useless data path is no reason to fail: the app runs, quits normally and only warns.
        Assert.Equal(0, p.ExitCode);
        // The whole of standard error is compared, so an extra line or an exception text from the
        // system would fail here.
        Assert.Equal(Messages.ProgressNotSaved.Line($"{file} is a file, not a folder; progress is not being saved in this run"), err.Trim());
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_app_running_and_says_progress_is_not_saved()
    {
        // A folder under a plain file can never be made, whoever runs the test.
        var blocker = Path.Combine(Dir, "unarchivo");
        File.WriteAllText(blocker, "x");
        var lines = new List<string>();
        // The parent of the requested folder is a file, so creating it fails even for root, which
        // permission bits would not stop.
        using var store = ProgressStore.Open(Path.Combine(blocker, "licencia"), lines.Add);
        Assert.True(store.NotSaving);
        Assert.Equal(Messages.ProgressNotSaved.Line($"{blocker} is a file, not a folder, so {Path.Combine(blocker, "licencia")} cannot be made; progress is not being saved in this run"), Assert.Single(lines));

        var host = new SceneHost();
        SceneCatalog.RegisterAll(host, store);
        host.Load("menu");
        Assert.Equal("No se está guardando", host.Scene!.Get("cmdprogresodetalle")!.Label!.Text);
        host.StepFrames(100);
        host.Click("cmdprogreso");
        Assert.True(host.IsShown("aviso"));
        Assert.Equal(Banners[NotAFolder], Text(host, "textoaviso"));
        // The run's results are still shown for the run.
        store.RecordGame(8, won: false);
        // The store cannot save this game but keeps it in memory, and the page shows its streak of
        // 8. The line count checked at the end shows that recording it did not report the problem
        // a second time.
        host.Load(ProgressScene.Name);
        Assert.Equal("8", host.Scene!.Get("textoracha")!.Label!.Text);
        Assert.Single(lines);
    }

    private const string ReadOnlyFolder = "read-only folder", ReadOnlyFile = "read-only file", UnreadableFile = "unreadable file";

    /// <summary>
    /// Paths that Deny has marked immutable. Allow has to unmark them, or neither their modes could
    /// be changed nor the files removed.
    /// </summary>
    private readonly List<string> immutable = [];

    /// <summary>
    /// Refuses the app its folder or file: by file modes where they bind this process; where they do
    /// not (root), by the immutable attribute, which binds root too, where the file system has it;
    /// failing both, through the store's own seam, which meets the refusal as SQLite reports it.
    /// </summary>
    private ProgressStore.Refusal Deny(string kind)
    {
        var seam = Seam(kind);
        if (OperatingSystem.IsWindows()) return seam;
        var target = kind == ReadOnlyFolder ? Dir : DbPath;
        const UnixFileMode read = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        // A folder needs its execute bits for the files in it to be reached. Without them the
        // read-only folder would also hide the database, which is a different case.
        const UnixFileMode enter = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(target, kind switch
        {
            ReadOnlyFolder => read | enter,
            ReadOnlyFile => read,
            _ => UnixFileMode.None,
        });
        // Returning None tells the store to expect nothing special: the refusal is real and it has
        // to find out for itself. The probe is needed because setting the mode succeeds for root
        // but does not bind it.
        if (Refused(kind)) return ProgressStore.Refusal.None;
        // An immutable file can still be read, so the attribute is no help for the unreadable
        // kind, which goes on to the seam.
        if (kind != UnreadableFile && Chattr("+i", target))
        {
            immutable.Add(target);
            if (Refused(kind)) return ProgressStore.Refusal.None;
        }
        return seam;
    }

    /// <summary>Whether this process is really refused what the kind says.</summary>
    private bool Refused(string kind)
    {
        try
        {
            if (kind == ReadOnlyFolder)
            {
                // Creating a file is the test of a writable folder. When it succeeds the probe is
                // deleted at once, because callers compare the folder's entries before and after.
                var probe = Path.Combine(Dir, "prueba");
                File.WriteAllBytes(probe, []);
                File.Delete(probe);
            }
            else
            {
                // Opens and closes without writing. FileMode.Open does not truncate, so the
                // database keeps its bytes even when access is granted.
                using (File.Open(DbPath, FileMode.Open, kind == ReadOnlyFile ? FileAccess.Write : FileAccess.Read)) { }
            }
            return false;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return true;
        }
    }

    /// <summary>
    /// Gives false when the tool is not installed, which is the Win32Exception, and when it exits
    /// with an error, as it does without the privilege or on a file system that lacks the
    /// attribute. Deny then falls back to the seam.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false })!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private void Allow()
    {
        // The attribute goes first, since an immutable file refuses a change of mode. The folder's
        // mode comes before the file's, so that the file can be reached. Calling this again is
        // harmless: tests call it before they reread the file, and Dispose calls it once more.
        foreach (var path in immutable) Chattr("-i", path);
        immutable.Clear();
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(Dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        if (File.Exists(DbPath)) File.SetUnixFileMode(DbPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    /// <summary>
    /// Sorted, because the system lists entries in no fixed order. Comparing two lists reveals
    /// files left behind, such as a journal beside the database.
    /// </summary>
    private string[] Entries() => [.. Directory.GetFileSystemEntries(Dir).Order(StringComparer.Ordinal)];

    /// <summary>Each refusal as the system makes it here, and through the seam alone, which stands in for it where the system cannot.</summary>
    public static TheoryData<string, bool> Refusals => new()
    {
        { ReadOnlyFolder, false }, { ReadOnlyFile, false }, { UnreadableFile, false },
        { ReadOnlyFolder, true }, { ReadOnlyFile, true }, { UnreadableFile, true },
    };

    /// <summary>
    /// The refusal the store is told to act out for each kind; what is neither of the two read-only
    /// kinds counts as unreadable.
    /// </summary>
    private static ProgressStore.Refusal Seam(string kind) => kind switch
    {
        ReadOnlyFolder => ProgressStore.Refusal.FolderWriting,
        ReadOnlyFile => ProgressStore.Refusal.Writing,
        _ => ProgressStore.Refusal.Reading,
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_store_it_cannot_write_shows_the_history_it_can_read_with_the_runs_results_and_is_left_untouched(string kind, bool seamOnly)
    {
        using (var s = Open())
        {
            s.RecordExam(History.Exam());
            s.RecordExam(History.Exam(3, 9));
            s.RecordGame(21, won: false);
        }
        var bytes = File.ReadAllBytes(DbPath);
        // The state is taken before access is removed, as an unreadable file could not be read for
        // comparison afterwards.
        var entries = Entries();
        var refused = seamOnly ? Seam(kind) : Deny(kind);
        var lines = new List<string>();
        using (var store = ProgressStore.Open(Dir, lines.Add, null, refused))
        {
            Assert.True(store.NotSaving);
            Assert.StartsWith(Messages.ProgressNotSaved.Spanish + " [progress: cannot write", Assert.Single(lines));
            store.RecordExam(History.Exam(1, 2, 3));

            var host = new SceneHost();
            SceneCatalog.RegisterAll(host, store);
            host.Load(ProgressScene.Name);
            Assert.True(host.IsShown("aviso"));
            // What can be read shows with the run's exam on top; an unreadable file shows the run alone.
            var readable = kind != UnreadableFile;
            // Oldest first: the stored exams give 100 and 86, and the run's exam with three misses
            // gives 80. When the file cannot be read, only that 80 is left, the exam count is 1
            // instead of 3 and the streak is 0 instead of 21.
            Assert.Equal(readable ? [100, 86, 80] : [80], store.LastPercentages(30));
            Assert.Equal(readable ? "3" : "1", host.Scene!.Get("textoexamenes")!.Label!.Text);
            Assert.Equal(readable ? "21" : "0", host.Scene!.Get("textoracha")!.Label!.Text);
            Assert.Equal(Banners[kind], Text(host, "textoaviso"));
            Assert.Single(lines);
        }
        // Access has to come back before the comparison, or reading the file would fail for the
        // unreadable kind.
        Allow();
        Assert.Equal(bytes, File.ReadAllBytes(DbPath));
        Assert.Equal(entries, Entries());
    }

    [Theory]
    [InlineData(NewerVersion, "Lo guardó una versión más nueva de Licencia. Tu progreso queda como estaba.")]
    [InlineData(ReadOnlyFolder, "La carpeta de datos es de solo lectura. Tu progreso queda como estaba.")]
    [InlineData(ReadOnlyFile, "El archivo de progreso es de solo lectura. Tu progreso queda como estaba.")]
    public void Clearing_a_store_it_cannot_write_says_why_it_cannot_and_changes_nothing(string kind, string why)
    {
        using (var s = Open())
        {
            s.RecordExam(History.Exam());
            s.RecordExam(History.Exam(3, 9));
        }
        if (kind == NewerVersion)
        {
            using var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA user_version = 9";
            cmd.ExecuteNonQuery();
        }
        var bytes = File.ReadAllBytes(DbPath);
        // The raised version is itself the reason for not writing, so this kind needs no refusal
        // on top.
        var refused = kind == NewerVersion ? ProgressStore.Refusal.None : Deny(kind);
        using (var store = ProgressStore.Open(Dir, _ => { }, null, refused))
        {
            var host = Page(store);
            host.Click("cmdborrar");
            // The learner is not asked to confirm something that cannot be done: the explaining
            // panel opens in place of the confirming one.
            Assert.False(host.IsShown("panelborrar"));
            Assert.True(host.IsShown("panelnoborrar"));
            Assert.Equal("No se puede borrar tu progreso", Text(host, "titulonoborrar"));
            Assert.Equal(why, Text(host, "textonoborrar"));
            host.Click("cmdnoborrar");
            Assert.False(host.IsShown("panelnoborrar"));
            Assert.Equal("2", Text(host, "textoexamenes"));
            // The store is asked directly as well, so the rule holds without the page: Clear
            // returns false and both exams remain.
            Assert.False(store.Clear());
            Assert.Equal(2, store.ExamCount);
        }
        Allow();
        Assert.Equal(bytes, File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void A_full_disk_stops_saving_with_one_line_and_keeps_every_earlier_result()
    {
        var lines = new List<string>();
        using (var store = Open(lines))
        {
            store.RecordExam(History.Exam(1));
            // The limit is set after the first exam is in, so there is an earlier result for the
            // failure to endanger.
            store.LimitPages(4);
            var answers = History.Exam(2);
            // Long answers fill the few pages left.
            for (var i = 0; i < answers.Length; i++) answers[i] = answers[i] with { Given = new string('x', 3000) };
            // Goes on recording after the first failure, to show that later attempts neither throw
            // nor add another line.
            for (var i = 0; i < 10; i++) store.RecordExam(answers);
            Assert.True(store.NotSaving);
            Assert.Single(lines);
            Assert.Contains("not being saved", lines[0]);
            Assert.Equal(Banners[FullDisk], Text(Page(store), "textoaviso"));
        }
        using var again = Open();
        Assert.True(again.ExamCount >= 1);
        // The first exam missed zone 1 and the long ones zone 2, so finding the question of zone 1
        // shows that the early result outlived the failed writes.
        Assert.Equal(Question(1), again.MostMissed(20).Last().Question);
    }

    private static string Question(int zone) => Licencia.exam.QuestionBank.OfZone(zone)[0].Question;

    /// <summary>Drives a child app through sign-quiz games lost at once; each acknowledged wrong pick is a finished game.</summary>
    private sealed class Player : IDisposable
    {
        private readonly Process p;
        private readonly Thread writer;
        /// <summary>
        /// Raised on the thread that delivers the child's output and read by the test's thread,
        /// hence the interlocked increment and the volatile read.
        /// </summary>
        private int acks;

        public Player(Scratch scratch, string data, int games)
        {
            p = Process.Start(Child.Licencia(scratch, "--drive", "--scene", "minijuego", "--data", data, "--settings", Path.Combine(data, "ajustes.json")))!;
            // The text is ignored, but it has to be drained: a child that fills its error pipe
            // would stop.
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, e) =>
            {
                // Data is null once the stream ends. Only the replies to the bad line count, each
                // standing for one finished game.
                if (e.Data != null && e.Data.Contains("wrong", StringComparison.Ordinal)) Interlocked.Increment(ref acks);
            };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Writing needs its own thread because commands are queued far ahead of the child:
            // 2000 games make 8000 lines, and a full input pipe would otherwise block the
            // constructor before the test could kill the process.
            writer = new Thread(() =>
            {
                try
                {
                    for (var i = 0; i < games; i++)
                    {
                        p.StandardInput.WriteLine("{\"op\":\"until\",\"shown\":\"cmdtodo\",\"max\":200}");
                        // A wrong pick on the first sign ends the game at once with a streak of 0,
                        // the quickest way to a recorded result.
                        p.StandardInput.WriteLine("{\"op\":\"press\",\"name\":\"cmd2\"}");
                        // A bad line is answered with its own text: it marks that the press before it was acknowledged.
                        p.StandardInput.WriteLine("{\"op\":\"wrong\"}");
                        p.StandardInput.WriteLine("{\"op\":\"press\",\"name\":\"cmdreintentar\"}");
                    }
                    p.StandardInput.WriteLine("{\"op\":\"quit\"}");
                }
                catch (IOException)
                {
                    // The pipe closes under us when the child is killed.
                }
            });
            writer.Start();
        }

        public int Acks => Volatile.Read(ref acks);

        public void Kill() => p.Kill();

        /// <summary>
        /// False means that the child did not exit within two minutes or that the writer was still
        /// busy ten seconds later. After a kill the writer ends through its broken pipe.
        /// </summary>
        public bool Wait()
        {
            if (!p.WaitForExit(120_000)) return false;
            // Only the untimed wait also drains the output handlers, so every acknowledgement is counted.
            p.WaitForExit();
            return writer.Join(10_000);
        }

        public void Dispose() => p.Dispose();
    }

    [Fact]
    public void Two_instances_at_once_both_run_and_every_finished_game_is_kept()
    {
        using var a = new Player(scratch, Dir, 60);
        using var b = new Player(scratch, Dir, 60);
        Assert.True(a.Wait() && b.Wait());
        Assert.Equal(60, a.Acks);
        Assert.Equal(60, b.Acks);
        using var store = Open();
        // Both players write to the same folder, so a game lost to a lock held by the other would
        // leave fewer than 60 and 60.
        Assert.Equal(120, store.GameCount);
        Assert.False(File.Exists(DbPath + ".bad"));
    }

    [Fact]
    public void Killing_the_app_while_it_records_loses_at_most_the_result_being_written()
    {
        var random = new Random(6);
        // The number of games the file must hold at least, carried from one round to the next
        // because all rounds share one database.
        var acknowledged = 0;
        for (var round = 0; round < 6; round++)
        {
            // More games than a round should get through, so that the kill lands while the child
            // is still recording.
            using var p = new Player(scratch, Dir, 2000);
            // A child that never records then fails with a message after a minute instead of
            // hanging the test.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (p.Acks < 3 && DateTime.UtcNow < deadline) Thread.Sleep(5);
            Assert.True(p.Acks >= 3, "the driver never recorded a game");
            // A delay of 0 to 59 milliseconds moves the kill to a different point of the write in
            // each round.
            Thread.Sleep(random.Next(0, 60));
            p.Kill();
            Assert.True(p.Wait());
            acknowledged += p.Acks;
            using var store = Open();
            // Every game acknowledged before the kill is there; at most the one in flight on top.
            Assert.InRange(store.GameCount, acknowledged, acknowledged + 1);
            // Restarts from the real count, so the allowance of one is not saved up. With 10
            // acknowledged and 11 found, a next round of 5 must end at 16 or 17.
            acknowledged = store.GameCount;
        }
        Assert.False(File.Exists(DbPath + ".bad"));
    }

    [Fact]
    public void Without_data_the_app_keeps_its_progress_under_xdg_data_home()
    {
        using var p = Process.Start(Child.Licencia(scratch, "--drive", "--scene", "minijuego", "--settings", Path.Combine(Dir, "ajustes.json")))!;
        p.StandardInput.WriteLine("{\"op\":\"until\",\"shown\":\"cmdtodo\",\"max\":200}");
        p.StandardInput.WriteLine("{\"op\":\"press\",\"name\":\"cmd4\"}");
        p.StandardInput.WriteLine("{\"op\":\"quit\"}");
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        // Opened where the app should have put its store when no data folder is given. The wrong
        // first pick above must be there as a lost game with a streak of 0.
        using var store = ProgressStore.Open(Path.Combine(Child.DataHome(scratch), "licencia"), line => Assert.Fail(line));
        Assert.Contains((0, false), store.Games());
    }
}
