using Engine.Scene;
using Engine.Ui;
using Rallix.App;
using Rallix.Flow;
using Xunit.Abstractions;

namespace Rallix.Tests.Flow;

/// <summary>
/// Whole races of the game launched as the player starts it, on its real windows, ridden by the cycle autopilot: from
/// the end of the countdown to the finish a frame allocates nothing on the frame's thread, its UI's layout and the
/// meshes of every graphic shown included (what the window's drawing asks for). A few paths still take a little
/// memory the first time they run in a process (inside the physics library's step): rare and small, never a gauge,
/// a text or an effect that costs memory frame after frame or half a kilobyte at once.
/// </summary>
public sealed class FrameAllocationTests(ITestOutputHelper output)
{
    /// <summary>Stands in for the UI's drawing headless: every shown graphic's mesh, each frame.</summary>
    sealed class MeshReader : Behaviour
    {
        protected override void LateUpdate()
        {
            var canvases = EventSystem.Of(Scene).Canvases;
            for (var i = 0; i < canvases.Count; i++) Read(canvases[i].SceneObject);
        }

        static void Read(SceneObject obj)
        {
            if (!obj.ActiveInHierarchy) return;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++) if (components[i] is Graphic { IsActiveAndEnabled: true } g) _ = g.GetMesh();
            var t = obj.Transform;
            for (var i = 0; i < t.ChildCount; i++) Read(t.GetChild(i).SceneObject);
        }
    }

    const int MaxAllocatingFrames = 4;
    const long MaxFrameBytes = 512;

    // the first level with its hint, the boss level with its breakable weights and police
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Race_frames_allocate_nothing_but_a_few_first_time_paths(int level)
    {
        using var world = new GameWorld(straightToLevel: level, realWindows: true);
        var pilot = CycleAutopilot.Start(world.Game, world.Host.Input);
        world.Scene.CreateObject("Mesh Reader").AddComponent<MeshReader>();
        bool Racing() => world.State is GameplayState { RaceSteps: > 0, GameFacade.Complete: false };
        var frames = 0;
        var allocating = 0;
        long total = 0, largest = 0;
        var report = new List<string>();
        var wasRacing = false;
        for (var i = 0; i < 15_000 && pilot.Races == 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Frames(1);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var racing = Racing();
            // a frame counts when the race ran in it from its start to its end, as the window benchmark counts
            var counted = racing && wasRacing;
            wasRacing = racing;
            if (!counted) continue;
            frames++;
            total += bytes;
            if (bytes == 0) continue;
            allocating++;
            largest = Math.Max(largest, bytes);
            if (report.Count < 20) report.Add($"frame {world.Scene.Time.FrameCount}: {bytes} B");
        }
        var summary = $"level {level + 1}: {total} B in {allocating} of {frames} race frames, the largest {largest} B\n{string.Join("\n", report)}";
        output.WriteLine(summary);
        Assert.True(pilot.Races == 1, "the race did not finish");
        Assert.True(frames > 1000, $"only {frames} race frames");
        Assert.True(allocating <= MaxAllocatingFrames && largest < MaxFrameBytes, summary);
    }
}
