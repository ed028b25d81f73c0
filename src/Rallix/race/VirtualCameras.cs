using System.Numerics;
using Engine.Cameras;
using Engine.Input;
using Engine.Math;
using Engine.Scene;

namespace Rallix.Race;

/// <summary>
/// The race's camera set: points the cameras at the player's bike when a race is laid out and every frame shapes the
/// active camera's follow offset (pulled back at top speed, swung to the side the road heads to). Arrow keys switch
/// cameras and digit 1 toggles the debug angle mode, which moves the aim instead.
/// </summary>
public sealed class VirtualCameras : Behaviour
{
    const float SpeedBand = 0.5f;
    const float SpeedOffsetStep = 0.01f;
    const float MinSpeedOffset = 1f;
    // the float just under 1e-10: a bike slower than this gets no swing
    const float MovingThreshold = 9.9999994e-11f;

    int _currentIndex;
    bool _angleMode;
    float _speedOffset = 1f;

    /// <summary>The camera set; index 0 is active at first.</summary>
    public VirtualCamera[] Cameras { get; set; } = [];
    /// <summary>Largest sideways swing (and aim offset in angle mode), world units.</summary>
    public float MaxOffset { get; set; }
    /// <summary>Largest pull-back factor of the follow offset.</summary>
    public float MaxSpeedOffset { get; set; }
    /// <summary>Sideways swing per unit of speed.</summary>
    public float Sensetive { get; set; }
    /// <summary>Share of the remaining distance covered per frame when moving offsets.</summary>
    public float LerpingValue { get; set; } = 0.2f;
    /// <summary>Whether the arrow and digit keys switch cameras (desktop development aid).</summary>
    public bool KeysEnabled { get; set; } = true;

    public int CurrentIndex => _currentIndex;
    public bool AngleMode => _angleMode;
    public float SpeedOffset => _speedOffset;

    protected override void Awake()
    {
        foreach (var cam in Cameras) InitializeDefaultOffset(cam.SceneObject);
    }

    /// <summary>Captures the camera's authored follow offset once.</summary>
    public void InitializeDefaultOffset(SceneObject virtualCamera)
    {
        if (virtualCamera.GetComponent<CachedOffset>() != null) return;
        var cached = virtualCamera.AddComponent<CachedOffset>();
        cached.Offset = virtualCamera.GetComponent<VirtualCamera>()?.FollowOffset ?? Vector3.Zero;
    }

    /// <summary>Every camera follows the bike and is placed at once behind it, looking at it.</summary>
    public void SetTarget(BikeBehaviour bikeBehaviour)
    {
        foreach (var cam in Cameras)
        {
            cam.Follow = bikeBehaviour.Transform;
            InitializeDefaultOffset(cam.SceneObject);
            var o = cam.SceneObject.GetComponent<CachedOffset>()!.Offset;
            var position = bikeBehaviour.Transform.Position + o;
            cam.ForceCameraPosition(position, Quaternion.Identity);
            cam.ForceCameraPosition(position, EngineMath.LookRotation(bikeBehaviour.Transform.Position - cam.Transform.Position));
        }
    }

    /// <summary>
    /// Cuts every camera to its place behind <paramref name="bikeBehaviour"/>, looking at it, with no flight from where
    /// it was (after a respawn).
    /// </summary>
    public void Cut(BikeBehaviour bikeBehaviour)
    {
        var bike = bikeBehaviour.Transform;
        foreach (var cam in Cameras)
        {
            var offset = cam.FollowOffset;
            var position = bike.Position + (cam.FollowSpace == CameraFollowSpace.Target ? Vector3.Transform(offset, bike.Rotation) : offset);
            var look = bike.Position + Vector3.Transform(new Vector3(0, 1f, 4f), bike.Rotation) - position;
            cam.ForceCameraPosition(position, look.LengthSquared() > 1e-6f ? EngineMath.LookRotation(look) : cam.Transform.Rotation);
        }
    }

    protected override void Update()
    {
        if (!KeysEnabled || Cameras.Length == 0) return;
        var input = Scene.Input;
        var switched = false;
        if (input.IsKeyPressed(Key.Right))
        {
            _currentIndex = (_currentIndex + 1) % Cameras.Length;
            switched = true;
        }
        if (input.IsKeyPressed(Key.Left))
        {
            _currentIndex = _currentIndex == 0 ? Cameras.Length - 1 : _currentIndex - 1;
            switched = true;
        }
        if (input.IsKeyPressed(Key.Digit1))
        {
            _angleMode = !_angleMode;
            foreach (var cam in Cameras) cam.LookAt = _angleMode ? cam.Follow : null;
        }
        if (switched)
            for (var i = 0; i < Cameras.Length; i++) Cameras[i].Priority = i == _currentIndex ? 1 : 0;
    }

    /// <summary>Shapes the active camera's offset from the bike's speed and the road's direction; once per frame.</summary>
    public void UpdateOffset(BikeController bikeController)
    {
        if (Cameras.Length == 0) return;
        var cam = Cameras[_currentIndex];
        var bike = bikeController.BikeBehaviour;
        var v = bike.Rigidbody.Velocity;
        var speed = v.Length();
        _speedOffset = EngineMath.Clamp(_speedOffset + (MathF.Abs(speed - bike.MaxSpeed) < SpeedBand ? SpeedOffsetStep : -SpeedOffsetStep), MinSpeedOffset, MaxSpeedOffset);
        var offset = cam.SceneObject.GetComponent<CachedOffset>()!.Offset * _speedOffset;
        var dir = bikeController.CurrentPathDirection;
        if (!(v.LengthSquared() < MovingThreshold))
        {
            var toBike = EngineMath.Normalized(bike.Transform.Position - cam.Transform.Position);
            var side = EngineMath.Normalized(EngineMath.ProjectOnPlane(dir, toBike)) * (speed * Sensetive);
            offset += EngineMath.ClampMagnitude(side, MaxOffset);
        }
        var t = EngineMath.Clamp01(LerpingValue);
        if (!_angleMode) cam.FollowOffset = EngineMath.Lerp(cam.FollowOffset, offset, t);
        else
        {
            var a = Vector3.TransformNormal(speed * Sensetive * dir, bike.Transform.WorldToLocalMatrix);
            a = EngineMath.ClampMagnitude(a, MaxOffset);
            cam.TrackedObjectOffset = EngineMath.Lerp(cam.TrackedObjectOffset, a, t);
        }
    }
}
