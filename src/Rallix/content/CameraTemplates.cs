using System.Numerics;
using Engine.Cameras;
using Engine.Math;
using Engine.Rendering;
using Engine.Scene;
using Rallix.Race;
using VuziRoru.Ui;

namespace Rallix.Content;

/// <summary>The "Camera" and "Ui3dCamera" templates and the race-camera rig with its chase and high cameras.</summary>
public static class CameraTemplates
{
    public const string CameraKey = "Camera";
    public const string PreviewCameraKey = "Ui3dCamera";
    public const string RigKey = "VirtualCameras";
    /// <summary>Size of the preview camera's render texture, pixels.</summary>
    public const int PreviewSize = 512;

    /// <summary>The main camera, moved by the camera brain from the live virtual camera.</summary>
    public static ObjectTemplate MainCamera() => new(CameraKey, root =>
    {
        var camera = root.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 62f;
        camera.FarClip = 1500f;
        // the 3D previews live on their own layer, seen only by the preview camera
        camera.CullingMask = ~(1 << BikeTemplates.PreviewLayer | 1 << BikeIcons.SilhouetteLayer | 1 << Ui3DObjectsView.Layer);
        root.AddComponent<CameraBrain>();
    });

    /// <summary>The camera of the 3D previews, on the template's root: it sees only the preview layer and frames a bike placed at the
    /// origin (both are moved by the same offset when placed). The texture is replaced by the view that places it.</summary>
    public static ObjectTemplate PreviewCamera() => new(PreviewCameraKey, root =>
    {
        var eye = new Vector3(3.7f, 1.6f, -4.7f);
        root.Transform.LocalPosition = eye;
        root.Transform.LocalRotation = EngineMath.LookRotation(new Vector3(0, 0.05f, 0) - eye);
        var camera = root.AddComponent<Camera>();
        camera.TargetTexture = new RenderTexture(PreviewSize, PreviewSize);
        camera.CullingMask = 1 << Ui3DObjectsView.Layer;
        camera.ClearColor = new Color(0, 0, 0, 0);
        camera.ShowSky = false;
        camera.Depth = -10;
        camera.FieldOfView = 30f;
        camera.FarClip = 40f;
    });

    /// <summary>The race-camera rig: a chase camera behind the bike and a high one above it.</summary>
    public static ObjectTemplate Rig() => new(RigKey, root =>
    {
        var chase = Virtual(root, "Chase", new Vector3(0, 3.1f, -7.4f), 1, new Vector3(0.15f, 0.2f, 0.1f), new Vector3(0, 1.1f, 7f));
        var high = Virtual(root, "High", new Vector3(0, 12f, -9f), 0, new Vector3(0.25f, 0.25f, 0.25f), new Vector3(0, 0, 4f));
        var rig = root.AddComponent<VirtualCameras>();
        rig.Cameras = [chase, high];
        rig.MaxOffset = 2.5f;
        rig.MaxSpeedOffset = 1.22f;
        rig.Sensetive = 0.12f;
    });

    static VirtualCamera Virtual(SceneObject root, string name, Vector3 offset, int priority, Vector3 damping, Vector3 aim)
    {
        var obj = root.Scene.CreateObject(name, root.Transform);
        var cam = obj.AddComponent<VirtualCamera>();
        cam.FollowOffset = offset;
        // the offset turns with the bike's heading; the chase aim keeps the road ahead in view
        cam.FollowSpace = CameraFollowSpace.Target;
        cam.Priority = priority;
        cam.Damping = damping;
        cam.FieldOfView = 62f;
        var chaseAim = obj.AddComponent<ChaseAim>();
        chaseAim.Camera = cam;
        chaseAim.AimOffset = aim;
        return cam;
    }
}
