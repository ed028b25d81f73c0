namespace Engine.Audio.Synthesis;

/// <summary>Small signal helpers for the clip synthesizer: oscillators, noise, envelopes and finishing.</summary>
public static class Dsp
{
    public const int Rate = 44100;
    public const float Dt = 1f / Rate;

    public static int Samples(float seconds) => (int)MathF.Ceiling(seconds * Rate);

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Correction that rounds off the step of a naive saw or square (PolyBLEP), so high notes do not alias.</summary>
    public static float Blep(float phase, float increment)
    {
        if (phase < increment)
        {
            var t = phase / increment;
            return t + t - t * t - 1f;
        }
        if (phase > 1f - increment)
        {
            var t = (phase - 1f) / increment;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    public static float Saw(float phase, float increment) => 2f * phase - 1f - Blep(phase, increment);

    public static float Square(float phase, float increment, float width = 0.5f)
    {
        var second = phase + (1f - width);
        if (second >= 1f) second -= 1f;
        var value = phase < width ? 1f : -1f;
        // less the pulse's mean, so narrow pulses carry no offset
        return value + Blep(phase, increment) - Blep(second, increment) - (2f * width - 1f);
    }

    public static float Sine(float phase) => MathF.Sin(phase * MathF.Tau);

    public static float Wrap(float phase) => phase >= 1f ? phase - MathF.Floor(phase) : phase;

    /// <summary>1, falling to 0 over the last 8 ms of a voice of <paramref name="length"/> samples, so no voice ends on a click.</summary>
    public static float Tail(int index, int length)
    {
        const int fade = 353;
        var left = length - index;
        return left >= fade ? 1f : left / (float)fade;
    }

    /// <summary>Exponential decay with time constant <paramref name="tau"/> seconds.</summary>
    public static float Decay(float t, float tau) => t < 0f ? 0f : MathF.Exp(-t / tau);

    /// <summary>Attack-decay-sustain-release amplitude of a note held for <paramref name="hold"/> seconds.</summary>
    public static float Adsr(float t, float hold, float attack, float decay, float sustain, float release)
    {
        if (t < 0f) return 0f;
        float level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1f - (1f - sustain) * ((t - attack) / decay);
        else level = sustain;
        if (t > hold)
        {
            var atRelease = Adsr(hold, float.MaxValue, attack, decay, sustain, release);
            var r = (t - hold) / release;
            return r >= 1f ? 0f : atRelease * (1f - r) * (1f - r);
        }
        return level;
    }

    /// <summary>Scales <paramref name="buffer"/> so its peak is <paramref name="peak"/> after a gentle soft clip.</summary>
    public static void Finish(Span<float> buffer, float peak, float drive = 1f)
    {
        var max = 0f;
        foreach (var x in buffer) max = MathF.Max(max, MathF.Abs(x));
        if (max <= 0f) return;
        var pre = drive / max;
        var norm = MathF.Tanh(drive);
        for (var i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * pre) / norm * peak;
    }

    /// <summary>Removes any constant offset and rumble below about 20 Hz (one-pole high pass), in place.</summary>
    public static void DcBlock(Span<float> buffer)
    {
        float x1 = 0f, y1 = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var y = buffer[i] - x1 + 0.997f * y1;
            x1 = buffer[i];
            buffer[i] = y1 = y;
        }
    }

    /// <summary>Fades both ends in and out over a few milliseconds so a clip never starts or stops on a click.</summary>
    public static void Edges(Span<float> buffer, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        var a = System.Math.Min(Samples(inSeconds), buffer.Length);
        for (var i = 0; i < a; i++) buffer[i] *= i / (float)a;
        var b = System.Math.Min(Samples(outSeconds), buffer.Length);
        for (var i = 0; i < b; i++) buffer[buffer.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>
    /// Makes a loop of <paramref name="length"/> samples from a longer render: the overhang past the end is
    /// cross-faded (equal power) into the beginning, so the last sample runs on into the first.
    /// </summary>
    public static float[] Loop(float[] render, int length)
    {
        var fade = render.Length - length;
        var loop = new float[length];
        Array.Copy(render, loop, length);
        for (var i = 0; i < fade; i++)
        {
            var t = (i + 0.5f) / fade;
            loop[i] = render[i] * MathF.Sin(t * MathF.PI / 2f) + render[length + i] * MathF.Cos(t * MathF.PI / 2f);
        }
        return loop;
    }

    /// <summary>A small room: four damped comb filters in parallel, then two all-passes (returns the wet signal).</summary>
    public static float[] Reverb(float[] input, float roomSeconds = 0.03f, float feedback = 0.78f, float damp = 0.35f)
    {
        var wet = new float[input.Length];
        Reverb(input, wet, roomSeconds, feedback, damp);
        return wet;
    }

    /// <summary><see cref="Reverb(float[], float, float, float)"/> added into <paramref name="wet"/> (as long as the input, zeroed by the caller).</summary>
    public static void Reverb(ReadOnlySpan<float> input, Span<float> wet, float roomSeconds = 0.03f, float feedback = 0.78f, float damp = 0.35f)
    {
        ReadOnlySpan<float> combs = [1f, 1.13f, 1.27f, 1.39f];
        foreach (var c in combs)
        {
            var d = System.Math.Max(1, (int)(roomSeconds * c * Rate));
            var line = new float[d];
            var idx = 0;
            var low = 0f;
            for (var i = 0; i < input.Length; i++)
            {
                var o = line[idx];
                low = o * (1f - damp) + low * damp;
                line[idx] = input[i] + low * feedback;
                wet[i] += o * 0.25f;
                if (++idx == d) idx = 0;
            }
        }
        ReadOnlySpan<float> allPasses = [0.0051f, 0.0017f];
        foreach (var ap in allPasses)
        {
            var d = System.Math.Max(1, (int)(ap * Rate));
            var line = new float[d];
            var idx = 0;
            for (var i = 0; i < wet.Length; i++)
            {
                var b = line[idx];
                var x = wet[i];
                line[idx] = x + b * 0.5f;
                wet[i] = b - x * 0.5f;
                if (++idx == d) idx = 0;
            }
        }
    }

    /// <summary>Feedback echo added in place: <paramref name="seconds"/> apart, each repeat <paramref name="feedback"/> as loud and a little darker.</summary>
    public static void Echo(Span<float> buffer, float seconds, float feedback, float mix)
    {
        var d = System.Math.Max(1, (int)(seconds * Rate));
        var line = new float[d];
        var idx = 0;
        var low = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var o = line[idx];
            low += (o - low) * 0.45f;
            line[idx] = buffer[i] + low * feedback;
            buffer[i] += o * mix;
            if (++idx == d) idx = 0;
        }
    }
}
