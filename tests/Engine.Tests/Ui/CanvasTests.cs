/*
 * Checks how canvas layout turns reference units into screen pixels and back. The tests build
 * rects through UiFixture, run frames so that layout is applied, then compare transforms and world
 * rects in pixels with anchored positions and sizes in reference units. The expected numbers rest
 * on a 1080 by 1920 reference area.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class CanvasTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the canvas grows along the
    /// other axis. For 1280 x 720 that is min(1.185, 0.375) = 0.375, giving a canvas 1280 / 0.375 =
    /// 3413.33 wide.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(1080, 1920, 1f, 1080, 1920)]
    [InlineData(1280, 720, 0.375f, 3413.333f, 1920)]
    [InlineData(540, 1200, 0.5f, 1080, 2400)]
    public void The_reference_area_scales_to_the_screen_by_width_or_height(float w, float h, float scale, float canvasW, float canvasH)
    {
        using var f = new UiFixture(new Vector2(w, h));
        var topRight = f.Rect("corner", Vector2.Zero, new Vector2(100, 100)).GetComponent<RectTransform>()!
            .Place(new Vector2(1, 0), new Vector2(-20, 30), new Vector2(100, 100));
        var centre = f.Rect("centre", Vector2.Zero, new Vector2(100, 100)).GetComponent<RectTransform>()!
            .Place(new Vector2(0.5f), new Vector2(100, 0), new Vector2(100, 100));
        f.Frames();

        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        Assert.Equal(canvasW, f.Canvas.RectTransform.Size.X, 2);
        Assert.Equal(canvasH, f.Canvas.RectTransform.Size.Y, 2);
        AssertNear(new Vector2(w - 20 * scale, 30 * scale), Xy(topRight.Transform.Position));
        AssertNear(new Vector2(w / 2 + 100 * scale, h / 2), Xy(centre.Transform.Position));
        var world = centre.WorldRect;
        AssertNear(new Vector2(100 * scale), world.Size);
    }

    [Fact]
    public void A_pixel_position_written_to_the_transform_stays_under_the_pointer_and_survives_a_resize()
    {
        using var f = new UiFixture();
        var rt = f.Rect("knob", new Vector2(540, 960), new Vector2(80, 80)).GetComponent<RectTransform>()!;
        f.Frames();
        rt.Transform.Position = new Vector3(123, 456, 0);
        f.Frames(2);
        AssertNear(new Vector2(123, 456), Xy(rt.Transform.Position));
        Assert.True(rt.ContainsWorldPoint(new Vector2(123, 456)));
        // At scale 0.5, pixel (123, 456) is stored as (123 / 0.5, 456 / 0.5) = (246, 912) in
        // reference units.
        AssertNear(new Vector2(246, 912), rt.AnchoredPosition);

        // Doubling the screen makes the scale 1, so the stored reference position now equals the
        // pixel position.
        f.Scene.ScreenSize = new Vector2(1080, 1920);
        f.Frames();
        AssertNear(new Vector2(246, 912), Xy(rt.Transform.Position));
    }

    [Fact]
    public void Stretched_rects_follow_the_parent_with_their_insets()
    {
        using var f = new UiFixture();
        var panel = f.Rect("panel", new Vector2(540, 960), new Vector2(600, 400));
        var fill = f.Rect("fill", Vector2.Zero, Vector2.One, panel.Transform).GetComponent<RectTransform>()!.Stretch(new Padding(10, 20, 30, 40));
        f.Frames();
        // Padding runs left, top, right, bottom: 600 - 10 - 30 = 560 and 400 - 20 - 40 = 340.
        Assert.Equal(new Vector2(560, 340), fill.Size);
        var r = fill.WorldRect;
        // The panel is centred on (540, 960), so its top-left corner is (540 - 300, 960 - 200) =
        // (240, 760) before the insets and the 0.5 scale.
        AssertNear(new Vector2((240 + 10) * 0.5f, (760 + 20) * 0.5f), r.Min);
    }

    static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
