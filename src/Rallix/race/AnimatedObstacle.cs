using Engine.Scene;
using Engine.Tweening;

namespace Rallix.Race;

/// <summary>Moves and turns its object from <see cref="StartPosition"/> to <see cref="EndPosition"/>; a repeat while it moves is ignored.</summary>
public sealed class AnimatedObstacle : AnimatableObject
{
    Sequence? _sequence;
    bool _played;

    public Transform StartPosition { get; set; } = null!;
    public Transform EndPosition { get; set; } = null!;
    /// <summary>Seconds per loop.</summary>
    public float AnimationDuration { get; set; } = 1f;
    public int LoopCount { get; set; } = 1;
    public LoopType LoopType { get; set; } = LoopType.Restart;
    public Ease EaseFunction { get; set; } = Ease.InOutCubic;

    public bool IsMoving => _sequence is { IsPlaying: true };

    // built with the level and held until the first animation: none is made mid-race
    protected override void Start()
    {
        if (_sequence != null) return;
        _sequence = Build();
        _sequence.Pause();
    }

    public override void Animate()
    {
        if (_sequence is { } played && _played)
        {
            if (played.IsPlaying) return;
            if (LoopCount < 0)
            {
                played.Kill(complete: true);
                _sequence = null;
            }
            // the same timeline again (its end was read when it was built; the markers stay put)
            else if (played.IsActive) played.Complete();
        }
        Transform.SetPositionAndRotation(StartPosition.Position, StartPosition.Rotation);
        _played = true;
        if (_sequence == null) _sequence = Build();
        else _sequence.Restart();
    }

    protected override void OnDestroy() => _sequence?.Kill();

    Sequence Build()
    {
        var tweens = Scene.Tweens();
        var t = Transform;
        return tweens.Sequence()
            .Append(tweens.To(() => t.Position, v => t.Position = v, EndPosition.Position, AnimationDuration))
            .Join(tweens.To(() => t.Rotation, q => t.Rotation = q, EndPosition.Rotation, AnimationDuration))
            .SetLoops(LoopCount, LoopType)
            .SetEase(EaseFunction);
    }
}
