/*
 * Runs complete races headlessly in a seeded RaceWorld and judges them by their outcome.
 * FinishLevel plays one level until the player and then the bots are done, while the two facts
 * look at the police of one boss level and at repeatability. RunUntil is given a limit each time,
 * so a race that gets stuck ends the wait instead of hanging the test run.
 */
using Engine.Diagnostics;
using Rallix.Race;

namespace Rallix.Tests.Race;

/// <summary>Whole races, headless: the autopilot on a level, the bots, and the police of a boss level.</summary>
public class WholeRaceTests
{
    /// <summary>
    /// The level counts from 0, while seed and messages use level + 1: FinishLevel(4) runs with
    /// seed 5 and reports "level 5".
    /// </summary>
    internal static void FinishLevel(int level)
    {
        using var log = Log.Capture();
        using var world = new RaceWorld(seed: level + 1);
        var race = world.Race(level);
        var field = race.Facade.Bots.Count;

        Assert.True(world.RunUntil(() => race.Finished, 200), $"level {level + 1}: not finished, progress {race.Facade.CurrentProgress:P1}");
        Assert.InRange(race.RaceTime, 35f, 100f);
        Assert.Contains(race.Facade.GameResult, new[] { GameResult.Win, GameResult.Complete });
        Assert.InRange((int)race.Facade.ResultPlace, 0, field);

        // The player can finish before the slowest bots, so they get a wait of their own after the
        // result is checked.
        Assert.True(world.RunUntil(() => race.Facade.Bots.All(b => b.Complete), 90),
            $"level {level + 1}: bots still riding at {string.Join(", ", race.Facade.Bots.Select(b => b.Progress.ToString("P1")))}");
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Bot Difficulty: "));
    }

    [Fact]
    public void Police_cars_of_a_boss_level_ram_the_player_and_ease_off()
    {
        using var log = Log.Capture();
        // a seed where a police car catches the player
        using var world = new RaceWorld(seed: 1);
        var race = world.Race(4);
        var police = race.Facade.PoliceBots;
        Assert.Equal(GameFacade.PoliceCarsPerBossLevel, police.Count);
        Assert.Contains(log.Entries, e => e.Message == "Police Difficulty: 1");

        // LastSpeedControl holds just the latest factor, so the values are gathered during the
        // race; reading them at the end would miss the short phases.
        var factors = new HashSet<float>();
        var rammedPlayer = false;
        var player = race.Facade.Player.BikeBehaviour;
        Assert.True(world.RunUntil(() =>
        {
            foreach (var p in police)
            {
                factors.Add(p.LastSpeedControl);
                rammedPlayer |= p.Bot.BikeBehaviour.LastCollision == player;
            }
            return race.Finished;
        }, 200));
        Assert.True(rammedPlayer, "no police car touched the player");
        Assert.Contains(RaceRules.PoliceRammedFactor, factors);
        Assert.Contains(RaceRules.PoliceLeadingFactor, factors);
        Assert.Contains(1f, factors);
    }

    [Fact]
    public void The_same_seed_gives_the_same_race()
    {
        float Run()
        {
            using var world = new RaceWorld(seed: 9);
            var race = world.Race(1);
            world.RunUntil(() => race.Finished, 200);
            return race.RaceTime + race.Facade.Bots.Sum(b => b.Progress);
        }
        // Compared without a tolerance, so even a small drift between the two runs shows.
        Assert.Equal(Run(), Run());
    }
}
