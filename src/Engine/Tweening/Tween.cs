using Engine.Scene;

namespace Engine.Tweening;

/// <summary>
/// A timed animation: a single value tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/> of them. Tweens
/// start playing when created and advance in the owning scene's frame loop (after Update) in scaled game time.
/// Start values are read when a tween first plays, not when it is built.
/// </summary>
/// <remarks>Main thread only. A tween nested in a sequence is driven by that sequence and cannot be killed alone.</remarks>
public abstract class Tween
{
    Action? _onComplete, _onUpdate;
    double _position;
    bool _reachedEnd, _stale;

    internal Tween(TweenRunner runner) => Runner = runner;

    internal TweenRunner Runner { get; }
    internal Sequence? Parent { get; set; }
    internal bool Started { get; private set; }

    /// <summary>Length of one loop in seconds (without the delay).</summary>
    public abstract float Duration { get; }
    /// <summary>Seconds waited before the first loop; 0 by default.</summary>
    public float Delay { get; private set; }
    /// <summary>Number of loops; -1 loops forever. 1 by default.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public Ease Ease { get; private set; } = DefaultEase;
    /// <summary>The object the tween animates; the tween is killed (not completed) once that object is destroyed.</summary>
    public object? Target { get; private set; }
    /// <summary>Advances in real time instead of scaled game time.</summary>
    public bool IgnoreTimeScale { get; private set; }

    public bool IsKilled { get; private set; }
    /// <summary>Reached its end by playing or by <see cref="Kill"/> with completion.</summary>
    public bool IsComplete { get; private set; }
    public bool IsPaused { get; private set; }
    /// <summary>Neither finished nor killed.</summary>
    public bool IsActive => !IsKilled && !IsComplete && (Parent?.IsActive ?? true);
    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && !IsPaused && (Parent?.IsPlaying ?? true);
    /// <summary>Seconds played so far, delay included.</summary>
    public double Position => _position;
    /// <summary>Delay plus every loop; infinity when looping forever.</summary>
    public double TotalDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    /// <summary>The ease of value tweens that set none; sequences default to <see cref="Ease.Linear"/>.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    internal void SetEaseCore(Ease ease) => Ease = ease;

