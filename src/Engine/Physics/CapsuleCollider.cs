using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A capsule around <see cref="Center"/> along the local axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z);
/// <see cref="Height"/> is the full length including both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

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

    /// <summary>Full length with caps; 2 by default. A height below twice the radius gives a sphere.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive or not finite.</exception>
    public float Height
    {
        get => _height;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(Height), value, "The height must be a finite number > 0.");
            _height = value;
            Invalidate();
        }
    }

    /// <summary>The axis of the capsule: 0 = x, 1 = y (default), 2 = z.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not 0, 1 or 2.</exception>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(Direction), value, "The direction is 0 (x), 1 (y) or 2 (z).");
            _direction = value;
            Invalidate();
        }
    }

    internal override void BuildShapes(in Matrix4x4 placement, List<RigidBodyShape> into)
    {
        ShapePlacement.Decompose(placement, _center, out var scale, out var rotation, out var translation);
        var a = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        var (along, across) = _direction switch
        {
            0 => (a.X, MathF.Max(a.Y, a.Z)),
            2 => (a.Z, MathF.Max(a.X, a.Y)),
            _ => (a.Y, MathF.Max(a.X, a.Z)),
        };
        var radius = _radius * across;
        var straight = MathF.Max(0, _height * along - 2 * radius);
        // the library's capsule runs along its local y
        var axis = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        RigidBodyShape shape = straight > 0 ? new CapsuleShape(radius, straight) : new SphereShape(radius);
        into.Add(ShapePlacement.Place(shape, rotation * axis, translation));
    }
}
