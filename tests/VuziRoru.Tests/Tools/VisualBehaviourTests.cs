/*
 * Checks the small visual components by running them in a fixture world for a set number of frames
 * and reading what they left on the renderer, image, log or object. Tests that depend on time pass
 * a frame step of 0.25 s, so elapsed time is the frame count divided by four. Log lines are
 * captured where a component reports through the log.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;
using VuziRoru.Tools;

namespace VuziRoru.Tests.Tools;

public class VisualBehaviourTests
{
    /// <summary>
    /// The offset is speed times time, wrapped at one: 0.25 over 4 s gives 1, which wraps to 0, and
    /// over 5 s gives 1.25, which wraps to 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 16, 0f)]      // 4 s
    [InlineData(0.25f, 20, 0.25f)]   // 5 s
    [InlineData(-0.25f, 20, -0.25f)] // the sign of the time side is kept
    public void Material_offset_cycles_along_u(float speed, int frames, float expected)
    {
        using var world = new SceneFixture(0.25f);
        var shared = new Material();
        var obj = world.Scene.CreateObject("Belt");
        var renderer = MeshRenderer.Add(obj, Mesh.Quad(1), shared);
        var animation = obj.AddComponent<MaterialOffsetAnimation>();
        animation.Renderer = renderer;
        animation.Speed = speed;
        world.Frames(frames);
        Assert.Equal(new Vector2(expected, 0), renderer.Material!.TextureOffset);
        // The animation moves the renderer's own material, so others using the shared one are not
        // shifted.
        Assert.NotSame(shared, renderer.Material);
        Assert.Equal(Vector2.Zero, shared.TextureOffset);
    }

    [Fact]
    public void Material_offset_without_that_material_logs_and_stops()
    {
        using var world = new SceneFixture(0.25f);
        var obj = world.Scene.CreateObject("Belt");
        var animation = obj.AddComponent<MaterialOffsetAnimation>();
        animation.Renderer = MeshRenderer.Add(obj, Mesh.Quad(1), new Material());
        // The renderer has one material, at index 0, so index 1 finds none.
        animation.MaterialIndex = 1;
        using var log = Log.Capture();
        world.Frames(2);
        // Two frames ran but one error was logged, because the component disables itself at the
        // first.
        Assert.Single(log.Messages(LogLevel.Error));
        Assert.False(animation.Enabled);
    }

    [Fact]
    public void Ui_offset_follows_time_unwrapped_with_the_tiling()
    {
        using var world = new SceneFixture(0.25f);
        var obj = world.Scene.CreateObject("Stripes");
        var image = obj.AddComponent<RawImage>();
        var animation = obj.AddComponent<UiOffsetAnimation>();
        animation.Renderer = image;
        animation.Speed = 0.5f;
        animation.Tiling = new Vector2(3, 2);
        world.Frames(12); // 3 s
        // 3 s at 0.5 gives 1.5, kept above one; the tiling fills the width and height.
        Assert.Equal(new UiRect(1.5f, 0, 3, 2), image.UvRect);
    }

    [Fact]
    public void Each_press_of_P_logs_Print_and_asks_for_the_next_numbered_file()
    {
        using var world = new SceneFixture();
        var tool = world.Scene.CreateObject("Capture").AddComponent<ScreenCaptureTool>();
        var input = world.Host.Input;
        using var log = Log.Capture();
        for (var i = 0; i < 3; i++)
        {
            // Frames run between taps so that each counts as a separate press.
            input.Tap(Key.P);
            world.Frames(2);
        }
        world.Frames(3);
        Assert.Equal(["Print", "Print", "Print"], log.Messages(LogLevel.Info));
        // headless there is no picture, so each request is reported as skipped with its file name
        Assert.Equal(
            ["TestScreenCapture0.png", "TestScreenCapture1.png", "TestScreenCapture2.png"],
            log.Messages(LogLevel.Warning).Select(m => m.Split(' ')[1]));
        Assert.Equal(3, tool.index);
    }

    /// <summary>
    /// For (0,0) to (3,4) the middle is (1.5, 2) and the length 5, so the ends are (1.5, -0.5) and
    /// (1.5, 4.5), not the points given.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 4f, 0f, 2f, 4f)]
    [InlineData(0f, 0f, 3f, 4f, 1.5f, 2f, 5f)]  // not turned: the ends stay on the vertical through the middle
    public void Line_lies_between_two_points_standing_upright(float x0, float y0, float x1, float y1, float cx, float cy, float length)
    {
        using var world = new SceneFixture();
        var obj = world.Scene.CreateObject("Road");
        obj.AddComponent<SpriteRenderer>().Size = new Vector2(0.5f, 1);
        var line = obj.AddComponent<SimpleLine>();
        line.SetPositions(new Vector2(x0, y0), new Vector2(x1, y1));
        Assert.Equal(new Vector2(cx, cy), line.Position);
        // The sprite's width of 0.5 is kept; only its height becomes the length.
        Assert.Equal(new Vector2(0.5f, length), line.Size);
        Assert.Equal(new Vector2(cx, cy - length / 2), line.Down);
        Assert.Equal(new Vector2(cx, cy + length / 2), line.Up);
        Assert.False(line.Dangerous);

        line.Dispose();
        // A frame is run before the object is checked to be gone.
        world.Frames();
        Assert.False(obj.IsAlive);
    }
}
