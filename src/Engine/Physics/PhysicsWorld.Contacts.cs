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
    readonly List<(int Contact, Arbiter? Arbiter)> _newArbiters = [];
    readonly List<long> _keyBuffer = [];

    struct NewContact
    {
        public BodyRecord A, B;
        public Collider? ColliderA, ColliderB;
        public Vector3 ImpulseOnA;
    }

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Called inside the library step when two shapes start touching.</summary>
    internal void OnContactBegin(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not BodyRecord a || arbiter.Body2.Tag is not BodyRecord b) return;
        var key = PairKey(a.Id, b.Id);
        _pairCounts.TryGetValue(key, out var count);
        _pairCounts[key] = count + 1;
        if (count == 0)
        {
            ref var data = ref arbiter.Handle.Data;
            var ca = a.Static ?? a.ColliderOf(data.Key.Key1) ?? a.ColliderOf(data.Key.Key2);
            var cb = b.Static ?? b.ColliderOf(data.Key.Key2) ?? b.ColliderOf(data.Key.Key1);
            _newPairIndex[key] = _newContacts.Count;
            _newContacts.Add(new NewContact { A = a, B = b, ColliderA = ca, ColliderB = cb });
        }
        if (_newPairIndex.TryGetValue(key, out var index)) _newArbiters.Add((index, arbiter));
    }

    internal void OnContactEnd(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not BodyRecord a || arbiter.Body2.Tag is not BodyRecord b) return;
        var key = PairKey(a.Id, b.Id);
        if (!_pairCounts.TryGetValue(key, out var count)) return;
        if (count <= 1) _pairCounts.Remove(key); else _pairCounts[key] = count - 1;
        for (var i = 0; i < _newArbiters.Count; i++)
            if (_newArbiters[i].Arbiter == arbiter) _newArbiters[i] = (_newArbiters[i].Contact, null);
    }

    /// <summary>Forgets the contacts of a body leaving the world (the library reports no end for them).</summary>
    void ForgetContacts(BodyRecord rec)
    {
        if (_pairCounts.Count == 0) return;
        _keyBuffer.Clear();
        foreach (var key in _pairCounts.Keys)
            if ((int)(key >> 32) == rec.Id || (int)(uint)key == rec.Id) _keyBuffer.Add(key);
        foreach (var key in _keyBuffer) _pairCounts.Remove(key);
    }

    // with sub-steps each contact holds only its last sub-step's impulse, so the total is gathered here
    void OnPostSubStep(Jitter2.TimeStep step)
    {
        for (var i = 0; i < _newArbiters.Count; i++)
        {
            var (index, arbiter) = _newArbiters[i];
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
        // made only when someone listens, so contacts nobody handles cost no allocation
        Collision? collision = null;
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } b || !HandlesCollisions(b.GetType())) continue;
            collision ??= new Collision(other, otherCollider, impulse, otherBody);
            Invoke(b, collision, static (x, e) => x.OnCollisionEnter(e));
        }
    }

    static readonly Dictionary<Type, bool> CollisionHandlers = [];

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
        _enters.Clear();
        _exits.Clear();
    }
}
