/*
 * Checks that a scene loader runs its initializer once, and only when the load is done. The test
 * steps the world and the loader by hand, comparing the call count with IsDone after each update.
 */
using VuziRoru.Tools;

namespace VuziRoru.Tests.Tools;

public class SceneLoaderTests
{
    sealed class Counter : ISceneInitializer
    {
        public int Calls;
        public void InitializeScene() => Calls++;
    }

    [Fact]
    public void Initializer_runs_once_after_the_load_finishes()
    {
        using var world = new SceneFixture();
        var built = 0;
        world.Scene.RegisterScene("Level", _ => built++);
        var initializer = new Counter();
        var loader = new SceneLoader(world.Scene, "Level", initializer);

        loader.Update();
        Assert.Equal(0, initializer.Calls);
        // Bounded at ten frames so that a load that never finishes fails the assertion below
        // instead of hanging.
        for (var frame = 0; frame < 10 && !loader.IsDone; frame++)
        {
            world.Frames();
            loader.Update();
            Assert.Equal(loader.IsDone ? 1 : 0, initializer.Calls);
        }
        Assert.True(loader.IsDone, "the load should finish within a few frames");
        Assert.Equal(1f, loader.Progress);
        Assert.Equal(1, built);
        for (var i = 0; i < 5; i++) loader.Update();
        Assert.Equal(1, initializer.Calls);
    }
}
