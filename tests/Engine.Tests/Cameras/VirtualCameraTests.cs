/*
 * Checks how a CameraBrain picks among virtual cameras, moves the real camera to the chosen one
 * and blends between them. Each test builds a Rig with one bike and one main camera, adds virtual
 * cameras that follow the bike, then changes priorities or the bike and runs frames. The brain and
 * the damping work during a frame, so a change is visible only after at least one has run. Frames
 * last 1/60 s, from which the blend and damping figures are worked out.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Math;
using Engine.Rendering;

namespace Engine.Tests.Cameras;

public class VirtualCameraTests
{
    sealed class Rig : IDisposable
    {
        public readonly EngineFixture F = new();
        public readonly Engine.Scene.Transform Bike;
        public readonly CameraBrain Brain;
        public readonly Camera Camera;

        public Rig(float blend)
        {
            Bike = F.Scene.CreateObject("bike").Transform;
            var main = F.Scene.CreateObject("main camera");
            Camera = main.AddComponent<Camera>();
            // The brain shares its object with the Camera, so the brain's transform is the eye
            // position and its choice sets that camera's field of view.
            Brain = main.AddComponent<CameraBrain>();
            Brain.DefaultBlend = blend;
        }

        public VirtualCamera Add(string name, Vector3 offset, int priority, float fov = 60f)
        {
            var cam = F.Scene.CreateObject(name).AddComponent<VirtualCamera>();
            cam.Follow = Bike;
            cam.LookAt = Bike;
            // The bike starts unrotated at the origin, so until a test moves it the offset is also
            // the camera's world position.
            cam.FollowOffset = offset;
            cam.Priority = priority;
            cam.FieldOfView = fov;
            return cam;
        }

        public Vector3 Eye => Brain.Transform.Position;

        public void Dispose() => F.Dispose();
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f, string what = "") =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what} expected {expected}, got {actual}");

    [Fact]
    public void The_brain_shows_the_camera_of_highest_priority_and_switches_with_priorities()
    {
        using var rig = new Rig(blend: 0f);
        var behind = rig.Add("behind", new Vector3(0, 3, -8), priority: 1, fov: 50f);
        var side = rig.Add("side", new Vector3(10, 2, 0), priority: 0, fov: 70f);
        rig.F.Frames(1);
        Assert.Same(behind, rig.Brain.ActiveVirtualCamera);
        Near(new Vector3(0, 3, -8), rig.Eye);
        Assert.Equal(50f, rig.Camera.FieldOfView);
        // looking at the bike from behind and above
        var forward = Vector3.Transform(Vector3.UnitZ, rig.Brain.Transform.Rotation);
        // From (0, 3, -8) the way to the bike at the origin is (0, -3, 8).
        Near(Vector3.Normalize(new Vector3(0, -3, 8)), forward, 1e-4f);

        (behind.Priority, side.Priority) = (0, 1);
        rig.F.Frames(1);
        Assert.Same(side, rig.Brain.ActiveVirtualCamera);
        Near(new Vector3(10, 2, 0), rig.Eye, what: "cut to the side camera");
        Assert.Equal(70f, rig.Camera.FieldOfView);

        // a disabled camera is never live, whatever its priority
        behind.Priority = 5;
        // Priority 5 beats the side camera's 1, so only the disabled state can keep this one from
        // being chosen.
        behind.Enabled = false;
        rig.F.Frames(1);
        Assert.Same(side, rig.Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void A_switch_blends_briefly_from_where_the_real_camera_was()
    {
        using var rig = new Rig(blend: 0.5f);
        var a = rig.Add("a", new Vector3(0, 0, -10), priority: 1);
        var b = rig.Add("b", new Vector3(10, 0, 0), priority: 0);
        // There is nothing to blend from yet, so the first camera is reached at once despite the
        // 0.5 s blend.
        rig.F.Frames(2);
        Near(new Vector3(0, 0, -10), rig.Eye, what: "the first camera shown is cut to");

        b.Priority = 2;
        rig.F.Frames(15); // a quarter of a second into the blend
        Assert.True(rig.Brain.IsBlending);
        var mid = rig.Eye;
        // Only a distance of more than one unit from both ends is asked for, so the test does not
        // depend on the shape of the blend curve.
        Assert.True(Vector3.Distance(mid, new Vector3(0, 0, -10)) > 1f && Vector3.Distance(mid, new Vector3(10, 0, 0)) > 1f, $"mid-blend at {mid}");

        // 31 frames in all are about 0.517 s, just past the blend.
        rig.F.Frames(16);
        Assert.False(rig.Brain.IsBlending);
        Near(new Vector3(10, 0, 0), rig.Eye, what: "the blend ends on the new camera");
        Assert.Same(b, rig.Brain.ActiveVirtualCamera);
        _ = a;
    }

    [Fact]
    public void Forced_placement_moves_position_and_rotation_at_once_without_damping_or_blend()
    {
        using var rig = new Rig(blend: 1f);
        // This camera is live for the first three frames, giving the brain a distant place it
        // would blend from for a whole second.
        var old = rig.Add("old", new Vector3(-30, 0, 0), priority: 1);
        var cam = rig.Add("cam", new Vector3(0, 2, -6), priority: 0);
        // With no target to aim at, the forced rotation is not replaced by an aim of the camera's
        // own.
        cam.LookAt = null;
        cam.Damping = new Vector3(2f);
        rig.F.Frames(3);

        rig.Bike.Position = new Vector3(0, 0, 100);
        // The forced place is exactly where following would settle, so the next frame has no gap
        // to close and the camera must stay there.
        var place = rig.Bike.Position + cam.FollowOffset;
        var look = EngineMath.LookRotation(rig.Bike.Position - place);
        cam.ForceCameraPosition(place, look);
        cam.Priority = 5;
        rig.F.Frames(1);

        Near(place, cam.Transform.Position, what: "the virtual camera");
        Near(place, rig.Eye, what: "the real camera cut, no blend from the old place");
        Assert.True(EngineMath.Angle(look, rig.Brain.Transform.Rotation) < 0.01f);
        Assert.False(rig.Brain.IsBlending);
        _ = old;
    }

    [Fact]
    public void Damped_body_closes_part_of_the_gap_each_frame_and_the_aim_uses_the_tracked_offset_in_target_axes()
    {
        using var rig = new Rig(blend: 0f);
        var cam = rig.Add("cam", new Vector3(0, 0, -10), priority: 1);
        cam.Damping = new Vector3(0.5f, 0f, 0.5f);
        // Starts the camera at its settled place, so the gap comes only from the bike's move
        // below.
        cam.ForceCameraPosition(new Vector3(0, 0, -10), Quaternion.Identity);
        rig.F.Frames(1);
        rig.Bike.Position = new Vector3(10, 4, 0);
        rig.F.Frames(1);
        var p = cam.Transform.Position;
        // The expected step is exponential decay: 1 - exp(-dt / damping) with 1/60 and 0.5 is
        // about 0.033, so x closes about 0.33 of its 10 units in one frame.
        var share = 1f - MathF.Exp(-(1f / 60f) / 0.5f);
        Assert.Equal(10f * share, p.X, 4);
        Assert.Equal(4f, p.Y, 4); // undamped axis
        // Ten seconds are 20 damping times, which leaves a gap far below the tolerance.
        rig.F.Frames(600);
        Near(new Vector3(10, 4, -10), cam.Transform.Position, 1e-3f, "settled");

        // the bike turned right by 90°: a tracked offset of 5 ahead of it is +x in the world
        rig.Bike.Rotation = EngineMath.Euler(0, 90, 0);
        cam.TrackedObjectOffset = new Vector3(0, 0, 5);
        rig.F.Frames(1);
        var aim = rig.Bike.Position + new Vector3(5, 0, 0);
        // The direction is taken from where the camera really is, so the check holds whatever the
        // turn did to its position.
        Near(Vector3.Normalize(aim - cam.Transform.Position), cam.Transform.Forward, 1e-3f, "aim");
    }
}
