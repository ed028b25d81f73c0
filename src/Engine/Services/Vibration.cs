using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Raylib_cs;
using Transform = Engine.Scene.Transform;

namespace Engine.Services;

/// <summary>
/// Device vibration on the desktop: for the given time the main camera shakes (a small offset across its
/// view that fades out) and a connected gamepad rumbles. Runs as a late system after the camera brain
/// (late order 10), and takes its offset back before the next one, so a camera nobody moves stays put.
/// </summary>
public sealed class Vibration : ILateSystem
{
    readonly Scene.Scene _scene;
    readonly Random _random = new(7);
    double _until, _duration;
    Transform? _shaken;
    Vector3 _before, _leftAt;

    public Vibration(Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _scene = scene;
    }

    /// <summary>The scene's vibration system, added on first use.</summary>
    public static Vibration Of(Scene.Scene scene) => scene.GetOrAddSystem(static s => new Vibration(s));

    public int LateOrder => 10;

    /// <summary>False ignores every request (the player's vibration setting).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Largest camera offset in world units at the start of a shake; 0.12 by default.</summary>
    public float Amplitude { get; set; } = 0.12f;

    public bool IsShaking => _scene.Time.RealTime < _until;

    /// <summary>Shakes for <paramref name="milliseconds"/> of real time (a longer shake already running is kept).</summary>
    public void Vibrate(int milliseconds)
    {
        if (!Enabled || milliseconds <= 0) return;
        var until = _scene.Time.RealTime + milliseconds / 1000.0;
        if (until <= _until) return;
        _until = until;
        _duration = milliseconds / 1000.0;
        Rumble(milliseconds / 1000f);
    }

    public void LateTick(float deltaTime)
    {
        Restore();
        if (!IsShaking) return;
        var camera = Camera.Main(_scene)?.Transform;
        if (camera == null) return;
        var fade = (float)((_until - _scene.Time.RealTime) / _duration);
        var angle = _random.NextSingle() * MathF.Tau;
        var offset = (camera.Right * MathF.Cos(angle) + camera.Up * MathF.Sin(angle)) * Amplitude * fade;
        _shaken = camera;
        _before = camera.LocalPosition;
        camera.Position += offset;
        _leftAt = camera.LocalPosition;
    }

    void Restore()
    {
        if (_shaken == null) return;
        // a camera the brain placed again this frame has already lost the offset
        if (_shaken.SceneObject.IsAlive && _shaken.LocalPosition == _leftAt) _shaken.LocalPosition = _before;
        _shaken = null;
    }

    void Rumble(float seconds)
    {
        if (!_scene.Input.GamepadConnected) return;
        try
        {
            if (Raylib.IsWindowReady() && Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, 0.6f, 0.6f, seconds);
        }
        catch (DllNotFoundException) { }
    }
}
