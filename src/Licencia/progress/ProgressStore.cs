using Licencia.Engine;
using Licencia.exam;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Licencia.progress;

/// <summary>One answer of an exam or a drill, as the learner saw it.</summary>
/// <param name="Zone">The exam zone that asks it (1 to 15).</param>
public readonly record struct RecordedAnswer(int Zone, string Question, string Given, string Right, bool Correct);

/// <summary>A question the learner keeps getting wrong.</summary>
public sealed record MissedQuestion(int Zone, string Question, string Right, int Times, long LastMissed);

/// <summary>What the progress scene shows.</summary>
public sealed record ProgressSummary(
    int Exams,
    int Passed,
    int BestStreak,
    int Games,
    int Scenarios,
    int ScenariosFirstTry,
    IReadOnlyList<int> Percentages,
    IReadOnlyList<MissedQuestion> MostMissed,
    int BankAnswers = 0)
{
    public bool Empty => Exams == 0 && Games == 0 && Scenarios == 0 && BankAnswers == 0;
}

/// <summary>How often a question of the bank was answered, and whether it was ever answered right.</summary>
public readonly record struct QuestionHistory(int Seen, bool RightOnce);

/// <summary>The answers given to one topic of the bank: how many, and how many of them right.</summary>
public sealed record TopicAnswers(string Topic, int Answered, int Right);

/// <summary>Why the store is not saving: each is told to the learner in its own words.</summary>
public enum StoreProblem
{
    None,

    /// <summary>The file was written by a newer Licencia; its history still shows.</summary>
    NewerVersion,
    ReadOnlyFolder,
    ReadOnlyFile,
    DiskFull,

    /// <summary>The data folder given is a file (or lies under one).</summary>
    NotAFolder,
    Unreadable,

    /// <summary>Anything else, such as a lock another instance held too long.</summary>
    Other,
}

/// <summary>
/// The learner's history in one SQLite file (WAL, one transaction per finished result). A file that
/// is not ours or is damaged is moved aside; a store that cannot be written keeps the run's results in
/// memory and says so, and the app goes on.
/// </summary>
public sealed partial class ProgressStore : IDisposable
{
    public const string FileName = "progreso.db";

    /// <summary>Marks the file as ours ("LICP").</summary>
    public const int ApplicationId = 0x4C494350;

    public const int SchemaVersion = 5;

    private readonly Action<string> report;
    private readonly Func<DateTimeOffset> clock;
    private SqliteConnection connection;
    private bool failureReported;

    private ProgressStore(SqliteConnection connection, string? path, Action<string> report, Func<DateTimeOffset> clock)
    {
        this.connection = connection;
        Path = path;
        this.report = report;
        this.clock = clock;
    }

    /// <summary>The file, or null for a store kept in memory.</summary>
    public string? Path { get; }

    /// <summary>True once a write could not reach the file: the rest of the run is not saved.</summary>
    public bool NotSaving => Problem != StoreProblem.None;

    /// <summary>Why the store is not saving, or None.</summary>
    public StoreProblem Problem { get; private set; }

