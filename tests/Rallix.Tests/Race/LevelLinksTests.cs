/*
 * Checks where LevelLinks takes its road points from: the RoadPart children of the level, or an
 * imported spline. Both tests build a small hierarchy by hand, add LevelLinks last, when the
 * sources already exist, and then read Points. Only the first way also leaves a visual spline
 * under the level.
 */
using System.Numerics;
using Engine.Splines;
using Rallix.Race;

namespace Rallix.Tests.Race;

public class LevelLinksTests
{
    [Fact]
    public void Road_part_points_are_collected_in_hierarchy_order_and_shown_on_the_visual_spline()
    {
        using var t = new TrackFixture();
        var level = t.Scene.CreateObject("Level");
        // Moving the level 100 m along Z shows that the points come out in world space: local 0 to
        // 40 must read as 100 to 140.
        level.Transform.Position = new Vector3(0, 0, 100);
        foreach (var (name, zs) in new[] { ("A", new[] { 0f, 10f }), ("B", new[] { 20f, 30f, 40f }) })
        {
            var partObject = t.Scene.CreateObject(name, level.Transform);
            var part = partObject.AddComponent<RoadPart>();
            part.Points = zs.Select(z =>
            {
                var p = t.Scene.CreateObject("P", partObject.Transform);
                p.Transform.LocalPosition = new Vector3(1, 0, z);
                return p.Transform;
            }).ToArray();
        }
        var hidden = t.Scene.CreateObject("Hidden", level.Transform);
        // This part is switched off below, so its point must be left out; otherwise a sixth would
        // appear.
        hidden.AddComponent<RoadPart>().Points = [hidden.Transform];
        hidden.SetActive(false);
        var links = level.AddComponent<LevelLinks>();

        var first = links.Points;
        Assert.Equal([100f, 110f, 120f, 130f, 140f], first.Select(p => p.Z));
        Assert.All(first, p => Assert.Equal(1f, p.X, 4));
        // A second read must give the same points again, not add to them.
        Assert.Equal(first, links.Points);
        var visual = level.Transform.Find(LevelLinks.VisualSplineName)!.SceneObject.GetComponent<SplineComponent>()!;
        Assert.Equal(first, visual.GetPoints(SplineSpace.World).Select(p => p.Position));
    }

    [Fact]
    public void An_imported_spline_gives_its_control_points_and_no_visual_spline()
    {
        using var t = new TrackFixture();
        var level = t.Scene.CreateObject("Level");
        var authored = t.Scene.CreateObject("Authored", level.Transform).AddComponent<SplineComponent>();
        authored.SetPoints([new SplinePoint(new Vector3(0, 0, 0)), new SplinePoint(new Vector3(0, 0, 50))]);
        level.AddComponent(new LevelLinks { ImportPointsFromSpline = true, SplineComponent = authored });
        Assert.Equal([Vector3.Zero, new Vector3(0, 0, 50)], level.GetComponent<LevelLinks>()!.Points);
        Assert.Null(level.Transform.Find(LevelLinks.VisualSplineName));
    }
}
