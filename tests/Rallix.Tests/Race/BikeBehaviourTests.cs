/*
 * Exercises a bike's collisions, blinking and ramp rolls on a simulated track. Each test builds
 * its own TrackFixture, spawns bikes into its scene, triggers one behaviour and then advances
 * frames, so the outcome depends on how many frames pass before each check. A frame lasts 0.02 s,
 * which makes a 300 ms effect 15 frames long; changing a frame count can move a check across the
 * edge of an effect.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Services;
using Rallix.Race;

namespace Rallix.Tests.Race;

public class BikeBehaviourTests
{
    [Fact]
    public void The_players_bike_hitting_a_bot_pows_and_pushes_it_and_both_record_the_hit()
    {
        using var t = new TrackFixture();
        var player = t.Spawn(new Vector3(0, 0, 10), player: true);
        var bot = t.Spawn(new Vector3(0, 0, 16));
        t.Frames(3);
        player.Rigidbody.Velocity = new Vector3(0, 0, 12);
        Assert.True(t.Host.RunUntil(() => bot.LastCollision != null, 100));
        // Each bike must hold the other as its last collision, and the equal times below show that
        // one contact was recorded on both sides.
        Assert.Same(player, bot.LastCollision);
        Assert.Same(bot, player.LastCollision);
        Assert.Equal(player.LastCollisionTime, bot.LastCollisionTime);
        Assert.True(bot.bikePow.IsPlaying);
        Assert.True(bot.impactSound!.IsPlaying);
        Assert.False(player.bikePow.IsPlaying);
        Assert.True(Vibration.Of(t.Scene).IsShaking);
        // The push shows up in the bot's velocity only after another frame has been stepped.
        t.Frames(1);
        Assert.True(bot.Rigidbody.Velocity.Length() > 1f);
    }

    [Fact]
    public void Hitting_a_body_without_a_bike_records_nothing()
    {
        using var t = new TrackFixture();
        var crate = t.Scene.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0, 0.5f, 16);
        crate.AddComponent<RigidBody>().Mass = 20;
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        var player = t.Spawn(new Vector3(0, 0, 10), player: true);
        t.Frames(3);
        player.Rigidbody.Velocity = new Vector3(0, 0, 12);
        t.Host.RunUntil(() => crate.Transform.Position.Z > 16.5f, 100);
        // Repeats the awaited condition so that a time-out fails here; otherwise the null check
        // below would also pass for a bike that never touched the crate.
        Assert.True(crate.Transform.Position.Z > 16.5f, "the bike should have reached the crate");
        Assert.Null(player.LastCollision);
    }

    [Fact]
    public void A_blink_hides_the_visual_three_times_for_three_tenths_of_a_second()
    {
        using var t = new TrackFixture();
        var bike = t.Spawn(new Vector3(0, 0, 10));
        bike.Blink();
        var shown = new List<bool>();
        // sampled mid-way through each 0.3 s phase (15 frames of 0.02 s), and once after the end
        for (var phase = 0; phase < 7; phase++)
        {
            // Seven frames land inside the first phase, and steps of 15 keep that offset: frames
            // 7, 22, 37, 52, 67, 82 and 97, the last one after the blink ends at frame 90.
            t.Frames(phase == 0 ? 7 : 15);
            shown.Add(bike.Visual.SceneObject.ActiveSelf);
        }
        Assert.Equal([true, false, true, false, true, false, true], shown);
    }

    [Fact]
    public void Blinking_twice_leaves_the_visual_shown()
    {
        using var t = new TrackFixture();
        var bike = t.Spawn(new Vector3(0, 0, 10));
        bike.Blink();
        t.Frames(8);
        bike.Blink();
        // 2.4 s outlasts a full 1.8 s blink, so neither call can still be hiding the visual.
        t.Frames(120);
        Assert.True(bike.Visual.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_ramp_rolls_the_bike_with_its_probability(float probability, bool rolls)
    {
        using var t = new TrackFixture();
        var bike = t.Spawn(new Vector3(0, 0, 10));
        bike.RollOverProbability = probability;
        bike.RampAnimation();
        Assert.Equal(rolls, bike.BikeAnimator!.GetBool(BikeBehaviour.Roll));
        // 0.4 s is past the 300 ms roll, so the flag must have been cleared by itself.
        t.Frames(20);
        Assert.False(bike.BikeAnimator.GetBool(BikeBehaviour.Roll));
    }

    [Fact]
    public void Overlapping_ramps_each_end_their_own_roll()
    {
        using var t = new TrackFixture();
        var bike = t.Spawn(new Vector3(0, 0, 10));
        bike.RollOverProbability = 1f;
        t.Frames(1);
        bike.RampAnimation();
        t.Frames(10);
        bike.RampAnimation();
        Assert.True(bike.BikeAnimator!.GetBool(BikeBehaviour.Roll));
        // the first roll ends 300 ms after it began, though the second is still under way
        t.Frames(6);
        Assert.False(bike.BikeAnimator.GetBool(BikeBehaviour.Roll));
        // Raised by hand because the first roll's end has cleared it; only then can the second
        // roll's own end be seen. That roll began at frame 11 and ends around frame 26, between
        // the checks at frames 22 and 28.
        bike.BikeAnimator.SetBool(BikeBehaviour.Roll, true);
        t.Frames(5);
        Assert.True(bike.BikeAnimator.GetBool(BikeBehaviour.Roll));
        t.Frames(6);
        Assert.False(bike.BikeAnimator.GetBool(BikeBehaviour.Roll), "the second roll ends 300 ms after its own start");
    }
}
