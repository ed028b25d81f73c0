using System.Numerics;
using Engine.Diagnostics;
using Engine.Math;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// Plays small procedural clips on transforms below its object, driven by parameters: a trigger binding
/// (<see cref="OnTrigger"/>) plays its clip from the start each time the trigger is set; a bool binding
/// (<see cref="WhileBool"/>) plays its clip while the bool has the given value, fading in and out over
/// <see cref="FadeTime"/>. Clips move their targets relative to the pose those had when they began to animate
/// and put them back when no clip moves them any more. Advanced once per frame after Update (game time).
/// </summary>
/// <remarks>A trigger stays set until a binding consumes it (on the next animator tick) or <see cref="ResetTrigger(int)"/>.</remarks>
public sealed class Animator : Behaviour
{
    readonly HashSet<int> _triggers = [];
    readonly Dictionary<int, bool> _bools = [];
    readonly List<Binding> _bindings = [];
    readonly Dictionary<Transform, (Vector3 Position, Quaternion Rotation, Vector3 Scale)> _rest = [];
    readonly HashSet<Transform> _touched = [];
    readonly List<Transform> _idle = [];
    readonly Dictionary<Transform, (Vector3 Position, Quaternion Rotation, Vector3 Scale)> _poses = [];
    bool _prepared;

    /// <summary>Playback rate of every clip (default 1).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds for a bool-driven clip to fade in or out (default 0.12).</summary>
    public float FadeTime { get; set; } = 0.12f;

