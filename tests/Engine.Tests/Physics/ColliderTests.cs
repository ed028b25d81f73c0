/*
 * Checks collider shapes, surface materials, mesh facing and the centre of mass by letting bodies
 * move in a real physics world and measuring where they end up. The simulation tests build a
 * PhysicsTestWorld, add objects, advance it in steps of 0.02 s and compare positions or velocities
 * within a tolerance, since a solver settles near the ideal value and not exactly on it. One
 * further test covers the setters, which must refuse impossible sizes, materials and triangle
 * lists by throwing.
 */
using System.Numerics;
using Engine.Math;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

public sealed class ColliderTests
{
    /// <summary>
    /// Each row gives a label, a setup action and the height at which the object's origin should
    /// come to rest above ground at 0. That height is the distance from the origin down to the
    /// lowest point of the shape: a unit box raised by a centre of 0.3 reaches down to 0.3 - 0.5 =
    /// -0.2, so its origin rests at 0.2.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, float> Shapes => new()
    {
        { "unit box", o => o.AddComponent<BoxCollider>(), 0.5f },
        { "tall box", o => o.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1), 1f },
        { "box with centre", o => o.AddComponent<BoxCollider>().Center = new Vector3(0, 0.3f, 0), 0.2f },
        { "box scaled by 2", o => { o.Transform.LocalScale = new Vector3(2); o.AddComponent<BoxCollider>(); }, 1f },
        { "sphere", o => o.AddComponent<SphereCollider>().Radius = 0.4f, 0.4f },
        { "upright capsule", o => o.AddComponent<CapsuleCollider>(), 1f },
        { "capsule along z", o => { var c = o.AddComponent<CapsuleCollider>(); c.Direction = 2; c.Radius = 0.3f; }, 0.3f },
        { "capsule along x", o => { var c = o.AddComponent<CapsuleCollider>(); c.Direction = 0; c.Radius = 0.25f; }, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_rests_on_the_ground_at_its_extent(string what, Action<SceneObject> add, float restHeight)
    {
        using var w = new PhysicsTestWorld();
        w.Ground();
        var o = w.Scene.CreateObject(what);
        o.Transform.Position = new Vector3(0, 3, 0);
        add(o);
        var body = o.AddComponent<RigidBody>();
        // A shape that tips or rolls would rest on another side, and its height would no longer be
        // the extent under test.
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        // 200 steps are 4 s. The fall from height 3 takes less than 0.8 s, which leaves the rest
        // for settling.
        w.Steps(200);
        Assert.True(MathF.Abs(o.Transform.Position.Y - restHeight) < 0.03f, $"{what} rests at {o.Transform.Position.Y}, expected {restHeight}");
    }

    /// <summary>
    /// The second number is a ceiling for the rebound speed when bounciness is 0 and a floor when
    /// it is 0.9.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.6f)]
    [InlineData(0.9f, 6f)]
    public void Bounciness_decides_the_rebound(float bounciness, float minimumVelocityUp)
    {
        using var w = new PhysicsTestWorld();
        w.Ground().Material = new PhysicsMaterial { Bounciness = bounciness };
        var ball = w.Scene.CreateObject("ball");
        ball.Transform.Position = new Vector3(0, 5, 0);
        ball.AddComponent<SphereCollider>().Material = new PhysicsMaterial { Bounciness = bounciness };
        var body = ball.AddComponent<RigidBody>();
        var highest = float.MinValue;
        var landed = false;
        for (var i = 0; i < 150; i++)
        {
            w.Steps();
            // The ball starts at rest and falls, so a clear upward speed can only come from the
            // ground; 0.1 filters out solver jitter. If it never rises, highest stays at
            // float.MinValue, which passes the case without bounce and fails the other.
            if (body.Velocity.Y > 0.1f) landed = true;
            if (landed) highest = MathF.Max(highest, body.Velocity.Y);
        }
        if (bounciness == 0) Assert.True(highest < minimumVelocityUp, $"no bounce expected, rose at {highest}");
        else Assert.True(highest > minimumVelocityUp, $"bounced up at only {highest}");
    }

    [Theory]
    [InlineData(0f, 7.5f)]
    [InlineData(1f, 0.5f)]
    public void Friction_decides_how_far_a_box_slides(float friction, float speedAfter)
    {
        using var w = new PhysicsTestWorld();
        w.Ground(size: 200).Material = new PhysicsMaterial { Friction = friction };
        var body = w.Box(new Vector3(0, 0.5f, 0));
        // Both surfaces get the same friction, so the outcome hardly depends on how the engine
        // combines two materials.
        body.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial { Friction = friction };
        body.Velocity = new Vector3(0, 0, 8);
        // μ = 1 stops it within 0.82 s
        w.Steps(60);
        // Without friction speedAfter is the least speed that must remain of the initial 8; with
        // friction it is the most that may be left after 1.2 s.
        if (friction == 0) Assert.True(body.Velocity.Z > speedAfter, $"slid on at {body.Velocity.Z}");
        else Assert.True(body.Velocity.Z < speedAfter, $"still sliding at {body.Velocity.Z}");
    }

    [Fact]
    public void Bad_sizes_and_materials_are_refused()
    {
        using var w = new PhysicsTestWorld();
        var o = w.Scene.CreateObject("o");
        var box = o.AddComponent<BoxCollider>();
        Assert.Throws<ArgumentException>(() => box.Size = new Vector3(1, 0, 1));
        Assert.Throws<ArgumentException>(() => box.Center = new Vector3(float.NaN, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => o.AddComponent<SphereCollider>().Radius = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => o.AddComponent<CapsuleCollider>().Direction = 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => new PhysicsMaterial { Bounciness = 2 });
        Assert.Throws<ArgumentOutOfRangeException>(() => new PhysicsMaterial { Friction = -0.1f });
        var mesh = o.AddComponent<MeshCollider>();
        // Two indices do not make a triangle. The next call has a full triangle, but its index 3
        // points past the last of three vertices, 2.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([Vector3.Zero, Vector3.UnitX], [0, 1]));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 3]));
        // The components stay attached although their setters threw, and the mesh has no
        // triangles. The world must still step with them.
        w.Steps();
    }

    [Fact]
    public void A_mesh_collides_from_the_side_its_triangles_face()
    {
        using var w = new PhysicsTestWorld();
        var road = CollisionTests.Ribbon(w, segments: 4, length: 8);
        var box = w.Box(new Vector3(0, 2, 4));
        w.Steps(100);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        // from below, a ray meets the back of the triangles and passes
        Assert.False(w.World.Raycast(new Vector3(0.3f, -1, 4.3f), Vector3.UnitY, 0.9f, out _));
        // Four segments with two triangles each.
        Assert.Equal(8, road.TriangleCount);
    }

    [Fact]
    public void Centre_of_mass_is_the_point_the_body_turns_about()
    {
        using var w = new PhysicsTestWorld();
        var body = w.Box(new Vector3(0, 10, 0), gravity: false);
        body.AngularDrag = 0;
        body.CenterOfMass = new Vector3(0, 0, 1);
        body.AngularVelocity = new Vector3(0, MathF.PI, 0);
        // 50 steps are 1 s, and at π radians per second that is half a turn. Gravity and angular
        // drag are off, so nothing else changes the motion.
        w.Steps(50);
        // half a turn about (0, 10, 1): the origin ends up at (0, 10, 2)
        var centre = body.Transform.TransformPoint(new Vector3(0, 0, 1));
        Assert.True(Vector3.Distance(new Vector3(0, 10, 1), centre) < 0.02f, $"centre moved to {centre}");
        Assert.True(Vector3.Distance(new Vector3(0, 10, 2), body.Position) < 0.05f, $"origin at {body.Position}");
        Assert.True(EngineMath.Angle(EngineMath.Euler(0, 180, 0), body.Rotation) < 2f);
    }
}
