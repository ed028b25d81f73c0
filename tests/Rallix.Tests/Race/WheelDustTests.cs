using System.Numerics;
using Rallix.Race;

namespace Rallix.Tests.Race;

public class WheelDustTests
{
    const float RoadWidth = 12f;

    /// <summary>A bike riding its own line <paramref name="x"/> metres right of a 12 m road's centre line.</summary>
    [Theory]
    [InlineData(0f, 0f, 18f, false)]       // mid-road
    [InlineData(4.9f, 0f, 18f, false)]     // inside the edge line
    [InlineData(5.4f, 0f, 18f, true)]      // on the right side
    [InlineData(-5.4f, 0f, 18f, true)]     // on the left side
    [InlineData(5.4f, 0f, 0f, false)]      // standing on the side
    [InlineData(5.4f, 3f, 18f, false)]     // in the air above it
    public void Dust_flows_behind_the_wheels_only_while_running_on_a_side(float x, float height, float speed, bool dust)
    {
        using var t = new TrackFixture();
        var bike = t.Spawn(new Vector3(x, height, 20));
        var road = TrackFixture.Straight();
        var controller = new BikeController(bike, [.. road.Select(p => p + new Vector3(x, 0, 0))])
        {
            Sides = new RoadSides(SplineHelper.CreateSpline(road), RoadWidth),
        };
        t.Frames(2);
        bike.Rigidbody.Velocity = new Vector3(0, 0, speed);
        controller.UpdateBikePhysics(false);
        Assert.Equal(dust, controller.OnSide && speed > 0);
        Assert.NotEmpty(bike.WheelDust);
        Assert.All(bike.WheelDust, ps => Assert.Equal(dust, ps.Emission.RateOverTime > 0));
        if (!dust) return;

        t.Frames(15);
        Assert.All(bike.WheelDust, ps => Assert.True(ps.ParticleCount > 0, "no dust was thrown"));
        // back on the asphalt the wheels stop throwing it
        bike.Transform.Position = new Vector3(0, 0, bike.Transform.Position.Z);
        controller.UpdateBikePhysics(false);
        Assert.All(bike.WheelDust, ps => Assert.Equal(0f, ps.Emission.RateOverTime));
    }
}
