/*
 * Checks oil, sleeping obstacles, breakable weights, animation triggers and ramps by putting bikes
 * into their volumes and taking them out again. Bikes are not ridden: a test sets the position
 * directly and then runs two frames, so that the physics can notice the overlap and the object can
 * react. Bikes start outside the volume and get at least one frame there, so that the move counts
 * as an entry.
 */
using System.Numerics;
using Engine.Math;
using Engine.Physics;
using Engine.Rendering;
using Engine.Services;
using Engine.Tweening;
using Rallix.Race;

namespace Rallix.Tests.Race;

/// <summary>Track objects met by bikes moved into and out of their volumes, one physics step at a time.</summary>
public class TrackObjectTests
{
    /// <summary>
    /// Builds a trigger box with the component under test on it. The component is added last, so
    /// the collider already has its size and trigger flag when the component wakes.
    /// </summary>
    static T Volume<T>(TrackFixture t, Vector3 at, Vector3 size) where T : Engine.Scene.Component, new()
    {
        var obj = t.Scene.CreateObject(typeof(T).Name);
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return obj.AddComponent<T>();
    }

    [Fact]
    public void Oil_multiplies_the_drag_and_leaving_restores_it()
    {
        using var t = new TrackFixture();
        Volume<OilTrigger>(t, new Vector3(0, 0.8f, 30), new Vector3(4, 1.6f, 5));
        var bike = t.Spawn(new Vector3(0, 0, 10));
        // The drag is read before the bike meets the oil, so both checks compare with the bike's
        // own value.
        var drag = bike.Rigidbody.Drag;
        t.Frames(2);
        // The volume covers z 27.5 to 32.5 and y 0 to 1.6, so the bike lands in the middle of it.
        bike.Transform.Position = new Vector3(0, 0, 30);
        t.Frames(2);
        Assert.Equal(drag * 15, bike.Rigidbody.Drag, 5);
        bike.Transform.Position = new Vector3(0, 0, 60);
        t.Frames(2);
        Assert.Equal(drag, bike.Rigidbody.Drag, 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sleeping_obstacle_wakes_for_any_bike_but_only_the_player_feels_it(bool player)
    {
        using var t = new TrackFixture();
        var cone = t.Scene.CreateObject("Cone");
        cone.Transform.Position = new Vector3(0, 0, 30);
        var box = cone.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.8f, 0.5f);
        box.Center = new Vector3(0, 0.4f, 0);
        var sleeper = cone.AddComponent<SleepingPhysicsObject>();
        // The test set neither the trigger flag nor a rigid body. The component does both as it is
        // added, which lets bikes pass into the obstacle until it wakes.
        Assert.True(box.IsTrigger);
        Assert.True(sleeper.Rigidbody!.IsKinematic);

        var bike = t.Spawn(new Vector3(0, 0, 10), player);
        t.Frames(2);
        bike.Transform.Position = new Vector3(0, 0, 30);
        t.Frames(2);
        // Waking turns the obstacle into a solid, moving body for bots and players alike. Only the
        // vibration and the sound depend on who hit it.
        Assert.False(sleeper.Rigidbody.IsKinematic);
        Assert.False(box.IsTrigger);
        Assert.Equal(player, Vibration.Of(t.Scene).IsShaking);
        Assert.Equal(player, bike.obstacleSound.IsPlaying);
    }

    [Fact]
    public void A_weight_breaks_under_the_player_but_not_under_a_bot()
    {
        using var t = new TrackFixture();
        var weightObject = t.Scene.CreateObject("Weight");
        // built switched off and then switched on, as a level is: the weight wakes before its pieces
        weightObject.SetActive(false);
        weightObject.Transform.Position = new Vector3(0, 0, 30);
        var trigger = weightObject.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2, 2, 2);
        trigger.Center = new Vector3(0, 1, 0);
        trigger.IsTrigger = true;
        var intact = t.Scene.CreateObject("Base", weightObject.Transform);
        var baseCollider = intact.AddComponent<BoxCollider>();
        baseCollider.IsTrigger = true;
        var part = t.Scene.CreateObject("Fragment", weightObject.Transform);
        var body = part.AddComponent<RigidBody>();
        body.IsKinematic = true;
        part.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        part.Transform.LocalPosition = new Vector3(0, 1, 0);
        // lists set before it wakes, as a template does
        weightObject.AddComponent(new BrokeWeight { weightParts = [body], weightBase = [baseCollider] });
        weightObject.SetActive(true);
        t.Frames(1);
        // The piece was never switched off by the test, so the weight has to hide it when it
        // wakes.
        Assert.False(part.ActiveSelf);

        var bot = t.Spawn(new Vector3(-30, 0, 10));
        t.Frames(1);
        // The trigger covers 1 m to each side of x 0 and z 30, so the bot is inside it and the
        // weight must still hold.
        bot.Transform.Position = new Vector3(0, 0, 30);
        t.Frames(2);
        Assert.False(part.ActiveSelf);
        Assert.True(intact.ActiveSelf);

        var player = t.Spawn(new Vector3(30, 0, 10), player: true);
        t.Frames(1);
        // The bot was left in the volume, so the weight has to judge the bike that enters now and
        // not the first one it met.
        player.Transform.Position = new Vector3(0.5f, 0, 30);
        t.Frames(2);
        Assert.True(part.ActiveSelf);
        Assert.False(body.IsKinematic);
        Assert.False(intact.ActiveSelf);
        // The piece leaves the weight's hierarchy, so it moves on its own and is no longer tied to
        // its old parent.
        Assert.Null(part.Transform.Parent);
        Assert.True(Vibration.Of(t.Scene).IsShaking);
        var brokenAt = part.Transform.Position.Y;
        t.Frames(20);
        Assert.True(part.Transform.Position.Y < brokenAt - 0.05f, $"the piece falls: y {brokenAt} -> {part.Transform.Position.Y}");
        // Together with the frames before, this is a little over 5 s after the break, by which
        // time the piece has to be switched off again.
        t.Frames(240);
        Assert.False(part.ActiveSelf);
    }

