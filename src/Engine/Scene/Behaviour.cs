using System.Collections;
using System.Reflection;
using Engine.Physics;
using Engine.Time;

namespace Engine.Scene;

/// <summary>
/// A component with an enabled flag and the per-frame callbacks. Update-type callbacks run only while the
/// behaviour is enabled and its object is active in the hierarchy. Collision and trigger callbacks are
/// queued during the physics step and delivered after it, on the main thread.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool EnableCalled;
    internal readonly CallbackMask Callbacks;

    protected Behaviour() => Callbacks = CallbackMask.Of(GetType());

    /// <summary>Switching runs <see cref="OnEnable"/> or <see cref="OnDisable"/> when the object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAlive && SceneObject.ActiveInHierarchy && Awoken) SceneObject.Scene.SetBehaviourEnabled(this, value);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAlive && SceneObject.ActiveInHierarchy;

    internal override bool IsEnabledSelf => _enabled;

    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a timed routine owned by this behaviour; it runs to its first yield at once.</summary>
    /// <remarks>Yield <c>null</c> to wait a frame, a <see cref="Wait"/> value, or another routine. The routine stops when
    /// the behaviour is destroyed or its object deactivated.</remarks>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>Calls the parameterless instance method <paramref name="methodName"/> after <paramref name="seconds"/> of game time.</summary>
    /// <exception cref="ArgumentException">No such method on this type.</exception>
    public void Invoke(string methodName, float seconds)
    {
        var method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new ArgumentException($"{GetType().Name} has no parameterless method '{methodName}'.", nameof(methodName));
        StartRoutine(InvokeLater(method, seconds));
    }

    IEnumerator InvokeLater(MethodInfo method, float seconds)
    {
        yield return Wait.Seconds(seconds);
        method.Invoke(this, null);
    }
}

/// <summary>Which per-frame callbacks a behaviour type overrides, so the loop skips the rest.</summary>
internal readonly record struct CallbackMask(bool FixedUpdate, bool Update, bool LateUpdate)
{
    static readonly Dictionary<Type, CallbackMask> Cache = [];

    public static CallbackMask Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var mask)) return mask;
            mask = new CallbackMask(Overrides(type, nameof(Behaviour.FixedUpdate)), Overrides(type, nameof(Behaviour.Update)), Overrides(type, nameof(Behaviour.LateUpdate)));
            Cache[type] = mask;
            return mask;
        }
    }

    static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
