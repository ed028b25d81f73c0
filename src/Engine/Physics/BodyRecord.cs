using System.Numerics;
using Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>One library body: a <see cref="RigidBody"/> component with its colliders, or one static collider.</summary>
internal sealed class BodyRecord
{
    public BodyRecord(PhysicsWorld world, int id, RigidBody? owner, Collider? staticCollider)
    {
        Id = id;
        Owner = owner;
        Static = staticCollider;
        Object = owner != null ? owner.SceneObject : staticCollider!.SceneObject;
        Transform = Object.Transform;
        OnBegin = arbiter => { if (arbiter.Body1 == J) world.OnContactBegin(arbiter); };
        OnEnd = arbiter => { if (arbiter.Body1 == J) world.OnContactEnd(arbiter); };
    }

    public readonly int Id;
    public readonly RigidBody? Owner;
    public readonly Collider? Static;
    public readonly Action<Arbiter> OnBegin, OnEnd;
    public readonly List<Collider> Colliders = [];
    public readonly List<RigidBodyShape> Shapes = [];
    public readonly List<Collider> ShapeColliders = [];
    public JRigidBody? J;
    /// <summary>The library body kept while the component is switched off, taken up again when it comes back.</summary>
    public JRigidBody? Parked;
    public bool Dirty;
    public int SyncedVersion = -1;
    public Vector3 SyncedScale;
    public float AppliedLinearDamping = -1, AppliedAngularDamping = -1;

    public readonly SceneObject Object;
    public readonly Transform Transform;

    /// <summary>Offset of the library body's origin from the object's origin, in the object's axes.</summary>
    public Vector3 CenterOfMass => Owner?.CenterOfMass ?? Vector3.Zero;

    public Collider? ColliderOf(RigidBodyShape shape)
    {
        if (Static != null) return Static;
        for (var i = 0; i < Shapes.Count; i++) if (Shapes[i] == shape) return ShapeColliders[i];
        return null;
    }

    public Collider? ColliderOf(ulong shapeId)
    {
        for (var i = 0; i < Shapes.Count; i++) if (Shapes[i].ShapeId == shapeId) return ShapeColliders[i];
        return null;
    }
}
