namespace Engine.Tweening;

/// <summary>Fluent settings for any tween; each returns the tween itself so calls chain.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween { tween.SetEaseCore(ease); return tween; }

    /// <summary>Sets the loop count (-1 forever, 0 is taken as 1) and what happens between loops.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A count below -1.</exception>
    /// <exception cref="InvalidOperationException">The tween has already played a step.</exception>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween { tween.SetLoopsCore(loops, loopType); return tween; }

    /// <summary>Waits <paramref name="seconds"/> before the first loop.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween { tween.SetDelayCore(seconds); return tween; }

    /// <summary>Binds the tween to a component, scene object or transform: it is killed (not completed) when that is destroyed.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween { tween.SetTargetCore(target); return tween; }

    /// <summary>Advance in real time, unaffected by the time scale.</summary>
    public static T SetIgnoreTimeScale<T>(this T tween, bool ignore = true) where T : Tween { tween.SetIgnoreTimeScaleCore(ignore); return tween; }

    /// <summary>Runs <paramref name="callback"/> once when the tween reaches its end by playing.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween { tween.AddOnComplete(callback); return tween; }

    /// <summary>Runs <paramref name="callback"/> after every step that changed the tween's values.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween { tween.AddOnUpdate(callback); return tween; }
}
