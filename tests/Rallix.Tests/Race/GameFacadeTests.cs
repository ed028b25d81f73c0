/*
 * Checks how a GameFacade sets up a race, ranks the riders, decides the result and cleans up after
 * itself. Each test gets its race from a FacadeFixture with the grid and catalogue size it needs.
 * The facade is stepped by hand: FixedUpdate moves the riders, samples speed and places the crown,
 * while Update settles result and place, so tests about the result often just set Complete flags
 * and call Update.
 */
using System.Numerics;
using Engine.Diagnostics;
using Rallix.Race;

namespace Rallix.Tests.Race;

public class GameFacadeTests
{
    [Fact]
    public void Three_bikes_on_five_start_points_give_distinct_rivals_until_the_pool_refills()
    {
        using var f = new FacadeFixture(startPoints: 5, bikes: 3);
        var race = f.Race(bike: f.Bikes.GetAllData()[1].Id);
        var player = FacadeFixture.BikeId(race.Player.BikeBehaviour);
        var rivals = race.Bots.Select(b => FacadeFixture.BikeId(b.BikeBehaviour)).ToList();
        Assert.Equal(f.Bikes.GetAllData()[1].Id, player);
        Assert.Equal(4, rivals.Count);
        Assert.DoesNotContain(player, rivals);
        // Without the player's bike the pool holds two, so four rivals are drawn in two rounds:
        // each pair is distinct, but the second repeats the bikes of the first.
        Assert.Equal(2, rivals.Take(2).Distinct().Count());
        Assert.Equal(2, rivals.Skip(2).Distinct().Count());
        Assert.True(race.Player.BikeBehaviour.PlayerMarker.ActiveSelf);
        Assert.All(race.Bots, b => Assert.False(b.BikeBehaviour.PlayerMarker.ActiveSelf));
    }

    [Fact]
    public void Alone_on_the_grid_the_player_wins_by_finishing()
    {
        using var f = new FacadeFixture(startPoints: 1, bikes: 2);
        var race = f.Race();
        Assert.Empty(race.Bots);
        f.Frames(5);
        // Past the gate at z 295 but still on the 300 m road, so the next step can complete the
        // race.
        race.Player.BikeBehaviour.Transform.Position = new Vector3(0, 0, 297);
        f.Frames(2);
        race.FixedUpdate(true);
        race.Update();
        Assert.True(race.Complete);
        Assert.Equal(GameResult.Win, race.GameResult);
        Assert.Equal(ResultPlace.First, race.ResultPlace);
    }

    [Fact]
    public void The_players_speed_is_sampled_every_ten_steps_until_the_result()
    {
        using var f = new FacadeFixture(startPoints: 1, bikes: 1);
        var race = f.Race();
        f.Frames(5);
        for (var step = 0; step < 25; step++)
        {
            race.FixedUpdate(true);
            f.Frames(1);
        }
        // Samples fall on the 1st, 11th and 21st of the 25 steps, which makes 3.
        Assert.Equal(3, race.SpeedSamples.Count);
        Assert.True(race.SpeedSamples[2] > race.SpeedSamples[0], "the bike was speeding up");

        // Setting the result by hand must stop the sampling; 20 more steps would otherwise add two
        // samples.
        race.GameResult = GameResult.Win;
        var count = race.SpeedSamples.Count;
        for (var step = 0; step < 20; step++) race.FixedUpdate(true);
        Assert.Equal(count, race.SpeedSamples.Count);
    }

