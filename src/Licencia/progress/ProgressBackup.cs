using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Licencia.progress;

/// <summary>How an export or an import ended: whether it went through, and the one line the learner reads.</summary>
public sealed record BackupResult(bool Done, string Message, string? File = null, int Added = 0);

/// <summary>
/// A table the backup carries: its columns besides the id (together they are its rows' natural key),
/// and the tables whose rows hang from its rows by an owner column. A new table is one more entry in
/// <see cref="ProgressStore.BackupTables"/>.
/// </summary>
public sealed record BackupTable(string Name, string[] Columns, params BackupChild[] Children);

/// <summary>Rows of <paramref name="Name"/> that belong to a row of their owner through <paramref name="OwnerColumn"/>.</summary>
public sealed record BackupChild(string Name, string OwnerColumn, string[] Columns);

/// <summary>Export of the whole history to one file, and import of such a file merged into the store.</summary>
public sealed partial class ProgressStore
{
    /// <summary>What an export is named, before the date.</summary>
    public const string ExportPrefix = "licencia-progreso-";

    private static readonly string[] AnswerColumns = ["cuando", "zona", "pregunta", "respondida", "correcta", "bien"];

    /// <summary>
    /// Every table of the history. A row is the same row when all its columns but the id agree (its
    /// time is in milliseconds, so two results rarely do); answers come with the exam or drill they belong to.
    /// </summary>
    public static readonly BackupTable[] BackupTables =
    [
        new("examen", ["cuando", "correctas"], new BackupChild("respuesta", "examen", AnswerColumns)),
        new("practica", ["cuando", "preguntas", "correctas"], new BackupChild("respuesta", "practica", AnswerColumns)),
        new("juego", ["cuando", "racha", "ganado"]),
        new("escenario", ["cuando", "numero", "primera"]),
        new("respuesta_banco", ["cuando", "tema", "pregunta", "bien"]),
        new("simulacro", ["cuando", "preguntas", "correctas", "nota", "aprobado", "sin_tiempo"],
            new BackupChild("simulacro_tema", "simulacro", ["tema", "preguntas", "correctas"])),
        // The simulacro being sat (simulacro_curso) belongs to the computer it is sat on: not carried.
    ];

