using System.Collections.Concurrent;
using System.Numerics;

namespace Brickwild.Platform;

/// <summary>
/// Arrays handed out in sizes at most an eighth above what was asked for, so a holder that keeps one for long
/// (a chunk's mesh or collision shape) wastes little, and handed back for the next request of that size.
/// Safe from any thread. The arrays held back are capped in total bytes; beyond that a returned array is dropped.
/// </summary>
public sealed class SizedArrayPool<T>
{
    const int Smallest = 64;

    // A plain stack per size under its own lock: a bag's per-thread queues take their slow locked path when they
    // hold one or two arrays, which is what most sizes hold.
    readonly ConcurrentDictionary<int, Stack<T[]>> _buckets = new();
    readonly long _maxHeldBytes;
    long _heldBytes;

    public SizedArrayPool(long maxHeldBytes) => _maxHeldBytes = maxHeldBytes;

    public static readonly SizedArrayPool<T> Shared = new(2L << 20);

    /// <summary>The length an array for <paramref name="n"/> items gets: n rounded up to an eighth of its power of two.</summary>
    public static int SizeFor(int n)
    {
        if (n <= Smallest) return Smallest;
        int step = 1 << (BitOperations.Log2((uint)n) - 3);
        return (int)Math.Min(Array.MaxLength, ((long)n + step - 1) / step * step);
    }

    static int ItemBytes => System.Runtime.CompilerServices.Unsafe.SizeOf<T>();

    /// <summary>An array of <see cref="SizeFor"/>(n) items; its contents are whatever the last holder left.</summary>
    public T[] Rent(int n)
    {
        int size = SizeFor(n);
        if (_buckets.TryGetValue(size, out var bucket))
        {
            T[]? array;
            lock (bucket)
                if (!bucket.TryPop(out array)) array = null;
            if (array != null)
            {
                Interlocked.Add(ref _heldBytes, -(long)size * ItemBytes);
                return array;
            }
        }
        // Its contents are the holder's business, as with an array handed back: not cleared on the way out.
        return System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences<T>() ? new T[size] : GC.AllocateUninitializedArray<T>(size, pinned: true);
    }

    /// <summary>
    /// A cleared array for data that lives long (a chunk's mesh stays while the chunk is loaded): plain data goes to
    /// the pinned heap, which only full collections visit, so young-generation pauses need not copy it up the
    /// generations. Pooled arrays are made the same way.
    /// </summary>
    public static T[] NewArray(int size) =>
        System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences<T>() ? new T[size] : GC.AllocateArray<T>(size, pinned: true);

    /// <summary>Takes an array back; one not made by this pool's sizes, or past the cap, is left to the collector.</summary>
    public void Return(T[]? array)
    {
        if (array == null || array.Length < Smallest || SizeFor(array.Length) != array.Length) return;
        long bytes = (long)array.Length * ItemBytes;
        if (Interlocked.Add(ref _heldBytes, bytes) > _maxHeldBytes)
        {
            Interlocked.Add(ref _heldBytes, -bytes);
            return;
        }
        Stack<T[]> bucket = _buckets.GetOrAdd(array.Length, static _ => new Stack<T[]>());
        lock (bucket) bucket.Push(array);
    }

    /// <summary>Bytes in arrays waiting to be rented again.</summary>
    public long HeldBytes => Interlocked.Read(ref _heldBytes);
}
