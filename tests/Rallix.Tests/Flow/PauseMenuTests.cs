/*
 * Exercises the pause menu on a launched game: freezing and leaving a race, holding the start
 * countdown, and asking before quitting from the main menu. PauseMenu.Create attaches the menu to
 * the game, and the tests drive it with Escape taps on the host's input. The race tests compare
 * step counts, the time scale and the countdown digit before and after a pause. A counting
 * callback stands in for quitting.
 */
using Engine.Input;
using Engine.Services;
using Rallix.App;
using Rallix.Flow;

namespace Rallix.Tests.Flow;

public sealed class PauseMenuTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. Quits is a function because the
    /// counter it captures can still change after this method returns.
    /// </summary>
    static (GameWorld World, PauseMenu Menu, PlayerSettings Settings, Func<int> Quits) Started()
    {
        var world = new GameWorld();
        var quits = 0;
        // A new GUID in the file name keeps the settings of one test apart from those of another.
        var settings = new PlayerSettings { FilePath = Path.Combine(Path.GetTempPath(), $"rallix-settings-{Guid.NewGuid():N}.json") };
        var menu = PauseMenu.Create(world.Game, settings, () => quits++);
        return (world, menu, settings, () => quits);
    }

    /// <summary>
    /// The tap takes effect in the frame that reads it, hence the one frame after it.
    /// </summary>
    static void Esc(GameWorld world)
    {
        world.Host.Input.Tap(Key.Escape);
        world.Frames(1);
    }

    [Fact]
    public void Esc_in_a_race_freezes_it_and_the_main_menu_leaves_it_with_the_record_as_it_was_at_the_start()
    {
        var (world, menu, _, quits) = Started();
        using var _w = world;
        world.Press(world.Windows.MainMenu, "Go");
        var race = (GameplayState)world.State;
        // The fake countdown does not run by itself here; marking it done lets the race begin
        // stepping.
        world.Windows.CountDown.Done = true;
        world.Windows.Control.Held = true;
        world.Frames(30);
        var steps = race.RaceSteps;
        // Taken after the race has started, since the start itself writes the record; leaving must
        // add no further write.
        var saves = world.Store.SaveCount;

        Esc(world);
        Assert.True(menu.IsPaused);
        // Sampled again after the key press, because the race has moved on since the first sample
        // and the pause has to be measured from here.
        steps = race.RaceSteps;
        world.Frames(50);
        Assert.Equal(steps, race.RaceSteps);
        Assert.Equal(0f, world.Scene.Time.TimeScale);

        Esc(world);
        Assert.False(menu.IsPaused);
        world.Frames(5);
        Assert.True(race.RaceSteps > steps, "the race did not go on after resume");

        Esc(world);
        menu.ToMenu();
        world.Frames(1);
        Assert.IsType<MainMenuState>(world.State);
        // Leaving from a paused race must restore the time scale, or the menu would stay frozen at
        // 0.
        Assert.Equal(1f, world.Scene.Time.TimeScale);
        Assert.Equal(saves, world.Store.SaveCount);
        Assert.False(race.GameFacade.Player.BikeBehaviour.IsAlive, "the left race still stands");
        Assert.Equal(0, quits());
    }

    [Fact]
    public void The_countdown_stands_still_while_the_race_is_paused_and_runs_on_from_where_it_stopped()
    {
        // the real countdown (3 s: the middle digit drains from 1.5 s to 2 s) in a race started straight away
        using var world = new GameWorld(straightToLevel: 0, realWindows: true);
        var menu = PauseMenu.Create(world.Game, new PlayerSettings { FilePath = Path.Combine(Path.GetTempPath(), $"rallix-settings-{Guid.NewGuid():N}.json") }, () => { });
        var race = Assert.IsType<GameplayState>(world.State);
        var countDown = world.Game.InterfaceView.RequireWindow<Rallix.Ui.CountDownWindow>();
        // 87 frames are 1.74 s, about halfway through the middle digit's drain from 1.5 s to 2 s.
        world.Frames(87);
        Esc(world);
        Assert.True(menu.IsPaused);
        var fill = countDown.Widget.Two.FillAmount;
        // Proves the digit is partly drained; at a fill of 0 or 1 the equality check below could
        // not tell a halted countdown from an idle digit.
        Assert.InRange(fill, 0.05f, 0.95f);

        // 300 frames are 6 s, twice the whole countdown, so any leak of paused time would finish
        // it.
        world.Frames(300);
        Assert.False(countDown.Finished, "the countdown ran out during the pause");
        Assert.Equal(fill, countDown.Widget.Two.FillAmount);
        Assert.Equal(0, race.RaceSteps);

        Esc(world);
        Assert.False(menu.IsPaused);
        // about 1.2 s were left
        world.Frames(45);
        // 45 frames add 0.9 s, which brings the counted time to about 2.7 s of 3 s.
        Assert.False(countDown.Finished, "the paused time was counted");
        Assert.True(countDown.Widget.Two.FillAmount < fill, "the digit did not drain on after the pause");
        Assert.True(world.RunUntil(() => countDown.Finished, 1f), "the countdown never ran out after the pause");
        world.Frames(5);
        Assert.True(race.RaceSteps > 0, "the race did not start after the countdown");
    }

    [Fact]
    public void Esc_in_the_menu_asks_before_quitting_and_a_second_esc_stays()
    {
        var (world, menu, _, quits) = Started();
        using var _w = world;
        Esc(world);
        Assert.True(menu.IsAsking);
        // The second press withdraws the question and must not count as a confirmation.
        Esc(world);
        Assert.False(menu.IsAsking);
        Assert.Equal(0, quits());
        Assert.IsType<MainMenuState>(world.State);
    }
}
