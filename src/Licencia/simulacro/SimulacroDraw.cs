using Licencia.questions;

namespace Licencia.mockexam;

/// <summary>
/// Which questions a simulacro asks: each topic in proportion to its size (largest remainder), every
/// topic at least once, no question twice, the whole in a random order.
/// </summary>
public static class SimulacroDraw
{
    /// <summary>How many questions each topic gives, in the bank's topic order.</summary>
    public static int[] Shares(IReadOnlyList<int> sizes, int count)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        var total = 0;
        foreach (var s in sizes) total += s;
        count = Math.Min(count, total);
        var share = new int[sizes.Count];
        var quota = new double[sizes.Count];
        var sum = 0;
        for (var i = 0; i < sizes.Count; i++)
        {
            quota[i] = (double)count * sizes[i] / total;
            share[i] = Math.Min(sizes[i], Math.Max(1, (int)quota[i]));
            sum += share[i];
        }
        // Every topic at least once may ask for more than the count: take back where the share runs most over its quota.
        while (sum > count)
        {
            var k = Pick(sizes.Count, i => share[i] > 1, i => share[i] - quota[i]);
            if (k < 0) break;
            share[k]--;
            sum--;
        }
        while (sum < count)
        {
            var k = Pick(sizes.Count, i => share[i] < sizes[i], i => quota[i] - share[i]);
            if (k < 0) break;
            share[k]++;
            sum++;
        }
        return share;
    }

    /// <summary>The index with the largest key among those allowed; the first on ties, so a draw repeats.</summary>
    private static int Pick(int n, Func<int, bool> allowed, Func<int, double> key)
    {
        var best = -1;
        for (var i = 0; i < n; i++)
        {
            if (allowed(i) && (best < 0 || key(i) > key(best) + 1e-9)) best = i;
        }
        return best;
    }

    /// <summary>The questions of one simulacro; <paramref name="range"/> gives a uniform integer in [min, max).</summary>
    public static List<Question> Draw(Bank bank, int count, Func<int, int, int> range)
    {
        ArgumentNullException.ThrowIfNull(bank);
        ArgumentNullException.ThrowIfNull(range);
        var shares = Shares([.. bank.Topics.Select(t => t.Questions.Count)], count);
        var drawn = new List<Question>(count);
        for (var t = 0; t < bank.Topics.Count; t++)
        {
            var pool = bank.Topics[t].Questions.ToArray();
            // A partial shuffle: the first shares[t] places end up a uniform pick without repeats.
            for (var i = 0; i < shares[t]; i++)
            {
                var j = range(i, pool.Length);
                (pool[i], pool[j]) = (pool[j], pool[i]);
                drawn.Add(pool[i]);
            }
        }
        for (var i = drawn.Count - 1; i > 0; i--)
        {
            var j = range(0, i + 1);
            (drawn[i], drawn[j]) = (drawn[j], drawn[i]);
        }
        return drawn;
    }

    /// <summary>The order a question's options show in: a shuffle of the bank's indexes.</summary>
    public static int[] OptionOrder(Question q, Func<int, int, int> range)
    {
        ArgumentNullException.ThrowIfNull(q);
        ArgumentNullException.ThrowIfNull(range);
        var order = new int[q.Options.Count];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        for (var i = order.Length - 1; i > 0; i--)
        {
            var j = range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        return order;
    }
}
