/*
 * Synthesizes drum hits and pitched notes sample by sample and adds them to what the bus already
 * holds, so overlapping notes mix. Sequencer turns bars and steps into start indexes and calls
 * these methods. A voice fixes its length first, then runs oscillators or noise through an
 * envelope, in most cases with a filter, and ends under Dsp.Tail. It stops early at the end of the
 * bus, but the start index must not be negative. The noise generator is passed by reference and
 * advances with each draw, so reordering calls changes the sound of a song.
 */
namespace Engine.Audio.Synthesis;

/// <summary>The sequencer's voices. Each adds one note or hit into a bus starting at a sample index.</summary>
public static class Instruments
{
    public static void Kick(Span<float> bus, int at, float velocity, ref Noise noise)
    {
        var n = Dsp.Samples(0.45f);
        var phase = 0f;
        for (var i = 0; i < n && at + i < bus.Length; i++)
        {
            var t = i * Dsp.Dt;
            // The pitch drops from 158 Hz at the hit towards 48 Hz; after 35 ms it is about 88 Hz.
            // Because it moves, the phase is accumulated step by step instead of computed from t.
            var f = 48f + 110f * MathF.Exp(-t / 0.035f);
            phase = Dsp.Wrap(phase + f * Dsp.Dt);
            var body = Dsp.Sine(phase) * Dsp.Decay(t, 0.16f);
            var click = noise.Next() * Dsp.Decay(t, 0.002f) * 0.35f;
            // Velocity scales after the tanh, so a softer kick is quieter but equally saturated.
            bus[at + i] += (MathF.Tanh((body + click) * 1.6f) * velocity) * Dsp.Tail(i, n);
        }
    }

    public static void Snare(Span<float> bus, int at, float velocity, ref Noise noise)
    {
        var n = Dsp.Samples(0.3f);
        var filter = new Svf();
        var phase = 0f;
        for (var i = 0; i < n && at + i < bus.Length; i++)
        {
            var t = i * Dsp.Dt;
            // A drum-head tone that falls from 225 Hz to 185 Hz, mixed below with filtered noise
            // that rings about twice as long.
            phase = Dsp.Wrap(phase + (185f + 40f * Dsp.Decay(t, 0.02f)) * Dsp.Dt);
            var tone = Dsp.Sine(phase) * Dsp.Decay(t, 0.05f) * 0.55f;
            var rattle = filter.Band(noise.Next(), 3800f, 0.6f) * Dsp.Decay(t, 0.11f);
            bus[at + i] += ((tone + rattle * 1.3f) * velocity) * Dsp.Tail(i, n);
        }
    }

    public static void Clap(Span<float> bus, int at, float velocity, ref Noise noise)
    {
        var n = Dsp.Samples(0.35f);
        var filter = new Svf();
        for (var i = 0; i < n && at + i < bus.Length; i++)
        {
            var t = i * Dsp.Dt;
            // three quick slaps, then the room
            var env = 0f;
            // The slaps start at 0, 11 and 22 ms. With a 6 ms time constant the first has fallen
            // to about 0.16 when the second begins, so they are heard apart.
            for (var k = 0; k < 3; k++) env += Dsp.Decay(t - k * 0.011f, 0.006f) * (t >= k * 0.011f ? 1f : 0f);
            // The longer room part enters at 30 ms at half strength.
            env += Dsp.Decay(t - 0.03f, 0.09f) * (t >= 0.03f ? 0.5f : 0f);
            bus[at + i] += (filter.Band(noise.Next(), 1500f, 0.9f) * env * velocity * 1.4f) * Dsp.Tail(i, n);
        }
    }

    public static void Hat(Span<float> bus, int at, float velocity, bool open, ref Noise noise)
    {
        var n = Dsp.Samples(open ? 0.32f : 0.07f);
        var filter = new Svf();
        // Length and decay change together: a closed hat is down to about 2% when its 70 ms end,
        // an open one to about 5% after 320 ms.
        var tau = open ? 0.11f : 0.018f;
        for (var i = 0; i < n && at + i < bus.Length; i++)
        {
            var t = i * Dsp.Dt;
            bus[at + i] += (filter.High(noise.Next(), 7500f, 0.9f) * Dsp.Decay(t, tau) * velocity) * Dsp.Tail(i, n);
        }
    }

