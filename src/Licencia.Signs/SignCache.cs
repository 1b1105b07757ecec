using System.Collections.Concurrent;

namespace Licencia.Signs;

/// <summary>
/// Rasterises signs off the main thread so that a scene's first frame never waits for them.
/// A scene prefetches what it will show when it loads; the renderer then polls <see cref="TryGet"/>
/// each frame until the pixels are there and uploads them once. Polling a ready or pending item
/// allocates nothing.
/// </summary>
public sealed class SignCache : IDisposable
{
    private readonly ConcurrentDictionary<Key, Entry> entries = new();
    private readonly BlockingCollection<Entry> queue = new(new ConcurrentQueue<Entry>());
    private readonly Lock startLock = new();
    private readonly int workerCount;
    private readonly PixelPool pool = new(4L << 20);
    private volatile Thread[]? workers;
    private bool disposed;

    public SignCache(int workerCount = 2)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(workerCount, 1);
        this.workerCount = workerCount;
    }

    private int pending;

    /// <summary>Items queued or being rasterised.</summary>
    public int Pending => Volatile.Read(ref pending);

    /// <summary>Queues every id at <paramref name="pixels"/> (longer side) unless already requested.</summary>
    public void Prefetch(IEnumerable<string> ids, int pixels)
    {
        ArgumentNullException.ThrowIfNull(ids);
        foreach (var id in ids)
        {
            Request(id, pixels);
        }
    }

    /// <summary>
    /// Like <see cref="TryGet"/>, but the caller takes the picture: the cache lets go of it, and the
    /// caller hands its pixels back with <see cref="Recycle"/> once it has its own copy (a GPU texture).
    /// </summary>
    public bool TryTake(string id, int pixels, out RasterImage image)
    {
        if (!TryGet(id, pixels, out image)) return false;
        entries.TryRemove(new Key(id, pixels), out _);
        return true;
    }

    /// <summary>Pixels of a taken picture that nobody reads any more; the next picture of that size is drawn into them.</summary>
    public void Recycle(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        pool.Return(rgba);
    }

    /// <summary>
    /// When a scene goes: lets go of every finished picture nobody took, and skips the queued ones
    /// not started yet. The next scene asks again for what it shows.
    /// </summary>
    public void DropAll()
    {
        foreach (var (key, entry) in entries)
        {
            if (entry.Done.Task.IsCompleted)
            {
                if (entries.TryRemove(new KeyValuePair<Key, Entry>(key, entry)) && entry.Done.Task.IsCompletedSuccessfully) pool.Return(entry.Done.Task.Result.Rgba);
            }
            else if (entries.TryRemove(new KeyValuePair<Key, Entry>(key, entry)))
            {
                entry.Dropped = true;
            }
        }
    }

    /// <summary>The pixels of <paramref name="id"/> at <paramref name="pixels"/> if they are ready; otherwise
    /// false, and the item is queued if nobody asked for it yet. A sign that cannot be rasterised (a missing or
    /// broken file) throws here, since that is a fault of the shipped assets.</summary>
    public bool TryGet(string id, int pixels, out RasterImage image)
    {
        if (!entries.TryGetValue(new Key(id, pixels), out var entry))
        {
            entry = Request(id, pixels);
        }
        var task = entry.Done.Task;
        if (task.IsCompletedSuccessfully)
        {
            image = task.Result;
            return true;
        }
        if (task.IsFaulted)
        {
            throw new InvalidOperationException($"Sign '{id}' could not be rasterised.", task.Exception!.InnerException);
        }
        image = null!;
        return false;
    }

    /// <summary>Waits for one item (queuing it if needed). For tools and tests, never for a frame.</summary>
    public RasterImage Get(string id, int pixels) => Request(id, pixels).Done.Task.GetAwaiter().GetResult();

    public void Dispose()
    {
        lock (startLock)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
        }
        queue.CompleteAdding();
        if (workers is not null)
        {
            foreach (var worker in workers)
            {
                worker.Join();
            }
        }
        queue.Dispose();
    }

    private Entry Request(string id, int pixels)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentOutOfRangeException.ThrowIfLessThan(pixels, 1);
        var key = new Key(id, pixels);
        if (entries.TryGetValue(key, out var existing))
        {
            return existing;
        }
        var fresh = new Entry(key);
        var entry = entries.GetOrAdd(key, fresh);
        if (ReferenceEquals(entry, fresh))
        {
            StartWorkers();
            Interlocked.Increment(ref pending);
            queue.Add(entry);
        }
        return entry;
    }

    private void StartWorkers()
    {
        if (workers is not null)
        {
            return;
        }
        lock (startLock)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (workers is not null)
            {
                return;
            }
            var started = new Thread[workerCount];
            for (var i = 0; i < started.Length; i++)
            {
                started[i] = new Thread(Work) { IsBackground = true, Name = "sign raster " + i, Priority = ThreadPriority.BelowNormal };
                started[i].Start();
            }
            workers = started;
        }
    }

    private void Work()
    {
        foreach (var entry in queue.GetConsumingEnumerable())
        {
            try
            {
                if (entry.Dropped) entry.Done.SetCanceled();
                else entry.Done.SetResult(SignRasterizer.Rasterize(entry.Key.Id, entry.Key.Pixels, pool.Rent));
            }
#pragma warning disable CA1031 // the failure is handed to whoever asks for the sign
            catch (Exception e)
#pragma warning restore CA1031
            {
                entry.Done.SetException(e);
            }
            finally
            {
                Interlocked.Decrement(ref pending);
            }
        }
    }

    private readonly record struct Key(string Id, int Pixels);

    private sealed class Entry(Key key)
    {
        public Key Key { get; } = key;

        public TaskCompletionSource<RasterImage> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>Let go of before a worker reached it.</summary>
        public volatile bool Dropped;
    }
}
