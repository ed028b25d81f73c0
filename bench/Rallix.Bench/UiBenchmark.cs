using System.Diagnostics;
using System.Numerics;
using Engine.Hosting;
using Engine.Math;
using Engine.Scene;
using Engine.Tweening;
using Engine.Ui;

namespace Rallix.Bench;

/// <summary>
/// The UI's per-frame cost without drawing: a canvas with 120 labelled buttons in a grid and 120 tweened filled
/// bars, laid out, ray-cast (the pointer moves every frame, so hover is tracked every frame) and clicked, with every graphic's mesh fetched as the renderer would.
/// </summary>
public sealed class UiBenchmark : IBenchmark
{
    const int Buttons = 120;
    const int WarmupFrames = 300;
    const int MeasuredFrames = 3000;

    public string Name => "ui";

    public void Run(string[] args)
    {
        var scene = new Scene(1);
        using var host = new HeadlessHost(scene);
        scene.ScreenSize = new Vector2(540, 960);
        var canvas = UiBuilder.CreateCanvas(scene);
        var panel = UiBuilder.CreatePanel(canvas.Transform, "Panel", Color.White, new Vector2(0.5f), Vector2.Zero, new Vector2(1040, 1880));
        var grid = panel.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(160, 120);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 6;
        var clicks = 0;
        for (var i = 0; i < Buttons; i++)
        {
            var b = UiBuilder.CreateButton(panel.Transform, $"B{i}", i.ToString(), Color.Green, Vector2.Zero, Vector2.Zero, new Vector2(160, 120), 40);
            b.Clicked += () => clicks++;
            var bar = UiBuilder.CreateImage(b.Transform, "Bar", Art.White, Color.Blue, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(140, 12));
            bar.Type = ImageType.Filled;
            bar.RaycastTarget = false;
            bar.DoFill(1, 1f + i % 7 * 0.1f).From(0).SetLoops(-1, LoopType.Yoyo);
        }
        var graphics = canvas.SceneObject.GetComponentsInChildren<Graphic>();
        var frame = 0;
        void Step()
        {
            // the pointer sweeps the grid and clicks every few frames
            var t = frame++;
            host.Input.PointerPosition = new Vector2(40 + t * 7 % 460, 60 + t * 3 % 840);
            host.Input.PointerHeld = t % 6 < 3;
            host.RunFrames(1);
            foreach (var g in graphics) _ = g.GetMesh();
        }
        for (var i = 0; i < WarmupFrames; i++) Step();

        GC.Collect();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredFrames; i++) Step();
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        Console.WriteLine($"graphics={graphics.Length}");
        Console.WriteLine($"frames={MeasuredFrames}");
        Console.WriteLine($"ms_per_frame={clock.Elapsed.TotalMilliseconds / MeasuredFrames:F4}");
        Console.WriteLine($"bytes_per_frame={bytes / MeasuredFrames}");
        Console.WriteLine($"clicks={clicks}");
    }
}
