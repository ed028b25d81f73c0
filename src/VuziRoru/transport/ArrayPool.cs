namespace VuziRoru.Transport;

/// <summary>
/// A size-bucketed array pool: bucket i serves arrays of 16 &lt;&lt; i elements up to the largest pooled length;
/// longer requests get fresh arrays that belong to no bucket. Shareable between threads (the buckets lock themselves).
/// Counts every array handed out and taken back, so callers can check that nothing leaks.
/// </summary>
public sealed class ArrayPool<T>
{
    /// <summary>Default largest pooled array length.</summary>
    public const int DefaultMaxArrayLength = 65536;
    /// <summary>Default number of free-array slots each bucket starts with.</summary>
    public const int DefaultArraysPerBucket = 16;
    const int MaxArrayLengthCap = 1 << 30;

    static T[]? _sEmptyArray;
    readonly ArrayPoolBucket<T>[] _buckets;
    long _rented;
    long _returned;

    public ArrayPool() : this(DefaultMaxArrayLength, DefaultArraysPerBucket) { }

    /// <exception cref="ArgumentOutOfRangeException">Either argument is zero or negative.</exception>
    public ArrayPool(int maxArrayLength, int arraysPerBucket)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxArrayLength);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(arraysPerBucket);
        maxArrayLength = Math.Clamp(maxArrayLength, 16, MaxArrayLengthCap);
        _buckets = new ArrayPoolBucket<T>[Utilities.SelectBucketIndex(maxArrayLength) + 1];
        for (var i = 0; i < _buckets.Length; i++)
            _buckets[i] = new ArrayPoolBucket<T>(Utilities.GetMaxSizeForBucket(i), arraysPerBucket);
    }

    /// <summary>Number of size classes.</summary>
    public int BucketCount => _buckets.Length;

    /// <summary>Non-empty arrays handed out so far.</summary>
    public long RentCount => Interlocked.Read(ref _rented);

    /// <summary>Non-empty arrays taken back so far (including oversized ones that were dropped).</summary>
    public long ReturnCount => Interlocked.Read(ref _returned);

    /// <summary>Arrays handed out and not yet returned.</summary>
    public long Outstanding => RentCount - ReturnCount;

    internal ArrayPoolBucket<T> Bucket(int index) => _buckets[index];

    /// <summary>Elements held in free arrays, waiting for reuse.</summary>
    public long FreeElements
    {
        get
        {
            long total = 0;
            foreach (var bucket in _buckets) total += (long)bucket.FreeCount * bucket.BufferLength;
            return total;
        }
    }

    /// <summary>One step of decay in every bucket (<see cref="ArrayPoolBucket{T}.Trim"/>).</summary>
    public void Trim()
    {
        foreach (var bucket in _buckets) bucket.Trim();
    }

    /// <summary>An array of at least <paramref name="minimumLength"/> elements; the shared empty array for 0.</summary>
    public T[] Rent(int minimumLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(minimumLength);
        if (minimumLength == 0) return _sEmptyArray ??= [];
        Interlocked.Increment(ref _rented);
        var i = Utilities.SelectBucketIndex(minimumLength);
        return i < _buckets.Length ? _buckets[i].Rent() : new T[minimumLength];
    }

    /// <summary>Takes an array back; empty arrays are ignored and arrays above the largest bucket are dropped.</summary>
    /// <exception cref="ArgumentException">"BufferNotFromPool" when the length matches no bucket exactly.</exception>
    public void Return(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Length == 0) return;
        var i = Utilities.SelectBucketIndex(array.Length);
        if (i < _buckets.Length) _buckets[i].Return(array);
        Interlocked.Increment(ref _returned);
    }
}
