/*
 * Covers how the world is stepped: by the scene's frame loop, where forces added in FixedUpdate
 * count in that same step, and directly with invalid step lengths.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class FrameLoopTests
{
    sealed class Throttle : Engine.Scene.Behaviour
    {
        public int Steps;

        protected internal override void FixedUpdate()
        {
            Steps++;
            GetComponent<RigidBody>()!.AddRelativeForce(new Vector3(0, 0, 10));
        }
    }

    [Fact]
    public void The_scene_steps_the_world_once_per_fixed_step_after_FixedUpdate()
    {
        using var f = new EngineFixture(frameTime: 0.02f);
        var o = f.Scene.CreateObject("bike");
        o.AddComponent<BoxCollider>();
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        var throttle = o.AddComponent<Throttle>();
        f.Frames(10);
        // Ten frames of 0.02 s must give ten fixed steps, one for each frame.
        Assert.Equal(10, throttle.Steps);
        // 10 N on 1 kg for 10 steps of 0.02 s, each force acting in its own step
        Assert.Equal(2f, body.Velocity.Z, 3);
        Assert.Equal(body.Position, o.Transform.Position);
        Assert.True(o.Transform.Position.Z > 0.1f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_step_of_no_finite_positive_length_is_refused(float dt)
    {
        using var w = new PhysicsTestWorld();
        var body = w.Box(new Vector3(0, 1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.World.Step(dt));
        // Gravity is on for this box, so an unchanged position shows that the step was refused
        // before anything moved. NaN needs care in such a check, since every ordering comparison
        // with it is false.
        Assert.Equal(new Vector3(0, 1, 0), body.Position);
    }
}
