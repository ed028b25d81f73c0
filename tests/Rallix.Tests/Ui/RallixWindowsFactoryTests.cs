/*
 * Checks the set of windows from two sides: the factory on its own, and the whole game launched
 * from its composition root on the content folder. The first test pins the types and their order,
 * the second runs a few frames after Launch and reads which windows are up.
 */
using Engine.Hosting;
using Engine.Persistence;
using Engine.Resources;
using Engine.Services.Ads;
using Rallix.App;
using Rallix.Ui;
using VuziRoru.Ui;

namespace Rallix.Tests.Ui;

public sealed class RallixWindowsFactoryTests
{
    [Fact]
    public void The_factory_makes_the_six_windows_in_the_registry_order()
    {
        using var world = new ScreensWorld();
        // Asking for the general IWindow gives the main menu, which is also the first window the
        // factory makes.
        Assert.IsType<MainMenuWindow>(world.View.GetWindow<IWindow>());
        // Interface and class must lead to the same instance, or callers would work on two
        // different throttles.
        Assert.Same(world.View.GetWindow<IControlWindow>(), world.View.GetWindow<ControlWindow>());
        var factory = new RallixWindowsFactory(world.Templates, world.Bikes, world.Ads);
        Assert.Equal(
            [typeof(MainMenuWindow), typeof(ResultWindow), typeof(LevelProgressionWindow), typeof(ControlWindow), typeof(CountDownWindow), typeof(BikeSelectingWindow)],
            factory.CreateAllWindows().Select(w => w.GetType()));
    }

    [Fact]
    public void The_game_launched_on_the_shipped_content_opens_on_the_main_menu_with_its_strip()
    {
        // Exceptions from scene callbacks are thrown on, so an error during start-up fails the
        // test.
        var scene = new Engine.Scene.Scene(1) { ThrowOnCallbackException = true };
        using var host = new HeadlessHost(scene, 0.02f);
        var resources = new ContentResources(Path.Combine(AppContext.BaseDirectory, "content"), scene);
        // The preference store is in memory and starts empty, so the menu is expected to open on
        // "LEVEL 1".
        var root = new RallixCompositionRoot(new RallixRootOptions
        {
            Scene = scene, Resources = resources, Store = new MemoryPreferenceStore(), Silent = true, SkipIcons = true,
            AdSettings = new AdSettings { ApplicationKey = "00112233445566778899aabbccddeeff0011223344556677" },
        });
        root.Launch();
        host.RunFrames(3);
        var view = root.Game!.InterfaceView;
        var menu = view.GetWindow<MainMenuWindow>()!;
        Assert.True(menu.Widget.SceneObject.ActiveInHierarchy, "the menu is up");
        Assert.Equal(6, menu.LevelStatusWidgets.Count);
        Assert.False(view.GetWindow<ResultWindow>()!.Widget.SceneObject.ActiveSelf);
        Assert.False(view.GetWindow<BikeSelectingWindow>()!.Widget.SceneObject.ActiveSelf);
        Assert.Equal("LEVEL 1", menu.Widget.LevelTitle!.Value);
    }
}
