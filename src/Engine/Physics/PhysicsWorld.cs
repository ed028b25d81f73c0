using System.Numerics;
using Engine.Scene;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// The rigid-body world of one scene: bodies, colliders, the layer collision matrix, ray casts, and the collision and
/// trigger callbacks. Reach it with <c>scene.Physics()</c>; it steps once per fixed step, after every FixedUpdate.
/// </summary>
/// <remarks>
/// A step is single-threaded and deterministic: the same scene and inputs give the same poses to the bit, in any process.
/// Collision and trigger callbacks are queued during the step and delivered after it, on the main thread, in a
/// fixed order of the engine's own, the same in every process: collisions by the pair of object ids (each pair's
/// colliders and impulse taken from its shape pairs in id order), then trigger enters, then trigger exits, each by
/// trigger and collider ids.
/// Triggers report solid colliders of other objects (never another trigger) on layers that collide. Static and
/// kinematic bodies and sleeping ones all enter and leave triggers; only a trigger on a kinematic body ignores static
/// colliders, as kinematic and static bodies never touch each other.
/// </remarks>
public sealed partial class PhysicsWorld : IPhysicsSystem, ITransformWatcher, IDisposable
{
    /// <summary>Every layer bit set.</summary>
    public const int AllLayers = ~0;

    readonly Jitter2.World _world;
    readonly ContactFilter _filter;
    readonly uint[] _layerMasks = new uint[32];
    readonly List<RigidBody> _bodies = [];
    readonly List<Collider> _colliders = [];
    readonly List<BodyRecord> _records = [];
    bool _structureDirty;
    int _nextId = 1;

    public PhysicsWorld(Engine.Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Scene = scene;
        _world = new Jitter2.World { SubstepCount = 2, SolveMode = SolveMode.Deterministic };
        _filter = new ContactFilter(this, _world.NarrowPhaseFilter);
        _world.NarrowPhaseFilter = _filter;
        _world.PostSubStep += OnPostSubStep;
        Array.Fill(_layerMasks, uint.MaxValue);
        _arbiterOrder = CompareArbiters;
        ReserveContacts(ReservedContacts);
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    public Engine.Scene.Scene Scene { get; }

    /// <summary>World gravity, (0, −9.81, 0) by default.</summary>
    /// <exception cref="ArgumentException">Not finite.</exception>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set { Collider.ThrowIfNotFinite(value, nameof(Gravity)); _world.Gravity = value.ToJ(); }
    }

    /// <summary>Sub-steps per step (2 by default, so a 0.02 s step integrates in 0.01 s parts).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Below 1.</exception>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set { ArgumentOutOfRangeException.ThrowIfLessThan(value, 1); _world.SubstepCount = value; }
    }

    /// <summary>Bodies and static colliders currently in the simulation.</summary>
    public int BodyCount => _records.Count;

    /// <summary>Library bodies, set-aside ones of switched-off objects included.</summary>
    internal int LibraryBodyCount => _world.RigidBodies.Count;

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide (and trigger each other).
    /// Every pair collides by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A layer outside 0..31.</exception>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (ignore) { _layerMasks[a] &= ~(1u << b); _layerMasks[b] &= ~(1u << a); }
        else { _layerMasks[a] |= 1u << b; _layerMasks[b] |= 1u << a; }
    }

    /// <exception cref="ArgumentOutOfRangeException">A layer outside 0..31.</exception>
    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_layerMasks[a] & (1u << b)) == 0;
    }

    internal bool LayersCollide(int a, int b) => (_layerMasks[a] & (1u << b)) != 0;

    static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, layer, "Layers are 0..31.");
    }

    internal static MotionAxes ToMotionAxes(RigidBodyConstraints c)
    {
        var axes = MotionAxes.Linear;
        if ((c & RigidBodyConstraints.FreezeRotationX) == 0) axes |= MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) == 0) axes |= MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) == 0) axes |= MotionAxes.AngularZ;
        return axes;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Touching shape pairs the world holds room for before its first step; a race peaks below a hundred.</summary>
    const int ReservedContacts = 512;

    // The library makes and indexes its contact records as pairs first touch; sized here, before anything else is in
    // the world, a race adds none mid-run. Records made and left without contact points are retired into the library's
    // pool by the step that follows; the two bodies they joined leave with them.
    void ReserveContacts(int count)
    {
        var a = _world.CreateRigidBody();
        var b = _world.CreateRigidBody();
        a.AffectedByGravity = b.AffectedByGravity = false;
        for (var i = 0; i < count; i++) _world.GetOrCreateArbiter(ulong.MaxValue - 1 - 2 * (ulong)i, ulong.MaxValue - 2 * (ulong)i, a, b, out _);
        _world.Step(0.01f, multiThread: false);
        _world.Remove(a);
        _world.Remove(b);
        LibraryRoom.World(_world, count);
        _pairCounts.EnsureCapacity(count);
        // the key lookups' comparer, made by the runtime at the first lookup: now, not at the race's first contact
        _pairCounts.TryGetValue(0, out _);
        _newPairIndex.EnsureCapacity(count);
        _newContacts.Capacity = count;
        _newArbiters.Capacity = count;
        _keyBuffer.Capacity = count;
    }

    /// <summary>Rejects contacts of triggers and of layers that do not collide; the rest go to the mesh-edge filter.</summary>
    sealed class ContactFilter(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(Jitter2.Collision.Shapes.RigidBodyShape shapeA, Jitter2.Collision.Shapes.RigidBodyShape shapeB,
            ref Jitter2.LinearMath.JVector pointA, ref Jitter2.LinearMath.JVector pointB, ref Jitter2.LinearMath.JVector normal, ref float penetration)
        {
            if (shapeA.RigidBody.Tag is not BodyRecord ra || shapeB.RigidBody.Tag is not BodyRecord rb) return false;
            var ca = ra.ColliderOf(shapeA);
            var cb = rb.ColliderOf(shapeB);
            if (ca == null || cb == null || ca.IsTrigger || cb.IsTrigger) return false;
            if (!owner.LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer)) return false;
            return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        }
    }
}
