using System.Numerics;
using Engine.Scene;

namespace Rallix.Race;

/// <summary>A virtual camera's follow offset as authored, captured once: the base of every frame's offset.</summary>
public sealed class CachedOffset : Component
{
    public Vector3 Offset { get; set; }
}
