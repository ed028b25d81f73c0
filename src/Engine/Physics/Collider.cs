using System.Numerics;
using Engine.Scene;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>Base of every collider shape on a scene object. A collider without a body on itself or a parent is static.</summary>
/// <remarks>
/// A collider on a child of a body's object is part of that body; its placement relative to the body is taken when
/// the body's shape is built (on first use, and again when a collider is added, removed, resized or (de)activated).
/// A static collider follows its transform: moving it by code re-places it before the next physics step.
/// </remarks>
public abstract class Collider : Component
{
    PhysicsMaterial _material = PhysicsMaterial.Default;
    internal PhysicsWorld? World;
    internal BodyRecord? Record;
    internal BodyRecord? OwnStatic;
    internal bool WasActive;
    internal int Id;
    internal SceneObject? Owner;

    /// <summary>Alive and on an object active in the hierarchy (the object is cached once in the world).</summary>
    internal bool IsLive => Owner is { } o ? !Destroyed && o.ActiveInHierarchy : IsAlive && SceneObject.ActiveInHierarchy;

    /// <summary>A trigger reports overlaps instead of colliding; may be switched at run time.</summary>
    /// <remarks>Switching takes effect at the next physics step; an overlap that stops counting ends with OnTriggerExit.</remarks>
    public virtual bool IsTrigger { get; set; }

    /// <summary>Friction and bounciness; <see cref="PhysicsMaterial.Default"/> unless set.</summary>
    public PhysicsMaterial Material
    {
        get => _material;
        set { _material = value ?? throw new ArgumentNullException(nameof(value)); Invalidate(); }
    }

    /// <summary>The body this collider is part of, or null while it is static (or not in the world).</summary>
    public RigidBody? AttachedBody => Record?.Owner;

    /// <summary>Builds the physics shapes of this collider. <paramref name="placement"/> maps collider-local points into
    /// the frame of the physics body (scale included).</summary>
    internal abstract void BuildShapes(in Matrix4x4 placement, List<RigidBodyShape> into);

    // the shapes last built and the placement they were built for: a collider that comes back in the same place (a
    // weight's pieces, made with the level and switched on mid-race) takes them up again instead of making new ones
    readonly List<RigidBodyShape> _built = [];
    Matrix4x4 _builtPlacement;
    bool _builtValid;

    /// <summary>The shapes for <paramref name="placement"/>: those built last when nothing changed since, else new ones.</summary>
    internal void GetShapes(in Matrix4x4 placement, List<RigidBodyShape> into)
    {
        if (_builtValid && _builtPlacement == placement && AllDetached())
        {
            into.AddRange(_built);
            return;
        }
        var first = into.Count;
        BuildShapes(placement, into);
        _built.Clear();
        for (var i = first; i < into.Count; i++) _built.Add(into[i]);
        _builtPlacement = placement;
        _builtValid = true;
    }

    // a shape still on a body (one removed whole from the library world keeps its shapes) cannot join another
    bool AllDetached()
    {
        foreach (var shape in _built) if (shape.RigidBody != null) return false;
        return true;
    }

    /// <summary>Whether the shapes can carry mass (triangle meshes cannot).</summary>
    internal virtual bool HasVolume => true;

    /// <summary>Asks the world to rebuild the shapes of the body this collider belongs to.</summary>
    protected void Invalidate()
    {
        _builtValid = false;
        World?.Invalidate(this);
    }

    protected internal override void Awake()
    {
        World = Scene.Physics();
        World.Register(this);
    }

    protected internal override void OnDestroy() => World?.Unregister(this);
    internal override void OnDestroyUnawoken() => World?.Unregister(this);

    internal static void ThrowIfNotFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{name} must be finite, got {v}.", name);
    }
}
