using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Raylib_cs;

namespace Engine.Splines;

/// <summary>
/// A curve placed in the scene. Control points are kept in the object's local space, so the curve moves with
/// its object; <see cref="Spline"/> is the world-space curve, rebuilt when the points or the transform change.
/// Drawn as a thin line when <see cref="Visible"/> (development builds switch it on through <see cref="VisibleByDefault"/>).
/// </summary>
public sealed class SplineComponent : Behaviour, IWorldDrawable
{
    SplinePoint[] _localPoints = [];
    readonly Spline _world = new();
    int _builtVersion = -1;
    bool _dirty = true;

    /// <summary>Whether new components draw their line (off unless a development build turns it on).</summary>
    public static bool VisibleByDefault { get; set; }

    public bool Visible { get; set; } = VisibleByDefault;
    public Math.Color LineColor { get; set; } = new(1f, 0.85f, 0.1f);

    public SplineType Type
    {
        get => _world.Type;
        set { _world.Type = value; _dirty = true; }
    }

    /// <summary>Samples per segment of the length table.</summary>
    public int SampleRate
    {
        get => _world.SampleRate;
        set => _world.SampleRate = value;
    }

    public int PointCount => _localPoints.Length;

    /// <summary>The world-space curve, current with the points and the transform.</summary>
    public Spline Spline
    {
        get
        {
            if (_dirty || _builtVersion != Transform.Version) Build();
            return _world;
        }
    }

    /// <summary>A copy of the control points in <paramref name="space"/>.</summary>
    public SplinePoint[] GetPoints(SplineSpace space = SplineSpace.World)
    {
        if (space == SplineSpace.Local) return (SplinePoint[])_localPoints.Clone();
        return Spline.Points;
    }

    /// <summary>Replaces the control points, given in <paramref name="space"/>.</summary>
    public void SetPoints(SplinePoint[] points, SplineSpace space = SplineSpace.World)
    {
        ArgumentNullException.ThrowIfNull(points);
        _localPoints = space == SplineSpace.Local ? (SplinePoint[])points.Clone() : Array.ConvertAll(points, p => Convert(p, Transform.WorldToLocalMatrix, Quaternion.Inverse(Transform.Rotation)));
        _dirty = true;
    }

    /// <summary>Rebuilds the world curve now; <paramref name="forceUpdateAll"/> also refreshes the length table at once.</summary>
    public void Rebuild(bool forceUpdateAll = false)
    {
        Build();
        if (forceUpdateAll) _world.Rebuild();
    }

    public SplineSample Evaluate(double percent) => Spline.Evaluate(percent);
    public SplineSample Evaluate(int pointIndex) => Spline.Evaluate(pointIndex);
    public Vector3 EvaluatePosition(double percent) => Spline.EvaluatePosition(percent);
    public double Project(Vector3 position, int subdivide = 4, double from = 0d, double to = 1d) => Spline.Project(position, subdivide, from, to);
    public double Travel(double start, float distance, SplineDirection direction = SplineDirection.Forward) => Spline.Travel(start, distance, direction);

    void Build()
    {
        var m = Transform.LocalToWorldMatrix;
        var r = Transform.Rotation;
        _world.Points = Array.ConvertAll(_localPoints, p => Convert(p, m, r));
        _builtVersion = Transform.Version;
        _dirty = false;
    }

    static SplinePoint Convert(SplinePoint p, Matrix4x4 m, Quaternion r) => p with
    {
        Position = Vector3.Transform(p.Position, m),
        Tangent = Vector3.Transform(p.Tangent, m),
        Tangent2 = Vector3.Transform(p.Tangent2, m),
        Normal = Vector3.Transform(p.Normal, r),
    };

    void IWorldDrawable.Draw(in RenderView view)
    {
        if (!Visible || PointCount < 2) return;
        var spline = Spline;
        var steps = (PointCount - 1) * 8;
        var (r, g, b, a) = LineColor.ToBytes();
        var color = new Raylib_cs.Color(r, g, b, a);
        var previous = spline.EvaluatePosition(0);
        for (var k = 1; k <= steps; k++)
        {
            var next = spline.EvaluatePosition(k / (double)steps);
            Raylib.DrawLine3D(previous, next, color);
            previous = next;
        }
    }
}
