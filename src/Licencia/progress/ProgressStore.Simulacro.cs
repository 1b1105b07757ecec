using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Licencia.progress;

// The simulacro's tables: the one under way, written on every answer so a kill loses at most that
// answer, and the finished ones with their results per topic.
public sealed partial class ProgressStore : review.ISimulacroHistory
{
    private PreparedWrites? writes;

    private PreparedWrites Writes => writes ??= new PreparedWrites(connection);

    /// <summary>
    /// Starts a simulacro: its questions in order with the order their options show in, the time it is
    /// given, and the seed its pictures are drawn from. Replaces any one under way.
    /// </summary>
    public bool BeginSimulacro(IReadOnlyList<(string Question, int[] Order)> questions, long totalMs, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(questions);
        var started = Now();
        return Write(tx =>
        {
            DeleteSimulacroUnderWay(tx);
            using (var head = connection.CreateCommand())
            {
                head.Transaction = tx;
                head.CommandText = "INSERT INTO simulacro_curso (id, empezado, total, restante, actual, semilla) VALUES (1, $e, $t, $t, 0, $s)";
                head.Parameters.AddWithValue("$e", started);
                head.Parameters.AddWithValue("$t", totalMs);
                head.Parameters.AddWithValue("$s", seed);
                head.ExecuteNonQuery();
            }
            using var cmd = connection.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO simulacro_curso_pregunta (orden, pregunta, opciones, respuesta, marcada) VALUES ($o, $p, $x, -1, 0)";
            var o = cmd.Parameters.Add("$o", SqliteType.Integer);
            var p = cmd.Parameters.Add("$p", SqliteType.Text);
            var x = cmd.Parameters.Add("$x", SqliteType.Text);
            for (var i = 0; i < questions.Count; i++)
            {
                o.Value = i;
                p.Value = questions[i].Question;
                x.Value = string.Join(',', questions[i].Order);
                cmd.ExecuteNonQuery();
            }
        });
    }

    /// <summary>The simulacro under way, or null when there is none.</summary>
    public SavedSimulacro? SimulacroUnderWay() => Read<SavedSimulacro?>(() =>
    {
        using var head = connection.CreateCommand();
        head.CommandText = "SELECT empezado, total, restante, actual, semilla FROM simulacro_curso WHERE id = 1";
        long started, total, left;
        int current, seed;
        using (var r = head.ExecuteReader())
        {
            if (!r.Read()) return null;
            (started, total, left, current, seed) = (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt32(3), r.GetInt32(4));
        }
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT pregunta, opciones, respuesta, marcada FROM simulacro_curso_pregunta ORDER BY orden";
        using var rows = cmd.ExecuteReader();
        var slots = new List<SavedSlot>();
        while (rows.Read())
        {
            var order = ParseOrder(rows.GetString(1));
            slots.Add(new SavedSlot(rows.GetString(0), order, rows.GetInt32(2), rows.GetInt32(3) != 0));
        }
        return new SavedSimulacro(started, total, left, current, slots, seed);
    }, null);

