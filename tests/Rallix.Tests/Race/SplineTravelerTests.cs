/*
 * Pins down how SplineTraveler turns a body's position into progress along a curve and into a
 * target a fixed distance further on, and how PointsIterator walks a list of points. The traveler
 * remembers its progress, its last target and whether the middle and the end were reached, so the
 * order of calls within a test matters and each test starts with a new traveler. Most tests use a
 * straight road, where progress is simply z divided by the length.
 */
using System.Numerics;
using Rallix.Race;

namespace Rallix.Tests.Race;

public class SplineTravelerTests
{
    // a straight road along +z with evenly spaced points: percent and distance are proportional
    static Vector3[] Straight(float length, int points) =>
        Enumerable.Range(0, points).Select(i => new Vector3(0, 0, length * i / (points - 1))).ToArray();

    [Fact]
    public void A_first_target_at_the_end_sets_the_half_flag_and_finishes_in_the_same_call()
    {
        // The target lies 4 m ahead of the body, so from z 3 it would be at 7. The road ends at 6,
        // and the target is held there.
        var traveler = new SplineTraveler(SplineHelper.CreateSpline(Straight(6, 4)));
        var result = traveler.GetTargetPosition(new Vector3(0, 0, 3));
        Assert.True(result.Complete);
        Assert.Equal(new Vector3(0, 0, 6), result.Position);
    }

    [Fact]
    public void Targets_before_the_middle_never_finish_the_track()
    {
        var traveler = new SplineTraveler(SplineHelper.CreateSpline(Straight(40, 11)));
        var result = traveler.GetTargetPosition(new Vector3(0, 0, 8)); // target at 12 m: 0.3
        Assert.False(result.Complete);
        Assert.Equal(12f, result.Position.Z, 2);
        // Progress belongs to the body and not to its target: 8 m of 40 is 0.2, while the target
        // is already at 0.3.
        Assert.Equal(0.2f, traveler.CurrentPercent, 3);
    }

    [Theory]
    [InlineData(99991f, true)]   // target at 0.99995: within 0.0001 of the end
    [InlineData(99976f, false)]  // target at 0.9998
    public void Near_the_end_the_finish_is_reported_with_the_end_point(float bodyZ, bool complete)
    {
        // On a road this long, 0.0001 of the length is 10 m. A body at 99991 has its target at
        // 99995, 5 m short, which counts as the end; one at 99976 has it at 99980, 20 m short,
        // which does not.
        var traveler = new SplineTraveler(SplineHelper.CreateSpline(Straight(100000, 101)));
        var result = traveler.GetTargetPosition(new Vector3(0, 0, bodyZ));
        Assert.Equal(complete, result.Complete);
        Assert.Equal(complete ? 100000f : bodyZ + SplineTraveler.TravelLength, result.Position.Z, 0);
    }

    [Fact]
    public void Once_finished_it_keeps_reporting_the_finish()
    {
        var traveler = new SplineTraveler(SplineHelper.CreateSpline(Straight(40, 11)));
        var finishedAt = -1f;
        // The walk starts past the middle, with its first target at 25 of 40 m, so only the end of
        // the road decides when it finishes.
        for (var z = 21f; z <= 39f; z += 1f)
        {
            var complete = traveler.GetTargetPosition(new Vector3(0, 0, z)).Complete;
            if (complete && finishedAt < 0) finishedAt = z;
            // Before the first finish the result must be false, and from then on it must be true
            // at each step.
            Assert.Equal(finishedAt >= 0, complete);
        }
        // At z 35 the target is at 39, or 0.975; at z 36 it is at 40, the end.
        Assert.Equal(36f, finishedAt); // the target reaches the end 4 m before it
    }

    [Fact]
    public void Progress_never_decreases_and_is_held_to_the_stretch_just_ahead()
    {
        var traveler = new SplineTraveler(SplineHelper.CreateSpline(Straight(100, 26)));
        traveler.GetTargetPosition(new Vector3(0, 0, 50));
        var progress = traveler.CurrentPercent;
        Assert.Equal(0.5f, progress, 3);

        traveler.GetTargetPosition(new Vector3(0, 0, 10)); // moved backwards
        Assert.Equal(progress, traveler.CurrentPercent);

        traveler.GetTargetPosition(new Vector3(0, 0, 95)); // jumped far ahead: only the window up to the last target
        // The body at 50 m had its target at 54 m, and the step backwards did not move it. The
        // search stops there, so a body at 95 m gets 0.54 and not 0.95.
        Assert.InRange(traveler.CurrentPercent, 0.539f, 0.541f);
    }

