/*
 * Plays the whole game in a headless world with fake windows, checking at each moment the current
 * state, the stored record, the number of saves, the analytics calls and which races still stand.
 * Tests press Go, then set the countdown's Done, in that order because starting a countdown clears
 * it. Small behaviours placed in the game's own scene ride the bike or interfere at the finish
 * line. Save counts are compared with a value taken earlier in the test, so they measure only the
 * steps in between.
 */
using Engine.Scene;
using Rallix.App;
using Rallix.Flow;
using Rallix.Race;
using VuziRoru.App;

namespace Rallix.Tests.Flow;

/// <summary>The game launched through its root and played state by state.</summary>
public sealed class GameFlowTests
{
    /// <summary>Lets the autopilot work the throttle control, as a player's finger would.</summary>
    sealed class AutoFinger : Behaviour
    {
        /// <summary>
        /// Assigned right after the component is added and before a frame runs, since Update uses
        /// it at once.
        /// </summary>
        public GameWorld World = null!;
        Autopilot? _pilot;
        GameFacade? _race;

        protected override void Update()
        {
            // Lets go of the throttle outside a race, so that a held touch does not carry over
            // into the next countdown.
            if (World.State is not GameplayState g) { World.Windows.Control.Held = false; return; }
            // Each race has its own facade, so a changed one means a new race, and the autopilot
            // is rebuilt for it instead of working from the old race.
            if (_race != g.GameFacade) (_race, _pilot) = (g.GameFacade, new Autopilot(g.GameFacade));
            World.Windows.Control.Held = _pilot!.Throttle();
        }
    }

    static void Ride(GameWorld world) => world.Scene.CreateObject("finger").AddComponent<AutoFinger>().World = world;

    [Fact]
    public void Launch_builds_one_controller_and_shows_the_menu_over_the_standing_race_before_the_first_frame()
    {
        using var world = new GameWorld();
        // Frame count zero shows that everything asserted below was done by the launch itself,
        // without an update.
        Assert.Equal(0, world.Scene.Time.FrameCount);
        Assert.Single(world.Scene.FindAll<ApplicationUpdater>());
        Assert.Single(world.Scene.FindAll<Engine.Ui.Canvas>());
        var menu = Assert.IsType<MainMenuState>(world.State);
        Assert.True(world.Windows.MainMenu.Shown, "the menu is not shown");
        Assert.All(world.Windows.All, w => Assert.Equal(1, w.Initialized));
        // One entry with index 0: the menu was filled exactly once, for the first level.
        Assert.Equal([0], world.Windows.MainMenu.LevelStatusViews);
        Assert.True(menu.GameFacade.Player.BikeBehaviour.IsAlive, "no race stands behind the menu");
        // the fresh record: the empty default stored on first read, then written once with the first bike, before the menu read it
        Assert.True(world.Store.SaveCount == 2, $"{world.Store.SaveCount} saves");
        var first = world.Game.BikeProvider.GetAllData()[0].Id;
        Assert.Equal(first, world.Record.CurrentBike);
        Assert.True(world.Record.OpenedBikes.Single().Bought);
        Assert.True(world.Game.Music.Music && world.Game.Music.MusicSources[0].IsPlaying, "music is not on at start");
    }

    [Fact]
    public void The_background_race_stays_frozen_while_the_menu_is_open()
    {
        using var world = new GameWorld();
        var menu = (MainMenuState)world.State;
        var start = menu.GameFacade.Player.BikeBehaviour.Transform.Position;
        // Over 100 frames the bike may shift by less than half a metre, and progress must still be
        // zero to two decimals.
        world.Frames(100);
        Assert.True(System.Numerics.Vector3.Distance(start, menu.GameFacade.Player.BikeBehaviour.Transform.Position) < 0.5f, "the menu's race moved");
        Assert.Equal(0f, menu.GameFacade.CurrentProgress, 2);
    }

