using System.Numerics;
using Engine.Effects;
using Engine.Math;

namespace Rallix.Content;

/// <summary>
/// The game's effects as settings on a <see cref="ParticleSystem"/>. Each returns the system it was given; presets
/// made of several layers add child systems below it, so <see cref="ParticleSystem.Play"/> with children plays all.
/// </summary>
public static class ParticlePresets
{
    /// <summary>Grey puffs that drift up and swell (looping). Emits along the object's forward: point it backwards.</summary>
    public static ParticleSystem ExhaustSmoke(ParticleSystem ps)
    {
        var m = ps.Main;
        m.Loop = true;
        m.StartLifetimeMin = 0.5f; m.StartLifetimeMax = 0.9f;
        m.StartSpeedMin = 1f; m.StartSpeedMax = 2.2f;
        m.StartSize = 0.45f; m.StartSizeVariation = 0.25f; m.EndSizeFactor = 2.6f;
        m.StartColor = new Color(0.62f, 0.62f, 0.66f, 0.55f);
        // buoyant, so the puffs clear the road they are blown over
        m.GravityModifier = -0.22f; m.Drag = 1.6f; m.SpinSpeed = 60f;
        m.MaxParticles = 120;
        ps.Emission.RateOverTime = 28f;
        ps.Shape.Kind = ParticleShapeKind.Cone; ps.Shape.Angle = 14f; ps.Shape.Radius = 0.05f;
        ps.Sprite = ParticleSprite.SoftCircle;
        return ps;
    }

    /// <summary>Sandy clouds kicked up behind a wheel (looping).</summary>
    public static ParticleSystem Dust(ParticleSystem ps)
    {
        var m = ps.Main;
        m.Loop = true;
        m.StartLifetimeMin = 0.7f; m.StartLifetimeMax = 1.3f;
        m.StartSpeedMin = 1.5f; m.StartSpeedMax = 3.2f;
        m.StartSize = 0.55f; m.StartSizeVariation = 0.3f; m.EndSizeFactor = 2.2f;
        m.StartColor = new Color(0.78f, 0.67f, 0.5f, 0.45f);
        m.GravityModifier = -0.05f; m.Drag = 2.2f; m.SpinSpeed = 40f;
        m.MaxParticles = 150;
        ps.Emission.RateOverTime = 22f;
        ps.Shape.Kind = ParticleShapeKind.Cone; ps.Shape.Angle = 35f; ps.Shape.Radius = 0.2f;
        ps.Sprite = ParticleSprite.SoftCircle;
        return ps;
    }

