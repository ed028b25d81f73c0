using Engine.Scene;
using Engine.Tweening;

namespace Rallix.Race;

/// <summary>Moves and turns its object from <see cref="StartPosition"/> to <see cref="EndPosition"/>; a repeat while it moves is ignored.</summary>
public sealed class AnimatedObstacle : AnimatableObject
{
    Sequence? _sequence;

    public Transform StartPosition { get; set; } = null!;
    public Transform EndPosition { get; set; } = null!;
    /// <summary>Seconds per loop.</summary>
    public float AnimationDuration { get; set; } = 1f;
    public int LoopCount { get; set; } = 1;
    public LoopType LoopType { get; set; } = LoopType.Restart;
    public Ease EaseFunction { get; set; } = Ease.InOutCubic;

    public bool IsMoving => _sequence is { IsPlaying: true };

    public override void Animate()
    {
        if (_sequence != null)
        {
            if (_sequence.IsPlaying) return;
            if (LoopCount >= 0)
            {
                // the same timeline again (its end was read when it was built; the markers stay put)
                if (_sequence.IsActive) _sequence.Complete();
                Transform.SetPositionAndRotation(StartPosition.Position, StartPosition.Rotation);
                _sequence.Restart();
                return;
            }
            _sequence.Kill(complete: true);
        }
        Transform.SetPositionAndRotation(StartPosition.Position, StartPosition.Rotation);
        var tweens = Scene.Tweens();
        var t = Transform;
        _sequence = tweens.Sequence()
            .Append(tweens.To(() => t.Position, v => t.Position = v, EndPosition.Position, AnimationDuration))
            .Join(tweens.To(() => t.Rotation, q => t.Rotation = q, EndPosition.Rotation, AnimationDuration))
            .SetLoops(LoopCount, LoopType)
            .SetEase(EaseFunction);
    }
}
