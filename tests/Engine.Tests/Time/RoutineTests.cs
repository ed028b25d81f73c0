/*
 * Checks when routines, delayed calls and async delays resume, counted in frames of a fixed
 * length. The fixture advances the scene by a set frame time, so each expected frame number can be
 * worked out by hand. Routines are iterators started on a `Host` behaviour, and what they yield
 * decides the frame in which they go on. Nothing resumes by itself: only `Frames` moves time
 * forward.
 */
using System.Collections;
using Engine.Scene;
using Engine.Time;

namespace Engine.Tests.Time;

public class RoutineTests
{
    /// <summary>
    /// Owner for the routines, and target for `Invoke`, which looks up `Later` by its name.
    /// </summary>
    sealed class Host : Behaviour
    {
        public int Calls;
        public void Later() => Calls++;
    }

    /// <summary>
    /// Goes through one kind of wait after another. At 0.1 s per frame it starts at frame 0 within
    /// `StartRoutine`, resumes at 1 after null, at 6 after half a second, and at 8 after the nested
    /// two frames. `now` is a function so that the frame is read at each resume.
    /// </summary>
    static IEnumerator Steps(List<string> log, Func<string> now)
    {
        log.Add("start@" + now());
        yield return null;
        log.Add("frame@" + now());
        yield return Wait.Seconds(0.5f);
        log.Add("half@" + now());
        yield return Inner(log, now);
        log.Add("done@" + now());
    }

    static IEnumerator Inner(List<string> log, Func<string> now)
    {
        yield return Wait.Frames(2);
        log.Add("inner@" + now());
    }

    [Fact]
    public void Routine_waits_frames_game_seconds_and_nested_routines()
    {
        using var f = new EngineFixture(frameTime: 0.1f);
        var host = f.Scene.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();
        string Now() => f.Scene.Time.FrameCount.ToString();
        host.StartRoutine(Steps(log, Now));
        Assert.Equal(["start@0"], log);
        f.Frames(1);
        Assert.Equal("frame@1", log[^1]);
        f.Frames(4);
        Assert.Equal("frame@1", log[^1]); // 0.5 s after frame 1 is frame 6
        f.Frames(1);
        Assert.Equal("half@6", log[^1]);
        f.Frames(2);
        // The outer routine goes on in the same frame in which the inner one ends, so both log
        // frame 8.
        Assert.Equal(["start@0", "frame@1", "half@6", "inner@8", "done@8"], log);
    }

    [Fact]
    public void One_wait_kept_in_a_field_times_each_routine_that_yields_it()
    {
        using var f = new EngineFixture(frameTime: 0.1f);
        var host = f.Scene.CreateObject("h").AddComponent<Host>();
        var half = Wait.Seconds(0.5f);
        var resumed = new List<string>();
        IEnumerator Loop(string name)
        {
            while (true)
            {
                yield return half;
                resumed.Add($"{name}@{f.Scene.Time.FrameCount}");
            }
        }
        host.StartRoutine(Loop("a"));
        f.Frames(2);
        host.StartRoutine(Loop("b"));
        f.Frames(11);
        // The shared wait must hold no running time of its own. Routine a starts at frame 0 and
        // resumes at 5 and 10; b starts at frame 2 and resumes at 7 and 12.
        Assert.Equal(["a@5", "b@7", "a@10", "b@12"], resumed);
    }

    [Fact]
    public void Routine_stops_with_its_owner_and_time_scale_slows_game_seconds()
    {
        using var f = new EngineFixture(frameTime: 0.1f);
        var obj = f.Scene.CreateObject("h");
        var host = obj.AddComponent<Host>();
        var ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        host.StartRoutine(Count());
        f.Frames(3);
        // One tick comes from `StartRoutine` itself, which runs up to the first yield, and three
        // from the frames.
        Assert.Equal(4, ticks);
        f.Scene.Destroy(obj);
        f.Frames(3);
        Assert.Equal(5, ticks); // the frame of the Destroy call still ran it

        var other = f.Scene.CreateObject("o").AddComponent<Host>();
        f.Scene.Time.TimeScale = 0.5f;
        other.Invoke(nameof(Host.Later), 0.5f);
        // At half speed a 0.1 s frame adds 0.05 s of game time, so the 0.5 s call is due in the
        // tenth frame and not in the ninth.
        f.Frames(9);
        Assert.Equal(0, other.Calls);
        f.Frames(1);
        Assert.Equal(1, other.Calls);
        // An unknown name is refused by the `Invoke` call itself, not when the delay has passed.
        Assert.Throws<ArgumentException>(() => other.Invoke("Missing", 1));
    }

    [Fact]
    public async Task Async_delays_resume_on_the_frame_thread_inside_the_frame()
    {
        using var f = new EngineFixture(frameTime: 0.05f);
        var loopThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        int? resumedFrame = null;
        async Task Body()
        {
            await f.Scene.Delay(120);
            resumedOn = Environment.CurrentManagedThreadId;
            resumedFrame = f.Scene.Time.FrameCount;
        }
        Task? t = null;
        // `Update` runs each frame, but `??=` starts the body only in the first, at 0.05 s. The
        // 120 ms are over at 0.17 s, which lies between frame 3 (0.15 s) and frame 4 (0.2 s).
        f.Scene.CreateObject("x").AddComponent(new OnUpdate(() => t ??= Body()));
        f.Frames(1);
        f.Frames(2);
        Assert.Null(resumedFrame);
        f.Frames(1); // 0.2 s real time ≥ 0.05 + 0.12
        Assert.Equal(4, resumedFrame);
        Assert.Equal(loopThread, resumedOn);
        // Awaited last, so an exception inside `Body` fails the test. An earlier await would wait
        // for frames that nobody runs.
        await t!;
    }

    sealed class OnUpdate(Action a) : Behaviour
    {
        protected internal override void Update() => a();
    }
}
