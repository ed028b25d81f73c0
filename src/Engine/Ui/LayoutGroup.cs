using System.Numerics;
using Engine.Scene;

namespace Engine.Ui;

/// <summary>
/// Places the active children of its rect (those with a <see cref="RectTransform"/>) on every layout pass.
/// Children are anchored at the group's top-left; their pivots are kept. A child's own size is used unless the
/// group controls that axis.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    readonly List<RectTransform> _children = [];

    public Padding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? (RectTransform)SceneObject.AddComponent(new RectTransform());

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>Lays the children out now (the canvas calls this before events and drawing).</summary>
    public void Arrange()
    {
        _children.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i) is var t && t.SceneObject.ActiveInHierarchy && t.SceneObject.GetComponent<RectTransform>() is { } rt && t.SceneObject.GetComponent<LayoutIgnore>() == null)
                _children.Add(rt);
        if (_children.Count == 0) return;
        var r = RectTransform.Rect;
        var content = new UiRect(r.X + Padding.Left, r.Y + Padding.Top, MathF.Max(0, r.Width - Padding.Horizontal), MathF.Max(0, r.Height - Padding.Vertical));
        ArrangeChildren(_children, content, r);
    }

    private protected abstract void ArrangeChildren(List<RectTransform> children, UiRect content, UiRect own);

    /// <summary>Puts <paramref name="child"/> with its top-left corner at <paramref name="topLeft"/> (group-local) and the given size.</summary>
    private protected static void Put(RectTransform child, UiRect own, Vector2 topLeft, Vector2 size)
    {
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        child.SizeDelta = size;
        child.AnchoredPosition = topLeft + child.Pivot * size - own.Min;
        child.Apply();
    }
}
