namespace Engine.Time;

/// <summary>Values a timed routine yields to pause itself. Yielding <c>null</c> waits one frame.</summary>
/// <remarks>A wait holds no state of its own (the routine keeps when it began), so one instance may be yielded again
/// and again, by many routines at once: keep it in a field to pause without allocating.</remarks>
public abstract class Wait
{
    /// <summary>The mark the routine keeps for this wait: its end, for most.</summary>
    internal abstract double Begin(Clock clock);
    internal abstract bool IsOver(Clock clock, double mark);

    /// <summary>Waits <paramref name="seconds"/> of game time.</summary>
    public static Wait Seconds(float seconds) => new GameSeconds(seconds);
    /// <summary>Waits <paramref name="seconds"/> of real time (unaffected by the time scale).</summary>
    public static Wait RealSeconds(float seconds) => new RealSecondsWait(seconds);
    /// <summary>Waits until <paramref name="condition"/> is true, checked once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);
    /// <summary>Waits <paramref name="count"/> frames.</summary>
    public static Wait Frames(int count) => new FramesWait(count);

    sealed class GameSeconds(float seconds) : Wait
    {
        internal override double Begin(Clock clock) => clock.Time + seconds;
        internal override bool IsOver(Clock clock, double mark) => clock.Time >= mark - 1e-9;
    }

    sealed class RealSecondsWait(float seconds) : Wait
    {
        internal override double Begin(Clock clock) => clock.RealTime + seconds;
        internal override bool IsOver(Clock clock, double mark) => clock.RealTime >= mark - 1e-9;
    }

    sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override double Begin(Clock clock) => 0;
        internal override bool IsOver(Clock clock, double mark) => condition();
    }

    sealed class FramesWait(int count) : Wait
    {
        internal override double Begin(Clock clock) => clock.FrameCount + count;
        internal override bool IsOver(Clock clock, double mark) => clock.FrameCount >= mark;
    }
}
