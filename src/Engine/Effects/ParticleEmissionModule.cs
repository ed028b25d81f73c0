namespace Engine.Effects;

/// <summary>How many particles are born: a steady rate plus bursts at fixed times of each cycle.</summary>
public sealed class ParticleEmissionModule
{
    public bool Enabled { get; set; } = true;
    /// <summary>Particles per second (default 10).</summary>
    public float RateOverTime { get; set; } = 10f;
    /// <summary>Bursts of each cycle, in order of time.</summary>
    public List<ParticleBurst> Bursts { get; } = [];
}
