using Engine.Scene;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// Plays one <see cref="AudioClip"/>. <see cref="Play"/> always starts the clip from its beginning;
/// <see cref="IsPlaying"/> is true until <see cref="Stop"/> or, for a clip that does not loop, until its length
/// (divided by the pitch) of real time has passed. That state is kept here, so it reads the same with or
/// without a sound device. Loudness is <see cref="Volume"/> × the group volume × the listener volume of the scene.
/// A clip that is not ready yet (see <see cref="AudioClip.Later"/>) is waited for: the source plays, at time 0, and
/// the clip starts from its beginning in the first frame it is ready.
/// </summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? _clip;
    bool _playing;
    double _position;
    // device voice: a sound alias for one-shots, a music stream for loops
    Sound? _sound;
    Music? _music;
    AudioClip? _voiceClip;
    bool _voiceLoop;
    float _appliedVolume = -1f, _appliedPitch = -1f;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            _clip = value;
            if (_playing) Stop();
        }
    }

    public bool Loop { get; set; }

    /// <summary>0 to 1 (default 1); values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : 0f;
    }
    float _volume = 1f;

    /// <summary>Playback rate, 1 for the clip as made; clamped to [0.05, 4].</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? System.Math.Clamp(value, 0.05f, 4f) : 1f;
    }
    float _pitch = 1f;

    /// <summary>Starts playing when the component starts (default false).</summary>
    public bool PlayOnStart { get; set; }

    public AudioGroup Group { get; set; } = AudioGroup.Effects;

    public bool IsPlaying => _playing;

    /// <summary>Seconds into the clip (at pitch 1).</summary>
    public float Time => (float)_position;

    /// <summary>Plays the clip from its start (restarting it if it was playing). Without a clip, nothing happens.</summary>
    public void Play()
    {
        if (_clip == null || !IsAlive) return;
        var system = AudioSystem.Of(Scene);
        system.Register(this);
        _playing = true;
        _position = 0;
        _waiting = !_clip.IsReady;
        if (!_waiting && AudioDevice.IsReady) StartVoice(system.GainFor(this));
    }

    // playing a clip that is not ready yet: its voice starts once it is
    bool _waiting;

    public void Stop()
    {
        _playing = false;
        _position = 0;
        if (_sound is { } s) Raylib.StopSound(s);
        if (_music is { } m) Raylib.StopMusicStream(m);
    }

    protected internal override void Start()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        ReleaseVoice();
        if (SceneObject.Scene.GetSystem<AudioSystem>() is { } system) system.Unregister(this);
    }

    internal void Advance(float realDelta, float gain)
    {
        if (!_playing || _clip == null) return;
        if (_waiting)
        {
            if (!_clip.IsReady) return;
            _waiting = false;
            if (AudioDevice.IsReady) StartVoice(gain);
            return;
        }
        _position += realDelta * _pitch;
        if (_position >= _clip.Length)
        {
            if (Loop && _clip.Length > 0f) _position %= _clip.Length;
            else { Stop(); return; }
        }
        if (!AudioDevice.IsReady) return;
        var volume = _volume * gain;
        if (_music is { } m)
        {
            Raylib.UpdateMusicStream(m);
            if (volume != _appliedVolume) Raylib.SetMusicVolume(m, volume);
            if (_pitch != _appliedPitch) Raylib.SetMusicPitch(m, _pitch);
        }
        else if (_sound is { } s)
        {
            if (volume != _appliedVolume) Raylib.SetSoundVolume(s, volume);
            if (_pitch != _appliedPitch) Raylib.SetSoundPitch(s, _pitch);
        }
        _appliedVolume = volume;
        _appliedPitch = _pitch;
    }

    // volume and pitch are set before the start so a muted scene never blips
    void StartVoice(float gain)
    {
        if (_voiceClip != _clip || _voiceLoop != Loop) ReleaseVoice();
        _voiceClip = _clip;
        _voiceLoop = Loop;
        _appliedVolume = _volume * gain;
        _appliedPitch = _pitch;
        if (Loop)
        {
            var m = _music ?? AudioDevice.MusicOf(_clip!);
            m.Looping = true;
            _music = m;
            Raylib.StopMusicStream(m);
            Raylib.SetMusicVolume(m, _appliedVolume);
            Raylib.SetMusicPitch(m, _appliedPitch);
            Raylib.PlayMusicStream(m);
        }
        else
        {
            var s = _sound ?? Raylib.LoadSoundAlias(AudioDevice.SoundOf(_clip!));
            _sound = s;
            Raylib.StopSound(s);
            Raylib.SetSoundVolume(s, _appliedVolume);
            Raylib.SetSoundPitch(s, _appliedPitch);
            Raylib.PlaySound(s);
        }
    }

    void ReleaseVoice()
    {
        if (!AudioDevice.IsReady) return;
        if (_sound is { } s) Raylib.UnloadSoundAlias(s);
        if (_music is { } m) Raylib.UnloadMusicStream(m);
        _sound = null;
        _music = null;
    }
}
