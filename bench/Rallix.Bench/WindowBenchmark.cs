using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Persistence;
using Engine.Resources;
using Engine.Scene;
using Rallix.App;
using Rallix.Flow;

namespace Rallix.Bench;

/// <summary>
/// A whole autopilot race drawn in a window (needs a display, e.g. a virtual screen) on levels 1, 5, 12 and 24, at
/// 540 × 960 and at 1080 × 1920, each in a fresh process that starts the game as "--race N" does, with its sounds,
/// windows and window settings but no frame cap and a fixed 1/60 s per frame, so every run draws the same frames. Per level and size: frame time percentiles
/// and maximum, the simulation (input to late update) and render (drawing and presenting) medians, bytes allocated per
/// frame on the frame loop's thread and over the whole race (so one stray allocation shows), the time from process start to the first frame on screen, and the resident
/// memory and the managed heap at the finish; also the meshes and their vertices drawn per frame (medians). The frame figures cover the race itself: from the end of the countdown to the player's
/// finish (the result screen's arrival is not a race frame). Options: --levels=1,24 and --sizes=540x960 narrow the runs;
/// --menu adds a run of the menu as the plain play command starts it ("level=menu", on a fresh record, for --frames frames,
/// 120 unless given); --frames=N stops every run after N frames (start-up figures without a whole race); --trace=DIR
/// writes each run's frames, split by stage with the main thread's CPU time and the collections, to a CSV file there.
/// </summary>
public sealed class WindowBenchmark : IBenchmark
{
    const string ChildFlag = "--window-child=";
    /// <summary>A race that has not finished by then is cut short (a stuck autopilot must not hang the benchmark).</summary>
    const int MaxFrames = 60 * 240;
    static readonly int[] ShotFrames = [120, 600, 1200, 1800];

    public string Name => "window";

    public void Run(string[] args)
    {
        if (Option(args, ChildFlag) is { } child)
        {
            var parts = child.Split(':');
            RunChild(int.Parse(parts[0]), Size(parts[1]), int.Parse(parts[2]), parts.Length > 3 && parts[3] == "aa");
            return;
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.WriteLine("skipped=no DISPLAY (start a virtual screen, e.g. Xvfb :99 -screen 0 1920x2048x24 -noreset)");
            return;
        }
        var levels = Option(args, "--levels=")?.Split(',').Select(int.Parse).ToArray() ?? [1, 5, 12, 24];
        var sizes = Option(args, "--sizes=")?.Split(',') ?? ["540x960", "1080x1920"];
        var frames = Option(args, "--frames=") is { } f ? int.Parse(f) : 0;
        var menu = args.Contains("--menu");
        var antialias = args.Contains("--antialias");
        // the children write their frame traces there
        if (Option(args, "--trace=") is { } traceDir)
        {
            Directory.CreateDirectory(traceDir);
            Environment.SetEnvironmentVariable(TraceVariable, Path.GetFullPath(traceDir));
        }
        foreach (var size in sizes)
        {
            if (menu) Console.WriteLine(RunInChildProcess(MenuRun, size, frames > 0 ? frames : 120, antialias));
            foreach (var level in levels)
                Console.WriteLine(RunInChildProcess(level, size, frames, antialias));
        }
    }

    static string? Option(string[] args, string prefix) =>
        args.FirstOrDefault(a => a.StartsWith(prefix, StringComparison.Ordinal))?[prefix.Length..];

    static (int Width, int Height) Size(string text)
    {
        var parts = text.Split('x');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    const string TraceVariable = "RALLIX_BENCH_TRACE";

    /// <summary>The level number that stands for the menu in a child's arguments.</summary>
    const int MenuRun = 0;

    // a process per race: the first frame is timed from a cold start and the memory is that race's alone
    static string RunInChildProcess(int level, string size, int frames, bool antialias)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        // started as "dotnet Rallix.Bench.dll": the child needs the assembly named again
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(typeof(WindowBenchmark).Assembly.Location);
        psi.ArgumentList.Add("window");
        psi.ArgumentList.Add($"{ChildFlag}{level}:{size}:{frames}{(antialias ? ":aa" : "")}");
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var lines = p.StandardOutput.ReadToEnd().Split('\n');
        p.WaitForExit();
        var result = lines.FirstOrDefault(l => l.StartsWith("level=", StringComparison.Ordinal));
        if (result != null) return result.TrimEnd();
        var reason = lines.FirstOrDefault(l => l.StartsWith("skipped=", StringComparison.Ordinal))
            ?? $"failed=exit {p.ExitCode}: {stderr.Result.Split('\n').LastOrDefault(l => l.Trim().Length > 0)}";
        return $"level={(level == MenuRun ? "menu" : level)} size={size} {reason.TrimEnd()}";
    }

