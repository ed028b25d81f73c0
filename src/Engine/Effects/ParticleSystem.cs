using System.Numerics;
using Engine.Math;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Effects;

/// <summary>
/// An emitter of camera-facing particles. <see cref="Play"/> starts a cycle of <see cref="ParticleMainModule.Duration"/>
/// seconds (repeated when looping) in which the emission rate and bursts give birth to particles; each then flies,
/// falls with gravity, grows or shrinks and fades until its lifetime is over. Simulated once per frame in game time.
/// </summary>
/// <remarks>
/// Sizes and emitter positions scale with the object's scale (its largest axis), so a template can shrink an effect
/// by scaling its object. <see cref="IsPlaying"/> is true from <see cref="Play"/> until <see cref="Stop"/>, or, for a one-shot system, until
/// its cycle has ended and its last particle has died. Stopping ends emission; live particles finish their lives.
/// </remarks>
public sealed class ParticleSystem : Behaviour, IWorldDrawable
{
    Particle[] _particles = [];
    int _count;
    bool _playing, _emitting, _startedOnce;
    float _cycleTime, _rateCarry;
    int _nextBurst;
    Random? _random;

    public ParticleMainModule Main { get; } = new();
    public ParticleEmissionModule Emission { get; } = new();
    public ParticleShapeModule Shape { get; } = new();
    public ParticleSprite Sprite { get; set; } = ParticleSprite.SoftCircle;
    /// <summary>Adds light rather than blending over (sparks, fireworks).</summary>
    public bool Additive { get; set; }

    public bool IsPlaying => _playing;
    /// <summary>Still giving birth to particles.</summary>
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;

    /// <summary>Starts emitting (from the start of a cycle unless already playing), and so do the systems below it.</summary>
    public void Play(bool withChildren = true)
    {
        var family = Family(withChildren);
        foreach (var ps in family) ps.PlaySelf();
        family.Clear();
    }

