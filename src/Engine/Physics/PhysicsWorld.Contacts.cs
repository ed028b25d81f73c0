using System.Numerics;
using Engine.Diagnostics;
using Engine.Scene;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // touching shape pairs per pair of library bodies: a body on a road mesh touches many triangles but is one contact
    readonly Dictionary<long, int> _pairCounts = [];
    readonly Dictionary<long, int> _newPairIndex = [];
    readonly List<NewContact> _newContacts = [];
    readonly List<NewArbiter> _newArbiters = [];
    int _sortedArbiters;
    readonly List<long> _keyBuffer = [];
    readonly Comparison<NewArbiter> _arbiterOrder;
    readonly Collision _collision = new(null!, null, Vector3.Zero);

    struct NewContact
    {
        public long PairKey;
        public BodyRecord A, B;
        public Collider? ColliderA, ColliderB;
        /// <summary>The shape pair the colliders come from: the least of the pair's arbiters begun in this step.</summary>
        public ShapeKey Shapes;
        public Vector3 ImpulseOnA;
    }

    struct NewArbiter
    {
        public int Contact;
        public ShapeKey Shapes;
        public Arbiter? Arbiter;
    }

    /// <summary>A pair of library shape ids, the smaller first; ids follow creation order, so they are the same in every process.</summary>
    readonly record struct ShapeKey(ulong Low, ulong High) : IComparable<ShapeKey>
    {
        public static ShapeKey Of(ulong a, ulong b) => a < b ? new(a, b) : new(b, a);
        public int CompareTo(ShapeKey other) => Low != other.Low ? Low.CompareTo(other.Low) : High.CompareTo(other.High);
    }

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    int CompareArbiters(NewArbiter x, NewArbiter y)
    {
        var byPair = _newContacts[x.Contact].PairKey.CompareTo(_newContacts[y.Contact].PairKey);
        return byPair != 0 ? byPair : x.Shapes.CompareTo(y.Shapes);
    }

    static int ComparePairs(NewContact x, NewContact y) => x.PairKey.CompareTo(y.PairKey);
    static readonly Comparison<NewContact> PairOrder = ComparePairs;
    // made with the type, with the handler table, rather than at the first contact or trigger of a race
    static readonly Action<Behaviour, Collision> CollisionEnter = static (x, e) => x.OnCollisionEnter(e);
    static readonly Action<Behaviour, Collider> TriggerEnter = static (x, c) => x.OnTriggerEnter(c), TriggerExit = static (x, c) => x.OnTriggerExit(c);

    /// <summary>Called inside the library step when two shapes start touching.</summary>
    internal void OnContactBegin(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not BodyRecord a || arbiter.Body2.Tag is not BodyRecord b) return;
        var key = PairKey(a.Id, b.Id);
        _pairCounts.TryGetValue(key, out var count);
        _pairCounts[key] = count + 1;
        ref var data = ref arbiter.Handle.Data;
        var shapes = ShapeKey.Of(data.Key.Key1, data.Key.Key2);
        if (count == 0)
        {
            _newPairIndex[key] = _newContacts.Count;
            _newContacts.Add(new NewContact { PairKey = key, A = a, B = b, Shapes = shapes });
            TakeColliders(_newContacts.Count - 1, arbiter);
        }
        else if (_newPairIndex.TryGetValue(key, out var begun) && shapes.CompareTo(_newContacts[begun].Shapes) < 0)
        {
            // the library begins a pair's shape contacts in an order of its own: the colliders come from the least shape pair
            var contact = _newContacts[begun];
            contact.Shapes = shapes;
            _newContacts[begun] = contact;
            TakeColliders(begun, arbiter);
        }
        if (_newPairIndex.TryGetValue(key, out var index)) _newArbiters.Add(new NewArbiter { Contact = index, Shapes = shapes, Arbiter = arbiter });
    }

    void TakeColliders(int index, Arbiter arbiter)
    {
        var contact = _newContacts[index];
        ref var data = ref arbiter.Handle.Data;
        BodyRecord a = contact.A, b = contact.B;
        // the arbiter's bodies may come in either order relative to the pair's
        var first = arbiter.Body1 == a.J ? data.Key.Key1 : data.Key.Key2;
        var second = arbiter.Body1 == a.J ? data.Key.Key2 : data.Key.Key1;
        contact.ColliderA = a.Static ?? a.ColliderOf(first) ?? a.ColliderOf(second);
        contact.ColliderB = b.Static ?? b.ColliderOf(second) ?? b.ColliderOf(first);
        _newContacts[index] = contact;
    }

    internal void OnContactEnd(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not BodyRecord a || arbiter.Body2.Tag is not BodyRecord b) return;
        var key = PairKey(a.Id, b.Id);
        if (!_pairCounts.TryGetValue(key, out var count)) return;
        if (count <= 1) _pairCounts.Remove(key); else _pairCounts[key] = count - 1;
        for (var i = 0; i < _newArbiters.Count; i++)
        {
            if (_newArbiters[i].Arbiter != arbiter) continue;
            var ended = _newArbiters[i];
            ended.Arbiter = null;
            _newArbiters[i] = ended;
        }
    }

    /// <summary>Forgets the contacts of a body leaving the world (the library reports no end for them).</summary>
    void ForgetContacts(BodyRecord rec)
    {
        if (_pairCounts.Count == 0) return;
        _keyBuffer.Clear();
        // the dictionary's own enumerator: its key view is an object made on first use, once per world
        foreach (var (key, _) in _pairCounts)
            if ((int)(key >> 32) == rec.Id || (int)(uint)key == rec.Id) _keyBuffer.Add(key);
        foreach (var key in _keyBuffer) _pairCounts.Remove(key);
    }

    // with sub-steps each contact holds only its last sub-step's impulse, so the total is gathered here
    void OnPostSubStep(Jitter2.TimeStep step)
    {
        // summed in an order of our own: float sums taken in the library's order would differ between processes
        if (_sortedArbiters != _newArbiters.Count)
        {
            _newArbiters.Sort(_arbiterOrder);
            _sortedArbiters = _newArbiters.Count;
        }
        for (var i = 0; i < _newArbiters.Count; i++)
        {
            var (index, arbiter) = (_newArbiters[i].Contact, _newArbiters[i].Arbiter);
            if (arbiter == null) continue;
            var sum = SumImpulse(arbiter);
            var contact = _newContacts[index];
            // the library pushes its second body along the contact normal and the first against it
            contact.ImpulseOnA += arbiter.Body1 == contact.A.J ? -sum : sum;
            _newContacts[index] = contact;
        }
    }

    static Vector3 SumImpulse(Arbiter arbiter)
    {
        ref var c = ref arbiter.Handle.Data;
        var sum = JVector.Zero;
        if ((c.UsageMask & 1u) != 0) sum += c.Contact0.Normal * c.Contact0.Impulse;
        if ((c.UsageMask & 2u) != 0) sum += c.Contact1.Normal * c.Contact1.Impulse;
        if ((c.UsageMask & 4u) != 0) sum += c.Contact2.Normal * c.Contact2.Impulse;
        if ((c.UsageMask & 8u) != 0) sum += c.Contact3.Normal * c.Contact3.Impulse;
        return sum.ToNumerics();
    }

    void DeliverCollisions()
    {
        // by pair key, an order of the engine's own: the library's pair set iterates in a per-process hash order
        _newContacts.Sort(PairOrder);
        for (var i = 0; i < _newContacts.Count; i++)
        {
            var c = _newContacts[i];
            SceneObject a = c.A.Object, b = c.B.Object;
            if (!a.IsAlive || !b.IsAlive) continue;
            Send(a, b, c.ColliderB, c.ImpulseOnA, c.B.Owner);
            Send(b, a, c.ColliderA, -c.ImpulseOnA, c.A.Owner);
        }
    }

    void Send(SceneObject target, SceneObject other, Collider? otherCollider, Vector3 impulse, RigidBody? otherBody)
    {
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } b || !HandlesCollisions(b.GetType())) continue;
            // one record for every delivery, filled afresh for each handler: a handler may not keep it
            _collision.Set(other, otherCollider, impulse, otherBody);
            Invoke(b, _collision, CollisionEnter);
        }
    }

    static readonly Dictionary<Type, bool> CollisionHandlers = [];

    /// <summary>Looks up, as the object joins the world, which of its behaviours take collisions: found at the first
    /// collision instead, a type new to the process would cost a reflection look-up mid-race.</summary>
    static void LearnHandlers(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) HandlesCollisions(b.GetType());
    }

    static bool HandlesCollisions(Type type)
    {
        lock (CollisionHandlers)
        {
            if (CollisionHandlers.TryGetValue(type, out var handles)) return handles;
            var method = type.GetMethod(nameof(Behaviour.OnCollisionEnter), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, [typeof(Collision)]);
            handles = method?.DeclaringType != typeof(Behaviour);
            CollisionHandlers[type] = handles;
            return handles;
        }
    }

    void Invoke<T>(Behaviour b, T arg, Action<Behaviour, T> callback)
    {
        if (Scene.ThrowOnCallbackException) { callback(b, arg); return; }
        try { callback(b, arg); }
        catch (Exception e) { Log.Exception(e); }
    }

    void ClearEvents()
    {
        _newContacts.Clear();
        _newPairIndex.Clear();
        _newArbiters.Clear();
        _sortedArbiters = 0;
        _enters.Clear();
        _exits.Clear();
    }
}
