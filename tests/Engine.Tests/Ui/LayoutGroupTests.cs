/*
 * Checks where horizontal, vertical and grid layout groups put their children. Each test builds a
 * parent with a group and some child rects, runs a frame so that the layout takes effect, then
 * compares top left corners and sizes. After a group property changes, another frame has to run
 * before the children are read. Coordinates are relative to the parent's centre, with y growing
 * downwards.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class LayoutGroupTests
{
    /// <summary>
    /// LocalPosition locates the pivot and Rect is relative to that pivot, so their sum is the
    /// corner in the parent's space.
    /// </summary>
    static Vector2 TopLeft(RectTransform rt)
    {
        var r = rt.Rect;
        var p = rt.Transform.LocalPosition;
        return new Vector2(p.X + r.X, p.Y + r.Y);
    }

    [Fact]
    public void Horizontal_groups_place_children_with_padding_spacing_and_alignment()
    {
        using var f = new UiFixture();
        var strip = f.Rect("strip", new Vector2(540, 960), new Vector2(1000, 200));
        var group = strip.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new Padding(20, 10, 20, 10);
        group.Spacing = 10;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var children = Enumerable.Range(0, 3).Select(i => f.Rect($"c{i}", Vector2.Zero, new Vector2(100, 50 + i * 10), strip.Transform).GetComponent<RectTransform>()!).ToList();
        // The ignored middle child and the inactive one below must take neither width nor spacing.
        children[1].SceneObject.AddComponent<LayoutIgnore>();
        var hidden = f.Rect("hidden", Vector2.Zero, new Vector2(100, 100), strip.Transform);
        hidden.SetActive(false);
        f.Frames();

        // two laid-out children of 100 plus one gap = 210, centred in 960 of content
        Assert.Equal(new Vector2(-500 + 20 + 375, -25), TopLeft(children[0]));
        // The second slot starts 100 + 10 further right. Both children are centred vertically, so
        // a height of 70 starts at -35 where a height of 50 starts at -25.
        Assert.Equal(new Vector2(-500 + 20 + 375 + 110, -35), TopLeft(children[2]));

        group.ChildAlignment = TextAnchor.UpperLeft;
        group.ControlChildWidth = true;
        f.Frames();
        Assert.Equal(new Vector2(-480, -90), TopLeft(children[0]));
        // The two children share the content width left after the gap: (960 - 10) / 2 = 475.
        Assert.Equal(475, children[0].Size.X);
    }

    [Fact]
    public void Vertical_groups_stack_downwards_and_can_fill_the_width()
    {
        using var f = new UiFixture();
        var list = f.Rect("list", new Vector2(540, 960), new Vector2(400, 1000));
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 20;
        group.ControlChildWidth = true;
        var a = f.Rect("a", Vector2.Zero, new Vector2(50, 100), list.Transform).GetComponent<RectTransform>()!;
        var b = f.Rect("b", Vector2.Zero, new Vector2(50, 150), list.Transform).GetComponent<RectTransform>()!;
        f.Frames();
        Assert.Equal(new Vector2(-200, -500), TopLeft(a));
        // The first child's height plus the spacing is 100 + 20, so the second starts at -500 +
        // 120 = -380.
        Assert.Equal(new Vector2(-200, -380), TopLeft(b));
        Assert.Equal(new Vector2(400, 150), b.Size);
    }

    /// <summary>
    /// Flexible fits three columns, since 3 * 200 + 2 * 10 = 620 stays within 700 and a fourth
    /// would need 830. Two fixed rows for five cells also need three columns, 5 / 2 rounded up.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 0, 3)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 2)]
    [InlineData(GridConstraint.FixedRowCount, 2, 3)]
    public void Grids_fill_rows_from_the_top_left(GridConstraint constraint, int count, int columns)
    {
        using var f = new UiFixture();
        var grid = f.Rect("grid", new Vector2(540, 960), new Vector2(700, 700));
        var group = grid.AddComponent<GridLayoutGroup>();
        group.CellSize = new Vector2(200, 100);
        group.Spacing = new Vector2(10, 20);
        group.Constraint = constraint;
        group.ConstraintCount = count;
        var cells = Enumerable.Range(0, 5).Select(i => f.Rect($"c{i}", Vector2.Zero, Vector2.One, grid.Transform).GetComponent<RectTransform>()!).ToList();
        f.Frames();
        Assert.Equal(new Vector2(-350, -350), TopLeft(cells[0]));
        Assert.Equal(new Vector2(-350 + 210, -350), TopLeft(cells[1]));
        // The cell at index columns is the first to wrap, one row down by 100 + 20.
        Assert.Equal(new Vector2(-350, -350 + 120), TopLeft(cells[columns]));
        Assert.Equal(new Vector2(200, 100), cells[4].Size);
    }
}