    /// <summary>Ends emission; <paramref name="clear"/> also removes the live particles.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        var family = Family(withChildren);
        foreach (var ps in family)
        {
            ps._playing = false;
            ps._emitting = false;
            if (clear) ps._count = 0;
        }
        family.Clear();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        var family = Family(withChildren);
        foreach (var ps in family) ps._count = 0;
        family.Clear();
    }

    /// <summary>Gives birth to <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) Spawn();
    }

    /// <summary>Playing or with live particles.</summary>
    public bool IsRunning => _playing || _count > 0;

    // this system and, when asked, every one below it (inactive ones too), in a list reused by each call
    List<ParticleSystem> Family(bool withChildren)
    {
        var family = _family ??= [];
        family.Clear();
        if (withChildren) SceneObject.CollectInChildren(family, includeInactive: true);
        else family.Add(this);
        return family;
    }

    [ThreadStatic] static List<ParticleSystem>? _family;

    void PlaySelf()
    {
        _startedOnce = true;
        if (_playing) return;
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
        _nextBurst = 0;
    }

    protected internal override void OnEnable()
    {
        ParticleSimulation.Of(Scene).Register(this);
        Reserve();
    }

    // the buffer and generator are made when the system is switched on, so a first burst mid-race allocates nothing
    void Reserve()
    {
        var max = System.Math.Max(Main.MaxParticles, 0);
        if (_particles.Length < max) Array.Resize(ref _particles, max);
        _random ??= new Random(Scene.Random.Seed * 7919 + CreationIndex);
        // the thread's list for playing and stopping a family, made before the first burst
        _family ??= new List<ParticleSystem>(8);
    }

    protected internal override void OnDisable() => ParticleSimulation.Of(Scene).Unregister(this);

    protected internal override void Start()
    {
        if (Main.PlayOnAwake && !_startedOnce) Play(withChildren: false);
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (_emitting) Emit(dt);
        var gravity = new Vector3(0, -9.81f * Main.GravityModifier * dt, 0);
        var keep = MathF.Max(0f, 1f - Main.Drag * dt);
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    void Emit(float dt)
    {
        var duration = MathF.Max(Main.Duration, 0.001f);
        var remaining = dt;
        while (remaining > 0f && _emitting)
        {
            var step = MathF.Min(remaining, duration - _cycleTime);
            var end = _cycleTime + step;
            if (Emission.Enabled)
            {
                while (_nextBurst < Emission.Bursts.Count && Emission.Bursts[_nextBurst].Time <= end)
                {
                    Emit(Emission.Bursts[_nextBurst++].Count);
                }
                _rateCarry += Emission.RateOverTime * step;
                var whole = (int)_rateCarry;
                _rateCarry -= whole;
                Emit(whole);
            }
            _cycleTime = end;
            remaining -= step;
            if (_cycleTime >= duration - 1e-6f)
            {
                if (Main.Loop) { _cycleTime = 0f; _nextBurst = 0; }
                else _emitting = false;
            }
        }
    }

    void Spawn()
    {
        var max = System.Math.Max(Main.MaxParticles, 0);
        if (_count >= max) return;
        if (_particles.Length < max) Array.Resize(ref _particles, System.Math.Min(max, System.Math.Max(16, _particles.Length * 2)));
        var random = _random ??= new Random(Scene.Random.Seed * 7919 + CreationIndex);
        var (localPosition, localDirection) = ShapePoint(random);
        var speed = Between(random, Main.StartSpeedMin, Main.StartSpeedMax);
        var world = Main.SimulationSpace == ParticleSimulationSpace.World;
        var variation = 1f + (random.NextSingle() * 2f - 1f) * Main.StartSizeVariation;
        var lossy = Transform.LossyScale;
        var scale = MathF.Max(MathF.Abs(lossy.X), MathF.Max(MathF.Abs(lossy.Y), MathF.Abs(lossy.Z)));
        var palette = Main.Palette;
        _particles[_count++] = new Particle
        {
            Position = world ? Transform.TransformPoint(localPosition) : localPosition,
            Velocity = (world ? Transform.TransformDirection(localDirection) : localDirection) * speed,
            Lifetime = MathF.Max(0.01f, Between(random, Main.StartLifetimeMin, Main.StartLifetimeMax)),
            Size = Main.StartSize * variation * scale,
            Color = palette is { Length: > 0 } ? palette[random.Next(palette.Length)] : Main.StartColor,
            Rotation = Main.SpinSpeed != 0f ? random.NextSingle() * 360f : 0f,
            Spin = (random.NextSingle() * 2f - 1f) * Main.SpinSpeed,
        };
    }

    (Vector3 Position, Vector3 Direction) ShapePoint(Random random)
    {
        if (Shape.Kind == ParticleShapeKind.Sphere)
        {
            Vector3 d;
            do d = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            while (d.LengthSquared() is > 1f or < 1e-4f);
            d = Vector3.Normalize(d);
            return (d * Shape.Radius, d);
        }
        // uniform over the base disc, and over the cap of directions within the cone's angle
        var a = random.NextSingle() * MathF.Tau;
        var r = Shape.Radius * MathF.Sqrt(random.NextSingle());
        var cosMax = MathF.Cos(EngineMath.Clamp(Shape.Angle, 0f, 180f) * EngineMath.Deg2Rad);
        var cos = 1f - random.NextSingle() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var b = random.NextSingle() * MathF.Tau;
        return (new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f), new Vector3(MathF.Cos(b) * sin, MathF.Sin(b) * sin, cos));
    }

    static float Between(Random random, float min, float max) => min + (max - min) * random.NextSingle();

    /// <summary>Live particles in world space: position, size and colour after ageing, for tests and drawing.</summary>
    public IEnumerable<(Vector3 Position, float Size, Color Color)> LiveParticles()
    {
        for (var i = 0; i < _count; i++) yield return Look(in _particles[i]);
    }

    (Vector3 Position, float Size, Color Color) Look(in Particle p)
    {
        var t = p.Age / p.Lifetime;
        var size = p.Size * (1f + (Main.EndSizeFactor - 1f) * t);
        var color = Main.FadeOut ? p.Color.WithAlpha(p.Color.A * (1f - t)) : p.Color;
        var position = Main.SimulationSpace == ParticleSimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);
        return (position, size, color);
    }

    bool IWorldDrawable.DrawsBillboards => true;

    void IWorldDrawable.Draw(in RenderView view)
    {
        // also while empty: a system waiting for its first burst gets its drawing ready
        ParticleRenderer.Prepare(_particles.Length);
        if (_count == 0) return;
        ParticleRenderer.Draw(this, _particles, _count, view);
    }

    internal (Vector3 Position, float Size, Color Color, float Rotation) DrawData(in Particle p)
    {
        var (position, size, color) = Look(in p);
        return (position, size, color, p.Rotation);
    }

    internal struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size, Rotation, Spin;
        public Color Color;
    }
}