    /// <summary>$XDG_DATA_HOME/licencia, else ~/.local/share/licencia (%LOCALAPPDATA% on Windows).</summary>
    public static string DefaultDirectory()
    {
        string dir;
        if (OperatingSystem.IsWindows())
        {
            dir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            dir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
                ? xdg
                : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return System.IO.Path.Combine(dir, "licencia");
    }

    /// <summary>A store that lives only as long as the run (tests, benchmark, monkey).</summary>
    public static ProgressStore InMemory(Func<DateTimeOffset>? clock = null)
    {
        var c = new SqliteConnection("Data Source=:memory:");
        c.Open();
        var store = new ProgressStore(c, null, _ => { }, clock ?? Clock.SystemNow);
        store.Migrate();
        return store;
    }

    /// <summary>Opens (or creates) the store in a folder. Never throws for a bad or unwritable file.</summary>
    public static ProgressStore Open(string directory, Action<string> report, Func<DateTimeOffset>? clock = null) =>
        Open(directory, report, clock, Refusal.None);

    /// <summary>
    /// What the system refuses the app on its folder, made to happen for a test whose user file modes
    /// do not stop: writing is refused the way SQLite meets a write-protected file, reading the way it
    /// meets one it may not open.
    /// </summary>
    internal enum Refusal { None, Writing, Reading, FolderWriting }

    internal static ProgressStore Open(string directory, Action<string> report, Func<DateTimeOffset>? clock, Refusal refused)
    {
        ArgumentNullException.ThrowIfNull(report);
        var now = clock ?? Clock.SystemNow;
        var path = System.IO.Path.Combine(directory, FileName);
        if (FileInTheWay(directory) is { } file)
        {
            report(Messages.ProgressNotSaved.Line(file == System.IO.Path.GetFullPath(directory)
                ? $"{directory} is a file, not a folder; progress is not being saved in this run"
                : $"{file} is a file, not a folder, so {directory} cannot be made; progress is not being saved in this run"));
            return NotSavingStore(InMemory(now), StoreProblem.NotAFolder);
        }
        try
        {
            Directory.CreateDirectory(directory);
            var store = TryOpen(path, report, now, refused, out var foreign);
            if (store != null) return store;
            MoveAside(path, report, foreign);
            return TryOpen(path, report, now, refused, out _) ?? throw new IOException("a fresh store could not be made");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // The file's history still shows, read from it and never written to; the run adds to a copy.
            var problem = Classify(e, path, refused);
            var copy = ReadOnlyCopy(path, now, refused);
            var shown = copy != null ? "showing its history read-only, new results are not being saved in this run" : "progress is not being saved in this run";
            report(e is NewerVersionException
                ? Messages.ProgressNewer.Line($"{path} was written by a newer Licencia ({Short(e)}); {shown}")
                : Messages.ProgressNotSaved.Line($"cannot write {path} ({Short(e)}); {shown}"));
            return NotSavingStore(copy ?? InMemory(now), problem);
        }
    }

    private static ProgressStore NotSavingStore(ProgressStore store, StoreProblem problem)
    {
        store.Problem = problem;
        store.failureReported = true;
        return store;
    }

    /// <summary>The path itself or the nearest folder above it when that is a file, else null.</summary>
    private static string? FileInTheWay(string directory)
    {
        for (var d = System.IO.Path.GetFullPath(directory); !string.IsNullOrEmpty(d); d = System.IO.Path.GetDirectoryName(d))
        {
            if (File.Exists(d)) return d;
            if (Directory.Exists(d)) return null;
        }
        return null;
    }

    /// <summary>What stopped the store from opening for writing, in the terms the learner is told.</summary>
    private static StoreProblem Classify(Exception e, string path, Refusal refused)
    {
        if (e is NewerVersionException) return StoreProblem.NewerVersion;
        if (IsDiskFull(e)) return StoreProblem.DiskFull;
        if (e is ReadOnlyFileException) return StoreProblem.ReadOnlyFile;
        if (refused == Refusal.Reading || (File.Exists(path) && !Readable(path))) return StoreProblem.Unreadable;
        // The file opens, but its folder takes neither the log beside it nor a new file.
        if (e is UnauthorizedAccessException or SqliteException { SqliteErrorCode: 8 or 14 }) return StoreProblem.ReadOnlyFolder;
        return StoreProblem.Other;
    }

    /// <summary>SQLITE_FULL, or the system's "no space left" (ENOSPC, or ERROR_DISK_FULL / ERROR_HANDLE_DISK_FULL on Windows).</summary>
    private static bool IsDiskFull(Exception e) =>
        e is SqliteException { SqliteErrorCode: 13 } ||
        (e is IOException && !OperatingSystem.IsWindows() && e.HResult == 28) ||
        (e is IOException && OperatingSystem.IsWindows() && (e.HResult & 0xFFFF) is 0x70 or 0x27);

    private static bool Readable(string path)
    {
        try
        {
            using (File.OpenRead(path)) { }
            return true;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return false;
        }
    }

    /// <summary>The file's schema is newer than this version knows.</summary>
    private sealed class NewerVersionException(int version) : IOException($"schema {version}");

    /// <summary>SQLite opened the file read-only: it may not be written.</summary>
    private sealed class ReadOnlyFileException() : IOException("the file is read-only");

    /// <summary>
    /// The file's history copied into memory, for a file that can be read but not written; null when it
    /// cannot be read or is not a store this version can show. Nothing is written to the file or beside it.
    /// </summary>
    private static ProgressStore? ReadOnlyCopy(string path, Func<DateTimeOffset> clock, Refusal refused)
    {
        if (refused == Refusal.Reading || !File.Exists(path)) return null;
        var memory = new SqliteConnection("Data Source=:memory:");
        try
        {
            memory.Open();
            // Results a crash left in the write-ahead log need the log read through its index; a file
            // without a log is read as it lies, which needs no lock file beside it (a read-only folder
            // has no room for one).
            var log = new FileInfo(path + "-wal");
            var copied = log.Exists && log.Length > 0 && Copy(ReadOnlySource(path, immutable: false), memory);
            if (!copied && !Copy(ReadOnlySource(path, immutable: true), memory))
            {
                memory.Dispose();
                return null;
            }
            var app = Convert.ToInt32(Scalar(memory, "PRAGMA application_id"), System.Globalization.CultureInfo.InvariantCulture);
            if (!string.Equals(Scalar(memory, "PRAGMA quick_check") as string, "ok", StringComparison.Ordinal) || app != ApplicationId)
            {
                memory.Dispose();
                return null;
            }
            var store = new ProgressStore(memory, null, _ => { }, clock);
            // A newer file is shown as it stands: what this version reads of it is what it knows.
            if (store.Version <= SchemaVersion) store.Migrate();
            return store;
        }
        catch (Exception e) when (e is SqliteException or IOException)
        {
            memory.Dispose();
            return null;
        }
    }

    private static string ReadOnlySource(string path, bool immutable) => new SqliteConnectionStringBuilder
    {
        DataSource = immutable ? new Uri(System.IO.Path.GetFullPath(path)).AbsoluteUri + "?immutable=1" : path,
        Mode = SqliteOpenMode.ReadOnly,
        DefaultTimeout = 2,
        Pooling = false,
    }.ToString();

    private static bool Copy(string source, SqliteConnection into)
    {
        try
        {
            using var c = new SqliteConnection(source);
            c.Open();
            c.BackupDatabase(into);
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    /// <summary>Null when the file is damaged or not ours; throws when it cannot be opened for writing.</summary>
    private static ProgressStore? TryOpen(string path, Action<string> report, Func<DateTimeOffset> clock, Refusal refused, out bool foreign)
    {
        foreign = false;
        if (refused is Refusal.Reading or Refusal.FolderWriting) throw new SqliteException("unable to open database file", 14);
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = refused == Refusal.Writing ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // Another instance may hold the write lock for a moment; wait for it rather than fail.
            DefaultTimeout = 10,
            Pooling = false,
        }.ToString());
        try
        {
            c.Open();
            // SQLite opens a write-protected file read-only without a word; every write would then fail.
            if (SQLitePCL.raw.sqlite3_db_readonly(c.Handle, "main") == 1) throw new ReadOnlyFileException();
            var check = Scalar(c, "PRAGMA quick_check");
            if (!string.Equals(check as string, "ok", StringComparison.Ordinal))
            {
                c.Dispose();
                return null;
            }
            // Both read in one statement, so from one snapshot: another instance migrating a new file
            // between two reads would leave it with tables but no mark yet, as a foreign file looks.
            int app, tables;
            using (var id = c.CreateCommand())
            {
                id.CommandText = "SELECT (SELECT application_id FROM pragma_application_id), (SELECT count(*) FROM sqlite_master)";
                using var r = id.ExecuteReader();
                r.Read();
                (app, tables) = (r.GetInt32(0), r.GetInt32(1));
            }
            if (app != ApplicationId && (app != 0 || tables > 0))
            {
                foreign = true;
                c.Dispose();
                return null;
            }
            // A newer file is left exactly as it is, not even switched to this version's log.
            var version = Convert.ToInt32(Scalar(c, "PRAGMA user_version"), System.Globalization.CultureInfo.InvariantCulture);
            if (version > SchemaVersion) throw new NewerVersionException(version);
            Exec(c, "PRAGMA journal_mode=WAL");
            Exec(c, "PRAGMA synchronous=NORMAL");
            Exec(c, "PRAGMA foreign_keys=ON");
            var store = new ProgressStore(c, path, report, clock);
            store.Migrate();
            return store;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26)
        {
            // SQLITE_CORRUPT, SQLITE_NOTADB: not a database we can use.
            c.Dispose();
            return null;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    private static void MoveAside(string path, Action<string> report, bool foreign)
    {
        var aside = SetAside.Move(path, "-wal", "-shm");
        report(Messages.ProgressReset.Line(foreign
            ? $"{path} is not a Licencia progress file; moved it to {aside} and started a fresh one"
            : $"{path} is damaged; moved it to {aside} and started a fresh one"));
    }

    private static string Short(Exception e) => e is SqliteException s ? s.Message.Split('\n')[0] : e.Message;

    // Schema

    /// <summary>
    /// Brings the file up to the current schema, every step in one write transaction: a second instance
    /// opening the same new file at once waits, then finds it migrated.
    /// </summary>
    private void Migrate()
    {
        using var tx = connection.BeginTransaction();
        var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version", tx), System.Globalization.CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
        {
            throw new NewerVersionException(version);
        }
        if (version < 1) Exec(connection, """
            CREATE TABLE examen (id INTEGER PRIMARY KEY, cuando INTEGER NOT NULL, correctas INTEGER NOT NULL);
            CREATE TABLE respuesta (
                id INTEGER PRIMARY KEY,
                examen INTEGER REFERENCES examen(id) ON DELETE CASCADE,
                cuando INTEGER NOT NULL,
                zona INTEGER NOT NULL,
                pregunta TEXT NOT NULL,
                respondida TEXT NOT NULL,
                correcta TEXT NOT NULL,
                bien INTEGER NOT NULL);
            CREATE TABLE juego (id INTEGER PRIMARY KEY, cuando INTEGER NOT NULL, racha INTEGER NOT NULL, ganado INTEGER NOT NULL);
            """, tx);
        if (version < 2) Exec(connection, """
            CREATE TABLE escenario (id INTEGER PRIMARY KEY, cuando INTEGER NOT NULL, numero INTEGER NOT NULL, primera INTEGER NOT NULL);
            CREATE TABLE practica (id INTEGER PRIMARY KEY, cuando INTEGER NOT NULL, preguntas INTEGER NOT NULL, correctas INTEGER NOT NULL);
            ALTER TABLE respuesta ADD COLUMN practica INTEGER REFERENCES practica(id) ON DELETE CASCADE;
            CREATE INDEX respuesta_fallos ON respuesta(bien, zona, pregunta);
            CREATE INDEX examen_cuando ON examen(cuando);
            """, tx);
        // The question bank's answers, keyed by the question's stable id.
        if (version < 3) Exec(connection, """
            CREATE TABLE respuesta_banco (
                id INTEGER PRIMARY KEY,
                cuando INTEGER NOT NULL,
                tema TEXT NOT NULL,
                pregunta TEXT NOT NULL,
                bien INTEGER NOT NULL);
            CREATE INDEX respuesta_banco_pregunta ON respuesta_banco(pregunta);
            """, tx);
        // The simulacro under way (at most one, rewritten on every answer) and the finished ones.
        if (version < 4) Exec(connection, """
            CREATE TABLE simulacro_curso (
                id INTEGER PRIMARY KEY CHECK (id = 1),
                empezado INTEGER NOT NULL,
                total INTEGER NOT NULL,
                restante INTEGER NOT NULL,
                actual INTEGER NOT NULL);
            CREATE TABLE simulacro_curso_pregunta (
                orden INTEGER PRIMARY KEY,
                pregunta TEXT NOT NULL,
                opciones TEXT NOT NULL,
                respuesta INTEGER NOT NULL,
                marcada INTEGER NOT NULL);
            CREATE TABLE simulacro (
                id INTEGER PRIMARY KEY,
                cuando INTEGER NOT NULL,
                preguntas INTEGER NOT NULL,
                correctas INTEGER NOT NULL,
                nota INTEGER NOT NULL,
                aprobado INTEGER NOT NULL,
                sin_tiempo INTEGER NOT NULL);
            CREATE TABLE simulacro_tema (
                id INTEGER PRIMARY KEY,
                simulacro INTEGER NOT NULL REFERENCES simulacro(id) ON DELETE CASCADE,
                tema TEXT NOT NULL,
                preguntas INTEGER NOT NULL,
                correctas INTEGER NOT NULL);
            """, tx);
        // Where each answered question stands in the review, kept with every answer so the home page
        // need not read the whole log; and the seed a simulacro's pictures are drawn from.
        if (version < 5)
        {
            Exec(connection, """
                CREATE TABLE repaso (
                    pregunta TEXT PRIMARY KEY,
                    seguidas INTEGER NOT NULL,
                    ultima INTEGER NOT NULL) WITHOUT ROWID;
                ALTER TABLE simulacro_curso ADD COLUMN semilla INTEGER NOT NULL DEFAULT 0;
                """, tx);
            RebuildReview(tx);
        }
        if (version < SchemaVersion) Exec(connection, $"PRAGMA application_id={ApplicationId}; PRAGMA user_version={SchemaVersion};", tx);
        tx.Commit();
    }

    public int Version => Convert.ToInt32(Scalar(connection, "PRAGMA user_version"), System.Globalization.CultureInfo.InvariantCulture);

    // Writes: each finished result is one transaction, so a kill loses at most the one being written.

    private long Now() => clock().ToUnixTimeMilliseconds();

    public void RecordExam(ReadOnlySpan<RecordedAnswer> answers)
    {
        var right = 0;
        foreach (var a in answers)
        {
            if (a.Correct) right++;
        }
        var copy = answers.ToArray();
        Write(tx =>
        {
            var when = Now();
            var id = Insert(tx, "INSERT INTO examen (cuando, correctas) VALUES ($a, $b) RETURNING id", when, right);
            InsertAnswers(tx, copy, when, "examen", id);
        });
    }

    public void RecordDrill(IReadOnlyList<RecordedAnswer> answers)
    {
        ArgumentNullException.ThrowIfNull(answers);
        var right = answers.Count(a => a.Correct);
        var copy = answers.ToArray();
        Write(tx =>
        {
            var when = Now();
            var id = Insert(tx, "INSERT INTO practica (cuando, preguntas, correctas) VALUES ($a, $b, $c) RETURNING id", when, copy.Length, right);
            InsertAnswers(tx, copy, when, "practica", id);
        });
    }

    /// <summary>
    /// One answer of a topic round, written as it is given: a round left halfway keeps what it answered.
    /// Through statements prepared once and texts encoded once: answering allocates nothing.
    /// </summary>
    public void RecordBankAnswer(string topic, string question, bool correct)
    {
        ArgumentNullException.ThrowIfNull(topic);
        ArgumentNullException.ThrowIfNull(question);
        PreparedWrites w;
        try
        {
            w = Writes;
        }
        catch (SqliteException e)
        {
            // A file this version did not migrate (a newer one, shown read-only) lacks the tables.
            WriteFailed(e);
            return;
        }
        if (!Run(w, w.Begin)) return;
        try
        {
            InsertBankAnswer(topic, question, correct, Now());
        }
        catch (SqliteException e)
        {
            WriteFailed(e);
            Run(w, w.Rollback);
            return;
        }
        if (!Run(w, w.Commit)) Run(w, w.Rollback);
    }

    /// <summary>Bank answers stamped with their own times, in one transaction: fixtures and the benchmark's long history.</summary>
    internal void AddBankAnswers(IReadOnlyList<(string Topic, string Question, bool Right, long When)> rows) =>
        Write(_ =>
        {
            foreach (var r in rows) InsertBankAnswer(r.Topic, r.Question, r.Right, r.When);
        });

    /// <summary>
    /// The one way a row gets into the bank's answer log, inside a transaction the caller holds: the
    /// row, and its question's standing in the review. Throws on a failed write.
    /// </summary>
    private void InsertBankAnswer(string topic, string question, bool right, long when)
    {
        var w = Writes;
        raw.sqlite3_bind_int64(w.BankAnswer, 1, when);
        // SQLite copies a bound text, so one buffer serves every bind.
        raw.sqlite3_bind_text(w.BankAnswer, 2, Utf8(topic));
        var id = Utf8(question);
        raw.sqlite3_bind_text(w.BankAnswer, 3, id);
        raw.sqlite3_bind_int(w.BankAnswer, 4, right ? 1 : 0);
        Must(w.BankAnswer);
        raw.sqlite3_bind_text(w.Reviewed, 1, id);
        raw.sqlite3_bind_int(w.Reviewed, 2, right ? 1 : 0);
        raw.sqlite3_bind_int64(w.Reviewed, 3, when);
        Must(w.Reviewed);
    }

    private byte[] utf8 = new byte[256];

    /// <summary>A text as SQLite takes it, encoded into a buffer kept for the next one.</summary>
    private ReadOnlySpan<byte> Utf8(string s)
    {
        var most = System.Text.Encoding.UTF8.GetMaxByteCount(s.Length);
        if (most > utf8.Length) utf8 = new byte[Math.Max(most, utf8.Length * 2)];
        return utf8.AsSpan(0, System.Text.Encoding.UTF8.GetBytes(s, utf8));
    }

    /// <summary>The review's standing of every question, folded again from the whole log (a migration, an import).</summary>
    private void RebuildReview(SqliteTransaction tx) => Exec(connection, """
        DELETE FROM repaso;
        INSERT INTO repaso (pregunta, seguidas, ultima)
        SELECT r.pregunta, sum(r.id > coalesce(m.ultimo_mal, 0)), max(r.cuando)
        FROM respuesta_banco r
        LEFT JOIN (SELECT pregunta, max(id) AS ultimo_mal FROM respuesta_banco WHERE bien = 0 GROUP BY pregunta) m ON m.pregunta = r.pregunta
        GROUP BY r.pregunta;
        """, tx);

    public void RecordGame(int streak, bool won) =>
        Write(tx => Insert(tx, "INSERT INTO juego (cuando, racha, ganado) VALUES ($a, $b, $c) RETURNING id", Now(), streak, won ? 1 : 0));

    public void RecordScenario(int scenario, bool firstTry) =>
        Write(tx => Insert(tx, "INSERT INTO escenario (cuando, numero, primera) VALUES ($a, $b, $c) RETURNING id", Now(), scenario, firstTry ? 1 : 0));

    /// <summary>
    /// Forgets everything recorded; false, with nothing changed, when the store is not saving: the file
    /// would keep the history and show it again on the next start.
    /// </summary>
    public bool Clear() => !NotSaving && Write(tx =>
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "DELETE FROM respuesta; DELETE FROM examen; DELETE FROM practica; DELETE FROM juego; DELETE FROM escenario; DELETE FROM respuesta_banco; DELETE FROM repaso; " +
            "DELETE FROM simulacro_tema; DELETE FROM simulacro; DELETE FROM simulacro_curso_pregunta; DELETE FROM simulacro_curso;";
        cmd.ExecuteNonQuery();
    });

    private void InsertAnswers(SqliteTransaction tx, RecordedAnswer[] answers, long when, string owner, long id)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = $"INSERT INTO respuesta ({owner}, cuando, zona, pregunta, respondida, correcta, bien) VALUES ($id, $cuando, $zona, $pregunta, $respondida, $correcta, $bien)";
        var pid = cmd.Parameters.Add("$id", SqliteType.Integer);
        var pWhen = cmd.Parameters.Add("$cuando", SqliteType.Integer);
        var pZone = cmd.Parameters.Add("$zona", SqliteType.Integer);
        var pQuestion = cmd.Parameters.Add("$pregunta", SqliteType.Text);
        var pGiven = cmd.Parameters.Add("$respondida", SqliteType.Text);
        var pRight = cmd.Parameters.Add("$correcta", SqliteType.Text);
        var pCorrect = cmd.Parameters.Add("$bien", SqliteType.Integer);
        foreach (var a in answers)
        {
            pid.Value = id;
            pWhen.Value = when;
            pZone.Value = a.Zone;
            pQuestion.Value = a.Question;
            pGiven.Value = a.Given;
            pRight.Value = a.Right;
            pCorrect.Value = a.Correct ? 1 : 0;
            cmd.ExecuteNonQuery();
        }
    }

    private long Insert(SqliteTransaction tx, string sql, params long[] values)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        var names = new[] { "$a", "$b", "$c" };
        for (var i = 0; i < values.Length; i++) cmd.Parameters.AddWithValue(names[i], values[i]);
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>One transaction; a failure (full disk, read-only file, a lock held too long) is reported once and the app goes on.</summary>
    private bool Write(Action<SqliteTransaction> work)
    {
        try
        {
            using var tx = connection.BeginTransaction();
            work(tx);
            tx.Commit();
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            WriteFailed(e);
            return false;
        }
    }

    private void WriteFailed(Exception e)
    {
        if (Problem == StoreProblem.None) Problem = IsDiskFull(e) ? StoreProblem.DiskFull : e is SqliteException { SqliteErrorCode: 8 } ? StoreProblem.ReadOnlyFile : StoreProblem.Other;
        if (!failureReported)
        {
            failureReported = true;
            report(Messages.ProgressNotSaved.Line($"cannot write {Path ?? "the progress store"} ({Short(e)}); progress is not being saved"));
        }
    }

    // Reads

    public int ExamCount => Count("SELECT count(*) FROM examen");

    public int GameCount => Count("SELECT count(*) FROM juego");

    public int ScenarioCount => Count("SELECT count(*) FROM escenario");

    public int DrillCount => Count("SELECT count(*) FROM practica");

    public int BankAnswerCount => Count("SELECT count(*) FROM respuesta_banco");

    /// <summary>Wrong answers to bank questions, in practice and in simulacros.</summary>
    public int BankMissCount => Count("SELECT count(*) FROM respuesta_banco WHERE bien = 0");

    /// <summary>Every bank question answered so far, by id.</summary>
    public IReadOnlyDictionary<string, QuestionHistory> BankHistory() => Read<IReadOnlyDictionary<string, QuestionHistory>>(() =>
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT pregunta, count(*), max(bien) FROM respuesta_banco GROUP BY pregunta";
        using var r = cmd.ExecuteReader();
        var map = new Dictionary<string, QuestionHistory>(StringComparer.Ordinal);
        while (r.Read()) map[r.GetString(0)] = new QuestionHistory(r.GetInt32(1), r.GetInt32(2) != 0);
        return map;
    }, new Dictionary<string, QuestionHistory>());

