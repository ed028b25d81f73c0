namespace Engine.Effects;

/// <summary>The picture each particle is drawn with (generated at start-up, tinted by the particle's colour).</summary>
public enum ParticleSprite
{
    SoftCircle,
    Spark,
    Square,
    Triangle,
    Burst,
}
