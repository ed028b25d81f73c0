using Rallix.Race;
using Xunit.Abstractions;

namespace Rallix.Tests.Race;

/// <summary>A session of races in one scene, as a player plays them: a race's steps allocate nothing, whatever happens
/// in them (crashes, respawns, weights breaking, obstacles knocked away), the first race of a thread included.</summary>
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
        var report = new List<string>();
        for (var round = 0; round < Rounds; round++)
            foreach (var level in Levels)
            {
                var allocated = Race(session, level, report, $"round {round} ");
                if (round > 0) Assert.True(allocated == 0, string.Join("\n", report));
            }
        output.WriteLine(string.Join("\n", report));
    }

    // The physics library keeps some of its working lists per thread and grows them the first time an island splits
    // or more bodies touch than before: a thread of its own starts them empty, as a new process does.
    [Fact]
    public void The_first_races_of_a_thread_allocate_nothing_once_started()
    {
        var report = new List<string>();
        var allocated = new List<long>();
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var session = new RaceSession(seed: 5);
                foreach (var level in Levels) allocated.Add(Race(session, level, report, "first "));
            }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure != null) throw new Xunit.Sdk.XunitException(failure.ToString());
        output.WriteLine(string.Join("\n", report));
        Assert.True(allocated.All(bytes => bytes == 0), string.Join("\n", report));
    }

    /// <summary>Rides <paramref name="level"/> to its end and returns the bytes its steps allocated after the start.</summary>
    static long Race(RaceSession session, int level, List<string> report, string label)
    {
        var world = session.World;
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
        report.Add($"{label}level {level + 1}: {allocated} B over {steps} steps, {race.GameResult}");
        return allocated;
    }
}
