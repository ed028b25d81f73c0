/*
 * Checks the press, drag and release states of a DragControlButton and the stick, base and knob of
 * a JoystickControlButton. Each pointer call on the shared UiWorld sets the pointer and then runs
 * one frame, so an assertion after a call sees the state at the end of that frame, and the order
 * and number of calls matter as much as the positions. Joystick() builds the control with its two
 * images, and Dispose tears the world down after each test.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Ui;
using VuziRoru.Ui;

namespace VuziRoru.Tests.Ui;

public sealed class DragControlsTests : IDisposable
{
    readonly UiWorld _ui = new();

    [Fact]
    public void A_drag_reports_pressed_and_released_frames_and_each_delta_in_the_frame_after_it()
    {
        var drag = _ui.AddControl<DragControlButton>();
        _ui.Frames(1);
        Assert.False(drag.Pushed);
        Assert.False(drag.PrePushed);
        Assert.Equal(Vector2.Zero, drag.Delta);

        // A press sets PrePushed alone; Pushed waits until the pointer has moved far enough to
        // count as a drag.
        _ui.Press(100, 100);
        Assert.True(drag.PrePushed);
        Assert.False(drag.Pushed);

        // beyond the drag threshold: begin drag and a drag event in this frame
        _ui.MoveTo(100, 130);
        Assert.True(drag.Pushed);
        Assert.Equal(Vector2.Zero, drag.Delta);
        Assert.Equal(new Vector2(100, 130), drag.Position);

        // The pointer stays put here, yet Delta reads (0, 30): the move from (100, 100) to (100,
        // 130) was made in the frame before. One more still frame brings it back to zero.
        _ui.MoveTo(100, 130);
        Assert.Equal(new Vector2(0, 30), drag.Delta);
        _ui.MoveTo(100, 130);
        Assert.Equal(Vector2.Zero, drag.Delta);

        _ui.MoveTo(90, 140);
        _ui.Release();
        Assert.True(drag.Released);
        Assert.False(drag.Pushed);
        Assert.False(drag.PrePushed);
        Assert.Equal(Vector2.Zero, drag.Delta); // the end of drag carries no movement in this frame
        Assert.Equal(new Vector2(90, 140), drag.Position);
        Assert.Contains(drag.LastHoveredOnEndDrag, hit => hit.SceneObject == drag.SceneObject);

        _ui.Frames(1);
        Assert.False(drag.Released);
    }

    [Fact]
    public void A_drag_cut_short_by_hiding_is_cleared_when_enabled_again()
    {
        var drag = _ui.AddControl<DragControlButton>();
        _ui.Press(100, 100);
        _ui.MoveTo(100, 150);
        Assert.True(drag.Pushed);

        drag.SceneObject.SetActive(false);
        drag.SceneObject.SetActive(true);

        Assert.False(drag.Pushed);
        Assert.False(drag.PrePushed);
    }

    (JoystickControlButton Stick, Image Base, Image Knob) Joystick(float dpi, bool hide = false)
    {
        // The dpi is set before the control exists, and it sets the length of a throw: 400 dpi
        // gives a MaxMagnitude of 400 pixels.
        _ui.Scene.Input.Dpi = dpi;
        var joystick = _ui.AddControl<JoystickControlButton>("Joystick");
        Image Part(string name)
        {
            var obj = _ui.Scene.CreateObject(name, joystick.Transform);
            var image = obj.AddComponent<Image>();
            // The parts leave raycasts to the joystick's own full-screen image, so they can't take
            // the pointer from it.
            image.RaycastTarget = false;
            return image;
        }
        var background = Part("Background");
        var knob = Part("Stick");
        joystick.Background = background;
        joystick.Stick = knob;
        joystick.HideJoystick = hide;
        // re-enable so the hide rule sees the parts
        joystick.Enabled = false;
        joystick.Enabled = true;
        return (joystick, background, knob);
    }

    [Fact]
    public void At_400_dpi_a_stick_offset_of_200_pixels_reads_half_a_throw()
    {
        var (stick, _, _) = Joystick(400);

        // The pointer travels 200 of 400 pixels to the right, so X reads 200 / 400 = 0.5.
        _ui.Press(100, 100);
        _ui.MoveTo(300, 100);

        Assert.True(stick.Pushed);
        Assert.Equal(400f, stick.MaxMagnitude);
        Assert.Equal(0.5f, stick.CurrentDirection.X, 5);
        Assert.Equal(0f, stick.CurrentDirection.Y, 5);
    }

    [Fact]
    public void Dragged_three_throws_away_the_direction_has_length_one_and_the_base_follows_the_finger()
    {
        var (stick, background, knob) = Joystick(100, hide: true);
        Assert.False(background.SceneObject.ActiveSelf);

        _ui.Press(100, 100);
        _ui.MoveTo(150, 100);
        Assert.True(background.SceneObject.ActiveSelf);
        var baseEarly = background.Transform.Position.X;
        // Five frames of 50 pixels each take the finger to 400, 300 pixels from the press. The
        // base has to trail behind for the knob to stay under the finger.
        for (var x = 200; x <= 400; x += 50) _ui.MoveTo(x, 100);

        Assert.Equal(1f, stick.CurrentDirection.Length(), 4);
        Assert.True(background.Transform.Position.X > baseEarly + 100, $"base at {background.Transform.Position.X}, was {baseEarly}");
        Assert.Equal(400f, knob.Transform.Position.X, 3);

        _ui.Release();
        Assert.False(stick.Pushed);
        Assert.False(background.SceneObject.ActiveSelf);
        // The last direction outlives the release; only Pushed and the visible parts are reset.
        Assert.Equal(1f, stick.CurrentDirection.Length(), 4);
    }

    [Fact]
    public void Disabling_a_pressed_joystick_releases_it_and_recentres_both_images()
    {
        var (stick, background, knob) = Joystick(100);
        _ui.Press(100, 100);
        _ui.MoveTo(160, 100);

        stick.Enabled = false;

        Assert.False(stick.Pushed);
        Assert.Equal(background.Transform.Position, knob.Transform.Position);
        // 160 - 60 is 100, the x of the press: the knob goes back to the base, which hasn't moved.
        Assert.Equal(new Vector3(160 - 60, 100, 0), knob.Transform.Position);
    }

    public void Dispose() => _ui.Dispose();
}