    [Fact]
    public void The_respawn_point_is_the_curve_at_the_progress()
    {
        var spline = SplineHelper.CreateSpline([new(0, 1, 0), new(10, 1, 0), new(20, 1, 10), new(20, 1, 30)]);
        var traveler = new SplineTraveler(spline);
        // Before any projection the progress is 0, which gives the first point of the curve.
        Assert.Equal(new Vector3(0, 1, 0), traveler.GetRespawnPosition());

        // The body is well above a road that lies at y 1 throughout, so the height checked below
        // shows that the respawn point comes from the curve and not from the body.
        traveler.GetTargetPosition(new Vector3(14, 5, 3));
        var respawn = traveler.GetRespawnPosition();
        Assert.Equal(spline.EvaluatePosition(traveler.CurrentPercent), respawn);
        Assert.Equal(1f, respawn.Y, 3);
    }

    [Fact]
    public void A_curve_without_points_evaluates_to_the_origin()
    {
        var traveler = new SplineTraveler(SplineHelper.CreateSpline([]));
        // The body is away from the origin, so a result of zero can't be its own position handed
        // back.
        Assert.Equal(Vector3.Zero, traveler.GetTargetPosition(new Vector3(3, 3, 3)).Position);
        Assert.Equal(Vector3.Zero, traveler.GetRespawnPosition());
    }

    [Fact]
    public void The_direction_is_the_curve_tangent_and_changes_no_state()
    {
        var traveler = new SplineTraveler(SplineHelper.CreateSpline([new(0, 0, 0), new(10, 0, 0), new(20, 0, 0)]));
        // The body is a quarter of the way along and 1 m beside the road. The direction still runs
        // along x, and the progress stays at 0 instead of moving to 0.25.
        var dir = traveler.GetDirection(new Vector3(5, 0, 1));
        Assert.Equal(1f, dir.X, 3);
        Assert.Equal(0f, traveler.CurrentPercent);
    }

    [Fact]
    public void Points_iterator_moves_on_near_the_point_and_wraps()
    {
        var it = new PointsIterator([new(0, 0, 0), new(10, 0, 0)], 1f);
        // The body is 5 m from the first point, outside the radius of 1, so the target stays. At
        // 0.5 m it moves on to the second point, and at 9.5 it is within 1 m of that one and wraps
        // to the first.
        Assert.Equal(new Vector3(0, 0, 0), it.CurrentTargetPoint(new Vector3(5, 0, 0)));
        Assert.Equal(new Vector3(10, 0, 0), it.CurrentTargetPoint(new Vector3(0.5f, 0, 0)));
        Assert.Equal(new Vector3(0, 0, 0), it.CurrentTargetPoint(new Vector3(9.5f, 0, 0)));
        Assert.Throws<ArgumentException>(() => new PointsIterator([], 1f));
    }

    [Theory]
    [InlineData(30f, 0.2, 0.2)]    // back to where the body left the road
    [InlineData(30f, 0.5, 0.3)]    // never forwards
    [InlineData(70f, 0.45, 0.7)]   // past the middle: a target before 0.5 would read as the finish, so it stays
    [InlineData(70f, 0.6, 0.6)]    // past the middle, back to a point still beyond it
    public void Rewinding_moves_the_progress_back_but_never_forwards_nor_before_the_middle(float bodyZ, double to, double expected)
    {
        var traveler = new SplineTraveler(SplineHelper.CreateSpline(Straight(100, 11)));
        traveler.GetTargetPosition(new Vector3(0, 0, bodyZ));
        // The return value is the progress after the call, which differs from the requested value
        // when the rewind is refused.
        Assert.Equal(expected, traveler.RewindTo(to), 3);
        Assert.Equal(expected, traveler.Percent, 3);
        // the next projection searches from the rewound point
        Assert.False(traveler.GetTargetPosition(new Vector3(0, 0, (float)expected * 100)).Complete);
        // A body at the rewound point must be found there. If the search still began at the old
        // progress, the first case would give 0.3 instead of 0.2.
        Assert.Equal(expected, traveler.Percent, 2);
    }
}
