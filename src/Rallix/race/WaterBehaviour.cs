using Engine.Scene;

namespace Rallix.Race;

/// <summary>Marks water below the road; it has no behaviour.</summary>
public sealed class WaterBehaviour : Component;
