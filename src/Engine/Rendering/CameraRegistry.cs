using Engine.Scene;

namespace Engine.Rendering;

/// <summary>The cameras on a scene's active objects in scene order, found again only when the hierarchy changes:
/// <see cref="Camera.Main"/> is asked for every frame (camera shake, music).</summary>
internal sealed class CameraRegistry(Scene.Scene scene)
{
    readonly List<Camera> _cameras = [];
    int _foundAt = -1;

    public static CameraRegistry Of(Scene.Scene scene) => scene.GetOrAddSystem(static s => new CameraRegistry(s));

    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (scene.HierarchyVersion != _foundAt)
            {
                scene.CollectAll(_cameras);
                _foundAt = scene.HierarchyVersion;
            }
            return _cameras;
        }
    }
}
