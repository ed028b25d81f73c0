/*
 * Builds the mesh for a sprite or a plain coloured rect. Property setters only mark the mesh
 * dirty; the base class's GetMesh later calls PopulateMesh, which picks one of four shapes: a
 * nine-slice, a single quad, a quad cut short by the fill amount, or a triangle fan for radial
 * fills. Shapes are laid out in the rect's local units with y pointing down, and texture
 * coordinates are cut in step with positions, so a fill reveals the sprite instead of squeezing
 * it.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>Draws a <see cref="Sprite"/> (or a plain colour without one): simple, nine-sliced or filled.</summary>
public sealed class Image : Graphic
{
    Sprite? _sprite;
    ImageType _type;
    FillMethod _fillMethod;
    /// <summary>
    /// Null until set, so the default origin keeps following the fill method when that changes.
    /// </summary>
    FillOrigin? _fillOrigin;
    float _fillAmount = 1f;
    bool _preserveAspect, _clockwise = true;

    public Sprite? Sprite { get => _sprite; set { _sprite = value; SetVerticesDirty(); } }
    public ImageType Type { get => _type; set { _type = value; Changed(); } }
    /// <summary>Fit the sprite inside the rect keeping its proportions (simple and filled images).</summary>
    public bool PreserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetVerticesDirty(); } }
    public FillMethod FillMethod { get => _fillMethod; set { _fillMethod = value; Changed(); } }

    /// <summary>
    /// Both the type and the fill method setters end here, so the radial room is reserved whichever
    /// of them is set last.
    /// </summary>
    void Changed()
    {
        SetVerticesDirty();
        // room for the whole ring now: a gauge fills while it is shown, often first shown mid-race
        if (_type != ImageType.Filled || _fillMethod is FillMethod.Horizontal or FillMethod.Vertical) return;
        // With 70 vertices, one is the centre and 69 lie on the rim, giving 68 triangles or 204
        // indices.
        ReserveMesh(RadialVertices, 3 * (RadialVertices - 2));
        _angles.EnsureCapacity(RadialVertices - 1);
    }

    /// <summary>Where the fill starts; by default Left (horizontal), Bottom (vertical), Top (radial).</summary>
    public FillOrigin FillOrigin
    {
        get => _fillOrigin ?? (_fillMethod switch { FillMethod.Horizontal => FillOrigin.Left, FillMethod.Vertical => FillOrigin.Bottom, _ => FillOrigin.Top });
        set { _fillOrigin = value; SetVerticesDirty(); }
    }

    /// <summary>Radial fills turn clockwise on screen (default) or anticlockwise.</summary>
    public bool FillClockwise { get => _clockwise; set { _clockwise = value; SetVerticesDirty(); } }

    /// <summary>The filled fraction, clamped to 0..1 (NaN reads as 0). Only used by <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            // Clamp passes NaN through, and NaN never equals itself, so it is replaced before the
            // comparison below.
            var v = float.IsNaN(value) ? 0 : System.Math.Clamp(value, 0f, 1f);
            if (v == _fillAmount) return;
            _fillAmount = v;
            SetVerticesDirty();
        }
    }

    public override Texture? MainTexture => _sprite?.Texture;

    protected override void PopulateMesh(UiMesh mesh)
    {
        var rect = RectTransform.Rect;
        // A sliced image whose sprite has no border falls through to the plain quad.
        if (_type == ImageType.Sliced && _sprite is { HasBorder: true })
        {
            AddSliced(mesh, rect, _sprite);
            return;
        }
        var area = _preserveAspect && _sprite != null ? Fit(rect, _sprite.Size) : rect;
        Vector2 uvMin = _sprite?.Uv(Vector2.Zero) ?? Vector2.Zero, uvMax = _sprite?.Uv(_sprite.Size) ?? Vector2.One;
        if (_type != ImageType.Filled)
        {
            mesh.AddQuad(area.Min, area.Max, uvMin, uvMax, Color);
            return;
        }
        // An empty fill leaves the mesh without vertices.
        if (_fillAmount <= 0) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                AddLinearFill(mesh, area, uvMin, uvMax);
                break;
            default:
                AddRadialFill(mesh, area, uvMin, uvMax);
                break;
        }
    }

    void AddLinearFill(UiMesh mesh, UiRect area, Vector2 uvMin, Vector2 uvMax)
    {
        Vector2 min = area.Min, max = area.Max, a = uvMin, b = uvMax;
        var f = _fillAmount;
        // The cut edge moves by the same fraction in position and uv. A 200 wide area filled 0.25
        // from the Right keeps its last 50 units and the last quarter of the u range.
        switch (FillOrigin)
        {
            case FillOrigin.Left when _fillMethod == FillMethod.Horizontal:
                max.X = min.X + area.Width * f; b.X = a.X + (b.X - a.X) * f; break;
            case FillOrigin.Right when _fillMethod == FillMethod.Horizontal:
                min.X = max.X - area.Width * f; a.X = b.X - (b.X - a.X) * f; break;
            case FillOrigin.Top when _fillMethod == FillMethod.Vertical:
                max.Y = min.Y + area.Height * f; b.Y = a.Y + (b.Y - a.Y) * f; break;
            case FillOrigin.Bottom when _fillMethod == FillMethod.Vertical:
                min.Y = max.Y - area.Height * f; a.Y = b.Y - (b.Y - a.Y) * f; break;
            // An origin that doesn't fit the method, such as Top on a horizontal fill, acts as
            // Left or Bottom.
            default:
                if (_fillMethod == FillMethod.Horizontal) { max.X = min.X + area.Width * f; b.X = a.X + (b.X - a.X) * f; }
                else { min.Y = max.Y - area.Height * f; a.Y = b.Y - (b.Y - a.Y) * f; }
                break;
        }
        mesh.AddQuad(min, max, a, b, Color);
    }

    static readonly Vector2[] Corners = [new(1, -1), new(1, 1), new(-1, 1), new(-1, -1)];
    // a radial timer refills its mesh every frame: the angle list is reused
    readonly List<float> _angles = [];

    const int RadialSteps = 64;
    /// <summary>The centre, both ends of the sweep, the steps between them and the rect's four corners.</summary>
    const int RadialVertices = 1 + 2 + (RadialSteps - 1) + 4;

    void AddRadialFill(UiMesh mesh, UiRect area, Vector2 uvMin, Vector2 uvMax)
    {
        const int Steps = RadialSteps;
        // Start angle in radians, clockwise from straight up; the angles collected below are
        // offsets from it in the fill direction.
        var start = FillOrigin switch { FillOrigin.Top => 0f, FillOrigin.Right => 90f, FillOrigin.Bottom => 180f, _ => 270f } * MathF.PI / 180f;
        var sweep = _fillAmount * MathF.Tau;
        var half = area.Size / 2;
        var center = area.Center;
        var angles = _angles;
        angles.Clear();
        angles.Add(0);
        angles.Add(sweep);
        for (var k = 1; k < Steps; k++)
        {
            var a = k * MathF.Tau / Steps;
            // Strictly less, as the sweep's end is already listed: a quarter fill takes steps 1 to
            // 15 and leaves out 16, which is exactly 90 degrees.
            if (a < sweep) angles.Add(a);
        }
        // the rect's corners must be vertices, or the fan would cut them off
        foreach (var corner in Corners)
        {
            var c = corner * half;
            var phi = MathF.Atan2(c.X, -c.Y);
            // The remainder keeps the sign of its left side, so a turn is added and wrapped again:
            // a corner at 45 degrees with a start of 90 gives -45, then 315.
            var rel = ((_clockwise ? phi - start : start - phi) % MathF.Tau + MathF.Tau) % MathF.Tau;
            if (rel < sweep) angles.Add(rel);
        }
        // The fan joins neighbouring entries, so corners must be sorted in among the steps.
        angles.Sort();
        var centerIndex = mesh.AddVertex(Vertex(center));
        var previous = -1;
        var last = float.NaN;
        foreach (var rel in angles)
        {
            // Equal angles would add empty triangles; NaN equals nothing, so the first angle
            // always passes.
            if (rel == last) continue;
            last = rel;
            // angles are measured clockwise on screen (y down) from straight up
            var phi = _clockwise ? start + rel : start - rel;
            var dir = new Vector2(MathF.Sin(phi), -MathF.Cos(phi));
            // Distance from the centre to the nearer edge line along the direction. For half sizes
            // 50 and 20 at 45 degrees it is min(70.7, 28.3), so the ray ends on the horizontal
            // edge. A nearly zero component never meets its edge and is left out of the division.
            var t = MathF.Min(MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(dir.X), MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(dir.Y));
            var index = mesh.AddVertex(Vertex(center + dir * t));
            if (previous >= 0) mesh.AddTriangle(centerIndex, previous, index);
            previous = index;
        }

        UiVertex Vertex(Vector2 p)
        {
            var n = new Vector2(area.Width > 0 ? (p.X - area.X) / area.Width : 0, area.Height > 0 ? (p.Y - area.Y) / area.Height : 0);
            return new UiVertex(p, Color, uvMin + (uvMax - uvMin) * n);
        }
    }

    void AddSliced(UiMesh mesh, UiRect rect, Sprite sprite)
    {
        // Borders are in sprite pixels, ordered left, top, right, bottom. Positions use them
        // divided by PixelsPerUnit, while the uv cuts below use the raw pixels.
        var b = sprite.Border / sprite.PixelsPerUnit;
        float left = b.X, top = b.Y, right = b.Z, bottom = b.W;
        // a rect smaller than the borders shrinks them proportionally
        if (left + right > rect.Width && left + right > 0) { var k = rect.Width / (left + right); left *= k; right *= k; }
        // Borders of 30 and 10 in a height of 20 become 15 and 5, leaving no middle row.
        if (top + bottom > rect.Height && top + bottom > 0) { var k = rect.Height / (top + bottom); top *= k; bottom *= k; }
        Span<float> xs = [rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + top, rect.YMax - bottom, rect.YMax];
        var s = sprite.Size;
        var bp = sprite.Border;
        Span<float> us = [sprite.Uv(new(0, 0)).X, sprite.Uv(new(bp.X, 0)).X, sprite.Uv(new(s.X - bp.Z, 0)).X, sprite.Uv(new(s.X, 0)).X];
        Span<float> vs = [sprite.Uv(new(0, 0)).Y, sprite.Uv(new(0, bp.Y)).Y, sprite.Uv(new(0, s.Y - bp.W)).Y, sprite.Uv(new(0, s.Y)).Y];
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++)
            {
                // Cells without area, from a zero border or a squeezed middle, are skipped.
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                mesh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), Color);
            }
    }

    static UiRect Fit(UiRect rect, Vector2 size)
    {
        // Without a positive size there is no ratio to keep, and dividing by zero is avoided.
        if (size.X <= 0 || size.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        // The tighter side decides: a 50 by 50 sprite in a 200 by 100 rect scales by 2 and is
        // centred with 50 units free on each side.
        var k = MathF.Min(rect.Width / size.X, rect.Height / size.Y);
        var fitted = size * k;
        var c = rect.Center;
        return new UiRect(c.X - fitted.X / 2, c.Y - fitted.Y / 2, fitted.X, fitted.Y);
    }
}
