namespace VuziRoru.Transport;

/// <summary>The high-water mark the pools trim to: the most in use over the last few trimming steps.</summary>
internal static class PoolMemory
{
    /// <summary>Records this step's peak in the ring and returns the highest of the ring.</summary>
    public static int Step(int[] recentPeaks, ref int step, int peak)
    {
        recentPeaks[step] = peak;
        step = (step + 1) % recentPeaks.Length;
        var highest = 0;
        foreach (var p in recentPeaks) highest = Math.Max(highest, p);
        return highest;
    }
}
