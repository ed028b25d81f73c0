/*
 * Drives the on-screen controls through a UiWorld, which feeds pointer input with Press, MoveTo,
 * Release and Pointer and advances time with Frames. The tests read Pushed and Position straight
 * after each step, because what matters is the exact frame in which a control changes and what
 * hiding it does to a press in progress.
 */
using System.Numerics;
using VuziRoru.Ui;

namespace VuziRoru.Tests.Ui;

public sealed class ClickControlsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test and disposes it afterwards, so no pointer
    /// state or control carries over.
    /// </summary>
    readonly UiWorld _ui = new();

    [Fact]
    public void A_click_reads_true_in_its_own_frame_only_and_never_before()
    {
        var click = _ui.AddControl<ClickControllButton>();
        var point = _ui.AddControl<PointClickControlButton>("Point");
        // the point control is on top, so the click goes to it; give the plain button its own pass afterwards
        _ui.Frames(2);
        Assert.False(click.Pushed);
        Assert.False(point.Pushed);

        _ui.Press(40, 50);
        Assert.False(point.Pushed);
        _ui.Release();
        Assert.True(point.Pushed);
        Assert.Equal(new Vector2(40, 50), point.Position);
        _ui.Frames(1);
        Assert.False(point.Pushed);
        // Pushed lapses after one frame, but Position keeps the place of the last click.
        Assert.Equal(new Vector2(40, 50), point.Position);

        // Hiding the upper control lets the next click reach the plain button beneath.
        point.SceneObject.SetActive(false);
        _ui.Press(10, 10);
        _ui.Release();
        var clickFrame = _ui.Frame;
        Assert.True(click.Pushed);
        _ui.Frames(1);
        Assert.False(click.Pushed);
        Assert.NotEqual(clickFrame, _ui.Frame);
    }

    [Fact]
    public void A_down_control_is_pressed_between_down_and_up_and_released_by_hiding()
    {
        var down = _ui.AddControl<DownCotrollButton>();

        _ui.Press(10, 10);
        _ui.Frames(3);
        Assert.True(down.Pushed);
        _ui.Release();
        Assert.False(down.Pushed);

        _ui.Press(10, 10);
        down.SceneObject.SetActive(false);
        // Read with no frame run in between, so hiding itself must end the press.
        Assert.False(down.Pushed);
    }

    [Fact]
    public void A_move_control_follows_the_platform_pointer_while_pressed_and_keeps_its_last_position()
    {
        var move = _ui.AddControl<MoveControlButton>();

        _ui.Press(100, 200);
        Assert.True(move.Pushed);
        Assert.Equal(new Vector2(100, 200), move.Position);
        _ui.MoveTo(130, 260);
        Assert.Equal(new Vector2(130, 260), move.Position);

        // the pointer up arrives before this frame's update: the position stays where the last update put it
        _ui.Pointer(150, 300, false);
        Assert.False(move.Pushed);
        _ui.Pointer(170, 320, false);
        Assert.Equal(new Vector2(130, 260), move.Position);
    }

    [Fact]
    public void A_move_control_hidden_while_pressed_reads_released_at_once_and_stays_so_when_shown_again()
    {
        var move = _ui.AddControl<MoveControlButton>();
        _ui.Press(100, 200);
        Assert.True(move.Pushed);

        move.SceneObject.SetActive(false);
        Assert.False(move.Pushed);
        move.SceneObject.SetActive(true);
        _ui.Frames(2);
        // The pointer is still down here, yet showing the control again does not resume the press;
        // it takes a release and a new press.
        Assert.False(move.Pushed);

        _ui.Release();
        _ui.Press(100, 200);
        Assert.True(move.Pushed);
    }

    public void Dispose() => _ui.Dispose();
}
