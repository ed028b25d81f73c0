using System.Numerics;
using Engine.Math;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Rallix.Race;

/// <summary>
/// What makes the race camera feel fast and solid, applied to the real camera after the camera brain has placed it
/// (late order 5, before the vibration shake at 10): the view widens with speed, a ray from the rider's head to the
/// camera pulls it in front of anything in between (road, track objects, scenery blockers), a short shake follows a
/// landing or a hit, the bike's model squashes as it lands, and near top speed streaks rush past the screen's edges.
/// One per scene; the race facade points it at its player.
/// </summary>
public sealed class RaceCameraFeel : ILateSystem
{
    /// <summary>Degrees added to the field of view at top speed.</summary>
    public const float WidenDegrees = 14f;
    /// <summary>Share of the top speed from which the view starts to widen.</summary>
    public const float WidenFrom = 0.45f;
    /// <summary>Layer of the colliders that only block the camera's view (scenery); nothing collides with it.</summary>
    public const int BlockerLayer = 9;
    const float HeadHeight = 1.2f;
    const float Margin = 0.35f;
    const float MinDistance = 0.8f;
    const float ShakeAmplitude = 0.22f;
    const float ShakeSeconds = 0.28f;
    const float SquashSeconds = 0.3f;
    const float SquashDepth = 0.22f;
    const float MinAirSeconds = 0.18f;
    const float HardLanding = 9f;  // m/s down at which a landing shakes and squashes fully
    /// <summary>Share of the top speed from which speed streaks show.</summary>
    public const float StreaksFrom = 0.85f;
    const int StreakCount = 14;
    const float StreakLength = 0.9f;

    SceneObject? _streaks;
    readonly Transform[] _streak = new Transform[StreakCount];
    readonly Material[] _streakMaterial = new Material[StreakCount];
    readonly float[] _streakPhase = new float[StreakCount];

    readonly Scene _scene;
    readonly Random _random = new(11);
    BikeController? _player;
    bool _wasGrounded = true;
    float _airSeconds, _fallSpeed;
    float _shake, _squash;
    float _lastHit = float.NaN;
    Vector3 _baseScale = Vector3.One;
    Transform? _visual;

    RaceCameraFeel(Scene scene) => _scene = scene;

    public static RaceCameraFeel Of(Scene scene) => scene.GetOrAddSystem(static s => new RaceCameraFeel(s));

    public int LateOrder => 5;

    /// <summary>The rider followed; null stops every effect (the race was removed).</summary>
    public void Follow(BikeController? player)
    {
        if (_visual is { SceneObject.IsAlive: true }) _visual.LocalScale = _baseScale;
        if (_streaks is { IsAlive: true }) _streaks.SetActive(false);
        StreakStrength = 0;
        _player = player;
        _visual = player?.BikeBehaviour.Visual;
        _baseScale = _visual?.LocalScale ?? Vector3.One;
        _wasGrounded = true;
        _shake = _squash = _airSeconds = _fallSpeed = 0;
        _lastHit = player?.BikeBehaviour.LastCollisionTime ?? float.NaN;
        // made with the race, hidden: the first burst of top speed must not build objects mid-race
        if (player != null && _streaks is not { IsAlive: true })
        {
            MakeStreaks();
            _streaks!.SetActive(false);
        }
    }

    /// <summary>Stops following <paramref name="player"/> if it is the one followed (its race was removed).</summary>
    public void Release(BikeController player)
    {
        if (_player == player) Follow(null);
    }

    /// <summary>Starts a shake of the given strength (0 to 1); a stronger one running is kept.</summary>
    public void Shake(float strength) => _shake = MathF.Max(_shake, EngineMath.Clamp01(strength));

    /// <summary>Current shake strength, 0 when still (for tests and overlays).</summary>
    public float ShakeStrength => _shake;

    /// <summary>Current squash of the model, 0 when not squashed.</summary>
    public float Squash => _squash;

    public void LateTick(float deltaTime)
    {
        if (_player is not { } player || !player.BikeBehaviour.SceneObject.IsAlive) return;
        var bike = player.BikeBehaviour;
        Impacts(player, bike, deltaTime);
        ApplySquash(deltaTime);
        if (Camera.Main(_scene) is not { } camera) return;
        var speed = bike.Rigidbody.Velocity.Length();
        var share = EngineMath.Clamp01((speed / MathF.Max(bike.MaxSpeed, 1e-3f) - WidenFrom) / (1f - WidenFrom));
        camera.FieldOfView += WidenDegrees * share * share;
        KeepInView(bike, camera.Transform);
        ApplyShake(camera.Transform, deltaTime);
        Streaks(camera, speed / MathF.Max(bike.MaxSpeed, 1e-3f), deltaTime);
    }

