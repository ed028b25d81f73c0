namespace Engine.Time;

/// <summary>
/// Game time (scaled), real time, the frame counter, the frame and fixed step lengths and the time scale.
/// Inside a fixed step <see cref="DeltaTime"/> reads the fixed step length.
/// </summary>
public sealed class Clock
{
    float _fixedDeltaTime = 0.02f;
    float _timeScale = 1f;

    /// <summary>Seconds of game time since start (scaled by <see cref="TimeScale"/>).</summary>
    public double Time { get; private set; }
    /// <summary>Seconds of real time since start (simulated in headless runs).</summary>
    public double RealTime { get; private set; }
    /// <summary>Game time reached by the fixed steps.</summary>
    public double FixedTime { get; private set; }
    public int FrameCount { get; private set; }
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>The frame's scaled delta, or the fixed step length while a fixed step runs.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Length of one physics step in game seconds; 0.02 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive or not finite.</exception>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive number of seconds.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>1 is real time, 0 stops game time; never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number ≥ 0.");
            _timeScale = value;
        }
    }

    /// <summary>The host's frame cap; -1 means unlimited.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>The longest frame delta that counts as game time, so one hitch costs a bounded number of steps.</summary>
    public float MaximumDeltaTime { get; set; } = 0.333f;

    internal void BeginFrame(float realDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealTime += realDelta;
        FrameDeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * _timeScale;
        Time += FrameDeltaTime;
    }

    /// <summary>Whether another fixed step is due to catch up with game time.</summary>
    internal bool FixedStepDue => FixedTime + _fixedDeltaTime <= Time + 1e-9;

    internal void AdvanceFixed() => FixedTime += _fixedDeltaTime;
}
