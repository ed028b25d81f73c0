using Engine.Audio;
using Engine.Physics;
using Engine.Scene;

namespace Rallix.Content;

/// <summary>Raises the engine loop's pitch with the vehicle's speed.</summary>
public sealed class EngineSoundPitch : Behaviour
{
    public AudioSource Source { get; set; } = null!;
    public RigidBody Body { get; set; } = null!;
    public float TopSpeed { get; set; } = 25f;
    /// <summary>Pitch at rest; full speed adds <see cref="Range"/>.</summary>
    public float BasePitch { get; set; } = 0.75f;
    public float Range { get; set; } = 0.9f;

    public void Apply(AudioSource source, RigidBody body, float topSpeed, float basePitch)
    {
        Source = source;
        Body = body;
        TopSpeed = topSpeed;
        BasePitch = basePitch;
    }

    protected override void Update()
    {
        var share = System.Math.Clamp(Body.Velocity.Length() / TopSpeed, 0f, 1.2f);
        Source.Pitch = BasePitch + Range * share;
    }
}