    internal void SetLoopsCore(int loops, LoopType loopType)
    {
        ThrowIfStarted("SetLoops");
        if (loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be -1 (forever) or a count of at least 1.");
        Loops = loops == 0 ? 1 : loops;
        LoopType = loopType;
    }

    internal void SetDelayCore(float seconds)
    {
        ThrowIfStarted("SetDelay");
        if (!(seconds >= 0) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds ≥ 0.");
        Delay = seconds;
    }

    internal void SetTargetCore(object? target) => Target = target;
    internal void SetIgnoreTimeScaleCore(bool ignore) => IgnoreTimeScale = ignore;
    internal void AddOnComplete(Action callback) => _onComplete += callback;
    internal void AddOnUpdate(Action callback) => _onUpdate += callback;

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>Stops the tween for good; no step of it runs afterwards.</summary>
    /// <param name="complete">First jump every value (and every tween of a sequence) to its end state; a tween
    /// looping forever ends at the end of its current loop.</param>
    /// <param name="runCallbacks">With <paramref name="complete"/>, also run the callbacks that had not fired yet, in
    /// timeline order, and the completion callback. Without it none of them runs.</param>
    /// <exception cref="InvalidOperationException">The tween belongs to a sequence (kill the sequence).</exception>
    public void Kill(bool complete = false, bool runCallbacks = false)
    {
        if (Parent != null) throw new InvalidOperationException("This tween is part of a sequence; kill the sequence instead.");
        if (IsKilled) return;
        if (complete && !IsComplete)
        {
            if (Loops < 0)
            {
                // forever ends with the loop under way
                var local = System.Math.Max(0, _position - Delay);
                Loops = Duration > 0 ? (int)System.Math.Min(System.Math.Floor(local / Duration) + 1, int.MaxValue) : 1;
            }
            GotoInternal(TotalDuration, runCallbacks, forceEnd: true);
        }
        IsKilled = true;
    }

    /// <summary>Jumps every value to its end state, as <see cref="Kill"/> with completion does, but keeps the tween for a
    /// <see cref="Restart"/>. Callbacks that had not fired do not run.</summary>
    /// <exception cref="InvalidOperationException">The tween belongs to a sequence, was killed, or loops forever.</exception>
    public void Complete()
    {
        if (Parent != null) throw new InvalidOperationException("This tween is part of a sequence; complete the sequence instead.");
        if (IsKilled) throw new InvalidOperationException("A killed tween cannot complete.");
        if (Loops < 0) throw new InvalidOperationException("A tween looping forever has no end to complete to; kill it with completion instead.");
        if (!IsComplete) GotoInternal(TotalDuration, runCallbacks: false, forceEnd: true);
    }

    /// <summary>Plays the tween again from its start, as a new one built alike would play: start values are read
    /// afresh when it next plays, in this frame's tween pass. Reusing one this way makes no new tween objects.</summary>
    /// <remarks>A tween still playing starts over from where its values stand; call <see cref="Complete"/> first to
    /// start from the end state.</remarks>
    /// <exception cref="InvalidOperationException">The tween belongs to a sequence or was killed.</exception>
    public void Restart()
    {
        if (Parent != null) throw new InvalidOperationException("This tween is part of a sequence; restart the sequence instead.");
        if (IsKilled) throw new InvalidOperationException("A killed tween cannot restart; build a new one.");
        Rewound();
        IsPaused = false;
        Runner.Replay(this);
    }

    /// <summary>Back to the state of a tween that has not played yet (its settings kept).</summary>
    private protected virtual void Rewound()
    {
        Started = false;
        IsComplete = false;
        _position = 0;
        _reachedEnd = false;
        _stale = false;
    }

    internal void RewindForReplay() => Rewound();

    internal bool RootKilled
    {
        get
        {
            for (var t = this; t != null; t = t.Parent) if (t.IsKilled) return true;
            return false;
        }
    }

    /// <summary>Moves the tween to <paramref name="position"/> seconds (clamped to its length) and applies it.</summary>
    internal void GotoInternal(double position, bool runCallbacks, bool forceEnd = false)
    {
        if (IsKilled) return;
        var total = TotalDuration;
        position = System.Math.Clamp(position, 0, total);
        var previous = _position;
        if (Started && position == previous && !forceEnd && !_stale) return;
        _stale = false;
        _position = position;
        var local = position - Delay;
        if (local < 0 && !Started) return;
        var first = !Started;
        if (first)
        {
            Started = true;
            Startup();
        }
        Evaluate(System.Math.Max(previous - Delay, 0), System.Math.Max(local, 0), first, runCallbacks);
        if (RootKilled) return;
        _onUpdate?.Invoke();
        if (RootKilled) return;
        var atEnd = position >= total || forceEnd;
        if (atEnd && !_reachedEnd)
        {
            _reachedEnd = true;
            if (Parent == null) IsComplete = true;
            if (runCallbacks) _onComplete?.Invoke();
        }
        else if (!atEnd) _reachedEnd = false;
    }

    /// <summary>Makes the next move apply the values even at an unchanged position (another tween wrote over them).</summary>
    internal void MarkStale() => _stale = true;

    internal void Advance(double seconds) => GotoInternal(_position + seconds, runCallbacks: true);

    /// <summary>Reads start values; runs once, when the tween first plays.</summary>
    private protected virtual void Startup() { }

    /// <summary>Applies the tween at <paramref name="to"/> seconds after its delay, coming from <paramref name="from"/>.</summary>
    private protected abstract void Evaluate(double from, double to, bool first, bool runCallbacks);

    private protected int LoopOf(double local)
    {
        if (Duration <= 0) return System.Math.Max(Loops, 1) - 1;
        var k = (int)System.Math.Min(System.Math.Floor(local / Duration), int.MaxValue - 1);
        return Loops > 0 ? System.Math.Min(k, Loops - 1) : k;
    }

    /// <summary>Whether loop <paramref name="loop"/> plays forwards.</summary>
    private protected bool Forward(int loop) => LoopType != LoopType.Yoyo || loop % 2 == 0;

    private protected void ThrowIfStarted(string what)
    {
        if (Started) throw new InvalidOperationException($"{what} must be called before the tween first plays (in the frame it is created).");
    }

    internal static bool IsTargetAlive(object? target) => target switch
    {
        null => true,
        Component c => c.IsAlive,
        SceneObject o => o.IsAlive,
        Transform t => t.SceneObject.IsAlive,
        _ => true,
    };
}
