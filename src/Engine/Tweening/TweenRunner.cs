using System.Numerics;
using Engine.Scene;
using Color = Engine.Math.Color;

namespace Engine.Tweening;

/// <summary>
/// The tweens of one scene: creates them (each starts playing at once) and advances them every frame after
/// Update, routines and main-thread continuations (frame order 200). Use <see cref="Of"/> or
/// <c>scene.Tweens()</c> to get the scene's runner.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    readonly Scene.Scene _scene;
    // room for a level's worth of timelines: a list that grows when one more plays than ever before takes memory mid-race
    readonly List<Tween> _tweens = new(128);
    readonly List<Tween> _snapshot = new(128);

    TweenRunner(Scene.Scene scene) => _scene = scene;

    /// <summary>The runner of <paramref name="scene"/>, created on first use.</summary>
    public static TweenRunner Of(Scene.Scene scene) => scene.GetOrAddSystem(static s => new TweenRunner(s));

    public int FrameOrder => 200;

    /// <summary>Top-level tweens still playing or paused (sequences count once).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens) if (t.Parent == null && t.IsActive) n++;
            return n;
        }
    }

    public Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new Tweener<float>(this, getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    /// <summary>An integer tween; each step writes the blended value rounded to the nearest integer.</summary>
    public Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Add(new Tweener<int>(this, getter, setter, end, duration, static (a, b, t) => (int)System.Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero)));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Tweener<Vector3>(this, getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Tweener<Vector2>(this, getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    /// <summary>A rotation tween along the shorter arc.</summary>
    public Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(new Tweener<Quaternion>(this, getter, setter, end, duration, static (a, b, t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t))));

    /// <summary>A colour tween, each channel blended (unclamped, so overshooting eases may leave 0..1 briefly).</summary>
    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new Tweener<Color>(this, getter, setter, end, duration,
            static (a, b, t) => new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t)));

    /// <summary>An empty sequence, playing from now; fill it in this frame.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Kills every top-level tween bound to <paramref name="target"/>; returns how many.</summary>
    public int KillAll(object target, bool complete = false)
    {
        var n = 0;
        foreach (var t in _tweens.ToArray())
            if (t.Parent == null && t.IsActive && Equals(t.Target, target)) { t.Kill(complete); n++; }
        return n;
    }

    /// <summary>Puts a restarted tween at the end of the list, where a new one would go.</summary>
    internal void Replay(Tween tween)
    {
        _tweens.RemoveSame(tween);
        _tweens.Add(tween);
    }

    T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    public void Tick(float deltaTime)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_tweens);
        var unscaled = _scene.Time.UnscaledDeltaTime;
        foreach (var t in _snapshot)
        {
            if (t.Parent != null || !t.IsActive || t.IsPaused) continue;
            if (!Tween.IsTargetAlive(t.Target)) { t.Kill(); continue; }
            t.Advance(t.IgnoreTimeScale ? unscaled : deltaTime);
        }
        _tweens.RemoveAll(static t => t.Parent != null || t.IsKilled || t.IsComplete);
    }
}
