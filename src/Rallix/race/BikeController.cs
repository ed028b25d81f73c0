using System.Numerics;
using Engine.Math;
using Engine.Physics;

namespace Rallix.Race;

/// <summary>
/// Drives one vehicle along its curve from one throttle flag per physics step: drive or brake, automatic steering
/// towards a point 4 m ahead, no sideways sliding, a speed limit, lean and pitch of the visual model, exhaust size,
/// finish and fall. The body stays upright; slopes and leaning are shown on the visual model only.
/// </summary>
public sealed class BikeController : IDisposable
{
    const float ProbeHeight = 0.1f;
    const float ProbeLength = 0.5f;
    const float SpeedToSteering = 0.1f;
    const float RotationSmoothing = 0.9f, RotationStep = 0.1f;
    const float LeanSmoothing = 0.95f, LeanStep = 0.05f;
    const float PitchOffset = 90f;
    const float ParticleFadeStart = 10f, ParticleFadeRange = 15f;
    const float MaxParticleSize = 2f;
    /// <summary>Dust puffs per second and wheel at <see cref="DustFullSpeed"/> and above; none below <see cref="DustFromSpeed"/>.</summary>
    public const float DustRate = 40f;
    const float DustFromSpeed = 2f, DustFullSpeed = 20f;
    /// <summary>Below this height (strictly) the vehicle has fallen.</summary>
    public const float FallHeight = -5f;
    /// <summary>Share of the top speed a respawned vehicle keeps at most: slow enough not to fly off the same crest again.</summary>
    public const float RespawnSpeedShare = 0.5f;
    /// <summary>Physics steps after a respawn in which the throttle does nothing (1.2 s at the game's step): a fall has to cost
    /// more than the time a rider who never lets go saves by not braking.</summary>
    public const int RespawnHoldSteps = 60;

    readonly BikeBehaviour _bikeBehaviour;
    readonly SplineTraveler _splineTraveler;
    float _currentRotationSpeed;
    float _currentNormalizedAngle;
    bool _startAnimationLaunched;
    double _groundedPercent;
    int _holdSteps;

    /// <param name="bikeBehaviour">The vehicle driven.</param>
    /// <param name="points">Road points for the player and police, the bot's offset points for a bot.</param>
    public BikeController(BikeBehaviour bikeBehaviour, Vector3[] points)
    {
        _bikeBehaviour = bikeBehaviour ?? throw new ArgumentNullException(nameof(bikeBehaviour));
        _splineTraveler = new SplineTraveler(SplineHelper.CreateSpline(points));
    }

    public bool Complete { get; set; }
    /// <summary>The road's sides, where the wheels kick up dust; null: no dust.</summary>
    public RoadSides? Sides { get; set; }
    /// <summary>The last step ran on a side of the road, off the asphalt.</summary>
    public bool OnSide { get; private set; }
    /// <summary>The ground probe of the last step found ground under the vehicle.</summary>
    public bool Grounded { get; private set; }
    public bool Fell => _bikeBehaviour.Transform.Position.Y < FallHeight;
    /// <summary>Progress along the curve, 0 at its start and 1 at its end.</summary>
    public float Progress => _splineTraveler.CurrentPercent;
    public BikeBehaviour BikeBehaviour => _bikeBehaviour;
    /// <summary>The curve's forward direction where the vehicle is.</summary>
    public Vector3 CurrentPathDirection => _splineTraveler.GetDirection(_bikeBehaviour.Transform.Position);

    /// <summary>|forward part of the velocity| / MaxSpeed: 1 at full speed, backwards included.</summary>
    public float NormalizedSpeed =>
        EngineMath.Project(_bikeBehaviour.Rigidbody.Velocity, _bikeBehaviour.Transform.Forward).Length() / _bikeBehaviour.MaxSpeed;

