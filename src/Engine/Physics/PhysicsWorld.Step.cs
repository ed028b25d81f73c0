using System.Numerics;
using Jitter2.Dynamics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>One physics step of <paramref name="deltaTime"/> seconds; the scene calls it once per fixed step.</summary>
    /// <remarks>Collision and trigger callbacks caused by the step are delivered before this returns, after the step.</remarks>
    /// <exception cref="ArgumentOutOfRangeException">Not positive or not finite.</exception>
    public void Step(float deltaTime)
    {
        if (!(deltaTime > 0) || !float.IsFinite(deltaTime))
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "A physics step must be a finite number of seconds > 0.");
        // 1. objects switched on or off, colliders added, removed or resized
        PollActive();
        EnsureStructure();
        // 2. transforms moved by code into the bodies; drag and the forces gathered since the last step
        PushTransforms();
        ApplyDragAndForces(deltaTime);
        // 3. the step itself, recording contacts as they begin and end
        _world.Step(deltaTime, multiThread: false);
        // 4. bodies back into their transforms
        PullTransforms();
        // 5. trigger overlaps after the move
        UpdateTriggers();
        // 6. the callbacks the step caused
        try
        {
            DeliverCollisions();
            DeliverTriggers();
        }
        finally { ClearEvents(); }
    }

    // set when code moves a transform that carries a body or static collider; ray casts (a blob shadow's each frame)
    // then skip the walk over every record while nothing has moved
    bool _transformsMoved = true;
    // the transform a pull is placing: its own change is already in sync
    Engine.Scene.Transform? _pulling;

    void Engine.Scene.ITransformWatcher.TransformChanged(Engine.Scene.Transform transform)
    {
        if (transform != _pulling) _transformsMoved = true;
    }

    /// <summary>Teleports bodies and static colliders whose transforms were moved by code since the last sync.</summary>
    void PushTransforms()
    {
        if (!_transformsMoved) return;
        _transformsMoved = false;
        for (var i = 0; i < _records.Count; i++)
        {
            var rec = _records[i];
            var t = rec.Transform;
            if (t.Version == rec.SyncedVersion) continue;
            var j = rec.J!;
            if (rec.Owner == null && t.LossyScale != rec.SyncedScale) Rebuild(rec);
            var rot = t.Rotation;
            j.Orientation = rot.ToJ();
            j.Position = (t.Position + Vector3.Transform(rec.CenterOfMass, rot)).ToJ();
            rec.SyncedVersion = t.Version;
        }
    }

    void ApplyDragAndForces(float dt)
    {
        for (var i = 0; i < _records.Count; i++)
        {
            var rec = _records[i];
            if (rec.Owner is not { } body) continue;
            var j = rec.J!;
            var linear = System.Math.Clamp(body.Drag * dt, 0f, 1f);
            var angular = System.Math.Clamp(body.AngularDrag * dt, 0f, 1f);
            if (linear != rec.AppliedLinearDamping || angular != rec.AppliedAngularDamping)
            {
                j.Damping = (linear, angular);
                rec.AppliedLinearDamping = linear;
                rec.AppliedAngularDamping = angular;
            }
            var force = body.PendingForce;
            if (force == Vector3.Zero) continue;
            body.PendingForce = Vector3.Zero;
            // an impulse now acts in this step; a library force would lag one step behind
            if (j.MotionType == MotionType.Dynamic) j.ApplyImpulse((force * dt).ToJ());
        }
    }

    void PullTransforms()
    {
        for (var i = 0; i < _records.Count; i++)
        {
            var rec = _records[i];
            if (rec.Owner is not { } body) continue;
            var j = rec.J!;
            // a sleep request is done once the body sleeps; from then on touches may wake it
            if (body.SleepRequested && !j.IsActive) body.SleepRequested = false;
            var t = rec.Transform;
            var rot = j.Orientation.ToNumerics();
            var pos = j.Position.ToNumerics() - Vector3.Transform(rec.CenterOfMass, rot);
            if (t.Version == rec.SyncedVersion && t.Position == pos && t.Rotation == rot) continue;
            _pulling = t;
            try { t.SetPositionAndRotation(pos, rot); }
            finally { _pulling = null; }
            rec.SyncedVersion = t.Version;
        }
    }
}
