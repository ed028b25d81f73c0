using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Resources;
using Rallix.App;
using Rallix.Content;
using Rallix.Race;

namespace Rallix.Bench;

/// <summary>
/// Rides every level headless with two riders (the careful autopilot and one who never lets go) and five seeds, and
/// prints one line per race, then a summary per rider: wins, levels with a fall, median race time, and how often a
/// respawn was followed by another fall within three seconds.
/// Options: <c>--levels=A-B</c> rides only those levels, <c>--seeds=N</c> rides seeds 1..N (default 5).
/// </summary>
public sealed class BalanceBenchmark : IBenchmark
{
    const float Step = 0.02f;
    const float LimitSeconds = 300f;
    const float RefallWindowSeconds = 3f;
    const int LevelsPerBike = 4;

    public string Name => "balance";

    public void Run(string[] args)
    {
        Log.WriteToStandardError = false;
        var (first, last) = LevelRange(args);
        var seeds = Option(args, "--seeds=") is { } s && int.TryParse(s, out var n) && n > 0 ? n : 5;
        var sounds = RaceSounds.Silent();
        var bikeId = Option(args, "--bike=");
        var results = new List<Outcome>();
        foreach (var rider in new[] { Rider.Careful, Rider.Full })
            for (var level = first; level <= last; level++)
                for (var seed = 1; seed <= seeds; seed++)
                {
                    var o = Ride(level, rider, seed, sounds, bikeId);
                    results.Add(o);
                    Console.WriteLine($"level={o.Level} rider={Label(rider)} seed={seed} place={o.Place} falls={o.Falls} time_s={o.Time:0.0}");
                }
        foreach (var rider in new[] { Rider.Careful, Rider.Full }) Summarise(rider, results.Where(r => r.Rider == rider).ToList());
    }

    static void Summarise(Rider rider, List<Outcome> races)
    {
        if (races.Count == 0) return;
        var wins = races.Count(r => r.Place == "First");
        var times = races.Where(r => r.Finished).Select(r => r.Time).Order().ToList();
        var median = times.Count == 0 ? 0 : times[times.Count / 2];
        var levels = races.GroupBy(r => r.Level).ToList();
        var levelsFrom4 = levels.Where(g => g.Key >= 4).ToList();
        // a level "has falls" when most of its seeds fell at least once
        var fallLevels = levelsFrom4.Count(g => g.Count(r => r.Falls > 0) * 2 > g.Count());
        var winLevels = levels.Count(g => g.Count(r => r.Place == "First") * 2 > g.Count());
        var falls = races.Sum(r => r.Falls);
        var refalls = races.Sum(r => r.Refalls);
        var botFalls = races.Sum(r => r.BotFalls);
        Console.WriteLine($"summary rider={Label(rider)} races={races.Count} wins={wins} won_levels={winLevels}/{levels.Count} " +
            $"falling_levels_from_4={fallLevels}/{levelsFrom4.Count} falls={falls} refalls_3s={refalls} bot_falls={botFalls} median_time_s={median:0.0}");
        foreach (var g in levels)
            Console.WriteLine($"  level={g.Key} rider={Label(rider)} wins={g.Count(r => r.Place == "First")}/{g.Count()} " +
                $"fell={g.Count(r => r.Falls > 0)}/{g.Count()} bot_falls={g.Sum(r => r.BotFalls)} median_time_s={g.Select(r => r.Time).Order().ElementAt(g.Count() / 2):0.0}");
    }

    static Outcome Ride(int level, Rider rider, int seed, RaceSounds sounds, string? bikeId)
    {
        var scene = new Engine.Scene.Scene(seed);
        using var host = new HeadlessHost(scene, Step);
        var resources = new ContentResources(Path.Combine(AppContext.BaseDirectory, "content"), scene);
        RallixContent.LoadOnce(resources, sounds);
        using var session = RaceRun.Start(scene, resources, level - 1, BikeFor(level, bikeId), rider == Rider.Full ? _ => true : null);
        var respawns = 0;
        var lastRespawn = float.NegativeInfinity;
        var refalls = 0;
        var botFalls = 0;
        var limit = (int)(LimitSeconds / Step);
        for (var frame = 0; frame < limit && !session.Finished; frame++)
        {
            host.RunFrames(1);
            // a fallen bot is put back in its next step, so each frame it is down counts one fall
            foreach (var bot in session.Facade.Bots) if (bot.Fell) botFalls++;
            if (session.PlayerRespawns == respawns) continue;
            respawns = session.PlayerRespawns;
            if (session.RaceTime - lastRespawn < RefallWindowSeconds) refalls++;
            lastRespawn = session.RaceTime;
        }
        var place = session.Finished ? session.Facade.ResultPlace.ToString() : "Unfinished";
        return new Outcome(level, rider, place, respawns, refalls, botFalls, session.RaceTime, session.Finished);
    }

    /// <summary>The bike a player who wins most races rides on <paramref name="level"/>: a new one every four levels.</summary>
    static string BikeFor(int level, string? chosen)
    {
        if (chosen != null) return chosen;
        var bikes = BikeIds.Value;
        return bikes[Math.Min(bikes.Count - 1, (level - 1) / LevelsPerBike)];
    }

    static readonly Lazy<List<string>> BikeIds = new(() =>
    {
        var r = new ContentResources(Path.Combine(AppContext.BaseDirectory, "content"));
        RallixContent.LoadOnce(r, RaceSounds.Silent());
        return new Rallix.Data.BikeProvider(r).GetAllData().Select(b => b.Id).ToList();
    });

    static (int First, int Last) LevelRange(string[] args)
    {
        var count = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "levels"), "*.json").Length;
        if (Option(args, "--levels=") is not { } range) return (1, count);
        var parts = range.Split('-');
        var a = int.Parse(parts[0]);
        var b = parts.Length > 1 ? int.Parse(parts[1]) : a;
        return (Math.Clamp(a, 1, count), Math.Clamp(b, 1, count));
    }

    static string? Option(string[] args, string prefix) =>
        args.FirstOrDefault(a => a.StartsWith(prefix, StringComparison.Ordinal))?[prefix.Length..];

    static string Label(Rider r) => r == Rider.Careful ? "careful" : "full";

    enum Rider { Careful, Full }

    sealed record Outcome(int Level, Rider Rider, string Place, int Falls, int Refalls, int BotFalls, float Time, bool Finished);
}
