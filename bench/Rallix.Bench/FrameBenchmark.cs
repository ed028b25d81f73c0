/*
 * Times the engine's frame loop under a fixed load and reports time, allocation and collections
 * per run. Run picks one of two paths, both filling the scene through Populate and ending in
 * Print. The headless path calls the frames itself and can measure around them, whereas the
 * windowed path hands control to the host, so a Probe inside the scene takes the readings and asks
 * the host to quit. Both warm up first and force a collection before taking their baselines.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;

namespace Rallix.Bench;

/// <summary>
/// The bare frame loop: 1 000 objects, each with a behaviour that moves it every frame, headless. With
/// <c>--window</c> the same objects also carry a box mesh and are drawn by the renderer in a hidden window
/// (needs a display), to show what drawing costs and that it allocates nothing per frame either.
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    const int Objects = 1000;
    const int WarmupFrames = 600;
    const int MeasuredFrames = 6000;

    public string Name => "frame";

    public void Run(string[] args)
    {
        if (args.Contains("--window")) RunWindowed();
        else RunHeadless();
    }

    static void Populate(Scene scene, bool meshes)
    {
        var box = Mesh.Box(0.5f, 0.5f, 0.5f);
        var material = new Material(new Engine.Math.Color(0.9f, 0.5f, 0.2f));
        for (var i = 0; i < Objects; i++)
        {
            var obj = scene.CreateObject($"Mover {i}");
            // Lays the objects out in rows of 40: number 0 stands at (-20, 0, 5) and number 999 at
            // (19, 0, 29).
            obj.Transform.Position = new Vector3(i % 40 - 20, 0, i / 40 + 5);
            obj.AddComponent<Mover>();
            if (meshes) MeshRenderer.Add(obj, box, material);
        }
    }

    static void RunWindowed()
    {
        var scene = new Scene(1);
        WindowHost host;
        // Where no window can be opened, the benchmark prints a skipped line and returns, so later
        // benchmarks still run.
        try { host = new WindowHost(scene, new WindowHostOptions { Hidden = true, Antialias = false, VSync = false }); }
        catch (InvalidOperationException e)
        {
            Console.WriteLine($"skipped={e.Message}");
            return;
        }
        using (host)
        {
            Populate(scene, meshes: true);
            var eye = scene.CreateObject("Camera");
            eye.Transform.Position = new Vector3(0, 12, -12);
            eye.Transform.LookAt(new Vector3(0, 0, 15));
            eye.AddComponent<Camera>();
            var probe = scene.CreateObject("Probe").AddComponent<Probe>();
            // The probe ends the run through this reference, so it has to be set before Run, which
            // returns only when the loop quits.
            probe.Host = host;
            host.Run();
            Print(probe.Frames, probe.Elapsed, probe.Bytes, probe.Collections);
        }
    }

    static void Print(int frames, TimeSpan elapsed, long bytes, int collections)
    {
        Console.WriteLine($"objects={Objects}");
        Console.WriteLine($"frames={frames}");
        Console.WriteLine($"fps={frames / elapsed.TotalSeconds:F0}");
        Console.WriteLine($"ms_per_frame={elapsed.TotalMilliseconds / frames:F4}");
        Console.WriteLine($"bytes_per_frame={(double)bytes / frames:F1}");
        Console.WriteLine($"gen0_collections={collections}");
    }

    static void RunHeadless()
    {
        var scene = new Scene(1);
        using var host = new HeadlessHost(scene);
        Populate(scene, meshes: false);
        host.RunFrames(WarmupFrames);

        // Collecting first keeps garbage from setup and warm-up from triggering a collection that
        // would be counted against the measured frames.
        GC.Collect();
        var gcBefore = GC.CollectionCount(0);
        // Counts the calling thread only; allocations made on other threads do not show up.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        host.RunFrames(MeasuredFrames);
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        Print(MeasuredFrames, clock.Elapsed, bytes, GC.CollectionCount(0) - gcBefore);
    }

    /// <summary>Measures from inside the window's frame loop, then ends it.</summary>
    sealed class Probe : Behaviour
    {
        /// <summary>
        /// Readings start in the Update of frame 300 and stop in that of frame 1500. The span
        /// therefore covers 1200 whole frames, including the work done between one Update and the
        /// next, such as drawing.
        /// </summary>
        const int Warmup = 300, Measured = 1200;
        long _bytesAtStart;
        int _collectionsAtStart, _frame;
        readonly Stopwatch _clock = new();

        public WindowHost? Host { get; set; }
        public int Frames => Measured;
        public TimeSpan Elapsed => _clock.Elapsed;
        public long Bytes { get; private set; }
        public int Collections { get; private set; }

        protected internal override void Update()
        {
            _frame++;
            if (_frame == Warmup)
            {
                GC.Collect();
                _collectionsAtStart = GC.CollectionCount(0);
                _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
                _clock.Start();
            }
            else if (_frame == Warmup + Measured)
            {
                _clock.Stop();
                Bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart;
                Collections = GC.CollectionCount(0) - _collectionsAtStart;
                Host!.QuitRequested = true;
            }
        }
    }

    /// <summary>
    /// Gives each object a changing transform, so no frame finds the scene at rest. Height follows
    /// the sine of the accumulated time, between -1 and 1, while X and Z keep their place in the
    /// grid; the turn is applied on fixed steps instead.
    /// </summary>
    sealed class Mover : Behaviour
    {
        float _phase;

        protected internal override void Update()
        {
            _phase += Scene.Time.DeltaTime;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, MathF.Sin(_phase), p.Z);
        }

        protected internal override void FixedUpdate() => Transform.Rotate(Vector3.UnitY, 1f);
    }
}
