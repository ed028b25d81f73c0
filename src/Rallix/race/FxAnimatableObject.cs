using Engine.Effects;

namespace Rallix.Race;

/// <summary>Plays a particle system with its children.</summary>
public sealed class FxAnimatableObject : AnimatableObject
{
    public ParticleSystem ParticleSystem { get; set; } = null!;

    public override void Animate() => ParticleSystem.Play(withChildren: true);
}
