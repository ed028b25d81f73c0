namespace Engine.Audio;

/// <summary>
/// A mono 16-bit sound held in memory. Clips are immutable once made; the audio device copies them to its own
/// buffers the first time a source plays them.
/// </summary>
public sealed class AudioClip
{
    readonly short[] _samples;

    /// <summary>A clip of mono PCM <paramref name="samples"/> at <paramref name="sampleRate"/>; values beyond [−1, 1] are clipped.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A sample rate outside 8000–192000 Hz.</exception>
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, 192000);
        Name = name;
        SampleRate = sampleRate;
        _samples = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = float.IsFinite(samples[i]) ? System.Math.Clamp(samples[i], -1f, 1f) : 0f;
            _samples[i] = (short)MathF.Round(s * short.MaxValue);
        }
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => _samples.Length;
    /// <summary>Seconds at pitch 1.</summary>
    public float Length => _samples.Length / (float)SampleRate;
    public ReadOnlySpan<short> Samples => _samples;

    /// <summary>Largest absolute sample, 0 to 1.</summary>
    public float Peak
    {
        get
        {
            var peak = 0;
            foreach (var s in _samples) peak = System.Math.Max(peak, System.Math.Abs((int)s));
            return peak / (float)short.MaxValue;
        }
    }

    /// <summary>Root mean square level, 0 to 1 (a full-scale sine is about 0.707).</summary>
    public float Rms
    {
        get
        {
            if (_samples.Length == 0) return 0f;
            double sum = 0;
            foreach (var s in _samples) sum += (double)s * s;
            return (float)(System.Math.Sqrt(sum / _samples.Length) / short.MaxValue);
        }
    }

    /// <summary>Share of samples at full scale (a measure of hard clipping).</summary>
    public float ClippedShare
    {
        get
        {
            if (_samples.Length == 0) return 0f;
            var n = 0;
            foreach (var s in _samples) if (s >= short.MaxValue - 1 || s <= -short.MaxValue + 1) n++;
            return n / (float)_samples.Length;
        }
    }

    /// <summary>The clip as a RIFF WAVE file (PCM, 16-bit, mono).</summary>
    public byte[] ToWav()
    {
        var data = _samples.Length * 2;
        var bytes = new byte[44 + data];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(SampleRate); w.Write(SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        foreach (var s in _samples) w.Write(s);
        return bytes;
    }

    /// <summary>Device-side copies, made on first play and kept for the process.</summary>
    internal object? DeviceSound;
    internal nint DeviceWav;
    internal int DeviceWavLength;

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
