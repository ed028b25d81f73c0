using Engine.Animation;
using Engine.Audio;

namespace Rallix.Race;

/// <summary>Sets the animator trigger "Animate" and plays the object's audio source, each if present.</summary>
public sealed class ClipAnimatableObject : AnimatableObject
{
    /// <summary>Animator id of the trigger "Animate".</summary>
    public static readonly int Trigger = Animator.StringToHash("Animate");

    public Animator? Animator { get; set; }

    public override void Animate()
    {
        Animator?.SetTrigger(Trigger);
        GetComponent<AudioSource>()?.Play();
    }
}
