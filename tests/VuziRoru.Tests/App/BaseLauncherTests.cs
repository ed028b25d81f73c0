/*
 * Adds a launcher to a scene object and checks that this sets the frame rate cap and starts the
 * composition root; the three frames after it show that later ticks do not launch the root again.
 */
using VuziRoru.App;

namespace VuziRoru.Tests.App;

public sealed class BaseLauncherTests
{
    sealed class CountingRoot : ICompositionRoot
    {
        public int Launches;
        public void Launch() => Launches++;
    }

    sealed class TestLauncher(CountingRoot root) : BaseLauncher
    {
        protected override ICompositionRoot Cr => root;
    }

    [Fact]
    public void Creating_the_launcher_caps_the_frame_rate_at_60_and_launches_the_root_once()
    {
        using var world = new SceneFixture();
        var root = new CountingRoot();

        world.Scene.CreateObject("Launcher").AddComponent(new TestLauncher(root));
        world.Frames(3);

        Assert.Equal(60, world.Scene.Time.TargetFrameRate);
        Assert.Equal(1, root.Launches);
    }
}
