/*
 * Checks the rig of virtual cameras: switching and aiming by key, the stored follow offset and the
 * pull-back at speed. The test framework creates the class anew for each test, so each one gets a
 * fresh scene, rig and bike, with the bike already set as the target. Key tests tap a key and run
 * a frame to have it read, while the offset tests call UpdateOffset directly and run no frames.
 */
using System.Numerics;
using Engine.Input;
using Rallix.Content;
using Rallix.Race;

namespace Rallix.Tests.Race;

public sealed class VirtualCamerasTests : IDisposable
{
    readonly TrackFixture _t = new();
    readonly VirtualCameras _rig;
    readonly BikeBehaviour _bike;
    readonly BikeController _controller;

    public VirtualCamerasTests()
    {
        _rig = _t.Scene.Instantiate(CameraTemplates.Rig()).GetComponent<VirtualCameras>()!;
        _bike = _t.Spawn(new Vector3(0, 0, 20), player: true);
        _controller = new BikeController(_bike, TrackFixture.Straight());
        _rig.SetTarget(_bike);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Read from the cameras on each use, so it shows the priorities as they are after the last
    /// frame.
    /// </summary>
    int[] Priorities => _rig.Cameras.Select(c => c.Priority).ToArray();

    [Fact]
    public void Arrow_keys_switch_cameras_with_wrap_around()
    {
        _t.Host.Input.Tap(Key.Left);
        _t.Frames(1);
        // The rig starts at index 0, so one step to the left wraps to the last camera, which alone
        // must take priority 1.
        Assert.Equal(_rig.Cameras.Length - 1, _rig.CurrentIndex);
        Assert.Equal(1, _rig.Cameras[^1].Priority);
        Assert.Equal(0, _rig.Cameras[0].Priority);

        _t.Host.Input.Tap(Key.Left);
        // Both keys arrive in the same frame and cancel each other out, in whichever order the rig
        // handles them.
        _t.Host.Input.Tap(Key.Right);
        _t.Frames(1);
        Assert.Equal(_rig.Cameras.Length - 1, _rig.CurrentIndex);
        Assert.Equal(1, Priorities[^1]);
    }

    [Fact]
    public void Digit_one_toggles_the_aim_at_the_bike()
    {
        _t.Host.Input.Tap(Key.Digit1);
        _t.Frames(1);
        Assert.True(_rig.AngleMode);
        Assert.All(_rig.Cameras, c => Assert.Same(c.Follow, c.LookAt));
        _t.Host.Input.Tap(Key.Digit1);
        _t.Frames(1);
        Assert.False(_rig.AngleMode);
        Assert.All(_rig.Cameras, c => Assert.Null(c.LookAt));
    }

    [Fact]
    public void The_authored_offset_is_captured_once_and_the_camera_starts_behind_the_bike()
    {
        var cam = _rig.Cameras[0];
        var cached = cam.SceneObject.GetComponent<CachedOffset>()!.Offset;
        // No frame has run yet, so SetTarget itself must have placed the camera and not left it to
        // glide in from elsewhere.
        Assert.Equal(_bike.Transform.Position + cached, cam.Transform.Position);
        // This stands for an offset changed during a race. Setting the target again must not store
        // it as the authored one.
        cam.FollowOffset = new Vector3(9, 9, 9);
        _rig.SetTarget(_bike);
        Assert.Equal(cached, cam.SceneObject.GetComponent<CachedOffset>()!.Offset);
    }

    [Fact]
    public void The_pull_back_grows_only_inside_the_top_speed_band_and_stays_in_its_limits()
    {
        _bike.Rigidbody.Velocity = new Vector3(0, 0, _bike.MaxSpeed);
        // No physics runs between the calls, so the speed stays exactly at the maximum while the
        // offset climbs to its limit and stops.
        for (var i = 0; i < 100; i++) _rig.UpdateOffset(_controller);
        Assert.Equal(_rig.MaxSpeedOffset, _rig.SpeedOffset, 4);
        _bike.Rigidbody.Velocity = new Vector3(0, 0, _bike.MaxSpeed - 0.5f);
        _rig.UpdateOffset(_controller);
        // 0.5 below top speed is already outside the band, so a single call takes 0.01 off.
        Assert.Equal(_rig.MaxSpeedOffset - 0.01f, _rig.SpeedOffset, 4);
        _bike.Rigidbody.Velocity = Vector3.Zero;
        for (var i = 0; i < 100; i++) _rig.UpdateOffset(_controller);
        // At a standstill the offset sinks to 1 and no further.
        Assert.Equal(1f, _rig.SpeedOffset);
    }

    [Fact]
    public void A_lerping_value_above_one_jumps_to_the_target_offset()
    {
        // As a plain blend factor, 3 would carry the offset past its target. The exact comparison
        // below demands that it stops right on it.
        _rig.LerpingValue = 3f;
        _bike.Rigidbody.Velocity = Vector3.Zero;
        _rig.UpdateOffset(_controller);
        var cam = _rig.Cameras[0];
        Assert.Equal(cam.SceneObject.GetComponent<CachedOffset>()!.Offset, cam.FollowOffset);
    }
}
