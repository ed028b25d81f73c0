/*
 * Steps a scene frame by frame to check that Vibration shakes the main camera within its amplitude
 * and then puts it back. The camera either stays where it was set or is placed anew by a late
 * system, since the shake offset has to come off correctly in both situations. A last test shows
 * that a disabled Vibration ignores a request.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class VibrationTests
{
    static readonly Vector3 Placement = new(1, 2, -10);

    /// <summary>Places the camera every late frame, as a camera brain does.</summary>
    sealed class Placer(Transform camera) : ILateSystem
    {
        public int LateOrder => 0;
        /// <summary>
        /// Overwrites the position without reading it, so an offset subtracted afterwards from this
        /// fresh value would push the camera the wrong way.
        /// </summary>
        public void LateTick(float deltaTime) => camera.Position = Placement;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_main_camera_shakes_for_the_time_asked_and_ends_where_it_belongs(bool placedEveryFrame)
    {
        using var world = new EngineFixture();
        var camera = world.Scene.CreateObject("camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.Transform.Position = Placement;
        if (placedEveryFrame) world.Scene.AddSystem(new Placer(camera.Transform));
        var vibration = Vibration.Of(world.Scene);
        // One frame passes before the shake, so the placer has run and the camera is settled.
        world.Frames(1);

        vibration.Vibrate(500);
        var largest = 0f;
        for (var frame = 0; frame < 25; frame++)
        {
            world.Frames(1);
            var offset = Vector3.Distance(camera.Transform.Position, Placement);
            // The small allowance covers float rounding in the added offset and the distance.
            Assert.True(offset <= vibration.Amplitude + 1e-4f, $"offset {offset} in frame {frame}");
            largest = MathF.Max(largest, offset);
        }
        world.Frames(10);

        // Without this lower bound a shake that never moved the camera would pass.
        Assert.True(largest > vibration.Amplitude * 0.2f, $"the camera barely moved ({largest})");
        Assert.False(vibration.IsShaking);
        // Exact equality: not even a rounding remainder of the shake may stay behind.
        Assert.Equal(Placement, camera.Transform.Position);
    }

    [Fact]
    public void Vibration_switched_off_leaves_the_camera_alone()
    {
        using var world = new EngineFixture();
        var camera = world.Scene.CreateObject("camera").AddComponent<Camera>();
        camera.Transform.Position = Placement;
        var vibration = Vibration.Of(world.Scene);
        // Switched off before the request, so no shake may start at all.
        vibration.Enabled = false;

        vibration.Vibrate(500);
        world.Frames(5);

        Assert.False(vibration.IsShaking);
        Assert.Equal(Placement, camera.Transform.Position);
    }
}