    // the game as "--race N" starts it, ridden by the cycle autopilot through scripted input
    static void RunChild(int level, (int Width, int Height) size, int frames, bool antialias)
    {
        var processStart = Process.GetCurrentProcess().StartTime;
        Log.WriteToStandardError = false;
        var scene = new Scene(0);
        var resources = new ContentResources(Path.Combine(AppContext.BaseDirectory, "content"), scene);
        var launcher = new RallixLauncher(new RallixRootOptions
        {
            Scene = scene, Resources = resources, Store = new MemoryPreferenceStore(), StraightToLevel = level == MenuRun ? null : level - 1,
        });
        launcher.Prepare();
        WindowHost host;
        try
        {
            host = new WindowHost(scene, new WindowHostOptions
            {
                Width = size.Width, Height = size.Height, VSync = false, FixedFrameTime = 1f / 60f,
                // as a player's first start has it, unless told
                Antialias = antialias ? true : null,
            });
        }
        catch (InvalidOperationException e)
        {
            Console.WriteLine($"skipped={e.Message}");
            return;
        }
        using (host)
        {
            scene.CreateObject("Launcher").AddComponent(launcher);
            var input = new ScriptedInput();
            scene.InputSource = input;
            var game = launcher.Game!;
            // the menu waits for a player; a race is ridden by the autopilot
            var pilot = level == MenuRun ? null : CycleAutopilot.Start(game, input);
            var maxFrames = frames > 0 ? frames : MaxFrames;
            var probe = new Probe(host, () => game.State is GameplayState { RaceSteps: > 0, GameFacade.Complete: false },
                () => pilot != null && pilot.Races >= 1, processStart, maxFrames)
            {
                ShotPrefix = Environment.GetEnvironmentVariable("RALLIX_BENCH_SHOTS") is { Length: > 0 } shots
                    ? Path.Combine(shots, $"level-{level}-{size.Width}x{size.Height}-frame-") : null,
            };
            scene.AddSystem(probe);
            if (Environment.GetEnvironmentVariable(TraceVariable) is { Length: > 0 } dir)
                probe.Trace = new FrameTrace(scene, Path.Combine(dir, $"frames-{(level == MenuRun ? "menu" : level)}-{size.Width}x{size.Height}.csv"),
                    () => game.State, maxFrames);
            host.FrameEnded += probe.FrameEnded;
            host.Run();
            probe.Trace?.Save();
            Console.WriteLine($"level={(level == MenuRun ? "menu" : level)} size={size.Width}x{size.Height} {probe.Summary()} antialias={host.Antialiased} rss_mb={Environment.WorkingSet / 1048576.0:0} gc_heap_mb={GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0}");
        }
    }

    /// <summary>Times each frame from the previous frame's end: up to the first render system, then to the screen.</summary>
    sealed class Probe(WindowHost host, Func<bool> racing, Func<bool> finished, DateTime processStart, int maxFrames) : IRenderSystem
    {
        readonly List<double> _frame = new(MaxFrames), _render = new(MaxFrames), _sim = new(MaxFrames), _draws = new(MaxFrames), _vertices = new(MaxFrames);
        long _lastEnd, _renderStart;
        public string? ShotPrefix { get; init; }
        int _frames;
        double _firstFrameMs;

        // before every other render system
        public int RenderOrder => int.MinValue;

