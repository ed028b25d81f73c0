using System.Numerics;

namespace Engine.Rendering;

/// <summary>Finds the ground below <paramref name="from"/> within <paramref name="maxDistance"/> (e.g. a physics ray cast).</summary>
public delegate bool GroundProbe(Vector3 from, float maxDistance, out Vector3 point, out Vector3 normal);
