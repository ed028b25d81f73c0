/*
 * Synthesizes the effects sample by sample from oscillators, filtered noise and decay envelopes,
 * each method filling an array of its own. Time comes from the sample index times Dsp.Dt;
 * oscillator phases count in cycles, stepped by frequency times Dsp.Dt and wrapped, so a changing
 * pitch never breaks the wave. Phases, filters and noise generators are locals with fixed seeds,
 * which lets SoundBank render several effects in parallel and get the same samples on each run.
 * The two engine loops are cut by Dsp.Loop before Dsp.Finish; the one-shots go through Dsp.Finish
 * and then Dsp.Edges, except the screech, whose envelope already fades both ends.
 */
using Engine.Audio.Synthesis;

namespace Rallix.Content;

/// <summary>Recipes for the game's sound effects; each returns finished mono samples at <see cref="Dsp.Rate"/>.</summary>
public static class SoundEffects
{
    /// <summary>
    /// A single-cylinder hum: layered saws and a square sub on a firing rhythm, with a breath of filtered noise.
    /// Loops seamlessly; raising the pitch raises everything, as revs do.
    /// </summary>
    public static float[] EngineLoop()
    {
        const float loop = 1.2f;
        // Renders 1.35 s for a 1.2 s loop, so Dsp.Loop has material past the loop point to work
        // the seam with.
        var n = Dsp.Samples(loop + 0.15f);
        var buffer = new float[n];
        var noise = new Noise(11);
        Svf tone = new(), breath = new(), wobble = new();
        float p1 = 0f, p2 = 0f, p3 = 0f, fire = 0f;
        for (var i = 0; i < n; i++)
        {
            // Heavily low-passed noise makes a slow random drift; a drift of 1 moves the pitch by
            // 1.2 %, from 52 to about 52.6 Hz.
            var drift = wobble.Low(noise.Next(), 3f) * 6f;
            var f = 52f * (1f + 0.012f * drift);
            // The steps are kept because Saw and Square take them beside the phase. The ratio 2.01
            // instead of 2 puts the second saw at 104.52 Hz against the first one's 104 Hz
            // harmonic, a slow beat of about 0.5 Hz that keeps the hum alive.
            var (i1, i2, i3) = (f * Dsp.Dt, f * 2.01f * Dsp.Dt, f * 0.5f * Dsp.Dt);
            p1 = Dsp.Wrap(p1 + i1); p2 = Dsp.Wrap(p2 + i2); p3 = Dsp.Wrap(p3 + i3);
            fire = Dsp.Wrap(fire + f / 4f * Dsp.Dt);
            // The sine covers half a turn per firing, so it stays positive and gives one hump; the
            // sixth power narrows it. Gain moves between 0.55 and 1, about 13 times a second.
            var pulse = 0.55f + 0.45f * MathF.Pow(MathF.Sin(MathF.PI * fire), 6f);
            var body = Dsp.Saw(p1, i1) * 0.55f + Dsp.Saw(p2, i2) * 0.45f + Dsp.Square(p3, i3) * 0.25f + Dsp.Sine(p3) * 0.2f;
            var hum = tone.Low(body, 1700f, 1.1f);
            var air = breath.Band(noise.Next(), 700f, 0.8f) * 0.35f;
            buffer[i] = (hum + air) * pulse;
        }
        // Cut first, so that Finish works on just the samples that are kept.
        var result = Dsp.Loop(buffer, Dsp.Samples(loop));
        Dsp.Finish(result, 0.8f, 1.5f);
        return result;
    }

