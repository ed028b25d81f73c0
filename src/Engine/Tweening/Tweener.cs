namespace Engine.Tweening;

/// <summary>
/// Tweens one value from its start (read through the getter when the tween first plays, or set with
/// <see cref="From"/>) to an end value, writing every step through the setter.
/// </summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    readonly Func<T, T, float, T> _lerp;
    readonly float _duration;
    T _start;
    bool _fromSet;

    internal Tweener(TweenRunner runner, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) : base(runner)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (!(duration >= 0) || !float.IsFinite(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A duration is a finite number of seconds ≥ 0.");
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        _duration = duration;
        End = end;
        _start = default!;
    }

    public override float Duration => _duration;
    public T End { get; }
    /// <summary>The start value (meaningful once the tween has played or <see cref="From"/> was called).</summary>
    public T Start => _start;

    /// <summary>Starts from <paramref name="value"/> instead of the value read when the tween first plays.</summary>
    public Tweener<T> From(T value)
    {
        ThrowIfStarted(nameof(From));
        _start = value;
        _fromSet = true;
        return this;
    }

    private protected override void Startup()
    {
        if (!_fromSet) _start = _getter();
    }

    private protected override void Evaluate(double from, double to, bool first, bool runCallbacks)
    {
        var loop = LoopOf(to);
        var t = _duration > 0 ? (float)((to - (double)loop * _duration) / _duration) : 1f;
        if (!Forward(loop)) t = 1 - t;
        var e = EaseCurves.Evaluate(Ease, t);
        // each incremental loop starts where the previous one ended: the blend simply runs past 1
        if (LoopType == LoopType.Incremental) e += loop;
        _setter(_lerp(_start, End, e));
    }
}
