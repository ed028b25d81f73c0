using System.Numerics;
using Engine.Scene;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// A simulated body. Colliders on its object and on children form its shape. The body's pose is written to the
/// transform after every physics step; moving the transform by code teleports the body before the next step.
/// </summary>
/// <remarks>
/// Forces are continuous: everything added through <see cref="AddForce"/> or <see cref="AddRelativeForce"/> until the
/// next physics step acts during that step (as force × step length) and is then cleared. Velocity and rotation writes
/// take effect at once, so a velocity written in FixedUpdate is the one the forces of that step add to.
/// </remarks>
public sealed class RigidBody : Component
{
    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    bool _isKinematic;
    bool _useGravity = true;
    bool _continuousCollision;
    RigidBodyConstraints _constraints;
    Vector3 _centerOfMass;
    Vector3 _velocity, _angularVelocity;
    internal Vector3 PendingForce;
    internal PhysicsWorld? World;
    internal BodyRecord? Record;
    internal bool WasActive;

    internal Jitter2.Dynamics.RigidBody? J => Record?.J;

    /// <summary>Mass in kg; 1 by default. Inertia follows the shape of the colliders.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive or not finite.</exception>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(Mass), value, "The mass must be a finite number > 0.");
            _mass = value;
            if (Record != null) World?.ApplyMass(Record);
        }
    }

    /// <summary>Linear drag: each step the velocity is multiplied by max(0, 1 − drag × step length). 0 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(Drag), value, "Drag must be a finite number ≥ 0.");
            _drag = value;
        }
    }

    /// <summary>Angular drag, same rule as <see cref="Drag"/>; 0.05 by default.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(AngularDrag), value, "Angular drag must be a finite number ≥ 0.");
            _angularDrag = value;
        }
    }

    /// <summary>A kinematic body moves only by its velocity and by code, ignores forces and gravity, and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (J is { } j)
            {
                j.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                // a body let go starts moving; one held still keeps sleeping if it was
                if (!value) WakeUp();
                else if (SleepRequested) j.SetActivationState(false);
            }
        }
    }

    /// <summary>Whether gravity acts on the body; true by default.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (J is { } j) j.AffectedByGravity = value; }
    }

    /// <summary>Sweeps fast motion against thin obstacles; costly, so meant for a few fast bodies. Off by default.</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set { _continuousCollision = value; if (J is { } j) j.EnableCcd = value; }
    }

    /// <summary>Rotation axes (world) the body may not turn about.</summary>
    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; if (J is { } j) j.AllowedMotion = PhysicsWorld.ToMotionAxes(value); }
    }

    /// <summary>Centre of mass in the object's local axes; the object's origin unless set.</summary>
    /// <exception cref="ArgumentException">Not finite.</exception>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            Collider.ThrowIfNotFinite(value, nameof(CenterOfMass));
            if (J is { } j)
            {
                var origin = Position;
                _centerOfMass = value;
                j.Position = (origin + Vector3.Transform(value, Rotation)).ToJ();
                World?.Invalidate(Record!);
            }
            else _centerOfMass = value;
        }
    }

    /// <summary>World position of the object's origin. Setting it teleports the body.</summary>
    /// <exception cref="ArgumentException">Not finite.</exception>
    public Vector3 Position
    {
        get => J is { } j ? j.Position.ToNumerics() - Vector3.Transform(_centerOfMass, j.Orientation.ToNumerics()) : Transform.Position;
        set
        {
            Collider.ThrowIfNotFinite(value, nameof(Position));
            if (J is { } j) j.Position = (value + Vector3.Transform(_centerOfMass, j.Orientation.ToNumerics())).ToJ();
            else Transform.Position = value;
        }
    }

    /// <summary>World rotation. A written rotation is the one the next step integrates from.</summary>
    /// <exception cref="ArgumentException">Not finite or of zero length.</exception>
    public Quaternion Rotation
    {
        get => J is { } j ? j.Orientation.ToNumerics() : Transform.Rotation;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W) || value.LengthSquared() < 1e-12f)
                throw new ArgumentException($"Rotation must be a finite, non-zero quaternion, got {value}.", nameof(Rotation));
            var q = Quaternion.Normalize(value);
            if (J is { } j)
            {
                var origin = Position;
                j.Orientation = q.ToJ();
                if (_centerOfMass != Vector3.Zero) j.Position = (origin + Vector3.Transform(_centerOfMass, q)).ToJ();
            }
            else Transform.Rotation = q;
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    /// <exception cref="ArgumentException">Not finite.</exception>
    public Vector3 Velocity
    {
        get => J is { } j ? j.Velocity.ToNumerics() : _velocity;
        set
        {
            Collider.ThrowIfNotFinite(value, nameof(Velocity));
            _velocity = value;
            if (J is { } j) j.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    /// <exception cref="ArgumentException">Not finite.</exception>
    public Vector3 AngularVelocity
    {
        get => J is { } j ? j.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            Collider.ThrowIfNotFinite(value, nameof(AngularVelocity));
            _angularVelocity = value;
            if (J is { } j) j.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>True while the body rests and is not simulated, and from a <see cref="Sleep"/> call on.</summary>
    public bool IsSleeping => SleepRequested || J is { IsActive: false };

    /// <summary>Puts the body to rest until something touches it, a force is added or <see cref="WakeUp"/> is called.</summary>
    /// <remarks>On a body not in the world yet (its object inactive) it takes effect when the body enters.</remarks>
    public void Sleep()
    {
        SleepRequested = true;
        J?.SetActivationState(false);
    }

    public void WakeUp()
    {
        SleepRequested = false;
        J?.SetActivationState(true);
    }

    internal bool SleepRequested;

    /// <summary>Adds a continuous force (N, world axes) for the next physics step.</summary>
    /// <exception cref="ArgumentException">Not finite.</exception>
    public void AddForce(Vector3 force)
    {
        Collider.ThrowIfNotFinite(force, nameof(force));
        PendingForce += force;
    }

    /// <summary>Adds a continuous force given in the body's own axes (turned by its rotation now) for the next physics step.</summary>
    /// <exception cref="ArgumentException">Not finite.</exception>
    public void AddRelativeForce(Vector3 force)
    {
        Collider.ThrowIfNotFinite(force, nameof(force));
        PendingForce += Vector3.Transform(force, Rotation);
    }

    /// <summary>Keeps the velocities while the body is out of the world (its object inactive).</summary>
    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal void StoreState(Jitter2.Dynamics.RigidBody j)
    {
        _velocity = j.Velocity.ToNumerics();
        _angularVelocity = j.AngularVelocity.ToNumerics();
    }

    protected internal override void Awake()
    {
        World = Scene.Physics();
        World.Register(this);
    }

    protected internal override void OnDestroy() => World?.Unregister(this);
    internal override void OnDestroyUnawoken() => World?.Unregister(this);
}
