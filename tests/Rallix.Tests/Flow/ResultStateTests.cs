/*
 * Tests ResultState by driving it by hand beside the running game. Result stores a percentage,
 * builds a race from the record, sets its outcome and initializes a result state on it. That state
 * is never given to the game's controller, which stays on its own menu state, so it advances only
 * when a test calls Update. Both share the world's windows, store, music and ads, which is where
 * the effects are checked.
 */
using Rallix.Data;
using Rallix.Flow;
using Rallix.Race;

namespace Rallix.Tests.Flow;

/// <summary>The result state on a race of the menu's level whose outcome is set by the test.</summary>
public sealed class ResultStateTests
{
    static ResultState Result(GameWorld world, GameResult outcome, int percentage = 0)
    {
        var record = world.Record;
        record.CurrentPercentage = percentage;
        // This write has to precede the result state, which works from the stored record, and it
        // counts as one save in the tests.
        world.Game.PrefsProvider.UserData = record;
        var race = world.Game.GameFactory.CreateGame(world.Record);
        race.Initialize(world.Game.StateFactory.RequireCameraRig());
        // The outcome must be set before the result state is created and initialized, because that
        // is when it is turned into progress and a record write.
        race.GameResult = outcome;
        var state = (ResultState)world.Game.StateFactory.CreateResultState(race);
        // The launch has already shown the main menu; hiding everything first means that a window
        // found shown later was shown by the result state.
        world.Game.InterfaceView.HideAll();
        state.Initialize();
        return state;
    }

    [Fact]
    public void A_lost_race_eases_the_bots_reports_a_fail_and_keeps_level_and_progress()
    {
        using var world = new GameWorld();
        var saves = world.Store.SaveCount;
        var state = Result(world, GameResult.Lose, percentage: 40);
        Assert.Equal(saves + 2, world.Store.SaveCount); // the test's own write, then the result's
        Assert.Equal((0, 40), (world.Record.CurrentLevelIndex, world.Record.CurrentPercentage));
        var delta = state.GameFacade.LevelData.DifficultyReduceDelta;
        // The easing is so far held in the result's own record; the next line shows that the
        // stored one still has 0.
        Assert.Equal(delta, state.GameResultData.UserData.LevelSimplifier, 5);
        Assert.Equal(0f, world.Record.LevelSimplifier);
        // The last figure is the score. A loss reports a progress of 0 even though 40 percent is
        // stored.
        Assert.Contains("Fail 0 0", world.Analytics.Calls);
        Assert.True(world.Windows.MainMenu.Shown && world.Windows.Result.Shown);
        Assert.Equal(0, world.Windows.MainMenu.LevelStatusViews[^1]);
    }

    [Fact]
    public void Continue_writes_the_record_names_the_break_and_disposes_the_race_yet_serves_the_rest_of_the_tick()
    {
        using var world = new GameWorld();
        var state = Result(world, GameResult.Lose);
        // All three buttons are pressed before the single Update below, so a state that returned
        // as soon as it saw "NoThanks" would leave the bikes window hidden and the music on.
        world.Windows.Result.PressNow("NoThanks");
        world.Windows.MainMenu.PressNow("ShowBikes");
        world.Windows.MainMenu.PressNow("MusicOn");
        var updates = world.Windows.Result.Updates;
        state.Update(default); // outside the controller, as one tick of the frame the buttons read true in
        Assert.IsType<AdState>(state.NextState);
        // Continuing is what carries the easing into the stored record.
        Assert.Equal(state.GameFacade.LevelData.DifficultyReduceDelta, world.Record.LevelSimplifier, 5);
        Assert.True(world.Windows.Bikes.Shown, "the bikes button of the same tick was not served");
        Assert.False(world.Game.Music.Music, "the music button of the same tick was not served");
        Assert.Equal(updates + 1, world.Windows.Result.Updates);
        world.Frames(1);
        Assert.False(state.GameFacade.Player.BikeBehaviour.IsAlive, "the race was not disposed");
    }

    [Fact]
    public void A_rewarded_unlock_owns_and_rides_the_opened_bike_writes_at_once_and_stops_offering_it()
    {
        using var world = new GameWorld();
        // The unlock needs a loaded video; loading takes 0.5 s in this world, well inside the 3 s
        // limit.
        Assert.True(world.RunUntil(() => world.Game.AdController.RewardAdIsAvailable, 3), "no rewarded video loaded");
        // A win from 80 percent fills the bar, so there is a bike to offer.
        var state = Result(world, GameResult.Win, percentage: 80);
        var offered = state.GameResultData.BikeToOpen!;
        Assert.Equal((offered.Id, 1f, true), world.Windows.Result.Views[^1]);
        world.Frames(1);
        world.Windows.Result.Press("ShowAd");
        // the controller runs its menu state; the result state's ticks are driven by hand alongside
        var saves = world.Store.SaveCount;
        // Each pass runs a frame, which moves the ad along, and then ticks the state, which reacts
        // to it. 200 passes are 4 s, enough for the 1 s video, and the loop ends as soon as the
        // bike is the current one.
        for (var i = 0; i < 200 && world.Record.CurrentBike != offered.Id; i++)
        {
            world.Frames(1);
            state.Update(default);
        }
        Assert.Equal(offered.Id, world.Record.CurrentBike);
        Assert.True(world.Record.OpenedBikes.Single(b => b.BikeId == offered.Id).Bought);
        // Ownership and the change of current bike arrive in one write.
        Assert.Equal(saves + 1, world.Store.SaveCount);
        Assert.Equal((null, 0f), (world.Windows.Result.Views[^1].BikeToOpen, world.Windows.Result.Views[^1].Progress));
    }

    /// <summary>
    /// Truncation matters for 0.999, which gives 99.9 and so 99: a nearly full bar is not reported
    /// as 100.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 50)]
    [InlineData(0.999f, 99)]
    [InlineData(1f, 100)]
    [InlineData(0f, 0)]
    public void The_analytics_score_is_the_progress_in_percent_truncated(float progress, int score) =>
        Assert.Equal(score, ResultState.Score(progress));
}
