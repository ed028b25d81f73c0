using System.Collections;
using Engine.Animation;
using Engine.Audio;
using Engine.Effects;
using Engine.Physics;
using Engine.Scene;
using Engine.Time;
using Engine.Services;

namespace Rallix.Race;

/// <summary>
/// The root component of every racing vehicle (player, bots, police): its tuning values, references to its body, model,
/// effects and sounds, and its own reactions (the pow and punch on a collision, the start animation, blinking after a
/// respawn, the roll after a ramp). The bike controller drives it every physics step.
/// </summary>
/// <remarks>Everything runs on the main thread: collisions after the physics step that made them, routines between frames.</remarks>
public sealed class BikeBehaviour : Behaviour
{
    /// <summary>Animator id of the trigger "Up" (the start animation).</summary>
    public static readonly int Up = Animator.StringToHash("Up");
    /// <summary>Animator id of the bool "Roll" (the roll-over animation).</summary>
    public static readonly int Roll = Animator.StringToHash("Roll");
    public const int PowVibrationMs = 70;
    public const int RampRollMs = 300;
    const float BlinkInterval = 0.3f;
    const int BlinkCount = 3;
    const float PunchScale = 10f;

    /// <summary>Shown only on the player's bike; its active flag is how the vehicle knows it is the player's.</summary>
    public SceneObject PlayerMarker { get; set; } = null!;
    /// <summary>Exhaust effects whose start size follows speed and throttle.</summary>
    public ParticleSystem[] ParticleSystems { get; set; } = [];
    /// <summary>Dust behind the wheels: it flows only while the vehicle runs on a side of the road.</summary>
    public ParticleSystem[] WheelDust { get; set; } = [];
    public RigidBody Rigidbody { get; set; } = null!;
    /// <summary>The visual model: tilted and leaned each step, hidden and shown while blinking.</summary>
    public Transform Visual { get; set; } = null!;
    /// <summary>Where the leader's crown is placed.</summary>
    public Transform CrownTransform { get; set; } = null!;
    /// <summary>Forward driving force while the throttle is held, N.</summary>
    public float Force { get; set; }
    /// <summary>Braking force while the throttle is released, N.</summary>
    public float BreakForce { get; set; }
    /// <summary>Steering rate at full speed factor, degrees per physics step.</summary>
    public float RotationSpeed { get; set; }
    /// <summary>Speed limit, m/s.</summary>
    public float MaxSpeed { get; set; }
    public float SidewaysFriction { get; set; }
    /// <summary>Largest lean of the visual model, degrees.</summary>
    public float MaxVisualAngle { get; set; }
    /// <summary>Turn per physics step, degrees, that counts as full lean.</summary>
    public float MaxRotatingSpeed { get; set; }
    /// <summary>Multiplier of the push the player's bike gives to a vehicle it hits.</summary>
    public float PunchForce { get; set; }
    public AudioSource engineSound { get; set; } = null!;
    public AudioSource? impactSound { get; set; }
    public AudioSource obstacleSound { get; set; } = null!;
    public AudioSource startSound { get; set; } = null!;
    public AudioSource screechSound { get; set; } = null!;
    /// <summary>Chance that a ramp makes the bike roll over.</summary>
    public float RollOverProbability { get; set; } = 0.7f;
    public Animator? BikeAnimator { get; set; }
    /// <summary>The vehicle most recently collided with.</summary>
    public BikeBehaviour? LastCollision { get; set; }
    /// <summary>Game time, seconds since start, of that collision.</summary>
    public float LastCollisionTime { get; set; }
    public ParticleSystem bikePow { get; set; } = null!;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Other.GetComponent<BikeBehaviour>();
        if (other == null) return;
        LastCollision = other;
        LastCollisionTime = (float)Scene.Time.Time;
        if (!PlayerMarker.ActiveSelf) return;
        other.PlayPow();
        other.Rigidbody.AddRelativeForce(collision.Impulse * PunchForce * PunchScale);
    }

    /// <summary>The hit reaction shown on this vehicle; nothing while the pow burst is still playing.</summary>
    public void PlayPow()
    {
        if (bikePow.IsPlaying) return;
        bikePow.Play();
        Vibration.Of(Scene).Vibrate(PowVibrationMs);
        impactSound?.Play();
    }

    /// <summary>Hides and shows the visual three times, 0.3 s each, ending shown 1.8 s after the start; a blink begun
    /// during another counts from its own start.</summary>
    public void Blink()
    {
        _blinkTogglesLeft = 2 * BlinkCount;
        _nextBlinkToggle = Scene.Time.Time + BlinkInterval;
    }

    // the blink's schedule in two fields: a routine would allocate its iterator, its runner record and its waits at
    // every respawn
    int _blinkTogglesLeft;
    double _nextBlinkToggle;

    protected override void Update()
    {
        if (_blinkTogglesLeft == 0 || Scene.Time.Time < _nextBlinkToggle - 1e-9) return;
        _blinkTogglesLeft--;
        // an odd count left means the visual has just been hidden
        Visual.SceneObject.SetActive(_blinkTogglesLeft % 2 == 0);
        _nextBlinkToggle = Scene.Time.Time + BlinkInterval;
    }

    /// <summary>The start of the ride: the "Up" trigger, the idle sound stopped and the engine started.</summary>
    public void StartAnimation()
    {
        BikeAnimator?.SetTrigger(Up);
        startSound.Stop();
        engineSound.Play();
    }

    /// <summary>
    /// Rolls the bike for 300 ms of real time with probability <see cref="RollOverProbability"/> (a draw equal to it
    /// still rolls). Each call ends its own roll, so overlapping calls each set "Roll" back to false 300 ms after they began.
    /// </summary>
    /// <remarks>The ends are kept by one routine of the vehicle's own, started with it, so a ramp costs no allocation mid-race.</remarks>
    public void RampAnimation()
    {
        if (Scene.Random.Value > RollOverProbability) return;
        var animator = BikeAnimator;
        if (animator == null) return;
        animator.SetBool(Roll, true);
        _rollEnds.Enqueue(Scene.Time.RealTime + RampRollMs / 1000.0);
        EnsureRollEnder();
    }

    void EnsureRollEnder()
    {
        if (_rollEnder is not { IsRunning: true }) _rollEnder = StartRoutine(EndingRolls());
    }

    readonly Queue<double> _rollEnds = new(4);
    Routine? _rollEnder;

    // one per vehicle for its whole life: idle, it waits a frame at a time
    IEnumerator EndingRolls()
    {
        while (true)
        {
            while (_rollEnds.Count > 0 && Scene.Time.RealTime >= _rollEnds.Peek() - 1e-9)
            {
                _rollEnds.Dequeue();
                if (BikeAnimator is { IsAlive: true } animator) animator.SetBool(Roll, false);
            }
            yield return null;
        }
    }

    // started with the vehicle, not at its first ramp, so no ramp mid-race makes a routine
    protected override void Start() => EnsureRollEnder();
}
