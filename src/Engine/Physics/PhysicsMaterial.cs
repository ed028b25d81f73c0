namespace Engine.Physics;

/// <summary>Surface properties of a collider.</summary>
/// <remarks>A body takes the material of its first active collider; each static collider keeps its own.</remarks>
public sealed record PhysicsMaterial
{
    float _friction = 0.2f;
    float _bounciness;

    /// <summary>The default surface: friction 0.2, no bounce.</summary>
    public static PhysicsMaterial Default { get; } = new();

    /// <summary>Coulomb friction coefficient, ≥ 0; 0.2 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public float Friction
    {
        get => _friction;
        init
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(Friction), value, "Friction must be a finite number ≥ 0.");
            _friction = value;
        }
    }

    /// <summary>Restitution in [0, 1]: 0 does not bounce (the default), 1 bounces back fully.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Outside [0, 1].</exception>
    public float Bounciness
    {
        get => _bounciness;
        init
        {
            if (!(value >= 0 && value <= 1)) throw new ArgumentOutOfRangeException(nameof(Bounciness), value, "Bounciness must lie in [0, 1].");
            _bounciness = value;
        }
    }
}
