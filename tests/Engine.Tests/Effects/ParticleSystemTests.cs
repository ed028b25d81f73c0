/*
 * Checks emission, lifetime, motion and start shapes of ParticleSystem by counting and reading
 * live particles after a known number of frames. Emitter gives a system that stays idle until told
 * to play; Flash builds on it a one-shot parent with a child, and Stream turns a given system into
 * a looping emitter. Tests either call Play and run frames, or call Emit to create particles at
 * once. Lifetimes, caps and frame times are chosen so that the expected counts can be worked out
 * by hand.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Math;

namespace Engine.Tests.Effects;

public class ParticleSystemTests
{
    static ParticleSystem Emitter(EngineFixture f, string name = "fx")
    {
        var ps = f.Scene.CreateObject(name).AddComponent<ParticleSystem>();
        // Switched off before any frame runs, so a test decides when emission begins.
        ps.Main.PlayOnAwake = false;
        return ps;
    }

    /// <summary>A one-shot flash of one particle with a child ring of 14 sparks, both over by 0.6 s.</summary>
    static ParticleSystem Flash(EngineFixture f)
    {
        var flash = Emitter(f, "pow");
        OneShot(flash, 1, lifetime: 0.35f);
        var sparks = f.Scene.CreateObject("Sparks", flash.Transform).AddComponent<ParticleSystem>();
        OneShot(sparks, 14, lifetime: 0.4f);
        return flash;

        // With a rate of zero the burst at time 0 is the only source, so the particle count is
        // exactly the given one. The 0.6 s duration outlasts both lifetimes used above.
        static void OneShot(ParticleSystem ps, int count, float lifetime)
        {
            ps.Main.Loop = false;
            ps.Main.PlayOnAwake = false;
            ps.Main.Duration = 0.6f;
            ps.Main.StartLifetime = lifetime;
            ps.Emission.RateOverTime = 0;
            ps.Emission.Bursts.Add(new ParticleBurst(0f, count));
        }
    }

    /// <summary>A looping stream of short-lived puffs.</summary>
    static ParticleSystem Stream(ParticleSystem ps)
    {
        // PlayOnAwake is left as the caller had it: a system from Emitter waits for Play, while a
        // plain new one starts by itself, which the seed test relies on.
        ps.Main.Loop = true;
        ps.Main.StartLifetimeMin = 0.5f;
        ps.Main.StartLifetimeMax = 0.9f;
        ps.Main.StartSpeedMin = 1f;
        ps.Main.StartSpeedMax = 2.2f;
        ps.Emission.RateOverTime = 28f;
        ps.Shape.Kind = ParticleShapeKind.Cone;
        ps.Shape.Angle = 20f;
        return ps;
    }

    [Fact]
    public void A_one_shot_burst_plays_with_its_children_and_stops_playing_when_its_last_particle_dies()
    {
        using var f = new EngineFixture(frameTime: 0.05f);
        var pow = Flash(f);
        // The list begins with the parent's own system, so index 1 is the child.
        var sparks = pow.GetComponentsInChildren<ParticleSystem>()[1];
        f.Frames(2);
        Assert.False(pow.IsPlaying);
        Assert.False(sparks.IsPlaying);

        pow.Play();
        Assert.True(pow.IsPlaying && sparks.IsPlaying, "play with children");
        f.Frames(1);
        Assert.Equal(1, pow.ParticleCount);
        Assert.Equal(14, sparks.ParticleCount);
        f.Frames(5); // 0.3 s: the flash is still up
        Assert.True(pow.IsPlaying);
        // 26 frames are 1.3 s, well past the 0.6 s duration and the last particle's death.
        f.Frames(20);
        Assert.False(pow.IsPlaying);
        Assert.False(sparks.IsPlaying);
        Assert.Equal(0, pow.ParticleCount + sparks.ParticleCount);
    }

    [Fact]
    public void Playing_again_while_playing_does_not_restart_and_play_without_children_leaves_them()
    {
        using var f = new EngineFixture(frameTime: 0.05f);
        var pow = Flash(f);
        var sparks = pow.GetComponentsInChildren<ParticleSystem>()[1];
        pow.Play(withChildren: false);
        f.Frames(1);
        // A restart that kept the living particle would fire the burst again and give a count of
        // two.
        pow.Play(withChildren: false);
        f.Frames(1);
        Assert.Equal(1, pow.ParticleCount);
        Assert.False(sparks.IsPlaying);
    }

    [Fact]
    public void Emission_rate_and_looping_bursts_give_the_expected_number_of_particles()
    {
        using var f = new EngineFixture(frameTime: 0.02f);
        var ps = Emitter(f);
        // Nothing dies within the test, so the live count equals the number emitted.
        ps.Main.StartLifetime = 100f;
        ps.Main.Duration = 0.5f;
        ps.Main.MaxParticles = 1000;
        ps.Emission.RateOverTime = 40f;
        ps.Emission.Bursts.Add(new ParticleBurst(0.25f, 5));
        ps.Play();
        // The rate gives 40 × 1 s = 40, and the burst of 5 fires once in each 0.5 s cycle, giving
        // 10. One particle either way is allowed for rounding at frame edges.
        f.Frames(50); // 1 s: two cycles
        Assert.InRange(ps.ParticleCount, 40 + 10 - 1, 40 + 10 + 1);

        // Without the cap another second would bring the count to about 100, so 60 shows that a
        // limit lowered during play takes effect.
        ps.Main.MaxParticles = 60;
        f.Frames(50);
        Assert.Equal(60, ps.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_at_once_and_live_particles_finish_their_lives()
    {
        using var f = new EngineFixture(frameTime: 0.02f);
        var ps = Stream(Emitter(f));
        ps.Play();
        // 0.2 s at 28 a second is about five particles, none yet near the shortest life of 0.5 s.
        f.Frames(10);
        var live = ps.ParticleCount;
        Assert.True(live > 0);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        f.Frames(1);
        // The upper bound shows that nothing new was emitted, the lower one that stopping did not
        // remove the living.
        Assert.InRange(ps.ParticleCount, 1, live);
        // 61 frames after the stop are 1.22 s, longer than the longest life of 0.9 s.
        f.Frames(60);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Particles_start_at_the_constant_size_and_fall_with_gravity_in_world_space()
    {
        using var f = new EngineFixture(frameTime: 0.02f);
        var ps = Emitter(f);
        ps.Transform.Position = new Vector3(0, 10, 0);
        ps.Main.StartSpeed = 0f;
        ps.Main.StartLifetime = 10f;
        ps.Main.StartSize = 1.5f;
        ps.Main.GravityModifier = 1f;
        // Fading would lower the alpha that is checked below. Zero speed and zero radius likewise
        // leave gravity as the only cause of movement.
        ps.Main.FadeOut = false;
        ps.Shape.Radius = 0f;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 3));
        ps.Play();
        f.Frames(1);
        ps.Transform.Position = new Vector3(50, 10, 0); // world space: they stay behind
        f.Frames(49);
        foreach (var (position, size, color) in ps.LiveParticles())
        {
            Assert.Equal(1.5f, size);
            Assert.Equal(0f, position.X, 4);
            // one second of fall: ½·g·t² with a semi-implicit step is within a step of the exact 4.9 m
            Assert.InRange(10f - position.Y, 4.7f, 5.1f);
            Assert.Equal(1f, color.A);
        }

        // a scaled object scales its particles
        var small = Emitter(f, "small");
        small.Transform.LocalScale = new Vector3(0.5f);
        small.Main.StartSize = 1.5f;
        // Emit creates the particle at once, with no Play and no frame. Its size is 1.5 × 0.5 =
        // 0.75.
        small.Emit(1);
        Assert.Equal(0.75f, small.LiveParticles().Single().Size, 5);
    }

    [Theory]
    [InlineData(ParticleShapeKind.Cone)]
    [InlineData(ParticleShapeKind.Sphere)]
    public void Shapes_emit_from_where_they_say_in_the_directions_they_allow(ParticleShapeKind kind)
    {
        using var f = new EngineFixture(frameTime: 0.001f);
        var ps = Emitter(f);
        ps.Transform.Rotation = EngineMath.Euler(0, 90, 0); // forward is +x
        ps.Shape.Kind = kind;
        ps.Shape.Angle = 20f;
        ps.Shape.Radius = 2f;
        ps.Main.StartSpeed = 1000f;
        ps.Main.StartLifetime = 5f;
        ps.Main.MaxParticles = 500;
        // 400 stays under the cap of 500 and the life of 5 s far exceeds the single frame, so none
        // is dropped or dies. Pairing starts[i] with ends[i] below needs that, and an unchanged
        // order of the live particles.
        ps.Emit(400);
        var starts = ps.LiveParticles().Select(p => p.Position).ToArray();
        f.Frames(1); // 1 ms at 1000 m/s: each particle moves one unit along its direction
        var ends = ps.LiveParticles().Select(p => p.Position).ToArray();
        for (var i = 0; i < starts.Length; i++)
        {
            var direction = Vector3.Normalize(ends[i] - starts[i]);
            if (kind == ParticleShapeKind.Cone)
            {
                Assert.True(EngineMath.Angle(Vector3.UnitX, direction) <= 20.01f, $"direction {direction}");
                // A cone starts its particles on a disc of radius 2 across the forward axis.
                // Forward is +x here, so x stays near 0.
                Assert.True(MathF.Abs(starts[i].X) < 1e-4f && starts[i].Length() <= 2.0001f, $"start {starts[i]}");
            }
            else
            {
                // A sphere starts them on its surface, not inside it, and sends them straight out
                // from the centre.
                Assert.Equal(2f, starts[i].Length(), 3);
                Assert.True(Vector3.Dot(direction, Vector3.Normalize(starts[i])) > 0.999f, "outwards");
            }
        }
    }

    [Fact]
    public void A_system_set_to_play_on_start_plays_and_the_same_seed_emits_the_same_particles()
    {
        // Each run has a world of its own and never calls Play, so equal results cannot come from
        // shared state.
        Vector3[] Run()
        {
            using var f = new EngineFixture();
            var ps = Stream(f.Scene.CreateObject("dust").AddComponent<ParticleSystem>());
            f.Frames(30);
            Assert.True(ps.IsPlaying);
            return ps.LiveParticles().Select(p => p.Position).ToArray();
        }
        var a = Run();
        // Two empty arrays would also be equal, so this keeps the comparison below meaningful.
        Assert.NotEmpty(a);
        // Compares positions exactly and in order, so even a change in the sequence of random
        // draws fails.
        Assert.Equal(a, Run());
    }
}
