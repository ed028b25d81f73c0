using Engine.Math;

namespace Engine.Effects;

/// <summary>What every new particle starts with, and the emitter's cycle. Ranges pick uniformly between min and max.</summary>
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one emission cycle (default 2).</summary>
    public float Duration { get; set; } = 2f;
    /// <summary>Repeats the cycle until stopped (default true); otherwise emission ends after one cycle.</summary>
    public bool Loop { get; set; } = true;
    /// <summary>Starts playing before the first Update (default true).</summary>
    public bool PlayOnAwake { get; set; } = true;
    public float StartLifetimeMin { get; set; } = 1f;
    public float StartLifetimeMax { get; set; } = 1f;
    /// <summary>Sets both lifetime bounds.</summary>
    public float StartLifetime { set { StartLifetimeMin = value; StartLifetimeMax = value; } }
    public float StartSpeedMin { get; set; } = 5f;
    public float StartSpeedMax { get; set; } = 5f;
    /// <summary>Sets both speed bounds.</summary>
    public float StartSpeed { set { StartSpeedMin = value; StartSpeedMax = value; } }
    /// <summary>Constant start size in world units (default 1).</summary>
    public float StartSize { get; set; } = 1f;
    /// <summary>Each particle's size is scaled by a random factor in [1 − v, 1 + v].</summary>
    public float StartSizeVariation { get; set; }
    /// <summary>Size at the end of a particle's life as a multiple of its start size (default 1).</summary>
    public float EndSizeFactor { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle takes a random colour from here instead of <see cref="StartColor"/>.</summary>
    public Color[]? Palette { get; set; }
    /// <summary>Fades the alpha to 0 over the life (default true).</summary>
    public bool FadeOut { get; set; } = true;
    /// <summary>Multiple of 9.81 m/s² pulling down (default 0).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Velocity lost per second: v ← v·max(0, 1 − drag·dt).</summary>
    public float Drag { get; set; }
    /// <summary>Random spin in degrees per second, between −v and v.</summary>
    public float SpinSpeed { get; set; }
    /// <summary>Most live particles (default 300); emission beyond it is dropped.</summary>
    public int MaxParticles { get; set; } = 300;
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;
}
