using Engine.Audio;
using Engine.Audio.Synthesis;
using Engine.Diagnostics;

namespace Rallix.Content;

/// <summary>
/// Every sound of the game, synthesized in code (no sample files): engine loop and idle, tyre screech, impact,
/// obstacle knock, countdown beeps, engine start, three fireworks, the menu chime and three music tracks of
/// more than a minute each. The result is the same every run.
/// </summary>
public sealed class SoundBank
{
    static readonly Lazy<SoundBank> Shared = new(() => Start(background: true));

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

    /// <summary>
    /// The process's bank, made on first use: the short effects are ready when it returns (some tens of
    /// milliseconds), the music and the fireworks follow on a background thread, each clip handed over as it is
    /// ready (see <see cref="AudioClip.Later"/>), the tracks first.
    /// </summary>
    public static SoundBank Default => Shared.Value;

    /// <summary>Completes when every clip of the bank is ready.</summary>
    public Task WhenAllReady => Task.WhenAll(All.Select(c => c.WhenReady));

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

    /// <summary>Renders every clip before it returns (a second or two of work on several cores).</summary>
    public static SoundBank Create() => Start(background: false);

    static SoundBank Start(bool background)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        // what a first screen plays, rendered at once; music and fireworks can come a little later
        var now = new (string Name, Func<float[]> Make)[]
        {
            ("engine_loop", SoundEffects.EngineLoop),
            ("idle_rumble", SoundEffects.IdleRumble),
            ("tyre_screech", SoundEffects.TyreScreech),
            ("impact_thud", SoundEffects.ImpactThud),
            ("obstacle_knock", SoundEffects.ObstacleKnock),
            ("countdown_beep", () => SoundEffects.Beep(go: false)),
            ("countdown_go", () => SoundEffects.Beep(go: true)),
            ("engine_start", SoundEffects.EngineStart),
            ("menu_chime", SoundEffects.MenuChime),
        };
        var songs = new (string Name, SongStyle Style)[]
        {
            ("music_sunny_ride", Songs.SunnyRide),
            ("music_night_chase", Songs.NightChase),
            ("music_garage_groove", Songs.GarageGroove),
        };
        var later = new (string Name, Func<float[]> Make)[]
        {
            ("firework_rocket", () => SoundEffects.Firework(0)),
            ("firework_boom", () => SoundEffects.Firework(1)),
            ("firework_pops", () => SoundEffects.Firework(2)),
        };
        var clips = new Dictionary<string, AudioClip>();
        foreach (var name in now.Select(r => r.Name).Concat(songs.Select(r => r.Name)).Concat(later.Select(r => r.Name)))
            clips[name] = AudioClip.Later(name, Dsp.Rate);
        Parallel.For(0, now.Length, i => clips[now[i].Name].Fill(now[i].Make()));
        Log.Info("Audio: {0} clips synthesized in {1} ms.", now.Length, started.ElapsedMilliseconds);

        void RenderRest()
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // one song after another through the same buses: tens of megabytes once, not per song
            using var buffers = new SongBuffers();
            foreach (var (name, style) in songs) clips[name].Fill(Sequencer.Render(style, buffers));
            foreach (var (name, make) in later) clips[name].Fill(make());
            Log.Info("Audio: {0} more clips synthesized in {1} ms.", songs.Length + later.Length, clock.ElapsedMilliseconds);
        }

        void RenderRestAndLetGo()
        {
            RenderRest();
            // the effects' buffers were garbage of tens of megabytes among the tracks; a race allocates too little to
            // ever collect them, and only a compacting collection closes their holes (still start-up: the menu or
            // the countdown; the frame loop waits only while it runs managed code)
            MemoryRelease.Now();
        }

        if (!background) RenderRest();
        else
            new Thread(() =>
            {
                try { RenderRestAndLetGo(); }
                catch (Exception e) { Log.Exception(e); }
            }) { IsBackground = true, Name = "Sound synthesis", Priority = ThreadPriority.BelowNormal }.Start();
        return new SoundBank(clips);
    }

    /// <summary>Writes every clip as <c>NAME.wav</c> into <paramref name="folder"/> (created if missing); returns the paths.</summary>
    public IReadOnlyList<string> WriteWavFiles(string folder)
    {
        Directory.CreateDirectory(folder);
        var paths = new List<string>();
        foreach (var clip in All)
        {
            clip.WhenReady.Wait();
            var path = Path.Combine(folder, clip.Name + ".wav");
            File.WriteAllBytes(path, clip.ToWav());
            paths.Add(path);
        }
        return paths;
    }
}
