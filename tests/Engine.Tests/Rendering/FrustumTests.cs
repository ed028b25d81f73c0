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
}
