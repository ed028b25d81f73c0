/*
 * Checks how a rigid body reacts to drag, forces, written poses, sleep, locked axes, bad input and
 * leaving or entering the world. Each test places bodies in a fresh PhysicsTestWorld, advances it
 * with Steps and compares the result with values worked out from the step length, which is 0.02
 * seconds in these figures. Order matters throughout: writes to a body take effect in the step
 * that follows, and scene destruction is followed by RunFrame(0) before its result is checked.
 * Gravity is switched off where a fall would blur the quantity measured.
 */
using System.Numerics;
using Engine.Math;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

public sealed class RigidBodyTests
{
    /// <summary>
    /// The factor is 1 - drag * 0.02, held at zero from below: drag 10 gives 0.8, while drag 80
    /// would give -0.6 and so stops the body instead of reversing it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.98f)]
    [InlineData(10f, 0.8f)]
    [InlineData(80f, 0f)]
    public void Drag_scales_velocity_by_one_minus_drag_times_step_each_step(float drag, float factor)
    {
        using var w = new PhysicsTestWorld();
        var body = w.Box(new Vector3(0, 10, 0), gravity: false);
        body.Drag = drag;
        body.AngularDrag = 0;
        body.Velocity = new Vector3(10, 0, 0);
        var expected = 10f;
        for (var i = 0; i < 5; i++)
        {
            w.Steps();
            expected *= factor;
            // The tolerance is 0.0001, relative to the starting speed of 10, and is checked after
            // each step so a failure names the step where the values part.
            Assert.True(MathF.Abs(body.Velocity.X - expected) <= 1e-5f * 10, $"step {i}: {body.Velocity.X} vs {expected}");
        }
    }

    [Fact]
    public void Drag_change_at_run_time_applies_from_the_next_step()
    {
        using var w = new PhysicsTestWorld();
        var body = w.Box(new Vector3(0, 10, 0), gravity: false);
        body.Velocity = new Vector3(0, 0, 5);
        w.Steps();
        // The speed is unchanged after one step, so the box starts without drag and the loss
        // measured later comes from the new value alone.
        Assert.Equal(5f, body.Velocity.Z, 4);
        body.Drag = 1;
        // an oil patch multiplies the drag while the body is inside
        body.Drag *= 15;
        // Only the value present when the step runs counts: 1 * 15 = 15, so the factor is 1 - 15 *
        // 0.02 = 0.7 and the speed falls from 5 to 3.5.
        w.Steps();
        Assert.Equal(5f * 0.7f, body.Velocity.Z, 4);
    }

    [Theory]
    [InlineData(false, 0f, 0f, 1f)]
    [InlineData(true, 1f, 0f, 0f)]
    public void Forces_in_world_axes_and_body_axes(bool relative, float x, float y, float z)
    {
        using var w = new PhysicsTestWorld();
        var body = w.Box(new Vector3(0, 10, 0), mass: 2, gravity: false);
        // A quarter turn about Y carries the body's Z axis onto world X. The same force therefore
        // pushes along Z as a world force and along X as a relative one.
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var force = new Vector3(0, 0, 100);
        if (relative) body.AddRelativeForce(force); else body.AddForce(force);
        w.Steps();
        // F·dt/m in the first step: the force does not lag a step
        var v = body.Velocity;
        // With force 100, mass 2 and a step of 0.02 the speed gained is 100 * 0.02 / 2 = 1.
        var expected = new Vector3(x, y, z) * (100 * PhysicsTestWorld.Dt / 2);
        Assert.True(Vector3.Distance(v, expected) < 1e-3f, $"velocity {v}, expected {expected}");
        // No force is added again, so an unchanged velocity shows that the first one was cleared
        // after its step.
        w.Steps();
        Assert.True(Vector3.Distance(body.Velocity, expected) < 1e-3f, "a force lasts one step only");
    }

