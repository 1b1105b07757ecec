using Licencia.questions;

namespace Licencia.mockexam;

/// <summary>
/// Which questions a simulacro asks: each topic in proportion to its size (largest remainder), every
/// topic at least once, no question twice nor two about one sign, the whole in a random order.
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

    /// <summary>
    /// The questions of one simulacro; <paramref name="range"/> gives a uniform integer in [min, max).
    /// At most one question per picture: two about the same sign would give each other away.
    /// </summary>
    public static List<Question> Draw(Bank bank, int count, Func<int, int, int> range)
    {
        ArgumentNullException.ThrowIfNull(bank);
        ArgumentNullException.ThrowIfNull(range);
        var shares = Shares([.. bank.Topics.Select(t => t.Questions.Count)], count);
        var drawn = new List<Question>(count);
        var pictures = new HashSet<string>(StringComparer.Ordinal);
        var pools = new List<(Question[] Pool, int Taken, int Left)>(bank.Topics.Count);
        for (var t = 0; t < bank.Topics.Count; t++)
        {
            var pool = bank.Topics[t].Questions.ToArray();
            var (taken, left) = Take(pool, 0, pool.Length, shares[t], pictures, drawn, range);
            pools.Add((pool, taken, left));
        }
        // A topic whose questions' signs were all taken leaves a gap: the other topics fill it, in order.
        for (var t = 0; t < pools.Count && drawn.Count < Math.Min(count, bank.QuestionCount); t++)
        {
            var (pool, taken, left) = pools[t];
            Take(pool, taken, left, Math.Min(count, bank.QuestionCount) - drawn.Count, pictures, drawn, range);
        }
        for (var i = drawn.Count - 1; i > 0; i--)
        {
            var j = range(0, i + 1);
            (drawn[i], drawn[j]) = (drawn[j], drawn[i]);
        }
        return drawn;
    }

    /// <summary>
    /// A partial shuffle of pool[taken..left): up to <paramref name="want"/> uniform picks without repeats,
    /// a question whose picture is already drawn put past <c>left</c> and never offered again.
    /// </summary>
    private static (int Taken, int Left) Take(Question[] pool, int taken, int left, int want, HashSet<string> pictures, List<Question> drawn, Func<int, int, int> range)
    {
        var goal = taken + want;
        while (taken < goal && taken < left)
        {
            var j = range(taken, left);
            (pool[taken], pool[j]) = (pool[j], pool[taken]);
            var q = pool[taken];
            if (q.Picture != null && !pictures.Add(q.Picture))
            {
                left--;
                (pool[taken], pool[left]) = (pool[left], pool[taken]);
                continue;
            }
            drawn.Add(q);
            taken++;
        }
        return (taken, left);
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
