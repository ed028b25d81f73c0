/*
 * Checks how BikeController turns throttle, release, falls and respawns into motion, sound and
 * exhaust. Each test opens a TrackFixture, spawns a bike and wraps it in a controller over a line
 * that runs along +Z. Most run a few frames first so the physics settles, and set velocities only
 * after that, since a frame would change them. Some then call UpdateBikePhysics by hand and read
 * what it wrote at once or one frame later; the longer runs hand the call to a StepDriver
 * component and only run frames.
 */
using System.Numerics;
using Rallix.Race;

namespace Rallix.Tests.Race;

public class BikeControllerTests
{
    /// <summary>
    /// With MaxSpeed 50 the held rows fit a size of 2 up to speed 10, falling evenly to 0 at 25:
    /// 17.5 is halfway, hence 1. With the throttle released the size is 0 at both speeds tried.
    /// </summary>
    [Theory]
    [InlineData(5f, true, 2f)]
    [InlineData(10f, true, 2f)]
    [InlineData(17.5f, true, 1f)]
    [InlineData(25f, true, 0f)]
    [InlineData(32f, true, 0f)]
    [InlineData(17.5f, false, 0f)]
    [InlineData(3f, false, 0f)]
    public void Exhaust_size_follows_speed_and_throttle(float speed, bool held, float size)
    {
        using var t = new TrackFixture();
        var bike = t.Spawn(new Vector3(0, 0, 20));
        bike.MaxSpeed = 50;
        var controller = new BikeController(bike, TrackFixture.Straight());
        t.Frames(2);
        // Set after the frames and read by the very next call, so no step can alter the speed the
        // exhaust size is worked out from.
        bike.Rigidbody.Velocity = new Vector3(0, 0, speed);
        controller.UpdateBikePhysics(held);
        Assert.All(bike.ParticleSystems, ps => Assert.Equal(size, ps.Main.StartSize, 4));
    }

    [Theory]
    [InlineData(-5f, false)]
    [InlineData(-5.001f, true)]
    [InlineData(3f, false)]
    public void A_bike_has_fallen_strictly_below_minus_five(float y, bool fell)
    {
        using var t = new TrackFixture();
        var bike = t.Spawn(new Vector3(0, 0, 20));
        var controller = new BikeController(bike, TrackFixture.Straight());
        // No frame runs between this move and the check, so Fell has to follow the bike's current
        // height; exactly -5 still counts as not fallen.
        bike.Transform.Position = new Vector3(0, y, 20);
        Assert.Equal(fell, controller.Fell);
    }

    [Fact]
    public void The_brake_adds_nothing_at_standstill_and_slows_a_moving_bike()
    {
        using var t = new TrackFixture();
        var still = t.Spawn(new Vector3(-20, 0, 20));
        var moving = t.Spawn(new Vector3(20, 0, 20));
        // Each line is shifted by the same 20 m as its bike, so neither has to steer back to its
        // road and the two cannot touch.
        var a = new BikeController(still, TrackFixture.Straight().Select(p => p + new Vector3(-20, 0, 0)).ToArray());
        var b = new BikeController(moving, TrackFixture.Straight().Select(p => p + new Vector3(20, 0, 0)).ToArray());
        t.Frames(10);
        still.Rigidbody.Velocity = Vector3.Zero;
        moving.Rigidbody.Velocity = new Vector3(0, 0, 10);
        a.UpdateBikePhysics(false);
        b.UpdateBikePhysics(false);
        t.Frames(1);
        Assert.InRange(still.Rigidbody.Velocity.Z, -0.01f, 0.01f);
        // One step of braking takes off BreakForce / Mass * Step; the bike must lose at least 90%
        // of that, which leaves room for small solver differences.
        Assert.True(moving.Rigidbody.Velocity.Z < 10 - moving.BreakForce / moving.Rigidbody.Mass * RaceWorld.Step * 0.9f);
    }

    [Fact]
    public void Top_speed_is_clamped_on_the_ground_but_not_in_the_air()
    {
        using var t = new TrackFixture();
        var grounded = t.Spawn(new Vector3(0, 0, 20));
        // At 40 m up the bike is still falling after two frames, so it meets the update with no
        // ground under it.
        var flying = t.Spawn(new Vector3(30, 40, 20));
        var onRoad = new BikeController(grounded, TrackFixture.Straight());
        var inAir = new BikeController(flying, TrackFixture.Straight());
        t.Frames(2);
        grounded.Rigidbody.Velocity = new Vector3(0, 0, 40);
        flying.Rigidbody.Velocity = new Vector3(0, 0, 40);
        onRoad.UpdateBikePhysics(true);
        inAir.UpdateBikePhysics(true);
        // No frame follows the update, so the clamp must have written the velocity inside the
        // call. The speed of 40 has to stay above MaxSpeed, or the test would show nothing.
        Assert.Equal(grounded.MaxSpeed, grounded.Rigidbody.Velocity.Length(), 3);
        Assert.Equal(40f, flying.Rigidbody.Velocity.Length(), 3);
    }

