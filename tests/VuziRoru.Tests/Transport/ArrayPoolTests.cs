/*
 * Checks the pool of arrays that the transport rents its buffers from, along with its buckets and
 * its byte buffer form. Bucket lengths are powers of two from 16 to 65536 by default; longer
 * requests get an array of the exact length. The tests follow arrays through Rent and Return,
 * using identity to prove reuse and the counters to prove that nothing is lost. The last one
 * checks how Trim shrinks a bucket towards its recent use.
 */
using VuziRoru.Transport;

namespace VuziRoru.Tests.Transport;

public class ArrayPoolTests
{
    [Theory]
    [InlineData(1, 16)]
    [InlineData(16, 16)]
    [InlineData(17, 32)]
    [InlineData(1500, 2048)]
    [InlineData(32769, 65536)]
    [InlineData(65536, 65536)]
    [InlineData(65537, 65537)]
    public void Rent_gives_the_smallest_bucket_that_fits(int asked, int expected)
    {
        var pool = new ArrayPool<byte>();
        Assert.Equal(expected, pool.Rent(asked).Length);
    }

    /// <summary>
    /// For 17 the rounded-up log2 is 5, giving bucket 1; for 65536 it is 16, giving 12. Sizes below
    /// 16 would go negative and are held at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(16, 0)]
    [InlineData(17, 1)]
    [InlineData(33, 2)]
    [InlineData(65536, 12)]
    public void SelectBucketIndex_is_ceil_log2_minus_four(int size, int index) =>
        Assert.Equal(index, Utilities.SelectBucketIndex(size));

    [Fact]
    public void Returned_arrays_are_reused_and_counted()
    {
        var pool = new ArrayPool<byte>();
        var a = pool.Rent(100);
        // Longer than the largest bucket, yet still counted as outstanding until returned.
        var big = pool.Rent(70000);
        Assert.Equal(2, pool.Outstanding);
        pool.Return(a);
        pool.Return(big);
        Assert.Equal(0, pool.Outstanding);
        // 100 and 128 share the 128 bucket, so the same array comes back.
        Assert.Same(a, pool.Rent(128));
    }

    [Fact]
    public void Empty_array_is_shared_and_not_counted()
    {
        var pool = new ArrayPool<int>();
        var empty = pool.Rent(0);
        Assert.Same(empty, pool.Rent(0));
        pool.Return(empty);
        Assert.Equal(0, pool.RentCount);
        Assert.Equal(0, pool.ReturnCount);
    }

    [Fact]
    public void Foreign_lengths_are_refused_or_dropped()
    {
        var pool = new ArrayPool<byte>();
        // 20 is within the bucket range but is no bucket's length, so it is refused; the 100000
        // below is past the range and is dropped without an error.
        var e = Assert.Throws<ArgumentException>(() => pool.Return(new byte[20]));
        Assert.Equal("array", e.ParamName);
        Assert.StartsWith("BufferNotFromPool", e.Message);
        pool.Return(new byte[100000]);
        Assert.Throws<ArgumentNullException>(() => pool.Return(null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Rent(-1));
    }

    [Fact]
    public void Construction_limits()
    {
        Assert.Equal(13, new ArrayPool<byte>().BucketCount);
        // A limit of 10 still gives one bucket, of the minimum length 16.
        var tiny = new ArrayPool<byte>(10, 1);
        Assert.Equal(1, tiny.BucketCount);
        Assert.Equal(16, tiny.Rent(3).Length);
        Assert.Equal("maxArrayLength", Assert.Throws<ArgumentOutOfRangeException>(() => new ArrayPool<byte>(0, 1)).ParamName);
        Assert.Equal("arraysPerBucket", Assert.Throws<ArgumentOutOfRangeException>(() => new ArrayPool<byte>(16, 0)).ParamName);
    }

    [Fact]
    public void Bucket_stack_doubles_when_full()
    {
        var bucket = new ArrayPoolBucket<byte>(16, 16);
        var rented = Enumerable.Range(0, 17).Select(_ => bucket.Rent()).ToList();
        // The 17th return finds the 16 slots full and doubles the stack to 32.
        foreach (var array in rented) bucket.Return(array);
        Assert.Equal(32, bucket.Capacity);
        Assert.Equal(17, bucket.FreeCount);
        // Distinct and Intersect together show that each of the 17 arrays comes back exactly once.
        Assert.Equal(17, Enumerable.Range(0, 17).Select(_ => bucket.Rent()).Distinct().Intersect(rented).Count());
    }

    [Fact]
    public void Shared_between_threads_without_losing_arrays()
    {
        var pool = new ByteBufferPool();
        Parallel.For(0, 8, _ =>
        {
            for (var i = 0; i < 20000; i++)
            {
                var buffer = pool.Get(1 + i % 3000);
                buffer[0] = 1;
                pool.Put(buffer);
            }
        });
        Assert.Equal(0, pool.Outstanding);
        // 8 workers times 20000 rounds.
        Assert.Equal(160000, pool.RentCount);
    }

    [Fact]
    public void A_burst_is_given_back_by_trimming_while_steady_use_keeps_its_arrays()
    {
        var pool = new ArrayPool<byte>();
        // Bucket 7 holds arrays of 16 shifted left by 7, which is 2048.
        var bucket = pool.Bucket(7);
        var burst = Enumerable.Range(0, 5000).Select(_ => pool.Rent(2048)).ToList();
        burst.ForEach(pool.Return);
        Assert.Equal(5000, bucket.FreeCount);

        // Steady use of 100 arrays between trims: the burst decays, the 100 stay.
        for (var step = 0; step < 20; step++)
        {
            var steady = Enumerable.Range(0, 100).Select(_ => pool.Rent(2048)).ToList();
            steady.ForEach(pool.Return);
            pool.Trim();
        }
        // Trimming must not cut below the 100 in steady use, but may lag somewhat above it.
        Assert.InRange(bucket.FreeCount, 100, 200);
        Assert.True(bucket.Capacity <= 256, $"stack of {bucket.Capacity} slots kept");

        // With no rents in between, this many trims make the bucket forget the steady use and fall
        // back to its default count.
        for (var step = 0; step < TransportLimits.PoolMemorySteps; step++) pool.Trim();
        Assert.Equal(ArrayPool<byte>.DefaultArraysPerBucket, bucket.FreeCount);
        Assert.Equal(ArrayPool<byte>.DefaultArraysPerBucket * 2048L, pool.FreeElements);
    }
}
