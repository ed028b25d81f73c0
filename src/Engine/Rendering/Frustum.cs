using System.Numerics;

namespace Engine.Rendering;

/// <summary>A perspective view volume for sphere tests, in world units.</summary>
internal readonly struct Frustum
{
    /// <summary>
    /// density · distance beyond which the fog factor exp(-(density · distance)²) is below 1/510: the surface's own
    /// colour then moves no 8-bit channel by even half a step.
    /// </summary>
    const float FogOpaqueAt = 2.5f;

    readonly Vector3 _position, _forward, _right, _up;
    readonly float _near, _far, _tanX, _tanY, _secX, _secY;

    public Frustum(in RenderView view, float aspect, float near, float far)
    {
        _position = view.Position;
        _forward = view.Forward;
        _right = view.Right;
        _up = view.Up;
        _near = near;
        _far = far;
        _tanY = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        _secX = MathF.Sqrt(1 + _tanX * _tanX);
        _secY = MathF.Sqrt(1 + _tanY * _tanY);
    }

    /// <summary>The distance beyond which fog of <paramref name="density"/> hides a surface completely (infinite without fog).</summary>
    public static float FogReach(float density) => density > 0 ? FogOpaqueAt / density : float.PositiveInfinity;

    /// <summary>True when the whole sphere lies farther than <paramref name="reach"/> from the eye.</summary>
    public bool Beyond(Vector3 centre, float radius, float reach) => Vector3.Distance(centre, _position) - radius > reach;

    /// <summary>False only when the sphere lies wholly outside the view.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - _position;
        var z = Vector3.Dot(d, _forward);
        if (z + radius < _near || z - radius > _far) return false;
        var x = Vector3.Dot(d, _right);
        if (MathF.Abs(x) - z * _tanX > radius * _secX) return false;
        var y = Vector3.Dot(d, _up);
        return MathF.Abs(y) - z * _tanY <= radius * _secY;
    }
}
