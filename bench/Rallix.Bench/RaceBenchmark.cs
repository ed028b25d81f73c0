using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Resources;
using Rallix.App;
using Rallix.Content;
using Rallix.Race;

namespace Rallix.Bench;

/// <summary>
/// The autopilot plays levels 1, 5 and 12 headless on the whole game, one physics step per frame. Per level: race time (simulated),
/// simulated seconds per wall second, microseconds per step (median, p99) and bytes allocated per step once the race
/// runs (from two seconds after the start up to the frame that finishes it). That last frame turns the game to the
/// result screen, a one-off that would otherwise read as a cost of every step: it is given on its own. Measured after
/// warm-up rounds over the same levels, until each level's median step time settles (within 3 % of the round
/// before, at least three rounds, at most 90 s).
/// </summary>
public sealed class RaceBenchmark : IBenchmark
{
    const float Step = 0.02f;
    static readonly int[] Levels = [1, 5, 12];

    public string Name => "race";

    public void Run(string[] args)
    {
        Log.WriteToStandardError = false;
        var sounds = RaceSounds.Silent();
        WarmUp(sounds);
        foreach (var level in Levels)
        {
            var r = Play(level, sounds, out var session);
            Console.WriteLine($"level={level} bikes={session.Facade.Bots.Count + 1} police={session.Facade.PoliceBots.Count} result={session.Facade.GameResult} place={session.Facade.ResultPlace}");
            Console.WriteLine($"  race_time_s={session.RaceTime:0.00} sim_per_wall={r.SimPerWall:0.0} step_us_median={r.Median:0.0} step_us_p99={r.P99:0.0} bytes_per_step={r.BytesPerStep:0.0} steps={r.Steps} finish_frame_bytes={r.FinishBytes}");
        }
    }

    /// <summary>Rounds over the measured levels until no level's median step moved by more than this share since the last round.</summary>
    const double SettledShare = 0.03;
    const int MinWarmUpRounds = 3;
    const double MaxWarmUpSeconds = 90;

    // the tiered JIT recompiles hot code in stages (with profiles) over many seconds of running it; a race measured
    // before that has settled runs partly unoptimised code
    static void WarmUp(RaceSounds sounds)
    {
        var clock = Stopwatch.StartNew();
        var last = new double[Levels.Length];
        var rounds = 0;
        var settled = false;
        while (!settled && clock.Elapsed.TotalSeconds < MaxWarmUpSeconds)
        {
            rounds++;
            settled = rounds >= MinWarmUpRounds;
            for (var i = 0; i < Levels.Length; i++)
            {
                var median = Play(Levels[i], sounds, out _).Median;
                settled &= Math.Abs(median - last[i]) <= SettledShare * last[i];
                last[i] = median;
            }
        }
        Console.WriteLine($"warmup_rounds={rounds} warmup_s={clock.Elapsed.TotalSeconds:0} settled={settled}");
    }

    static (double SimPerWall, double Median, double P99, double BytesPerStep, int Steps, long FinishBytes) Play(int level, RaceSounds sounds, out RaceRun session)
    {
        var scene = new Engine.Scene.Scene(level);
        using var host = new HeadlessHost(scene, Step);
        var resources = new ContentResources(Path.Combine(AppContext.BaseDirectory, "content"), scene);
        RallixContent.LoadOnce(resources, sounds);
        // the race is played on the whole game, launched straight into the level
        session = RaceRun.Start(scene, resources, level - 1);
        var s = session;
        var times = new List<double>(8000);
        var total = Stopwatch.StartNew();
        long allocStart = 0, allocEnd = 0, finishBytes = 0;
        var allocSteps = 0;
        var clock = new Stopwatch();
        while (!s.Finished && times.Count < 30000)
        {
            if (s.Steps == 100) allocStart = GC.GetAllocatedBytesForCurrentThread();
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            host.RunFrames(1);
            clock.Stop();
            if (s.Steps > 0) times.Add(clock.Elapsed.TotalMicroseconds);
            allocEnd = GC.GetAllocatedBytesForCurrentThread();
            if (s.Finished)
            {
                finishBytes = allocEnd - before;
                allocEnd = before;
            }
            else if (s.Steps > 100) allocSteps++;
        }
        var allocated = allocEnd - allocStart;
        total.Stop();
        var simulated = scene.Time.Time;
        times.Sort();
        var median = times.Count == 0 ? 0 : times[times.Count / 2];
        var p99 = times.Count == 0 ? 0 : times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))];
        return (simulated / total.Elapsed.TotalSeconds, median, p99, allocSteps == 0 ? 0 : allocated / (double)allocSteps, times.Count, finishBytes);
    }
}
