using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Scene;

namespace Rallix.Bench;

/// <summary>
/// Splits each frame of a window run at the stage boundaries and writes one CSV line per race frame: wall and
/// main-thread CPU milliseconds for input, the fixed steps (FixedUpdate and physics), Update (with routines and
/// continuations), the frame systems (animators to audio), LateUpdate with the late systems, the 3D scene, the UI,
/// the overlays and the end (pending destroys, then the buffer swap), plus the collections, the collector's pause and
/// the bytes allocated in that frame, and whether the sound synthesis thread was still running. A stage's wall time
/// far above its CPU time is the main thread waiting, mostly for the software rasteriser. Its markers join every stage
/// as systems and cost two clock reads each.
/// </summary>
sealed class FrameTrace : IPointerEventSystem, IPhysicsSystem, IFrameSystem, ILateSystem
{
    // "probe" is the window benchmark's own render system, first of all
    static readonly string[] Stages = ["input", "fixed", "update", "systems", "late", "probe", "scene", "ui", "overlay", "end"];
    readonly long[] _wall = new long[Stages.Length], _cpu = new long[Stages.Length];
    readonly StringBuilder _lines = new(1 << 20);
    readonly string _path;
    readonly Func<string> _state;
    readonly long _start = Environment.TickCount64;
    long _lastWall, _lastCpu, _frameWall, _frameCpu, _pauseTicks, _allocAtStart;
    int _gen0, _gen1, _gen2, _frame;
    string _helpers = "";

    public FrameTrace(Scene scene, string path, Func<string> state)
    {
        _path = path;
        _state = state;
        _lines.Append("frame,state,since_start_ms,mono_start_s,helper_threads,wall_ms,cpu_ms,steps");
        foreach (var s in Stages) _lines.Append(',').Append(s).Append("_wall,").Append(s).Append("_cpu");
        _lines.Append(",gen0,gen1,gen2,gc_pause_ms,alloc_bytes\n");
        scene.AddSystem(this);
        scene.AddSystem(new UpdateMark(this));
        scene.AddSystem(new RenderMark(this, 5, int.MinValue + 1));
        scene.AddSystem(new RenderMark(this, 6, 50));
        scene.AddSystem(new RenderMark(this, 7, 150));
        scene.AddSystem(new RenderMark(this, 8, 300));
        Reset();
    }

    public int FrameOrder => int.MaxValue;
    public int LateOrder => int.MaxValue;

    void Reset()
    {
        _lastWall = _frameWall = Stopwatch.GetTimestamp();
        _lastCpu = _frameCpu = ThreadCpu();
        _gen0 = GC.CollectionCount(0); _gen1 = GC.CollectionCount(1); _gen2 = GC.CollectionCount(2);
        _pauseTicks = GC.GetTotalPauseDuration().Ticks;
        _allocAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    // the process's own helper threads that compete with the rasteriser's for cores
    static string HelperThreads()
    {
        var names = new List<string>();
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            string comm;
            try { comm = File.ReadAllText(Path.Combine(task, "comm")).Trim(); }
            catch (IOException) { continue; }
            if (comm.StartsWith("Sound", StringComparison.Ordinal)) names.Add(comm.Replace(' ', '_'));
        }
        return string.Join('+', names);
    }

    // a stage that did not run in this frame (no physics step) keeps 0
    void Mark(int stage)
    {
        var w = Stopwatch.GetTimestamp();
        var c = ThreadCpu();
        _wall[stage] += w - _lastWall;
        _cpu[stage] += c - _lastCpu;
        _lastWall = w;
        _lastCpu = c;
    }

    public void ProcessPointer() => Mark(0);
    public void Step(float deltaTime) => Mark(1);

    public void Tick(float deltaTime) => Mark(3);

    public void LateTick(float deltaTime) => Mark(4);

    /// <summary>Closes the frame after the buffer swap and writes its line when <paramref name="keep"/>.</summary>
    public void FrameEnded(bool keep, int steps)
    {
        Mark(9);
        if (keep)
        {
            var wall = Stopwatch.GetTimestamp() - _frameWall;
            var cpu = ThreadCpu() - _frameCpu;
            var ic = CultureInfo.InvariantCulture;
            if (_frame % 10 == 0) _helpers = HelperThreads();
            _lines.Append(_frame).Append(',').Append(_state()).Append(',')
                .Append((Environment.TickCount64 - _start).ToString(ic)).Append(',')
                .Append((_frameWall / (double)Stopwatch.Frequency).ToString("0.000000", ic)).Append(',').Append(_helpers).Append(',')
                .Append(Ms(wall).ToString("0.000", ic)).Append(',').Append((cpu / 1e6).ToString("0.000", ic)).Append(',').Append(steps);
            for (var i = 0; i < Stages.Length; i++)
                _lines.Append(',').Append(Ms(_wall[i]).ToString("0.000", ic)).Append(',').Append((_cpu[i] / 1e6).ToString("0.000", ic));
            _lines.Append(',').Append(GC.CollectionCount(0) - _gen0).Append(',').Append(GC.CollectionCount(1) - _gen1)
                .Append(',').Append(GC.CollectionCount(2) - _gen2).Append(',')
                .Append(((GC.GetTotalPauseDuration().Ticks - _pauseTicks) / 10_000.0).ToString("0.000", ic))
                .Append(',').Append(GC.GetAllocatedBytesForCurrentThread() - _allocAtStart).Append('\n');
        }
        _frame++;
        Array.Clear(_wall);
        Array.Clear(_cpu);
        Reset();
    }

    public void Save() => File.WriteAllText(_path, _lines.ToString());

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    const int ThreadCpuClock = 3;

    /// <summary>The calling thread's CPU time, nanoseconds (0 where the clock is missing).</summary>
    static long ThreadCpu() =>
        ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;

    /// <summary>The first frame system: marks where Update and the routines end.</summary>
    sealed class UpdateMark(FrameTrace trace) : IFrameSystem
    {
        public int FrameOrder => int.MinValue;
        public void Tick(float deltaTime) => trace.Mark(2);
    }

    sealed class RenderMark(FrameTrace trace, int stage, int order) : IRenderSystem
    {
        public int RenderOrder => order;
        public void Render() => trace.Mark(stage);
    }
}