    [Fact]
    public void The_first_press_in_the_air_starts_the_engine_but_pushes_nothing()
    {
        using var t = new TrackFixture();
        var bike = t.Spawn(new Vector3(0, 30, 20));
        var controller = new BikeController(bike, TrackFixture.Straight());
        t.Frames(1);
        Assert.True(bike.startSound.IsPlaying);
        // The press comes while the bike is falling from 30 m: the start sound gives way to the
        // engine sound, yet the forward speed must still be 0 after the step.
        controller.UpdateBikePhysics(true);
        t.Frames(1);
        Assert.True(bike.engineSound.IsPlaying);
        Assert.False(bike.startSound.IsPlaying);
        Assert.Equal(0f, bike.Rigidbody.Velocity.Z, 4);
    }

    [Fact]
    public void Finishing_on_a_grounded_step_completes_and_stops_the_engine_at_once()
    {
        using var t = new TrackFixture();
        var bike = t.Spawn(new Vector3(0, 0, 1));
        // The bike stands a third of the way along a 3 m road, and one grounded step has to
        // complete the race. The engine is checked without another frame, so it must stop within
        // that same call.
        var controller = new BikeController(bike, [new(0, 0, 0), new(0, 0, 3)]);
        t.Frames(2);
        controller.UpdateBikePhysics(true);
        Assert.True(controller.Complete);
        Assert.False(bike.engineSound.IsPlaying);
    }

    [Fact]
    public void A_respawn_puts_the_bike_on_the_curve_and_blinks_it_three_times()
    {
        using var t = new TrackFixture();
        var bike = t.Spawn(new Vector3(4, 3, 9));
        var controller = new BikeController(bike, TrackFixture.Straight());
        // No physics step has run yet, so the bike goes to the first point of the line and not to
        // the point nearest its spawn at (4, 3, 9).
        controller.RespawnBike();
        Assert.Equal(Vector3.Zero, bike.Transform.Position);
        var hiddenFrames = 0;
        var toggles = 0;
        var shown = true;
        for (var i = 0; i < 100; i++)
        {
            t.Frames(1);
            var now = bike.Visual.SceneObject.ActiveSelf;
            // Three blinks are three hides and three shows, so 6 changes. Starting from shown =
            // true makes the first hide count; 40 to 50 hidden frames come to about 13 to 17 per
            // blink.
            if (now != shown) toggles++;
            shown = now;
            if (!now) hiddenFrames++;
        }
        Assert.Equal(6, toggles);
        Assert.True(shown);
        Assert.InRange(hiddenFrames, 40, 50);
    }

    [Fact]
    public void A_fallen_bike_comes_back_where_it_left_the_ground_facing_the_road_with_only_its_road_speed()
    {
        using var t = new TrackFixture();
        var bike = t.Spawn(new Vector3(0, 0, 20));
        var controller = new BikeController(bike, TrackFixture.Straight());
        t.Frames(3);
        // This one update on the ground gives the controller the place to return to; the updates
        // below are made in the air and must not replace it.
        controller.UpdateBikePhysics(true);
        // it flies on, drifting and spinning, far below the road: the progress follows it along
        for (var z = 23f; z <= 50f; z += 3f)
        {
            // Moving 3 m at a time lets the progress follow the bike along the road, so the
            // respawn has to go back to the stored place and not to the latest progress.
            bike.Transform.Position = new Vector3(6, -6, z);
            controller.UpdateBikePhysics(true);
        }
        Assert.True(controller.Progress > 0.11f, $"progress {controller.Progress} should have followed the fall");
        bike.Transform.Rotation = Engine.Math.EngineMath.Euler(40, 70, 20);
        bike.Rigidbody.Velocity = new Vector3(8, -14, 30);
        bike.Rigidbody.AngularVelocity = new Vector3(1, 2, 3);

        controller.RespawnBike();

        var p = bike.Transform.Position;
        Assert.True(MathF.Abs(p.X) < 0.01f && MathF.Abs(p.Y) < 0.01f && p.Z is > 19f and < 24f, $"respawned at {p}, not where it left the ground");
        Assert.True(controller.Progress < 0.07f, $"progress {controller.Progress} should be back where the bike left the ground");
        Assert.True(Vector3.Distance(Vector3.UnitZ, bike.Transform.Forward) < 1e-3f, $"faces {bike.Transform.Forward}, not along the road");
        // The 30 along the road is cut to the cap, and the sideways 8 and downward 14 are dropped
        // altogether.
        Assert.Equal(new Vector3(0, 0, BikeController.RespawnSpeedShare * bike.MaxSpeed), bike.Rigidbody.Velocity);
        Assert.Equal(Vector3.Zero, bike.Rigidbody.AngularVelocity);
    }

