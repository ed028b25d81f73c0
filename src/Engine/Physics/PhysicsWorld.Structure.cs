using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Engine.Scene;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    readonly List<RigidBodyShape> _shapeBuffer = [];
    readonly List<Engine.Scene.Component> _dormant = [];

    internal void Register(RigidBody body)
    {
        if (body.Record != null) return;
        body.Record = new BodyRecord(this, _nextId++, body, null);
        _bodies.Add(body);
        LearnHandlers(body.SceneObject);
        _structureDirty = true;
        // in the world at once, so pose and velocity writes before the first step reach it
        if (IsLive(body))
        {
            body.WasActive = true;
            AddToWorld(body.Record);
        }
    }

    /// <summary>Takes up the bodies and colliders below <paramref name="root"/> now, while they are switched off, each
    /// body with its library body made and set aside: objects that first switch on mid-race (a weight's pieces) then
    /// make none. Harmless for those already in the world.</summary>
    public void Preload(Engine.Scene.SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var body in root.GetComponentsInChildren<RigidBody>(includeInactive: true))
        {
            if (body.Record != null) continue;
            body.World = this;
            Register(body);
            if (body.Record is not { J: null, Parked: null } rec) continue;
            rec.Parked = ParkedBody();
            // room for the shapes of the colliders below it, so its first rebuild grows no list
            var shapes = body.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true).Length;
            rec.Shapes.Capacity = rec.ShapeColliders.Capacity = rec.Colliders.Capacity = System.Math.Max(shapes, 1);
            _unbuilt.Add(rec);
        }
        foreach (var collider in root.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (collider.Id != 0) continue;
            collider.World = this;
            Register(collider);
        }
    }

    // preloaded bodies whose shapes are still to be made: after the first structure pass has built the live ones, so
    // the pieces' shapes keep coming after the level's in the library's creation order (its ids order contacts)
    readonly List<BodyRecord> _unbuilt = [];

    /// <summary>Builds the shapes of preloaded bodies for where they wait: switched on in place, they make none.</summary>
    void PrebuildShapes()
    {
        foreach (var rec in _unbuilt)
        {
            if (rec.Parked == null) continue;
            var toBody = ToBody(rec);
            foreach (var c in rec.Object.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                _shapeBuffer.Clear();
                c.GetShapes(c.Transform.LocalToWorldMatrix * toBody, _shapeBuffer);
            }
        }
        _shapeBuffer.Clear();
        _unbuilt.Clear();
    }

    Jitter2.Dynamics.RigidBody ParkedBody()
    {
        var j = _world.CreateRigidBody();
        j.MotionType = MotionType.Static;
        // sized now for the moving body it becomes
        LibraryRoom.Body(j, LibraryRoom.MovingContacts, LibraryRoom.MovingConnections);
        return j;
    }

    internal void Register(Collider collider)
    {
        if (collider.Id != 0) return;
        collider.Id = _nextId++;
        collider.Owner = collider.SceneObject;
        _colliders.Add(collider);
        LearnHandlers(collider.SceneObject);
        _structureDirty = true;
    }

    /// <summary>Takes the body out of the world; harmless when it is already out.</summary>
    internal void Unregister(RigidBody body)
    {
        if (!_bodies.RemoveSame(body)) return;
        _dormant.RemoveSame(body);
        if (body.Record is { } rec)
        {
            RemoveFromWorld(rec);
            if (rec.Parked is { IsValid: true } parked) _world.Remove(parked);
            rec.Parked = null;
        }
        _structureDirty = true;
    }

    internal void Unregister(Collider collider)
    {
        if (!_colliders.RemoveSame(collider)) return;
        _dormant.RemoveSame(collider);
        DetachCollider(collider);
        DropTriggerPairs(collider);
        _structureDirty = true;
    }

    internal void Invalidate(Collider collider)
    {
        if (collider.Record != null) collider.Record.Dirty = true;
        _structureDirty = true;
    }

    internal void Invalidate(BodyRecord record)
    {
        record.Dirty = true;
        _structureDirty = true;
    }

    // the scene's hierarchy version at the last look: while it stands, nothing was switched on or off, re-parented or
    // destroyed, so the walks below would find nothing
    int _activePolledAt = -1, _dormantPolledAt = -1;

    /// <summary>Notices objects switched on or off since the last step.</summary>
    void PollActive()
    {
        if (Scene.HierarchyVersion == _activePolledAt) return;
        _activePolledAt = Scene.HierarchyVersion;
        foreach (var b in _bodies)
            if (IsLive(b) != b.WasActive) { _structureDirty = true; return; }
        foreach (var c in _colliders)
        {
            if (c.IsLive != c.WasActive) { _structureDirty = true; return; }
            // a child collider detached from its body becomes static (or joins another body)
            if (c.Record is { Owner: not null } rec && c.Owner != rec.Object && !c.Owner!.Transform.IsChildOf(rec.Transform)) { _structureDirty = true; return; }
        }
    }

    /// <summary>Notices only components switched on since the last structure pass: cheap enough for every ray cast
    /// (ones switched off are skipped by the ray's filter already).</summary>
    void PollDormant()
    {
        if (Scene.HierarchyVersion == _dormantPolledAt) return;
        _dormantPolledAt = Scene.HierarchyVersion;
        foreach (var c in _dormant)
            if (c is Collider collider ? collider.IsLive : IsLive(c)) { _structureDirty = true; return; }
    }

    static bool IsLive(Engine.Scene.Component c) => c.IsAlive && c.SceneObject.ActiveInHierarchy;

    /// <summary>Brings the library bodies in line with the components: bodies in or out, colliders to their body, shapes rebuilt.</summary>
    internal void EnsureStructure()
    {
        if (!_structureDirty) return;
        _structureDirty = false;
        // room for every component at once: these lists refill on each pass, and one that grows mid-race allocates
        var components = _bodies.Count + _colliders.Count;
        _dormant.EnsureCapacity(components);
        _records.EnsureCapacity(components);
        _dormant.Clear();
        foreach (var b in _bodies)
        {
            var live = IsLive(b);
            b.WasActive = live;
            if (!live) _dormant.Add(b);
            var rec = b.Record!;
            if (live && rec.J == null) AddToWorld(rec);
            else if (!live && rec.J != null) RemoveFromWorld(rec, park: true);
        }
        foreach (var c in _colliders)
        {
            var live = c.IsLive;
            c.WasActive = live;
            if (!live) _dormant.Add(c);
            BodyRecord? target = null;
            if (live)
            {
                var body = c.SceneObject.GetComponentInParent<RigidBody>();
                target = body is { WasActive: true, Record.J: not null } ? body.Record : (c.OwnStatic ??= new BodyRecord(this, _nextId++, null, c));
            }
            if (target == c.Record) continue;
            DetachCollider(c);
            if (target == null) continue;
            InsertById(target.Colliders, c);
            target.Dirty = true;
            c.Record = target;
        }
        foreach (var c in _colliders)
        {
            var rec = c.OwnStatic;
            if (rec == null || !rec.Dirty) continue;
            if (rec.Colliders.Count == 0) { RemoveFromWorld(rec); rec.Dirty = false; }
            else if (rec.J == null) AddToWorld(rec);
        }
        for (var i = 0; i < _records.Count; i++)
            if (_records[i].Dirty) Rebuild(_records[i]);
        // records that lost every collider
        for (var i = _records.Count - 1; i >= 0; i--)
            if (_records[i].Owner == null && _records[i].Colliders.Count == 0) RemoveFromWorld(_records[i]);
        LibraryRoom.Islands(_world);
        if (_unbuilt.Count > 0) PrebuildShapes();
    }

    void DetachCollider(Collider c)
    {
        if (c.Record == null) return;
        c.Record.Colliders.RemoveSame(c);
        c.Record.Dirty = true;
        c.Record = null;
        _structureDirty = true;
    }

    void AddToWorld(BodyRecord rec)
    {
        var j = rec.Parked ?? _world.CreateRigidBody();
        rec.Parked = null;
        j.Tag = rec;
        rec.J = j;
        if (rec.Owner != null) LibraryRoom.Body(j, LibraryRoom.MovingContacts, LibraryRoom.MovingConnections);
        else LibraryRoom.Body(j, LibraryRoom.StaticContacts, 0);
        rec.Transform.Watcher = this;
        j.BeginCollide += rec.OnBegin;
        j.EndCollide += rec.OnEnd;
        var t = rec.Transform;
        var rot = t.Rotation;
        j.Orientation = rot.ToJ();
        j.Position = (t.Position + Vector3.Transform(rec.CenterOfMass, rot)).ToJ();
        rec.SyncedVersion = t.Version;
        rec.SyncedScale = t.LossyScale;
        rec.AppliedLinearDamping = rec.AppliedAngularDamping = -1;
        if (rec.Owner is { } b)
        {
            j.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            j.AffectedByGravity = b.UseGravity;
            j.EnableCcd = b.ContinuousCollision;
            j.AllowedMotion = ToMotionAxes(b.Constraints);
            if (b.SleepRequested) j.SetActivationState(false);
            else if (!j.IsActive) j.SetActivationState(true);
        }
        rec.Dirty = true;
        var at = 0;
        while (at < _records.Count && _records[at].Id <= rec.Id) at++;
        _records.Insert(at, rec);
        if (rec.Owner is { } owner)
        {
            j.Velocity = owner.StoredVelocity.ToJ();
            j.AngularVelocity = owner.StoredAngularVelocity.ToJ();
        }
    }

    // park: a body switched off keeps its library body (without shapes, static) for its return, so objects that come
    // and go mid-race make no new one
    void RemoveFromWorld(BodyRecord rec, bool park = false)
    {
        if (rec.J is not { } j) return;
        rec.Owner?.StoreState(j);
        ForgetContacts(rec);
        foreach (var c in rec.Colliders) DropTriggerPairs(c);
        j.BeginCollide -= rec.OnBegin;
        j.EndCollide -= rec.OnEnd;
        if (park && rec.Owner != null && j.IsValid)
        {
            RemoveShapes(j);
            j.MotionType = MotionType.Static;
            rec.Parked = j;
        }
        else if (j.IsValid) _world.Remove(j);
        rec.J = null;
        rec.Shapes.Clear();
        rec.ShapeColliders.Clear();
        _records.RemoveSame(rec);
        if (rec.Owner != null)
            for (var i = rec.Colliders.Count - 1; i >= 0; i--) DetachCollider(rec.Colliders[i]);
    }

    // kept in id order, which is creation order: no closure, as this runs when objects switch on mid-race
    static void InsertById(List<Collider> colliders, Collider c)
    {
        var at = 0;
        while (at < colliders.Count && colliders[at].Id <= c.Id) at++;
        colliders.Insert(at, c);
    }

    /// <summary>Replaces the shapes of a body with those of its live colliders, placed relative to the body.</summary>
    void Rebuild(BodyRecord rec)
    {
        rec.Dirty = false;
        var j = rec.J!;
        ForgetContacts(rec);
        RemoveShapes(j);
        rec.Shapes.Clear();
        rec.ShapeColliders.Clear();
        var toBody = ToBody(rec);
        rec.SyncedScale = rec.Transform.LossyScale;
        var allVolume = true;
        foreach (var c in rec.Colliders)
        {
            _shapeBuffer.Clear();
            c.GetShapes(c.Transform.LocalToWorldMatrix * toBody, _shapeBuffer);
            foreach (var s in _shapeBuffer) { rec.Shapes.Add(s); rec.ShapeColliders.Add(c); }
            if (_shapeBuffer.Count > 0 && !c.HasVolume) allVolume = false;
        }
        // one by one: the library's add-all takes an enumerable, and its enumerator would be boxed
        for (var i = 0; i < rec.Shapes.Count; i++) j.AddShape(rec.Shapes[i], MassInertiaUpdateMode.Preserve);
        var material = rec.Colliders.Count > 0 ? rec.Colliders[0].Material : PhysicsMaterial.Default;
        j.Friction = material.Friction;
        j.Restitution = material.Bounciness;
        if (rec.Owner == null)
        {
            j.MotionType = MotionType.Static;
            if (rec.Shapes.Count > 1) LibraryRoom.Body(j, LibraryRoom.MeshContacts, 0);
        }
        else
        {
            ApplyMass(rec, allVolume);
            // new shapes wake a body; one asked to sleep goes back to sleep
            if (rec.Owner.SleepRequested) j.SetActivationState(false);
        }
    }

    /// <summary>Maps world points into the frame of the record's library body.</summary>
    static Matrix4x4 ToBody(BodyRecord rec)
    {
        var t = rec.Transform;
        var rot = t.Rotation;
        var origin = t.Position + Vector3.Transform(rec.CenterOfMass, rot);
        return Matrix4x4.CreateTranslation(-origin) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
    }

    // one at a time, last first: the library's clear-all copies its shape list on every call
    static void RemoveShapes(Jitter2.Dynamics.RigidBody j)
    {
        for (var i = j.Shapes.Count - 1; i >= 0; i--) j.RemoveShape(j.Shapes[i], MassInertiaUpdateMode.Preserve);
    }

    internal void ApplyMass(BodyRecord rec)
    {
        var allVolume = true;
        foreach (var c in rec.Colliders) if (!c.HasVolume) allVolume = false;
        ApplyMass(rec, allVolume);
    }

    void ApplyMass(BodyRecord rec, bool allVolume)
    {
        if (rec.J is not { } j || rec.Owner is not { } b) return;
        if (allVolume && rec.Shapes.Count > 0) j.SetMassInertia(b.Mass);
        // no volume to take inertia from: that of a unit box of this mass
        else j.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, b.Mass / 6f), b.Mass);
    }
}
