using Rallix.Race;
using Xunit.Abstractions;

namespace Rallix.Tests.Race;

/// <summary>Runs alone: it weighs the whole process's live heap.</summary>
[CollectionDefinition(nameof(RaceDisposalTests), DisableParallelization = true)]
public sealed class RaceDisposalCollection;

/// <summary>Many races in one scene, as a long session plays them: each disposed race leaves nothing behind.</summary>
[Collection(nameof(RaceDisposalTests))]
public sealed class RaceDisposalTests(ITestOutputHelper output)
{
    const int Races = 20;
    // the boss level, whose breakable weights throw their pieces out of the level's hierarchy
    const int Level = 4;

    [Fact]
    public void After_each_disposed_race_the_scene_and_the_live_heap_return_to_where_they_were()
    {
        using var session = new RaceSession(seed: 5);
        var world = session.World;
        var objects = new int[Races];
        var heap = new long[Races];

        for (var i = 0; i < Races; i++)
        {
            var race = session.Start(Level);
            // every other race is cut short, as a restart does
            var seconds = i % 2 == 0 ? 200f : 20f;
            world.RunUntil(() => race.GameResult != GameResult.Undefined, seconds);
            session.End(race);
            objects[i] = world.Scene.Objects.Count;
            heap[i] = GC.GetTotalMemory(forceFullCollection: true);
        }

        output.WriteLine("objects " + string.Join(" ", objects));
        output.WriteLine("heap kB " + string.Join(" ", heap.Select(h => h / 1024)));
        Assert.All(objects, n => Assert.Equal(objects[0], n));
        // whole races only, three early against three late, after two races have warmed caches (JIT, pools) up;
        // a leak of the race's meshes or bodies is hundreds of kB a race, the heap's own noise a few
        double Mean(params int[] races) => races.Average(r => heap[r]);
        var growth = (Mean(14, 16, 18) - Mean(2, 4, 6)) / 12;
        Assert.True(growth < 64 * 1024, $"the live heap grew by {growth / 1024:F0} kB per race");
    }
}
