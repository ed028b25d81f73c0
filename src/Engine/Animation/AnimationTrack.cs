using System.Numerics;

namespace Engine.Animation;

/// <summary>One property of one transform (a path of child names below the animator, "" for its own) over time.</summary>
public sealed class AnimationTrack
{
    readonly Keyframe[] _keys;

    internal AnimationTrack(string path, AnimatedProperty property, Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A track needs at least one keyframe.", nameof(keys));
        for (var i = 1; i < keys.Length; i++)
            if (keys[i].Time < keys[i - 1].Time) throw new ArgumentException($"Keyframe times must not decrease (key {i} at {keys[i].Time} s).", nameof(keys));
        Path = path;
        Property = property;
        _keys = (Keyframe[])keys.Clone();
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public float EndTime => _keys[^1].Time;

    /// <summary>The value at <paramref name="time"/>, eased in and out between neighbouring keys; held before the first and after the last.</summary>
    public Vector3 Sample(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Value;
        for (var i = 1; i < _keys.Length; i++)
        {
            if (time > _keys[i].Time) continue;
            var (a, b) = (_keys[i - 1], _keys[i]);
            var span = b.Time - a.Time;
            var t = span <= 0f ? 1f : (time - a.Time) / span;
            t = t * t * (3f - 2f * t);
            return Vector3.Lerp(a.Value, b.Value, t);
        }
        return _keys[^1].Value;
    }
}
