/*
 * Checks the main menu by what SetLevelStatusView puts on its widgets: the strip of level markers,
 * the boss sign, the development buttons, the music switch and the mark on the bikes button. A
 * test sets up a ScreensWorld with the levels or build type it needs, shows the menu and passes in
 * the levels, a user record and the current level counted from 0. After changing the data it calls
 * SetLevelStatusView again before reading the widgets.
 */
using Engine.Rendering;
using Engine.Scene;
using Rallix.Data;
using Rallix.Flow;
using Rallix.Ui;

namespace Rallix.Tests.Ui;

public sealed class MainMenuWindowTests
{
    [Theory]
    // levels, markers, current index -> first marker index; the strip centres on the current level and stops at the ends
    [InlineData(20, 6, 0, 0)]
    [InlineData(20, 6, 10, 7)]
    [InlineData(20, 6, 19, 14)]
    [InlineData(4, 6, 2, 0)]
    [InlineData(20, 5, 10, 8)]
    public void The_strip_shows_the_markers_around_the_current_level(int levels, int count, int current, int first)
    {
        // With 20 levels, 6 markers and current level 10 the strip starts at 10 - 3 = 7. At level
        // 19 that would be 16, but the last full strip starts at 20 - 6 = 14.
        using var world = new ScreensWorld(levels);
        var menu = world.Window<MainMenuWindow>();
        menu.Widget.LevelStatusCount = count;
        menu.Show();
        menu.SetLevelStatusView(world.Levels, new UserData(), current, false);

        var markers = menu.LevelStatusWidgets;
        // With fewer levels than places the strip is shorter: 4 levels give 4 markers, not 6.
        Assert.Equal(Math.Min(count, levels), markers.Count);
        for (var k = 0; k < markers.Count; k++)
        {
            var i = first + k;
            var m = markers[k];
            Assert.Equal((i + 1).ToString(), m.LevelNumber.Value);
            // A marker shows either its number or its mark: passed levels have the mark, the
            // current and later ones the number.
            Assert.True(m.LevelNumber.SceneObject.ActiveSelf == i >= current, $"number of level {i + 1}");
            Assert.True(m.LevelMark.ActiveSelf == i < current, $"mark of level {i + 1}");
        }
    }

    [Fact]
    public void A_boss_marker_shows_its_sign_until_passed_then_the_mark_and_a_refresh_replaces_the_markers()
    {
        using var world = new ScreensWorld(10, bossLevels: [4]);
        var menu = world.Window<MainMenuWindow>();
        menu.Show();
        menu.SetLevelStatusView(world.Levels, new UserData(), 4, false);
        // Six markers around level 4 start at level 1, so the boss level 4 is marker 3. With level
        // 5 current the strip starts at 2 and the boss moves to marker 2.
        var boss = menu.LevelStatusWidgets[3];
        Assert.True(boss.BossStatus!.ActiveSelf);
        Assert.False(boss.LevelMark.ActiveSelf);
        Assert.Equal("", boss.LevelNumber.Value);

        menu.SetLevelStatusView(world.Levels, new UserData(), 5, false);
        world.Frames();
        Assert.False(boss.IsAlive, "the old markers are destroyed");
        var passed = menu.LevelStatusWidgets[2];
        Assert.False(passed.BossStatus!.ActiveSelf);
        Assert.True(passed.LevelMark.ActiveSelf);
        // Six children mean that the old markers are gone; leftovers would make it twelve.
        Assert.Equal(6, menu.Widget.LevelStatusesContent.ChildCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Settings_and_debug_ad_work_only_in_a_development_build(bool development)
    {
        using var world = new ScreensWorld(developmentBuild: development);
        var menu = world.Window<MainMenuWindow>();
        menu.Show();
        menu.SetLevelStatusView(world.Levels, new UserData(), 0, false);
        Assert.Equal(development, menu.Widget.Settings.SceneObject.ActiveSelf);

        world.Click(menu.Widget.Settings);
        Assert.Equal(development, menu.Settings);
        // The button is switched on by hand so that the click reaches it in both builds. Pushed
        // confirms that it did, so a false DebugAd comes from the menu ignoring the press.
        menu.Widget.DebugAd.SceneObject.SetActive(true);
        world.Click(menu.Widget.DebugAd);
        Assert.Equal(development, menu.DebugAd);
        Assert.True(menu.Widget.DebugAd.Pushed, "the button itself was clicked");
    }

    [Fact]
    public void The_music_buttons_follow_the_main_camera_and_switch_back_and_forth()
    {
        using var world = new ScreensWorld();
        var camera = world.Scene.CreateObject("Camera");
        // The main camera and its MusicSelector must be in place, with the music off, before the
        // menu is filled, because the first state of the two buttons is taken from them.
        camera.AddComponent<Camera>().IsMain = true;
        camera.AddComponent<MusicSelector>().MusicOff();
        var menu = world.Window<MainMenuWindow>();
        menu.Show();
        menu.SetLevelStatusView(world.Levels, new UserData(), 0, false);
        Assert.False(menu.Widget.MusicOn.SceneObject.ActiveSelf);
        Assert.True(menu.Widget.MusicOff.SceneObject.ActiveSelf);

        world.Click(menu.Widget.MusicOff);
        Assert.True(menu.MusicOff);
        Assert.False(menu.MusicOn);
        // The click only reports the wish through MusicOff; the buttons trade places when
        // SwitchMusic is called.
        menu.SwitchMusic();
        Assert.True(menu.Widget.MusicOn.SceneObject.ActiveSelf);
        Assert.False(menu.Widget.MusicOff.SceneObject.ActiveSelf);
        menu.SwitchMusic();
        Assert.False(menu.Widget.MusicOn.SceneObject.ActiveSelf);
        Assert.True(menu.Widget.MusicOff.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_bikes_button_draws_attention_while_a_bike_waits_to_be_unlocked()
    {
        using var world = new ScreensWorld();
        var menu = world.Window<MainMenuWindow>();
        menu.Show();
        var user = new UserData { OpenedBikes = [new OpenedBikeData { BikeId = "bike0", Bought = true }] };
        menu.SetLevelStatusView(world.Levels, user, 0, false);
        Assert.False(menu.Widget.BikesAttention.ActiveSelf);
        // The same record is changed in place. A bike that is opened but not bought raises the
        // mark, while the bought one alone did not.
        user.OpenedBikes.Add(new OpenedBikeData { BikeId = "bike1", Bought = false });
        menu.SetLevelStatusView(world.Levels, user, 0, false);
        Assert.True(menu.Widget.BikesAttention.ActiveSelf);
    }
}
