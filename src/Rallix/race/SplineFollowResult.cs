using System.Numerics;

namespace Rallix.Race;

/// <summary>The steering target on the curve and whether the track is finished.</summary>
public readonly record struct SplineFollowResult(Vector3 Position, bool Complete);
