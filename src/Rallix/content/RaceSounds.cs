using Engine.Audio;

namespace Rallix.Content;

/// <summary>
/// The clips the race's and the windows' templates play. <see cref="Synthesized"/> takes them from the engine's sound bank (seconds
/// of synthesis on first use); <see cref="Silent"/> gives short silent clips of the same kinds, for runs without sound
/// (headless races, tests, benchmarks), so sources still play, stop and report playing as they would.
/// </summary>
public sealed class RaceSounds
{
    public required AudioClip Engine { get; init; }
    public required AudioClip Idle { get; init; }
    public required AudioClip Screech { get; init; }
    public required AudioClip Impact { get; init; }
    public required AudioClip Obstacle { get; init; }
    public required AudioClip Siren { get; init; }
    /// <summary>The countdown's beep.</summary>
    public AudioClip CountdownBeep { get; init; } = Quiet("countdown_beep", 0.3f);
    /// <summary>The engine starting during the countdown.</summary>
    public AudioClip EngineStart { get; init; } = Quiet("engine_start", 1f);
    /// <summary>The main menu's start sound.</summary>
    public AudioClip MenuChime { get; init; } = Quiet("menu_chime", 0.5f);
    /// <summary>Three firework bursts for the first result of a run.</summary>
    public IReadOnlyList<AudioClip> Fireworks { get; init; } = [Quiet("firework_rocket", 1f), Quiet("firework_boom", 1f), Quiet("firework_pops", 1f)];

    public static RaceSounds Synthesized()
    {
        var bank = SoundBank.Default;
        return new RaceSounds
        {
            Engine = bank.EngineLoop, Idle = bank.IdleRumble, Screech = bank.TyreScreech,
            Impact = bank.ImpactThud, Obstacle = bank.ObstacleKnock, Siren = Content.Siren.Clip,
            CountdownBeep = bank.CountdownBeep, EngineStart = bank.EngineStart, MenuChime = bank.MenuChime, Fireworks = bank.Fireworks,
        };
    }

    public static RaceSounds Silent()
    {
        return new RaceSounds
        {
            Engine = Quiet("engine_loop", 1f), Idle = Quiet("idle_rumble", 1f), Screech = Quiet("tyre_screech", 0.6f),
            Impact = Quiet("impact_thud", 0.4f), Obstacle = Quiet("obstacle_knock", 0.3f), Siren = Quiet("siren", 2f),
        };
    }

    static AudioClip Quiet(string name, float seconds) => new(name, new float[(int)(44100 * seconds)]);
}
