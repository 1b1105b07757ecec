/*
 * Exercises SignCache, which draws signs on background workers and keeps them by asset and size.
 * Get returns the finished picture, TryGet reports whether it is ready, and TryTake removes it
 * from the cache so that its pixel array can be handed back through Recycle. The tests tell a kept
 * picture from a redrawn one by object identity, not by pixels.
 */
using Licencia.Signs;

namespace Licencia.Tests.Signs;

public class SignCacheTests
{
    [Fact]
    public void Prefetched_signs_become_ready_and_are_kept()
    {
        using var cache = new SignCache();
        string[] ids = [SignManifest.PuzzleYield, SignManifest.PuzzleStop, SignManifest.Quiz(0)];
        cache.Prefetch(ids, 96);
        foreach (var id in ids)
        {
            var image = cache.Get(id, 96);
            Assert.True(cache.TryGet(id, 96, out var ready));
            Assert.Same(image, ready);
            Assert.Equal(96, Math.Max(ready.Width, ready.Height));
        }
        // Another size is another item.
        Assert.Equal(48, Math.Max(cache.Get(SignManifest.PuzzleStop, 48).Width, cache.Get(SignManifest.PuzzleStop, 48).Height));
    }

    [Fact]
    public void Asking_for_an_unrequested_sign_queues_it()
    {
        using var cache = new SignCache(workerCount: 1);
        var id = SignManifest.Catalogue("preven", 3);
        // The result is ignored because it depends on the worker's timing; Get then settles it.
        cache.TryGet(id, 64, out _);
        var image = cache.Get(id, 64);
        Assert.True(cache.TryGet(id, 64, out var again));
        Assert.Same(image, again);
    }

    [Fact]
    public void A_sign_that_cannot_be_drawn_fails_loudly()
    {
        using var cache = new SignCache();
        Assert.Throws<FileNotFoundException>(() => cache.Get("signs/no_such_sign", 64));
        // Get throws the drawing error itself, while TryGet wraps it. The failed Get comes first,
        // so the failure is already known when TryGet asks.
        var e = Assert.Throws<InvalidOperationException>(() => cache.TryGet("signs/no_such_sign", 64, out _));
        Assert.IsType<FileNotFoundException>(e.InnerException);
    }

    [Fact]
    public void Pixels_handed_back_carry_the_next_picture_of_that_size_whole()
    {
        using var cache = new SignCache(workerCount: 1);
        var first = SignManifest.Catalogue("preven", 1);
        var next = SignManifest.Catalogue("preven", 2);
        cache.Get(first, 512);
        Assert.True(cache.TryTake(first, 512, out var taken));
        // After this call the array belongs to the cache and the next picture overwrites it, so
        // its old pixels must no longer be used.
        cache.Recycle(taken.Rgba);
        var again = cache.Get(next, 512);
        Assert.Same(taken.Rgba, again.Rgba);
        // Compared with a fresh drawing, so any pixel left over from the first sign would show.
        Assert.Equal(SignRasterizer.Rasterize(next, 512).Rgba, again.Rgba);
        // Taken means gone: asking again draws it anew.
        Assert.NotSame(taken, cache.Get(first, 512));
    }

    [Fact]
    public void Dropping_lets_go_of_what_nobody_took()
    {
        using var cache = new SignCache(workerCount: 1);
        var id = SignManifest.Quiz(1);
        var before = cache.Get(id, 64);
        cache.DropAll();
        var after = cache.Get(id, 64);
        // Equal pixels in a different object prove that the sign was drawn again.
        Assert.NotSame(before, after);
        Assert.Equal(before.Rgba, after.Rgba);
    }
}