    /// <summary>The answers per topic, in topic order as stored (the page orders them as the bank does).</summary>
    public IReadOnlyList<TopicAnswers> BankTopics() => Read<IReadOnlyList<TopicAnswers>>(() =>
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT tema, count(*), sum(bien) FROM respuesta_banco GROUP BY tema ORDER BY tema";
        using var r = cmd.ExecuteReader();
        var list = new List<TopicAnswers>();
        while (r.Read()) list.Add(new TopicAnswers(r.GetString(0), r.GetInt32(1), r.GetInt32(2)));
        return list;
    }, []);

    /// <summary>
    /// Every bank answer in the order it was written (question id, Unix milliseconds, right): the order
    /// the spaced review folds them in, whatever days the clock stamped on them.
    /// </summary>
    public void EachBankAnswer(Action<string, long, bool> each)
    {
        ArgumentNullException.ThrowIfNull(each);
        Read(() =>
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT pregunta, cuando, bien FROM respuesta_banco ORDER BY id";
            using var r = cmd.ExecuteReader();
            // One string per id, however many answers it has.
            var ids = new Dictionary<string, string>(StringComparer.Ordinal);
            while (r.Read())
            {
                var id = r.GetString(0);
                if (!ids.TryGetValue(id, out var kept)) ids[id] = kept = id;
                each(kept, r.GetInt64(1), r.GetInt32(2) != 0);
            }
            return 0;
        }, 0);
    }

    /// <summary>
    /// Every question answered in the bank, once: how many of its answers, counting back from the
    /// latest, were right in a row (0 when the latest was wrong), and when it was last answered (the
    /// latest time stamped, Unix milliseconds). Kept with every answer, so it costs the same however
    /// long the log is.
    /// </summary>
    public void EachReviewed(Action<string, int, long> each)
    {
        ArgumentNullException.ThrowIfNull(each);
        Read(() =>
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "SELECT pregunta, seguidas, ultima FROM repaso";
            using var r = cmd.ExecuteReader();
            while (r.Read()) each(r.GetString(0), r.GetInt32(1), r.GetInt64(2));
            return 0;
        }, 0);
    }

    /// <summary>
    /// Per topic, how many of its last <paramref name="perTopic"/> answers (in the order written) there
    /// are and how many are right. Reads from the newest answer back and stops once
    /// <paramref name="topics"/> (when given) all have their fill, so a long history costs little more than a short one.
    /// </summary>
    public IReadOnlyList<TopicAnswers> RecentBankTopics(int perTopic, IReadOnlySet<string>? topics = null) => Read<IReadOnlyList<TopicAnswers>>(() =>
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT tema, bien FROM respuesta_banco ORDER BY id DESC";
        using var r = cmd.ExecuteReader();
        var counts = new Dictionary<string, (int Answered, int Right)>(StringComparer.Ordinal);
        var full = 0;
        while ((topics == null || full < topics.Count) && r.Read())
        {
            var topic = r.GetString(0);
            var (answered, right) = counts.GetValueOrDefault(topic);
            if (answered >= perTopic) continue;
            answered++;
            if (r.GetInt32(1) != 0) right++;
            counts[topic] = (answered, right);
            if (answered == perTopic && topics != null && topics.Contains(topic)) full++;
        }
        return [.. counts.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => new TopicAnswers(c.Key, c.Value.Answered, c.Value.Right))];
    }, []);

    private int Count(string sql) => Read(() => Convert.ToInt32(Scalar(connection, sql), System.Globalization.CultureInfo.InvariantCulture), 0);

    /// <summary>
    /// The questions missed most often, the most recently missed first among equals. An answer stored
    /// while a mended question had another right answer is judged again against today's.
    /// </summary>
    public IReadOnlyList<MissedQuestion> MostMissed(int limit) => Read<IReadOnlyList<MissedQuestion>>(() =>
    {
        using var cmd = connection.CreateCommand();
        var right = "correcta";
        var wrong = "bien = 0";
        for (var i = 0; i < QuestionBank.Mended.Count; i++)
        {
            var m = QuestionBank.Mended[i];
            var k = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var old = $"(zona = $z{k} AND pregunta = $q{k} AND correcta = $w{k})";
            right = $"CASE WHEN {old} THEN $r{k} ELSE {right} END";
            wrong = $"CASE WHEN {old} THEN respondida <> $r{k} ELSE {wrong} END";
            cmd.Parameters.AddWithValue("$z" + k, m.Zone);
            cmd.Parameters.AddWithValue("$q" + k, m.Question);
            cmd.Parameters.AddWithValue("$w" + k, m.Was);
            cmd.Parameters.AddWithValue("$r" + k, m.Now);
        }
        cmd.CommandText = $"""
            SELECT zona, pregunta, max({right}), count(*) AS veces, max(cuando) AS ultima
            FROM respuesta WHERE {wrong}
            GROUP BY zona, pregunta
            ORDER BY veces DESC, ultima DESC, zona
            LIMIT $n
            """;
        cmd.Parameters.AddWithValue("$n", limit);
        using var r = cmd.ExecuteReader();
        var list = new List<MissedQuestion>();
        while (r.Read()) list.Add(new MissedQuestion(r.GetInt32(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetInt64(4)));
        return list;
    }, []);

    /// <summary>Percentages of the last exams, oldest first.</summary>
    public IReadOnlyList<int> LastPercentages(int limit) => Read<IReadOnlyList<int>>(() =>
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT correctas FROM (SELECT id, correctas FROM examen ORDER BY cuando DESC, id DESC LIMIT $n) ORDER BY id";
        cmd.Parameters.AddWithValue("$n", limit);
        using var r = cmd.ExecuteReader();
        var list = new List<int>();
        // The exam's own percentage: integer division, 13 of 15 gives 86.
        while (r.Read()) list.Add(r.GetInt32(0) * 100 / exam.escena1.Questions);
        return list;
    }, []);

    public ProgressSummary Summary(int lastExams = 30, int missed = 5)
    {
        var passed = Count($"SELECT count(*) FROM examen WHERE correctas >= {exam.escena1.PassMark}");
        var best = Count("SELECT coalesce(max(racha), 0) FROM juego");
        var first = Count("SELECT count(*) FROM escenario WHERE primera = 1");
        return new ProgressSummary(ExamCount, passed, best, GameCount, ScenarioCount, first, LastPercentages(lastExams), MostMissed(missed), BankAnswerCount);
    }

    private T Read<T>(Func<T> read, T fallback)
    {
        try
        {
            return read();
        }
        catch (SqliteException e)
        {
            if (!failureReported)
            {
                failureReported = true;
                report(Messages.ProgressNotRead.Line($"cannot read {Path ?? "the progress store"} ({Short(e)})"));
            }
            return fallback;
        }
    }

    private static object? Scalar(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>The answers of the last exam recorded, in answer order.</summary>
    internal IReadOnlyList<RecordedAnswer> LastExamAnswers() => Read<IReadOnlyList<RecordedAnswer>>(() =>
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT zona, pregunta, respondida, correcta, bien FROM respuesta WHERE examen = (SELECT max(id) FROM examen) ORDER BY id";
        using var r = cmd.ExecuteReader();
        var list = new List<RecordedAnswer>();
        while (r.Read()) list.Add(new RecordedAnswer(r.GetInt32(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4) != 0));
        return list;
    }, []);

    /// <summary>Every game recorded, oldest first: streak and whether it was won.</summary>
    internal IReadOnlyList<(int Streak, bool Won)> Games() => Read<IReadOnlyList<(int, bool)>>(() =>
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT racha, ganado FROM juego ORDER BY id";
        using var r = cmd.ExecuteReader();
        var list = new List<(int, bool)>();
        while (r.Read()) list.Add((r.GetInt32(0), r.GetInt32(1) != 0));
        return list;
    }, []);

    /// <summary>Every priority scenario recorded, oldest first: its number and whether it was solved at the first try.</summary>
    internal IReadOnlyList<(int Number, bool FirstTry)> Scenarios() => Read<IReadOnlyList<(int, bool)>>(() =>
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT numero, primera FROM escenario ORDER BY id";
        using var r = cmd.ExecuteReader();
        var list = new List<(int, bool)>();
        while (r.Read()) list.Add((r.GetInt32(0), r.GetInt32(1) != 0));
        return list;
    }, []);

    /// <summary>Caps the file's size, so a test can make the disk "full".</summary>
    internal void LimitPages(int pages) => Exec(connection, $"PRAGMA max_page_count={pages}");

    public void Dispose()
    {
        writes?.Dispose();
        connection.Dispose();
        connection = null!;
    }
}
