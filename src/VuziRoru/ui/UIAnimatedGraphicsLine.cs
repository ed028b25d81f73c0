using System.Numerics;
using Engine.Ui;

namespace VuziRoru.Ui;

/// <summary>
/// A line graph of the last <see cref="VertexCount"/> values that scrolls to the left over <see cref="Range"/>
/// seconds and rescales so its values fill the rect's height (<see cref="Min"/> at the bottom, <see cref="Max"/>
/// at the top). The newest value sits at the right edge.
/// </summary>
/// <remarks>Points are kept normalised (x and y in 0..1 across the rect, y up); outline vertices are in the
/// graphic's local units (y down), two per point, one on either side of the line.</remarks>
public sealed class UIAnimatedGraphicsLine : Graphic
{
    const float Epsilon = 0.00001f;

    int _vertexCount;
    float _lastUpdate;
    bool _initialized;
    int[] _indices = [];
    UiVertex[] _uiPoints = [], _uiCopy = [];
    Vector3[] _points = [], _copy = [];

    public UIAnimatedGraphicsLine()
    {
        RaycastTarget = false;
        VertexCount = 1000;
    }

    /// <summary>Points kept, at least 2; 1000 by default. Setting it clears the graph.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Below 2: the newest point takes its direction from the one before.</exception>
    public int VertexCount
    {
        get => _vertexCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 2);
            _vertexCount = value;
            _uiPoints = new UiVertex[2 * value];
            _uiCopy = new UiVertex[2 * value];
            _indices = new int[6 * value - 6];
            _points = new Vector3[value];
            _copy = new Vector3[value];
            _initialized = false;
            SetVerticesDirty();
        }
    }

    /// <summary>Seconds a point takes to scroll across the whole width.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Line thickness as a fraction of the rect's height; 1 by default.</summary>
    public float Width { get; set; } = 1f;

    /// <summary>The value shown at the bottom edge.</summary>
    public float Min { get; set; }

    /// <summary>The value shown at the top edge.</summary>
    public float Max { get; set; }

    /// <summary>Least game time in seconds between two scroll steps.</summary>
    public float UpdateFrequency { get; set; }

    /// <summary>The points, oldest first, normalised (y up).</summary>
    public ReadOnlySpan<Vector3> Points => _points;

    /// <summary>The two outline vertices of every point (2k and 2k + 1 for point k) in local units.</summary>
    public ReadOnlySpan<UiVertex> OutlineVertices => _uiPoints;

    /// <summary>Appends <paramref name="value"/> at the right edge, dropping the oldest point and rescaling.</summary>
    public void AddValue(float value)
    {
        var n = _vertexCount;
        Rescale(value);
        Array.Copy(_points, 1, _copy, 0, n - 1);
        Array.Copy(_uiPoints, 2, _uiCopy, 0, 2 * n - 2);
        (_points, _copy) = (_copy, _points);
        (_uiPoints, _uiCopy) = (_uiCopy, _uiPoints);
        _points[n - 1] = new Vector3(1, Normalise(value, Min, Max), 0);
        _uiPoints[2 * n - 2].Color = Color;
        _uiPoints[2 * n - 1].Color = Color;
        PlaceOutline();
        SetVerticesDirty();
    }

    void Rescale(float newValue)
    {
        var n = _vertexCount;
        var lo = float.MaxValue;
        var hi = float.MinValue;
        for (var k = 1; k < n; k++)
        {
            var v = Min + (Max - Min) * Math.Clamp(_points[k].Y, 0f, 1f);
            _copy[k].Y = v; // scratch: the buffer is overwritten by the shift that follows
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        lo = MathF.Min(lo, newValue);
        hi = MathF.Max(hi, newValue);
        for (var k = 1; k < n; k++) _points[k].Y = Normalise(_copy[k].Y, lo, hi);
        Min = lo;
        Max = hi;
    }

    static float Normalise(float v, float lo, float hi) => lo == hi ? 0f : Math.Clamp((v - lo) / (hi - lo), 0f, 1f);

    void PlaceOutline()
    {
        var n = _vertexCount;
        var rect = RectTransform;
        var size = rect.Size;
        var (w, h) = (size.X, size.Y);
        var (px, pyDown) = (rect.Pivot.X, rect.Pivot.Y);
        var aspect = w > 0 ? h / w : 0f;
        for (var k = 1; k < n; k++)
        {
            var p = new Vector2(_points[k].X, _points[k].Y);
            var s = Direction(new Vector2(_points[k - 1].X, _points[k - 1].Y), p);
            if (k < n - 1) s += Direction(p, new Vector2(_points[k + 1].X, _points[k + 1].Y));
            var length = s.Length();
            var normal = length > Epsilon ? new Vector2(-s.Y, s.X) / length : Vector2.Zero;
            var offset = new Vector2(normal.X * Width * aspect, normal.Y * Width);
            _uiPoints[2 * k].Position = ToLocal(p + offset, w, h, px, pyDown);
            _uiPoints[2 * k + 1].Position = ToLocal(p - offset, w, h, px, pyDown);
        }
    }

    static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var d = to - from;
        var length = d.Length();
        return length < Epsilon ? Vector2.Zero : d / length;
    }

    // normalised, y up → local units around the pivot, y down
    static Vector2 ToLocal(Vector2 p, float w, float h, float px, float pyDown) =>
        new((p.X - px) * w, (1f - p.Y - pyDown) * h);

    protected override void Update()
    {
        var time = (float)Scene.Time.Time;
        if (time - _lastUpdate < UpdateFrequency) return;
        var s = Range > 0 ? (time - _lastUpdate) / Range : 0f;
        _lastUpdate = time;
        Scroll(s);
    }

    /// <summary>Moves every point left by <paramref name="s"/> of the width (clamped at the left edge), as the
    /// scrolling does for s = elapsed seconds ÷ <see cref="Range"/>; an owner that paces the graph itself calls it
    /// with <see cref="UpdateFrequency"/> set out of reach.</summary>
    public void Scroll(float s)
    {
        if (!(s > 0)) return;
        for (var k = 0; k < _points.Length; k++) _points[k].X = MathF.Max(_points[k].X - s, 0f);
        var w = RectTransform.Size.X;
        var px = RectTransform.Pivot.X;
        if (w > 0)
            for (var i = 0; i < _uiPoints.Length; i++)
            {
                var position = _uiPoints[i].Position;
                position.X = (MathF.Max(position.X / w + px - s, 0f) - px) * w;
                _uiPoints[i].Position = position;
            }
        SetVerticesDirty();
    }

    protected override void PopulateMesh(UiMesh mesh)
    {
        if (!_initialized)
        {
            var i = 0;
            for (var k = 0; k < _vertexCount - 1; k++)
            {
                if (k > 0) (_indices[i++], _indices[i++], _indices[i++]) = (2 * k - 1, 2 * k, 2 * k + 1);
                (_indices[i++], _indices[i++], _indices[i++]) = (2 * k, 2 * k + 2, 2 * k + 1);
            }
            (_indices[i++], _indices[i++], _indices[i++]) = (2 * _vertexCount - 3, 2 * _vertexCount - 2, 2 * _vertexCount - 1);
            _initialized = true;
        }
        mesh.Vertices.AddRange(_uiPoints);
        mesh.Indices.AddRange(_indices);
    }
}