    [Theory]
    [InlineData(3f, 3f)]    // slower than the cap: the speed along the road is kept as it was
    [InlineData(-6f, 0f)]   // backwards along the road: it starts from rest, never reversing
    public void A_respawn_keeps_the_forward_road_speed_below_the_cap(float along, float kept)
    {
        using var t = new TrackFixture();
        var bike = t.Spawn(new Vector3(0, 0, 20));
        var controller = new BikeController(bike, TrackFixture.Straight());
        t.Frames(3);
        // The sideways 5 and the fall of 9 are there to be discarded; only the part along the road
        // may survive the respawn.
        bike.Rigidbody.Velocity = new Vector3(5, -9, along);
        controller.RespawnBike();
        Assert.Equal(new Vector3(0, 0, kept), bike.Rigidbody.Velocity);
    }

    [Fact]
    public void Normalized_speed_counts_backward_motion()
    {
        using var t = new TrackFixture();
        var bike = t.Spawn(new Vector3(0, 0, 20));
        var controller = new BikeController(bike, TrackFixture.Straight());
        // Full speed in reverse must read as 1, where a signed value would give -1; the sideways 3
        // must not push it above 1.
        bike.Rigidbody.Velocity = new Vector3(3, 0, -bike.MaxSpeed);
        Assert.Equal(1f, controller.NormalizedSpeed, 4);
    }

    [Fact]
    public void Held_throttle_on_a_straight_reaches_top_speed_and_stays_on_the_line()
    {
        using var t = new TrackFixture();
        var bike = t.Spawn(new Vector3(0, 0, 5));
        // The longer road keeps the bike well short of the finish for all 300 frames, ending
        // between a tenth and a fifth of the way.
        var controller = new BikeController(bike, TrackFixture.Straight(800));
        var driver = t.Scene.CreateObject("driver").AddComponent(new StepDriver(() => controller.UpdateBikePhysics(true)));
        t.Frames(300);
        // the clamp acts before the step's forces are integrated: one step of thrust above the limit
        Assert.InRange(bike.Rigidbody.Velocity.Length(), bike.MaxSpeed - 0.1f, bike.MaxSpeed + bike.Force / bike.Rigidbody.Mass * RaceWorld.Step);
        Assert.InRange(bike.Transform.Position.X, -0.2f, 0.2f);
        Assert.InRange(controller.Progress, 0.1f, 0.2f);
        Assert.NotNull(driver);
    }

    [Fact]
    public void The_screech_of_a_lean_into_a_right_turn_plays_without_restarting_every_step()
    {
        using var t = new TrackFixture();
        // Three metres to the left of the line, so steering back to it is a right turn.
        var bike = t.Spawn(new Vector3(-3, 0, 10));
        var controller = new BikeController(bike, TrackFixture.Straight());
        t.Scene.CreateObject("driver").AddComponent(new StepDriver(() =>
        {
            // Restoring the speed to 12 along the current heading before each update keeps the
            // turn going at a steady pace.
            bike.Rigidbody.Velocity = bike.Transform.Forward * 12;
            controller.UpdateBikePhysics(true);
        }));
        Assert.True(t.Host.RunUntil(() => bike.screechSound.IsPlaying, 50), "a right turn leans right and screeches");
        var position = bike.screechSound.Time;
        t.Frames(3);
        Assert.True(bike.screechSound.Time > position, "the clip must run on, not restart each step");
        // Euler angles read back from 0 to 360, so a lean of -20 degrees appears as 340; anything
        // above 180 is therefore a lean to the right.
        Assert.True(bike.Visual.LocalEulerAngles.Z > 180f, "leaning right is a negative rotation about the model's forward axis");
    }
}
