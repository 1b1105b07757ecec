using System.Collections.Concurrent;
using Licencia.progress;

namespace Licencia.Tests.Progress;

/// <summary>Several instances opening one new folder at the same moment each take the file as their own: none moves it aside as foreign.</summary>
public sealed class FreshFileRaceTests : IDisposable
{
    private readonly Scratch scratch = new("licencia-carrera-");

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        scratch.Dispose();
    }

    [Fact]
    public void Instances_opening_a_new_folder_at_once_all_keep_the_one_file()
    {
        // Many folders at once, a few openers each released together: one migrates, the others read
        // the file while it does.
        const int folders = 24, openers = 3;
        var lines = new ConcurrentBag<string>();
        var stores = new ConcurrentBag<ProgressStore>();
        using var go = new Barrier(folders * openers);
        var threads = new List<Thread>();
        for (var f = 0; f < folders; f++)
        {
            var dir = scratch[f.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            for (var k = 0; k < openers; k++)
            {
                threads.Add(new Thread(() =>
                {
                    go.SignalAndWait();
                    var store = ProgressStore.Open(dir, lines.Add);
                    store.RecordGame(1, won: false);
                    stores.Add(store);
                }));
            }
        }
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        foreach (var s in stores) s.Dispose();
        Assert.Empty(lines);
        for (var f = 0; f < folders; f++)
        {
            var dir = scratch[f.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            Assert.False(File.Exists(Path.Combine(dir, ProgressStore.FileName + ".bad")));
            using var store = ProgressStore.Open(dir, line => Assert.Fail(line));
            Assert.Equal(openers, store.GameCount);
        }
    }
}
