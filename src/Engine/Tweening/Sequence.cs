namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens, waits and callbacks. <see cref="Append"/> places an item at the current end,
/// <see cref="Join"/> at the start of the item appended last, <see cref="Insert"/> at a given time. A sequence
/// starts playing at once; build it completely in the frame it is created. Its own ease (linear by default) and
/// loops apply to the whole timeline (an incremental loop type replays it like a restart).
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<Item> _items = [];
    float _duration;
    float _lastAppendAt;

    internal Sequence(TweenRunner runner) : base(runner) => SetEaseCore(Ease.Linear);

    public override float Duration => _duration;

    /// <summary>Places <paramref name="tween"/> after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        _lastAppendAt = _duration;
        return Add(_duration, tween, null);
    }

    /// <summary>Plays <paramref name="tween"/> together with the item appended (or inserted) last.</summary>
    public Sequence Join(Tween tween) => Add(_lastAppendAt, tween, null);

    /// <summary>Places <paramref name="tween"/> at <paramref name="at"/> seconds into the sequence.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        CheckTime(at);
        _lastAppendAt = at;
        return Add(at, tween, null);
    }

    /// <summary>A wait of <paramref name="seconds"/> after everything so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ThrowIfStarted(nameof(AppendInterval));
        CheckTime(seconds);
        _lastAppendAt = _duration;
        _duration += seconds;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => Add(_duration, null, callback);

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches <paramref name="at"/> seconds.</summary>
    public Sequence InsertCallback(float at, Action callback)
    {
        CheckTime(at);
        return Add(at, null, callback);
    }

    Sequence Add(float at, Tween? tween, Action? callback)
    {
        ThrowIfStarted("Adding to a sequence");
        if (tween != null)
        {
            if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
            if (tween.Parent != null) throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
            if (tween.Started || tween.IsKilled) throw new ArgumentException("Only a tween that has not played yet can join a sequence.", nameof(tween));
            if (tween.Runner != Runner) throw new ArgumentException("The tween belongs to another scene.", nameof(tween));
            if (double.IsPositiveInfinity(tween.TotalDuration)) throw new ArgumentException("A tween looping forever cannot be part of a sequence.", nameof(tween));
            tween.Parent = this;
            _duration = System.Math.Max(_duration, at + (float)tween.TotalDuration);
        }
        else
        {
            ArgumentNullException.ThrowIfNull(callback);
            _duration = System.Math.Max(_duration, at);
        }
        // stable by start time, so later items win where two touch the same value
        var index = _items.Count;
        while (index > 0 && _items[index - 1].At > at) index--;
        _items.Insert(index, new Item(at, tween, callback));
        return this;
    }

    private protected override void Evaluate(double from, double to, bool first, bool runCallbacks)
    {
        if (_duration <= 0)
        {
            if (first) Process(0, 0, true, runCallbacks);
            return;
        }
        int la = LoopOf(from), lb = LoopOf(to);
        if (to >= from)
        {
            for (var k = la; k <= lb; k++)
            {
                var a = k == la ? from - (double)k * _duration : 0;
                var b = k == lb ? to - (double)k * _duration : _duration;
                // a new forward loop starts from the beginning: put every tween back first, latest first
                if (k != la && LoopType != LoopType.Yoyo) Rewind();
                Segment(k, a, b, k != la || first, runCallbacks);
                if (RootKilled) return;
            }
        }
        else
        {
            for (var k = la; k >= lb; k--)
            {
                var a = k == la ? from - (double)k * _duration : _duration;
                var b = k == lb ? to - (double)k * _duration : 0;
                Segment(k, a, b, false, runCallbacks);
                if (RootKilled) return;
            }
        }
    }

    void Segment(int loop, double a, double b, bool includeStart, bool runCallbacks)
    {
        var forward = Forward(loop);
        Process(Inner(a, forward), Inner(b, forward), includeStart, runCallbacks);
    }

    double Inner(double cycleTime, bool forward)
    {
        var t = (float)(cycleTime / _duration);
        var e = EaseCurves.Evaluate(Ease, forward ? t : 1 - t);
        return System.Math.Clamp(e * (double)_duration, 0, _duration);
    }

    /// <summary>Moves the timeline from <paramref name="ua"/> to <paramref name="ub"/>: fires the callbacks passed
    /// and applies every tween that has begun.</summary>
    void Process(double ua, double ub, bool includeStart, bool runCallbacks)
    {
        if (ub >= ua)
        {
            foreach (var item in _items)
            {
                if (item.Callback != null)
                {
                    if (runCallbacks && item.At <= ub && (item.At > ua || (includeStart && item.At >= ua)))
                    {
                        item.Callback();
                        if (RootKilled) return;
                    }
                }
                else Apply(item, ub, runCallbacks, forward: true);
                if (RootKilled) return;
            }
        }
        else
        {
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.Callback != null)
                {
                    if (runCallbacks && item.At >= ub && item.At < ua)
                    {
                        item.Callback();
                        if (RootKilled) return;
                    }
                }
                else Apply(item, ub, runCallbacks, forward: false);
                if (RootKilled) return;
            }
        }
    }

    /// <summary>Moves every tween that has played back to its start, in reverse timeline order so the earliest start wins.</summary>
    void Rewind()
    {
        for (var i = _items.Count - 1; i >= 0; i--)
            if (_items[i].Tween is { Started: true } tween && IsTargetAlive(tween.Target))
            {
                tween.GotoInternal(0, runCallbacks: false);
                tween.MarkStale();
            }
    }

    /// <summary>Plays a tween to where the timeline is. Going forwards, a tween not yet reached is left alone;
    /// going backwards (yoyo), one passed by is put back to its start.</summary>
    static void Apply(Item item, double innerTime, bool runCallbacks, bool forward)
    {
        var tween = item.Tween!;
        if (!IsTargetAlive(tween.Target)) return;
        var local = innerTime - item.At;
        if (local < 0)
        {
            if (forward || !tween.Started) return;
            local = 0;
        }
        tween.GotoInternal(local, runCallbacks);
    }

    private protected override void Rewound()
    {
        base.Rewound();
        foreach (var item in _items) item.Tween?.RewindForReplay();
    }

    static void CheckTime(float seconds)
    {
        if (!(seconds >= 0) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A time in a sequence is a finite number of seconds ≥ 0.");
    }

    readonly record struct Item(float At, Tween? Tween, Action? Callback);
}
