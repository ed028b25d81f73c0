using System.Numerics;
using Engine.Math;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Cameras;

/// <summary>
/// Sits on the real camera's object and, every late frame after the virtual cameras have moved, places that
/// object at the live <see cref="VirtualCamera"/> (highest priority). When the live camera changes it blends
/// from where the real camera was over <see cref="DefaultBlend"/> seconds (eased in and out); a camera placed by
/// <see cref="VirtualCamera.ForceCameraPosition"/> is cut to instead. Also sets the <see cref="Camera"/>'s field of view.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    VirtualCamera? _live;
    Vector3 _fromPosition;
    Quaternion _fromRotation = Quaternion.Identity;
    float _fromFieldOfView;
    float _blendElapsed, _blendDuration;

    /// <summary>Seconds of a blend between two live cameras (default 0.4); 0 cuts.</summary>
    public float DefaultBlend { get; set; } = 0.4f;

    /// <summary>The camera shown (or blended to) in the last late frame; none before the first.</summary>
    public VirtualCamera? ActiveVirtualCamera => _live;

    public bool IsBlending => _blendDuration > 0f && _blendElapsed < _blendDuration;

    protected internal override void OnEnable() => VirtualCameraSystem.Of(Scene).Register(this);

    protected internal override void OnDisable() => VirtualCameraSystem.Of(Scene).Unregister(this);

    internal void Apply(VirtualCamera? live, float deltaTime)
    {
        if (live == null) { _live = null; return; }
        var camera = GetComponent<Camera>();
        if (live != _live)
        {
            var wasShowing = _live != null;
            _live = live;
            if (wasShowing && DefaultBlend > 0f && !live.ForcedSinceTick) StartBlend(camera);
            else _blendDuration = 0f;
        }
        else if (live.ForcedSinceTick) _blendDuration = 0f;

        var position = live.Transform.Position;
        var rotation = live.Transform.Rotation;
        var fov = live.FieldOfView;
        if (IsBlending)
        {
            _blendElapsed += deltaTime;
            var t = EngineMath.Clamp01(_blendElapsed / _blendDuration);
            t = t * t * (3f - 2f * t);
            position = Vector3.Lerp(_fromPosition, position, t);
            rotation = Quaternion.Slerp(_fromRotation, rotation, t);
            fov = _fromFieldOfView + (fov - _fromFieldOfView) * t;
        }
        Transform.SetPositionAndRotation(position, rotation);
        if (camera != null) camera.FieldOfView = fov;
    }

    void StartBlend(Camera? camera)
    {
        _fromPosition = Transform.Position;
        _fromRotation = Transform.Rotation;
        _fromFieldOfView = camera?.FieldOfView ?? 60f;
        _blendElapsed = 0f;
        _blendDuration = DefaultBlend;
    }
}
