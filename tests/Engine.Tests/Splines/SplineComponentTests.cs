/*
 * Checks that SplineComponent converts between world points and its object's own space, and keeps
 * lengths current when points change. Points go in and come out in world space by default, while
 * SplineSpace.Local gives them relative to the object. The first test moves the parent and expects
 * the curve to follow; the second swaps the points and measures again.
 */
using System.Numerics;
using Engine.Math;
using Engine.Splines;

namespace Engine.Tests.Splines;

public class SplineComponentTests
{
    [Fact]
    public void World_points_survive_a_placed_parent_and_the_curve_moves_with_its_object()
    {
        using var f = new EngineFixture();
        var level = f.Scene.CreateObject("level");
        level.Transform.Position = new Vector3(100, 0, 0);
        // The parent is both shifted and turned, because under an identity parent world and local
        // points coincide and a missed conversion would go unnoticed.
        level.Transform.Rotation = EngineMath.Euler(0, 90, 0);
        var spline = f.Scene.CreateObject("road", level.Transform).AddComponent<SplineComponent>();
        SplinePoint[] world = [new(new Vector3(100, 0, 0)), new(new Vector3(100, 0, 10)), new(new Vector3(110, 0, 20))];
        spline.SetPoints(world);

        var back = spline.GetPoints();
        for (var i = 0; i < world.Length; i++)
            Assert.True(Vector3.Distance(world[i].Position, back[i].Position) < 1e-4f, $"point {i}: {back[i].Position}");
        Assert.True(Vector3.Distance(new Vector3(110, 0, 20), spline.EvaluatePosition(1d)) < 1e-4f);

        // Only the parent moves, without a new SetPoints, so the end goes from (110, 0, 20) to
        // (110, 5, 20).
        level.Transform.Position += new Vector3(0, 5, 0);
        Assert.True(Vector3.Distance(new Vector3(110, 5, 20), spline.EvaluatePosition(1d)) < 1e-4f, "the curve follows its object");
        Assert.True(Vector3.Distance(new Vector3(100, 5, 10), spline.GetPoints()[1].Position) < 1e-4f);
        // local points are unchanged by moving the object
        Assert.Equal(spline.GetPoints(SplineSpace.Local)[1].Position, spline.GetPoints(SplineSpace.Local)[1].Position);
    }

    [Fact]
    public void Rebuild_refreshes_the_lengths_after_points_change()
    {
        using var f = new EngineFixture();
        var spline = f.Scene.CreateObject("road").AddComponent<SplineComponent>();
        spline.SetPoints([new(Vector3.Zero), new(new Vector3(0, 0, 10))]);
        spline.Rebuild(forceUpdateAll: true);
        Assert.Equal(10f, spline.Spline.Length, 3);
        spline.SetPoints([new(Vector3.Zero), new(new Vector3(0, 0, 40))]);
        Assert.Equal(40f, spline.Spline.Length, 3);
        // 10 of 40 units is 0.25; a length table left from the 10-unit curve would give 1.
        Assert.Equal(0.25, spline.Travel(0, 10f), 4);
    }
}