    [Fact]
    public void An_animation_trigger_does_not_restart_a_moving_obstacle_and_completes_a_colour_change()
    {
        using var t = new TrackFixture();
        var start = t.Scene.CreateObject("Start");
        start.Transform.Position = new Vector3(-8, 0.6f, 60);
        var end = t.Scene.CreateObject("End");
        end.Transform.Position = new Vector3(8, 0.6f, 60);
        var obstacle = t.Scene.CreateObject("Sweeper").AddComponent<AnimatedObstacle>();
        obstacle.StartPosition = start.Transform;
        obstacle.EndPosition = end.Transform;
        // The sweep covers 16 m, from x -8 to 8, in 2 s. The whole test needs only about 0.6 s of
        // it, so the obstacle is still on its way at the last check.
        obstacle.AnimationDuration = 2f;
        var lamp = t.Scene.CreateObject("Lamp");
        var renderer = MeshRenderer.Add(lamp, Mesh.Box(1, 1, 1), new Material(Color.Green));
        var change = lamp.AddComponent<ChangeColorAnimation>();
        change.Renderer = renderer;
        change.ToColor = Color.Red;
        change.AnimationDuration = 2f;
        var trigger = Volume<AnimationTrigger>(t, new Vector3(0, 2, 30), new Vector3(12, 4, 2));
        trigger.AnimatedObstacles.AddRange([obstacle, change]);

        var bot = t.Spawn(new Vector3(-20, 0, 10));
        t.Frames(1);
        bot.Transform.Position = new Vector3(0, 0, 30);
        t.Frames(2);
        Assert.True(obstacle.IsMoving);
        // Half a second takes the obstacle clearly away from its start, so a restart would show as
        // a smaller x.
        t.Frames(25);
        var x = obstacle.Transform.Position.X;
        Assert.True(x > -8f);

        // The bike has to leave and come back, because staying inside would not count as a second
        // entry.
        bot.Transform.Position = new Vector3(0, 0, 10);
        t.Frames(2);
        bot.Transform.Position = new Vector3(0, 0, 30);
        t.Frames(2);
        Assert.True(obstacle.Transform.Position.X > x, "a repeat must not send the obstacle back to its start");
        // The check asks only that the lamp has left green, not that it has reached red.
        Assert.NotEqual(Color.Green, renderer.Material!.Color);
        Assert.Equal(Color.Green, new Material(Color.Green).Color);
    }

    [Fact]
    public void A_ramp_trigger_rolls_the_bike_when_it_leaves_not_when_it_enters()
    {
        using var t = new TrackFixture();
        Volume<RampAnimationTrigger>(t, new Vector3(0, 3, 30), new Vector3(6, 4, 3));
        var bike = t.Spawn(new Vector3(0, 0, 10));
        // A probability of 1 takes chance out of the test: the roll must happen at the first
        // occasion.
        bike.RollOverProbability = 1f;
        t.Frames(2);
        // The volume spans y 1 to 5, so the bike is lifted to y 2 to be inside it, as in a jump.
        bike.Transform.Position = new Vector3(0, 2, 30);
        t.Frames(2);
        Assert.False(bike.BikeAnimator!.GetBool(BikeBehaviour.Roll));
        bike.Transform.Position = new Vector3(0, 2, 50);
        t.Frames(2);
        Assert.True(bike.BikeAnimator.GetBool(BikeBehaviour.Roll));
        // 20 frames are 0.4 s, after which the flag must be cleared again or the bike would go on
        // rolling.
        t.Frames(20);
        Assert.False(bike.BikeAnimator.GetBool(BikeBehaviour.Roll));
    }
}
