/*
 * Checks buttons, hover events and text wrapping on a canvas driven by `UiFixture`. The fixture
 * stands in for the pointer: `MoveTo`, `Down` and `Up` feed the event system, and the tests then
 * read tints, recorded events or hit lists. Pointer positions are half the canvas units, so a rect
 * placed at (540, 960) is met at (270, 480). The text tests need no pointer and call `Lines`
 * directly with a width and a font size.
 */
using System.Numerics;
using Engine.Math;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class ControlTests
{
    [Fact]
    public void Buttons_tint_their_graphic_by_state()
    {
        using var f = new UiFixture();
        var button = UiBuilder.CreateButton(f.Canvas.Transform, "Go", "GO", Color.Green, new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
        var image = button.TargetGraphic!;
        var centre = new Vector2(270, 480);
        f.Frames();
        Assert.Equal(button.NormalColor, image.Tint);

        f.Down(centre);
        Assert.Equal(button.PressedColor, image.Tint);
        f.Up();
        // The click belongs to the release, not the press. The pointer is still over the button
        // afterwards, so the tint goes to hover and not back to normal.
        Assert.Equal(f.Frame, button.ClickFrame);
        Assert.Equal(button.HoverColor, image.Tint);
        f.MoveTo(new Vector2(5, 5));
        Assert.Equal(button.NormalColor, image.Tint);

        button.Interactable = false;
        f.Frames();
        Assert.Equal(button.DisabledColor, image.Tint);
        // States act on `Tint` only; the graphic's own `Color` must stay as it was given.
        Assert.Equal(Color.Green, image.Color);

        button.SceneObject.SetActive(false);
        // Deactivation resets the tint within the call, with no frame run, so a disabled or
        // pressed look does not stick to the image.
        Assert.Equal(Color.White, image.Tint);
    }

    /// <summary>
    /// Lists the events of its own object in order, so missing, doubled or swapped ones all show
    /// up.
    /// </summary>
    sealed class HoverRecorder : Engine.Scene.Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Events { get; } = [];
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter " + SceneObject.Name);
        public void OnPointerExit(PointerEventData e) => Events.Add("exit " + SceneObject.Name);
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_through_parents_and_children()
    {
        using var f = new UiFixture();
        var panel = f.Rect("panel", new Vector2(540, 960), new Vector2(600, 600));
        panel.AddComponent<Image>();
        var child = UiBuilder.CreateImage(panel.Transform, "child", null, Color.White, new Vector2(0, 0), Vector2.Zero, new Vector2(200, 200)).SceneObject;
        var p = panel.AddComponent<HoverRecorder>();
        var c = child.AddComponent<HoverRecorder>();

        f.MoveTo(new Vector2(270, 480));
        // This point lies over the child. A pointer over a child still counts as inside the
        // parent, so the panel gets no exit here and no second enter on the way back.
        f.MoveTo(new Vector2(130, 330));
        f.MoveTo(new Vector2(270, 480));
        f.MoveTo(new Vector2(5, 5));

        Assert.Equal(["enter panel", "exit panel"], p.Events);
        Assert.Equal(["enter child", "exit child"], c.Events);
        Assert.False(f.Events.IsHovered(panel));
    }

    [Fact]
    public void A_label_on_a_built_button_does_not_take_its_clicks()
    {
        using var f = new UiFixture();
        var button = UiBuilder.CreateButton(f.Canvas.Transform, "Go", "START THE RACE", Color.Blue, new Vector2(0.5f), Vector2.Zero, new Vector2(600, 200));
        var hits = new List<UiRaycastResult>();
        f.Frames();
        // The label lies over the button's middle, yet only the button may be in the list. If the
        // label were hit as well, it could take the click.
        f.Events.RaycastAll(new Vector2(270, 480), hits);
        Assert.Equal(["Go"], hits.Select(h => h.SceneObject.Name));
    }

    [Fact]
    public void Word_wrap_breaks_at_spaces_to_fit_the_width()
    {
        using var f = new UiFixture();
        var text = f.Add<Text>("label", new Vector2(540, 960), new Vector2(400, 400));
        text.Value = "one two three four\nfive";
        // Without wrapping only the newline in the text splits it.
        Assert.Equal(["one two three four", "five"], text.Lines(1000, 10));
        text.WordWrap = true;
        foreach (var width in new[] { 40f, 70f })
        {
            var lines = text.Lines(width, 10);
            // Joining the lines with spaces must give back the full text, so no word is lost or
            // doubled at a break.
            Assert.Equal("one two three four five", string.Join(" ", lines));
            Assert.True(lines.Count > 2, $"{width} px: {string.Join(" | ", lines)}");
            for (var i = 0; i < lines.Count; i++)
            {
                // A line may be too wide only if it is a single word, because words are not split.
                Assert.True(text.Font.Measure(lines[i], 10).X <= width || !lines[i].Contains(' '), $"'{lines[i]}' is wider than {width} px");
                // greedy: the next word would not have fitted on this line (the break before "five" is the text's own)
                if (i + 1 < lines.Count && lines[i + 1] != "five")
                    Assert.True(text.Font.Measure(lines[i] + " " + lines[i + 1].Split(' ')[0], 10).X > width, $"'{lines[i]}' broke too early");
            }
        }
        // the lines are kept between frames, so every change must show at once
        text.Value = "six seven";
        // Wide enough for either word alone but not for both; the next assertion makes sure of
        // that, so the test does not depend on the font's measures.
        var narrow = text.Font.Measure("seven", 10).X + 1;
        Assert.True(narrow < text.Font.Measure("six seven", 10).X);
        Assert.Equal(["six seven"], text.Lines(1000, 10));
        Assert.Equal(["six", "seven"], text.Lines(narrow, 10));
        text.WordWrap = false;
        // Same text, width and size as the call before, so only the changed `WordWrap` can tell
        // `Lines` that its kept result is out of date.
        Assert.Equal(["six seven"], text.Lines(narrow, 10));
        Assert.Equal(text.Font.Measure("six seven", text.FontSize).X, text.PreferredSize.X);
    }

    [Fact]
    public void A_wrapped_text_growing_in_an_animation_breaks_alike_and_takes_no_memory()
    {
        using var f = new UiFixture();
        var text = f.Add<Text>("label", new Vector2(540, 960), new Vector2(400, 400));
        text.Value = "one two three four\nfive";
        text.WordWrap = true;
        // Copied into an array, so that later calls to `Lines` cannot change the lines compared at
        // the end. This first call also does the one-time work before the measuring starts.
        var first = text.Lines(70, 10).ToArray();
        Assert.True(first.Length > 2, string.Join(" | ", first));
        // the rect and the letters scale together, a little each frame
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Width and letter size grow by the same factor, up to 71.4 and 10.2 in the last round.
        // Their ratio stays the same, so the breaks must too, even though neither number equals
        // the earlier one.
        for (var i = 1; i <= 20; i++) _ = text.Lines(70 * (1 + i * 0.001f), 10 * (1 + i * 0.001f));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(first, text.Lines(70 * 1.02f, 10 * 1.02f));
        // a width that breaks otherwise still shows at once
        Assert.NotEqual(first.Length, text.Lines(1000, 10).Count);
    }
}
