using System.Diagnostics;
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;

namespace Rallix.Bench;

/// <summary>The bare frame loop: 1 000 objects, each with a behaviour that moves it every frame, headless.</summary>
public sealed class FrameBenchmark : IBenchmark
{
    const int Objects = 1000;
    const int WarmupFrames = 600;
    const int MeasuredFrames = 6000;

    public string Name => "frame";

    public void Run(string[] args)
    {
        var scene = new Scene(1);
        using var host = new HeadlessHost(scene);
        for (var i = 0; i < Objects; i++)
        {
            var obj = scene.CreateObject($"Mover {i}");
            obj.Transform.Position = new Vector3(i % 40, 0, i / 40);
            obj.AddComponent<Mover>();
        }
        host.RunFrames(WarmupFrames);

        GC.Collect();
        var gcBefore = GC.CollectionCount(0);
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        host.RunFrames(MeasuredFrames);
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        Console.WriteLine($"objects={Objects}");
        Console.WriteLine($"frames={MeasuredFrames}");
        Console.WriteLine($"fps={MeasuredFrames / clock.Elapsed.TotalSeconds:F0}");
        Console.WriteLine($"ms_per_frame={clock.Elapsed.TotalMilliseconds / MeasuredFrames:F4}");
        Console.WriteLine($"bytes_per_frame={(double)bytes / MeasuredFrames:F1}");
        Console.WriteLine($"gen0_collections={GC.CollectionCount(0) - gcBefore}");
    }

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