    public static void Crash(Span<float> bus, int at, float velocity, ref Noise noise)
    {
        // Four time constants of the 0.55 s decay, which leaves about 2% for Dsp.Tail to fade out.
        var n = Dsp.Samples(2.2f);
        var filter = new Svf();
        for (var i = 0; i < n && at + i < bus.Length; i++)
        {
            var t = i * Dsp.Dt;
            bus[at + i] += (filter.High(noise.Next(), 4500f, 0.5f) * Dsp.Decay(t, 0.55f) * velocity) * Dsp.Tail(i, n);
        }
    }

    /// <summary>Saw and sub sine through a resonant low pass that closes after the attack.</summary>
    public static void Bass(Span<float> bus, int at, float midi, float hold, float velocity, float brightness)
    {
        var f = Dsp.MidiToHz(midi);
        // The extra 80 ms hold the 60 ms release and leave room for the 8 ms tail fade, which
        // would otherwise cut into it. Lengthen this if the release grows.
        var n = Dsp.Samples(hold + 0.08f);
        var filter = new Svf();
        float p1 = 0f, p2 = 0.25f;
        var inc = f * Dsp.Dt;
        for (var i = 0; i < n && at + i < bus.Length; i++)
        {
            var t = i * Dsp.Dt;
            p1 = Dsp.Wrap(p1 + inc);
            // Half the increment puts the sine an octave below the saw.
            p2 = Dsp.Wrap(p2 + inc * 0.5f);
            var raw = Dsp.Saw(p1, inc) * 0.8f + Dsp.Sine(p2) * 0.3f;
            // The cutoff follows the note, so high notes keep their fundamental. At 100 Hz and
            // brightness 0.5 it falls from 1080 to 380.
            var cutoff = 180f + brightness * 1400f * Dsp.Decay(t, 0.09f) + f * 2f;
            var amp = Dsp.Adsr(t, hold, 0.004f, 0.12f, 0.75f, 0.06f);
            bus[at + i] += (filter.Low(raw, cutoff, 1.6f) * amp * velocity) * Dsp.Tail(i, n);
        }
    }

    /// <summary>Two detuned pulse waves with a delayed vibrato, for melodies.</summary>
    public static void Lead(Span<float> bus, int at, float midi, float hold, float velocity, float width, float cutoff)
    {
        var f = Dsp.MidiToHz(midi);
        var n = Dsp.Samples(hold + 0.25f);
        var filter = new Svf();
        float p1 = 0f, p2 = 0.37f, vib = 0f;
        for (var i = 0; i < n && at + i < bus.Length; i++)
        {
            var t = i * Dsp.Dt;
            vib = Dsp.Wrap(vib + 5.5f * Dsp.Dt);
            // No vibrato for the first 0.18 s, then it grows to 0.6% of the pitch at 0.48 s, so
            // short notes stay steady.
            var depth = 0.006f * System.Math.Clamp((t - 0.18f) / 0.3f, 0f, 1f);
            var fm = f * (1f + depth * Dsp.Sine(vib));
            // Recomputed per sample because the vibrato moves the pitch and Dsp.Blep needs the
            // current increment. The second oscillator, a saw beside the pulse, runs 0.4% sharp
            // and beats slowly against it.
            var (i1, i2) = (fm * Dsp.Dt, fm * 1.004f * Dsp.Dt);
            p1 = Dsp.Wrap(p1 + i1);
            p2 = Dsp.Wrap(p2 + i2);
            var raw = Dsp.Square(p1, i1, width) * 0.5f + Dsp.Saw(p2, i2) * 0.5f;
            var amp = Dsp.Adsr(t, hold, 0.01f, 0.15f, 0.7f, 0.2f);
            // The cutoff settles from the full value plus 400 to 60% plus 400: 4200 gives 4600
            // falling towards 2920.
            bus[at + i] += (filter.Low(raw, cutoff * (0.6f + 0.4f * Dsp.Decay(t, 0.3f)) + 400f, 0.9f) * amp * velocity) * Dsp.Tail(i, n);
        }
    }

