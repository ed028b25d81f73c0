using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>An oriented box: <see cref="Size"/> full extents around <see cref="Center"/>, in the object's local units.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in the object's local frame.</summary>
    /// <exception cref="ArgumentException">Not finite.</exception>
    public Vector3 Center
    {
        get => _center;
        set { ThrowIfNotFinite(value, nameof(Center)); _center = value; Invalidate(); }
    }

    /// <summary>Full extents; (1, 1, 1) by default.</summary>
    /// <exception cref="ArgumentException">A component not positive or not finite.</exception>
    public Vector3 Size
    {
        get => _size;
        set
        {
            ThrowIfNotFinite(value, nameof(Size));
            if (!(value.X > 0 && value.Y > 0 && value.Z > 0)) throw new ArgumentException($"Box size must be positive on every axis, got {value}.", nameof(Size));
            _size = value;
            Invalidate();
        }
    }

    internal override void BuildShapes(in Matrix4x4 placement, List<RigidBodyShape> into)
    {
        ShapePlacement.Decompose(placement, _center, out var scale, out var rotation, out var translation);
        var shape = new BoxShape(MathF.Abs(_size.X * scale.X), MathF.Abs(_size.Y * scale.Y), MathF.Abs(_size.Z * scale.Z));
        into.Add(ShapePlacement.Place(shape, rotation, translation));
    }
}
