/*
 * Checks two ways of getting an image out of the engine: rendering a template to a texture and
 * saving a window frame to a file. The template is rendered first, with the host open but its loop
 * not yet running. A camera is then added and a capture requested, which host.Run completes. The
 * saved picture is loaded again to check its size.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Color = Engine.Math.Color;

namespace Engine.Tests.Window;

[Collection(InProcessWindow.Name)]
public class SnapshotTests(VirtualScreen screen)
{
    /// <summary>
    /// The box sits far from the root's origin, so it appears in the middle of the icon only if the
    /// framing follows its actual position.
    /// </summary>
    static readonly ObjectTemplate RedBox = new("red box", root =>
    {
        var child = root.Scene.CreateObject("body", root.Transform);
        child.Transform.LocalPosition = new Vector3(40, 3, -7);
        MeshRenderer.Add(child, Mesh.Box(1, 1, 1), new Material(Color.Red) { Lit = false });
    });

    [WindowFact]
    public void A_template_renders_framed_on_a_clear_background_and_a_frame_is_captured()
    {
        InProcessWindow.UseDisplay(screen.Display);
        var scene = new Engine.Scene.Scene { ThrowOnCallbackException = true };
        using var host = new WindowHost(scene, new WindowHostOptions { Hidden = true, Width = 270, Height = 480, MaxFrames = 3 });

        var icon = Snapshot.RenderToTexture(RedBox, 64, 64);
        Assert.NotNull(icon);
        var px = icon.Pixels!;
        Assert.Equal((255, 0, 0, 255), Pixel(px, 64, 32, 32));
        // The corner must have zero alpha, showing that the background is transparent.
        Assert.Equal(0, Pixel(px, 64, 1, 1).A);
        // framed: the box reaches towards the edges but does not fill them
        var covered = Enumerable.Range(0, 64 * 64).Count(i => px[i * 4 + 3] == 255) / (64.0 * 64);
        // The share counts fully opaque pixels, so between 615 and 3276 of the 4096 must be
        // covered.
        Assert.InRange(covered, 0.15, 0.8);

        var camera = scene.CreateObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 1, -5);
        RenderSettings.Of(scene).SkyEnabled = false;
        camera.ClearColor = Color.Green;
        var dir = Directory.CreateTempSubdirectory("rallix-capture-");
        try
        {
            // The test does not create the folder "deep", so the capture has to.
            var path = Path.Combine(dir.FullName, "deep", "frame.png");
            var done = ScreenCapture.Capture(scene, path, sizeFactor: 2);
            host.Run();
            // IsCompleted comes first because Result would block on an unfinished capture.
            Assert.True(done.IsCompleted && done.Result, "the capture did not complete");
            var image = Raylib_cs.Raylib.LoadImage(path);
            try { Assert.Equal((540, 960), (image.Width, image.Height)); }
            finally { Raylib_cs.Raylib.UnloadImage(image); }
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Pixels are four bytes each, row by row: (32, 32) at width 64 starts at (32 * 64 + 32) * 4 =
    /// 8320.
    /// </summary>
    static (int R, int G, int B, int A) Pixel(byte[] px, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }
}