    [Fact]
    public void The_result_freezes_once_decided_and_fallen_finishers_do_not_count()
    {
        using var f = new FacadeFixture(startPoints: 4, bikes: 4);
        var race = f.Race();
        race.Bots[0].Controller.Complete = true;
        race.Bots[1].Controller.Complete = true;
        // At -9 this finisher is below the fall limit of -5 and is left out, so only one bot is
        // ahead and the place is second.
        race.Bots[1].BikeBehaviour.Transform.Position = new Vector3(0, -9, 100);
        race.Update();
        Assert.Equal(ResultPlace.Second, race.ResultPlace);

        race.Player.Complete = true;
        race.Update();
        Assert.Equal(GameResult.Complete, race.GameResult);
        Assert.Equal(ResultPlace.Second, race.ResultPlace);

        // A third finisher and the fallen one back on the road would put three bots ahead; the
        // place must stay second because the result is already decided.
        race.Bots[2].Controller.Complete = true;
        race.Bots[1].BikeBehaviour.Transform.Position = new Vector3(0, 1, 100);
        race.Update();
        Assert.Equal((GameResult.Complete, ResultPlace.Second), (race.GameResult, race.ResultPlace));
    }

    [Fact]
    public void A_bot_finishing_in_the_players_step_can_leave_a_win_in_second_place()
    {
        using var f = new FacadeFixture(startPoints: 2, bikes: 2);
        var race = f.Race();
        // Both flags are up before the same Update: the place counts the bot, while the result
        // still comes out as a win.
        race.Player.Complete = true;
        race.Bots[0].Controller.Complete = true;
        race.Update();
        Assert.Equal((GameResult.Win, ResultPlace.Second), (race.GameResult, race.ResultPlace));
    }

    [Fact]
    public void The_crown_sits_over_the_leader_and_stays_on_the_player_on_a_tie()
    {
        using var f = new FacadeFixture(startPoints: 3, bikes: 3);
        var race = f.Race();
        // No step has been run, so nobody has moved ahead and the tie goes to the player.
        race.Crown.UpdateView(race.Player, [.. race.Bots]);
        Assert.Equal(race.Player.BikeBehaviour.CrownTransform.Position, race.Crown.Instance.Transform.Position);

        f.Frames(30);
        race.Bots[1].BikeBehaviour.Transform.Position = new Vector3(2.5f, 0, 150);
        race.FixedUpdate(false);
        Assert.True(race.Bots[1].Progress > race.Player.Progress);
        Assert.Equal(race.Bots[1].BikeBehaviour.CrownTransform.Position, race.Crown.Instance.Transform.Position);
    }

    [Fact]
    public void Difficulty_lines_and_two_police_cars_on_a_boss_level()
    {
        // Capturing starts before the race is created, because the difficulty lines are logged
        // during its setup. A base of 1 less the simplifier of 0.2 gives 0.8 for both.
        using var log = Log.Capture();
        using var f = new FacadeFixture(startPoints: 2, bikes: 2, boss: true);
        var race = f.Race(levelSimplifier: 0.2f);
        Assert.Contains(log.Entries, e => e.Message == "Bot Difficulty: 0.8");
        Assert.Contains(log.Entries, e => e.Message == "Police Difficulty: 0.8");
        Assert.Equal(2, race.PoliceBots.Count);
        Assert.All(race.PoliceBots, p => Assert.Equal(Vector3.Zero, p.Bot.BikeBehaviour.Transform.Position));
    }

    [Fact]
    public void Dispose_removes_the_level_the_vehicles_and_the_crown()
    {
        using var f = new FacadeFixture(startPoints: 3, bikes: 3, boss: true);
        var race = f.Race();
        // The objects are collected first because Dispose empties Bots. The frame run afterwards
        // gives deferred destruction time to happen.
        var objects = new[] { race.LevelLinks.SceneObject, race.Player.BikeBehaviour.SceneObject, race.Crown.Instance }
            .Concat(race.Bots.Select(b => b.BikeBehaviour.SceneObject)).Concat(race.PoliceBots.Select(p => p.Bot.BikeBehaviour.SceneObject)).ToList();
        race.Dispose();
        f.Frames(1);
        Assert.All(objects, o => Assert.False(o.IsAlive, o.Name));
        Assert.Empty(race.Bots);
        // Unlike Bots, this list keeps its two entries, though their vehicles are gone.
        Assert.Equal(2, race.PoliceBots.Count);
    }
}
