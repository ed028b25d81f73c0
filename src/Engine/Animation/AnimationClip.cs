namespace Engine.Animation;

/// <summary>
/// A small procedural clip: tracks of keyframes on transforms below an <see cref="Animator"/>. Built once (usually
/// in a template builder) and shared by every instance; the fluent methods add tracks and return the clip.
/// </summary>
public sealed class AnimationClip
{
    readonly List<AnimationTrack> _tracks = [];

    /// <param name="name">For log lines.</param>
    /// <param name="loop">Loops with the length of the longest track; otherwise it holds its last keys.</param>
    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Seconds until the last key of the longest track.</summary>
    public float Length { get; private set; }

    public AnimationClip Position(string path, params Keyframe[] keys) => Add(path, AnimatedProperty.Position, keys);
    public AnimationClip Rotation(string path, params Keyframe[] keys) => Add(path, AnimatedProperty.Rotation, keys);
    public AnimationClip Scale(string path, params Keyframe[] keys) => Add(path, AnimatedProperty.Scale, keys);

    AnimationClip Add(string path, AnimatedProperty property, Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        var track = new AnimationTrack(path, property, keys);
        _tracks.Add(track);
        Length = MathF.Max(Length, track.EndTime);
        return this;
    }
}
