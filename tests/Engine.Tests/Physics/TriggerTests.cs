/*
 * Checks when trigger callbacks arrive, on which objects, and with which collider. Most of the
 * work starts from Zone, which places a body at the origin and a trigger ahead of it on the z
 * axis, with a CallbackRecorder on both. A test moves the body by velocity or by writing its
 * transform, advances with Steps, and compares the recorded strings in order. An entry names the
 * other party, so the trigger's log says "enter bike" and the body's log says "enter trigger".
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>A 4 m trigger zone at z 10 and a body that will cross it.</summary>
    sealed class Zone : IDisposable
    {
        public readonly PhysicsTestWorld W = new();
        public readonly BoxCollider Trigger;
        public readonly CallbackRecorder TriggerLog, BodyLog;
        public readonly RigidBody Body;

        /// <summary>
        /// The zone spans z 8 to 12 and the body starts at the origin, outside it. Zero drag keeps
        /// the speed constant, so positions can be worked out from the step count.
        /// </summary>
        public Zone(bool kinematic = false)
        {
            Trigger = W.Trigger(new Vector3(0, 0, 10), new Vector3(4, 4, 4));
            TriggerLog = Trigger.SceneObject.AddComponent<CallbackRecorder>();
            Body = W.Box(new Vector3(0, 0, 0), gravity: false, name: "bike");
            Body.IsKinematic = kinematic;
            Body.Drag = 0;
            BodyLog = Body.SceneObject.AddComponent<CallbackRecorder>();
        }

        public void Dispose() => W.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Crossing_a_trigger_enters_and_exits_once_on_both_sides_without_slowing(bool kinematic)
    {
        using var z = new Zone(kinematic);
        z.Body.Velocity = new Vector3(0, 0, 10);
        // 200 steps at 10 m/s cover 40 m, well past the far face at z 12, so both the enter and
        // the exit fall inside the run.
        z.W.Steps(200);
        Assert.Equal(["enter bike", "exit bike"], z.TriggerLog.Log);
        Assert.Equal(["enter trigger", "exit trigger"], z.BodyLog.Log);
        // A callback receives the other side's collider, not the receiver's own.
        Assert.Same(z.Body.GetComponent<BoxCollider>(), z.TriggerLog.Enters[0]);
        Assert.Same(z.Trigger, z.BodyLog.Exits[0]);
        Assert.Equal(10f, z.Body.Velocity.Z, 3);
    }

    [Fact]
    public void Enter_comes_in_the_step_the_shapes_first_overlap()
    {
        using var z = new Zone();
        z.Body.Velocity = new Vector3(0, 0, 10);
        // NaN means not entered yet, which also ends the loop at the first step that reports an
        // enter.
        var enteredAt = float.NaN;
        for (var i = 0; i < 100 && float.IsNaN(enteredAt); i++)
        {
            z.W.Steps();
            if (z.BodyLog.Enters.Count > 0) enteredAt = z.Body.Transform.Position.Z;
        }
        // front face 0.5 ahead of the centre meets the zone's near face at z 8
        Assert.InRange(enteredAt, 7.5f, 7.7f);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_does_not_leave_it()
    {
        using var z = new Zone();
        z.Body.Transform.Position = new Vector3(0, 0, 10);
        z.W.Steps();
        z.Body.Sleep();
        // Six seconds asleep: if a sleeping pair were taken for a parted one, "exit bike" would
        // show up in the log.
        z.W.Steps(300);
        Assert.True(z.Body.IsSleeping);
        Assert.Equal(["enter bike"], z.TriggerLog.Log);
    }

    [Fact]
    public void A_static_trigger_sees_a_kinematic_body_placed_in_it_by_code()
    {
        using var z = new Zone(kinematic: true);
        // These steps run with the body outside and at rest, so the transform write below is what
        // brings it in.
        z.W.Steps(3);
        z.Body.Transform.Position = new Vector3(0, 0, 10);
        z.W.Steps();
        Assert.Equal(["enter bike"], z.TriggerLog.Log);
    }

    [Fact]
    public void Deactivating_inside_ends_the_overlap_silently_and_reactivating_enters_again()
    {
        using var z = new Zone();
        z.Body.Transform.Position = new Vector3(0, 0, 10);
        z.W.Steps(2);
        z.Body.SceneObject.SetActive(false);
        z.W.Steps(5);
        // Moving the inactive body out of the zone must not produce the exit that deactivation
        // left out.
        z.Body.Transform.Position = new Vector3(0, 0, 30);
        z.W.Steps(5);
        Assert.Equal(["enter bike"], z.TriggerLog.Log);
        z.Body.Transform.Position = new Vector3(0, 0, 10);
        z.Body.SceneObject.SetActive(true);
        z.W.Steps(2);
        // Two enters in a row with no exit between them: reactivation starts a fresh overlap.
        Assert.Equal(["enter bike", "enter bike"], z.TriggerLog.Log);
        Assert.Equal(["enter trigger", "enter trigger"], z.BodyLog.Log);
    }

    [Fact]
    public void Destroying_either_side_inside_leaves_no_late_callback()
    {
        using var z = new Zone();
        // The two unit boxes sit at x 1 and x -1, both inside the zone and with a 1 m gap, so they
        // do not touch each other.
        var other = z.W.Box(new Vector3(1, 0, 10), gravity: false, name: "other");
        z.Body.Transform.Position = new Vector3(-1, 0, 10);
        z.W.Steps(2);
        Assert.Equal(2, z.TriggerLog.Enters.Count);
        z.W.Scene.Destroy(z.Body.SceneObject);
        z.W.Scene.RunFrame(0);
        z.W.Steps(5);
        Assert.Equal(["enter bike", "enter other"], z.TriggerLog.Log);
        // This recorder joins after the enter has happened, so its log can hold nothing but
        // callbacks caused by destroying the trigger.
        var otherLog = other.SceneObject.AddComponent<CallbackRecorder>();
        z.W.Scene.Destroy(z.Trigger.SceneObject);
        z.W.Scene.RunFrame(0);
        z.W.Steps(5);
        Assert.Empty(otherLog.Log);
    }

    [Fact]
    public void Switching_a_trigger_to_solid_at_run_time_makes_it_collide()
    {
        using var z = new Zone();
        var obstacle = z.Trigger.SceneObject.AddComponent<RigidBody>();
        obstacle.IsKinematic = true;
        // Against the 150 kg body this mass is negligible, so the collision should fling the
        // obstacle off and barely slow the body.
        obstacle.Mass = 1e-6f;
        obstacle.Sleep();
        var wake = z.Trigger.SceneObject.AddComponent<WakeOnEnter>();
        z.Body.Mass = 150;
        z.Body.Velocity = new Vector3(0, 0, 10);
        z.W.Steps(100);
        Assert.Equal(1, wake.Woken);
        Assert.False(z.Trigger.IsTrigger);
        // The obstacle started at z 10, so past 12 it must have been pushed by a solid contact.
        Assert.True(obstacle.Transform.Position.Z > 12, $"the obstacle was knocked away: {obstacle.Transform.Position}");
        Assert.True(z.Body.Velocity.Z > 8, $"the heavy body kept going: {z.Body.Velocity}");
        Assert.Contains("collision trigger", z.BodyLog.Log);
    }

    /// <summary>
    /// Turns its own object from a sleeping kinematic trigger into a solid dynamic body when
    /// something enters. Both changes are made inside the callback, so the engine has to accept
    /// them there.
    /// </summary>
    sealed class WakeOnEnter : Engine.Scene.Behaviour
    {
        public int Woken;

        protected internal override void OnTriggerEnter(Collider other)
        {
            var body = GetComponent<RigidBody>()!;
            // Once the body is dynamic, further enters are ignored, which keeps Woken at one.
            if (!body.IsKinematic) return;
            Woken++;
            body.IsKinematic = false;
            GetComponent<BoxCollider>()!.IsTrigger = false;
        }
    }

    [Fact]
    public void Layers_that_do_not_collide_do_not_trigger()
    {
        using var z = new Zone();
        z.Body.SceneObject.Layer = 6;
        z.Trigger.SceneObject.Layer = 2;
        // The same 40 m crossing as in the first test, but with the layer pair switched off it
        // must leave no trace.
        z.W.World.IgnoreLayerCollision(2, 6);
        z.Body.Velocity = new Vector3(0, 0, 10);
        z.W.Steps(200);
        Assert.Empty(z.TriggerLog.Log);
    }

    [Fact]
    public void A_child_collider_entering_reports_to_its_object_and_to_the_body_object()
    {
        using var z = new Zone();
        // The body's own box has to go first, so that the child's sphere is the shape that enters.
        z.W.Scene.Destroy(z.Body.GetComponent<BoxCollider>()!);
        z.W.Scene.RunFrame(0);
        var frame = z.W.Scene.CreateObject("frame", z.Body.Transform);
        frame.AddComponent<SphereCollider>().Radius = 0.3f;
        var frameLog = frame.AddComponent<CallbackRecorder>();
        z.Body.Velocity = new Vector3(0, 0, 10);
        z.W.Steps(200);
        Assert.Equal(["enter trigger", "exit trigger"], frameLog.Log);
        Assert.Equal(["enter trigger", "exit trigger"], z.BodyLog.Log);
        // The trigger hears of the collider's object, "frame", and not of the body that carries
        // it.
        Assert.Equal(["enter frame", "exit frame"], z.TriggerLog.Log);
    }

    [Fact]
    public void A_trigger_on_a_moving_body_senses_static_colliders_and_a_kinematic_one_does_not()
    {
        using var w = new PhysicsTestWorld();
        var wall = w.Scene.CreateObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 10);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        var wallLog = wall.AddComponent<CallbackRecorder>();
        var logs = new List<CallbackRecorder>();
        // The cars run side by side at x -1 and x 1, both within the 4 m wide wall. Index 0 of
        // logs is the dynamic car, index 1 the kinematic one.
        foreach (var kinematic in new[] { false, true })
        {
            var car = w.Scene.CreateObject(kinematic ? "kinematic" : "dynamic");
            car.Transform.Position = new Vector3(kinematic ? 1 : -1, 0, 0);
            var body = car.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.IsKinematic = kinematic;
            body.Velocity = new Vector3(0, 0, 5);
            var sensor = w.Scene.CreateObject("sensor", car.Transform);
            sensor.Transform.LocalPosition = new Vector3(0, 0, 3);
            var sphere = sensor.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            logs.Add(sensor.AddComponent<CallbackRecorder>());
        }
        // 60 steps at 5 m/s move the sensor's centre from z 3 to z 9, short of the wall's near
        // face at 9.5, so an enter is expected but no exit.
        w.Steps(60);
        Assert.Equal(["enter wall"], logs[0].Log);
        Assert.Empty(logs[1].Log);
        Assert.Equal(["enter sensor"], wallLog.Log);
    }
}
