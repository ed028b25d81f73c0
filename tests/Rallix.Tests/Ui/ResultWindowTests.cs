/*
 * Checks what ResultWindow shows after a race and when, on the headless scene of a ScreensWorld
 * that each test builds for itself. A test takes the window, calls Show, hands it data from Result
 * through SetView, then runs frames and reads the widget again. Time moves only when frames are
 * run, so each delay is tested by counting frames of 0.02 s. Shown reduces the widget's visible
 * parts to one string that a test can compare in a single assertion.
 */
using Rallix.Data;
using Rallix.Flow;
using Rallix.Race;
using Rallix.Ui;

namespace Rallix.Tests.Ui;

public sealed class ResultWindowTests
{
    /// <summary>
    /// Prepares the stored user data first and only then builds GameResultData from the same Prefs,
    /// so the percentage given here is the value before the race's gain. A first-place win adds 30
    /// in these tests: 30 becomes 60, and 70 becomes 100.
    /// </summary>
    static GameResultData Result(ScreensWorld world, GameResult result, ResultPlace place, int percentage, bool allOpened = false)
    {
        var record = world.Prefs.UserData;
        record.CurrentPercentage = percentage;
        // Adds only the bikes missing from the record, so a bike that is already open gets no
        // second entry. With all of them open the window is expected to show EmptyWin in place of
        // Win.
        if (allOpened)
            foreach (var bike in world.Bikes.GetAllData())
                if (!record.OpenedBikes.Exists(b => b.BikeId == bike.Id)) record.OpenedBikes.Add(new OpenedBikeData { BikeId = bike.Id, Bought = true });
        world.Prefs.UserData = record;
        return new GameResultData(world.Bikes, world.Prefs, world.Levels, result, place);
    }

    /// <summary>
    /// Names the active objects in the fixed order of the Add calls, so expected strings must
    /// follow that order. ActiveSelf reads an object's own flag and ignores whether a parent is
    /// hidden.
    /// </summary>
    static string Shown(ResultWindow window)
    {
        var w = window.Widget;
        var names = new List<string>();
        void Add(string name, Engine.Scene.SceneObject obj) { if (obj.ActiveSelf) names.Add(name); }
        Add("Win", w.Win); Add("Win1", w.Win1); Add("EmptyWin", w.EmptyWin); Add("Lose", w.Lose); Add("Complete", w.Complete); Add("Rays", w.Rays);
        // The list starts at second place, so index 0 reads as Place2 and index 3 as Place5; first
        // place has its own object, Win1.
        for (var i = 0; i < w.Place.Count; i++) Add($"Place{i + 2}", w.Place[i]);
        Add("Ad", w.AdButton.SceneObject); Add("Skip", w.SkipButton.SceneObject); Add("Preview", w.PreviewRoot);
        return string.Join(" ", names);
    }

    /// <summary>
    /// The bar starts at 20 and does not fill, so no row lists Ad, Skip or Preview although a video
    /// is available. A loss shows no place label even though a place is passed in.
    /// </summary>
    [Theory]
    [InlineData(GameResult.Win, ResultPlace.First, false, "Win Win1 Rays")]
    [InlineData(GameResult.Complete, ResultPlace.Second, false, "Win Complete Place2")]
    [InlineData(GameResult.Complete, ResultPlace.Fifth, true, "EmptyWin Complete Place5")]
    [InlineData(GameResult.Win, ResultPlace.First, true, "Win1 EmptyWin Rays")]
    [InlineData(GameResult.Lose, ResultPlace.Fifth, false, "Lose")]
    public void The_outcome_picks_its_labels(GameResult result, ResultPlace place, bool allOpened, string shown)
    {
        using var world = new ScreensWorld();
        var window = world.Window<ResultWindow>();
        window.Show();
        window.SetView(Result(world, result, place, 20, allOpened), adIsAvailable: true);
        Assert.Equal(shown, Shown(window));
        // Three seconds outlast the one-second count and the reveal, so a late timeline step that
        // changed a label would be caught here.
        world.Seconds(3f);
        Assert.Equal(shown, Shown(window));
    }

