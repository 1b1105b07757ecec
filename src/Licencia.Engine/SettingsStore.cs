using System.Text.Json;

namespace Licencia.Engine;

/// <summary>
/// Persistent integers by key; a key never written reads 0. Backed by a JSON file written
/// atomically on every change. A bad file is moved aside; an unwritable folder keeps values in memory.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Action<string> report;
    private bool writeFailedReported;
    // Set when the file must not be replaced: it is read-only, unreadable, or the path is a folder.
    private bool memoryOnly;

    /// <summary>An in-memory store (tests, headless runs that must not touch the user's file).</summary>
    public SettingsStore() : this(null, _ => { }) { }

    public SettingsStore(string? path, Action<string> report)
    {
        Path = path;
        this.report = report;
        if (path != null) Load(path);
    }

    public string? Path { get; }
    public IReadOnlyDictionary<string, int> Values => values;
    public int Writes { get; private set; }

    public static string DefaultPath()
    {
        string dir;
        if (OperatingSystem.IsWindows())
        {
            dir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            dir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
                ? xdg
                : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        return System.IO.Path.Combine(dir, "licencia", "settings.json");
    }

    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v : 0;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Writes++;
        Save();
    }

    private void Load(string path)
    {
        byte[] bytes;
        try
        {
            if (Directory.Exists(path))
            {
                memoryOnly = true;
                report(Messages.SettingsNotSaved.Line($"{path} is a folder, not a file; keeping settings in memory for this run"));
                return;
            }
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not ours to overwrite: it may be fine for whoever can read it.
            memoryOnly = true;
            report(Messages.SettingsNotRead.Line($"cannot read {path} ({e.Message}); starting with defaults and keeping changes in memory for this run"));
            return;
        }
        if (TryParse(bytes, out var parsed, out var dropped))
        {
            foreach (var kv in parsed) values[kv.Key] = kv.Value;
            if (dropped.Count > 0) report($"settings: {path}: {string.Join(", ", dropped)} not a whole number; using the default for {(dropped.Count == 1 ? "it" : "them")}");
            if (IsReadOnly(path))
            {
                memoryOnly = true;
                report(Messages.SettingsNotSaved.Line($"{path} is read-only; keeping changes in memory for this run"));
            }
            return;
        }
        try
        {
            var aside = SetAside.Move(path);
            report(Messages.SettingsReset.Line($"{path} is not a valid settings file; moved it to {aside} and started with defaults"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report(Messages.SettingsReset.Line($"{path} is not a valid settings file and could not be moved aside ({e.Message}); starting with defaults"));
        }
    }

    // A rename would replace a read-only file without asking, so the mode is checked first.
    private static bool IsReadOnly(string path)
    {
        try
        {
            if (OperatingSystem.IsWindows()) return File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly);
            return (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Accepts only a JSON object. A value that is not a 32-bit integer is left out, so its key reads as
    /// never written while the others keep theirs; its name goes to <paramref name="dropped"/>.
    /// </summary>
    internal static bool TryParse(byte[] bytes, out Dictionary<string, int> result, out List<string> dropped)
    {
        result = new Dictionary<string, int>(StringComparer.Ordinal);
        dropped = [];
        if (bytes.Length == 0) return false;
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                {
                    dropped.Add(p.Name);
                    continue;
                }
                result[p.Name] = v;
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void Save()
    {
        if (Path == null || memoryOnly) return;
        var tmp = Path + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var json = JsonSerializer.SerializeToUtf8Bytes(values, SettingsJson.Default.DictionaryStringInt32);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(json);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            if (!writeFailedReported)
            {
                writeFailedReported = true;
                report(Messages.SettingsNotSaved.Line($"cannot write {Path} ({e.Message}); keeping settings in memory for this run"));
            }
        }
    }

    private static void TryDelete(string p)
    {
        try
        {
            if (File.Exists(p)) File.Delete(p);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: a stray temp file never replaces the real one.
        }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class SettingsJson : System.Text.Json.Serialization.JsonSerializerContext;

/// <summary>
/// Moves a damaged file aside under the first free name of file.bad, file.bad.1, file.bad.2, …, so an
/// older damaged file is never lost under a newer one.
/// </summary>
public static class SetAside
{
    /// <summary>The name the file takes; the files with these suffixes beside it (a database's log) follow it.</summary>
    public static string Move(string path, params string[] sides)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(sides);
        for (var n = 0; ; n++)
        {
            var aside = n == 0 ? path + ".bad" : path + ".bad." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (File.Exists(aside) || Directory.Exists(aside) || sides.Any(side => File.Exists(aside + side))) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Another instance took this name a moment ago.
                continue;
            }
            foreach (var side in sides)
            {
                if (File.Exists(path + side)) File.Move(path + side, aside + side, overwrite: true);
            }
            return aside;
        }
    }
}