    [Fact]
    public void A_whole_cycle_goes_menu_race_result_ad_break_menu_and_writes_the_record_at_each_moment()
    {
        using var world = new GameWorld();
        Ride(world);
        var menu = (MainMenuState)world.State;
        // Base for the counts below: one more save on Go, a second at the result and a third when
        // the player continues; the ad break and the menu add none.
        var saves = world.Store.SaveCount;

        world.Press(world.Windows.MainMenu, "Go");
        var race = Assert.IsType<GameplayState>(world.State);
        Assert.Equal(saves + 1, world.Store.SaveCount);
        Assert.False(menu.GameFacade.Player.BikeBehaviour.IsAlive, "the menu's race was not disposed");
        // The progression window counts levels from one, so index 0 shows as 1 with 2 next, while
        // the countdown and analytics get the index itself.
        Assert.Equal((1, 2), world.Windows.Progression.Levels);
        Assert.Equal(0, world.Windows.CountDown.StartedFor);
        Assert.Contains("Start 0", world.Analytics.Calls);
        Assert.True(world.Windows.Control.Shown && world.Windows.Progression.Shown && world.Windows.CountDown.Shown && !world.Windows.MainMenu.Shown);

        world.Windows.CountDown.Done = true;
        Assert.True(world.RunUntil(() => world.State is ResultState, 200), $"the race did not finish (progress {race.GameFacade.CurrentProgress:P0})");
        var result = (ResultState)world.State;
        // The result state takes over the race that was ridden instead of building one, so that
        // race stands until the player continues.
        Assert.Same(race.GameFacade, result.GameFacade);
        var outcome = result.GameFacade.GameResult;
        // Either outcome will do, so the test does not depend on the autopilot beating the bots;
        // the stored percentage is then 30 for a Win and 10 for a Complete.
        Assert.True(outcome is GameResult.Win or GameResult.Complete, $"outcome {outcome}");
        var stored = world.Record;
        Assert.Equal(1, stored.CurrentLevelIndex);
        Assert.Equal(outcome == GameResult.Win ? 30 : 10, stored.CurrentPercentage);
        Assert.Equal(saves + 2, world.Store.SaveCount);
        Assert.Contains(world.Analytics.Calls, c => c.StartsWith("Complete 0 ", StringComparison.Ordinal));
        // the easing change is in memory until the player continues
        Assert.Equal(0f, stored.LevelSimplifier);

        // Read before the press, because the track moves on during it.
        var track = world.Game.Music.CurrentSource;
        world.Press(world.Windows.Result, "NoThanks");
        Assert.Equal(saves + 3, world.Store.SaveCount);
        Assert.False(result.GameFacade.Player.BikeBehaviour.IsAlive, "the finished race was not disposed");
        // under 60 s of game time no interstitial is due: the break names the menu at once, one track further
        Assert.True(world.Scene.Time.Time < 60, $"the race took {world.Scene.Time.Time:0} s");
        // The ad state comes and goes within the press and is never seen as the current one, so
        // the list of created states is checked: second to last the ad break, last the menu.
        Assert.IsType<AdState>(world.Game.CreatedStates[^2]);
        Assert.IsType<MainMenuState>(world.State);
        // There are three tracks, so after index 2 comes 0.
        Assert.Equal((track + 1) % 3, world.Game.Music.CurrentSource);
        Assert.Equal(1, world.Windows.MainMenu.LevelStatusViews[^1]);
        Assert.Equal(saves + 3, world.Store.SaveCount);
    }

    [Fact]
    public void A_touch_held_through_the_countdown_does_nothing_until_the_first_step_after_it()
    {
        using var world = new GameWorld();
        world.Press(world.Windows.MainMenu, "Go");
        var race = (GameplayState)world.State;
        var bike = race.GameFacade.Player.BikeBehaviour;
        // The touch is down before the countdown ends and is not pressed again later, so the bike
        // must pick up a throttle that is already held.
        world.Windows.Control.Held = true;
        world.Frames(60);
        Assert.Equal(0, race.RaceSteps);
        Assert.True(bike.Rigidbody.Velocity.Z < 0.5f, $"the bike moved during the countdown ({bike.Rigidbody.Velocity})");
        // The progress view is not updated during the countdown either.
        Assert.Empty(world.Windows.Progression.Progress);

        world.Windows.CountDown.Done = true;
        world.Frames(30);
        // One race step per frame: thirty frames give thirty steps, so the first frame after the
        // countdown already counts.
        Assert.Equal(30, race.RaceSteps);
        Assert.True(bike.Rigidbody.Velocity.Length() > 2f, $"the held throttle did not ride ({bike.Rigidbody.Velocity})");
    }

    [Fact]
    public void A_restart_disposes_the_race_writes_the_record_and_builds_a_fresh_race_of_the_same_level()
    {
        using var world = new GameWorld();
        world.Press(world.Windows.MainMenu, "Go");
        var first = (GameplayState)world.State;
        world.Windows.CountDown.Done = true;
        world.Windows.Control.Held = true;
        // Rides for a while first, so that the restart interrupts a race under way and the
        // progress view has been updated.
        world.Frames(20);
        var saves = world.Store.SaveCount;
        var progressViews = world.Windows.Progression.Progress.Count;

        world.Press(world.Windows.Progression, "Respawn");
        var second = Assert.IsType<GameplayState>(world.State);
        Assert.NotSame(first, second);
        Assert.Equal(saves + 1, world.Store.SaveCount);
        // Neither race updates the progress view in the frame of the restart: the old one has been
        // given up and the new one is still counting down.
        Assert.Equal(progressViews, world.Windows.Progression.Progress.Count);
        world.Frames(1);
        Assert.False(first.GameFacade.Player.BikeBehaviour.IsAlive, "the old race still stands");
        // Same level, though the state around it is a new object.
        Assert.Equal(first.GameFacade.LevelData, second.GameFacade.LevelData);
        // A restart is reported as a start of its own, so the same call appears twice.
        Assert.Equal(2, world.Analytics.Calls.Count(c => c == "Start 0"));
    }

