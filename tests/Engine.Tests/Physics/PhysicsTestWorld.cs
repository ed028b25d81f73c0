/*
 * Gives physics tests a scene whose world they step by hand, without a frame loop, and a component
 * that records the callbacks its object receives. Tests create a PhysicsTestWorld, add bodies
 * through its builders, attach a CallbackRecorder where needed, call Steps and then inspect the
 * result.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

/// <summary>A scene with a physics world stepped directly, and builders for the usual bodies.</summary>
public sealed class PhysicsTestWorld : IDisposable
{
    /// <summary>
    /// Length of one step in seconds, so 50 steps simulate one second.
    /// </summary>
    public const float Dt = 0.02f;

    public PhysicsTestWorld()
    {
        // Lets an exception thrown inside a callback surface and fail the test.
        Scene = new Engine.Scene.Scene { ThrowOnCallbackException = true };
        World = Scene.Physics();
    }

    public Engine.Scene.Scene Scene { get; }
    public PhysicsWorld World { get; }

    public void Steps(int n = 1)
    {
        for (var i = 0; i < n; i++) World.Step(Dt);
    }

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    public BoxCollider Ground(float top = 0, float size = 40)
    {
        var g = Scene.CreateObject("ground");
        // The box is 1 thick, so its centre lies half a unit below the requested top. It gets no
        // rigid body, which keeps it static.
        g.Transform.Position = new Vector3(0, top - 0.5f, 0);
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1, size);
        return box;
    }

    public RigidBody Box(Vector3 position, float mass = 1, bool gravity = true, string name = "box")
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = position;
        // Keeps the collider's default size, so a box standing on ground at 0 has its centre at
        // 0.5.
        o.AddComponent<BoxCollider>();
        var body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        return body;
    }

    public BoxCollider Trigger(Vector3 position, Vector3 size, string name = "trigger")
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Counts the physics callbacks its object receives.</summary>
public sealed class CallbackRecorder : Behaviour
{
    public readonly List<Collision> Collisions = [];
    public readonly List<Collider> Enters = [], Exits = [];
    /// <summary>
    /// Holds all three kinds of callback in one sequence, so the order between collisions and
    /// triggers can be checked, which the separate lists cannot show.
    /// </summary>
    public readonly List<string> Log = [];

    protected internal override void OnCollisionEnter(Collision collision)
    {
        // the record is the engine's, refilled for the next callback: keep a copy
        Collisions.Add(new Collision(collision.Other, collision.OtherCollider, collision.Impulse, collision.OtherBody));
        Log.Add("collision " + collision.Other.Name);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Enters.Add(other);
        Log.Add("enter " + other.SceneObject.Name);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        Exits.Add(other);
        Log.Add("exit " + other.SceneObject.Name);
    }
}