        public void Render()
        {
            _renderStart = Stopwatch.GetTimestamp();
            // the game asks for 60 frames a second; the benchmark wants each frame's own cost
            host.Scene.Time.TargetFrameRate = 0;
            // race frames are fixed steps: two builds show the same moments, to compare the look
            if (ShotPrefix != null && _wasRacing && Array.IndexOf(ShotFrames, _frame.Count + 1) >= 0)
                _ = Engine.Rendering.ScreenCapture.Capture(host.Scene, $"{ShotPrefix}{_frame.Count + 1}.png");
        }

        public void FrameEnded()
        {
            var now = Stopwatch.GetTimestamp();
            _frames++;
            if (_frames == 1) _firstFrameMs = (DateTime.Now - processStart).TotalMilliseconds;
            var racing1 = racing();
            // a frame counts when the race ran in it from its start to its end
            if (racing1 && _wasRacing)
            {
                _frame.Add(Stopwatch.GetElapsedTime(_lastEnd, now).TotalMilliseconds);
                _sim.Add(Stopwatch.GetElapsedTime(_lastEnd, _renderStart).TotalMilliseconds);
                _render.Add(Stopwatch.GetElapsedTime(_renderStart, now).TotalMilliseconds);
                var renderer = host.Scene.GetSystem<Engine.Rendering.SceneRenderer>();
                _draws.Add(renderer?.DrawCallsLastFrame ?? 0);
                _vertices.Add(renderer?.VerticesLastFrame ?? 0);
                Bytes += GC.GetAllocatedBytesForCurrentThread() - _bytesAtFrameStart;
                _cpuEnd = (CpuClock.Thread(), CpuClock.Process());
                if (_cpuStart.Thread == 0) _cpuStart = _cpuAtFrameStart;
            }
            Trace?.FrameEnded(racing1 && _wasRacing, host.Scene.StepsLastFrame);
            _wasRacing = racing1;
            if (finished() || _frames >= maxFrames) host.QuitRequested = true;
            _lastEnd = Stopwatch.GetTimestamp();
            _bytesAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
            _cpuAtFrameStart = (CpuClock.Thread(), CpuClock.Process());
        }

        // CPU time of the frame loop's thread and of the whole process (the rasteriser's threads too), in ms, over
        // the counted frames: a figure that holds on a busy machine, where wall-clock frame times do not
        (double Thread, double Process) _cpuStart, _cpuEnd, _cpuAtFrameStart;

        bool _wasRacing;
        long _bytesAtFrameStart;

        public FrameTrace? Trace { get; set; }

        long Bytes { get; set; }

        public string Summary()
        {
            var n = _frame.Count;
            _frame.Sort(); _render.Sort(); _sim.Sort(); _draws.Sort(); _vertices.Sort();
            static double At(List<double> sorted, double q) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))];
            return $"frame_ms_p50={At(_frame, 0.5):0.00} frame_ms_p95={At(_frame, 0.95):0.00} frame_ms_p99={At(_frame, 0.99):0.00} " +
                $"frame_ms_max={(n == 0 ? 0 : _frame[^1]):0.00} render_ms_p50={At(_render, 0.5):0.00} sim_ms_p50={At(_sim, 0.5):0.00} " +
                $"bytes_per_frame={(n == 0 ? 0 : Bytes / (double)n):0.0##} bytes_total={Bytes} first_frame_ms={_firstFrameMs:0} draws_p50={At(_draws, 0.5):0} vertices_p50={At(_vertices, 0.5):0} frames={n} finished={finished()} " +
                $"main_cpu_ms_per_frame={(n == 0 ? 0 : (_cpuEnd.Thread - _cpuStart.Thread) / n):0.00} cpu_ms_per_frame={(n == 0 ? 0 : (_cpuEnd.Process - _cpuStart.Process) / n):0.00}";
        }
    }

    /// <summary>The calling thread's and the whole process's CPU time, milliseconds (0 where the clock is missing).</summary>
    internal static class CpuClock
    {
        struct TimeSpec { public long Seconds, Nanoseconds; }
        const int ProcessClock = 2, ThreadClock = 3;
        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
        static extern int ClockGetTime(int clock, out TimeSpec time);

        public static double Thread() => Read(ThreadClock);
        public static double Process() => Read(ProcessClock);

        static double Read(int clock) => ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;
    }
}
