using System.Runtime.InteropServices;
using Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // overlaps are found by a query of their own after each step: the library's contact pipeline skips sleeping bodies
    // and static-kinematic pairs, both of which must still enter and leave triggers
    // sized for a race up front: a list that grows mid-race allocates
    const int ReservedOverlaps = 256;
    List<TriggerPair> _overlaps = new(ReservedOverlaps), _previousOverlaps = new(ReservedOverlaps);
    readonly List<TriggerPair> _enters = new(ReservedOverlaps), _exits = new(ReservedOverlaps);
    ProxySink _candidates = new();
    readonly List<MovingShape> _movingShapes = new(ReservedOverlaps);

    readonly record struct TriggerPair(long Key, Collider Trigger, Collider Other) : IComparable<TriggerPair>
    {
        public int CompareTo(TriggerPair other) => Key.CompareTo(other.Key);
    }

    // the list's own sort would make the pair type's default comparer at the first two overlaps of a race
    static readonly Comparison<TriggerPair> OverlapOrder = static (a, b) => a.CompareTo(b);

    struct ProxySink() : ISink<IDynamicTreeProxy>
    {
        public readonly List<IDynamicTreeProxy> Items = new(ReservedOverlaps);
        public readonly void Add(in IDynamicTreeProxy item) => Items.Add(item);
    }

    void UpdateTriggers()
    {
        _overlaps.Clear();
        CollectMovingShapes();
        for (var r = 0; r < _records.Count; r++)
        {
            var rec = _records[r];
            if (rec.Static is { } staticCollider)
            {
                if (!staticCollider.IsTrigger) continue;
                // a static trigger can only meet the few shapes of bodies: cheaper to try those than to search the tree
                for (var s = 0; s < rec.Shapes.Count; s++) FindBodyOverlaps(rec, rec.Shapes[s], staticCollider);
                continue;
            }
            // a kinematic trigger ignores static colliders (kinematic and static bodies never touch), so it too needs
            // only the shapes of bodies; a parked obstacle would otherwise test road triangles every step
            var kinematic = rec.Owner!.IsKinematic;
            for (var s = 0; s < rec.Shapes.Count; s++)
            {
                if (!rec.ShapeColliders[s].IsTrigger) continue;
                if (kinematic) FindBodyOverlaps(rec, rec.Shapes[s], rec.ShapeColliders[s]);
                else FindOverlaps(rec, rec.Shapes[s], rec.ShapeColliders[s]);
            }
        }
        _overlaps.Sort(OverlapOrder);
        MergeOverlaps();
        (_overlaps, _previousOverlaps) = (_previousOverlaps, _overlaps);
    }

    /// <summary>A trigger on a dynamic body meets everything solid, static colliders included: search the tree.</summary>
    void FindOverlaps(BodyRecord rec, RigidBodyShape shape, Collider trigger)
    {
        var j = rec.J!;
        var box = shape.WorldBoundingBox;
        _candidates.Items.Clear();
        _world.DynamicTree.Query(ref _candidates, in box);
        var firstOfTrigger = _overlaps.Count;
        var layer = trigger.SceneObject.Layer;
        foreach (var proxy in _candidates.Items)
        {
            if (proxy is not RigidBodyShape other || other.RigidBody?.Tag is not BodyRecord otherRec || otherRec == rec) continue;
            var collider = otherRec.ColliderOf(other);
            if (collider == null || collider.IsTrigger || !LayersCollide(layer, collider.SceneObject.Layer)) continue;
            var key = ((long)trigger.Id << 32) | (uint)collider.Id;
            if (Contains(firstOfTrigger, key)) continue;
            var oj = other.RigidBody;
            var pa = j.Position;
            var pb = oj.Position;
            var qa = j.Orientation;
            var qb = oj.Orientation;
            if (NarrowPhase.Overlap(shape, other, qa, qb, pa, pb)) _overlaps.Add(new TriggerPair(key, trigger, collider));
        }
    }

    void FindBodyOverlaps(BodyRecord rec, RigidBodyShape shape, Collider trigger)
    {
        var box = shape.WorldBoundingBox;
        var firstOfTrigger = _overlaps.Count;
        var layer = trigger.SceneObject.Layer;
        var j = rec.J!;
        var moving = CollectionsMarshal.AsSpan(_movingShapes);
        for (var m = 0; m < moving.Length; m++)
        {
            ref var other = ref moving[m];
            if (other.Record == rec || !Intersects(box, other.Box) || !LayersCollide(layer, other.Layer)) continue;
            var key = ((long)trigger.Id << 32) | (uint)other.Collider.Id;
            if (Contains(firstOfTrigger, key)) continue;
            var oj = other.Record.J!;
            var pa = j.Position;
            var pb = oj.Position;
            var qa = j.Orientation;
            var qb = oj.Orientation;
            if (NarrowPhase.Overlap(shape, other.Shape, qa, qb, pa, pb)) _overlaps.Add(new TriggerPair(key, trigger, other.Collider));
        }
    }

    /// <summary>The solid shapes of bodies with their bounds, gathered once per step for the static triggers to test.</summary>
    void CollectMovingShapes()
    {
        _movingShapes.Clear();
        for (var r = 0; r < _records.Count; r++)
        {
            var rec = _records[r];
            if (rec.Owner == null) continue;
            for (var s = 0; s < rec.Shapes.Count; s++)
            {
                var collider = rec.ShapeColliders[s];
                if (collider.IsTrigger) continue;
                _movingShapes.Add(new MovingShape(rec.Shapes[s].WorldBoundingBox, rec.Shapes[s], collider, rec, collider.SceneObject.Layer));
            }
        }
    }

    readonly record struct MovingShape(JBoundingBox Box, RigidBodyShape Shape, Collider Collider, BodyRecord Record, int Layer);

    static bool Intersects(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    bool Contains(int from, long key)
    {
        for (var i = from; i < _overlaps.Count; i++) if (_overlaps[i].Key == key) return true;
        return false;
    }

    /// <summary>Compares this step's sorted overlaps with the last step's: new ones enter, missing ones exit.</summary>
    void MergeOverlaps()
    {
        int i = 0, k = 0;
        while (i < _overlaps.Count || k < _previousOverlaps.Count)
        {
            var cmp = i == _overlaps.Count ? 1 : k == _previousOverlaps.Count ? -1 : _overlaps[i].Key.CompareTo(_previousOverlaps[k].Key);
            if (cmp < 0) _enters.Add(_overlaps[i++]);
            else if (cmp > 0)
            {
                var gone = _previousOverlaps[k++];
                // an overlap ended by destroying or switching off one side ends silently
                if (gone.Trigger.IsLive && gone.Other.IsLive) _exits.Add(gone);
            }
            else { i++; k++; }
        }
    }

    /// <summary>Forgets the overlaps of a collider leaving the world, so no late exit is reported for it.</summary>
    void DropTriggerPairs(Collider collider)
    {
        // compacted by hand: a predicate capturing the collider would allocate on every removal
        var kept = 0;
        for (var i = 0; i < _previousOverlaps.Count; i++)
        {
            var p = _previousOverlaps[i];
            if (p.Trigger == collider || p.Other == collider) continue;
            _previousOverlaps[kept++] = p;
        }
        _previousOverlaps.RemoveRange(kept, _previousOverlaps.Count - kept);
    }

    void DeliverTriggers()
    {
        for (var i = 0; i < _enters.Count; i++)
        {
            var p = _enters[i];
            SendTrigger(p.Trigger, p.Other, enter: true);
            SendTrigger(p.Other, p.Trigger, enter: true);
        }
        for (var i = 0; i < _exits.Count; i++)
        {
            var p = _exits[i];
            SendTrigger(p.Trigger, p.Other, enter: false);
            SendTrigger(p.Other, p.Trigger, enter: false);
        }
    }

    /// <summary>To the collider's object and, when the collider sits on a child, to its body's object as well.</summary>
    void SendTrigger(Collider receiver, Collider other, bool enter)
    {
        if (!receiver.IsAlive) return;
        SendTrigger(receiver.SceneObject, other, enter);
        if (receiver.AttachedBody is { } body && body.SceneObject != receiver.SceneObject) SendTrigger(body.SceneObject, other, enter);
    }

    void SendTrigger(SceneObject target, Collider other, bool enter)
    {
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            Invoke(b, other, enter ? TriggerEnter : TriggerExit);
        }
    }
}
