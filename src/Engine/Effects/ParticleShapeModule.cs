namespace Engine.Effects;

public sealed class ParticleShapeModule
{
    public ParticleShapeKind Kind { get; set; } = ParticleShapeKind.Cone;
    /// <summary>Half-angle of the cone in degrees (default 25).</summary>
    public float Angle { get; set; } = 25f;
    /// <summary>Radius of the cone's base disc or of the sphere (default 0.1).</summary>
    public float Radius { get; set; } = 0.1f;
}
