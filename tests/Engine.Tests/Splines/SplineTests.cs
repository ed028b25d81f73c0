/*
 * Checks the spline mathematics on small curves with known answers: straights, a quarter circle
 * and a winding path. Positions along a curve are given as percents from 0 to 1 that are spread
 * evenly over the control points, not over distance. Project turns a world position into such a
 * percent, and Travel moves a percent by a world length, so the two are tested separately and
 * chained. Curve builds the splines and Near compares vectors by distance.
 */
using System.Numerics;
using Engine.Splines;

namespace Engine.Tests.Splines;

public class SplineTests
{
    /// <summary>
    /// Six points make five segments, so control point i sits at percent i / 5.
    /// </summary>
    static readonly Vector3[] Winding =
    [
        new(0, 0, 0), new(3, 0, 10), new(12, 1, 14), new(20, 2, 9), new(24, 0, -2), new(30, -1, -5),
    ];

    static Spline Curve(Vector3[] points, SplineType type = SplineType.CatmullRom, int sampleRate = 16)
    {
        var s = new Spline(type) { Points = Array.ConvertAll(points, p => new SplinePoint(p)), SampleRate = sampleRate };
        // The points carry positions alone at this stage, so the Bezier handles are derived from
        // neighbouring points, which must be set first.
        if (type == SplineType.Bezier) s.CatmullRomToBezierTangents();
        return s;
    }

    // a quarter circle of radius 20 (true length 10π) through 9 points
    static Vector3[] QuarterCircle() => Enumerable.Range(0, 9)
        .Select(i => i * MathF.PI / 16f)
        .Select(a => new Vector3(20f - 20f * MathF.Cos(a), 0f, 20f * MathF.Sin(a)))
        .ToArray();

    /// <summary>
    /// Compares by distance, not per component, and names the spot in the message because most
    /// callers loop.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f, string what = "") =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what} expected {expected}, got {actual}");

    [Theory]
    [InlineData(SplineType.CatmullRom)]
    [InlineData(SplineType.Bezier)]
    [InlineData(SplineType.Linear)]
    public void Control_point_i_lies_at_percent_i_over_n_minus_1(SplineType type)
    {
        var s = Curve(Winding, type);
        for (var i = 0; i < Winding.Length; i++)
        {
            Assert.Equal(i / 5d, s.GetPointPercent(i), 12);
            Near(Winding[i], s.EvaluatePosition(i / 5d), what: $"point {i}");
            // The int overload takes a control point index, while the double overload takes a
            // percent; Evaluate(1) and Evaluate(1d) are different places.
            Near(Winding[i], s.Evaluate(i).Position, what: $"sample {i}");
        }
        // outside the range clamps to the ends
        Near(Winding[0], s.EvaluatePosition(-3));
        Near(Winding[^1], s.EvaluatePosition(20.0));
    }

    [Fact]
    public void Bezier_handles_filled_from_neighbours_trace_the_catmull_rom_curve()
    {
        var cr = Curve(Winding);
        var bz = Curve(Winding, SplineType.Bezier);
        for (var k = 0; k <= 100; k++)
        {
            var p = k / 100d;
            // Both are read at the same percent, so the curves must agree in pace as well as in
            // shape.
            Near(cr.EvaluatePosition(p), bz.EvaluatePosition(p), 1e-3f, $"at {p}");
            Near(cr.Evaluate(p).Forward, bz.Evaluate(p).Forward, 1e-3f, $"forward at {p}");
        }
    }

