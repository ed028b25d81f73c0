/*
 * Places children one after another along a main axis and aligns each on the cross axis.
 * LayoutGroup.Arrange gathers the children and calls ArrangeChildren, which measures them first
 * and then positions them through Put. The axis choices all depend on Vertical, so a subclass that
 * overrides it gets a column from the same code.
 */
using System.Numerics;

namespace Engine.Ui;

/// <summary>Lines the children up left to right with <see cref="Spacing"/> between them.</summary>
public class HorizontalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>Share the width equally among the children instead of using their own widths.</summary>
    public bool ControlChildWidth { get; set; }
    /// <summary>Give every child the full content height.</summary>
    public bool ControlChildHeight { get; set; }

    private protected virtual bool Vertical => false;

    private protected override void ArrangeChildren(List<RectTransform> children, UiRect content, UiRect own)
    {
        var n = children.Count;
        var vertical = Vertical;
        float main = vertical ? content.Height : content.Width, cross = vertical ? content.Width : content.Height;
        bool controlMain = vertical ? ControlChildHeight : ControlChildWidth, controlCross = vertical ? ControlChildWidth : ControlChildHeight;
        // Arrange returns early on an empty list, so n is at least 1. Three children in 320 units
        // with spacing 10 get (320 - 20) / 3 = 100 each.
        var share = MathF.Max(0, (main - Spacing * (n - 1)) / n);
        Span<Vector2> sizes = n <= 64 ? stackalloc Vector2[n] : new Vector2[n];
        var total = Spacing * (n - 1);
        for (var i = 0; i < n; i++)
        {
            var s = children[i].Size;
            float m = vertical ? s.Y : s.X, c = vertical ? s.X : s.Y;
            if (controlMain) m = share;
            if (controlCross) c = cross;
            sizes[i] = new Vector2(m, c);
            total += m;
        }
        var align = ChildAlignment.ToNormalized();
        float alignMain = vertical ? align.Y : align.X, alignCross = vertical ? align.X : align.Y;
        // The start depends on the total, hence the separate measuring pass. Overflowing children
        // make the free space negative, so centred ones spill over both ends.
        var at = (vertical ? content.Y : content.X) + (main - total) * alignMain;
        for (var i = 0; i < n; i++)
        {
            var (m, c) = (sizes[i].X, sizes[i].Y);
            var crossAt = (vertical ? content.X : content.Y) + (cross - c) * alignCross;
            if (vertical) Put(children[i], own, new Vector2(crossAt, at), new Vector2(c, m));
            else Put(children[i], own, new Vector2(at, crossAt), new Vector2(m, c));
            at += m + Spacing;
        }
    }
}