    /// <summary>A low, lumpy idle: slow uneven firing under a dark filter. Loops seamlessly.</summary>
    public static float[] IdleRumble()
    {
        const float loop = 2f;
        var n = Dsp.Samples(loop + 0.2f);
        var buffer = new float[n];
        var noise = new Noise(23);
        Svf tone = new(), rumble = new();
        float p = 0f, sub = 0f, fire = 0f;
        var beat = 0;
        for (var i = 0; i < n; i++)
        {
            var f = 27f;
            var inc = f * Dsp.Dt;
            p = Dsp.Wrap(p + inc);
            sub = Dsp.Wrap(sub + inc * 0.5f);
            var before = fire;
            fire = Dsp.Wrap(fire + 6.5f * Dsp.Dt);
            // A phase that went down has wrapped, which marks the end of one firing. The hump is
            // zero at that point, so changing strength there makes no jump.
            if (fire < before) beat++;
            // Alternate firings are weaker: the pulse peaks at 1 on even beats and at 0.35 + 0.65
            // × 0.65 = 0.77 on odd ones, hence the lumpy idle.
            var strong = beat % 2 == 0 ? 1f : 0.65f;
            var pulse = 0.35f + 0.65f * strong * MathF.Pow(MathF.Sin(MathF.PI * fire), 4f);
            var body = Dsp.Saw(p, inc) * 0.6f + Dsp.Sine(sub) * 0.6f;
            var low = rumble.Low(noise.Next(), 160f, 0.7f) * 1.2f;
            buffer[i] = (tone.Low(body, 720f, 1.3f) + low * 0.6f) * pulse;
        }
        var result = Dsp.Loop(buffer, Dsp.Samples(loop));
        Dsp.Finish(result, 0.75f, 1.4f);
        return result;
    }

