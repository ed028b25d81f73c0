/*
 * Runs the physics demo without a window for 660 frames and judges the ride from its Info messages
 * alone: their order in the log stands for the order of events.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Rallix.Demos;

namespace Rallix.Desktop.Tests;

public sealed class PhysicsDemoTests
{
    [Fact]
    public void Headless_the_demo_rides_brakes_crosses_the_oil_and_falls_off_the_end()
    {
        using var capture = Log.Capture();
        var scene = new Engine.Scene.Scene { ThrowOnCallbackException = true };
        using var host = new HeadlessHost(scene);
        var demo = DemoCatalog.Find("physics")!;
        demo.Setup(scene, new DemoContext(host, Path.GetTempPath(), false, 0));
        host.RunFrames(660);
        var lines = capture.Messages(LogLevel.Info).ToList();
        // FindIndex gives -1 for a missing text, so each check below first requires the earlier
        // message to exist; otherwise a lone later message would pass.
        int Index(string text) => lines.FindIndex(l => l.Contains(text, StringComparison.Ordinal));
        Assert.True(Index("into the oil") >= 0 && Index("out of the oil") > Index("into the oil"), string.Join("\n", lines));
        Assert.True(Index("brake at") > 0 && Index("fell off the road") > Index("brake at"), string.Join("\n", lines));
        Assert.Empty(capture.Messages(LogLevel.Exception));
    }
}
