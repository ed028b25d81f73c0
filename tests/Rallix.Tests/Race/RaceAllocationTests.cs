using Rallix.Race;
using Xunit.Abstractions;

namespace Rallix.Tests.Race;

/// <summary>A session of races in one scene, as a player plays them: once each level has been raced, a race's steps
/// allocate nothing, whatever happens in them (crashes, respawns, weights breaking, obstacles knocked away).</summary>
public sealed class RaceAllocationTests(ITestOutputHelper output)
{
    // a plain level, the boss level with its breakable weights and police, a late level with sleeping obstacles
    static readonly int[] Levels = [0, 4, 11];
    const int Rounds = 3;
    /// <summary>The start (the countdown's objects, the first contacts) and the finish are one-offs, not steps.</summary>
    const int SkippedSteps = 100;

    [Fact]
    public void After_a_first_round_of_levels_race_steps_allocate_nothing()
    {
        using var session = new RaceSession(seed: 5);
        var world = session.World;
        var report = new List<string>();

        for (var round = 0; round < Rounds; round++)
            foreach (var level in Levels)
            {
                var race = session.Start(level);
                world.Steps(SkippedSteps);
                long allocated = 0;
                var steps = 0;
                while (race.GameResult == GameResult.Undefined && steps < 15_000)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    world.Steps(1);
                    // the frame that ends the race hands over to the result: not a race step
                    if (race.GameResult == GameResult.Undefined) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    steps++;
                }
                session.End(race);
                report.Add($"round {round} level {level + 1}: {allocated} B over {steps} steps, {race.GameResult}");
                if (round > 0) Assert.True(allocated == 0, string.Join("\n", report));
            }
        output.WriteLine(string.Join("\n", report));
    }
}
