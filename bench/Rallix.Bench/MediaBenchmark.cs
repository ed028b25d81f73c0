/*
 * Runs three independent measurements in a row and prints each as it finishes: creating the
 * sounds, following a spline, and running frames of a populated scene. They share one stopwatch
 * and one allocation baseline, both reset before the second and third. The frames get a warm-up,
 * while the sound bank is timed on its first creation.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Effects;
using Engine.Hosting;
using Engine.Scene;
using Engine.Splines;
using Rallix.Content;

namespace Rallix.Bench;

/// <summary>
/// Media and motion costs: synthesizing the sound bank, one traveller step on a long road (project in a window,
/// travel 4 m, evaluate), and a frame of particles and animators headless.
/// </summary>
public sealed class MediaBenchmark : IBenchmark
{
    public string Name => "media";

    public void Run(string[] args)
    {
        var clock = Stopwatch.StartNew();
        var bank = SoundBank.Create();
        Console.WriteLine($"soundbank_ms={clock.ElapsedMilliseconds}");
        Console.WriteLine($"soundbank_seconds_of_audio={bank.All.Sum(c => c.Length):F1}");

        // a 2 km road of 500 points, followed the way a bike controller does each physics step
        var points = Enumerable.Range(0, 500).Select(i => new SplinePoint(new Vector3(30f * MathF.Sin(i * 0.07f), 2f * MathF.Sin(i * 0.11f), i * 4f))).ToArray();
        var spline = new Spline { Points = points, SampleRate = 16 };
        // Tangents are derived from the points first, and Rebuild then works on the finished
        // spline.
        spline.CatmullRomToBezierTangents();
        spline.Rebuild();
        double current = 0, target = 20.0;
        const int steps = 200_000;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
        for (var i = 0; i < steps; i++)
        {
            // The body is set slightly off the curve, so the projection has to search for it
            // instead of being handed a point already on the road.
            var body = spline.EvaluatePosition(current) + new Vector3(0.5f, 0, 0.3f);
            var p = spline.Project(body, 4, current, target);
            target = spline.Travel(p, 4f);
            // Near the end of the road the traveller goes back to the start, and the target is
            // reset with it so that the next search window does not reach to the far end.
            current = p >= 0.999 ? 0 : p;
            if (current == 0) target = 20.0;
        }
        clock.Stop();
        Console.WriteLine($"traveller_step_us={clock.Elapsed.TotalMilliseconds * 1000 / steps:F2}");
        Console.WriteLine($"traveller_bytes_per_step={(GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)steps:F1}");

        var scene = new Scene(1);
        using var host = new HeadlessHost(scene);
        for (var i = 0; i < 20; i++)
        {
            var obj = scene.CreateObject($"Smoke {i}");
            ParticlePresets.ExhaustSmoke(obj.AddComponent<ParticleSystem>());
            var bike = scene.CreateObject($"Bike {i}");
            scene.CreateObject("Visual", bike.Transform);
            // The clip is given the name of the child created just above, and the flag is set so
            // that the animator has a roll to play.
            bike.AddComponent<Animator>().WhileBool("Roll", ClipLibrary.Roll("Visual")).SetBool("Roll", true);
        }
        // Lets particles build up, so the measured frames carry a filled system rather than an
        // empty one.
        host.RunFrames(300);
        const int frames = 3000;
        bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
        host.RunFrames(frames);
        clock.Stop();
        var live = scene.FindAll<ParticleSystem>().Sum(p => p.ParticleCount);
        Console.WriteLine($"particles_live={live}");
        Console.WriteLine($"frame_with_20_smokes_and_20_animators_ms={clock.Elapsed.TotalMilliseconds / frames:F4}");
        Console.WriteLine($"frame_bytes={(GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)frames:F0}");
    }
}
