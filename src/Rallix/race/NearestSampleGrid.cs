using System.Numerics;
using Engine.Splines;

namespace Rallix.Race;

/// <summary>
/// Finds a curve's nearest length-table sample to a point through a horizontal grid instead of a scan of every sample,
/// so a projection over the whole curve can search just the two segments around it. The samples are the curve's own
/// (percent k / (count − 1) for k in 0..count − 1, <see cref="SplineHelper.SampleRate"/> per segment), so the projection
/// found this way equals the whole-curve one; on equal distances the lower index wins, as in the scan.
/// </summary>
internal sealed class NearestSampleGrid
{
    const float CellSize = 12f;

    readonly Spline _spline;
    readonly Vector3[] _samples;
    readonly Dictionary<(int, int), int[]> _cells = [];
    readonly int _minX, _maxX, _minZ, _maxZ;

    public NearestSampleGrid(Spline spline, int sampleRate)
    {
        _spline = spline;
        var count = spline.PointCount < 2 ? spline.PointCount : (spline.PointCount - 1) * sampleRate + 1;
        _samples = new Vector3[count];
        var lists = new Dictionary<(int, int), List<int>>();
        _minX = _minZ = int.MaxValue;
        _maxX = _maxZ = int.MinValue;
        for (var k = 0; k < count; k++)
        {
            var p = count == 1 ? spline.GetPoint(0).Position : spline.EvaluatePosition(k / (double)(count - 1));
            _samples[k] = p;
            var cell = Cell(p);
            if (!lists.TryGetValue(cell, out var list)) lists[cell] = list = [];
            list.Add(k);
            _minX = System.Math.Min(_minX, cell.Item1); _maxX = System.Math.Max(_maxX, cell.Item1);
            _minZ = System.Math.Min(_minZ, cell.Item2); _maxZ = System.Math.Max(_maxZ, cell.Item2);
        }
        foreach (var (cell, list) in lists) _cells[cell] = [.. list];
    }

    /// <summary>The percent of the curve point nearest to <paramref name="position"/> over the whole curve, as <see cref="Spline.Project"/> over [0, 1] gives it.</summary>
    public double Project(Vector3 position, int subdivide)
    {
        if (_samples.Length < 2) return _spline.Project(position, subdivide, 0d, 1d);
        var last = _samples.Length - 1;
        var k = Nearest(position);
        return _spline.Project(position, subdivide, System.Math.Max(0, k - 1) / (double)last, System.Math.Min(last, k + 1) / (double)last);
    }

    int Nearest(Vector3 p)
    {
        var (cx, cz) = Cell(p);
        var best = -1;
        var bestD = float.MaxValue;
        var maxRing = System.Math.Max(System.Math.Max(System.Math.Abs(cx - _minX), System.Math.Abs(cx - _maxX)), System.Math.Max(System.Math.Abs(cz - _minZ), System.Math.Abs(cz - _maxZ)));
        for (var r = 0; r <= maxRing; r++)
        {
            for (var x = cx - r; x <= cx + r; x++)
                for (var z = cz - r; z <= cz + r; z++)
                {
                    if (System.Math.Abs(x - cx) != r && System.Math.Abs(z - cz) != r) continue;
                    if (!_cells.TryGetValue((x, z), out var indices)) continue;
                    foreach (var k in indices)
                    {
                        var d = Vector3.DistanceSquared(_samples[k], p);
                        if (d < bestD || (d == bestD && k < best)) { bestD = d; best = k; }
                    }
                }
            // every sample outside ring r lies at least r cells away horizontally
            var reach = r * CellSize;
            if (best >= 0 && bestD < reach * reach) break;
        }
        return best;
    }

    static (int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
}
