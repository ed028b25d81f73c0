/*
 * Pins the results of the vector, rotation and random helpers, above all at inputs where a plain
 * formula would break down: zero vectors, crossed bounds and nearly equal rotations. The tests are
 * independent and call the helpers directly, with no scene. Vectors are compared by distance
 * within a small tolerance, while results that must be exact use plain equality. The rotation
 * cases also fix the sign and order conventions that other code depends on.
 */
using System.Numerics;
using Engine.Math;

namespace Engine.Tests.Math;

public class EngineMathTests
{
    const float Tol = 1e-5f;

    static void Near(Vector3 expected, Vector3 actual, float tol = Tol) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Projections_return_zero_or_unchanged_at_degenerate_directions()
    {
        var v = new Vector3(3, 4, 5);
        // Dividing by the squared length of a zero direction would give NaN. The projection must
        // be zero instead, and the plane version must return its input.
        Assert.Equal(Vector3.Zero, EngineMath.Project(v, Vector3.Zero));
        Assert.Equal(v, EngineMath.ProjectOnPlane(v, Vector3.Zero));
        // The direction need not be of unit length: the dot product is 8, divided by the squared
        // length 4 gives 2, and 2 × (0, 2, 0) is (0, 4, 0).
        Near(new Vector3(0, 4, 0), EngineMath.Project(v, new Vector3(0, 2, 0)));
        Near(new Vector3(3, 0, 5), EngineMath.ProjectOnPlane(v, new Vector3(0, 2, 0)));
    }

    /// <summary>
    /// (3, 4, 0) has length 5, so a limit of 2.5 halves it. The zero vector with a limit of zero
    /// must not become NaN.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 0, 5, 3, 4)]       // |v| == m: unchanged
    [InlineData(3, 4, 0, 2.5f, 1.5f, 2)] // scaled down
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void ClampMagnitude_keeps_vectors_within_and_scales_longer_ones(float x, float y, float z, float max, float ex, float ey)
    {
        Near(new Vector3(ex, ey, 0), EngineMath.ClampMagnitude(new Vector3(x, y, z), max));
    }

    [Theory]
    [InlineData(0.00001f, 0f)]   // at the limit: zero
    [InlineData(0.00002f, 1f)]   // above: unit
    public void Normalized_has_a_hard_floor(float length, float expectedLength)
    {
        Assert.Equal(expectedLength, EngineMath.Normalized(new Vector3(length, 0, 0)).Length(), 4);
    }

    [Fact]
    public void Angles_are_degrees_signed_by_the_axis()
    {
        // A zero vector has no direction, and the angle is defined as 0.
        Assert.Equal(0f, EngineMath.Angle(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(90f, EngineMath.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
        Assert.Equal(180f, EngineMath.Angle(Vector3.UnitX, -Vector3.UnitX), 3);
        // from +z to +x about +y is a right turn: positive in this frame
        Assert.Equal(90f, EngineMath.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, EngineMath.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 3);
    }

    [Fact]
    public void Positive_rotations_follow_the_left_handed_frame_and_euler_applies_z_then_x_then_y()
    {
        Near(Vector3.UnitX, EngineMath.Rotate(EngineMath.Euler(0, 90, 0), Vector3.UnitZ));
        Near(Vector3.UnitZ, EngineMath.Rotate(EngineMath.Euler(90, 0, 0), Vector3.UnitY));
        Near(Vector3.UnitY, EngineMath.Rotate(EngineMath.Euler(0, 0, 90), Vector3.UnitX));
        // z first: x axis goes to y, then x 90 turns y to z, then y 90 turns z to x
        Near(Vector3.UnitX, EngineMath.Rotate(EngineMath.Euler(90, 90, 90), Vector3.UnitX));
        // The middle rotation, about x, is 30 and so within ±90, where the three angles can be
        // recovered uniquely.
        var e = new Vector3(30, 40, 50);
        var back = EngineMath.ToEuler(EngineMath.Euler(e));
        Near(e, back, 1e-3f);
    }

    [Fact]
    public void LookRotation_points_forward_with_up_kept_near_world_up()
    {
        var q = EngineMath.LookRotation(new Vector3(1, 0, 1));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), EngineMath.Rotate(q, Vector3.UnitZ));
        // The direction is level, so up can stay exactly on the world axis.
        Near(Vector3.UnitY, EngineMath.Rotate(q, Vector3.UnitY));
        Assert.Equal(Quaternion.Identity, EngineMath.LookRotation(Vector3.Zero));
    }

    [Fact]
    public void RotateTowards_limits_the_step_and_snaps_when_close()
    {
        var from = Quaternion.Identity;
        var to = EngineMath.Euler(0, 90, 0);
        var step = EngineMath.RotateTowards(from, to, 30);
        Assert.Equal(30f, EngineMath.Angle(from, step), 2);
        // A step of 120 exceeds the 90 that remain and must end on the target without
        // overshooting.
        Assert.Equal(0f, EngineMath.Angle(to, EngineMath.RotateTowards(from, to, 120)));
        // Half of 0.01° has a cosine that rounds to 1 in a float, so the angle reads as 0. The
        // target must still be returned exactly, even for a step far smaller than the real gap.
        var almost = EngineMath.Euler(0, 0.01f, 0);
        Assert.Equal(0f, EngineMath.Angle(from, almost));
        Assert.Equal(almost, EngineMath.RotateTowards(from, almost, 0.000001f));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(2f, 10f)]
    public void Lerp_clamps_t(float t, float expected) => Assert.Equal(expected, EngineMath.Lerp(0f, 10f, t), 5);

    /// <summary>
    /// 3 is below the lower bound 5 and above the upper bound 1, and the lower one wins. Math.Clamp
    /// would throw for such bounds.
    /// </summary>
    [Fact]
    public void Clamp_prefers_lo_when_bounds_cross() => Assert.Equal(5f, EngineMath.Clamp(3f, 5f, 1f));

    [Fact]
    public void Random_range_stays_inside_and_repeats_for_a_seed()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        // Draws are compared in pairs, so both sources must advance equally with each call.
        for (var i = 0; i < 20; i++) Assert.Equal(a.Range(-2f, 3f), b.Range(-2f, 3f));
        var c = new RandomSource(1);
        for (var i = 0; i < 10_000; i++) Assert.InRange(c.Range(0.4f, 0.6f), 0.4f, 0.6f);
        // A range of no width gives back its bound exactly.
        Assert.Equal(5f, c.Range(5f, 5f));
    }
}