    /// <summary>Presses restart in the physics step in which the player crosses the line.</summary>
    sealed class RestartAtTheLine : Behaviour
    {
        public GameWorld World = null!;
        /// <summary>
        /// Null until the press, then the race it was made in. It also keeps the behaviour from
        /// pressing again in the race that follows.
        /// </summary>
        public GameFacade? PressedIn;

        protected override void FixedUpdate()
        {
            // FixedUpdate runs before Update in a frame, so the press is in place when the states
            // look at their buttons.
            if (PressedIn == null && World.State is GameplayState g && g.GameFacade.Complete)
            {
                PressedIn = g.GameFacade;
                // Press would mark the following frame, when the result could already have taken
                // over; the test needs both events in the same frame.
                World.Windows.Progression.PressNow("Respawn");
            }
        }
    }

    [Fact]
    public void A_restart_in_the_frame_of_completion_wins_over_the_result()
    {
        using var world = new GameWorld();
        Ride(world);
        var restart = world.Scene.CreateObject("restarter").AddComponent<RestartAtTheLine>();
        restart.World = world;
        world.Press(world.Windows.MainMenu, "Go");
        world.Windows.CountDown.Done = true;
        Assert.True(world.RunUntil(() => restart.PressedIn != null, 200), "the player never completed the road");
        // One more frame gives the chosen state time to become current before it is checked.
        world.Frames(1);
        Assert.IsType<GameplayState>(world.State);
        Assert.NotSame(restart.PressedIn, ((GameplayState)world.State).GameFacade);
        Assert.False(restart.PressedIn!.Player.BikeBehaviour.IsAlive, "the completed race was not disposed");
        // the result state was named but never became current: nothing recorded, nothing reported
        Assert.DoesNotContain(world.Analytics.Calls, c => c.StartsWith("Complete", StringComparison.Ordinal));
        // The road was completed, yet the stored level stays at 0, because only the result moves
        // the record on.
        Assert.Equal(0, world.Record.CurrentLevelIndex);
    }

    /// <summary>Drops the player below the road in the physics step in which it crosses the line.</summary>
    sealed class FallAtTheLine : Behaviour
    {
        public GameWorld World = null!;
        /// <summary>
        /// Keeps the gameplay state itself, since its respawn count is read after the result state
        /// has replaced it.
        /// </summary>
        public GameplayState? DroppedIn;

        protected override void FixedUpdate()
        {
            // Acts once, in the first step where the race reports itself complete; later steps
            // leave the bike alone.
            if (DroppedIn != null || World.State is not GameplayState g || !g.GameFacade.Complete) return;
            DroppedIn = g;
            var bike = g.GameFacade.Player.BikeBehaviour.Transform;
            // Only the height changes, to 5 below the fall limit, so the bike keeps its place
            // along the road. The position is a struct, hence the changed copy that is assigned
            // back.
            bike.Position = bike.Position with { Y = BikeController.FallHeight - 5 };
        }
    }

    [Fact]
    public void A_fall_in_the_frame_of_completion_is_not_respawned()
    {
        using var world = new GameWorld();
        Ride(world);
        var drop = world.Scene.CreateObject("dropper").AddComponent<FallAtTheLine>();
        drop.World = world;
        world.Press(world.Windows.MainMenu, "Go");
        world.Windows.CountDown.Done = true;
        Assert.True(world.RunUntil(() => drop.DroppedIn != null, 200), "the player never completed the road");
        world.Frames(1);
        Assert.IsType<ResultState>(world.State);
        // The race ends before a respawn is made, and the check below that the bike still counts
        // as fallen confirms that nothing lifted it back.
        Assert.Equal(0, drop.DroppedIn!.PlayerRespawns);
        Assert.True(drop.DroppedIn.GameFacade.Fell, "the fallen bike was put back on the road");
    }

    [Fact]
    public void A_single_race_starts_straight_in_the_race_of_that_level()
    {
        // The argument is an index from zero: 2 is stored as the current level, picks the third
        // catalogue entry and shows as 3 with 4 next.
        using var world = new GameWorld(straightToLevel: 2);
        var race = Assert.IsType<GameplayState>(world.State);
        Assert.Equal(2, world.Record.CurrentLevelIndex);
        Assert.Equal(world.Game.LevelDataProvider.GetAllData()[2], race.GameFacade.LevelData);
        Assert.Equal((3, 4), world.Windows.Progression.Levels);
    }
}
