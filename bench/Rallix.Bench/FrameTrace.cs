using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Scene;

namespace Rallix.Bench;

/// <summary>
/// Splits each frame of a window run at the stage boundaries and writes one CSV line per race frame: wall and
/// main-thread CPU milliseconds for input, the fixed steps (FixedUpdate and physics), Update (with routines and
/// continuations), the frame systems (animators to audio), LateUpdate with the late systems, the 3D scene, the UI,
/// the overlays and the end (pending destroys, then the buffer swap), plus the collections, the collector's pause and
/// the bytes allocated on the frame loop's thread and the meshes and vertices drawn in that frame. A stage's wall time far above its CPU time is the
/// main thread waiting, mostly for the software rasteriser. The markers join every stage as systems and cost two
/// clock reads each; the figures go to a table made up front and are written out at the end, so tracing allocates
/// nothing per frame and starts no collection of its own.
/// </summary>
sealed class FrameTrace : IPointerEventSystem, IPhysicsSystem, IFrameSystem, ILateSystem
{
    // "probe" is the window benchmark's own render system, first of all
    static readonly string[] Stages = ["input", "fixed", "update", "systems", "late", "probe", "scene", "ui", "overlay", "end"];
    static readonly string[] Totals = ["wall_ms", "cpu_ms", "steps"];
    static readonly string[] Tail = ["gen0", "gen1", "gen2", "gc_pause_ms", "alloc_bytes", "draws", "vertices", "mono_start_s"];
    static readonly int Columns = Totals.Length + 2 * Stages.Length + Tail.Length;

    readonly long[] _wall = new long[Stages.Length];
    readonly double[] _cpu = new double[Stages.Length];
    readonly double[] _rows;
    readonly int[] _frameOf;
    readonly object?[] _stateOf;
    readonly string _path;
    readonly Func<object?> _state;
    readonly Engine.Rendering.SceneRenderer? _renderer;
    long _lastWall, _frameWall, _pauseTicks, _allocAtStart;
    double _lastCpu, _frameCpu;
    int _gen0, _gen1, _gen2, _frame, _count;

    /// <param name="state">The game's state object; its type names the state in the file.</param>
    /// <param name="maxFrames">At most this many frames are kept.</param>
    public FrameTrace(Scene scene, string path, Func<object?> state, int maxFrames)
    {
        _path = path;
        _state = state;
        _rows = new double[maxFrames * Columns];
        _frameOf = new int[maxFrames];
        _stateOf = new object?[maxFrames];
        _renderer = scene.GetSystem<Engine.Rendering.SceneRenderer>();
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

    /// <summary>Closes the frame after the buffer swap and keeps its figures when <paramref name="keep"/>.</summary>
    public void FrameEnded(bool keep, int steps)
    {
        Mark(9);
        if (keep && _count < _frameOf.Length)
        {
            var row = _rows.AsSpan(_count * Columns, Columns);
            var k = 0;
            row[k++] = Ms(Stopwatch.GetTimestamp() - _frameWall);
            row[k++] = ThreadCpu() - _frameCpu;
            row[k++] = steps;
            for (var i = 0; i < Stages.Length; i++)
            {
                row[k++] = Ms(_wall[i]);
                row[k++] = _cpu[i];
            }
            row[k++] = GC.CollectionCount(0) - _gen0;
            row[k++] = GC.CollectionCount(1) - _gen1;
            row[k++] = GC.CollectionCount(2) - _gen2;
            row[k++] = (GC.GetTotalPauseDuration().Ticks - _pauseTicks) / (double)TimeSpan.TicksPerMillisecond;
            row[k++] = GC.GetAllocatedBytesForCurrentThread() - _allocAtStart;
            row[k++] = _renderer?.DrawCallsLastFrame ?? 0;
            row[k++] = _renderer?.VerticesLastFrame ?? 0;
            // the monotonic clock, to find the frame in a profiler's record
            row[k] = _frameWall / (double)Stopwatch.Frequency;
            _frameOf[_count] = _frame;
            _stateOf[_count] = _state();
            _count++;
        }
        _frame++;
        Array.Clear(_wall);
        Array.Clear(_cpu);
        Reset();
    }

    public void Save()
    {
        var text = new StringBuilder();
        text.Append("frame,state");
        foreach (var t in Totals) text.Append(',').Append(t);
        foreach (var s in Stages) text.Append(',').Append(s).Append("_wall,").Append(s).Append("_cpu");
        foreach (var t in Tail) text.Append(',').Append(t);
        text.Append('\n');
        var ic = CultureInfo.InvariantCulture;
        for (var r = 0; r < _count; r++)
        {
            text.Append(_frameOf[r]).Append(',').Append(_stateOf[r]?.GetType().Name ?? "none");
            var row = _rows.AsSpan(r * Columns, Columns);
            for (var k = 0; k < Columns; k++) text.Append(',').Append(ic, $"{row[k]:0.######}");
            text.Append('\n');
        }
        File.WriteAllText(_path, text.ToString());
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static double ThreadCpu() => WindowBenchmark.CpuClock.Thread();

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