    private static int[] ParseOrder(string s)
    {
        if (s.Length == 0) return [];
        var parts = s.Split(',');
        var order = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            order[i] = int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1;
        }
        return order;
    }

    /// <summary>
    /// One answer or mark of the simulacro under way, with the time left and the question on screen, in
    /// one transaction. Prepared once and bound with plain integers: answering allocates nothing.
    /// </summary>
    public void SaveSimulacroSlot(int slot, int answer, bool marked, long leftMs, int current)
    {
        var w = Writes;
        if (!Run(w, w.Begin)) return;
        raw.sqlite3_bind_int(w.Slot, 1, answer);
        raw.sqlite3_bind_int(w.Slot, 2, marked ? 1 : 0);
        raw.sqlite3_bind_int(w.Slot, 3, slot);
        if (!Run(w, w.Slot) || !SaveTime(w, leftMs, current) || !Run(w, w.Commit)) Run(w, w.Rollback);
    }

    /// <summary>The time left and the question on screen of the simulacro under way.</summary>
    public void SaveSimulacroTime(long leftMs, int current)
    {
        SaveTime(Writes, leftMs, current);
    }

    private bool SaveTime(PreparedWrites w, long leftMs, int current)
    {
        raw.sqlite3_bind_int64(w.Time, 1, Math.Max(0, leftMs));
        raw.sqlite3_bind_int(w.Time, 2, current);
        return Run(w, w.Time);
    }

    /// <summary>Steps a prepared statement to its end; a failure is reported as the other writes' are.</summary>
    private bool Run(PreparedWrites w, sqlite3_stmt stmt)
    {
        var rc = Step(stmt);
        if (rc is raw.SQLITE_DONE or raw.SQLITE_ROW) return true;
        // Nested BEGIN or a COMMIT with nothing open: a rollback that found nothing to undo.
        if (stmt == w.Rollback) return false;
        WriteFailed(Failure(rc));
        return false;
    }

    /// <summary>Steps a prepared statement inside a transaction the caller holds: a failure throws, so the transaction is rolled back.</summary>
    private void Must(sqlite3_stmt stmt)
    {
        var rc = Step(stmt);
        if (rc is not (raw.SQLITE_DONE or raw.SQLITE_ROW)) throw Failure(rc);
    }

    private SqliteException Failure(int rc) => new(raw.sqlite3_errmsg(connection.Handle).utf8_to_string(), rc);

    /// <summary>Steps a prepared statement to its end and resets it, waiting out a lock another instance holds as the other writes do.</summary>
    private static int Step(sqlite3_stmt stmt)
    {
        var deadline = Environment.TickCount64 + 10_000;
        int rc;
        while (true)
        {
            rc = raw.sqlite3_step(stmt);
            raw.sqlite3_reset(stmt);
            if (rc is not (raw.SQLITE_BUSY or raw.SQLITE_LOCKED) || Environment.TickCount64 > deadline) return rc;
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// Records a finished simulacro, its answers in the bank's log, and ends the one under way, in one
    /// transaction. It is dated by the store's clock; <see cref="FinishedSimulacro.When"/> is not read.
    /// </summary>
    public bool FinishSimulacro(FinishedSimulacro result, IReadOnlyList<(string Topic, string Question, bool Correct)> answers)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(answers);
        var when = Now();
        return Write(tx =>
        {
            var id = Insert(tx, "INSERT INTO simulacro (cuando, preguntas, correctas, nota, aprobado, sin_tiempo) VALUES ($a, $b, $c, "
                + result.PassMark.ToString(CultureInfo.InvariantCulture) + ", " + (result.Passed ? "1" : "0") + ", " + (result.TimedOut ? "1" : "0") + ") RETURNING id",
                when, result.Questions, result.Right);
            using (var cmd = connection.CreateCommand())
            {
                cmd.Transaction = tx;
                cmd.CommandText = "INSERT INTO simulacro_tema (simulacro, tema, preguntas, correctas) VALUES ($s, $t, $p, $c)";
                var s = cmd.Parameters.Add("$s", SqliteType.Integer);
                var t = cmd.Parameters.Add("$t", SqliteType.Text);
                var p = cmd.Parameters.Add("$p", SqliteType.Integer);
                var c = cmd.Parameters.Add("$c", SqliteType.Integer);
                foreach (var topic in result.Topics)
                {
                    (s.Value, t.Value, p.Value, c.Value) = (id, topic.Topic, topic.Questions, topic.Right);
                    cmd.ExecuteNonQuery();
                }
            }
            foreach (var a in answers) InsertBankAnswer(a.Topic, a.Question, a.Correct, when);
            DeleteSimulacroUnderWay(tx);
        });
    }

    /// <summary>Ends the simulacro under way without a result (its questions left the bank).</summary>
    public bool DropSimulacro() => Write(DeleteSimulacroUnderWay);

    private void DeleteSimulacroUnderWay(SqliteTransaction tx)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "DELETE FROM simulacro_curso_pregunta; DELETE FROM simulacro_curso;";
        cmd.ExecuteNonQuery();
    }

    public int SimulacroCount => Count("SELECT count(*) FROM simulacro");

    IReadOnlyList<bool> review.ISimulacroHistory.LastPassed(int n) => LastSimulacrosPassed(n);

    /// <summary>Whether each of the last <paramref name="n"/> finished simulacros passed, the latest first.</summary>
    public IReadOnlyList<bool> LastSimulacrosPassed(int n) => Read<IReadOnlyList<bool>>(() =>
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT aprobado FROM simulacro ORDER BY cuando DESC, id DESC LIMIT $n";
        cmd.Parameters.AddWithValue("$n", n);
        using var r = cmd.ExecuteReader();
        var list = new List<bool>();
        while (r.Read()) list.Add(r.GetInt32(0) != 0);
        return list;
    }, []);

    /// <summary>The finished simulacros, the latest first, with their results per topic.</summary>
    public IReadOnlyList<FinishedSimulacro> Simulacros(int limit) => Read<IReadOnlyList<FinishedSimulacro>>(() =>
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT id, cuando, preguntas, correctas, nota, aprobado, sin_tiempo FROM simulacro ORDER BY cuando DESC, id DESC LIMIT $n";
        cmd.Parameters.AddWithValue("$n", limit);
        var heads = new List<(long Id, FinishedSimulacro S)>();
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read())
            {
                heads.Add((r.GetInt64(0), new FinishedSimulacro(r.GetInt64(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5) != 0, r.GetInt32(6) != 0, [])));
            }
        }
        var list = new List<FinishedSimulacro>(heads.Count);
        using var topics = connection.CreateCommand();
        topics.CommandText = "SELECT tema, preguntas, correctas FROM simulacro_tema WHERE simulacro = $s ORDER BY id";
        var s = topics.Parameters.Add("$s", SqliteType.Integer);
        foreach (var (id, head) in heads)
        {
            s.Value = id;
            var t = new List<SimulacroTopic>();
            using (var r = topics.ExecuteReader())
            {
                while (r.Read()) t.Add(new SimulacroTopic(r.GetString(0), r.GetInt32(1), r.GetInt32(2)));
            }
            list.Add(head with { Topics = t });
        }
        return list;
    }, []);

    /// <summary>The statements an answer writes, prepared once on the store's connection.</summary>
    private sealed class PreparedWrites : IDisposable
    {
        public PreparedWrites(SqliteConnection c)
        {
            Begin = Prepare(c, "BEGIN IMMEDIATE");
            Commit = Prepare(c, "COMMIT");
            Rollback = Prepare(c, "ROLLBACK");
            Slot = Prepare(c, "UPDATE simulacro_curso_pregunta SET respuesta = ?1, marcada = ?2 WHERE orden = ?3");
            Time = Prepare(c, "UPDATE simulacro_curso SET restante = ?1, actual = ?2 WHERE id = 1");
            BankAnswer = Prepare(c, "INSERT INTO respuesta_banco (cuando, tema, pregunta, bien) VALUES (?1, ?2, ?3, ?4)");
            // A right answer lengthens the question's run of right answers, a wrong one ends it.
            Reviewed = Prepare(c, "INSERT INTO repaso (pregunta, seguidas, ultima) VALUES (?1, ?2, ?3) " +
                "ON CONFLICT (pregunta) DO UPDATE SET seguidas = CASE WHEN excluded.seguidas = 0 THEN 0 ELSE seguidas + 1 END, ultima = max(ultima, excluded.ultima)");
        }

        public sqlite3_stmt Begin { get; }
        public sqlite3_stmt Commit { get; }
        public sqlite3_stmt Rollback { get; }
        public sqlite3_stmt Slot { get; }
        public sqlite3_stmt Time { get; }
        public sqlite3_stmt BankAnswer { get; }
        public sqlite3_stmt Reviewed { get; }

        private static sqlite3_stmt Prepare(SqliteConnection c, string sql)
        {
            var rc = raw.sqlite3_prepare_v2(c.Handle, sql, out var stmt);
            if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(c.Handle).utf8_to_string(), rc);
            return stmt;
        }

        public void Dispose()
        {
            Begin.Dispose();
            Commit.Dispose();
            Rollback.Dispose();
            Slot.Dispose();
            Time.Dispose();
            BankAnswer.Dispose();
            Reviewed.Dispose();
        }
    }
}
