using Engine.Input;
using Rallix.App;
using Rallix.Data;
using Rallix.Flow;
using VuziRoru.App;

namespace Rallix.Tests.Flow;

public sealed class MenuAndBreakTests
{
    [Theory]
    // now, last interstitial, last rewarded video -> shown
    [InlineData(159f, 100f, 0f, false)]
    [InlineData(160f, 100f, 0f, true)]
    [InlineData(189f, 0f, 100f, false)]
    [InlineData(190f, 0f, 100f, true)]
    [InlineData(59.9f, 0f, -60f, false)]   // before any ad: nothing in the first minute
    [InlineData(60f, 0f, -60f, true)]
    public void Interstitials_are_spaced_60_s_apart_and_90_s_after_a_rewarded_video(float now, float lastInterstitial, float lastReward, bool due) =>
        Assert.Equal(due, AdState.InterstitialDue(now, lastInterstitial, lastReward));

    [Fact]
    public void A_due_interstitial_holds_the_break_until_it_closes_then_the_music_moves_on_once()
    {
        using var world = new GameWorld();
        world.Frames(3050); // over a minute in the menu
        var track = world.Game.Music.CurrentSource;
        var state = world.Game.StateFactory.CreateAdState();
        world.Game.InterfaceView.HideAll();
        using var log = Engine.Diagnostics.Log.Capture();
        state.Initialize();
        Assert.Contains(log.Messages(Engine.Diagnostics.LogLevel.Info), m => m.StartsWith("LastInterstitialAdTime: 0, Current time: 61", StringComparison.Ordinal));
        Assert.True(world.Game.AdController.AdIsProcessing, "the interstitial was not shown");
        Assert.Null(state.NextState);
        state.Update(default);
        Assert.Null(state.NextState);
        world.Frames(20);
        world.Host.Input.Tap(Key.Escape);
        world.Frames(3);
        state.Update(default);
        Assert.IsType<MainMenuState>(state.NextState);
        Assert.Equal((track + 1) % 3, world.Game.Music.CurrentSource);
    }

    /// <summary>A controller of its own, driven by the scene's frame loop, whose first state hands over to the ad break
    /// in a late frame: the break's first tick is then whatever the next frame starts with.</summary>
    sealed class BreakController : BaseGameController
    {
        public BreakController(GameWorld world) : base(world.Scene, world.Game.InterfaceView, world.Analytics) =>
            GameState = new ToBreak(world.Game.StateFactory);

        public IGameState Current => GameState;

        sealed class ToBreak(RallixStateFactory factory) : BaseGameState
        {
            public override void LateUpdate(TimeData timeData) => NextState ??= factory.CreateAdState();
        }
    }

    [Theory]
    // the frame after the hand-over: its length, the physics steps it runs, the tracks the break has advanced by then
    [InlineData(GameWorld.Step, 1, 1)]  // a step first: left at its state check with the menu named in Initialize
    [InlineData(0.001f, 0, 2)]          // no step due: Update advances once more and the second menu it names is the one
    public void Without_an_interstitial_the_break_advances_the_music_once_before_a_step_and_twice_before_a_frame_without_one(
        float frameTime, int steps, int advances)
    {
        using var world = new GameWorld();
        // one race in the scene: the game's own menu keeps no race standing behind it
        ((MainMenuState)world.State).GameFacade.Dispose();
        var music = world.Game.Music;
        var track = music.CurrentSource;
        var controller = new BreakController(world);

        world.Frames(1);
        var adBreak = Assert.IsType<AdState>(controller.Current);
        var named = Assert.IsType<MainMenuState>(adBreak.NextState);
        Assert.Equal((track + 1) % 3, music.CurrentSource);

        world.Scene.RunFrame(frameTime);
        Assert.Equal(steps, world.Scene.StepsLastFrame);
        var menu = Assert.IsType<MainMenuState>(controller.Current);
        Assert.Equal((track + advances) % 3, music.CurrentSource);
        Assert.True(advances == 1 == ReferenceEquals(named, menu), "the wrong menu became current");
        Assert.True(music.MusicSources[music.CurrentSource].IsPlaying, "the current track is not playing");
    }

