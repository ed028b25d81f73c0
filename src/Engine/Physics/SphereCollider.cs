using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    /// <exception cref="ArgumentException">Not finite.</exception>
    public Vector3 Center
    {
        get => _center;
        set { ThrowIfNotFinite(value, nameof(Center)); _center = value; Invalidate(); }
    }

    /// <summary>0.5 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive or not finite.</exception>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(Radius), value, "The radius must be a finite number > 0.");
            _radius = value;
            Invalidate();
        }
    }

    internal override void BuildShapes(in Matrix4x4 placement, List<RigidBodyShape> into)
    {
        ShapePlacement.Decompose(placement, _center, out var scale, out var rotation, out var translation);
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        into.Add(ShapePlacement.Place(new SphereShape(_radius * s), rotation, translation));
    }
}