    void Impacts(BikeController player, BikeBehaviour bike, float dt)
    {
        var grounded = player.Grounded;
        if (!grounded)
        {
            _airSeconds += dt;
            _fallSpeed = MathF.Max(_fallSpeed, -bike.Rigidbody.Velocity.Y);
        }
        else if (!_wasGrounded)
        {
            if (_airSeconds >= MinAirSeconds && !player.Fell)
            {
                var strength = EngineMath.Clamp01(_fallSpeed / HardLanding);
                Shake(0.3f + 0.7f * strength);
                _squash = MathF.Max(_squash, 0.35f + 0.65f * strength);
            }
            _airSeconds = _fallSpeed = 0;
        }
        _wasGrounded = grounded;
        if (bike.LastCollisionTime != _lastHit && bike.LastCollision != null)
        {
            _lastHit = bike.LastCollisionTime;
            Shake(0.6f);
        }
    }

    void ApplySquash(float dt)
    {
        if (_visual is not { SceneObject.IsAlive: true } visual) return;
        _squash = MathF.Max(0, _squash - dt / SquashSeconds);
        // down and out, then back with a little overshoot as it eases off
        var s = MathF.Sin(_squash * MathF.PI * 0.5f) * SquashDepth;
        visual.LocalScale = _baseScale * new Vector3(1 + s * 0.6f, 1 - s, 1 + s * 0.6f);
    }

    void KeepInView(BikeBehaviour bike, Transform camera)
    {
        var head = bike.Transform.Position + new Vector3(0, HeadHeight, 0);
        var toCamera = camera.Position - head;
        var distance = toCamera.Length();
        if (distance < MinDistance + Margin) return;
        var direction = toCamera / distance;
        var mask = ~(1 << AnimationTrigger.VehicleLayer);
        if (!bike.Scene.Physics().Raycast(head, direction, distance, out var hit, mask)) return;
        camera.Position = head + direction * MathF.Max(MinDistance, hit.Distance - Margin);
    }

    /// <summary>How strongly the speed streaks show, 0 to 1 (for tests).</summary>
    public float StreakStrength { get; private set; }

    void Streaks(Camera camera, float speedShare, float dt)
    {
        StreakStrength = EngineMath.Clamp01((speedShare - StreaksFrom) / (1f - StreaksFrom));
        if (StreakStrength <= 0)
        {
            if (_streaks is { IsAlive: true, ActiveSelf: true }) _streaks.SetActive(false);
            return;
        }
        if (_streaks is not { IsAlive: true }) MakeStreaks();
        if (!_streaks!.ActiveSelf) _streaks.SetActive(true);
        var view = camera.Transform;
        var tan = MathF.Tan(camera.FieldOfView * 0.5f * EngineMath.Deg2Rad);
        var screen = _scene.ScreenSize;
        var aspect = screen.Y > 0 ? screen.X / screen.Y : 9f / 16f;
        for (var i = 0; i < StreakCount; i++)
        {
            _streakPhase[i] = (_streakPhase[i] + dt * (1.6f + 0.35f * (i % 4))) % 1f;
            // each rushes from deep in the view towards the lens along its own line near the edge
            var depth = 3.2f - 2.4f * _streakPhase[i];
            var angle = (i + 0.5f) / StreakCount * MathF.Tau + 0.21f * (i % 3);
            var edge = 0.9f + 0.08f * ((i * 7) % 3);
            var local = new Vector3(MathF.Cos(angle) * tan * aspect * edge * depth, MathF.Sin(angle) * tan * edge * depth, depth);
            _streak[i].SetPositionAndRotation(view.Position + Vector3.Transform(local, view.Rotation), view.Rotation);
            var fade = MathF.Sin(_streakPhase[i] * MathF.PI);
            _streakMaterial[i].Color = new Color(1, 1, 1, 0.55f * StreakStrength * fade);
        }
    }

    void MakeStreaks()
    {
        _streaks = _scene.CreateObject("Speed Streaks");
        _scene.DontDestroyOnLoad(_streaks);
        var mesh = Mesh.Box(0.014f, 0.014f, StreakLength);
        for (var i = 0; i < StreakCount; i++)
        {
            var o = _scene.CreateObject($"Streak {i}", _streaks.Transform);
            _streakMaterial[i] = new Material(new Color(1, 1, 1, 0)) { Lit = false, Fogged = false, Transparent = true, Name = "speed streak" };
            MeshRenderer.Add(o, mesh, _streakMaterial[i]);
            _streak[i] = o.Transform;
            _streakPhase[i] = i * 0.618f % 1f;
        }
    }

    void ApplyShake(Transform camera, float dt)
    {
        if (_shake <= 0) return;
        var angle = _random.NextSingle() * MathF.Tau;
        camera.Position += (camera.Right * MathF.Cos(angle) + camera.Up * MathF.Sin(angle)) * (ShakeAmplitude * _shake * _shake);
        _shake = MathF.Max(0, _shake - dt / ShakeSeconds);
    }
}
