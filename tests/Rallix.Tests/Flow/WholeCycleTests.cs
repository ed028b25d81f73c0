/*
 * Plays complete game cycles on the real windows and checks what is stored at each stage.
 * CycleAutopilot does the playing through the host's input, while Watch adds a component to the
 * scene that notes every change of the save count together with the current state and record. The
 * tests run until the pilot has counted one cycle and then compare the noted sequence. Watch has
 * to be called before the pilot starts, or early writes would be missed.
 */
using Rallix.App;
using Rallix.Data;
using Rallix.Flow;

namespace Rallix.Tests.Flow;

/// <summary>Whole cycles on the real windows, played by the cycle autopilot through the scripted pointer and keys.</summary>
public sealed class WholeCycleTests
{
    /// <summary>The stored record after every write, with the state the game was in.</summary>
    static List<(string State, UserData Record)> Watch(GameWorld world)
    {
        var writes = new List<(string, UserData)>();
        // Baseline that leaves out writes made before watching began, such as those of the launch.
        var saves = world.Store.SaveCount;
        world.Scene.CreateObject("watch").AddComponent<Watcher>().OnFrame = () =>
        {
            // Compares once per frame, so two writes within the same frame would appear as one
            // entry.
            if (world.Store.SaveCount == saves) return;
            saves = world.Store.SaveCount;
            // The state is read in LateUpdate, when a hand-over may already have happened. That is
            // why the write made on continuing from the result is listed under MainMenuState.
            writes.Add((world.State.GetType().Name, world.Record));
        };
        return writes;
    }

    sealed class Watcher : Engine.Scene.Behaviour
    {
        /// <summary>
        /// Assigned straight after AddComponent, before a frame can call it.
        /// </summary>
        public Action OnFrame = null!;
        protected override void LateUpdate() => OnFrame();
    }

    [Fact]
    public void A_cycle_writes_the_record_when_the_race_starts_at_the_result_and_when_the_player_continues()
    {
        using var world = new GameWorld(realWindows: true);
        var writes = Watch(world);
        var pilot = CycleAutopilot.Start(world.Game, world.Host.Input);
        // The limit is 150 s of game time; on a timeout the message names the state the game was
        // stuck in.
        Assert.True(world.RunUntil(() => pilot.Cycles >= 1, 150), $"no whole cycle; in {world.State.GetType().Name}");

        Assert.Equal(["GameplayState", "ResultState", "MainMenuState"], writes.Select(w => w.State));
        var (start, result, leave) = (writes[0].Record, writes[1].Record, writes[2].Record);
        Assert.Equal((0, 0), (start.CurrentLevelIndex, start.CurrentPercentage));
        Assert.Equal(1, result.CurrentLevelIndex);
        // The bar starts at 0 and the gain depends on how the autopilot's race ended. A gain of 30
        // goes with no easing below, a gain of 10 with the level's easing.
        Assert.Contains(result.CurrentPercentage, new[] { 10, 30 });
        Assert.Equal(0f, result.LevelSimplifier);
        // the easing change waits for continue
        Assert.Equal(result.CurrentPercentage == 30 ? 0f : world.Game.LevelDataProvider.GetAllData()[0].DifficultyReduceDelta, leave.LevelSimplifier, 5);
        Assert.Equal(1, leave.CurrentLevelIndex);
    }

    [Fact]
    public void A_full_bar_opens_the_next_bike_and_the_rewarded_video_on_the_result_screen_unlocks_it()
    {
        var store = new Engine.Persistence.MemoryPreferenceStore();
        string next;
        // The probe world prepares the record and is disposed before the second world launches on
        // the same store.
        using (var probe = new GameWorld(store))
        {
            var record = probe.Record;
            // From 90 either gain, 10 or 30, reaches 100, so the bar fills whatever place the
            // autopilot takes.
            record.CurrentPercentage = 90;
            probe.Game.PrefsProvider.UserData = record;
            next = probe.Game.BikeProvider.GetNextClosedBike(record)!.Id;
        }
        using var world = new GameWorld(store, realWindows: true);
        var writes = Watch(world);
        var pilot = CycleAutopilot.Start(world.Game, world.Host.Input);
        Assert.True(world.RunUntil(() => pilot.Cycles >= 1, 150), $"no whole cycle; in {world.State.GetType().Name}");

        // written: the race start, the result (bike opened), the unlock, the continue
        Assert.Equal(["GameplayState", "ResultState", "ResultState", "MainMenuState"], writes.Select(w => w.State));
        Assert.Equivalent(new OpenedBikeData { BikeId = next, Bought = false }, writes[1].Record.OpenedBikes[^1]);
        Assert.True(writes[2].Record.OpenedBikes.Single(b => b.BikeId == next).Bought);
        Assert.Equal(next, world.Record.CurrentBike);
        // the reveal of the new bike empties the bar once the player moves on
        Assert.Equal(0, world.Record.CurrentPercentage);
    }
}
