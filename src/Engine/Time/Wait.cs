namespace Engine.Time;

/// <summary>Values a timed routine yields to pause itself. Yielding <c>null</c> waits one frame.</summary>
public abstract class Wait
{
    internal abstract bool IsOver(Clock clock);
    internal virtual void Begin(Clock clock) { }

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
        double _end;
        internal override void Begin(Clock clock) => _end = clock.Time + seconds;
        internal override bool IsOver(Clock clock) => clock.Time >= _end - 1e-9;
    }

    sealed class RealSecondsWait(float seconds) : Wait
    {
        double _end;
        internal override void Begin(Clock clock) => _end = clock.RealTime + seconds;
        internal override bool IsOver(Clock clock) => clock.RealTime >= _end - 1e-9;
    }

    sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override bool IsOver(Clock clock) => condition();
    }

    sealed class FramesWait(int count) : Wait
    {
        int _end;
        internal override void Begin(Clock clock) => _end = clock.FrameCount + count;
        internal override bool IsOver(Clock clock) => clock.FrameCount >= _end;
    }
}
