using System.Numerics;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scene;
using VuziRoru.App;
using VuziRoru.Data;

namespace Rallix.Race;

/// <summary>A plain camera wrapper over the "Camera" template (the game itself does not construct it).</summary>
public sealed class GameCamera : ICamera, IDisposable
{
    public const string TemplateKey = "Camera";

    readonly Camera _camera;

    /// <exception cref="InvalidOperationException">No "Camera" template, or it has no camera.</exception>
    public GameCamera(ITemplateProvider templateProvider, Scene scene)
    {
        var template = templateProvider.GetTemplate(TemplateKey) ?? throw new InvalidOperationException("The template \"Camera\" is not registered.");
        var instance = scene.Instantiate(template);
        _camera = instance.GetComponentInChildren<Camera>() ?? throw new InvalidOperationException("The \"Camera\" template has no camera.");
    }

    public Camera Camera => _camera;

    public Vector2 Position
    {
        get => new(_camera.Transform.Position.X, _camera.Transform.Position.Y);
        set => _camera.Transform.Position = new Vector3(value.X, value.Y, _camera.Transform.Position.Z);
    }

    /// <summary>The scene's listener volume: 1 when <paramref name="val"/>, else 0.</summary>
    public void SetAudio(bool val) => AudioSystem.Of(_camera.Scene).ListenerVolume = val ? 1f : 0f;

    public void Dispose() => _camera.Scene.Destroy(_camera.SceneObject);
}
