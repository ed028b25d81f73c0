/*
 * Checks the line a Bot derives from the road and the speed it aims for, then the pace PoliceBot
 * picks from its rank and recent collisions. The roads run straight along Z, so a point's X is its
 * sideways offset. Bots are stepped by calling FixedUpdate directly, after which the tests read
 * LastTargetSpeed, LastSpeedControl or the bike's position.
 */
using System.Numerics;
using Rallix.Race;

namespace Rallix.Tests.Race;

public class BotTests
{
    static float Lateral(Vector3 p) => MathF.Abs(p.X);

    [Fact]
    public void A_police_line_shifts_every_point_but_the_first_by_one_offset()
    {
        using var t = new TrackFixture(seed: 11);
        var road = TrackFixture.Straight();
        var bot = new Bot(t.Spawn(new Vector3(0, 0, 5)), road, 1f, 0f, randomizeOffset: false);
        Assert.Equal(road[0], bot.OffsetPoints[0]);
        // The offset may fall on either side, so only its size is bounded; the later points must
        // then all share it.
        var offset = bot.OffsetPoints[1].X;
        Assert.InRange(MathF.Abs(offset), 1f, 3f);
        Assert.All(bot.OffsetPoints.Skip(1), p => Assert.Equal(offset, p.X, 4));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_wandering_line_stays_within_three_metres(int seed)
    {
        using var t = new TrackFixture(seed);
        var bot = new Bot(t.Spawn(new Vector3(0, 0, 5)), TrackFixture.Straight(2000), 1f, 0f, randomizeOffset: true);
        // The extra 0.0001 absorbs float rounding at the 3 m limit.
        Assert.All(bot.OffsetPoints, p => Assert.InRange(Lateral(p), 0f, 3.0001f));
        Assert.True(bot.OffsetPoints.Select(p => p.X).Distinct().Count() > 20, "the offset should wander");
    }

    [Fact]
    public void One_control_point_gives_one_unshifted_point()
    {
        using var t = new TrackFixture();
        var bot = new Bot(t.Spawn(new Vector3(0, 0, 5)), [new Vector3(1, 2, 3)], 1f, 0f, true);
        Assert.Equal([new Vector3(1, 2, 3)], bot.OffsetPoints);
    }

    [Fact]
    public void On_a_straight_level_road_the_target_is_the_scaled_top_speed()
    {
        using var t = new TrackFixture();
        var bike = t.Spawn(new Vector3(0, 0, 40));
        var bot = new Bot(bike, TrackFixture.Straight(), 0.9f, 0.5f, false);
        t.Frames(2);
        // Standing exactly on its own line leaves the bot nothing to correct. The target is then
        // MaxSpeed * 0.9 * 0.4, so 18 for a MaxSpeed of 50, and the 0.5 given to the constructor
        // leaves no trace.
        bike.Transform.Position = bot.OffsetPoints[4];
        bot.FixedUpdate(0.4f);
        Assert.Equal(bike.MaxSpeed * 0.9f * 0.4f, bot.LastTargetSpeed, 3);
    }

    [Fact]
    public void A_fallen_bot_is_put_back_on_its_line()
    {
        using var t = new TrackFixture();
        var bike = t.Spawn(new Vector3(0, 0, 40));
        var bot = new Bot(bike, TrackFixture.Straight(), 1f, 0f, false);
        bike.Transform.Position = new Vector3(0, -20, 40);
        bot.FixedUpdate(1f);
        Assert.False(bot.Fell);
        // The bot had made no step before it fell, so it returns to the start of its line, the one
        // point that is never shifted.
        Assert.Equal(bot.OffsetPoints[0], bike.Transform.Position);
    }

    [Fact]
    public void Police_slow_down_when_leading_everyone_and_after_ramming_the_player()
    {
        using var t = new TrackFixture();
        var road = TrackFixture.Straight();
        var player = new BikeController(t.Spawn(new Vector3(0, 0, 50), player: true), road);
        var rival = t.Spawn(new Vector3(-3, 0, 100));
        var bots = new List<Bot> { new(rival, road, 1f, 0f, false) };
        var car = t.Spawn(new Vector3(3, 0, 80));
        var police = new PoliceBot(car, road, player, bots, 0.85f);
        t.Frames(2);
        // The player and the rival each take one step so that their progress reflects z 50 and z
        // 100 before the police car at 80 compares itself with them.
        player.UpdateBikePhysics(false);
        bots[0].FixedUpdate(1f);

        police.FixedUpdate();
        Assert.Equal(0.85f, police.LastSpeedControl);      // ahead of the player, behind a bot

        // With the rival dropped and removed from the list, only the player at z 50 is left,
        // behind the car.
        rival.Transform.Position = new Vector3(0, -30, 100);
        bots.Clear();
        police.FixedUpdate();
        Assert.Equal(0.6f, police.LastSpeedControl);       // ahead of everybody

        car.LastCollision = player.BikeBehaviour;
        // A hit half a second old slows the car to 0.4; at 1.05 seconds it is back to 0.6, so the
        // effect ends somewhere between.
        car.LastCollisionTime = (float)t.Scene.Time.Time - 0.5f;
        police.FixedUpdate();
        Assert.Equal(0.4f, police.LastSpeedControl);
        car.LastCollisionTime = (float)t.Scene.Time.Time - 1.05f;
        police.FixedUpdate();
        Assert.Equal(0.6f, police.LastSpeedControl);
    }
}
