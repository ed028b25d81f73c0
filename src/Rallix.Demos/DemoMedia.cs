/*
 * Supplies a demo with synthesized audio clips and ready-made particle settings. The clips are
 * rendered together in the private constructor, which runs on the first use of Default, and are
 * then shared for the life of the process. The particle methods are separate from that instance:
 * they change the system the caller passes in and return the same one, so calls can be chained.
 * Looping effects build on Smoke, one-shot effects on OneShot, and the callers then override
 * single settings.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Audio.Synthesis;
using Engine.Effects;
using Engine.Math;

namespace Rallix.Demos;

/// <summary>
/// The media demo's own sounds and effects, made with the engine's synthesizer and particle modules (the game's bank
/// and presets stay in the game): an engine hum, four short hits, one song, and six particle set-ups.
/// </summary>
internal sealed class DemoMedia
{
    /// <summary>
    /// Lazy runs the constructor once, even when several threads ask at the same time, so the cost
    /// of rendering the hits and the song falls on whoever reads Default first.
    /// </summary>
    static readonly Lazy<DemoMedia> Shared = new(() => new DemoMedia());

    DemoMedia()
    {
        Hum = new AudioClip("demo_hum", HumLoop());
        Thud = Hit("demo_thud", (bus, n) => Instruments.Kick(bus, 0, 1f, ref n));
        Pop = Hit("demo_pop", (bus, n) => Instruments.Clap(bus, 0, 1f, ref n));
        // The second note starts 0.12 s after the first in the same buffer, so the two mix. The
        // noise argument is ignored because Keys takes none.
        Chime = Hit("demo_chime", (bus, _) => { Instruments.Keys(bus, 0, 76, 0.25f, 0.8f); Instruments.Keys(bus, Dsp.Samples(0.12f), 83, 0.4f, 0.8f); });
        Knock = Hit("demo_knock", (bus, n) => Instruments.Snare(bus, 0, 0.9f, ref n));
        Music = [new AudioClip("demo_song", Sequencer.Render(new SongStyle("Demo Drive", 116f, 60, [0, 2, 4, 5, 7, 9, 11],
            VerseChords: [0, 5, 3, 4], ChorusChords: [3, 4, 0, 5], Form: "IABO", DrumStyle.FourOnFloor, BassStyle.Pump, LeadVoice.Bright, Swing: 0f, Seed: 2)))];
    }

    public static DemoMedia Default => Shared.Value;

    /// <summary>Loops seamlessly.</summary>
    public AudioClip Hum { get; }
    public AudioClip Thud { get; }
    public AudioClip Pop { get; }
    public AudioClip Chime { get; }
    public AudioClip Knock { get; }
    public IReadOnlyList<AudioClip> Music { get; }
    /// <summary>
    /// Builds a new list on each read, though the clips in it stay the same objects.
    /// </summary>
    public IReadOnlyList<AudioClip> All => [Hum, Thud, Pop, Chime, Knock, .. Music];

    /// <summary>Writes every clip as <c>NAME.wav</c> into <paramref name="folder"/>; returns the paths.</summary>
    public IReadOnlyList<string> WriteWavFiles(string folder)
    {
        Directory.CreateDirectory(folder);
        // The spread runs the Select to its end here, so the files are on disk before the paths
        // are returned. A file of the same name is overwritten.
        return [.. All.Select(clip =>
        {
            var path = Path.Combine(folder, clip.Name + ".wav");
            File.WriteAllBytes(path, clip.ToWav());
            return path;
        })];
    }

    static float[] HumLoop()
    {
        // whole cycles of 55 Hz in one second, so the loop has no seam
        var samples = new float[Dsp.Samples(1f)];
        var phase = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            // The phase counts cycles, so 55 * Dt is the share of a cycle covered by one sample.
            // Doubling and wrapping it (0.7 becomes 1.4, then 0.4) gives a sine one octave up,
            // with 110 whole cycles in the buffer, so it meets the loop point cleanly too. Another
            // pitch must also be a whole number of hertz.
            samples[i] = 0.5f * Dsp.Saw(phase, 55f * Dsp.Dt) + 0.3f * Dsp.Sine(Dsp.Wrap(phase * 2));
            phase = Dsp.Wrap(phase + 55f * Dsp.Dt);
        }
        Dsp.Finish(samples, 0.5f);
        return samples;
    }

    static AudioClip Hit(string name, Action<float[], Noise> play)
    {
        var bus = new float[Dsp.Samples(0.8f)];
        // The instrument mixes into a silent 0.8 s buffer. A new Noise with the same argument per
        // hit keeps one sound from depending on how much noise another has used.
        play(bus, new Noise(7));
        Dsp.Finish(bus, 0.8f);
        return new AudioClip(name, bus);
    }

    /// <summary>Grey puffs drifting up (looping).</summary>
    public static ParticleSystem Smoke(ParticleSystem ps)
    {
        // Loop and Bursts are not touched here, so the looping comes from the system passed in;
        // one already set up by OneShot would stay a one-shot.
        var m = ps.Main;
        m.StartLifetimeMin = 0.6f; m.StartLifetimeMax = 1f;
        m.StartSpeedMin = 1f; m.StartSpeedMax = 2f;
        m.StartSize = 0.4f; m.EndSizeFactor = 2.4f; m.GravityModifier = -0.2f; m.Drag = 1.5f;
        m.StartColor = new Color(0.6f, 0.6f, 0.64f, 0.5f);
        ps.Emission.RateOverTime = 24f;
        ps.Shape.Kind = ParticleShapeKind.Cone; ps.Shape.Angle = 15f;
        ps.Sprite = ParticleSprite.SoftCircle;
        return ps;
    }

    /// <summary>Sandy clouds behind a wheel (looping).</summary>
    public static ParticleSystem Dust(ParticleSystem ps)
    {
        // Smoke has to run first, as it writes the colour and the cone angle that are replaced
        // here.
        Smoke(ps).Main.StartColor = new Color(0.78f, 0.67f, 0.5f, 0.45f);
        ps.Shape.Angle = 35f;
        return ps;
    }

    /// <summary>One yellow starburst (one-shot).</summary>
    public static ParticleSystem Burst(ParticleSystem ps) =>
        OneShot(ps, 1, ParticleSprite.Burst, new Color(1f, 0.86f, 0.15f), speed: 0f, size: 1.6f, shape: ParticleShapeKind.Sphere);

    /// <summary>A sphere of coloured sparks that fall (one-shot).</summary>
    public static ParticleSystem Sparkle(ParticleSystem ps)
    {
        OneShot(ps, 60, ParticleSprite.Spark, Color.White, speed: 9f, size: 0.3f, shape: ParticleShapeKind.Sphere).Main.GravityModifier = 0.4f;
        ps.Main.Palette = [new Color(1f, 0.3f, 0.3f), new Color(0.3f, 0.8f, 1f), new Color(1f, 0.85f, 0.2f)];
        return ps;
    }

    /// <summary>Paper squares tumbling down (one-shot).</summary>
    public static ParticleSystem Confetti(ParticleSystem ps)
    {
        OneShot(ps, 80, ParticleSprite.Square, Color.White, speed: 6f, size: 0.25f, shape: ParticleShapeKind.Cone).Main.GravityModifier = 0.3f;
        ps.Main.SpinSpeed = 300f;
        ps.Main.Palette = [new Color(0.95f, 0.3f, 0.5f), new Color(0.3f, 0.9f, 0.5f), new Color(0.4f, 0.5f, 1f)];
        ps.Shape.Angle = 40f;
        return ps;
    }

    /// <summary>Grey shards thrown up (one-shot).</summary>
    public static ParticleSystem Shards(ParticleSystem ps)
    {
        OneShot(ps, 18, ParticleSprite.Triangle, new Color(0.7f, 0.7f, 0.75f), speed: 5f, size: 0.3f, shape: ParticleShapeKind.Cone).Main.GravityModifier = 1f;
        ps.Shape.Angle = 50f;
        return ps;
    }

    static ParticleSystem OneShot(ParticleSystem ps, int count, ParticleSprite sprite, Color color, float speed, float size, ParticleShapeKind shape)
    {
        var m = ps.Main;
        m.Loop = false; m.PlayOnAwake = false; m.Duration = 1f;
        m.StartLifetimeMin = 0.6f; m.StartLifetimeMax = 1.2f;
        m.StartSpeed = speed; m.StartSize = size; m.StartColor = color;
        ps.Emission.RateOverTime = 0f;
        // With the rate at zero, this burst at time 0 is the sole source of particles. It is added
        // to the list, not put in place of it, so a second call on the same system would leave two
        // bursts. As PlayOnAwake is off, the caller has to start the effect.
        ps.Emission.Bursts.Add(new ParticleBurst(0f, count));
        ps.Shape.Kind = shape;
        ps.Shape.Radius = 0.2f;
        ps.Sprite = sprite;
        // turned up so cone shapes throw upwards
        ps.Transform.LocalRotation = EngineMath.Euler(-90f, 0f, 0f);
        return ps;
    }
}
