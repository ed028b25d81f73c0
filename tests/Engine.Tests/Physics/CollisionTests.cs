/*
 * Pins down when collision callbacks fire and what they carry: one call per contact, the impulse
 * seen from each side, ignored layers, colliders on child objects, and the timing relative to the
 * step. Tests attach a CallbackRecorder before stepping and read its list afterwards; it stores
 * copies, so later steps do not change what was recorded. Positions are often asserted beside the
 * counts, so that a test cannot pass merely because nothing moved. Ribbon, at the end, builds the
 * triangle road that the collider tests use too.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class CollisionTests
{
    [Fact]
    public void A_landing_box_reports_one_contact_to_both_sides_with_opposite_impulses()
    {
        using var w = new PhysicsTestWorld();
        var ground = w.Ground();
        var groundLog = ground.SceneObject.AddComponent<CallbackRecorder>();
        var box = w.Box(new Vector3(0, 3, 0), mass: 100);
        var boxLog = box.SceneObject.AddComponent<CallbackRecorder>();
        var before = Vector3.Zero;
        var landedAt = -1;
        for (var i = 0; i < 150; i++)
        {
            // Taken ahead of each step, so that in the landing step the change of velocity can be
            // worked out.
            before = box.Velocity;
            w.Steps();
            if (landedAt < 0 && boxLog.Collisions.Count > 0)
            {
                landedAt = i;
                // the impulse of the landing step: m·(Δv − g·dt)
                var expected = 100 * (box.Velocity.Y - before.Y + 9.81f * PhysicsTestWorld.Dt);
                // The velocity change is the net of contact and gravity, so gravity's share is
                // added back. Falling 2.5 m gives about 7 m/s, and stopping 100 kg then takes
                // about 100 · (7 + 0.2) = 720, which also explains the floor of 500 below.
                Assert.InRange(boxLog.Collisions[0].Impulse.Y, expected * 0.9f, expected * 1.1f);
            }
        }
        Assert.True(landedAt > 0, "the box landed");
        var onBox = Assert.Single(boxLog.Collisions);
        var onGround = Assert.Single(groundLog.Collisions);
        Assert.Same(ground.SceneObject, onBox.Other);
        Assert.Same(ground, onBox.OtherCollider);
        // The ground has a collider but no rigid body, so the box sees null here, while the ground
        // sees the body of the box.
        Assert.Null(onBox.OtherBody);
        Assert.Same(box, onGround.OtherBody);
        Assert.True(onBox.Impulse.Y > 500, $"impulse on the box points up, towards it: {onBox.Impulse}");
        Assert.True(Vector3.Distance(onBox.Impulse, -onGround.Impulse) < 1e-3f, "each side gets the impulse it received");
    }

    [Fact]
    public void Sliding_over_many_road_triangles_is_one_contact()
    {
        using var w = new PhysicsTestWorld();
        var road = Ribbon(w, segments: 40, length: 80);
        var log = road.SceneObject.AddComponent<CallbackRecorder>();
        var box = w.Box(new Vector3(0, 0.6f, 2), mass: 150);
        box.Velocity = new Vector3(0, 0, 12);
        w.Steps(200);
        // Segments are 2 long, so passing z = 10 from z = 2 means crossing several triangle edges.
        // A contact tracked per triangle would report more than one collision.
        Assert.True(box.Transform.Position.Z > 10, $"slid along the road to {box.Transform.Position}");
        Assert.Single(log.Collisions);
    }

    [Fact]
    public void Writing_the_rotation_every_step_while_riding_is_still_one_contact()
    {
        using var w = new PhysicsTestWorld();
        var road = Ribbon(w, segments: 40, length: 80);
        var log = road.SceneObject.AddComponent<CallbackRecorder>();
        var bike = w.Box(new Vector3(0, 0.55f, 2), mass: 150);
        for (var i = 0; i < 150; i++)
        {
            // The rotation swings by up to 0.1 radians and is set directly, past the solver. Such
            // a write must not make the engine drop the running contact and report it as new in
            // the next step.
            bike.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f * MathF.Sin(i * 0.1f));
            // Clears the spin that contacts add, so that the heading is decided by the written
            // rotation alone.
            bike.AngularVelocity = Vector3.Zero;
            bike.AddRelativeForce(new Vector3(0, 0, 600));
            w.Steps();
        }
        Assert.True(bike.Transform.Position.Z > 10, $"rode to {bike.Transform.Position}");
        Assert.Single(log.Collisions);
    }

    [Fact]
    public void Two_bodies_hitting_each_other_see_each_other_and_a_new_contact_after_parting()
    {
        using var w = new PhysicsTestWorld();
        var a = w.Box(new Vector3(-3, 0, 0), gravity: false, name: "a");
        var b = w.Box(new Vector3(3, 0, 0), gravity: false, name: "b");
        var la = a.SceneObject.AddComponent<CallbackRecorder>();
        var lb = b.SceneObject.AddComponent<CallbackRecorder>();
        a.Velocity = new Vector3(5, 0, 0);
        b.Velocity = new Vector3(-5, 0, 0);
        // The facing sides are 5 apart and close at 10 m/s, so they meet after about 0.5 s, or 25
        // of the 60 steps.
        w.Steps(60);
        var hitA = Assert.Single(la.Collisions);
        var hitB = Assert.Single(lb.Collisions);
        Assert.Same(b, hitA.OtherBody);
        Assert.Same(a, hitB.OtherBody);
        Assert.True(hitA.Impulse.X < 0 && hitB.Impulse.X > 0, $"each pushed back: {hitA.Impulse} / {hitB.Impulse}");
        // apart, then together again: a second contact
        a.Transform.Position = new Vector3(-3, 0, 0);
        b.Transform.Position = new Vector3(3, 0, 0);
        // The rebound left other velocities behind, so both are set again for a second approach.
        // The contact must have ended with the move apart, or this meeting would count as the old
        // one and stay unreported.
        a.Velocity = new Vector3(5, 0, 0);
        b.Velocity = new Vector3(-5, 0, 0);
        w.Steps(60);
        Assert.Equal(2, la.Collisions.Count);
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other_without_callbacks()
    {
        using var w = new PhysicsTestWorld();
        var ground = w.Ground();
        ground.SceneObject.Layer = 3;
        var box = w.Box(new Vector3(0, 1, 0));
        box.SceneObject.Layer = 6;
        var log = box.SceneObject.AddComponent<CallbackRecorder>();
        w.World.IgnoreLayerCollision(6, 3);
        // The pair was set as (6, 3) and is read as (3, 6): the order of the layers does not
        // matter. Layer 6 against itself stays enabled.
        Assert.True(w.World.GetIgnoreLayerCollision(3, 6));
        Assert.False(w.World.GetIgnoreLayerCollision(6, 6));
        w.Steps(50);
        // The ground is 1 thick with its top at 0, so a centre below -1 has passed right through
        // it.
        Assert.True(box.Transform.Position.Y < -1, "fell through the ground");
        Assert.Empty(log.Collisions);
        // Switching the pair back on must restore both the contact and the callback, which shows
        // that the setting is not permanent.
        w.World.IgnoreLayerCollision(6, 3, ignore: false);
        box.Transform.Position = new Vector3(0, 1, 0);
        box.Velocity = Vector3.Zero;
        w.Steps(50);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Single(log.Collisions);
        Assert.Throws<ArgumentOutOfRangeException>(() => w.World.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void A_collider_on_a_child_is_part_of_the_body()
    {
        using var w = new PhysicsTestWorld();
        w.Ground();
        var root = w.Scene.CreateObject("bike");
        root.Transform.Position = new Vector3(0, 3, 0);
        var child = w.Scene.CreateObject("frame", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, -1, 0);
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var box = child.AddComponent<BoxCollider>();
        // The quarter turn lays the long side along world x, so the box reaches 2 to either side
        // in x but only 0.25 in z. With half its height, 0.25, and the offset of 1, the body comes
        // to rest at about 1.25.
        box.Size = new Vector3(0.5f, 0.5f, 4);
        var body = root.AddComponent<RigidBody>();
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        var rootLog = root.AddComponent<CallbackRecorder>();
        w.Steps(150);
        Assert.Same(body, box.AttachedBody);
        // the child's box rests on the ground, its centre 1 below the body
        Assert.InRange(root.Transform.Position.Y, 1.2f, 1.3f);
        // The callback arrives on the object that carries the body, although the collider sits on
        // its child.
        Assert.Single(rootLog.Collisions);
        // turned with its child: long along x
        Assert.True(w.World.Raycast(new Vector3(1.8f, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.False(w.World.Raycast(new Vector3(0, 5, 1.8f), -Vector3.UnitY, 4.5f, out _));
    }

    [Fact]
    public void A_child_detached_from_its_body_stays_where_it_is_as_a_static_collider()
    {
        using var w = new PhysicsTestWorld();
        var weight = w.Box(new Vector3(0, 5, 0), gravity: false, name: "weight");
        weight.IsKinematic = true;
        var part = w.Scene.CreateObject("part", weight.Transform);
        part.Transform.LocalPosition = new Vector3(3, 0, 0);
        var box = part.AddComponent<BoxCollider>();
        // One step while still parented, so that the attachment is in place before it is broken.
        w.Steps();
        Assert.Same(weight, box.AttachedBody);
        weight.Transform.DetachChildren();
        // The former parent moves 5 · 0.4 = 2 along z. If the part were still tied to it, the ray
        // at z = 0 would miss and the position below would differ.
        weight.Velocity = new Vector3(0, 0, 5);
        w.Steps(20);
        Assert.Null(box.AttachedBody);
        Assert.True(w.World.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(new Vector3(3, 5, 0), part.Transform.Position);
    }

    [Fact]
    public void Collision_callbacks_come_after_the_step_and_forces_added_there_act_in_the_next()
    {
        using var w = new PhysicsTestWorld();
        w.Ground();
        var box = w.Box(new Vector3(0, 0.7f, 0));
        var pusher = box.SceneObject.AddComponent<PushOnContact>();
        // The box falls 0.2 before it touches, which takes about 10 of the 20 steps and leaves
        // time for the push to show.
        w.Steps(20);
        Assert.True(pusher.Called);
        Assert.True(box.Velocity.X > 1, $"pushed: {box.Velocity}");
    }

    sealed class PushOnContact : Engine.Scene.Behaviour
    {
        public bool Called;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            Called = true;
            // Acts for a single step of 0.02 s on 1 kg, which adds about 4 m/s along x. The test
            // asks for more than 1, leaving room for friction on the ground.
            GetComponent<RigidBody>()!.AddForce(new Vector3(200, 0, 0));
        }
    }

    /// <summary>
    /// Builds a flat road at height 0, centred on x and running from z = 0 to length. Neighbouring
    /// segments share vertices. segments must be at least 1, because 0 would divide zero by zero
    /// and give NaN positions.
    /// </summary>
    internal static MeshCollider Ribbon(PhysicsTestWorld w, int segments, float length, float width = 6)
    {
        var road = w.Scene.CreateObject("road").AddComponent<MeshCollider>();
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (var i = 0; i <= segments; i++)
        {
            var z = length * i / segments;
            vertices.Add(new Vector3(-width / 2, 0, z));
            vertices.Add(new Vector3(width / 2, 0, z));
        }
        for (var i = 0; i < segments; i++)
        {
            // Row i holds vertices 2i on the left and 2i + 1 on the right, so segment 0 gives the
            // triangles 0, 2, 1 and 1, 2, 3. This winding makes both face up; swapping two indices
            // would turn a triangle's face downwards.
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            indices.AddRange([a, c, b, b, c, d]);
        }
        road.SetTriangles(vertices, indices);
        return road;
    }
}
