namespace Licencia.Signs;

/// <summary>
/// Pixel arrays of finished pictures, handed back once uploaded, for the next picture of the same
/// size. A catalogue pages through dozens of signs of one size; without this each leaves a
/// megabyte on the large-object heap until the next full collection. Holds at most a few megabytes.
/// </summary>
internal sealed class PixelPool(long capacityBytes)
{
    // Smaller arrays live and die cheaply in the young generation.
    private const int Smallest = 85_000;
    private readonly List<byte[]> free = [];
    private readonly Lock gate = new();
    private long bytes;

    /// <summary>An array of exactly <paramref name="length"/> bytes, its old contents left in it.</summary>
    public byte[] Rent(int length)
    {
        if (length >= Smallest)
        {
            lock (gate)
            {
                for (var i = free.Count - 1; i >= 0; i--)
                {
                    if (free[i].Length != length) continue;
                    var a = free[i];
                    free.RemoveAt(i);
                    bytes -= a.Length;
                    return a;
                }
            }
        }
        return new byte[length];
    }

    public void Return(byte[] array)
    {
        if (array.Length < Smallest || array.Length > capacityBytes) return;
        lock (gate)
        {
            // The oldest go first when full: the sizes in use now are the ones worth keeping.
            while (free.Count > 0 && bytes + array.Length > capacityBytes)
            {
                bytes -= free[0].Length;
                free.RemoveAt(0);
            }
            foreach (var a in free)
            {
                if (ReferenceEquals(a, array)) return;
            }
            free.Add(array);
            bytes += array.Length;
        }
    }

    /// <summary>Bytes held for reuse.</summary>
    public long Bytes
    {
        get
        {
            lock (gate) return bytes;
        }
    }
}
