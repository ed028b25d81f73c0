using System.Numerics;

namespace Engine.Splines;

/// <summary>The curve at one percent: position, unit tangent (<see cref="Forward"/>) and an up direction square to it.</summary>
public readonly record struct SplineSample(Vector3 Position, Vector3 Forward, Vector3 Up, double Percent)
{
    /// <summary>Right of travel in the left-handed world (up × forward).</summary>
    public Vector3 Right => Vector3.Cross(Up, Forward);

    public Quaternion Rotation => Math.EngineMath.LookRotation(Forward, Up);
}
