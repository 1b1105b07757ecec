/*
 * Puts the settings store, the app process, the request driver and the benchmark report through
 * broken files, missing devices, damaged installs and malformed input, and checks what remains
 * afterwards. Some tests start the app as a child process through Child and judge it by its exit
 * code, its two output streams and the files it leaves. Others call SettingsStore, Driver or
 * BenchmarkReport directly, or run the command line through InProcess. The tests that start a
 * child have to drain or close its pipes in a workable order, or parent and child could wait on
 * each other. Files are written in per-test temporary folders, and random input comes from seeded
 * generators so that a failing case can be run again.
 */
using Licencia.dev;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Licencia.Engine;
using Licencia.Tests.Frame;

namespace Licencia.Tests.Measure;

/// <summary>
/// xUnit builds a new instance for each test case, so the constructor gives each case an empty
/// folder of its own and Dispose removes it. The Guid in the name keeps parallel runs apart. The
/// tests can therefore reuse the name "settings.json" without seeing one another's files.
/// </summary>
public sealed class SettingsFaultTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "licencia-faults-" + Guid.NewGuid().ToString("N"));

    public SettingsFaultTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        if (!OperatingSystem.IsWindows())
        {
            // The read-only folder test leaves its subfolder without write permission, and entries
            // cannot be removed from such a folder, so the recursive delete below would fail.
            // Owner rights are given back to direct subfolders; a test that locks something deeper
            // has to unlock it itself.
            foreach (var d in Directory.GetDirectories(dir)) File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>The file as a fresh store reads it: null when it would be refused.</summary>
    private static Dictionary<string, int>? Parse(string path)
    {
        // The three caught types cover the ways content can be unusable: JsonException for text
        // that is not JSON, InvalidOperationException for a root that is not an object or a value
        // that is not a number, and FormatException for a number that is no int, such as 1.5. A
        // missing or unreadable file still throws, so null always means bad content.
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var values = new Dictionary<string, int>();
            // Assigning through the indexer lets the last of two equal names win, where Add would
            // throw.
            foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.GetInt32();
            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Fifteen rounds start the app on the same settings file, flood it with presses that write the
    /// file, and kill it at a varying moment. The file is not reset between rounds, so each child
    /// also has to load what the previous kill left behind.
    /// </summary>
    [Fact]
    public void Killing_the_app_while_it_writes_never_tears_the_file_nor_loses_a_committed_value()
    {
        var path = Path.Combine(dir, "settings.json");
        // An earlier committed value that no write of the run touches.
        File.WriteAllText(path, "{\"traeranimacion\":7,\"traersonido\":1}");
        using var scratch = new Scratch();
        // The seed fixes the sequence of delays; where a kill lands inside a write still depends
        // on the timing of the machine.
        var random = new Random(4);
        for (var round = 0; round < 15; round++)
        {
            using var p = Process.Start(Child.Licencia(scratch, "--drive", "--scene", "teoria", "--settings", path))!;
            var acks = 0;
            var firstAck = new ManualResetEventSlim();
            p.OutputDataReceived += (_, e) =>
            {
                // A null Data marks the end of the stream. The "abajo" press is sent once, so
                // three accepted replies mean that at least two sound presses have landed and the
                // file is being written before the kill. The count goes through Interlocked
                // because the callback runs outside the test's thread.
                if (e.Data != null && e.Data.Contains("\"ok\":true", StringComparison.Ordinal) && Interlocked.Increment(ref acks) >= 3) firstAck.Set();
            };
            // The handler throws the text away, but it goes with BeginErrorReadLine, which keeps
            // the pipe drained. A full pipe would block the child and stop the replies.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Writing happens on its own thread because WriteLine blocks once the child's input
            // pipe is full. The test's thread must stay free to wait for the replies and to kill
            // the child.
            var writer = new Thread(() =>
            {
                try
                {
                    p.StandardInput.WriteLine("{\"op\":\"press\",\"handler\":\"abajo\"}");
                    for (var i = 0; i < 5000; i++)
                    {
                        // One of the two is shown at a time; each press that lands writes "traersonido".
                        p.StandardInput.WriteLine("{\"op\":\"press\",\"handler\":\"sonidoon\"}");
                        p.StandardInput.WriteLine("{\"op\":\"press\",\"handler\":\"sonidooff\"}");
                    }
                }
                catch (IOException)
                {
                    // The pipe closes under us when the child is killed.
                }
            });
            writer.Start();
            Assert.True(firstAck.Wait(30_000), "the driver never answered");
            // The delay is 0 to 39 ms, so the rounds cut the run of writes at different points.
            Thread.Sleep(random.Next(0, 40));
            p.Kill();
            // Kill only asks for the end of the process. The file may be judged once the process
            // is really gone, since until then it could still be changing.
            Assert.True(p.WaitForExit(10_000));
            // The broken pipe ends the writer through its IOException. Joining it keeps this
            // round's thread from running on into the next round, where p has been disposed.
            writer.Join(10_000);

            var values = Parse(path);
            Assert.True(values != null, $"round {round}: the file does not parse: {File.ReadAllText(path)}");
            Assert.Equal(7, values["traeranimacion"]);
            // Either value is right, as the kill can fall after an "on" press or after an "off"
            // press. What matters is that the key is there with a whole value.
            Assert.Contains(values["traersonido"], new[] { 0, 1 });
            // A store moves a file it refuses to this name, so its absence shows that no child
            // rejected what an earlier kill had left.
            Assert.False(File.Exists(path + ".bad"));
        }
        // The last check goes through the real store instead of Parse. Its report callback fails
        // the test, so loading must also pass without a complaint.
        Assert.True(new SettingsStore(path, line => Assert.Fail(line)).GetInt("traeranimacion") == 7);
    }

    public static TheoryData<string> HugeKinds => new() { "random bytes", "torn object" };

    /// <summary>
    /// Both kinds hold 50 MiB that cannot be parsed, one bad from the start and one bad only at its
    /// end. The store has to begin empty, report one line, keep the old content under ".bad" and go
    /// on working.
    /// </summary>
    [Theory]
    [MemberData(nameof(HugeKinds))]
    public void A_huge_bad_file_is_moved_aside_without_a_crash(string kind)
    {
        var path = Path.Combine(dir, "settings.json");
        const int size = 50 * 1024 * 1024;
        byte[] content;
        if (kind == "random bytes")
        {
            content = new byte[size];
            // The fixed seed yields the same bytes on each run, so the case does not change from
            // one run to the next.
            new Random(1).NextBytes(content);
        }
        else
        {
            // The loop stops after the entry that crosses the size, so the text ends slightly
            // longer than size. The 32 spare characters hold that last entry, which has at most
            // 23, without the buffer growing.
            var sb = new StringBuilder("{", size + 32);
            // Builds {"clave0":0,"clave1":1, and so on, ending in a comma with no closing brace.
            // Each entry is sound by itself, so a parser has to read through the whole text before
            // it finds the object torn.
            for (var i = 0; sb.Length < size; i++) sb.Append("\"clave").Append(i).Append("\":").Append(i).Append(',');
            content = Encoding.UTF8.GetBytes(sb.ToString());
        }
        File.WriteAllBytes(path, content);
        var lines = new List<string>();
        var store = new SettingsStore(path, lines.Add);
        Assert.Empty(store.Values);
        Assert.Single(lines);
        Assert.True(File.Exists(path + ".bad"));
        // With the bad file moved away the path is free again, and the next value set must produce
        // a new file that parses.
        store.SetInt("traersonido", 1);
        Assert.Equal(1, Parse(path)!["traersonido"]);
    }

    /// <summary>
    /// Saving fails here while loading may succeed, so the values must live on in memory, the user
    /// must be told once, and the file must keep its old content.
    /// </summary>
    [Fact]
    public void A_read_only_folder_keeps_values_in_memory_and_leaves_the_file_alone()
    {
        // Unix file modes do not exist on Windows, so there the test returns early and counts as
        // passed.
        if (OperatingSystem.IsWindows()) return;
        var ro = Path.Combine(dir, "solo-lectura");
        Directory.CreateDirectory(ro);
        var path = Path.Combine(ro, "settings.json");
        File.WriteAllText(path, "{\"traersonido\":1}");
        // Read and execute without write lets the folder be listed and its file be read, but
        // nothing can be created, renamed or deleted in it.
        File.SetUnixFileMode(ro, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var enforced = true;
        try
        {
            // A trial write finds out whether the mode has any effect for this user. The flag is
            // cleared after both calls have succeeded, so a refused write leaves it true, and the
            // trial file is gone again before the folder is listed below.
            File.WriteAllText(Path.Combine(ro, "prueba"), "x");
            File.Delete(Path.Combine(ro, "prueba"));
            enforced = false;
        }
        catch (UnauthorizedAccessException)
        {
        }
        // As root the mode does not stop writes; a path under a plain file can never be created.
        if (!enforced)
        {
            var blocker = Path.Combine(dir, "unarchivo");
            File.WriteAllText(blocker, "x");
            path = Path.Combine(blocker, "settings.json");
        }
        var lines = new List<string>();
        var store = new SettingsStore(path, lines.Add);
        store.SetInt("traersonido", 0);
        store.SetInt("traeranimacion", 1);
        Assert.Equal(0, store.GetInt("traersonido"));
        Assert.Equal(1, store.GetInt("traeranimacion"));
        // Two values were set and neither could be saved, yet one line is expected: the store
        // reports the trouble once, not at each write.
        Assert.Single(lines);
        Assert.StartsWith(Messages.SettingsNotSaved.Spanish + " [settings: cannot write", lines[0]);
        if (enforced)
        {
            // Memory says 0 by now while the file still says 1, which proves that the failed save
            // did not touch it. In the fallback case there is no file at the path to compare with.
            Assert.Equal(1, Parse(path)!["traersonido"]);
            // The exact listing also rules out a leftover temporary file or a ".bad" copy.
            Assert.Equal(["settings.json"], Directory.GetFiles(ro).Select(Path.GetFileName));
        }
    }

    /// <summary>
    /// Each case makes the path unusable in another way, and the second argument is the phrase that
    /// the report line must contain. The expected outcome is the same for all four: one line that
    /// names the path, with both values usable in memory.
    /// </summary>
    [Theory]
    [InlineData("a folder", "is a folder")]
    [InlineData("a read-only file", "is read-only")]
    [InlineData("a folder that cannot be created", "cannot write")]
    [InlineData("a file that cannot be read", "cannot read")]
    public void A_settings_path_that_cannot_be_used_gives_one_line_and_settings_in_memory(string kind, string said)
    {
        var path = Path.Combine(dir, "settings.json");
        const string original = "{\"traersonido\":1}";
        switch (kind)
        {
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a read-only file":
                File.WriteAllText(path, original);
                File.SetAttributes(path, FileAttributes.ReadOnly);
                break;
            case "a folder that cannot be created":
                File.WriteAllText(Path.Combine(dir, "unarchivo"), "x");
                // Two missing folders are asked for below a plain file, so creating the parent
                // folders fails on any system and for any user, root included.
                path = Path.Combine(dir, "unarchivo", "licencia", "settings.json");
                break;
            default:
                // This branch serves "a file that cannot be read". Windows has no such mode and
                // root can read the file in spite of it, so the case ends early for both.
                if (OperatingSystem.IsWindows() || Environment.UserName == "root") return;
                File.WriteAllText(path, original);
                File.SetUnixFileMode(path, UnixFileMode.None);
                break;
        }
        var lines = new List<string>();
        var store = new SettingsStore(path, lines.Add);
        store.SetInt("traersonido", 0);
        store.SetInt("traeranimacion", 1);
        Assert.Equal((0, 1), (store.GetInt("traersonido"), store.GetInt("traeranimacion")));
        var line = Assert.Single(lines);
        Assert.Contains(said, line);
        Assert.Contains(path, line);
        if (kind is "a read-only file" or "a file that cannot be read")
        {
            // The file is opened up again for two reasons: the test has to read it below, and on
            // Windows Dispose could not delete a file that is still marked read-only.
            File.SetAttributes(path, FileAttributes.Normal);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            // A file that could not be read or written must keep its exact text, since overwriting
            // it would lose values the user still has on disk.
            Assert.Equal(original, File.ReadAllText(path));
        }
        Assert.Equal([], Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Two_instances_writing_in_turn_always_leave_a_file_that_parses()
    {
        var path = Path.Combine(dir, "settings.json");
        // Both stores open before the file exists, and the report callback fails the test, so
        // neither the missing file nor the other store's writes may cause a complaint.
        var a = new SettingsStore(path, line => Assert.Fail(line));
        var b = new SettingsStore(path, line => Assert.Fail(line));
        for (var i = 0; i < 200; i++)
        {
            // Even rounds write "traersonido" through a, odd rounds write "traeranimacion" through
            // b. At i = 3, b writes 3 and the file must show traeranimacion = 3. The other key is
            // not checked, because nothing is promised about a value that the other store wrote.
            var (store, key) = i % 2 == 0 ? (a, "traersonido") : (b, "traeranimacion");
            store.SetInt(key, i);
            var values = Parse(path);
            Assert.NotNull(values);
            // The last writer's whole view is the file.
            Assert.Equal(i, values[key]);
        }
        Assert.Equal(["settings.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }
}

/// <summary>
/// These tests start the app in an altered environment, without a display or without a sound
/// device, and check that the user gets exactly one plain line about it. The exit code tells the
/// two apart: 2 when the app cannot run, 0 when it can do without the device.
/// </summary>
public class EnvironmentFaultTests
{
    public static TheoryData<string, string, string> NoDisplays()
    {
        // DISPLAY, WAYLAND_DISPLAY, the mode; a display that does not open once crashed inside the window layer.
        var cases = new TheoryData<string, string, string>();
        // Four modes times three display settings make twelve cases. The empty mode is a start
        // with no mode arguments at all.
        foreach (var mode in new[] { "", "--drive --window", "--benchmark --window", "--monkey 5 --window" })
        {
            cases.Add("", "", mode);
            cases.Add(":555", "", mode);
            cases.Add("", "wayland-0", mode);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(NoDisplays))]
    public void Without_a_usable_display_the_windowed_modes_say_so_in_one_line_and_exit_two(string display, string wayland, string mode)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Dropping empty entries turns the empty mode into no arguments instead of one empty
        // argument, while "--monkey 5 --window" gives three.
        var args = mode.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        using var scratch = new Scratch();
        var psi = Child.Licencia(scratch, [.. args, "--settings", scratch["settings.json"]]);
        // The child inherits the variables of the test run. They are removed first so that a real
        // display on the machine cannot be used, and an empty case value leaves the variable unset
        // instead of set to nothing.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display.Length > 0) psi.Environment["DISPLAY"] = display;
        if (wayland.Length > 0) psi.Environment["WAYLAND_DISPLAY"] = wayland;
        using var p = Process.Start(psi)!;
        // End of input is signalled at once, so a mode that reads requests cannot sit waiting for
        // them.
        p.StandardInput.Close();
        var err = p.StandardError.ReadToEnd();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        Assert.Equal(2, p.ExitCode);
        Assert.Equal("", output);
        var line = Assert.Single(err.Trim().Split('\n'));
        Assert.StartsWith(Messages.NoDisplay.Spanish + " [no display: ", line);
        // The line names what was tried.
        if (display.Length > 0) Assert.Contains(display, line);
        if (wayland.Length > 0) Assert.Contains(wayland, line);
    }

    [DisplayFact]
    public void Without_an_audio_device_the_window_runs_silent_and_says_so_in_the_only_line()
    {
        using var scratch = new Scratch();
        var psi = Child.Licencia(scratch, "--drive", "--window", "--scene", "menu", "--settings", scratch["settings.json"]);
        // No sound server and no card: every audio backend fails to open, and ALSA has much to say about it.
        psi.Environment["PULSE_SERVER"] = "unix:/nonexistent/pulse";
        psi.Environment["ALSA_CARD"] = "99";
        psi.Environment["JACK_NO_START_SERVER"] = "1";
        using var p = Process.Start(psi)!;
        // The whole script is sent before any reply is read, which works because four short lines
        // fit in the pipe. Four requests must give the four replies counted below.
        p.StandardInput.WriteLine("{\"op\":\"step\",\"n\":30}");
        p.StandardInput.WriteLine("{\"op\":\"press\",\"handler\":\"abajo\"}");
        p.StandardInput.WriteLine("{\"op\":\"step\",\"n\":5}");
        p.StandardInput.WriteLine("{\"op\":\"quit\"}");
        p.StandardInput.Close();
        var errors = new StringBuilder();
        p.ErrorDataReceived += (_, e) =>
        {
            // Lines arrive on another thread, hence the lock here and around the final read. The
            // null that ends the stream adds an empty line, which the Trim below removes.
            lock (errors) errors.AppendLine(e.Data);
        };
        // Errors are collected in the background while the standard output is read to its end.
        // Reading the two one after the other could hang if the audio libraries filled the error
        // pipe first.
        p.BeginErrorReadLine();
        var replies = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(p.WaitForExit(60_000));
        // The timed wait does not wait for the error stream's last lines; this one does.
        p.WaitForExit();
        string err;
        lock (errors) err = errors.ToString();
        Assert.True(p.ExitCode == 0, err);
        Assert.Equal(4, replies.Length);
        Assert.All(replies, r => Assert.Contains("\"ok\":true", r));
        // The whole error text is compared, not just searched, so a single line of chatter from an
        // audio library fails the test.
        Assert.Equal(Messages.NoSound.Line("no audio device; running silent"), err.Trim());
    }
}

/// <summary>
/// Each test copies the folder it runs from into a temporary folder, damages the copy and starts
/// the app from there, so the real build output is never changed.
/// </summary>
public sealed class BrokenInstallTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "licencia-install-" + Guid.NewGuid().ToString("N"));
    // The children's defaults (and the sound client's files) stay in here.
    private readonly Scratch scratch = new();

    /// <summary>
    /// The folder is created by Copy and not by a constructor, and Delete throws when it is
    /// missing, so each test has to call Copy before it ends.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(dir, recursive: true);
        scratch.Dispose();
    }

    /// <summary>
    /// Copies a folder tree, asking keep about the full path of each file and folder. Refusing a
    /// folder leaves out everything below it: refusing "assets" drops the fonts and signs as well.
    /// File.Copy does not overwrite, so the target must not hold the same files yet.
    /// </summary>
    private static void Copy(string from, string to, Func<string, bool> keep)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
        {
            if (keep(f)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }
        foreach (var d in Directory.GetDirectories(from))
        {
            if (keep(d)) Copy(d, Path.Combine(to, Path.GetFileName(d)), keep);
        }
    }

    /// <summary>
    /// The first argument is the file or folder name left out of the copy, wherever it occurs in
    /// the tree; the second is how the error line must name the missing piece.
    /// </summary>
    [Theory]
    [InlineData("assets", "the assets folder")]
    [InlineData("NotoSans-Bold.ttf", "fonts/NotoSans-Bold.ttf")]
    [InlineData("esp_pare.png", "signs/esp_pare.png")]
    public void A_missing_or_partial_assets_folder_stops_with_one_line_naming_it(string removed, string named)
    {
        // An installed copy of the app with one piece taken out.
        Copy(AppContext.BaseDirectory, dir, p => Path.GetFileName(p) != removed && !Path.GetFileName(p).StartsWith("Licencia.Tests", StringComparison.Ordinal));
        var psi = Child.At(Path.Combine(dir, "licencia.dll"), scratch, "--settings", Path.Combine(dir, "settings.json"));
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var err = p.StandardError.ReadToEnd();
        // The text is not used, but the stream is still read to its end so that the child cannot
        // block on it.
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        Assert.Equal(2, p.ExitCode);
        var line = Assert.Single(err.Trim().Split('\n'));
        Assert.StartsWith(Messages.BrokenInstall.Spanish + " [broken install: ", line);
        // The full path in the copy proves that the app looked beside its own files and did not
        // fall back on the assets of the test run.
        Assert.Contains(Path.Combine(dir, "assets"), line);
        Assert.Contains(named, line);
    }

    /// <summary>
    /// The broken name must stop the app with exit code 2 and a line that gives both the question
    /// file and the missing situation. The limited wait matters, since an app that missed the fault
    /// would keep its window open.
    /// </summary>
    [DisplayFact]
    public void The_learners_window_opens_before_the_bank_is_checked_and_a_broken_situation_still_stops_it_with_its_name()
    {
        // An installed copy whose bank names a situation the kit does not have.
        Copy(AppContext.BaseDirectory, dir, p => !Path.GetFileName(p).StartsWith("Licencia.Tests", StringComparison.Ordinal));
        var file = Directory.GetFiles(Path.Combine(dir, "assets", "questions"), "*.json").First(f => File.ReadAllText(f).Contains("\"situation:", StringComparison.Ordinal));
        var text = File.ReadAllText(file);
        // The index points just past the prefix, and the next quote ends the old name. A value
        // "situation:abc" thus becomes "situation:no-hay-tal" and the rest of the file stays as it
        // was, so it is still valid JSON and fails for its content alone.
        var at = text.IndexOf("\"situation:", StringComparison.Ordinal) + "\"situation:".Length;
        File.WriteAllText(file, text[..at] + "no-hay-tal" + text[text.IndexOf('"', at)..]);
        var psi = Child.At(Path.Combine(dir, "licencia.dll"), scratch, "--settings", Path.Combine(dir, "settings.json"));
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var errors = new StringBuilder();
        p.ErrorDataReceived += (_, e) =>
        {
            lock (errors) errors.AppendLine(e.Data);
        };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        // Left unchecked, the app would run on to its menu and never exit by itself.
        var exited = p.WaitForExit(30_000);
        // The result of the wait is kept before the kill, so a hang shows up as a clear failure
        // below. Killing the whole tree also ends any process the app had started.
        if (!exited) p.Kill(true);
        // The wait without a limit also waits for the redirected streams to be delivered; without
        // it the error line could still be missing from the buffer.
        p.WaitForExit();
        Assert.True(exited, "the app ran on with a broken bank");
        Assert.Equal(2, p.ExitCode);
        string err;
        lock (errors) err = errors.ToString();
        // The window may open before the check fails, so other lines are tolerated here and just
        // one must start with the broken install message.
        var line = Assert.Single(err.Trim().Split('\n'), l => l.StartsWith(Messages.BrokenInstall.Spanish, StringComparison.Ordinal));
        Assert.Contains(Path.GetFileName(file), line);
        Assert.Contains("situation 'no-hay-tal' does not exist", line);
    }
}

/// <summary>
/// The driver runs inside the test process and is handed generated lines one by one. Whatever comes
/// in, it must answer with one line of JSON, give a reason when it refuses, and stay usable.
/// </summary>
public class DriverFuzzTests
{
    /// <summary>
    /// Well-formed requests from which Bad cuts its truncated lines. They are never sent whole, so
    /// a new entry needs to be a single JSON object whose last character is its closing brace.
    /// </summary>
    private static readonly string[] Good =
    [
        "{\"op\":\"state\"}",
        "{\"op\":\"step\",\"n\":50}",
        "{\"op\":\"press\",\"name\":\"cmdabajo\"}",
        "{\"op\":\"until\",\"shown\":\"cmd1\",\"max\":5000}",
        "{\"op\":\"press\",\"handler\":\"menu.aprender\"}",
    ];

    /// <summary>A line that is never a valid request, by construction.</summary>
    private static string Bad(Random r)
    {
        // Ten kinds of broken line come up equally often. The test fails if even one is accepted,
        // so any new kind has to be invalid for each value it can draw.
        switch (r.Next(10))
        {
            case 0:
            {
                // One to 79 characters from U+0001 to U+FFFE, which takes in control characters,
                // line breaks and unpaired surrogates.
                var chars = new char[r.Next(1, 80)];
                for (var i = 0; i < chars.Length; i++) chars[i] = (char)r.Next(1, 0xFFFF);
                return new string(chars);
            }
            case 1:
            {
                var g = Good[r.Next(Good.Length)];
                // The upper bound of Next is exclusive, so at least the closing brace is lost.
                // From {"op":"state"}, which has 14 characters, 1 to 13 are kept.
                return g[..r.Next(1, g.Length)];
            }
            // Each of these is valid JSON, but its root is not an object.
            case 2: return new[] { "42", "\"op\"", "[]", "null", "true", "[{\"op\":\"state\"}]", "-0.5e3" }[r.Next(7)];
            // Objects without a usable "op": missing, null, of the wrong type, or in capitals,
            // which shows that the name is matched by case.
            case 3: return new[] { "{}", "{\"op\":null}", "{\"op\":7}", "{\"op\":[\"state\"]}", "{\"OP\":\"state\"}", "{\"op\":{}}" }[r.Next(6)];
            // The final x keeps a random word from spelling a real operation, as none of those
            // used in these tests ends in x. An operation added with such an ending could be hit
            // by chance.
            case 4: return "{\"op\":\"" + Word(r) + "x\"}";
            // Step counts that must be refused: negative, fractional, not a number, or too large.
            case 5: return "{\"op\":\"step\",\"n\":" + new[] { "-1", "1.5", "\"diez\"", "1e12", "null", "2000000", "[]" }[r.Next(7)] + "}";
            case 6: return "{\"op\":\"press\",\"name\":\"zz" + Word(r) + "\"}";
            case 7: return new[] { "{\"op\":\"until\"}", "{\"op\":\"until\",\"shown\":\"a\",\"scene\":\"b\"}", "{\"op\":\"until\",\"shown\":1}", "{\"op\":\"press\",\"handler\":5}", "{\"op\":\"press\"}" }[r.Next(5)];
            // Even when the brackets happen to balance, the root is an array and so no request.
            // Depths run from 17 to 4999, far past the 64 levels that JsonDocument accepts by
            // default, to show that nesting brings no crash.
            case 8: return new string('[', r.Next(17, 5000)) + new string(']', r.Next(0, 20));
            // This line is well formed, unlike the others; the test relies on the driver refusing
            // a screenshot with the host it is given.
            default: return "{\"op\":\"screenshot\",\"path\":\"/tmp/" + Word(r) + ".png\"}";
        }
    }

    /// <summary>
    /// One to 11 lower-case ASCII letters, which need no escaping inside a JSON string or a file
    /// name.
    /// </summary>
    private static string Word(Random r)
    {
        var chars = new char[r.Next(1, 12)];
        for (var i = 0; i < chars.Length; i++) chars[i] = (char)('a' + r.Next(26));
        return new string(chars);
    }

    // Characters of the protocol thrown together, with a valid or edge-case step now and then.
    private static string Noise(Random r)
    {
        const string alphabet = "{}[]\":,op stepnrsuhwfalquit0123456789\\\u00e1";
        var chars = new char[r.Next(0, 40)];
        for (var k = 0; k < chars.Length; k++) chars[k] = alphabet[r.Next(alphabet.Length)];
        // One line in four is a step with n from -3 to 3, so refused, empty and real steps are
        // mixed with the noise. The rest have 0 to 39 characters, the empty line included.
        return r.Next(4) == 0 ? "{\"op\":\"step\",\"n\":" + r.Next(-3, 4) + "}" : new string(chars);
    }

    /// <summary>
    /// The seed fixes the lines, so the index and text in a failure message lead back to the same
    /// request on the next run.
    /// </summary>
    [Theory]
    [InlineData("noise", 5)]
    [InlineData("bad", 12)]
    public void Ten_thousand_lines_each_get_one_reply_and_the_driver_keeps_working(string source, int seed)
    {
        var host = TestHost.Create();
        host.Load("menu");
        var driver = new Driver(host);
        var r = new Random(seed);
        for (var i = 0; i < 10_000; i++)
        {
            var line = source == "bad" ? Bad(r) : Noise(r);
            var reply = driver.Handle(line);
            // Requests and replies are paired line by line, so a line break inside a reply would
            // shift each reply after it.
            Assert.DoesNotContain('\n', reply);
            using var doc = JsonDocument.Parse(reply);
            var ok = doc.RootElement.GetProperty("ok").GetBoolean();
            // Every crafted line is broken; noise is taken only when it happens to be a request.
            if (source == "bad") Assert.False(ok, $"line {i} was taken: {line}");
            if (!ok) Assert.False(string.IsNullOrEmpty(doc.RootElement.GetProperty("error").GetString()), $"line {i} was refused without a reason: {line}");
        }
        // The count is taken now because noise may have contained valid steps. A request for 3
        // steps must then advance the host by exactly 3, and the scene must still be the menu.
        var before = host.Steps;
        using var step = JsonDocument.Parse(driver.Handle("{\"op\":\"step\",\"n\":3}"));
        Assert.True(step.RootElement.GetProperty("ok").GetBoolean());
        Assert.Equal(before + 3, host.Steps);
        using var state = JsonDocument.Parse(driver.Handle("{\"op\":\"state\"}"));
        Assert.Equal("menu", state.RootElement.GetProperty("scene").GetString());
    }
}

/// <summary>
/// Two tests build reports by hand, with figures chosen so that each verdict is known beforehand.
/// The other two run the benchmark in this process and check the shape of the JSON it writes, on
/// which its readers depend.
/// </summary>
public class BenchmarkReportTests
{
    /// <summary>A window report as a run would leave it: three scenes with frames, a situation card view, the exam's floor, and the given four-thread rows.</summary>
    private static BenchmarkReport WindowReport(JsonElement? threads4, double cardMs = 9)
    {
        var r = new BenchmarkReport { Window = true, EmptyP50 = 1, EmptyP99 = 2, FirstFrameMs = 100, EmptyFirstFrameMs = 90, PeakMb = 100, EmptyPeakMb = 90, ProcessFirstFrameMs = 100, EmptyProcessFirstFrameMs = 90, IdleCores = 0.01 };
        foreach (var (name, ms) in new[] { ("inicio", 3.0), (Licencia.host.SceneCatalog.Exam, 12.0), (Licencia.host.SceneCatalog.Priority, 10.0) })
        {
            var s = new SceneStat(name) { LoadMs = 20, Loads = 1 };
            // A hundred equal frames make the median and the p99 both equal to ms. The exam's p99
            // is therefore 12, which against the empty window's 2 gives the 6.00x expected below.
            s.Frames.AddRange(Enumerable.Repeat(ms, 100));
            if (name != "inicio") s.Steady = new SteadyFigure(500, 0, 0, 0, 0);
            r.Scenes.Add(s);
        }
        // The default of 9 ms stays under the priority scene's 10 ms and so meets the budget; a
        // test passes 11 to miss it.
        r.Card.Frames.AddRange(Enumerable.Repeat(cardMs, 100));
        r.Floor = new FloorFigure(Licencia.host.SceneCatalog.Exam, 3, 40, 11.5, 12.5, 12, 12, null);
        r.Threads4 = threads4;
        return r;
    }

    /// <summary>
    /// Names come in document order, so comparing two results also compares the order of the keys.
    /// </summary>
    private static IEnumerable<string> Keys(JsonElement o) => o.EnumerateObject().Select(p => p.Name);

    [Fact]
    public void The_four_thread_rows_carry_the_default_rows_keys_scene_for_scene_and_the_floor_key_for_key()
    {
        // The child process writes a report of its own; the parent carries its rows over.
        using var child = JsonDocument.Parse(WindowReport(null).Json());
        // Clone gives an element that does not depend on the lifetime of the child document, so
        // the report can hold on to it.
        using var doc = JsonDocument.Parse(WindowReport(child.RootElement.Clone()).Json());
        var root = doc.RootElement;
        var t4 = root.GetProperty("threads4");
        Assert.Equal(["threads", "scenes", "floor", "floor_ratio_p50", "floor_ratio_p99", "situation_card", "floor_situation_card"], Keys(t4));
        Assert.Equal(4, t4.GetProperty("threads").GetInt32());
        Assert.Equal(Keys(root.GetProperty("scenes")), Keys(t4.GetProperty("scenes")));
        foreach (var s in root.GetProperty("scenes").EnumerateObject())
        {
            Assert.Equal(Keys(s.Value), Keys(t4.GetProperty("scenes").GetProperty(s.Name)));
        }
        Assert.Equal(Keys(root.GetProperty("floor")), Keys(t4.GetProperty("floor")));
        Assert.Equal(Keys(root.GetProperty("situation_card")), Keys(t4.GetProperty("situation_card")));
        Assert.Equal(Keys(root.GetProperty("floor_situation_card")), Keys(t4.GetProperty("floor_situation_card")));
        // The child's own ratio must be carried over as a real number, and not just as a key with
        // null.
        Assert.Equal(JsonValueKind.Number, t4.GetProperty("floor_ratio_p99").ValueKind);
    }

    [Fact]
    public void A_healthy_window_run_reads_healthy_with_the_retired_target_as_information()
    {
        // The exam's p99 is six times the empty window's: once a target, now only a figure.
        using var child = JsonDocument.Parse(WindowReport(null).Json());
        var r = WindowReport(child.RootElement.Clone());
        // WindowReport leaves these figures unset. They are filled in with small values because
        // the test allows no "MISSED" anywhere in the table.
        r.BankStartupMs = 1;
        r.HistoryLoadMs = r.HistoryMenuLoadMs = r.SimulacroLoadMs = r.SimulacroMenuLoadMs = r.ReviewLoadMs = r.ReviewMenuLoadMs = 10;
        r.SimulacroHandlerBytes = 0;
        r.HeadlessStepsPerS = 1e6;
        r.Scenes.Add(new SceneStat(Licencia.host.SceneCatalog.Questions) { LoadMs = 20 });
        r.Scenes.Add(new SceneStat(Licencia.host.SceneCatalog.Menu) { LoadMs = 20 });
        var table = r.Table();
        Assert.DoesNotContain("MISSED", table);
        Assert.Contains("for information (no target): escenajuego p99 12.000 ms, 6.00x", table);
        Assert.Contains("with 4 threads, every scene's p99 within 16.7 ms: met", table);
        // Without the four-thread figures the run is not healthy.
        Assert.Contains("with 4 threads: MISSED", WindowReport(null).Table());
        // A situation card view slower than the priority puzzle misses its budget, in the four-thread rows too.
        using var slowChild = JsonDocument.Parse(WindowReport(null, cardMs: 11).Json());
        // The card's 11 ms exceeds the priority scene's 10 ms in both the parent's and the child's
        // report, so the miss has to appear in the default rows and in the four-thread rows.
        var slow = WindowReport(slowChild.RootElement.Clone(), cardMs: 11).Table();
        Assert.Contains("the situation card view's p99 within the priority puzzle's: 11.000 ms against 10.000 ms MISSED", slow);
        Assert.Contains("with 4 threads, the situation card view's p99 within the priority puzzle's: 11.000 ms against 10.000 ms MISSED", slow);
    }

    /// <summary>
    /// Runs a single part for real and checks that the parts left out keep their keys but carry
    /// zero or null, instead of vanishing from the JSON.
    /// </summary>
    [Fact]
    public void A_run_of_only_some_parts_tours_just_those_scenes_and_keeps_the_report_shape()
    {
        using var scratch = new Scratch();
        var path = scratch["only.json"];
        var (code, table, _) = InProcess.Run("--benchmark", "--only", Licencia.host.SceneCatalog.Theory, "--json", path);
        Assert.Equal(0, code);
        Assert.Contains("note: only: teoria (the other parts were not run)", table);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = doc.RootElement;
        // The same keys as a whole run, so readers of the JSON need no second shape.
        Assert.Contains("threads4", root.EnumerateObject().Select(p => p.Name));
        Assert.Contains("progress_history", root.EnumerateObject().Select(p => p.Name));
        var scenes = root.GetProperty("scenes");
        // The launch scene opens the menu by itself, and the tour passes through the menu; nothing else opens.
        Assert.Equal([Licencia.host.SceneCatalog.Launch, Licencia.host.SceneCatalog.Menu, Licencia.host.SceneCatalog.Theory], scenes.EnumerateObject().Select(p => p.Name));
        // The steady figure belongs to the scene that was asked for; the menu was merely passed
        // through and so has none.
        Assert.True(scenes.GetProperty(Licencia.host.SceneCatalog.Theory).TryGetProperty("steady", out _));
        Assert.False(scenes.GetProperty(Licencia.host.SceneCatalog.Menu).TryGetProperty("steady", out _));
        Assert.Equal(0, root.GetProperty("progress_history").GetProperty("exams").GetInt32());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("headless_steps_per_s").ValueKind);
    }

    [Fact]
    public void The_headless_report_has_exactly_the_agreed_keys_and_leaves_the_window_figures_out()
    {
        using var scratch = new Scratch();
        var path = scratch["bench.json"];
        var (code, table, _) = InProcess.Run("--benchmark", "--json", path);
        Assert.Equal(0, code);
        Assert.Contains("headless:", table);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = doc.RootElement;
        // The comparison covers names and order, so adding, renaming or moving a key in the report
        // needs the same change here.
        Assert.Equal(
            ["first_frame_ms", "empty_first_frame_ms", "empty_frame_p50_ms", "empty_frame_p99_ms", "process_first_frame_ms", "empty_process_first_frame_ms", "idle_cores",
             "floor", "floor_heaviest", "floor_situation_card", "floor_ratio_p50", "floor_ratio_p99", "scenes", "situation_card", "steady", "question_bank", "progress_history", "simulacro_history", "review_history", "peak_working_set_mb", "empty_peak_working_set_mb",
             "process_peak_working_set_mb", "benchmark_pass_peak_working_set_mb", "headless_steps_per_s", "threads4"],
            root.EnumerateObject().Select(p => p.Name));
        // The app's peak is the tour's; the whole process, with the benchmark's own passes, is never below it.
        var bank = root.GetProperty("question_bank");
        Assert.Equal(["questions", "topics", "startup_wait_ms", "cold_ms", "warm_ms"], bank.EnumerateObject().Select(p => p.Name));
        Assert.True(bank.GetProperty("questions").GetInt32() > 0);
        var passes = root.GetProperty("benchmark_pass_peak_working_set_mb");
        Assert.Equal(["progress_history", "floor", "headless_exams"], passes.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Null, passes.GetProperty("floor").ValueKind);
        var app = root.GetProperty("peak_working_set_mb").GetDouble();
        Assert.InRange(app, 1, root.GetProperty("process_peak_working_set_mb").GetDouble());
        // These figures need a window. Without one their keys must still be present, with null as
        // the value.
        foreach (var k in new[] { "first_frame_ms", "empty_first_frame_ms", "empty_frame_p50_ms", "empty_frame_p99_ms", "empty_peak_working_set_mb",
            "process_first_frame_ms", "empty_process_first_frame_ms", "idle_cores", "floor_ratio_p50", "floor_ratio_p99", "threads4" })
        {
            Assert.Equal(JsonValueKind.Null, root.GetProperty(k).ValueKind);
        }
        // The floor entries are objects whose members are null, not nulls themselves, so a reader
        // can go into them without a check.
        foreach (var key in new[] { "floor", "floor_heaviest", "floor_situation_card" })
        {
            var floor = root.GetProperty(key);
            Assert.Equal(["scene", "p50_ms", "p99_ms"], floor.EnumerateObject().Select(p => p.Name));
            Assert.All(floor.EnumerateObject(), p => Assert.Equal(JsonValueKind.Null, p.Value.ValueKind));
        }
        var scenes = root.GetProperty("scenes");
        // Both sides are sorted, so the order of the scenes is free, but a missing or an extra
        // scene fails.
        Assert.Equal(Licencia.host.SceneCatalog.Names.Order(), scenes.EnumerateObject().Select(p => p.Name).Order());
        foreach (var s in scenes.EnumerateObject())
        {
            // Every scene but the launch one (which leaves by itself) is also left alone with the GC watched.
            string[] keys = s.Name == Licencia.host.SceneCatalog.Launch
                ? ["load_ms", "frame_p50_ms", "frame_p99_ms", "frame_max_ms"]
                : ["load_ms", "frame_p50_ms", "frame_p99_ms", "frame_max_ms", "steady"];
            Assert.Equal(keys, s.Value.EnumerateObject().Select(p => p.Name));
            if (s.Value.TryGetProperty("steady", out var st))
            {
                Assert.Equal(["steps", "gen0", "gen1", "gen2", "allocated_bytes"], st.EnumerateObject().Select(p => p.Name));
                Assert.True(st.GetProperty("steps").GetInt32() > 0, s.Name);
            }
            Assert.True(s.Value.GetProperty("load_ms").GetDouble() > 0, s.Name);
        }
        Assert.Equal(["gen0", "gen1", "gen2", "allocated_bytes", "seconds"], root.GetProperty("steady").EnumerateObject().Select(p => p.Name));
        Assert.Equal(60, root.GetProperty("steady").GetProperty("seconds").GetDouble(), 3);
        Assert.True(root.GetProperty("headless_steps_per_s").GetDouble() > 0);
        var history = root.GetProperty("progress_history");
        // A full run measures a history of 1000 exams, where the run of selected parts above
        // reports 0.
        Assert.Equal(1000, history.GetProperty("exams").GetInt32());
        Assert.True(history.GetProperty("load_ms").GetDouble() > 0);
        var mock = root.GetProperty("simulacro_history");
        Assert.Equal(["answers", "load_ms", "menu_load_ms", "answer_presses", "answer_handler_bytes", "answer_press_bytes"], mock.EnumerateObject().Select(p => p.Name));
        Assert.True(mock.GetProperty("answers").GetInt32() >= 10_000);
        Assert.True(mock.GetProperty("load_ms").GetDouble() > 0);
    }
}
