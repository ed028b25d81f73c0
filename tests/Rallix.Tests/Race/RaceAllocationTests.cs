using Engine.Scene;
using Rallix.Content;
using Rallix.Data;
using Rallix.Race;
using VuziRoru.Data;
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

    sealed class Driver : Behaviour
    {
        public GameFacade? Race;
        public Autopilot? Autopilot;

        protected override void FixedUpdate() => Race?.FixedUpdate(Race.GameResult == GameResult.Undefined && Autopilot!.Throttle());

        protected override void Update()
        {
            if (Race == null) return;
            if (Race.Fell) Race.RespawnPlayer();
            Race.Update();
            Race.UpdateCamera();
        }
    }

    [Fact]
    public void After_a_first_round_of_levels_race_steps_allocate_nothing()
    {
        using var world = new RaceWorld(seed: 5);
        RallixContent.LoadOnce(world.Resources, RaceSounds.Silent());
        var bikes = new BikeProvider(world.Resources);
        var templates = new TemplateProvider(world.Resources);
        var factory = new GameFactory(new LevelDataProvider(world.Resources), bikes, templates, world.Scene);
        var rig = world.Scene.Instantiate(templates.GetTemplate(CameraTemplates.RigKey)!).GetComponent<VirtualCameras>()!;
        var driver = world.Scene.CreateObject("Driver").AddComponent<Driver>();
        // made up front, as the game's root makes it
        Engine.Services.Vibration.Of(world.Scene);
        var report = new List<string>();

        for (var round = 0; round < Rounds; round++)
            foreach (var level in Levels)
            {
                var race = factory.CreateGame(new UserData { CurrentLevelIndex = level, CurrentBike = bikes.GetAllData()[0].Id });
                race.Initialize(rig);
                (driver.Race, driver.Autopilot) = (race, new Autopilot(race));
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
                race.Dispose();
                (driver.Race, driver.Autopilot) = (null, null);
                world.Steps(2);
                report.Add($"round {round} level {level + 1}: {allocated} B over {steps} steps, {race.GameResult}");
                if (round > 0) Assert.True(allocated == 0, string.Join("\n", report));
            }
        output.WriteLine(string.Join("\n", report));
    }
}
