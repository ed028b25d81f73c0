using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// The process's sound output. Opened once by a windowed host; headless runs never open it. Without a ready
/// device every source stays silent but keeps its playing state as if it sounded.
/// </summary>
public static class AudioDevice
{
    static readonly object Gate = new();
    static bool _opened, _reported;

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
            Raylib.InitAudioDevice();
            IsReady = Raylib.IsAudioDeviceReady();
            _reported = true;
            if (IsReady) Log.Info("Audio: output device ready.");
            else Log.Info("Audio: no sound device; sounds are silent.");
            return IsReady;
        }
    }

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
            var wav = clip.ToWav();
            var native = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.AsSpan().CopyTo(new Span<byte>(native, wav.Length));
            clip.DeviceWav = (nint)native;
            clip.DeviceWavLength = wav.Length;
        }
        var ext = ".wav"u8;
        sbyte* type = stackalloc sbyte[5];
        for (var i = 0; i < 4; i++) type[i] = (sbyte)ext[i];
        type[4] = 0;
        return Raylib.LoadMusicStreamFromMemory(type, (byte*)clip.DeviceWav, clip.DeviceWavLength);
    }
}
