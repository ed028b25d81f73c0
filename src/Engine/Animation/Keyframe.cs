using System.Numerics;

namespace Engine.Animation;

/// <summary>A value at a time (seconds from the clip's start). Rotations are Euler degrees, scales are factors.</summary>
public readonly record struct Keyframe(float Time, Vector3 Value);
