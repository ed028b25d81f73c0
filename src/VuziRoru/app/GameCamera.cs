using System.Numerics;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scene;
using VuziRoru.Data;

namespace VuziRoru.App;

/// <summary>A plain camera wrapper over an instance of the template named "Camera".</summary>
public sealed class GameCamera : ICamera, IDisposable
{
    public const string TemplateKey = "Camera";

    readonly Camera _camera;
    readonly SceneObject _instance;

    /// <exception cref="InvalidOperationException">The template is unknown or holds no camera.</exception>
    public GameCamera(Scene scene, ITemplateProvider templateProvider)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(templateProvider);
        var template = templateProvider.GetTemplate(TemplateKey)
            ?? throw new InvalidOperationException($"The template '{TemplateKey}' is not registered; the game camera cannot be built.");
        _instance = scene.Instantiate(template);
        _camera = _instance.GetComponentInChildren<Camera>(includeInactive: true)
            ?? throw new InvalidOperationException($"The template '{TemplateKey}' holds no {nameof(Camera)}.");
    }

    public Camera Camera => _camera;

    public Vector2 Position
    {
        get
        {
            var p = _camera.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set => _camera.Transform.Position = new Vector3(value.X, value.Y, _camera.Transform.Position.Z);
    }

    public void SetAudio(bool val) => AudioSystem.Of(_camera.Scene).ListenerVolume = val ? 1f : 0f;

    /// <summary>Destroys the camera's instance (at the end of the frame).</summary>
    public void Dispose() => _camera.Scene.Destroy(_instance);
}
