using Engine.Input;
using Engine.Services;
using Rallix.App;
using Rallix.Flow;

namespace Rallix.Tests.Flow;

public sealed class PauseMenuTests
{
    static (GameWorld World, PauseMenu Menu, PlayerSettings Settings, Func<int> Quits) Started()
    {
        var world = new GameWorld();
        var quits = 0;
        var settings = new PlayerSettings { FilePath = Path.Combine(Path.GetTempPath(), $"rallix-settings-{Guid.NewGuid():N}.json") };
        var menu = PauseMenu.Create(world.Game, settings, () => quits++);
        return (world, menu, settings, () => quits);
    }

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
        world.Windows.CountDown.Done = true;
        world.Windows.Control.Held = true;
        world.Frames(30);
        var steps = race.RaceSteps;
        var saves = world.Store.SaveCount;

        Esc(world);
        Assert.True(menu.IsPaused);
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
        Assert.Equal(1f, world.Scene.Time.TimeScale);
        Assert.Equal(saves, world.Store.SaveCount);
        Assert.False(race.GameFacade.Player.BikeBehaviour.IsAlive, "the left race still stands");
        Assert.Equal(0, quits());
    }

    [Fact]
    public void Esc_in_the_menu_asks_before_quitting_and_a_second_esc_stays()
    {
        var (world, menu, _, quits) = Started();
        using var _w = world;
        Esc(world);
        Assert.True(menu.IsAsking);
        Esc(world);
        Assert.False(menu.IsAsking);
        Assert.Equal(0, quits());
        Assert.IsType<MainMenuState>(world.State);
    }
}