    /// <summary>The name an export made today takes in <paramref name="folder"/>: the date, and a number if that is taken.</summary>
    public string ExportName(string folder)
    {
        var date = clock().ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var name = ExportPrefix + date + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture)) + ".db";
            if (!File.Exists(System.IO.Path.Combine(folder, name))) return name;
        }
    }

    /// <summary>
    /// Writes the whole history to <c>licencia-progreso-FECHA.db</c> in <paramref name="folder"/> with
    /// SQLite's backup API, through a temporary file renamed at the end: a folder that cannot be
    /// written keeps nothing of it.
    /// </summary>
    public BackupResult Export(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (folder.Trim().Length == 0 || !System.IO.Path.IsPathRooted(folder)) return new(false, "Escribí la carpeta completa, por ejemplo " + DefaultExportFolder() + ".");
        if (!Directory.Exists(folder)) return new(false, "No existe la carpeta " + folder + ".");
        string target, tmp;
        try
        {
            target = System.IO.Path.Combine(folder, ExportName(folder));
            tmp = target + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new(false, "No se puede escribir en " + folder + ".");
        }
        try
        {
            using (var dest = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = tmp, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString()))
            {
                dest.Open();
                connection.BackupDatabase(dest);
                // One file that stands alone, with no log beside it.
                Exec(dest, "PRAGMA journal_mode=DELETE");
            }
            File.Move(tmp, target, overwrite: false);
            return new(true, "Listo: guardamos tu progreso en " + target + ".", target);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            foreach (var side in new[] { "", "-journal", "-wal", "-shm" }) TryDelete(tmp + side);
            return new(false, (IsDiskFull(e) ? "No hay lugar en " : "No se puede escribir en ") + folder + "; no se guardó nada.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file keeps its .tmp name: it is never taken for an export.
        }
    }

    /// <summary>The Documents folder, else the home folder.</summary>
    public static string DefaultExportFolder()
    {
        var docs = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        if (!string.IsNullOrEmpty(docs) && Directory.Exists(docs)) return docs;
        return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    /// <summary>
    /// The file an import reads from what the learner typed: a file as it is, or in a folder its newest
    /// export; null when there is none.
    /// </summary>
    public static string? ImportFile(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        if (File.Exists(typed)) return typed;
        if (!Directory.Exists(typed)) return null;
        try
        {
            return new DirectoryInfo(typed).EnumerateFiles(ExportPrefix + "*.db")
                .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal)
                .FirstOrDefault()?.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Merges an exported file into the store in one transaction: what the store already has is not
    /// added again. A file that is not ours, is damaged, comes from a newer version or is the store
    /// itself is refused and the store is left as it was.
    /// </summary>
    public BackupResult Import(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        if (ImportFile(typed) is not { } file)
        {
            return new(false, Directory.Exists(typed) ? "No hay ninguna copia de Licencia en " + typed + "." : "No existe el archivo " + typed + ".");
        }
        if (NotSaving) return new(false, "Tu progreso no se está guardando en esta sesión; no se puede importar.");
        if (Path != null && SameFile(file, Path)) return new(false, "Ese archivo es tu progreso actual; elegí una copia exportada.");
        Dictionary<string, ImportedTable> tables;
        try
        {
            var refusal = Read(file, out tables);
            if (refusal != null) return new(false, refusal);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidCastException or FormatException)
        {
            return new(false, e is SqliteException { SqliteErrorCode: 26 } ? NotOurs(file) : "El archivo " + System.IO.Path.GetFileName(file) + " está dañado; no se importó nada.");
        }
        var added = 0;
        var ok = Write(tx =>
        {
            added = Merge(tx, tables);
            // Imported answers join the log after the ones here: the review's standing is folded again.
            RebuildReview(tx);
        });
        if (!ok) return new(false, "No se pudo guardar lo importado; tu progreso quedó como estaba.");
        return new(true, added == 0
            ? "Ya tenías todo lo de " + System.IO.Path.GetFileName(file) + "; no se agregó nada."
            : "Listo: agregamos " + added.ToString(CultureInfo.InvariantCulture) + (added == 1 ? " resultado" : " resultados") + " de " + System.IO.Path.GetFileName(file) + ".", file, added);
    }

    private static string NotOurs(string file) => "El archivo " + System.IO.Path.GetFileName(file) + " no es una copia del progreso de Licencia.";

    private static bool SameFile(string a, string b)
    {
        var cmp = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (string.Equals(System.IO.Path.GetFullPath(a), System.IO.Path.GetFullPath(b), cmp)) return true;
        // Through a link, or a folder reached by another way.
        try
        {
            var ra = new FileInfo(a).ResolveLinkTarget(true)?.FullName ?? System.IO.Path.GetFullPath(a);
            var rb = new FileInfo(b).ResolveLinkTarget(true)?.FullName ?? System.IO.Path.GetFullPath(b);
            if (string.Equals(ra, rb, cmp)) return true;
            var da = new DirectoryInfo(System.IO.Path.GetDirectoryName(ra)!).ResolveLinkTarget(true)?.FullName;
            var db = new DirectoryInfo(System.IO.Path.GetDirectoryName(rb)!).ResolveLinkTarget(true)?.FullName;
            return da != null && db != null && string.Equals(System.IO.Path.Combine(da, System.IO.Path.GetFileName(ra)), System.IO.Path.Combine(db, System.IO.Path.GetFileName(rb)), cmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private sealed record ImportedRow(object?[] Values, Dictionary<string, List<object?[]>> Children);

    private sealed record ImportedTable(BackupTable Table, List<ImportedRow> Rows);

    /// <summary>Reads a file to import whole, checking it first; the refusal's line, or null.</summary>
    private static string? Read(string file, out Dictionary<string, ImportedTable> tables)
    {
        tables = [];
        var head = new byte[16];
        using (var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            if (fs.Read(head, 0, 16) < 16 || !head.AsSpan().SequenceEqual("SQLite format 3\0"u8)) return NotOurs(file);
        }
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        var app = Convert.ToInt32(Scalar(c, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        if (app != ApplicationId) return NotOurs(file);
        var version = Convert.ToInt32(Scalar(c, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version > SchemaVersion) return "El archivo " + System.IO.Path.GetFileName(file) + " es de una versión más nueva de Licencia; actualizá la app para importarlo.";
        if (!string.Equals(Scalar(c, "PRAGMA integrity_check") as string, "ok", StringComparison.Ordinal)) return "El archivo " + System.IO.Path.GetFileName(file) + " está dañado; no se importó nada.";
        var present = new HashSet<string>(StringComparer.Ordinal);
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table'";
            using var r = cmd.ExecuteReader();
            while (r.Read()) present.Add(r.GetString(0));
        }
        foreach (var t in BackupTables)
        {
            var rows = new List<ImportedRow>();
            tables[t.Name] = new ImportedTable(t, rows);
            // An older version's file lacks the tables it did not have yet.
            if (!present.Contains(t.Name)) continue;
            var ids = new List<long>();
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = $"SELECT id, {string.Join(", ", t.Columns)} FROM {t.Name} ORDER BY id";
                using var r = cmd.ExecuteReader();
                while (r.Read())
                {
                    ids.Add(r.GetInt64(0));
                    rows.Add(new ImportedRow(Values(r, 1, t.Columns.Length), []));
                }
            }
            foreach (var child in t.Children)
            {
                if (!present.Contains(child.Name) || !HasColumn(c, child.Name, child.OwnerColumn)) continue;
                var byOwner = new Dictionary<long, List<object?[]>>();
                using var cmd = c.CreateCommand();
                cmd.CommandText = $"SELECT {child.OwnerColumn}, {string.Join(", ", child.Columns)} FROM {child.Name} WHERE {child.OwnerColumn} IS NOT NULL ORDER BY id";
                using var r = cmd.ExecuteReader();
                while (r.Read())
                {
                    var owner = r.GetInt64(0);
                    if (!byOwner.TryGetValue(owner, out var list)) byOwner[owner] = list = [];
                    list.Add(Values(r, 1, child.Columns.Length));
                }
                for (var i = 0; i < rows.Count; i++) rows[i].Children[child.Name] = byOwner.TryGetValue(ids[i], out var l) ? l : [];
            }
        }
        return null;
    }

    private static bool HasColumn(SqliteConnection c, string table, string column)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT count(*) FROM pragma_table_info('{table}') WHERE name = $n";
        cmd.Parameters.AddWithValue("$n", column);
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    private static object?[] Values(SqliteDataReader r, int from, int count)
    {
        var v = new object?[count];
        for (var i = 0; i < count; i++) v[i] = r.IsDBNull(from + i) ? null : r.GetValue(from + i);
        return v;
    }

    /// <summary>
    /// Adds, for each natural key, as many rows as the file has beyond those the store already has
    /// (so a file imported twice adds nothing, and into an empty store it adds everything), each with
    /// the rows that hang from it. Returns how many top-level rows it added.
    /// </summary>
    private int Merge(SqliteTransaction tx, Dictionary<string, ImportedTable> tables)
    {
        var added = 0;
        foreach (var (_, imported) in tables)
        {
            var t = imported.Table;
            var match = string.Join(" AND ", t.Columns.Select((col, i) => $"{col} IS $p{i}"));
            using var count = connection.CreateCommand();
            count.Transaction = tx;
            count.CommandText = $"SELECT count(*) FROM {t.Name} WHERE {match}";
            using var insert = connection.CreateCommand();
            insert.Transaction = tx;
            insert.CommandText = $"INSERT INTO {t.Name} ({string.Join(", ", t.Columns)}) VALUES ({string.Join(", ", t.Columns.Select((_, i) => "$p" + i.ToString(CultureInfo.InvariantCulture)))}) RETURNING id";
            foreach (var group in imported.Rows.GroupBy(r => Key(r.Values)))
            {
                var rows = group.ToList();
                Bind(count, rows[0].Values);
                var have = Convert.ToInt32(count.ExecuteScalar(), CultureInfo.InvariantCulture);
                foreach (var row in rows.Skip(have))
                {
                    Bind(insert, row.Values);
                    var id = Convert.ToInt64(insert.ExecuteScalar(), CultureInfo.InvariantCulture);
                    added++;
                    foreach (var child in t.Children)
                    {
                        if (!row.Children.TryGetValue(child.Name, out var list)) continue;
                        InsertChildren(tx, child, id, list);
                    }
                }
            }
        }
        return added;
    }

    private void InsertChildren(SqliteTransaction tx, BackupChild child, long owner, List<object?[]> rows)
    {
        if (rows.Count == 0) return;
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = $"INSERT INTO {child.Name} ({child.OwnerColumn}, {string.Join(", ", child.Columns)}) VALUES ($owner, {string.Join(", ", child.Columns.Select((_, i) => "$p" + i.ToString(CultureInfo.InvariantCulture)))})";
        foreach (var values in rows)
        {
            Bind(cmd, values);
            cmd.Parameters.AddWithValue("$owner", owner);
            cmd.ExecuteNonQuery();
        }
    }

    private static void Bind(SqliteCommand cmd, object?[] values)
    {
        cmd.Parameters.Clear();
        for (var i = 0; i < values.Length; i++) cmd.Parameters.AddWithValue("$p" + i.ToString(CultureInfo.InvariantCulture), values[i] ?? DBNull.Value);
    }

    private static string Key(object?[] values) =>
        string.Join("\u001F", values.Select(v => v switch
        {
            null => "\u0000",
            IFormattable f => v.GetType().Name + ":" + f.ToString(null, CultureInfo.InvariantCulture),
            _ => v.GetType().Name + ":" + v,
        }));
}
