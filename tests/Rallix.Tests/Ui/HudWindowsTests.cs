/*
 * Covers what the player sees while riding: the level bar and its filler, the throttle area with
 * its speed gauges, and the ride hint. Each test takes a window from its own ScreensWorld, feeds
 * it values or simulated input and reads the widgets. Changes to world.Host.Input are followed by
 * at least one frame before their effect is checked, because the windows follow input as the world
 * runs.
 */
using System.Numerics;
using Engine.Input;
using Engine.Ui;
using Rallix.Ui;
using VuziRoru.Ui;

namespace Rallix.Tests.Ui;

public sealed class HudWindowsTests
{
    [Fact]
    public void The_level_bar_shows_both_numbers_or_hides_the_next_one()
    {
        using var world = new ScreensWorld();
        var bar = world.Window<LevelProgressionWindow>();
        bar.SetLevels(4, 5);
        Assert.Equal("4", bar.Widget.CurrentLevelText.Value);
        Assert.Equal("5", bar.Widget.NextLevelText.Value);
        Assert.True(bar.Widget.NextLevel.ActiveSelf);
        // Comes after the call with two numbers, so a "5" left over from it would be noticed.
        bar.SetLevels(4);
        Assert.Equal("4", bar.Widget.CurrentLevelText.Value);
        Assert.Equal("", bar.Widget.NextLevelText.Value);
        Assert.False(bar.Widget.NextLevel.ActiveSelf);
    }

    [Fact]
    public void The_filler_applies_the_first_fill_even_at_zero_ignores_tiny_changes_and_keeps_the_shared_material()
    {
        using var world = new ScreensWorld();
        var bar = world.Window<LevelProgressionWindow>();
        bar.Show();
        var filler = bar.Widget.Progression;
        var image = filler.GetComponent<Image>()!;
        var shared = image.Material!;
        // 0.7 is a fill this test never asks for, so a write to the shared material instead of the
        // image's own copy shows up below.
        shared.SetFloat(SlicedImageFiller.FillKey, 0.7f);

        // Zero is the tricky first value: a filler that took it for "unchanged" would leave the
        // 0.7 on screen. The fallback of -1 in GetFloat tells a missing value from a real 0.
        bar.UpdateView(0);
        var own = image.Material!;
        Assert.NotSame(shared, own);
        Assert.Equal(0f, own.GetFloat(SlicedImageFiller.FillKey, -1));
        Assert.Equal(0.7f, shared.GetFloat(SlicedImageFiller.FillKey, -1));

        bar.UpdateView(0.5f);
        // A step of 0.0005 is too small to be applied, so both the material and Value stay at
        // exactly 0.5.
        bar.UpdateView(0.5005f);
        Assert.Equal(0.5f, own.GetFloat(SlicedImageFiller.FillKey, -1));
        Assert.Equal(0.5f, filler.Value);
        Assert.Same(own, image.Material);

        // every vertex knows its place across the whole rect, whatever the nine-slice did
        var mesh = image.GetMesh();
        Assert.Contains(mesh.Vertices, v => v.Uv1.X == 0);
        Assert.True(mesh.Vertices.Max(v => v.Uv1.X) <= 0.5f + 1e-4f, "the fill shader cuts at _Fill");

        // Removing the filler has to hand the shared material back to the image.
        world.Scene.Destroy(filler);
        world.Frames();
        Assert.Same(shared, image.Material);
    }

