using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// The process's sound output. Opened once by a windowed host; headless runs never open it. Without a ready
/// device every source stays silent but keeps its playing state as if it sounded. A device that takes sound faster
/// than it could play it (a null sink) counts as none: its mixing thread would spin a core and hold the mixer's lock
/// against the frame loop.
/// </summary>
public static class AudioDevice
{
    /// <summary>How long the opened device is watched for pacing, in milliseconds.</summary>
    const int PacingProbeMs = 30;
    /// <summary>A device that mixed more than this many times real time during the probe is not paced.</summary>
    const double UnpacedFactor = 4;
    /// <summary>Frames a paced device may take at once to fill its buffer (a tenth of a second at 48 kHz).</summary>
    const long BufferAllowance = 4800;

    static readonly object Gate = new();
    static bool _opened, _reported;
    static long _mixedFrames;

    /// <summary>True once a device was opened and reported ready.</summary>
    public static bool IsReady { get; private set; }

    /// <summary>Opens the default output device (once per process; later calls do nothing). Returns whether it is ready.</summary>
    /// <remarks>Call on the thread that runs the frame loop.</remarks>
    public static bool Open()
    {
        lock (Gate)
        {
            if (_opened) return IsReady;
            _opened = true;
            // without a card the sound library prints a screen of its own errors; the one line below says it instead
            QuietAlsa();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try { Raylib.InitAudioDevice(); }
            finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
            IsReady = Raylib.IsAudioDeviceReady();
            _reported = true;
            if (IsReady && !KeepsTime(out var mixed, out var ms))
            {
                Raylib.CloseAudioDevice();
                IsReady = false;
                Log.Info("Audio: the sound device took {0} frames in {1:0} ms, faster than it could play them (a null sink?); sounds are silent.", mixed, ms);
            }
            else if (IsReady) Log.Info("Audio: output device ready.");
            else Log.Info("Audio: no sound device; sounds are silent.");
            return IsReady;
        }
    }

    // counts what the device mixes for a moment: a sound card takes about real time plus its buffer
    static unsafe bool KeepsTime(out long mixed, out double milliseconds)
    {
        Interlocked.Exchange(ref _mixedFrames, 0);
        var clock = Stopwatch.StartNew();
        Raylib.AttachAudioMixedProcessor(&CountMixed);
        Thread.Sleep(PacingProbeMs);
        Raylib.DetachAudioMixedProcessor(&CountMixed);
        milliseconds = clock.Elapsed.TotalMilliseconds;
        mixed = Interlocked.Read(ref _mixedFrames);
        return mixed <= BufferAllowance + UnpacedFactor * milliseconds / 1000 * DeviceRate;
    }

    static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = snd_lib_error_set_handler(&IgnoreAlsaError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libasound.so.2")]
    static extern unsafe int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // the library's handler is variadic; the arguments after the format are never read here
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    /// <summary>The rate the device mixes at (raylib's default).</summary>
    const int DeviceRate = 48000;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static unsafe void CountMixed(void* buffer, uint frames) => Interlocked.Add(ref _mixedFrames, frames);

    /// <summary>Says once per process that audio is silent because no device was opened (headless runs).</summary>
    internal static void ReportIfSilent()
    {
        lock (Gate)
        {
            if (_reported) return;
            _reported = true;
            if (!_opened) Log.Info("Audio: no device opened (headless); sounds are silent.");
        }
    }

    internal static unsafe Sound SoundOf(AudioClip clip)
    {
        if (clip.DeviceSound is Sound existing) return existing;
        Sound sound;
        fixed (short* p = clip.Samples)
            sound = Raylib.LoadSoundFromWave(new Wave { SampleCount = (uint)clip.SampleCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p });
        clip.DeviceSound = sound;
        return sound;
    }

    // the stream decoder reads this memory for as long as the music lives, so it is never moved or freed
    internal static unsafe Music MusicOf(AudioClip clip)
    {
        if (clip.DeviceWav == 0)
        {
            // written straight into native memory: a managed copy of a track would be megabytes of garbage
            var length = clip.WavLength;
            var native = (byte*)NativeMemory.Alloc((nuint)length);
            clip.WriteWav(new Span<byte>(native, length));
            clip.DeviceWav = (nint)native;
            clip.DeviceWavLength = length;
        }
        var ext = ".wav"u8;
        sbyte* type = stackalloc sbyte[5];
        for (var i = 0; i < 4; i++) type[i] = (sbyte)ext[i];
        type[4] = 0;
        return Raylib.LoadMusicStreamFromMemory(type, (byte*)clip.DeviceWav, clip.DeviceWavLength);
    }
}
