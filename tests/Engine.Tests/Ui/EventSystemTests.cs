/*
 * Checks how the event system turns pointer, keyboard and gamepad input into handler calls, clicks
 * and focus changes. The tests place controls in reference units, feed input in pixels through
 * UiFixture, and read back recorder lists, ClickFrame and Selected. Down, MoveTo and Up each
 * advance one frame, while PointerTo, Tap and Hold need a following Frames call to take effect.
 * That frame count matters, because clicks and recorded events are compared by exact frame number.
 * A ClickFrame of -1 means that the button has not been clicked yet.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class EventSystemTests
{
    // the canvas scale is 0.5 on the fixture's screen: reference (400, 600) is pixel (200, 300)
    static readonly Vector2 Centre = new(400, 600);
    static readonly Vector2 Pixel = new(200, 300);

    sealed class ClickProbe : Behaviour
    {
        /// <summary>
        /// Must be assigned before the next frame runs, because Update dereferences it without a
        /// null check.
        /// </summary>
        public Button? Button;
        public List<(int Frame, bool Clicked)> Seen { get; } = [];
        /// <summary>
        /// Samples the flag from inside the frame loop, as game code would, so the test can see
        /// both the frame of the click and the frames around it.
        /// </summary>
        protected internal override void Update() => Seen.Add((Scene.Time.FrameCount, Button!.WasClicked));
    }

    [Fact]
    public void A_click_is_stamped_with_its_frame_and_reads_true_in_that_frame_only()
    {
        using var f = new UiFixture();
        // The Image gives the pointer something to hit, and the Button on the same object handles
        // what arrives.
        var button = f.Rect("button", Centre, new Vector2(200, 100)).AddComponent<Image>().SceneObject.AddComponent<Button>();
        var recorder = button.SceneObject.AddComponent<PointerRecorder>();
        var probe = f.Scene.CreateObject("probe").AddComponent<ClickProbe>();
        probe.Button = button;
        var clicks = 0;
        button.Clicked += () => clicks++;

        f.Down(Pixel);
        f.Frames(2);
        f.Up();
        var clickFrame = f.Frame;
        f.Frames(2);

        Assert.Equal(1, clicks);
        Assert.Equal(clickFrame, button.ClickFrame);
        // Data and Events run in parallel, so the index of the click's text entry also finds its
        // event data.
        Assert.Equal(clickFrame, recorder.Data[recorder.Events.FindIndex(e => e.StartsWith("click"))].FrameCount);
        Assert.All(probe.Seen, s => Assert.Equal(s.Frame == clickFrame, s.Clicked));
        Assert.Contains(probe.Seen, s => s.Clicked);
    }

    [Fact]
    public void Releasing_elsewhere_is_no_click_and_a_non_interactable_button_ignores_clicks()
    {
        using var f = new UiFixture();
        var button = f.Rect("button", Centre, new Vector2(200, 100)).AddComponent<Image>().SceneObject.AddComponent<Button>();
        var recorder = button.SceneObject.AddComponent<PointerRecorder>();
        // The move to (10, 10) covers about 347 pixels. The huge threshold keeps it from becoming
        // a drag, so the missing click can be put down to the place of the release alone.
        f.Events.DragThreshold = 10000;

        f.Down(Pixel);
        f.MoveTo(new Vector2(10, 10));
        f.Up();
        Assert.Equal(-1, button.ClickFrame);
        // Recorded entries look like "down@12(200,300|0,0)"; cutting at '@' leaves just the event
        // name.
        Assert.Equal(["down", "up"], recorder.Events.Select(e => e[..e.IndexOf('@')]));

        button.Interactable = false;
        f.Down(Pixel);
        f.Up();
        Assert.Equal(-1, button.ClickFrame);
        // other handlers on the object still hear the click
        Assert.Equal("click", recorder.Events[^1][..5]);
    }

    [Fact]
    public void Drag_begins_past_the_threshold_and_reports_moves_in_order_with_their_deltas()
    {
        using var f = new UiFixture();
        var recorder = f.Add<PointerRecorder>("area", Centre, new Vector2(400, 400));
        recorder.SceneObject.AddComponent<Image>();

        // Bringing the pointer here a frame before the press makes the delta of the down event
        // zero.
        f.PointerTo(Pixel);
        f.Frames();
        f.Down(Pixel);
        var down = f.Frame;
        // Four pixels stay under the threshold, so this frame records nothing. The next move
        // reaches 16 pixels from the press and starts the drag.
        f.MoveTo(Pixel + new Vector2(4, 0));
        f.MoveTo(Pixel + new Vector2(16, 0));
        f.MoveTo(Pixel + new Vector2(16, 6));
        f.Frames();
        f.Up();

        // Begin and the first drag share a frame, and their delta is the last step, 16 - 4 = 12,
        // not the full distance from the press. Frame down + 4 has no entry because the pointer
        // did not move. On release the order is end, up, click: a drag handled by the pressed
        // object itself does not cancel its click.
        Assert.Equal(
        [
            $"down@{down}(200,300|0,0)",
            $"begin@{down + 2}(216,300|12,0)",
            $"drag@{down + 2}(216,300|12,0)",
            $"drag@{down + 3}(216,306|0,6)",
            $"end@{down + 5}(216,306|0,0)",
            $"up@{down + 5}(216,306|0,0)",
            $"click@{down + 5}(216,306|0,0)",
        ], recorder.Events);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_ends_the_press_on_the_child_without_a_click()
    {
        using var f = new UiFixture();
        var list = f.Add<DragAreaRecorder>("list", Centre, new Vector2(600, 600));
        list.SceneObject.AddComponent<Image>();
        var item = f.Rect("item", Vector2.Zero, new Vector2(200, 200), list.Transform);
        item.GetComponent<RectTransform>()!.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        item.AddComponent<Image>();
        var button = item.AddComponent<Button>();
        var itemEvents = item.AddComponent<PressRecorder>();

        f.PointerTo(Pixel);
        f.Frames();
        f.Down(Pixel);
        f.MoveTo(Pixel + new Vector2(0, 30));
        // Back over the button before the release, so what prevents the click is the parent's drag
        // and not the release position.
        f.MoveTo(Pixel);
        f.Up();

        Assert.Equal(["down", "up"], itemEvents.Events);
        Assert.Equal(-1, button.ClickFrame);
        // the drag area neither had the down (the button took it) nor gets an up; it sees the whole drag
        Assert.Equal(["begin", "drag", "drag", "end"], list.Events);

        // on its own, a drag area hears its up after the end of the drag
        list.Events.Clear();
        // With the item inactive, the same pixel hits the list itself, which now receives the down
        // as well as the drag.
        item.SetActive(false);
        f.Down(Pixel);
        f.MoveTo(Pixel + new Vector2(0, 30));
        f.Up();
        Assert.Equal(["down", "begin", "drag", "end", "up"], list.Events);
    }

    [Fact]
    public void Inactive_parents_and_disabled_handlers_receive_nothing()
    {
        using var f = new UiFixture();
        var panel = f.Rect("panel", Centre, new Vector2(600, 600));
        var child = f.Rect("child", Vector2.Zero, new Vector2(200, 200), panel.Transform);
        child.GetComponent<RectTransform>()!.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        child.AddComponent<Image>();
        var recorder = child.AddComponent<PointerRecorder>();
        // A second recorder on the same object shows that Enabled is checked per handler: the
        // first one hears the events while this one stays empty.
        var disabled = child.AddComponent<PointerRecorder>();
        disabled.Enabled = false;

        panel.SetActive(false);
        f.Down(Pixel);
        f.Up();
        Assert.Empty(recorder.Events);

        panel.SetActive(true);
        f.Down(Pixel);
        f.Up();
        // Down, up and click, all from the press after the panel was activated again.
        Assert.Equal(3, recorder.Events.Count);
        Assert.Empty(disabled.Events);

        // deactivated between down and up: no up, no click
        f.Down(Pixel);
        panel.SetActive(false);
        f.Up();
        // The three earlier entries plus the new down.
        Assert.Equal(4, recorder.Events.Count);
    }

    [Fact]
    public void The_topmost_target_gets_the_events_and_raycasts_list_everything_topmost_first()
    {
        using var f = new UiFixture();
        var back = f.Add<PointerRecorder>("back", Centre, new Vector2(400, 400));
        back.SceneObject.AddComponent<Image>();
        var front = f.Add<PointerRecorder>("front", Centre, new Vector2(100, 100));
        front.SceneObject.AddComponent<Image>();
        // Added last, the label lies on top of both areas, but text does not stop the pointer.
        var label = f.Add<Text>("label", Centre, new Vector2(300, 300));
        label.Value = "covers both";

        f.Down(Pixel);
        f.Up();
        Assert.Equal(3, front.Events.Count);
        Assert.Empty(back.Events);

        var hits = new List<UiRaycastResult>();
        f.Events.RaycastAll(Pixel, hits);
        Assert.Equal(["front", "back"], hits.Select(h => h.SceneObject.Name));
        // Sixty pixels to the right is outside front, which reaches 25 pixels from its centre, and
        // inside back, which reaches 100. The label reaches 75 and still is not listed. The list
        // is reused without clearing, so RaycastAll has to replace its contents.
        f.Events.RaycastAll(Pixel + new Vector2(60, 0), hits);
        Assert.Equal(["back"], hits.Select(h => h.SceneObject.Name));

        // An image that is no raycast target lets the pointer through, so the press lands on back.
        front.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        f.Down(Pixel);
        f.Up();
        Assert.Equal(3, back.Events.Count);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_ancestor_with_a_handler()
    {
        using var f = new UiFixture();
        var button = f.Rect("button", Centre, new Vector2(300, 120)).AddComponent<Image>().SceneObject.AddComponent<Button>();
        var icon = f.Rect("icon", Vector2.Zero, new Vector2(80, 80), button.Transform);
        icon.GetComponent<RectTransform>()!.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(80, 80));
        // The icon's image is what the pointer hits, but the icon has no handler, so the press
        // climbs to the button above it.
        icon.AddComponent<Image>();
        f.Down(Pixel);
        f.Up();
        Assert.Equal(f.Frame, button.ClickFrame);
    }

    [Fact]
    public void Arrow_keys_move_the_focus_and_enter_clicks_the_focused_button()
    {
        using var f = new UiFixture();
        Button Make(string name, float x) => f.Rect(name, new Vector2(x, 600), new Vector2(200, 100)).AddComponent<Image>().SceneObject.AddComponent<Button>();
        var left = Make("left", 200);
        var middle = Make("middle", 500);
        var right = Make("right", 800);
        // Lies between the other two, so moving right from left has to skip it.
        middle.Interactable = false;

        // Nothing is selected yet, so this press picks a starting control, and the second one
        // moves on from there.
        f.Input.Tap(Engine.Input.Key.Right);
        f.Frames();
        Assert.Same(left, f.Events.Selected);
        f.Input.Tap(Engine.Input.Key.Right);
        f.Frames();
        Assert.Same(right, f.Events.Selected);
        f.Input.Tap(Engine.Input.Key.Enter);
        f.Frames();
        Assert.Equal(f.Frame, right.ClickFrame);
        Assert.Equal(-1, left.ClickFrame);

        // one push of the stick is one step, however long it is held
        f.Scene.Input.GamepadStick = new Vector2(-0.9f, 0.1f);
        f.Frames(5);
        Assert.Same(left, f.Events.Selected);
        // The stick must return to rest for a frame before another push counts as a new step.
        f.Scene.Input.GamepadStick = Vector2.Zero;
        f.Frames();
        f.Scene.Input.GamepadStick = new Vector2(0.9f, 0);
        f.Frames();
        Assert.Same(right, f.Events.Selected);

        right.SceneObject.SetActive(false);
        // Selection is cleared when the next frame runs and finds the selected control inactive.
        f.Frames();
        Assert.Null(f.Events.Selected);
    }

    [Fact]
    public void Tab_walks_the_controls_in_reading_order_and_space_presses_only_a_focused_one()
    {
        using var f = new UiFixture();
        Button Make(string name, float x, float y) => f.Rect(name, new Vector2(x, y), new Vector2(200, 100)).AddComponent<Image>().SceneObject.AddComponent<Button>();
        // Created in the reverse of reading order, so creation order cannot pass the test. topLeft
        // is 10 units lower than topRight and still comes first: a small height difference counts
        // as the same row, which is then read from left to right.
        var bottom = Make("bottom", 300, 1500);
        var topRight = Make("topRight", 800, 400);
        var topLeft = Make("topLeft", 200, 410);

        f.Input.Tap(Engine.Input.Key.Space);
        f.Frames();
        Assert.Null(f.Events.Selected);
        Assert.Equal(-1, topLeft.ClickFrame);

        var order = new List<string>();
        // Four presses over three buttons also show the wrap from the last one back to the first.
        for (var i = 0; i < 4; i++)
        {
            f.Input.Tap(Engine.Input.Key.Tab);
            f.Frames();
            order.Add(f.Events.Selected!.SceneObject.Name);
        }
        Assert.Equal(["topLeft", "topRight", "bottom", "topLeft"], order);
        // With Shift held Tab walks backwards, and from topLeft it wraps to bottom.
        f.Input.Hold(Engine.Input.Key.LeftShift);
        f.Input.Tap(Engine.Input.Key.Tab);
        f.Frames();
        Assert.Same(bottom, f.Events.Selected);
        f.Input.Release(Engine.Input.Key.LeftShift);

        f.Input.Tap(Engine.Input.Key.Space);
        f.Frames();
        Assert.Equal(f.Frame, bottom.ClickFrame);
        // The event system consumes the key it used, so other code asking for Space in this frame
        // does not react to the same press.
        Assert.False(f.Scene.Input.IsKeyPressed(Engine.Input.Key.Space), "the press belongs to the focused control");
        Assert.Equal(-1, topRight.ClickFrame);
    }
    [Fact]
    public void Enter_with_no_focus_presses_the_default_control_of_the_topmost_canvas_only()
    {
        using var f = new UiFixture();
        Button Make(string name, float x, Transform? parent = null) =>
            f.Rect(name, new Vector2(x, 600), new Vector2(200, 100), parent).AddComponent<Image>().SceneObject.AddComponent<Button>();
        var other = Make("other", 200);
        var play = Make("play", 800);
        play.IsDefault = true;

        // Space does not fall back to the default control; Enter does, and also gives it the
        // focus.
        f.Input.Tap(Engine.Input.Key.Space);
        f.Frames();
        Assert.Equal(-1, play.ClickFrame);

        f.Input.Tap(Engine.Input.Key.Enter);
        f.Frames();
        Assert.Equal(f.Frame, play.ClickFrame);
        Assert.Same(play, f.Events.Selected);
        Assert.Equal(-1, other.ClickFrame);

        // a panel over the screen: Enter must not reach the play button below it
        f.Events.SetSelected(null);
        var panel = UiBuilder.CreateCanvas(f.Scene, "Panel", 40);
        var stay = Make("stay", 500, panel.Transform);
        // play has already been clicked once, so its stamp is compared with this saved value and
        // not with -1.
        var before = play.ClickFrame;
        f.Input.Tap(Engine.Input.Key.Enter);
        f.Frames();
        Assert.Equal(before, play.ClickFrame);
        // stay is not marked as default, so Enter finds nothing to press on the panel and neither
        // clicks nor selects anything.
        Assert.Equal(-1, stay.ClickFrame);
        Assert.Null(f.Events.Selected);
    }
}
