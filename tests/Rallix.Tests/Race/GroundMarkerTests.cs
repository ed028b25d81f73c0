/*
 * Checks that the player's ring follows the ground and not the bike, and that only its renderers
 * go off in the air while the marker object stays active.
 */
using System.Numerics;
using Engine.Rendering;

namespace Rallix.Tests.Race;

public class GroundMarkerTests
{
    [Fact]
    public void The_player_ring_lies_on_the_ground_under_the_bike_and_is_hidden_in_the_air()
    {
        using var t = new TrackFixture();
        var bike = t.Spawn(new Vector3(0, 0, 20), player: true);
        var renderers = bike.PlayerMarker.GetComponentsInChildren<MeshRenderer>();
        t.Frames(2);
        Assert.True(renderers.All(r => r.Enabled), "shown on the ground");
        Assert.InRange(bike.PlayerMarker.Transform.Position.Y, 0f, 0.05f);

        // Kinematic, so gravity cannot move the bike and the heights of 3 and 0.2 m hold through
        // the frame that updates the ring.
        bike.Rigidbody.IsKinematic = true;
        bike.Transform.Position = new Vector3(0, 3, 20);
        t.Frames(1);
        Assert.True(renderers.All(r => !r.Enabled), "hidden 3 m up");
        Assert.True(bike.PlayerMarker.ActiveSelf, "the marker still says which bike is the player's");

        bike.Transform.Position = new Vector3(0, 0.2f, 30);
        t.Frames(1);
        Assert.True(renderers.All(r => r.Enabled), "shown again after landing");
        Assert.InRange(bike.PlayerMarker.Transform.Position.Y, 0f, 0.05f);
    }
}
