using Engine.Scene;

namespace Engine.Cameras;

/// <summary>
/// Per scene: moves every enabled virtual camera, then lets each brain show the live one. Runs as the first
/// late system, after every LateUpdate, so cameras see the targets where this frame left them.
/// </summary>
public sealed class VirtualCameraSystem : ILateSystem
{
    readonly List<VirtualCamera> _cameras = [];
    readonly List<CameraBrain> _brains = [];
    // snapshots reused every frame: a camera or brain may be enabled or disabled while the others update
    readonly List<VirtualCamera> _cameraSnapshot = [];
    readonly List<CameraBrain> _brainSnapshot = [];
    long _stamp;

    public int LateOrder => 0;

    public static VirtualCameraSystem Of(Scene.Scene scene) => scene.GetOrAddSystem(static _ => new VirtualCameraSystem());

    /// <summary>The enabled camera of highest priority (on a tie the one enabled last), none when there is no camera.</summary>
    public VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in _cameras)
                if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.EnableStamp > best.EnableStamp)) best = c;
            return best;
        }
    }

    internal void Register(VirtualCamera camera)
    {
        camera.EnableStamp = ++_stamp;
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Unregister(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Register(CameraBrain brain)
    {
        if (!_brains.Contains(brain)) _brains.Add(brain);
    }

    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);

    public void LateTick(float deltaTime)
    {
        _cameraSnapshot.Clear();
        _cameraSnapshot.AddRange(_cameras);
        try
        {
            foreach (var c in _cameraSnapshot) if (c.IsAlive) c.UpdateState(deltaTime);
        }
        finally { _cameraSnapshot.Clear(); }
        var live = Live;
        _brainSnapshot.Clear();
        _brainSnapshot.AddRange(_brains);
        try
        {
            foreach (var b in _brainSnapshot) if (b.IsAlive) b.Apply(live, deltaTime);
        }
        finally { _brainSnapshot.Clear(); }
        foreach (var c in _cameras) c.ForcedSinceTick = false;
    }
}