    [Theory]
    // pushed, speed -> gauge shown afterwards (from shown), held gauge visible, number
    [InlineData(false, 0.0005f, false, false, "0")]
    [InlineData(false, 0.5f, true, false, "60")]
    [InlineData(true, 0.5f, true, true, "60")]
    [InlineData(true, 1.3f, true, true, "120")]
    [InlineData(false, -0.2f, false, false, "0")]
    public void The_speed_view_follows_the_throttle_area_and_clamps_the_number(bool pushed, float speed, bool shown, bool green, string number)
    {
        using var world = new ScreensWorld();
        var control = world.Window<ControlWindow>();
        control.Show();
        var w = control.Widget;
        // The gauge starts out visible, so the rows that expect it hidden prove that SetSpeedView
        // switched it off.
        w.SpeedWidget.SetActive(true);
        if (pushed)
        {
            // The gauge must move to the pointer, so the same point is expected as its position at
            // the end.
            world.Host.Input.PointerPosition = new Vector2(200, 600);
            world.Host.Input.PointerHeld = true;
            world.Frames();
        }
        // The number is the speed, clamped to 0..1, times 120: 0.5 gives "60", 1.3 gives "120" and
        // -0.2 gives "0".
        control.SetSpeedView(speed);
        Assert.Equal(shown, w.SpeedWidget.ActiveSelf);
        Assert.Equal(green, w.Progress.SceneObject.ActiveSelf);
        Assert.Equal(!green, w.ProgressRed.SceneObject.ActiveSelf);
        Assert.Equal(number, w.SpeedText.Value);
        Assert.Equal(Math.Clamp(speed, 0, 1), w.Progress.FillAmount);
        if (pushed) Assert.Equal(new Vector2(200, 600), new Vector2(w.SpeedWidget.Transform.Position.X, w.SpeedWidget.Transform.Position.Y));
    }

    [Fact]
    public void The_space_bar_and_pad_a_hold_the_throttle_but_the_gauges_show_released()
    {
        using var world = new ScreensWorld();
        var control = world.Window<ControlWindow>();
        control.Show();
        Assert.False(control.Pushed);
        world.Host.Input.Hold(Key.Space);
        world.Frames();
        Assert.True(control.Pushed);
        // The throttle is held, but not by the pointer, so the gauge of the released state stays
        // on.
        control.SetSpeedView(0.4f);
        Assert.False(control.Widget.Progress.SceneObject.ActiveSelf);
        Assert.True(control.Widget.ProgressRed.SceneObject.ActiveSelf);
        // Space is let go before the pad button is held, so the next Pushed can come only from the
        // pad.
        world.Host.Input.Release(Key.Space);
        world.Host.Input.Hold(GamepadButton.A);
        world.Frames();
        Assert.True(control.Pushed);
        // The pad button is still down, so Pushed turns false because of Hide and not because of
        // the input.
        control.Hide();
        Assert.False(control.Pushed, "a hidden throttle holds nothing");
    }

    [Fact]
    public void The_ride_hint_fills_while_held_and_plays_its_pushed_animation_past_one_and_a_half_seconds()
    {
        using var world = new ScreensWorld();
        var countdown = world.Window<CountDownWindow>();
        countdown.Show();
        var hint = countdown.Widget.Hint!;
        hint.SetActive(true);
        var tutorial = hint.GetComponent<Tutorial>()!;
        world.Host.Input.Hold(Key.Space);
        world.Seconds(1f);
        Assert.True(tutorial.ButtonPushed);
        // After one second of holding, t is a little above 1 and still short of 1.5, so the pushed
        // animation must not run yet.
        Assert.InRange(tutorial.t, 1.05f, 1.13f);
        Assert.True(tutorial.Progress.SceneObject.ActiveSelf);
        Assert.False(tutorial.Animator.GetBool(Tutorial.Pushed));
        world.Seconds(0.5f);
        Assert.True(tutorial.Animator.GetBool(Tutorial.Pushed));
        // The key is still held here: ButtonPushed drops once the pushed animation has taken over.
        Assert.False(tutorial.ButtonPushed);
        world.Host.Input.Release(Key.Space);
        world.Seconds(0.2f);
        Assert.False(tutorial.Animator.GetBool(Tutorial.Pushed));
        Assert.True(tutorial.t < 1f, "released, the gauge drains");
        // The text is t times 200, cut to a whole number and kept within 0 to 200: t = 0.75 reads
        // "150".
        Assert.Equal(((int)Math.Clamp(tutorial.t * 200, 0, 200)).ToString(), tutorial.SpeedText.Value);
    }
}
