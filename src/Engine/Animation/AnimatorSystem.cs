/*
 * Animators register here when enabled and leave when disabled; each tick passes them the frame
 * time in registration order.
 */
using Engine.Scene;

namespace Engine.Animation;

/// <summary>Advances every enabled animator of a scene once per frame (the first frame system).</summary>
internal sealed class AnimatorSystem : IFrameSystem
{
    readonly List<Animator> _animators = [];
    readonly List<Animator> _snapshot = [];

    public int FrameOrder => 100;

    public static AnimatorSystem Of(Scene.Scene scene) => scene.GetOrAddSystem(static _ => new AnimatorSystem());

    public void Register(Animator animator)
    {
        // A duplicate entry would advance its clips twice per frame.
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    public void Unregister(Animator animator) => _animators.Remove(animator);

    public void Tick(float deltaTime)
    {
        // Enabling or disabling an animator mid-loop edits the list, which would break enumerating
        // it directly.
        _snapshot.Clear();
        _snapshot.AddRange(_animators);
        foreach (var a in _snapshot) if (a.IsActiveAndEnabled) a.Tick(deltaTime);
    }
}
