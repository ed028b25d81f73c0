/*
 * Checks that GameCamera builds its object from the "Camera" template, exposes a two-dimensional
 * position, switches the scene's listener volume between 0 and 1, and removes the camera on
 * Dispose.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scene;
using VuziRoru.App;
using VuziRoru.Tests.Ui;

namespace VuziRoru.Tests.App;

public sealed class GameCameraTests
{
    [Fact]
    public void Wraps_the_camera_of_the_Camera_template_moving_it_in_x_and_y_only()
    {
        using var world = new SceneFixture();
        var provider = new DictionaryTemplateProvider();
        provider.Templates["Camera"] = new ObjectTemplate("Camera", root =>
        {
            root.Transform.LocalPosition = new Vector3(1, 2, -10);
            // The camera component sits on a child, so the wrapper has to look below the
            // template's root to find it.
            world.Scene.CreateObject("Lens", root.Transform).AddComponent<Camera>();
        });

        var camera = new GameCamera(world.Scene, provider);
        Assert.Equal(new Vector2(1, 2), camera.Position);
        camera.Position = new Vector2(5, 6);
        // Only x and y were assigned; z keeps the template's -10.
        Assert.Equal(new Vector3(5, 6, -10), camera.Camera.Transform.Position);

        camera.SetAudio(false);
        Assert.Equal(0f, AudioSystem.Of(world.Scene).ListenerVolume);
        camera.SetAudio(true);
        Assert.Equal(1f, AudioSystem.Of(world.Scene).ListenerVolume);

        camera.Dispose();
        // The camera is checked after one more frame, which gives the removal time to take effect.
        world.Frames(1);
        Assert.False(camera.Camera.IsAlive);
    }

    [Fact]
    public void A_missing_template_names_the_key()
    {
        using var world = new SceneFixture();
        var error = Assert.Throws<InvalidOperationException>(() => new GameCamera(world.Scene, new DictionaryTemplateProvider()));
        Assert.Contains("'Camera'", error.Message);
    }
}
