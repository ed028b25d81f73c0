namespace Engine.Effects;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShapeKind
{
    /// <summary>From a disc of <c>Radius</c> along the object's forward (+z), spread up to <c>Angle</c> degrees.</summary>
    Cone,
    /// <summary>From the surface of a sphere of <c>Radius</c>, outwards in every direction.</summary>
    Sphere,
}
