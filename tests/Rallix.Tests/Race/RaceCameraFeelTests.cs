/*
 * Checks how RaceCameraFeel changes the main camera and the bike's model as speed rises, something
 * blocks the view or the bike lands hard. Each test builds its own Rig, which joins a track, a
 * player bike, its controller, a camera and the feel that follows the controller. A test sets
 * speed, position or camera by hand, runs frames of 0.02 s, then reads what the feel left behind.
 * The camera must be set before the frame, because the feel works on it while the frame runs.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Rallix.Race;

namespace Rallix.Tests.Race;

public class RaceCameraFeelTests
{
    sealed class Rig : IDisposable
    {
        public readonly TrackFixture Track = new();
        public readonly BikeBehaviour Bike;
        public readonly BikeController Controller;
        public readonly Camera Camera;
        public readonly RaceCameraFeel Feel;

        public Rig()
        {
            Bike = Track.Spawn(new Vector3(0, 0, 20), player: true);
            Controller = new BikeController(Bike, TrackFixture.Straight());
            var cam = Track.Scene.CreateObject("Main Camera");
            Camera = cam.AddComponent<Camera>();
            Camera.IsMain = true;
            Feel = RaceCameraFeel.Of(Track.Scene);
            Feel.Follow(Controller);
            Track.Frames(2);
        }

        /// <summary>One frame with the camera placed as the brain would leave it.</summary>
        public void Frame(Vector3 cameraAt, float fov = 60f)
        {
            // No camera brain runs in this rig, so position and field of view are written again
            // before each frame. That gives the later comparisons with the camera's placed
            // position a known starting point.
            Camera.Transform.Position = cameraAt;
            Camera.FieldOfView = fov;
            // Nothing else in the rig drives the controller, so it is updated by hand, before the
            // frame in which the feel reacts to it.
            Controller.UpdateBikePhysics(false);
            Track.Frames(1);
        }

        public void Dispose() => Track.Dispose();
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0f)]   // widening starts here
    [InlineData(1.2f, RaceCameraFeel.WidenDegrees)]   // top speed and beyond: the full widening
    public void The_view_widens_with_speed(float share, float added)
    {
        using var r = new Rig();
        // Speed is given as a share of the bike's own top speed, so the cases hold whatever tuning
        // the shipped bike has.
        r.Bike.Rigidbody.Velocity = new Vector3(0, 0, share * r.Bike.MaxSpeed);
        // The constructor has already run two frames, so the base is set again here and the
        // widening is measured from exactly 60.
        r.Camera.FieldOfView = 60f;
        r.Track.Frames(1);
        Assert.Equal(60f + added, r.Camera.FieldOfView, 1);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1.2f, true)]
    public void Speed_streaks_show_only_near_top_speed_and_go_with_the_race(float share, bool shown)
    {
        using var r = new Rig();
        r.Bike.Rigidbody.Velocity = new Vector3(0, 0, share * r.Bike.MaxSpeed);
        r.Track.Frames(1);
        var streaks = r.Track.Scene.Objects.FirstOrDefault(o => o.Name == "Speed Streaks");
        // The pattern is false both for a missing object and for one switched off, so the slow
        // case passes whether or not the streaks were ever created.
        Assert.Equal(shown, streaks is { ActiveSelf: true });
        Assert.Equal(shown, r.Feel.StreakStrength > 0.9f);
        r.Feel.Release(r.Controller);
        Assert.False(streaks is { ActiveSelf: true }, "a removed race leaves no streaks on screen");
    }

    [Fact]
    public void Something_between_the_rider_and_the_camera_pulls_the_camera_in_front_of_it()
    {
        using var r = new Rig();
        var post = r.Track.Scene.CreateObject("Post");
        post.Layer = RaceCameraFeel.BlockerLayer;
        post.Transform.Position = new Vector3(0, 0, 15);
        // The bike stands at z 20 and the camera at z 10. The box is 1 deep around z 15, so it
        // fills 14.5 to 15.5, and it is tall enough to cut the line between them.
        post.AddComponent<BoxCollider>().Size = new Vector3(1, 6, 1);
        r.Camera.Transform.Position = new Vector3(0, 1.2f, 10);
        r.Track.Frames(1);
        var z = r.Camera.Transform.Position.Z;
        Assert.True(z > 15.5f && z < 19.5f, $"camera at z {z}, behind the post at 14.5..15.5");

        // nothing in the way: the camera stays where it was put
        r.Track.Scene.Destroy(post);
        r.Track.Frames(1);
        r.Camera.Transform.Position = new Vector3(3, 3, 12);
        r.Track.Frames(1);
        Assert.Equal(new Vector3(3, 3, 12), r.Camera.Transform.Position);
    }

    [Fact]
    public void A_hard_landing_shakes_the_camera_and_squashes_the_model_which_then_recover()
    {
        using var r = new Rig();
        var scale = r.Bike.Visual.LocalScale;
        var camAt = new Vector3(0, 3, 12);
        r.Frame(camAt);
        Assert.Equal(0f, r.Feel.ShakeStrength);
        // half a second in the air, falling fast, then down on the road
        r.Bike.Rigidbody.Velocity = new Vector3(0, -8, 0);
        // 25 frames of 0.02 s make the half second. Height and speed are set again in each pass,
        // so gravity and movement can't bring the bike to the ground early.
        for (var i = 0; i < 25; i++)
        {
            r.Bike.Transform.Position = new Vector3(0, 4, 20);
            r.Bike.Rigidbody.Velocity = new Vector3(0, -8, 0);
            r.Frame(camAt);
        }
        Assert.False(r.Controller.Grounded);
        r.Bike.Transform.Position = new Vector3(0, 0, 20);
        // The speed is zero at touchdown, so the shake and the squash can only come from the fall
        // seen in the frames before.
        r.Bike.Rigidbody.Velocity = Vector3.Zero;
        r.Frame(camAt);
        Assert.True(r.Controller.Grounded);
        Assert.True(r.Feel.ShakeStrength > 0.5f, $"shake {r.Feel.ShakeStrength}");
        Assert.True(r.Bike.Visual.LocalScale.Y < scale.Y * 0.9f, $"model scale {r.Bike.Visual.LocalScale}");
        Assert.NotEqual(camAt, r.Camera.Transform.Position);

        // 30 frames are 0.6 s. Scale and camera position are compared without tolerance, so the
        // effects have to end completely, not just fade to something small.
        for (var i = 0; i < 30; i++) r.Frame(camAt);
        Assert.Equal(0f, r.Feel.ShakeStrength);
        Assert.Equal(scale, r.Bike.Visual.LocalScale);
        Assert.Equal(camAt, r.Camera.Transform.Position);
    }
}
