using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// A mono 16-bit sound held in memory. Clips are immutable once made; the audio device copies them to its own
/// buffers the first time a source plays them. A clip made with <see cref="Later"/> has no samples until
/// <see cref="Fill"/> gives them (from any thread): until then it is empty, and a source told to play it waits and
/// starts it from the beginning once it is ready.
/// </summary>
public sealed class AudioClip
{
    static readonly short[] None = [];
    short[]? _samples;
    readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>A clip of mono PCM <paramref name="samples"/> at <paramref name="sampleRate"/>; values beyond [−1, 1] are clipped.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A sample rate outside 8000–192000 Hz.</exception>
    public AudioClip(string name, float[] samples, int sampleRate = 44100) : this(name, sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Fill(samples);
    }

    AudioClip(string name, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, 192000);
        Name = name;
        SampleRate = sampleRate;
    }

    /// <summary>A clip whose samples come later, through <see cref="Fill"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A sample rate outside 8000–192000 Hz.</exception>
    public static AudioClip Later(string name, int sampleRate = 44100) => new(name, sampleRate);

    /// <summary>Gives the clip its samples (copied; values beyond [−1, 1] clipped) and makes it ready. Thread-safe.</summary>
    /// <exception cref="InvalidOperationException">The clip already has its samples.</exception>
    public void Fill(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = float.IsFinite(samples[i]) ? System.Math.Clamp(samples[i], -1f, 1f) : 0f;
            pcm[i] = (short)MathF.Round(s * short.MaxValue);
        }
        if (Interlocked.CompareExchange(ref _samples, pcm, null) != null)
            throw new InvalidOperationException($"The clip '{Name}' already has its samples.");
        _ready.SetResult();
    }

    /// <summary>Whether the samples are there (always, except for a <see cref="Later"/> clip not yet filled).</summary>
    public bool IsReady => Volatile.Read(ref _samples) != null;

    /// <summary>Completes when the clip is ready.</summary>
    public Task WhenReady => _ready.Task;

    public string Name { get; }
    public int SampleRate { get; }
    /// <summary>0 until the clip is ready.</summary>
    public int SampleCount => Pcm.Length;
    /// <summary>Seconds at pitch 1; 0 until the clip is ready.</summary>
    public float Length => Pcm.Length / (float)SampleRate;
    public ReadOnlySpan<short> Samples => Pcm;

    // filled once, from any thread
    short[] Pcm => Volatile.Read(ref _samples) ?? None;

    /// <summary>Largest absolute sample, 0 to 1.</summary>
    public float Peak
    {
        get
        {
            var peak = 0;
            foreach (var s in Pcm) peak = System.Math.Max(peak, System.Math.Abs((int)s));
            return peak / (float)short.MaxValue;
        }
    }

    /// <summary>Root mean square level, 0 to 1 (a full-scale sine is about 0.707).</summary>
    public float Rms
    {
        get
        {
            var pcm = Pcm;
            if (pcm.Length == 0) return 0f;
            double sum = 0;
            foreach (var s in pcm) sum += (double)s * s;
            return (float)(System.Math.Sqrt(sum / pcm.Length) / short.MaxValue);
        }
    }

    /// <summary>Share of samples at full scale (a measure of hard clipping).</summary>
    public float ClippedShare
    {
        get
        {
            var pcm = Pcm;
            if (pcm.Length == 0) return 0f;
            var n = 0;
            foreach (var s in pcm) if (s >= short.MaxValue - 1 || s <= -short.MaxValue + 1) n++;
            return n / (float)pcm.Length;
        }
    }

    /// <summary>The clip as a RIFF WAVE file (PCM, 16-bit, mono).</summary>
    public byte[] ToWav()
    {
        var bytes = new byte[WavLength];
        WriteWav(bytes);
        return bytes;
    }

    /// <summary>Bytes of <see cref="ToWav"/>.</summary>
    public int WavLength => 44 + Pcm.Length * 2;

    /// <summary>Writes <see cref="ToWav"/> into <paramref name="target"/> (at least <see cref="WavLength"/> bytes).</summary>
    public void WriteWav(Span<byte> target)
    {
        var pcm = Pcm;
        var data = pcm.Length * 2;
        ArgumentOutOfRangeException.ThrowIfLessThan(target.Length, 44 + data, nameof(target));
        "RIFF"u8.CopyTo(target);
        BinaryPrimitives.WriteInt32LittleEndian(target[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(target[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(target[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(target[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(target[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(target[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(target[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(target[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(target[34..], 16);
        "data"u8.CopyTo(target[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(target[40..], data);
        var samples = target.Slice(44, data);
        for (var i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(samples[(i * 2)..], pcm[i]);
    }

    /// <summary>Device-side copies, made on first play and kept for the process.</summary>
    internal object? DeviceSound;
    internal nint DeviceWav;
    internal int DeviceWavLength;

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
