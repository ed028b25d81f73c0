using System.Numerics;
using Engine.Scene;

namespace Engine.Ui;

/// <summary>
/// A rectangle laid out inside its parent's rectangle. Units are canvas units, y down; anchors and the pivot
/// are normalised with (0, 0) at the top-left. The anchors pick a point (or, when min and max differ, a
/// stretched area) of the parent's rect; <see cref="AnchoredPosition"/> is the pivot's offset from that
/// reference point; <see cref="SizeDelta"/> is the size beyond the anchored area (the size itself when the
/// anchors meet).
/// </summary>
/// <remarks>
/// The object's <see cref="Transform"/> stays the truth for placement: the canvas writes the local position
/// (pivot point in the parent's local units) on every layout pass, and a position written to the transform
/// directly (for example a pointer's pixel position as <c>Transform.Position</c>) is read back as the new
/// anchored position, so it stays where it was put.
/// </remarks>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    Vector2 _anchored, _sizeDelta = new(100, 100);
    Vector2 _lastReference, _lastWritten;

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Offset of the pivot from the anchor reference point, canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            SyncFromTransform();
            return _anchored;
        }
        set
        {
            SyncFromTransform();
            _anchored = value;
            Write();
        }
    }

    /// <summary>The parent's rect transform, if the parent has one.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The current size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect?.Size ?? Vector2.Zero;
            return parent * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rectangle in this object's local units, relative to the pivot.</summary>
    public UiRect Rect
    {
        get
        {
            var size = Size;
            return new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets <see cref="SizeDelta"/> so that the size becomes <paramref name="size"/> under the current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentRect?.Size ?? Vector2.Zero;
        _sizeDelta = size - parent * (_anchorMax - _anchorMin);
    }

    /// <summary>Anchors at one point of the parent, with the pivot there too, at an offset and a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _sizeDelta = size;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Fills the parent's rect, inset by <paramref name="inset"/>.</summary>
    public RectTransform Stretch(Padding inset = default)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f);
        _sizeDelta = new Vector2(-inset.Horizontal, -inset.Vertical);
        AnchoredPosition = new Vector2((inset.Left - inset.Right) / 2, (inset.Top - inset.Bottom) / 2);
        return this;
    }

    /// <summary>The four corners in world units (screen pixels under a canvas): top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = W(new Vector2(r.XMin, r.YMin), m);
        corners[1] = W(new Vector2(r.XMax, r.YMin), m);
        corners[2] = W(new Vector2(r.XMax, r.YMax), m);
        corners[3] = W(new Vector2(r.XMin, r.YMax), m);
        static Vector2 W(Vector2 p, Matrix4x4 m)
        {
            var v = Vector3.Transform(new Vector3(p, 0), m);
            return new Vector2(v.X, v.Y);
        }
    }

    /// <summary>The world-space bounding box of the rect (screen pixels under a canvas).</summary>
    public UiRect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether the world point <paramref name="world"/> (a screen pixel) falls inside the rect.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world, 0));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>The world point as a position in this rect's local units (relative to the pivot).</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world, 0));
        return new Vector2(local.X, local.Y);
    }

    Vector2 Reference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var pr = parent.Rect;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pr.PointAt(anchor);
    }

    /// <summary>Takes a local position written to the transform since the last layout as the new anchored position.</summary>
    internal void SyncFromTransform()
    {
        var local = Transform.LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        if (xy != _lastWritten) _anchored = xy - _lastReference;
        _lastWritten = xy;
    }

    /// <summary>Writes the pivot's place into the transform's local position.</summary>
    internal void Apply()
    {
        SyncFromTransform();
        Write();
    }

    void Write()
    {
        var reference = Reference();
        _lastReference = reference;
        var xy = reference + _anchored;
        var local = Transform.LocalPosition;
        if (xy.X != local.X || xy.Y != local.Y) Transform.LocalPosition = new Vector3(xy, local.Z);
        _lastWritten = xy;
    }
}
