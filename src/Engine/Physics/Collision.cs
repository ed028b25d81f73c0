using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>A new contact, as seen from one of the two objects; delivered after the physics step that made it.</summary>
public sealed class Collision
{
    public Collision(SceneObject other, Collider? otherCollider, Vector3 impulse)
        : this(other, otherCollider, impulse, null)
    {
    }

    public Collision(SceneObject other, Collider? otherCollider, Vector3 impulse, RigidBody? otherBody)
    {
        Other = other;
        OtherCollider = otherCollider;
        Impulse = impulse;
        OtherBody = otherBody;
    }

    /// <summary>The other scene object (the one holding the other body, or the static collider's object).</summary>
    public SceneObject Other { get; }
    public Collider? OtherCollider { get; }
    /// <summary>Total impulse of the contact in N·s, pointing towards the receiver.</summary>
    public Vector3 Impulse { get; }
    /// <summary>The other body; null when the other side is a static collider.</summary>
    public RigidBody? OtherBody { get; }
}