    /// <summary>The parameter id of <paramref name="name"/>: the same in every run and process (FNV-1a of the characters).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }
        return unchecked((int)hash);
    }

    /// <summary>Plays <paramref name="clip"/> from its start whenever the trigger <paramref name="parameter"/> is set.</summary>
    public Animator OnTrigger(string parameter, AnimationClip clip) => Bind(parameter, clip, trigger: true, when: true);

    /// <summary>Plays <paramref name="clip"/> while the bool <paramref name="parameter"/> equals <paramref name="when"/>.</summary>
    public Animator WhileBool(string parameter, AnimationClip clip, bool when = true) => Bind(parameter, clip, trigger: false, when);

    public void SetTrigger(int id) => _triggers.Add(id);
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => _triggers.Remove(id);
    public bool IsTriggerSet(int id) => _triggers.Contains(id);

    public void SetBool(int id, bool value) => _bools[id] = value;
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public bool GetBool(int id) => _bools.TryGetValue(id, out var v) && v;

    /// <summary>Whether <paramref name="clip"/> (or, when none is given, any clip) is moving something.</summary>
    public bool IsPlaying(AnimationClip? clip = null) => _bindings.Exists(b => b.Active && (clip == null || b.Clip == clip));

    protected internal override void OnEnable() => AnimatorSystem.Of(Scene).Register(this);

    protected internal override void OnDisable()
    {
        AnimatorSystem.Of(Scene).Unregister(this);
        foreach (var b in _bindings) { b.Active = false; b.Weight = 0f; }
        RestoreAll();
    }

    Animator Bind(string parameter, AnimationClip clip, bool trigger, bool when)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        ArgumentNullException.ThrowIfNull(clip);
        _bindings.Add(new Binding(StringToHash(parameter), clip, trigger, when));
        _prepared = false;
        return this;
    }

    internal void Tick(float deltaTime)
    {
        if (!_prepared) Prepare();
        var dt = deltaTime * Speed;
        foreach (var b in _bindings)
        {
            if (b.Trigger)
            {
                if (_triggers.Contains(b.Id)) { b.Active = true; b.Time = 0f; b.Weight = 1f; }
                else if (b.Active)
                {
                    b.Time += dt;
                    if (!b.Clip.Loop && b.Time >= b.Clip.Length) b.Active = false;
                }
                continue;
            }
            var wanted = GetBool(b.Id) == b.When;
            var fade = FadeTime <= 0f ? 1f : deltaTime / FadeTime;
            if (wanted)
            {
                if (!b.Active) { b.Active = true; b.Time = 0f; }
                else b.Time += dt;
                b.Weight = MathF.Min(1f, b.Weight + fade);
            }
            else if (b.Active)
            {
                b.Time += dt;
                b.Weight -= fade;
                if (b.Weight <= 0f) { b.Weight = 0f; b.Active = false; }
            }
        }
        foreach (var b in _bindings) if (b.Trigger) _triggers.Remove(b.Id);
        Apply();
    }

    void Apply()
    {
        _touched.Clear();
        foreach (var b in _bindings)
        {
            if (!b.Active) continue;
            var targets = Resolve(b);
            foreach (var t in targets) if (t != null) _touched.Add(t);
        }
        // targets no longer animated go back to where they were
        _idle.Clear();
        foreach (var t in _rest.Keys) if (!_touched.Contains(t)) _idle.Add(t);
        foreach (var t in _idle) { Restore(t); _rest.Remove(t); }
        foreach (var t in _touched)
            if (!_rest.ContainsKey(t)) _rest[t] = (t.LocalPosition, t.LocalRotation, t.LocalScale);

        var poses = _poses;
        poses.Clear();
        foreach (var (t, rest) in _rest) poses[t] = rest;
        foreach (var b in _bindings)
        {
            if (!b.Active) continue;
            var time = b.Clip.Loop && b.Clip.Length > 0f ? b.Time % b.Clip.Length : b.Time;
            var tracks = b.Clip.Tracks;
            for (var i = 0; i < tracks.Count; i++)
            {
                var target = b.Targets![i];
                if (target == null) continue;
                var value = tracks[i].Sample(time);
                var pose = poses[target];
                switch (tracks[i].Property)
                {
                    case AnimatedProperty.Position: pose.Position += value * b.Weight; break;
                    case AnimatedProperty.Rotation: pose.Rotation = Quaternion.Normalize(pose.Rotation * Quaternion.Slerp(Quaternion.Identity, EngineMath.Euler(value), b.Weight)); break;
                    default: pose.Scale *= Vector3.Lerp(Vector3.One, value, b.Weight); break;
                }
                poses[target] = pose;
            }
        }
        foreach (var (target, pose) in poses)
        {
            if (!target.SceneObject.IsAlive) continue;
            target.LocalPosition = pose.Position;
            target.LocalRotation = pose.Rotation;
            target.LocalScale = pose.Scale;
        }
    }

    // Every binding's targets found and every set sized at the first tick, so a parameter first set or a clip first
    // played mid-race allocates nothing.
    void Prepare()
    {
        _prepared = true;
        var targets = 0;
        foreach (var b in _bindings) targets += Resolve(b).Length;
        _triggers.EnsureCapacity(_bindings.Count);
        _bools.EnsureCapacity(_bindings.Count);
        _rest.EnsureCapacity(targets);
        _touched.EnsureCapacity(targets);
        _poses.EnsureCapacity(targets);
        _idle.Capacity = System.Math.Max(_idle.Capacity, targets);
    }

    Transform?[] Resolve(Binding b)
    {
        if (b.Targets != null) return b.Targets;
        var tracks = b.Clip.Tracks;
        b.Targets = new Transform?[tracks.Count];
        for (var i = 0; i < tracks.Count; i++)
        {
            var t = Transform;
            foreach (var part in tracks[i].Path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                t = t?.Find(part);
            }
            if (t == null) Log.Warning("Animator on {0}: clip '{1}' names '{2}', which is not below it; that track is skipped.", SceneObject.Name, b.Clip.Name, tracks[i].Path);
            b.Targets[i] = t;
        }
        return b.Targets;
    }

    void RestoreAll()
    {
        foreach (var t in _rest.Keys) Restore(t);
        _rest.Clear();
    }

    void Restore(Transform t)
    {
        if (!t.SceneObject.IsAlive) return;
        var rest = _rest[t];
        t.LocalPosition = rest.Position;
        t.LocalRotation = rest.Rotation;
        t.LocalScale = rest.Scale;
    }

    sealed class Binding(int id, AnimationClip clip, bool trigger, bool when)
    {
        public readonly int Id = id;
        public readonly AnimationClip Clip = clip;
        public readonly bool Trigger = trigger;
        public readonly bool When = when;
        public bool Active;
        public float Time, Weight;
        public Transform?[]? Targets;
    }
}