    /// <summary>One physics step with the throttle held or released.</summary>
    public void UpdateBikePhysics(bool inputButtonPushed)
    {
        if (_holdSteps > 0)
        {
            _holdSteps--;
            inputButtonPushed = false;
        }
        var bike = _bikeBehaviour;
        if (inputButtonPushed && !_startAnimationLaunched)
        {
            bike.StartAnimation();
            _startAnimationLaunched = true;
        }

        var p = bike.Transform.Position;
        var (target, finished) = _splineTraveler.GetTargetPosition(p);

        // airborne: the physics engine alone moves the vehicle this step
        Grounded = bike.Scene.Physics().Raycast(p + new Vector3(0, ProbeHeight, 0), -Vector3.UnitY, ProbeLength, out var hit);
        UpdateDust(p);
        if (!Grounded) return;
        _groundedPercent = _splineTraveler.Percent;

        var body = bike.Rigidbody;
        if (inputButtonPushed) body.AddRelativeForce(new Vector3(0, 0, bike.Force));
        else
        {
            var f = EngineMath.ClampMagnitude(EngineMath.Project(body.Velocity, bike.Transform.Forward), 1f);
            body.AddForce(-f * bike.BreakForce);
        }

        Complete = finished;

        var scale = MathF.Min(body.Velocity.Length() * SpeedToSteering, 1f) * bike.RotationSpeed;
        var d = new Vector3(target.X - p.X, 0, target.Z - p.Z);
        var s = EngineMath.SignedAngle(body.Transform.Forward, d, Vector3.UnitY);
        _currentRotationSpeed = _currentRotationSpeed * RotationSmoothing + scale * (s > 0 ? RotationStep : -RotationStep);

        var old = body.Rotation;
        var turnedTo = EngineMath.RotateTowards(old, EngineMath.LookRotation(d), MathF.Abs(_currentRotationSpeed));
        body.Rotation = turnedTo;

        var turned = EngineMath.Angle(Vector3.UnitZ, EngineMath.Rotate(turnedTo * Quaternion.Inverse(old), Vector3.UnitZ));
        var n = bike.MaxRotatingSpeed == 0 ? 0f : EngineMath.Clamp01(turned / bike.MaxRotatingSpeed);
        _currentNormalizedAngle = _currentNormalizedAngle * LeanSmoothing + n * (s > 0 ? LeanStep : -LeanStep);

        var pitch = EngineMath.SignedAngle(bike.Transform.Forward, hit.Normal, bike.Transform.Right);
        var a = _currentNormalizedAngle;
        var m = bike.MaxVisualAngle;
        float lean;
        if (a > 0)
        {
            lean = EngineMath.Lerp(-m, 0, 1 - MathF.Abs(a));
            // restarting the clip every step would only buzz
            if (!bike.screechSound.IsPlaying) bike.screechSound.Play();
        }
        else lean = EngineMath.Lerp(0, m, MathF.Abs(a));
        bike.Visual.LocalRotation = EngineMath.Euler(pitch + PitchOffset, 0, lean);

        UpdateSidewaysFriction();
        UpdateMaxSpeed();
        UpdateParticleSystem(inputButtonPushed);

        if (Complete) bike.engineSound.Stop();
    }

    void UpdateSidewaysFriction()
    {
        var body = _bikeBehaviour.Rigidbody;
        var g = EngineMath.ClampMagnitude(EngineMath.Project(body.Velocity, _bikeBehaviour.Transform.Right), 1f);
        body.AddForce(-g * _bikeBehaviour.SidewaysFriction);
    }

    void UpdateMaxSpeed()
    {
        var body = _bikeBehaviour.Rigidbody;
        var v = body.Velocity;
        if (v.Length() > _bikeBehaviour.MaxSpeed) body.Velocity = EngineMath.ClampMagnitude(v, _bikeBehaviour.MaxSpeed);
    }

    void UpdateDust(Vector3 p)
    {
        var bike = _bikeBehaviour;
        if (bike.WheelDust.Length == 0) return;
        OnSide = Grounded && Sides != null && Sides.IsOnSide(p, _splineTraveler.Percent);
        var speed = bike.Rigidbody.Velocity.Length();
        var rate = OnSide ? DustRate * EngineMath.Clamp01((speed - DustFromSpeed) / (DustFullSpeed - DustFromSpeed)) : 0f;
        foreach (var ps in bike.WheelDust) ps.Emission.RateOverTime = rate;
    }

    void UpdateParticleSystem(bool inputButtonPushed)
    {
        var t = EngineMath.Clamp01((_bikeBehaviour.Rigidbody.Velocity.Length() - ParticleFadeStart) / ParticleFadeRange);
        if (!inputButtonPushed) t = 1;
        var size = EngineMath.Lerp(0, MaxParticleSize, 1 - t);
        foreach (var ps in _bikeBehaviour.ParticleSystems) ps.Main.StartSize = size;
    }

    /// <summary>
    /// Puts the vehicle back on its curve where it last had ground under it, facing along the road, and blinks it. Only
    /// the speed along the road is kept, at most <see cref="RespawnSpeedShare"/> of the top speed; the sideways and
    /// falling parts and any spin are dropped.
    /// </summary>
    /// <remarks>
    /// Keeping the whole velocity and the progress reached while falling made a fall free (the body travels on while it
    /// drops) and often threw the bike straight off again.
    /// </remarks>
    public void RespawnBike()
    {
        var bike = _bikeBehaviour;
        var body = bike.Rigidbody;
        var percent = _splineTraveler.RewindTo(_groundedPercent);
        var sample = _splineTraveler.Spline.Evaluate(percent);
        var level = EngineMath.Normalized(sample.Forward with { Y = 0 });
        var speed = MathF.Min(MathF.Max(0f, Vector3.Dot(body.Velocity, sample.Forward)), RespawnSpeedShare * bike.MaxSpeed);
        bike.Transform.Position = sample.Position;
        if (level != Vector3.Zero) bike.Transform.Rotation = EngineMath.LookRotation(level);
        body.Velocity = sample.Forward * speed;
        body.AngularVelocity = Vector3.Zero;
        _currentRotationSpeed = 0;
        _currentNormalizedAngle = 0;
        _holdSteps = RespawnHoldSteps;
        bike.Blink();
    }

    /// <summary>Destroys the vehicle's scene object with its body, model and sounds.</summary>
    public void Dispose() => _bikeBehaviour.Scene.Destroy(_bikeBehaviour.SceneObject);
}
