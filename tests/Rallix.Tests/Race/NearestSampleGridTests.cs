/*
 * Checks that NearestSampleGrid finds the same projection as searching the whole spline, on real
 * level roads. The random points are seeded with the level number, so a failure repeats.
 */
using System.Numerics;
using Rallix.Data;
using Rallix.Race;

namespace Rallix.Tests.Race;

public class NearestSampleGridTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(20)]
    public void The_grid_projection_equals_the_whole_curve_projection(int level)
    {
        var file = ContentReader.FromDirectory(Path.Combine(AppContext.BaseDirectory, "content")).ReadLevel($"levels/{level:00}.json");
        var spline = SplineHelper.CreateSpline([.. file.AllRoadPoints()]);
        var grid = new NearestSampleGrid(spline, SplineHelper.SampleRate);
        var random = new Random(level);
        for (var i = 0; i < 400; i++)
        {
            // near the road mostly, some far off it and below it
            var on = spline.EvaluatePosition(random.NextDouble());
            // Every tenth point strays up to 300 m along X and Z, the others up to 8 m, to cover
            // lookups far from any sample too.
            var spread = i % 10 == 0 ? 300f : 8f;
            var p = on + new Vector3((float)(random.NextDouble() * 2 - 1) * spread, (float)(random.NextDouble() * 2 - 1) * 6, (float)(random.NextDouble() * 2 - 1) * spread);
            Assert.Equal(spline.Project(p, 4, 0d, 1d), grid.Project(p, 4));
        }
    }
}
