using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>A new contact, as seen from one of the two objects; delivered after the physics step that made it.</summary>
/// <remarks>
/// The engine hands the same record to every collision callback and fills it afresh for each, so a step's collisions
/// allocate nothing: it is valid only during the callback it was passed to. Copy the values that must outlive it.
/// </remarks>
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
    public SceneObject Other { get; private set; }
    public Collider? OtherCollider { get; private set; }
    /// <summary>Total impulse of the contact in N·s, pointing towards the receiver.</summary>
    public Vector3 Impulse { get; private set; }
    /// <summary>The other body; null when the other side is a static collider.</summary>
    public RigidBody? OtherBody { get; private set; }

    internal void Set(SceneObject other, Collider? otherCollider, Vector3 impulse, RigidBody? otherBody)
    {
        Other = other;
        OtherCollider = otherCollider;
        Impulse = impulse;
        OtherBody = otherBody;
    }
}