    [Fact]
    public void Sample_on_a_straight_has_the_travel_direction_forward_and_world_up()
    {
        var s = Curve([new(0, 0, 0), new(10, 0, 0), new(20, 0, 0)]);
        foreach (var p in new[] { 0d, 0.25d, 0.5d, 1d })
        {
            var sample = s.Evaluate(p);
            Near(Vector3.UnitX, sample.Forward, what: $"forward at {p}");
            Near(Vector3.UnitY, sample.Up, what: $"up at {p}");
            Near(new Vector3(20f * (float)p, 0, 0), sample.Position, what: $"position at {p}");
        }
        // the end segments continue the chords: no overshoot or bulge at the ends
        Near(new Vector3(2.5f, 0, 0), s.EvaluatePosition(0.125));
        // Facing +X with +Y up, right is -Z, which fixes the handedness of the frame.
        Near(new Vector3(0, 0, -1), s.Evaluate(0.5).Right);
    }

    [Fact]
    public void Forward_follows_the_tangent_of_the_curve()
    {
        // Nine points at steps of π/16 run from (0, 0, 0) to (20, 0, 20), starting along +Z and
        // ending along +X.
        var arc = QuarterCircle();
        var s = Curve(arc);
        // the ends run along their end chords (the mirrored continuation)
        Near(Vector3.Normalize(arc[1] - arc[0]), s.Evaluate(0d).Forward, 1e-4f);
        Near(Vector3.Normalize(arc[^1] - arc[^2]), s.Evaluate(1d).Forward, 1e-4f);
        // inside, the tangent of the arc at control point 4 (45°)
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), s.Evaluate(4).Forward, 1e-3f);
        // Percent 0.5 is control point 4 of 0 to 8; forward and up must be perpendicular there.
        var mid = s.Evaluate(0.5);
        Assert.Equal(0f, Vector3.Dot(mid.Forward, mid.Up), 4);
    }

    [Fact]
    public void A_curve_without_points_evaluates_to_the_origin_and_one_point_to_itself()
    {
        var empty = new Spline();
        Assert.Equal(Vector3.Zero, empty.EvaluatePosition(0.4));
        Assert.Equal(Vector3.Zero, empty.Evaluate(1d).Position);
        // With nothing to search, the start of the window comes back, not 0.
        Assert.Equal(0.3, empty.Project(new Vector3(5, 5, 5), 4, 0.3, 20.0));
        // Without length there is nowhere to go, so the percent stays as it was.
        Assert.Equal(0.2, empty.Travel(0.2, 4f));
        Assert.Equal(0f, empty.Length);

        var one = Curve([new(1, 2, 3)]);
        Assert.Equal(new Vector3(1, 2, 3), one.EvaluatePosition(0.7));
        // A single point has no length either; travelling 10 units must not divide by zero or jump
        // to 1.
        Assert.Equal(0d, one.Travel(0d, 10f));
    }

    /// <summary>
    /// The windows include one past the end, one below the start and one just 0.0001 wide.
    /// </summary>
    [Theory]
    [InlineData(0.0, 20.0)]
    [InlineData(0.1, 0.3)]
    [InlineData(0.45, 0.5)]
    [InlineData(0.7, 0.7001)]
    [InlineData(-5.0, 0.2)]
    public void Projection_never_leaves_its_window(double from, double to)
    {
        var s = Curve(Winding);
        // A window reaching outside the curve is cut to 0..1, so -5 to 0.2 means 0 to 0.2.
        var lo = System.Math.Clamp(from, 0, 1);
        var hi = System.Math.Clamp(to, 0, 1);
        // The fixed seed repeats the same positions on each run, so a failure can be reproduced.
        var random = new Random(7);
        for (var k = 0; k < 200; k++)
        {
            // The box spans x -5..35, y -3..3 and z -10..20, which surrounds the control points
            // with some margin.
            var position = new Vector3(random.NextSingle() * 40 - 5, random.NextSingle() * 6 - 3, random.NextSingle() * 30 - 10);
            var p = s.Project(position, 4, from, to);
            Assert.InRange(p, lo, hi);
        }
    }

    [Fact]
    public void Projection_finds_the_nearest_point_inside_the_window()
    {
        var s = Curve(Winding);
        // points on the curve (lifted a little off it) come back to their own percent
        foreach (var p in new[] { 0.05, 0.33, 0.5, 0.71, 0.98 })
        {
            var onCurve = s.Evaluate(p);
            // Up is perpendicular to the curve, so lifting along it leaves the nearest point at p.
            var found = s.Project(onCurve.Position + onCurve.Up * 0.5f, 4, 0, 20.0);
            Assert.True(System.Math.Abs(found - p) < 0.002, $"projected {p} to {found}");
        }
        // a position near the end, searched only near the start, lands on the window's nearest end
        Assert.Equal(0.3, s.Project(Winding[^1], 4, 0.1, 0.3), 3);
        // searched only after it, lands on the window's start
        Assert.Equal(0.6, s.Project(Winding[1], 4, 0.6, 0.9), 3);
    }

    [Fact]
    public void Travel_on_a_straight_moves_by_world_length_and_stops_at_the_end()
    {
        // 100 units along z over 5 unevenly spaced points: percents are parametric, travel is by length
        var s = Curve([new(0, 0, 0), new(0, 0, 10), new(0, 0, 50), new(0, 0, 60), new(0, 0, 100)], SplineType.Linear);
        Assert.Equal(100f, s.Length, 3);
        // 5 units is half of the first 10-unit segment, and a segment covers a quarter of the
        // percents: 0.5 / 4 = 0.125.
        Assert.Equal(0.125, s.Travel(0, 5f), 6);
        Assert.Equal(0.5, s.Travel(0, 50f), 6);
        // The position projects to z = 50, percent 0.5, and 4 units further lie within the 10-unit
        // third segment, giving z = 54.
        Near(new Vector3(0, 0, 54), s.EvaluatePosition(s.Travel(s.Project(new Vector3(1, 0, 50)), 4f)));
        Assert.Equal(1d, s.Travel(0.9, 1000f));
        // Back from z = 50 by 40 units is z = 10, control point 1, percent 0.25.
        Assert.Equal(0.25, s.Travel(0.5, 40f, SplineDirection.Backward), 6);
        Assert.Equal(0d, s.Travel(0.5, 500f, SplineDirection.Backward));
        Assert.Equal(0.5, s.Travel(0.5, 0f));
    }

    [Fact]
    public void Travel_on_a_bend_matches_the_measured_arc_length()
    {
        var s = Curve(QuarterCircle());
        // 10π is about 31.416; one decimal is enough, as the curve only approximates the circle
        // between its points.
        Assert.Equal(10f * MathF.PI, s.Length, 1);
        foreach (var (start, distance) in new[] { (0d, 4f), (0.2d, 10f), (0.55d, 4f) })
        {
            var end = s.Travel(start, distance);
            // walk the curve finely between the two percents and add up the chords
            var walked = 0f;
            var previous = s.EvaluatePosition(start);
            // With 4000 chords over at most 10 units, the loss from cutting corners is far below
            // the 0.01 tolerance.
            for (var k = 1; k <= 4000; k++)
            {
                var next = s.EvaluatePosition(start + (end - start) * k / 4000d);
                walked += Vector3.Distance(previous, next);
                previous = next;
            }
            Assert.True(System.Math.Abs(walked - distance) < 0.01f, $"from {start}: travelled {walked} for {distance}");
            // CalculateLength is the inverse check: the length between the two percents has to
            // give back the distance asked for.
            Assert.Equal(distance, s.CalculateLength(start, end), 2);
        }
    }

    [Fact]
    public void Changing_points_rebuilds_the_length_table()
    {
        var s = Curve([new(0, 0, 0), new(0, 0, 10)], SplineType.Linear);
        // Reading the length before the change makes sure that a value computed from the old
        // points exists and could go stale.
        Assert.Equal(10f, s.Length, 4);
        s.SetPoint(1, new SplinePoint(new Vector3(0, 0, 30)));
        Assert.Equal(30f, s.Length, 4);
        // 15 of 30 units is 0.5; the old length of 10 would have stopped at 1.
        Assert.Equal(0.5, s.Travel(0, 15f), 6);
    }
}