    /// <summary>A soft electric-piano tone (two-operator FM with a fading index).</summary>
    public static void Keys(Span<float> bus, int at, float midi, float hold, float velocity)
    {
        var f = Dsp.MidiToHz(midi);
        var n = Dsp.Samples(hold + 0.4f);
        float pc = 0f, pm = 0f;
        for (var i = 0; i < n && at + i < bus.Length; i++)
        {
            var t = i * Dsp.Dt;
            // The modulator runs at the carrier's own frequency, which keeps the overtones at
            // whole multiples of the note.
            pm = Dsp.Wrap(pm + f * 1f * Dsp.Dt);
            // The index falls from 1.6 to 0.2, so the tone starts bright and mellows towards a
            // sine.
            var index = 1.4f * Dsp.Decay(t, 0.25f) + 0.2f;
            pc = Dsp.Wrap(pc + f * Dsp.Dt);
            var tone = MathF.Sin(pc * MathF.Tau + index * Dsp.Sine(pm));
            var amp = Dsp.Adsr(t, hold, 0.003f, 0.6f, 0.45f, 0.35f);
            bus[at + i] += (tone * amp * velocity) * Dsp.Tail(i, n);
        }
    }

    /// <summary>Three detuned saws per note, slow to swell, through a low pass: the chord bed.</summary>
    public static void Pad(Span<float> bus, int at, float midi, float hold, float velocity, float cutoff, ref Noise noise)
    {
        var f = Dsp.MidiToHz(midi);
        var n = Dsp.Samples(hold + 0.6f);
        var filter = new Svf();
        // Random start phases keep the saws of a chord from lining up at the onset. This takes
        // three draws from the shared noise for each note.
        float p1 = noise.Unit(), p2 = noise.Unit(), p3 = noise.Unit();
        var (i1, i2, i3) = (f * Dsp.Dt, f * 1.006f * Dsp.Dt, f * 0.994f * Dsp.Dt);
        for (var i = 0; i < n && at + i < bus.Length; i++)
        {
            var t = i * Dsp.Dt;
            p1 = Dsp.Wrap(p1 + i1);
            p2 = Dsp.Wrap(p2 + i2);
            p3 = Dsp.Wrap(p3 + i3);
            var raw = (Dsp.Saw(p1, i1) + Dsp.Saw(p2, i2) + Dsp.Saw(p3, i3)) / 3f;
            // A hold under 0.25 s releases from wherever the swell has got to, so the note never
            // reaches full level.
            var amp = Dsp.Adsr(t, hold, 0.25f, 0.4f, 0.8f, 0.5f);
            bus[at + i] += (filter.Low(raw, cutoff, 0.8f) * amp * velocity) * Dsp.Tail(i, n);
        }
    }

    /// <summary>A short bright pluck for arpeggios.</summary>
    public static void Pluck(Span<float> bus, int at, float midi, float velocity)
    {
        var f = Dsp.MidiToHz(midi);
        var n = Dsp.Samples(0.3f);
        var filter = new Svf();
        var p = 0f;
        var inc = f * Dsp.Dt;
        for (var i = 0; i < n && at + i < bus.Length; i++)
        {
            var t = i * Dsp.Dt;
            p = Dsp.Wrap(p + inc);
            var raw = Dsp.Square(p, inc, 0.3f);
            // There is no hold: brightness fades faster (50 ms) than loudness (90 ms), and the
            // cutoff falls from 5600 towards 600.
            bus[at + i] += (filter.Low(raw, 600f + 5000f * Dsp.Decay(t, 0.05f), 1.2f) * Dsp.Decay(t, 0.09f) * velocity) * Dsp.Tail(i, n);
        }
    }
}
