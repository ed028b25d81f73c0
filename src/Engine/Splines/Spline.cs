using System.Numerics;
using Engine.Math;

namespace Engine.Splines;

/// <summary>
/// An open curve through control points. Positions along it are percents in [0, 1] (64-bit): control point i
/// lies at i / (n − 1) and every segment covers an equal share of the range whatever its length in space.
/// Before the first and after the last point the curve is continued by mirroring the neighbouring point, so
/// the end tangents point along the end chords. A curve without points evaluates everywhere to the origin.
/// </summary>
/// <remarks>Lengths come from a table of <see cref="SampleRate"/> samples per segment, rebuilt lazily after any change.</remarks>
public sealed class Spline
{
    SplinePoint[] _points = [];
    SplineType _type;
    int _sampleRate = 10;
    bool _dirty = true;
    Vector3[] _samples = [];
    double[] _lengths = [];

    public Spline(SplineType type = SplineType.CatmullRom) => _type = type;

    public SplineType Type
    {
        get => _type;
        set { _type = value; _dirty = true; }
    }

    /// <summary>Samples per segment of the length table (default 10).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Below 1.</exception>
    public int SampleRate
    {
        get => _sampleRate;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _sampleRate = value;
            _dirty = true;
        }
    }

    public int PointCount => _points.Length;

    /// <summary>A copy of the control points; setting copies the array given.</summary>
    public SplinePoint[] Points
    {
        get => (SplinePoint[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _points = (SplinePoint[])value.Clone();
            _dirty = true;
        }
    }

    public SplinePoint GetPoint(int index) => _points[index];

    public void SetPoint(int index, SplinePoint point)
    {
        _points[index] = point;
        _dirty = true;
    }

    /// <summary>Total length in world units.</summary>
    public float Length
    {
        get
        {
            EnsureSamples();
            return _lengths.Length == 0 ? 0f : (float)_lengths[^1];
        }
    }

    /// <summary>Refreshes the length table now rather than on the next query.</summary>
    public void Rebuild()
    {
        _dirty = true;
        EnsureSamples();
    }

    /// <summary>Sets every point's Bezier handles from its Catmull-Rom neighbours, so a Bezier curve over them traces the Catmull-Rom curve.</summary>
    public void CatmullRomToBezierTangents()
    {
        for (var i = 0; i < _points.Length; i++)
        {
            var m = _points.Length < 2 ? Vector3.Zero : (At(i + 1) - At(i - 1)) * 0.5f;
            var p = _points[i].Position;
            _points[i] = _points[i] with { Tangent = p - m / 3f, Tangent2 = p + m / 3f };
        }
        _dirty = true;
    }

    /// <summary>The percent of control point <paramref name="index"/>: index / (n − 1), 0 for a curve of one point.</summary>
    public double GetPointPercent(int index) => _points.Length <= 1 ? 0d : index / (double)(_points.Length - 1);

    /// <summary>The point of the curve at <paramref name="percent"/> (clamped to [0, 1]).</summary>
    public Vector3 EvaluatePosition(double percent)
    {
        if (_points.Length == 0) return Vector3.Zero;
        if (_points.Length == 1) return _points[0].Position;
        var (i, t) = Locate(percent);
        return PositionOn(i, t);
    }

    /// <summary>Position, unit forward tangent and up at <paramref name="percent"/> (clamped to [0, 1]).</summary>
    public SplineSample Evaluate(double percent)
    {
        percent = EngineMath.Clamp01(percent);
        if (_points.Length == 0) return new SplineSample(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, percent);
        if (_points.Length == 1) return new SplineSample(_points[0].Position, Vector3.UnitZ, UpFrom(_points[0].Normal, Vector3.UnitZ), percent);
        var (i, t) = Locate(percent);
        var forward = EngineMath.Normalized(DerivativeOn(i, t));
        if (forward == Vector3.Zero) forward = EngineMath.Normalized(_points[i + 1].Position - _points[i].Position);
        if (forward == Vector3.Zero) forward = Vector3.UnitZ;
        var normal = Vector3.Lerp(_points[i].Normal, _points[i + 1].Normal, (float)t);
        return new SplineSample(PositionOn(i, t), forward, UpFrom(normal, forward), percent);
    }

    /// <summary>The sample at control point <paramref name="pointIndex"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such point.</exception>
    public SplineSample Evaluate(int pointIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pointIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(pointIndex, _points.Length);
        return Evaluate(GetPointPercent(pointIndex)) with { Position = _points[pointIndex].Position };
    }

    /// <summary>
    /// The percent, inside [<paramref name="from"/>, <paramref name="to"/>] (both clamped to [0, 1] first), of the
    /// curve point nearest to <paramref name="position"/>. The nearest table sample is refined
    /// <paramref name="subdivide"/> times, each time quartering the search step.
    /// </summary>
    public double Project(Vector3 position, int subdivide = 4, double from = 0d, double to = 1d)
    {
        from = EngineMath.Clamp01(from);
        to = EngineMath.Clamp01(to);
        if (from > to) (from, to) = (to, from);
        if (_points.Length < 2) return from;
        EnsureSamples();

        var best = from;
        var bestDistance = Vector3.DistanceSquared(EvaluatePosition(from), position);
        Consider(to);
        var last = _samples.Length - 1;
        var first = (int)System.Math.Ceiling(from * last);
        for (var k = first; k <= last && k / (double)last <= to; k++)
        {
            var d = Vector3.DistanceSquared(_samples[k], position);
            if (d < bestDistance) { bestDistance = d; best = k / (double)last; }
        }

        var step = 0.5d / last;
        for (var level = 0; level < 2 * System.Math.Max(subdivide, 0) + 2; level++)
        {
            var centre = best;
            Consider(System.Math.Max(from, centre - step));
            Consider(System.Math.Min(to, centre + step));
            step *= 0.5d;
        }
        return System.Math.Clamp(best, from, to);

        void Consider(double percent)
        {
            var d = Vector3.DistanceSquared(EvaluatePosition(percent), position);
            if (d < bestDistance) { bestDistance = d; best = percent; }
        }
    }

    /// <summary>
    /// The percent reached by moving <paramref name="distance"/> world units along the curve from
    /// <paramref name="start"/>; it stops at 1 going forward and at 0 going backward. A negative distance
    /// moves the other way.
    /// </summary>
    public double Travel(double start, float distance, SplineDirection direction = SplineDirection.Forward)
    {
        start = EngineMath.Clamp01(start);
        if (_points.Length < 2 || distance == 0f) return start;
        EnsureSamples();
        var signed = direction == SplineDirection.Forward ? distance : -distance;
        var target = LengthAt(start) + signed;
        if (target >= _lengths[^1]) return 1d;
        if (target <= 0d) return 0d;
        return PercentAtLength(target);
    }

    /// <summary>Length in world units between two percents (negative when <paramref name="to"/> is before <paramref name="from"/>).</summary>
    public float CalculateLength(double from = 0d, double to = 1d)
    {
        if (_points.Length < 2) return 0f;
        EnsureSamples();
        return (float)(LengthAt(EngineMath.Clamp01(to)) - LengthAt(EngineMath.Clamp01(from)));
    }

    (int Segment, double T) Locate(double percent)
    {
        var s = EngineMath.Clamp01(percent) * (_points.Length - 1);
        var i = System.Math.Min((int)System.Math.Floor(s), _points.Length - 2);
        return (i, s - i);
    }

    // control point positions continued past both ends by mirroring the neighbour
    Vector3 At(int i)
    {
        var n = _points.Length;
        if (i < 0) return 2f * _points[0].Position - _points[1].Position;
        if (i >= n) return 2f * _points[n - 1].Position - _points[n - 2].Position;
        return _points[i].Position;
    }

    Vector3 PositionOn(int i, double td)
    {
        var t = (float)td;
        switch (_type)
        {
            case SplineType.Linear:
                return Vector3.Lerp(_points[i].Position, _points[i + 1].Position, t);
            case SplineType.Bezier:
            {
                var u = 1f - t;
                return u * u * u * _points[i].Position + 3f * u * u * t * _points[i].Tangent2
                    + 3f * u * t * t * _points[i + 1].Tangent + t * t * t * _points[i + 1].Position;
            }
            default:
            {
                var (p1, p2) = (At(i), At(i + 1));
                var (m1, m2) = ((p2 - At(i - 1)) * 0.5f, (At(i + 2) - p1) * 0.5f);
                var (t2, t3) = (t * t, t * t * t);
                return (2 * t3 - 3 * t2 + 1) * p1 + (t3 - 2 * t2 + t) * m1 + (-2 * t3 + 3 * t2) * p2 + (t3 - t2) * m2;
            }
        }
    }

    Vector3 DerivativeOn(int i, double td)
    {
        var t = (float)td;
        switch (_type)
        {
            case SplineType.Linear:
                return _points[i + 1].Position - _points[i].Position;
            case SplineType.Bezier:
            {
                var u = 1f - t;
                return 3f * u * u * (_points[i].Tangent2 - _points[i].Position) + 6f * u * t * (_points[i + 1].Tangent - _points[i].Tangent2)
                    + 3f * t * t * (_points[i + 1].Position - _points[i + 1].Tangent);
            }
            default:
            {
                var (p1, p2) = (At(i), At(i + 1));
                var (m1, m2) = ((p2 - At(i - 1)) * 0.5f, (At(i + 2) - p1) * 0.5f);
                var t2 = t * t;
                return (6 * t2 - 6 * t) * p1 + (3 * t2 - 4 * t + 1) * m1 + (-6 * t2 + 6 * t) * p2 + (3 * t2 - 2 * t) * m2;
            }
        }
    }

    static Vector3 UpFrom(Vector3 normal, Vector3 forward)
    {
        var up = EngineMath.Normalized(normal - forward * Vector3.Dot(normal, forward));
        if (up != Vector3.Zero) return up;
        // the normal runs along the curve: take any direction square to it
        var side = Vector3.Cross(MathF.Abs(forward.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, forward);
        return Vector3.Normalize(Vector3.Cross(forward, side));
    }

    void EnsureSamples()
    {
        if (!_dirty) return;
        _dirty = false;
        if (_points.Length < 2)
        {
            _samples = _points.Length == 1 ? [_points[0].Position] : [];
            _lengths = _points.Length == 1 ? [0d] : [];
            return;
        }
        var count = (_points.Length - 1) * _sampleRate + 1;
        _samples = new Vector3[count];
        _lengths = new double[count];
        for (var k = 0; k < count; k++)
        {
            _samples[k] = EvaluatePosition(k / (double)(count - 1));
            if (k > 0) _lengths[k] = _lengths[k - 1] + Vector3.Distance(_samples[k - 1], _samples[k]);
        }
    }

    double LengthAt(double percent)
    {
        var last = _samples.Length - 1;
        var s = percent * last;
        var k = System.Math.Min((int)System.Math.Floor(s), last - 1);
        return _lengths[k] + (s - k) * (_lengths[k + 1] - _lengths[k]);
    }

    double PercentAtLength(double length)
    {
        var index = Array.BinarySearch(_lengths, length);
        if (index >= 0) return index / (double)(_lengths.Length - 1);
        var hi = ~index;
        var lo = hi - 1;
        var span = _lengths[hi] - _lengths[lo];
        var frac = span <= 0d ? 0d : (length - _lengths[lo]) / span;
        return (lo + frac) / (_lengths.Length - 1);
    }
}
