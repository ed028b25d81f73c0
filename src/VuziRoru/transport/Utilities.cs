using System.Numerics;

namespace VuziRoru.Transport;

/// <summary>Size classes of <see cref="ArrayPool{T}"/>: bucket i holds arrays of exactly 16 &lt;&lt; i elements.</summary>
public static class Utilities
{
    /// <summary>Index of the smallest bucket whose arrays hold at least <paramref name="bufferSize"/> elements.</summary>
    public static int SelectBucketIndex(int bufferSize)
    {
        var v = (uint)(bufferSize - 1) >> 4;
        return v == 0 ? 0 : BitOperations.Log2(v) + 1;
    }

    /// <summary>Length of the arrays of bucket <paramref name="binIndex"/>.</summary>
    public static int GetMaxSizeForBucket(int binIndex) => 16 << binIndex;
}