    [Fact]
    public void A_written_rotation_is_the_one_the_next_step_starts_from()
    {
        using var w = new PhysicsTestWorld();
        var body = w.Box(new Vector3(0, 10, 0), gravity: false);
        body.AngularVelocity = new Vector3(0, 0, 1);
        w.Steps();
        var upright = EngineMath.Euler(0, 30, 0);
        body.Rotation = upright;
        // The spin is cleared so that the next step does not turn the body away from the rotation
        // just written.
        body.AngularVelocity = Vector3.Zero;
        // Writing the body's rotation leaves the transform alone until a step copies it over.
        Assert.NotEqual(upright, body.Transform.Rotation);
        w.Steps();
        Assert.True(EngineMath.Angle(upright, body.Transform.Rotation) < 0.01f, "the transform shows the written rotation after the step");
        body.AddRelativeForce(new Vector3(0, 0, 50));
        w.Steps();
        // Only the direction is compared, so mass and step length do not matter here.
        var dir = Vector3.Normalize(body.Velocity);
        Assert.True(Vector3.Distance(dir, Vector3.Transform(Vector3.UnitZ, upright)) < 1e-3f, $"relative force along the written heading, got {dir}");
    }

    [Fact]
    public void Transform_moved_by_code_teleports_the_body_and_steps_write_back()
    {
        using var w = new PhysicsTestWorld();
        var body = w.Box(new Vector3(0, 10, 0), gravity: false);
        body.Velocity = new Vector3(1, 0, 0);
        w.Steps(10);
        // Ten steps of 0.02 seconds at speed 1 cover 0.2.
        Assert.Equal(0.2f, body.Transform.Position.X, 3);
        body.Transform.Position = new Vector3(50, 5, 0);
        w.Steps();
        // The step starts from the new place and adds one step of travel, 0.02. The velocity
        // survives the teleport.
        Assert.Equal(50.02f, body.Transform.Position.X, 3);
        Assert.Equal(5f, body.Position.Y, 3);
        Assert.Equal(1f, body.Velocity.X, 4);
    }

    [Fact]
    public void Kinematic_body_moves_by_its_velocity_and_ignores_gravity_and_forces()
    {
        using var w = new PhysicsTestWorld();
        var body = w.Box(new Vector3(0, 10, 0));
        body.IsKinematic = true;
        body.Velocity = new Vector3(0, 0, 5);
        body.AddForce(new Vector3(1000, 0, 0));
        w.Steps(75);
        // 75 steps make 1.5 seconds, which at speed 5 is 7.5. Y and X stay put although gravity is
        // on and a force was added.
        Assert.Equal(7.5f, body.Transform.Position.Z, 2);
        Assert.Equal(10f, body.Transform.Position.Y, 3);
        Assert.Equal(0f, body.Transform.Position.X, 3);
    }

    [Fact]
    public void Sleep_stops_simulation_until_woken()
    {
        using var w = new PhysicsTestWorld();
        var body = w.Box(new Vector3(0, 10, 0));
        w.Steps();
        body.Sleep();
        w.Steps(10);
        Assert.True(body.IsSleeping);
        var y = body.Transform.Position.Y;
        w.Steps(10);
        // Exact equality is intended: a sleeping body must not drift even by a rounding error.
        Assert.Equal(y, body.Transform.Position.Y);
        body.WakeUp();
        w.Steps(10);
        Assert.False(body.IsSleeping);
        Assert.True(body.Transform.Position.Y < y - 0.01f, "falls again after waking");
    }

    [Fact]
    public void A_sleeping_body_made_kinematic_keeps_sleeping_and_wakes_when_let_go()
    {
        using var w = new PhysicsTestWorld();
        var body = w.Box(new Vector3(0, 10, 0));
        body.Sleep();
        // Turning kinematic must not wake the body, but clearing the flag must, without a call to
        // WakeUp.
        body.IsKinematic = true;
        w.Steps(10);
        Assert.True(body.IsSleeping);
        body.IsKinematic = false;
        w.Steps(10);
        Assert.False(body.IsSleeping);
        Assert.True(body.Transform.Position.Y < 9.9f, "falls once let go");
    }

