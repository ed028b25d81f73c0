/*
 * Drives one animated graph line through a whole update per frame and times it, then times adding
 * values alone. The local Step adds a value, runs a frame and fetches the mesh; it serves both
 * warm-up and measurement, so its counter runs on and the curve has no break between them.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.Ui;
using VuziRoru.Ui;

namespace Rallix.Bench;

/// <summary>
/// The live line graph at its default 1000 points: a new value every frame (rescale, shift, outline), the scroll,
/// and the mesh fetched as the renderer would; also one AddValue alone.
/// </summary>
public sealed class GraphBenchmark : IBenchmark
{
    const int WarmupFrames = 300;
    const int MeasuredFrames = 3000;

    public string Name => "graph";

    public void Run(string[] args)
    {
        var scene = new Scene(1);
        using var host = new HeadlessHost(scene);
        scene.ScreenSize = new Vector2(540, 960);
        var canvas = UiBuilder.CreateCanvas(scene);
        var area = UiBuilder.CreateRect(canvas.Transform, "Graph", new Vector2(0.5f), Vector2.Zero, new Vector2(860, 300));
        var line = area.SceneObject.AddComponent<UIAnimatedGraphicsLine>();
        line.Range = 10;
        line.Width = 0.02f;
        var frame = 0;
        void Step()
        {
            var t = frame++;
            // The sine gives 10 to 110 and the remainder adds 0 to 6, so the extremes the graph
            // has to scale to keep shifting.
            line.AddValue(60 + 50 * MathF.Sin(t * 0.05f) + t % 7);
            host.RunFrames(1);
            // The mesh itself is not needed; the call is made for its cost.
            _ = line.GetMesh();
        }
        for (var i = 0; i < WarmupFrames; i++) Step();

        GC.Collect();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredFrames; i++) Step();
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        // No frames or mesh fetches run here, and the line already holds the points from the
        // earlier steps.
        var add = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredFrames; i++) line.AddValue(i % 100);
        add.Stop();

        Console.WriteLine($"points={line.VertexCount}");
        Console.WriteLine($"frames={MeasuredFrames}");
        Console.WriteLine($"ms_per_frame={clock.Elapsed.TotalMilliseconds / MeasuredFrames:F4}");
        Console.WriteLine($"us_per_add_value={add.Elapsed.TotalMilliseconds * 1000 / MeasuredFrames:F2}");
        Console.WriteLine($"bytes_per_frame={bytes / MeasuredFrames}");
    }
}