    [Fact]
    public void With_music_off_the_break_neither_starts_nor_advances_a_track()
    {
        using var world = new GameWorld();
        world.Press(world.Windows.MainMenu, "MusicOn");
        Assert.False(world.Game.Music.Music);
        Assert.Equal(1, world.Windows.MainMenu.Switches);
        var state = world.Game.StateFactory.CreateAdState();
        state.Initialize();
        state.Update(default);
        Assert.Equal(0, world.Game.Music.CurrentSource);
        Assert.DoesNotContain(world.Game.Music.MusicSources, s => s.IsPlaying);
        world.Press(world.Windows.MainMenu, "MusicOff");
        Assert.True(world.Game.Music.Music && world.Game.Music.MusicSources[0].IsPlaying);
    }

    [Fact]
    public void The_third_track_is_followed_by_the_first()
    {
        using var world = new GameWorld();
        var music = world.Game.Music;
        music.PlayNextMusic();
        music.PlayNextMusic();
        Assert.Equal(2, music.CurrentSource);
        music.PlayNextMusic();
        Assert.Equal(0, music.CurrentSource);
        Assert.True(music.MusicSources[0].IsPlaying && !music.MusicSources[2].IsPlaying);
    }

    /// <summary>A store whose record owns the first bike and has the second opened, not yet bought.</summary>
    static (Engine.Persistence.MemoryPreferenceStore Store, string First, string Second) SecondBikeOpened()
    {
        string first, second;
        var store = new Engine.Persistence.MemoryPreferenceStore();
        using (var probe = new GameWorld(store))
        {
            (first, second) = (probe.Game.BikeProvider.GetAllData()[0].Id, probe.Game.BikeProvider.GetAllData()[1].Id);
            var record = probe.Record;
            record.OpenedBikes.Add(new OpenedBikeData { BikeId = second });
            probe.Game.PrefsProvider.UserData = record;
        }
        return (store, first, second);
    }

    [Fact]
    public void In_the_collection_an_owned_bike_is_ridden_an_opened_one_shown_and_a_rewarded_unlock_owns_it_all_written_at_start()
    {
        var (store, first, second) = SecondBikeOpened();
        using var world = new GameWorld(store);
        var bikes = world.Windows.Bikes;
        world.Press(world.Windows.MainMenu, "ShowBikes");
        Assert.True(bikes.Shown);
        Assert.Equal(first, bikes.Views[^1]);

        bikes.Select(second);
        world.Frames(1);
        Assert.Equal(second, bikes.Views[^1]);
        bikes.Select(first);
        world.Frames(1);
        Assert.Equal(first, bikes.Views[^1]);

        Assert.True(world.RunUntil(() => world.Game.AdController.RewardAdIsAvailable, 3));
        var saves = store.SaveCount;
        bikes.Buy(second);
        world.Frames(1);
        Assert.True(world.Game.AdSdk.Overlay.IsShowing, "no video started");
        // while the video runs, further unlock presses are not read
        bikes.Buy(first);
        world.Frames(1);
        Assert.True(world.RunUntil(() => !world.Game.AdSdk.Overlay.IsShowing, 3), "the video never ended");
        world.Frames(2);
        Assert.Equal(second, bikes.Views[^1]);
        // nothing is stored until start
        Assert.Equal(saves, store.SaveCount);
        Assert.Equal(first, world.Record.CurrentBike);

        world.Press(world.Windows.MainMenu, "Go");
        Assert.Equal(second, world.Record.CurrentBike);
        Assert.True(world.Record.OpenedBikes.Single(b => b.BikeId == second).Bought);
    }
}