    [Fact]
    public void Locked_rotation_axes_do_not_turn()
    {
        using var w = new PhysicsTestWorld();
        var body = w.Box(new Vector3(0, 10, 0), gravity: false);
        body.Constraints = RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;
        body.AngularVelocity = new Vector3(1, 1, 1);
        w.Steps(10);
        Assert.Equal(0f, body.AngularVelocity.X, 5);
        Assert.Equal(0f, body.AngularVelocity.Z, 5);
        // Y is only required to be nonzero, so the test does not depend on how much the spin is
        // damped.
        Assert.NotEqual(0f, body.AngularVelocity.Y);
    }

    /// <summary>
    /// Each row pairs a label, used in failure messages, with one call that must throw. Besides
    /// non-finite numbers it holds finite values that are still invalid: zero mass, negative drag
    /// and the all-zero quaternion, which has no length to normalise.
    /// </summary>
    public static TheoryData<string, Action<RigidBody>> BadInputs => new()
    {
        { "AddForce NaN", b => b.AddForce(new Vector3(float.NaN, 0, 0)) },
        { "AddForce infinity", b => b.AddForce(new Vector3(0, float.PositiveInfinity, 0)) },
        { "AddRelativeForce NaN", b => b.AddRelativeForce(new Vector3(0, 0, float.NaN)) },
        { "Velocity NaN", b => b.Velocity = new Vector3(float.NaN, 0, 0) },
        { "Velocity infinity", b => b.Velocity = new Vector3(0, 0, float.NegativeInfinity) },
        { "AngularVelocity NaN", b => b.AngularVelocity = new Vector3(0, float.NaN, 0) },
        { "Position NaN", b => b.Position = new Vector3(float.NaN, 0, 0) },
        { "Rotation NaN", b => b.Rotation = new Quaternion(float.NaN, 0, 0, 1) },
        { "Rotation zero", b => b.Rotation = default },
        { "Mass zero", b => b.Mass = 0 },
        { "Drag negative", b => b.Drag = -1 },
        { "Drag NaN", b => b.Drag = float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Non_finite_input_is_refused_at_the_call_and_the_world_stays_sound(string what, Action<RigidBody> bad)
    {
        using var w = new PhysicsTestWorld();
        var body = w.Box(new Vector3(0, 10, 0), gravity: false);
        body.Velocity = new Vector3(1, 0, 0);
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException; the next check
        // requires the exception to name its parameter.
        var e = Assert.ThrowsAny<ArgumentException>(() => bad(body));
        Assert.False(string.IsNullOrEmpty(e.ParamName), what);
        w.Steps(5);
        Assert.True(float.IsFinite(body.Position.X) && float.IsFinite(body.Velocity.X), what);
        // The earlier velocity of 1 must survive, so a refused call may not leave a partial change
        // behind.
        Assert.Equal(1f, body.Velocity.X, 4);
    }

    [Fact]
    public void Removing_a_body_twice_is_harmless()
    {
        using var w = new PhysicsTestWorld();
        var body = w.Box(new Vector3(0, 10, 0));
        w.Steps();
        Assert.Equal(1, w.World.BodyCount);
        // This destroys only the component, twice in a row, and Unregister below then asks for the
        // same removal a third time. The object and its collider live on until the object itself
        // is destroyed.
        w.Scene.Destroy(body);
        w.Scene.Destroy(body);
        w.Scene.RunFrame(0);
        w.World.Unregister(body);
        w.Steps();
        Assert.Equal(1, w.World.BodyCount); // the box collider stays, now static
        w.Scene.Destroy(body.SceneObject);
        w.Scene.RunFrame(0);
        w.Steps();
        Assert.Equal(0, w.World.BodyCount);
    }

    [Fact]
    public void Deactivated_body_leaves_the_world_and_returns_with_its_velocity()
    {
        using var w = new PhysicsTestWorld();
        var body = w.Box(new Vector3(0, 10, 0), gravity: false);
        body.Velocity = new Vector3(2, 0, 0);
        w.Steps(5);
        body.SceneObject.SetActive(false);
        w.Steps(5);
        Assert.Equal(0, w.World.BodyCount);
        // Five active steps at speed 2 cover 0.2 and the five inactive ones add nothing. After
        // reactivation another five bring it to 0.4, with no velocity written again.
        Assert.Equal(0.2f, body.Transform.Position.X, 3);
        body.SceneObject.SetActive(true);
        w.Steps(5);
        Assert.Equal(0.4f, body.Transform.Position.X, 3);
    }

    [Fact]
    public void Preloaded_body_falls_once_switched_on_and_one_destroyed_before_it_woke_leaves_the_world()
    {
        using var w = new PhysicsTestWorld();
        w.Ground();
        SceneObject Piece(string name)
        {
            var o = w.Scene.CreateObject(name);
            // The object is switched off before its components are added, so it never enters the
            // simulation as an active body before Preload.
            o.SetActive(false);
            o.Transform.Position = new Vector3(0, 5, 0);
            o.AddComponent<BoxCollider>();
            o.AddComponent<RigidBody>().Mass = 2;
            w.World.Preload(o);
            return o;
        }
        var piece = Piece("piece");
        var spare = Piece("spare");
        w.Steps(3);
        // Only the ground counts here. LibraryBodyCount is read separately because it includes the
        // bodies set aside for both waiting pieces.
        Assert.Equal(1, w.World.BodyCount);
        Assert.Equal(5f, piece.Transform.Position.Y);
        var preloaded = w.World.LibraryBodyCount;

        piece.SetActive(true);
        w.Steps(100);
        Assert.Equal(2, w.World.BodyCount);
        Assert.Equal(preloaded, w.World.LibraryBodyCount); // the set-aside body, not a new one
        Assert.Equal(0.5f, piece.Transform.Position.Y, 1); // fallen onto the ground

        w.Scene.Destroy(spare);
        w.Scene.RunFrame(0);
        w.Steps();
        // The spare was never switched on, yet destroying it must still release its set-aside
        // body, hence exactly one fewer.
        Assert.Equal(preloaded - 1, w.World.LibraryBodyCount);
    }

    // a preloaded piece's shapes are made ahead for where it waits; a change while it waits must not reuse them
    [Theory]
    [InlineData("resized", 1.5f)]
    [InlineData("moved within its body", 1.5f)]
    [InlineData("unchanged", 0.5f)]
    public void Preloaded_piece_changed_while_switched_off_collides_as_it_is_now(string change, float restHeight)
    {
        using var w = new PhysicsTestWorld();
        w.Ground();
        var piece = w.Scene.CreateObject("piece");
        piece.SetActive(false);
        piece.Transform.Position = new Vector3(0, 5, 0);
        piece.AddComponent<RigidBody>().Mass = 2;
        // The collider sits on a child while the body is on the parent, so the child can be moved
        // relative to the body.
        var part = w.Scene.CreateObject("part", piece.Transform);
        var box = part.AddComponent<BoxCollider>();
        w.World.Preload(piece);
        w.Steps(3);

        // The change falls between Preload and activation. "unchanged" matches neither branch and
        // serves as the control case.
        if (change == "resized") box.Size = new Vector3(1, 3, 1);
        else if (change == "moved within its body") part.Transform.LocalPosition = new Vector3(0, -1, 0);
        piece.SetActive(true);
        // Three seconds leave time to fall from 5 and settle. The expected heights are 3 / 2 = 1.5
        // when resized, 0.5 + 1 = 1.5 when moved and 0.5 when unchanged, so reusing the old shape
        // would show as 0.5.
        w.Steps(150);
        // the body's origin rests this high: half the box's height, plus the drop of the part below it
        Assert.Equal(restHeight, piece.Transform.Position.Y, 1);
    }
}
