using Engine.Scene;

namespace Engine.Audio;

/// <summary>
/// Per scene: the listener volume and group volumes, and the per-frame upkeep of playing sources (their
/// playing state in real time, stream refills, volume and pitch changes). The last frame system.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    readonly Scene.Scene _scene;
    // room for every sound of a race playing at once: growing it as one more starts than ever before takes memory mid-race
    readonly List<AudioSource> _sources = new(128);
    float _listener = 1f, _music = 1f, _effects = 1f;

    AudioSystem(Scene.Scene scene)
    {
        _scene = scene;
        AudioDevice.ReportIfSilent();
    }

    public int FrameOrder => 400;

    public static AudioSystem Of(Scene.Scene scene) => scene.GetOrAddSystem(static s => new AudioSystem(s));

    /// <summary>Master loudness of everything heard in this scene, 0 to 1 (the game uses 0 or 1).</summary>
    public float ListenerVolume { get => _listener; set => _listener = Clamp(value); }
    public float MusicVolume { get => _music; set => _music = Clamp(value); }
    public float EffectsVolume { get => _effects; set => _effects = Clamp(value); }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    public void Tick(float deltaTime)
    {
        // sound runs in real time, whatever the time scale
        var real = _scene.Time.UnscaledDeltaTime;
        for (var i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            if (!s.IsAlive) { _sources.RemoveAt(i); continue; }
            s.Advance(real, GainFor(s));
        }
    }

    internal float GainFor(AudioSource source) => _listener * (source.Group == AudioGroup.Music ? _music : _effects);

    static float Clamp(float v) => float.IsFinite(v) ? System.Math.Clamp(v, 0f, 1f) : 0f;
}
