/*
 * Checks how ApplicationUpdater turns the scene's ticks into TimeData calls on a game application.
 * Each test adds the updater to a scene object, hands it an app through Initialize and then runs
 * frames or broadcasts. The nested app keeps TimeData in one list per tick kind, while pause and
 * quit go to the shared log.
 */
using VuziRoru.App;

namespace VuziRoru.Tests.App;

public sealed class ApplicationUpdaterTests : IDisposable
{
    readonly SceneFixture _world = new();
    readonly List<string> _log = [];
    long _milliseconds;

    sealed class RecordingApp(List<string> log) : IGameApplication
    {
        public readonly List<TimeData> Fixed = [], Frame = [], Late = [];
        public Action? OnFixed;
        public void FixedUpdate(TimeData timeData) { Fixed.Add(timeData); OnFixed?.Invoke(); }
        public void Update(TimeData timeData) => Frame.Add(timeData);
        public void LateUpdate(TimeData timeData) => Late.Add(timeData);
        public void Input(string input) { }
        public void Input(int input) { }
        public void OnApplicationPause(bool pauseStatus) => log.Add("Pause " + pauseStatus);
        public void OnQuit() => log.Add("Quit");
    }

    ApplicationUpdater AddUpdater()
    {
        var obj = _world.Scene.CreateObject("Updater");
        // The lambda reads the field at each call, so a test moves the clock by assigning
        // _milliseconds before it runs frames.
        return (ApplicationUpdater)obj.AddComponent(new ApplicationUpdater(() => _milliseconds));
    }

    [Fact]
    public void Time_since_start_up_is_the_stopwatch_in_whole_milliseconds()
    {
        var app = new RecordingApp(_log);
        AddUpdater().Initialize(app);

        _milliseconds = 1234;
        _world.Frames(1);
        _milliseconds = 1250;
        _world.Frames(1);

        Assert.Equal([1.234f, 1.25f], app.Fixed.Select(t => t.TimeSinceStartUp));
        Assert.Equal([1.234f, 1.25f], app.Frame.Select(t => t.TimeSinceStartUp));
        // frame and late frame of one frame fall in the same millisecond: same time, and the late delta is 0
        Assert.Equal(app.Frame.Select(t => t.TimeSinceStartUp), app.Late.Select(t => t.TimeSinceStartUp));
        // 1.250 - 1.234 = 0.016, compared to five decimals because the subtraction is done in
        // floats.
        Assert.Equal(0.016f, app.Frame[1].DeltaTime, 5);
        Assert.Equal([0f, 0f], app.Late.Select(t => t.DeltaTime));
        Assert.All(app.Fixed, t => Assert.Equal(0.02f, t.DeltaTime));
    }

    [Fact]
    public void Ticks_before_Initialize_call_nothing_and_pause_then_reaches_the_app()
    {
        var updater = AddUpdater();
        _world.Frames(2);

        var app = new RecordingApp(_log);
        updater.Initialize(app);
        _world.Scene.BroadcastPause(false);
        _world.Scene.BroadcastQuit();

        Assert.Empty(app.Frame);
        Assert.Equal(["Pause False", "Quit"], _log);
    }

    [Fact]
    public void Stopping_the_clock_inside_a_step_keeps_the_last_physics_step_length()
    {
        using var world = new SceneFixture(0.06f);
        // The callback runs inside the first step, while two of the 0.06 / 0.02 = 3 steps are
        // still due.
        var app = new RecordingApp(_log) { OnFixed = () => world.Scene.Time.TimeScale = 0 };
        var obj = world.Scene.CreateObject("Updater");
        ((ApplicationUpdater)obj.AddComponent(new ApplicationUpdater(() => 0))).Initialize(app);

        // three steps are due in this frame; the second and third see a time scale of 0
        world.Frames(1);

        Assert.Equal(3, app.Fixed.Count);
        // A step length scaled by the new time scale would be 0.02 * 0 = 0, so the expected 0.02
        // is the length from before the stop.
        Assert.Equal(0.02f, world.Scene.Time.FixedDeltaTime);
    }

    public void Dispose() => _world.Dispose();
}