    [Fact]
    public void A_win_at_sixty_percent_counts_and_fills_over_a_second_and_offers_nothing()
    {
        using var world = new ScreensWorld();
        var window = world.Window<ResultWindow>();
        window.Show();
        window.SetView(Result(world, GameResult.Win, ResultPlace.First, 30), adIsAvailable: true);
        var w = window.Widget;
        // The fill is drawn from zero, not from the stored 30, and climbs to the new total of 60.
        Assert.Equal(0f, w.NewBikeImage.FillAmount);
        Assert.Same(world.Bikes.GetData("bike1")!.Icon, w.NewBikeImage.Sprite);
        world.Seconds(0.5f);
        // Halfway through, only a value strictly between the ends is required, so the test does
        // not depend on the easing curve.
        Assert.InRange(int.Parse(w.Percent.Value), 1, 59);
        Assert.InRange(w.NewBikeImage.FillAmount, 0.01f, 0.59f);
        // 25 frames and then 30 more make 1.1 s, just past the end of the one-second count.
        world.Seconds(0.6f);
        Assert.Equal("60", w.Percent.Value);
        Assert.Equal(0.6f, w.NewBikeImage.FillAmount, 3);
        world.Seconds(2f);
        Assert.Equal("Win Win1 Rays", Shown(window));
        Assert.Null(window.Preview);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_bar_reveals_the_bike_at_one_second_and_the_no_thanks_after_the_delay_when_a_video_is_offered(bool ad)
    {
        using var world = new ScreensWorld();
        var window = world.Window<ResultWindow>();
        window.Show();
        var data = Result(world, GameResult.Win, ResultPlace.First, 70);
        window.SetView(data, ad);
        Assert.Equal(ad, window.Widget.AdButton.SceneObject.ActiveSelf);
        // 0.96 s is 48 frames, just short of the reveal; the 5 frames that follow cross the
        // one-second mark.
        world.Seconds(0.96f);
        Assert.Null(window.Preview);
        // The full 100 is already in the user data before the reveal, and the reveal itself sets
        // it back to 0.
        Assert.Equal(100, data.UserData.CurrentPercentage);
        world.Seconds(0.1f);
        Assert.NotNull(window.Preview);
        Assert.True(window.Widget.PreviewRoot.ActiveSelf);
        Assert.Same(window.Preview!.RenderTexture, window.Widget.PreviewRawImage.Texture);
        Assert.Equal(0, data.UserData.CurrentPercentage);
        // Without a video the skip button comes with the reveal; with one it stays hidden until
        // NoThanksDelay has also passed.
        Assert.Equal(!ad, window.Widget.SkipButton.SceneObject.ActiveSelf);
        world.Seconds(window.Widget.NoThanksDelay);
        Assert.True(window.Widget.SkipButton.SceneObject.ActiveSelf);
        Assert.Equal(ad, window.Widget.AdButton.SceneObject.ActiveSelf);

        // the preview turns while shown and is gone with the window
        var turned = window.Preview.RenderObject!.Transform.Rotation;
        window.Update();
        world.Frames();
        Assert.NotEqual(turned, window.Preview.RenderObject!.Transform.Rotation);
        // The camera is kept in a local because Preview is null once the window is hidden, and its
        // end could not be checked otherwise.
        var camera = window.Preview.Camera;
        window.Hide();
        world.Frames();
        Assert.Null(window.Preview);
        Assert.False(camera.IsAlive);
    }

    [Fact]
    public void A_refresh_after_the_unlock_drops_the_offer_and_the_earlier_timeline()
    {
        using var world = new ScreensWorld();
        var window = world.Window<ResultWindow>();
        window.Show();
        var data = Result(world, GameResult.Win, ResultPlace.First, 70);
        window.SetView(data, adIsAvailable: true);
        world.Seconds(0.5f);
        // The purchase falls at 0.5 s, between the first SetView and its reveal at one second.
        // UpdateProperties has to run before the second SetView so that the data reflects the
        // purchase.
        data.UserData.BuyBike("bike1");
        data.UpdateProperties();
        window.SetView(data, adIsAvailable: true);
        // Runs well past the moment of the first timeline's reveal; a null Preview then shows that
        // the second SetView cancelled it.
        world.Seconds(3f);
        Assert.Equal("Win1 EmptyWin Rays", Shown(window));
        Assert.Null(window.Preview);
    }

    [Fact]
    public void The_fireworks_play_once_on_the_first_showing_in_a_run()
    {
        using var world = new ScreensWorld();
        var window = world.Window<ResultWindow>();
        var sounds = window.Widget.fireworks;
        Assert.Equal(3, sounds.Count);
        window.Show();
        var playedAt = new double[3];
        // The scene clock is not at zero here, since ScreensWorld has already run ten frames, so
        // times are taken relative to this start.
        var started = world.Scene.Time.Time;
        for (var i = 0; i < 3f / ScreensWorld.Frame; i++)
        {
            world.Frames();
            // Zero means not heard yet, so only the first frame in which a sound plays is
            // recorded.
            for (var k = 0; k < 3; k++)
                if (playedAt[k] == 0 && sounds[k].IsPlaying) playedAt[k] = world.Scene.Time.Time - started;
        }
        // each wait ends on a frame boundary, so the lateness adds up a frame per wait
        Assert.InRange(playedAt[0], 0.99, 1.07);
        // The waits are 1, 0.5 and 1 s, giving nominal starts at 1.0, 1.5 and 2.5 s; the upper
        // bounds widen with each wait.
        Assert.InRange(playedAt[1], 1.49, 1.61);
        Assert.InRange(playedAt[2], 2.49, 2.65);
        window.Hide();
        window.Show();
        world.Seconds(3f);
        Assert.All(sounds, s => Assert.False(s.IsPlaying, "a later showing plays nothing"));
    }
}
