using Engine.Scene;

namespace Engine.Physics;

/// <summary>Base of every collider shape on a scene object. A collider without a body on itself or a parent is static.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps instead of colliding; may be switched at run time.</summary>
    public virtual bool IsTrigger { get; set; }
}
