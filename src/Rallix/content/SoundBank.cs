using Engine.Audio;
using Engine.Audio.Synthesis;
using Engine.Diagnostics;

namespace Rallix.Content;

/// <summary>
/// Every sound of the game, synthesized in code (no sample files): engine loop and idle, tyre screech, impact,
/// obstacle knock, countdown beeps, engine start, three fireworks, the menu chime and three music tracks of
/// more than a minute each. <see cref="Create"/> renders them all, in parallel; the result is the same every run.
/// </summary>
public sealed class SoundBank
{
    static readonly Lazy<SoundBank> Shared = new(Create);

    SoundBank(Dictionary<string, AudioClip> clips)
    {
        All = clips.Values.ToArray();
        EngineLoop = clips["engine_loop"];
        IdleRumble = clips["idle_rumble"];
        TyreScreech = clips["tyre_screech"];
        ImpactThud = clips["impact_thud"];
        ObstacleKnock = clips["obstacle_knock"];
        CountdownBeep = clips["countdown_beep"];
        CountdownGo = clips["countdown_go"];
        EngineStart = clips["engine_start"];
        Fireworks = [clips["firework_rocket"], clips["firework_boom"], clips["firework_pops"]];
        MenuChime = clips["menu_chime"];
        Music = [clips["music_sunny_ride"], clips["music_night_chase"], clips["music_garage_groove"]];
    }

    /// <summary>The process's bank, rendered on first use.</summary>
    public static SoundBank Default => Shared.Value;

    /// <summary>Loops seamlessly; set the source's pitch from the speed (1 is a low cruise).</summary>
    public AudioClip EngineLoop { get; }
    /// <summary>Loops seamlessly.</summary>
    public AudioClip IdleRumble { get; }
    public AudioClip TyreScreech { get; }
    public AudioClip ImpactThud { get; }
    public AudioClip ObstacleKnock { get; }
    public AudioClip CountdownBeep { get; }
    /// <summary>The longer, higher beep at the end of a countdown.</summary>
    public AudioClip CountdownGo { get; }
    public AudioClip EngineStart { get; }
    /// <summary>Three different bursts: a whistling rocket, a deep boom, a triple pop with glitter.</summary>
    public IReadOnlyList<AudioClip> Fireworks { get; }
    public AudioClip MenuChime { get; }
    /// <summary>Bright and upbeat; dark and driving; a laid-back swing groove.</summary>
    public IReadOnlyList<AudioClip> Music { get; }
    public IReadOnlyList<AudioClip> All { get; }

    /// <summary>Renders every clip (a second or two of work on several cores).</summary>
    public static SoundBank Create()
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        var recipes = new (string Name, Func<float[]> Make)[]
        {
            ("music_sunny_ride", () => Sequencer.Render(Songs.SunnyRide)),
            ("music_night_chase", () => Sequencer.Render(Songs.NightChase)),
            ("music_garage_groove", () => Sequencer.Render(Songs.GarageGroove)),
            ("engine_loop", SoundEffects.EngineLoop),
            ("idle_rumble", SoundEffects.IdleRumble),
            ("tyre_screech", SoundEffects.TyreScreech),
            ("impact_thud", SoundEffects.ImpactThud),
            ("obstacle_knock", SoundEffects.ObstacleKnock),
            ("countdown_beep", () => SoundEffects.Beep(go: false)),
            ("countdown_go", () => SoundEffects.Beep(go: true)),
            ("engine_start", SoundEffects.EngineStart),
            ("firework_rocket", () => SoundEffects.Firework(0)),
            ("firework_boom", () => SoundEffects.Firework(1)),
            ("firework_pops", () => SoundEffects.Firework(2)),
            ("menu_chime", SoundEffects.MenuChime),
        };
        var clips = new AudioClip[recipes.Length];
        Parallel.For(0, recipes.Length, i => clips[i] = new AudioClip(recipes[i].Name, recipes[i].Make(), Dsp.Rate));
        Log.Info("Audio: {0} clips synthesized in {1} ms.", clips.Length, started.ElapsedMilliseconds);
        return new SoundBank(clips.ToDictionary(c => c.Name));
    }

    /// <summary>Writes every clip as <c>NAME.wav</c> into <paramref name="folder"/> (created if missing); returns the paths.</summary>
    public IReadOnlyList<string> WriteWavFiles(string folder)
    {
        Directory.CreateDirectory(folder);
        var paths = new List<string>();
        foreach (var clip in All)
        {
            var path = Path.Combine(folder, clip.Name + ".wav");
            File.WriteAllBytes(path, clip.ToWav());
            paths.Add(path);
        }
        return paths;
    }
}