    /// <summary>Rubber squeal: a wavering tone over narrow noise bands. Loud from the first millisecond, so restarts stay smooth.</summary>
    public static float[] TyreScreech()
    {
        var n = Dsp.Samples(0.9f);
        var buffer = new float[n];
        var noise = new Noise(37);
        Svf b1 = new(), b2 = new(), b3 = new(), jitter = new();
        float p = 0f, wob = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i * Dsp.Dt;
            wob = Dsp.Wrap(wob + 7f * Dsp.Dt);
            // The same slow jitter bends the pitch here and lifts the loudness below, so both
            // waver together; its absolute value is used there, so a swing either way makes it
            // louder.
            var j = jitter.Low(noise.Next(), 30f) * 20f;
            var f = 2350f + 160f * Dsp.Sine(wob) + 120f * j;
            p = Dsp.Wrap(p + f * Dsp.Dt);
            var squeal = Dsp.Sine(p) * 0.45f + Dsp.Sine(Dsp.Wrap(p * 2f)) * 0.12f;
            var x = noise.Next();
            // One noise value feeds three bands, each with its own filter because a filter carries
            // its history from sample to sample.
            var bands = b1.Band(x, 1900f, 9f) + b2.Band(x, 3300f, 10f) * 0.8f + b3.Band(x, 5200f, 8f) * 0.5f;
            // Full level after 3 ms, then a straight fall over the last 0.3 s: at 0.75 s the gain
            // is 0.5. The 0.9 must match the buffer's length, or the sound ends early or is cut
            // off.
            var env = MathF.Min(1f, t / 0.003f) * MathF.Min(1f, (0.9f - t) / 0.3f);
            buffer[i] = (squeal + bands * 2.2f) * env * (0.8f + 0.2f * MathF.Abs(j));
        }
        Dsp.Finish(buffer, 0.7f, 1.2f);
        return buffer;
    }

    /// <summary>A heavy hit: a falling low boom, a body of dark noise and a short crunch.</summary>
    public static float[] ImpactThud()
    {
        var n = Dsp.Samples(0.6f);
        var buffer = new float[n];
        var noise = new Noise(41);
        Svf dark = new(), crunch = new();
        var p = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i * Dsp.Dt;
            // The extra 80 Hz dies away and leaves 42 Hz; accumulating the phase keeps the wave
            // continuous during the fall.
            p = Dsp.Wrap(p + (42f + 80f * Dsp.Decay(t, 0.05f)) * Dsp.Dt);
            var boom = Dsp.Sine(p) * Dsp.Decay(t, 0.13f);
            var x = noise.Next();
            // The cutoff falls faster than the loudness (0.03 against 0.07), so the noise turns
            // dull before it fades.
            var body = dark.Low(x, 400f + 2500f * Dsp.Decay(t, 0.03f), 0.8f) * Dsp.Decay(t, 0.07f) * 2.2f;
            // Lets roughly three samples in ten through at full level for the first 90 ms. The
            // extra draw happens only in that time, so changing the limit also shifts the later
            // values of the shared noise.
            var crackle = t < 0.09f && noise.Unit() < 0.3f ? 1f : 0.2f;
            var grit = crunch.Band(x, 2600f, 1.5f) * Dsp.Decay(t, 0.025f) * crackle * 1.5f;
            buffer[i] = boom + body + grit;
        }
        Dsp.Finish(buffer, 0.9f, 1.6f);
        Dsp.Edges(buffer, 0.0005f, 0.02f);
        return buffer;
    }

    /// <summary>A hollow wooden knock that bounces twice.</summary>
    public static float[] ObstacleKnock()
    {
        var n = Dsp.Samples(0.45f);
        var buffer = new float[n];
        var noise = new Noise(53);
        var click = new Svf();
        (float At, float Gain)[] hits = [(0f, 1f), (0.11f, 0.5f), (0.19f, 0.25f)];
        for (var i = 0; i < n; i++)
        {
            var t = i * Dsp.Dt;
            var x = noise.Next();
            var sum = 0f;
            foreach (var (at, gain) in hits)
            {
                // Time since this hit; hits still to come are skipped and earlier ones ring on. At
                // 0.15 s the first is 0.15 s old, the second 0.04 s, and the third is silent.
                var u = t - at;
                if (u < 0f) continue;
                // The partials are not whole multiples of 380 Hz, which gives a struck rather than
                // a sung tone, and the higher ones die sooner.
                sum += gain * (MathF.Sin(MathF.Tau * 380f * u) * Dsp.Decay(u, 0.05f)
                    + 0.6f * MathF.Sin(MathF.Tau * 1020f * u) * Dsp.Decay(u, 0.03f)
                    + 0.3f * MathF.Sin(MathF.Tau * 2150f * u) * Dsp.Decay(u, 0.012f)
                    + 0.8f * x * Dsp.Decay(u, 0.003f));
            }
            buffer[i] = click.Low(sum, 6000f);
        }
        Dsp.Finish(buffer, 0.85f, 1.2f);
        Dsp.Edges(buffer, 0.0005f, 0.02f);
        return buffer;
    }

    /// <summary>A clean countdown pip; <paramref name="go"/> makes the longer, higher final one.</summary>
    public static float[] Beep(bool go)
    {
        var seconds = go ? 0.75f : 0.28f;
        var f = go ? 1318.5f : 880f;
        var n = Dsp.Samples(seconds);
        var buffer = new float[n];
        var filter = new Svf();
        var p = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i * Dsp.Dt;
            p = Dsp.Wrap(p + f * Dsp.Dt);
            var tone = Dsp.Sine(p) + 0.25f * Dsp.Sine(Dsp.Wrap(p * 2f)) + 0.18f * Dsp.Square(p, f * Dsp.Dt);
            var env = MathF.Min(1f, t / 0.004f) * (go ? Dsp.Decay(t, 0.3f) : Dsp.Decay(t, 0.12f));
            // The envelope is applied after the filter, so the filter cannot smear the 4 ms
            // attack.
            buffer[i] = filter.Low(tone, 5000f) * env;
        }
        Dsp.Finish(buffer, 0.8f, 1f);
        Dsp.Edges(buffer, 0.001f, 0.03f);
        return buffer;
    }

    /// <summary>The starter whirs, the engine catches with a bark, revs once and settles.</summary>
    public static float[] EngineStart()
    {
        var n = Dsp.Samples(2.3f);
        var buffer = new float[n];
        var noise = new Noise(61);
        Svf tone = new(), whine = new(), bark = new();
        float p = 0f, sub = 0f, starter = 0f, crank = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i * Dsp.Dt;
            // 0 – 0.7 s: starter motor
            var motor = 0f;
            // Runs 0.05 s into the engine's part so that no gap opens: at 0.72 s the starter is at
            // 0.6 of its level and the engine's attack is complete.
            if (t < 0.75f)
            {
                starter = Dsp.Wrap(starter + (260f + 140f * t) * Dsp.Dt);
                crank = Dsp.Wrap(crank + (9f + 6f * t) * Dsp.Dt);
                var chug = 0.5f + 0.5f * MathF.Pow(MathF.Sin(MathF.PI * crank), 2f);
                motor = whine.Band(Dsp.Saw(starter, 300f * Dsp.Dt), 900f, 2f) * chug * MathF.Min(1f, (0.75f - t) / 0.05f) * 0.8f;
            }
            // from 0.7 s: the engine, revving to a peak at 1.15 s and settling
            var engine = 0f;
            if (t >= 0.7f)
            {
                var u = t - 0.7f;
                // The two halves meet at 115 Hz: 30 + 85 at the top of the quarter sine, 55 + 60
                // where the decay takes over. Change one side and the pitch jumps.
                var rev = u < 0.45f ? 30f + 85f * MathF.Sin(MathF.PI / 2f * u / 0.45f) : 55f + 60f * Dsp.Decay(u - 0.45f, 0.3f);
                var inc = rev * Dsp.Dt;
                p = Dsp.Wrap(p + inc);
                sub = Dsp.Wrap(sub + inc * 0.5f);
                var body = Dsp.Saw(p, inc) * 0.6f + Dsp.Square(sub, inc * 0.5f) * 0.35f;
                // The filter opens with the revs, from 720 Hz at 30 to 1910 Hz at 115, so a higher
                // rev is also brighter.
                var cutoff = 300f + rev * 14f;
                engine = tone.Low(body, cutoff, 1.2f) * MathF.Min(1f, u / 0.02f);
                engine += bark.Low(noise.Next(), 900f) * Dsp.Decay(u, 0.08f) * 1.5f;
            }
            // Reaches zero at 2.3 s, the buffer's length; at 2.15 s it is 0.5. Both numbers must
            // follow if the length changes.
            var fade = t > 2f ? 1f - (t - 2f) / 0.3f : 1f;
            buffer[i] = (motor + engine) * fade;
        }
        Dsp.Finish(buffer, 0.85f, 1.5f);
        Dsp.Edges(buffer);
        return buffer;
    }

    /// <summary>Three different fireworks: 0 a whistling rocket and a crackling burst, 1 a deep boom with a sizzling
    /// tail, 2 a triple pop and glitter.</summary>
    public static float[] Firework(int kind)
    {
        var n = Dsp.Samples(kind == 1 ? 3f : 2.8f);
        var buffer = new float[n];
        var noise = new Noise(71u + (uint)kind * 13u);
        Svf a = new(), b = new(), c = new();
        var p = 0f;
        // crackles and glitter are scattered events, drawn once
        var events = new List<(float At, float Pitch, float Gain)>();
        // A generator of its own, so the number of events does not disturb the noise used for the
        // samples.
        var scatter = new Noise(91u + (uint)kind);
        var (from, to, count) = kind switch { 0 => (1.25f, 2.6f, 140), 1 => (0.4f, 2.6f, 60), _ => (0.6f, 2.5f, 120) };
        for (var k = 0; k < count; k++)
        {
            var u = scatter.Unit();
            // Squaring u crowds events towards the start, and the same u lowers their gain, so
            // late ones are sparse and faint. For kind 0, u = 0.5 gives 1.25 + 1.35 × 0.25 = 1.59
            // s and halves the gain.
            events.Add((from + (to - from) * u * u, 3000f + 5000f * scatter.Unit(), (1f - u) * (0.4f + 0.6f * scatter.Unit())));
        }
        // The render loop walks the list once with an index that only moves forward, so it needs
        // the events in time order.
        events.Sort((x, y) => x.At.CompareTo(y.At));
        var next = 0;
        var active = new List<(int Start, float Pitch, float Gain)>();
        for (var i = 0; i < n; i++)
        {
            var t = i * Dsp.Dt;
            var x = noise.Next();
            var s = 0f;
            switch (kind)
            {
                case 0:
                    // The whistle climbs from 800 to 2700 Hz and swells until it stops at 0.95 s,
                    // leaving a short hush before the burst at 1 s.
                    if (t < 0.95f)
                    {
                        p = Dsp.Wrap(p + (800f + 2000f * t) * Dsp.Dt);
                        s += (Dsp.Sine(p) * 0.35f + a.Band(x, 1200f + 2400f * t, 4f) * 0.5f) * (t / 0.95f) * 0.7f;
                    }
                    if (t >= 1f) s += b.Low(x, 300f + 3500f * Dsp.Decay(t - 1f, 0.06f)) * Dsp.Decay(t - 1f, 0.22f) * 2f + Dsp.Sine(Dsp.Wrap(55f * (t - 1f))) * Dsp.Decay(t - 1f, 0.3f);
                    break;
                case 1:
                {
                    var u = t - 0.05f;
                    if (u >= 0f)
                    {
                        p = Dsp.Wrap(p + (38f + 40f * Dsp.Decay(u, 0.1f)) * Dsp.Dt);
                        s += Dsp.Sine(p) * Dsp.Decay(u, 0.5f) * 1.2f + b.Low(x, 200f + 1200f * Dsp.Decay(u, 0.05f)) * Dsp.Decay(u, 0.35f) * 1.8f;
                        // The sizzle flutters 13 times a second between 0.2 and 1 of its level.
                        s += c.High(x, 5000f) * Dsp.Decay(u, 1.1f) * 0.25f * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 13f * u));
                    }
                    break;
                }
                default:
                    foreach (var at in new[] { 0.02f, 0.24f, 0.5f })
                    {
                        var u = t - at;
                        if (u < 0f || u > 0.4f) continue;
                        // The exact comparison holds because both sides are the same literal; it
                        // makes the last pop the loudest.
                        s += (a.Band(x, 1500f, 1.2f) * Dsp.Decay(u, 0.035f) * 2.2f + MathF.Sin(MathF.Tau * 120f * u) * Dsp.Decay(u, 0.05f)) * (at == 0.5f ? 1.2f : 0.8f);
                    }
                    // The filter runs on every sample, even while its gain is zero, so its history
                    // is settled when the glitter opens at 0.6 s.
                    s += c.High(x, 6000f) * (t > 0.6f ? Dsp.Decay(t - 0.6f, 0.7f) : 0f) * 0.18f;
                    break;
            }
            while (next < events.Count && events[next].At <= t) { active.Add((i, events[next].Pitch, events[next].Gain)); next++; }
            // Backwards, so that RemoveAt shifts only entries already visited. An event is dropped
            // after 50 ms, over four times the longest decay used here, 0.012.
            for (var k = active.Count - 1; k >= 0; k--)
            {
                var (start, pitch, gain) = active[k];
                var u = (i - start) * Dsp.Dt;
                if (u > 0.05f) { active.RemoveAt(k); continue; }
                // Kind 2 rings a sine at the event's own pitch; the others use a very short click
                // of noise and ignore the pitch.
                s += kind == 2
                    ? MathF.Sin(MathF.Tau * pitch * u) * Dsp.Decay(u, 0.012f) * gain * 0.5f
                    : x * Dsp.Decay(u, 0.0025f) * gain * 1.4f;
            }
            buffer[i] = s;
        }
        // The reverb is taken from the whole dry sound before any of it is mixed back, so the wet
        // part does not feed itself.
        var wet = Dsp.Reverb(buffer, 0.05f, 0.7f, 0.5f);
        for (var i = 0; i < n; i++) buffer[i] += wet[i] * 0.35f;
        Dsp.Finish(buffer, 0.88f, 1.5f);
        Dsp.Edges(buffer, 0.001f, 0.2f);
        return buffer;
    }

    /// <summary>A bright bell arpeggio going up a major chord, with a little room.</summary>
    public static float[] MenuChime()
    {
        var n = Dsp.Samples(1.5f);
        var buffer = new float[n];
        (float At, float F)[] notes = [(0f, 1046.5f), (0.07f, 1318.5f), (0.14f, 1568f), (0.21f, 2093f)];
        for (var i = 0; i < n; i++)
        {
            var t = i * Dsp.Dt;
            var s = 0f;
            foreach (var (at, f) in notes)
            {
                // Each note has its own clock and keeps ringing under the next: at 0.1 s two
                // sound, aged 0.1 s and 0.03 s.
                var u = t - at;
                if (u < 0f) continue;
                var attack = MathF.Min(1f, u / 0.002f);
                // The 2.76 and 5.4 multiples are off the harmonic series, which makes the tone
                // bell-like; they fade quickly and leave the purer lower partials.
                s += attack * (MathF.Sin(MathF.Tau * f * u) * Dsp.Decay(u, 0.5f)
                    + 0.35f * MathF.Sin(MathF.Tau * f * 2f * u) * Dsp.Decay(u, 0.25f)
                    + 0.18f * MathF.Sin(MathF.Tau * f * 2.76f * u) * Dsp.Decay(u, 0.08f)
                    + 0.06f * MathF.Sin(MathF.Tau * f * 5.4f * u) * Dsp.Decay(u, 0.03f));
            }
            buffer[i] = s;
        }
        var wet = Dsp.Reverb(buffer, 0.03f, 0.75f, 0.3f);
        for (var i = 0; i < n; i++) buffer[i] += wet[i] * 0.3f;
        Dsp.Finish(buffer, 0.8f, 1.1f);
        Dsp.Edges(buffer, 0.001f, 0.15f);
        return buffer;
    }
}
