/*
 * Times the countdown window by stepping a ScreensWorld frame by frame and measuring game time
 * from the moment of StartCountDown. Watch does the stepping and turns the state of an audio
 * source into a list of start times, which the tests compare with the expected seconds. An event
 * is seen only after its frame has run, so the upper bounds leave a little slack.
 */
using Engine.Audio;
using Rallix.Ui;

namespace Rallix.Tests.Ui;

public sealed class CountDownWindowTests
{
    /// <summary>Game times at which <paramref name="source"/> started playing, watched frame by frame over <paramref name="seconds"/>.</summary>
    static List<double> Watch(ScreensWorld world, AudioSource source, float seconds, Action<double>? everyFrame = null)
    {
        var starts = new List<double>();
        // The state before the first frame is the baseline, so a sound that is already playing
        // does not count as a start.
        var was = source.IsPlaying;
        var last = source.Time;
        for (var i = 0; i < seconds / ScreensWorld.Frame; i++)
        {
            world.Frames();
            // A start is either silence turning into sound or a playback position that jumps back.
            // The second case catches a clip restarted while it still plays, say from 0.30 to
            // 0.02.
            if (source.IsPlaying && (!was || source.Time < last)) starts.Add(world.Scene.Time.Time);
            was = source.IsPlaying;
            last = source.Time;
            everyFrame?.Invoke(world.Scene.Time.Time);
        }
        return starts;
    }

    [Fact]
    public void Three_seconds_beep_at_0_1_2_drain_the_digits_then_finish_at_3_with_the_sign_up_until_4()
    {
        using var world = new ScreensWorld();
        var countdown = world.Window<CountDownWindow>();
        countdown.Show();
        var w = countdown.Widget;
        var started = world.Scene.Time.Time;
        countdown.StartCountDown(0);
        Assert.False(countdown.Finished);
        Assert.Equal(1f, w.Three.FillAmount);

        // NaN stands for "not seen yet". Finished stays true afterwards, so without this check
        // later frames would overwrite the first time.
        var finishedAt = double.NaN;
        var goShown = new List<double>();
        var beeps = Watch(world, w.signal, 4.6f, t =>
        {
            if (countdown.Finished && double.IsNaN(finishedAt)) finishedAt = t - started;
            if (w.Go.ActiveSelf) goShown.Add(t - started);
            // Frame times need not hit 1.5 exactly, so the check runs on frames within 0.011 s of
            // it.
            if (Math.Abs(t - started - 1.5) < 0.011) Assert.True(w.Three.FillAmount == 0 && w.Two.FillAmount == 1 && w.One.FillAmount == 1, "3 drained by 1 s, 2 and 1 full");
        }).Select(t => t - started).ToList();

        Assert.Equal(3, beeps.Count);
        // Beep k belongs at second k: for k = 1 the accepted range is 0.999 to 1.021.
        for (var k = 0; k < 3; k++) Assert.InRange(beeps[k], k - 0.001, k + 0.021);
        Assert.InRange(finishedAt, 2.999, 3.021);
        Assert.InRange(goShown.Min(), 2.999, 3.021);
        // Watching goes on until 4.6 s, so a sign that stayed up too long would push this maximum
        // past 4.001.
        Assert.InRange(goShown.Max(), 3.97, 4.001);
        Assert.Equal(0f, w.One.FillAmount);
        Assert.True(countdown.Finished, "Finished stays until the next start");
        Assert.True(w.Hint!.ActiveSelf, "the ride hint shows on the first level");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void The_engine_starts_half_way_except_on_the_first_level(int level, int starts)
    {
        using var world = new ScreensWorld();
        var countdown = world.Window<CountDownWindow>();
        countdown.Show();
        var started = world.Scene.Time.Time;
        countdown.StartCountDown(level);
        // 3.2 s covers the whole countdown, so an empty list on level 0 means the engine stayed
        // silent throughout.
        var engine = Watch(world, countdown.Widget.startEngine, 3.2f);
        Assert.Equal(starts, engine.Count);
        if (starts > 0) Assert.InRange(engine[0] - started, 1.499, 1.521);
        Assert.Equal(level == 0, countdown.Widget.Hint!.ActiveSelf);
    }

    [Fact]
    public void A_restart_while_counting_begins_again_with_full_digits_and_no_stray_finish_or_sign()
    {
        using var world = new ScreensWorld();
        var countdown = world.Window<CountDownWindow>();
        countdown.Show();
        countdown.StartCountDown(2);
        // The first countdown has half a second left here. Anything it left behind would fire
        // about 0.5 s into the new one, well inside the loop below.
        world.Seconds(2.5f);
        var restarted = world.Scene.Time.Time;
        countdown.StartCountDown(2);
        Assert.Equal(1f, countdown.Widget.Three.FillAmount);
        Assert.Equal(1f, countdown.Widget.One.FillAmount);

        // the old countdown would have finished at 3 s: nothing of it may show now
        for (var i = 0; i < 2.9f / ScreensWorld.Frame; i++)
        {
            world.Frames();
            Assert.False(countdown.Finished, $"finished {world.Scene.Time.Time - restarted:0.00} s after the restart");
            Assert.False(countdown.Widget.Go.ActiveSelf, "a stray start sign");
        }
        // Brings the time since the restart to about 3.1 s, just past the new finish.
        world.Seconds(0.2f);
        Assert.True(countdown.Finished);
    }
}