    /// <summary>A comic hit flash: one starburst that pops and a ring of sparks (one-shot, not played on start).</summary>
    public static ParticleSystem Pow(ParticleSystem ps)
    {
        OneShot(ps, 0.6f);
        var m = ps.Main;
        m.StartLifetime = 0.35f; m.StartSpeed = 0f;
        m.StartSize = 1.6f; m.EndSizeFactor = 1.7f; m.FadeOut = false;
        m.StartColor = new Color(1f, 0.86f, 0.15f);
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 1));
        ps.Sprite = ParticleSprite.Burst;

        var sparks = Child(ps, "Sparks", Vector3.Zero);
        OneShot(sparks, 0.6f);
        var s = sparks.Main;
        s.StartLifetimeMin = 0.25f; s.StartLifetimeMax = 0.45f;
        s.StartSpeedMin = 4f; s.StartSpeedMax = 7f;
        s.StartSize = 0.3f; s.EndSizeFactor = 0.3f; s.Drag = 3f;
        s.Palette = [new Color(1f, 1f, 0.7f), new Color(1f, 0.55f, 0.1f), Color.White];
        sparks.Emission.Bursts.Add(new ParticleBurst(0f, 14));
        sparks.Shape.Kind = ParticleShapeKind.Sphere; sparks.Shape.Radius = 0.3f;
        sparks.Sprite = ParticleSprite.Spark;
        sparks.Additive = true;
        return ps;
    }

    /// <summary>Metal shards thrown out and tumbling down (one-shot, not played on start).</summary>
    public static ParticleSystem Spikes(ParticleSystem ps)
    {
        OneShot(ps, 1.5f);
        var m = ps.Main;
        m.StartLifetimeMin = 0.8f; m.StartLifetimeMax = 1.3f;
        m.StartSpeedMin = 3.5f; m.StartSpeedMax = 7f;
        m.StartSize = 0.28f; m.StartSizeVariation = 0.3f;
        m.Palette = [new Color(0.55f, 0.57f, 0.6f), new Color(0.75f, 0.77f, 0.8f), new Color(0.35f, 0.36f, 0.4f)];
        m.GravityModifier = 1f; m.SpinSpeed = 540f; m.FadeOut = false;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 12));
        ps.Shape.Kind = ParticleShapeKind.Sphere; ps.Shape.Radius = 0.3f;
        ps.Sprite = ParticleSprite.Triangle;
        return ps;
    }

    /// <summary>Three shells bursting one after another above the object, in three colour schemes (one-shot). Blended, not
    /// added, so the colours hold against a daylight sky.</summary>
    public static ParticleSystem Fireworks(ParticleSystem ps)
    {
        OneShot(ps, 0.1f);
        ps.Emission.Enabled = false;
        Shell(Child(ps, "Shell A", new Vector3(-4f, 6f, 0f)), 0f, [new Color(1f, 0.2f, 0.2f), new Color(1f, 0.65f, 0.1f)]);
        Shell(Child(ps, "Shell B", new Vector3(0f, 8.5f, 2f)), 0.55f, [new Color(0.15f, 0.4f, 1f), new Color(0.6f, 0.2f, 1f)]);
        Shell(Child(ps, "Shell C", new Vector3(4f, 7f, -1f)), 1.1f, [new Color(0.1f, 0.85f, 0.3f), new Color(1f, 0.85f, 0.1f), new Color(1f, 0.25f, 0.75f)]);
        return ps;
    }

    /// <summary>Paper squares shot upwards that flutter down (one-shot). Turns the object so its forward points up.</summary>
    public static ParticleSystem Confetti(ParticleSystem ps)
    {
        OneShot(ps, 2f);
        ps.Transform.LocalRotation = EngineMath.Euler(-90f, 0f, 0f);
        var m = ps.Main;
        m.StartLifetimeMin = 2.5f; m.StartLifetimeMax = 3.5f;
        m.StartSpeedMin = 8f; m.StartSpeedMax = 13f;
        m.StartSize = 0.28f; m.StartSizeVariation = 0.2f;
        m.Palette = [new Color(1f, 0.25f, 0.3f), new Color(1f, 0.8f, 0.1f), new Color(0.2f, 0.75f, 1f), new Color(0.35f, 0.9f, 0.35f), new Color(0.85f, 0.4f, 1f), Color.White];
        m.GravityModifier = 0.45f; m.Drag = 2.4f; m.SpinSpeed = 600f;
        m.MaxParticles = 220;
        ps.Emission.RateOverTime = 30f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 140));
        ps.Shape.Kind = ParticleShapeKind.Cone; ps.Shape.Angle = 30f; ps.Shape.Radius = 0.5f;
        ps.Sprite = ParticleSprite.Square;
        return ps;
    }

    static void Shell(ParticleSystem ps, float delay, Color[] palette)
    {
        OneShot(ps, delay + 0.1f);
        var m = ps.Main;
        m.StartLifetimeMin = 1.1f; m.StartLifetimeMax = 1.8f;
        m.StartSpeedMin = 6f; m.StartSpeedMax = 9f;
        m.StartSize = 0.8f; m.EndSizeFactor = 0.4f;
        m.Palette = palette;
        m.GravityModifier = 0.3f; m.Drag = 1.3f;
        m.MaxParticles = 160;
        ps.Emission.Bursts.Add(new ParticleBurst(delay, 110));
        ps.Shape.Kind = ParticleShapeKind.Sphere; ps.Shape.Radius = 0.2f;
        ps.Sprite = ParticleSprite.Spark;
    }

    static void OneShot(ParticleSystem ps, float duration)
    {
        ps.Main.Loop = false;
        ps.Main.PlayOnAwake = false;
        ps.Main.Duration = duration;
        ps.Emission.RateOverTime = 0f;
    }

    static ParticleSystem Child(ParticleSystem parent, string name, Vector3 localPosition)
    {
        var obj = parent.Scene.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = localPosition;
        obj.Layer = parent.SceneObject.Layer;
        return obj.AddComponent<ParticleSystem>();
    }
}
