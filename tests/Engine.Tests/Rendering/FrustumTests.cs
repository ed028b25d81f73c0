using System.Numerics;
using Engine.Math;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class FrustumTests
{
    // a camera at the origin looking along +z, 60° vertical, square picture
    static readonly Frustum View = new(new RenderView(Vector3.Zero, Quaternion.Identity, 60, -1), 1f, 0.1f, 100f);

    [Theory]
    [InlineData(0, 0, 10, 0.5f, true)]
    [InlineData(0, 0, -10, 0.5f, false)]   // behind
    [InlineData(0, 0, -10, 11f, true)]     // behind but large enough to reach in
    [InlineData(0, 0, 150, 10f, false)]    // beyond the far plane
    [InlineData(20, 0, 10, 1f, false)]     // far off to the right
    [InlineData(6.5f, 0, 10, 1f, true)]    // just outside the edge, its radius reaches in
    [InlineData(0, -20, 10, 1f, false)]    // below
    public void Spheres_outside_the_view_are_culled(float x, float y, float z, float radius, bool seen) =>
        Assert.Equal(seen, View.Sees(new Vector3(x, y, z), radius));

    [Fact]
    public void A_turned_camera_sees_what_it_faces()
    {
        // +90° about y turns +z towards +x
        var frustum = new Frustum(new RenderView(Vector3.Zero, EngineMath.Euler(0, 90, 0), 60, -1), 1f, 0.1f, 100f);
        Assert.True(frustum.Sees(new Vector3(10, 0, 0), 0.5f));
        Assert.False(frustum.Sees(new Vector3(0, 0, 10), 0.5f));
    }

    [Theory]
    [InlineData(0.0035f)]
    [InlineData(0.012f)]
    public void Beyond_the_fog_reach_a_surface_keeps_less_than_half_a_colour_step(float density)
    {
        var reach = Frustum.FogReach(density);
        var f = MathF.Exp(-MathF.Pow(density * reach, 2));
        Assert.True(f * 255 < 0.5f, $"fog factor {f} at {reach} m still shows the surface");
        // a tenth closer, the surface still shows: the reach is not wastefully far
        Assert.True(MathF.Exp(-MathF.Pow(density * reach * 0.9f, 2)) * 255 > 0.5f);
    }

    [Fact]
    public void Without_fog_nothing_is_beyond_reach() =>
        Assert.False(View.Beyond(new Vector3(0, 0, 1e9f), 1f, Frustum.FogReach(0)));

    [Theory]
    [InlineData(720, 10, 700, true)]
    [InlineData(720, 30, 700, false)]   // its near side reaches into the fog's reach
    [InlineData(-720, 10, 700, true)]   // behind counts as far as in front
    public void A_sphere_is_beyond_the_reach_only_when_all_of_it_is(float z, float radius, float reach, bool beyond) =>
        Assert.Equal(beyond, View.Beyond(new Vector3(0, 0, z), radius, reach));
}
