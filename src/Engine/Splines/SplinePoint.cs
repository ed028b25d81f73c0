using System.Numerics;
using Engine.Math;

namespace Engine.Splines;

/// <summary>
/// One control point. <see cref="Tangent"/> and <see cref="Tangent2"/> are the incoming and outgoing Bezier
/// handles as positions; only <see cref="SplineType.Bezier"/> curves read them.
/// </summary>
public record struct SplinePoint(Vector3 Position, Vector3 Tangent, Vector3 Tangent2, Vector3 Normal, float Size, Color Color)
{
    /// <summary>A point at <paramref name="position"/> with the defaults: handles on the point, normal up, size 1, white.</summary>
    public SplinePoint(Vector3 position) : this(position, position, position, Vector3.UnitY, 1f, Color.White) { }
}
