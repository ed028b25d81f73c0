using Engine.Scene;

namespace Rallix.Race;

/// <summary>Base of the level objects an <see cref="AnimationTrigger"/> can set going.</summary>
public class AnimatableObject : Behaviour
{
    public virtual void Animate() { }
}
