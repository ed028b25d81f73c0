/*
 * Pins down the order in which BaseGameController runs a tick: the current state first, then the
 * controller's own hook, then the check for a named successor. A switch hides the windows, makes
 * the successor current and initialises it. States, hooks, the one window and analytics write to
 * one shared log, so most tests compare that log with an expected sequence. Ticks normally come
 * from running scene frames, which drive the updater object that the controller creates; the
 * failure tests call the controller directly.
 */
using Engine.Scene;
using VuziRoru.App;
using VuziRoru.Tests.Ui;
using VuziRoru.Ui;

namespace VuziRoru.Tests.App;

public sealed class BaseGameControllerTests : IDisposable
{
    readonly SceneFixture _world = new();
    readonly List<string> _log = [];
    readonly InterfaceView _view;

    public BaseGameControllerTests()
    {
        var provider = new DictionaryTemplateProvider().WithWindow("W");
        _view = new InterfaceView(_world.Scene, provider, new ListWindowsFactory(new TestWindow(provider, "W", _log)));
        // Drops whatever building the view wrote, so each log begins with the first state of the
        // test.
        _log.Clear();
    }

    sealed class TestController : BaseGameController
    {
        readonly List<string> _log;

        public TestController(Scene scene, InterfaceView view, List<string> log, IGameState first)
            : base(scene, view, new RecordingAnalytics("Analytics", log))
        {
            _log = log;
            // The first state is assigned directly instead of going through a switch, which is why
            // no W.Hide comes before its Initialize in the expected logs.
            GameState = first;
            GameState.Initialize();
        }

        public IGameState Current => GameState;
        public bool HookThrows;

        protected override void InternalFixedUpdate(TimeData timeData) => Hook("FixedUpdate");
        protected override void InternalUpdate(TimeData timeData) => Hook("Update");
        protected override void InternalLateUpdate(TimeData timeData) => Hook("LateUpdate");

        void Hook(string kind)
        {
            // Logged before the throw, so a failing hook still leaves its entry.
            _log.Add("Hook." + kind);
            if (HookThrows) throw new InvalidOperationException("hook");
        }
    }

    RecordingState State(string name) => new(name, _log);

    [Fact]
    public void A_state_named_during_FixedUpdate_is_current_before_that_frames_Update()
    {
        var a = State("A");
        var b = State("B");
        // B is named inside FixedUpdate, but the switch waits until the hook for that tick has
        // run. Update in the same frame then already goes to B.
        a.NameNextOn = call => call == "FixedUpdate" ? b : null;
        var controller = new TestController(_world.Scene, _view, _log, a);

        _world.Frames(1);

        Assert.Equal(["A.Initialize", "A.FixedUpdate", "Hook.FixedUpdate", "W.Hide", "B.Initialize", "B.Update", "Hook.Update", "B.LateUpdate", "Hook.LateUpdate"], _log);
        Assert.Same(b, controller.Current);
    }

    [Fact]
    public void A_self_named_state_is_not_reinitialised_and_no_window_is_hidden()
    {
        var a = State("A");
        // A names itself on every call, Initialize included, so each check finds a successor equal
        // to the current state and must leave it alone.
        a.NameNextOn = _ => a;
        new TestController(_world.Scene, _view, _log, a);

        _world.Frames(3);

        Assert.Single(_log, "A.Initialize");
        Assert.DoesNotContain("W.Hide", _log);
    }

    [Fact]
    public void Every_switch_hides_the_windows_before_the_new_state_initialises()
    {
        var a = State("A");
        var b = State("B");
        var c = State("C");
        // A hands over in Update and B in LateUpdate of the same frame, so one frame holds two
        // switches and two hides.
        a.NameNextOn = call => call == "Update" ? b : null;
        b.NameNextOn = call => call == "LateUpdate" ? c : null;
        new TestController(_world.Scene, _view, _log, a);

        _world.Frames(1);

        var switches = _log.Where(l => l.EndsWith(".Initialize") || l == "W.Hide").ToList();
        Assert.Equal(["A.Initialize", "W.Hide", "B.Initialize", "W.Hide", "C.Initialize"], switches);
    }

    [Fact]
    public void A_state_naming_a_successor_in_Initialize_is_left_at_the_check_after_its_next_tick()
    {
        var a = State("A");
        var b = State("B");
        var c = State("C");
        a.NameNextOn = call => call == "FixedUpdate" ? b : null;
        // B names C while the check that switched to B is still running. That check does not
        // follow the chain: B gets its Update first, and C takes over before LateUpdate.
        b.NameNextOn = call => call == "Initialize" ? c : null;
        var controller = new TestController(_world.Scene, _view, _log, a);

        _world.Frames(1);

        Assert.Equal(["A.Initialize", "A.FixedUpdate", "W.Hide", "B.Initialize", "B.Update", "W.Hide", "C.Initialize", "C.LateUpdate"],
            _log.Where(l => !l.StartsWith("Hook.")));
        Assert.Same(c, controller.Current);
    }

    [Theory]
    [InlineData(0.01f, 0, 1)] // a frame shorter than the step: no physics step
    [InlineData(0.06f, 3, 1)]
    public void Each_frame_gets_one_Update_and_LateUpdate_and_one_FixedUpdate_per_physics_step(float frameTime, int steps, int frames)
    {
        using var world = new SceneFixture(frameTime);
        var a = State("A");
        new TestController(world.Scene, _view, _log, a);

        world.Frames(frames);

        Assert.Equal(steps, _log.Count(l => l == "A.FixedUpdate"));
        Assert.Equal(steps, _log.Count(l => l == "Hook.FixedUpdate"));
        Assert.Equal(1, _log.Count(l => l == "A.Update"));
        Assert.Equal(1, _log.Count(l => l == "A.LateUpdate"));
    }

    [Fact]
    public void A_failing_state_ends_the_tick_before_the_hook_and_the_switch()
    {
        var a = State("A");
        a.NameNextOn = call => call == "Update" ? State("B") : null;
        // RecordingState calls Throw before NameNextOn, so this tick ends with no successor named.
        a.Throw = call => { if (call == "Update") throw new InvalidOperationException("state"); };
        var controller = new TestController(_world.Scene, _view, _log, a);

        // Calling the controller directly lets the exception reach the assertion without passing
        // through the scene's frame loop.
        Assert.Throws<InvalidOperationException>(() => controller.Update(new TimeData(1, 0.016f)));

        Assert.DoesNotContain("Hook.Update", _log);
        Assert.Same(a, controller.Current);
    }

    [Fact]
    public void A_failing_hook_skips_the_switch()
    {
        var a = State("A");
        a.NameNextOn = call => call == "Update" ? State("B") : null;
        var controller = new TestController(_world.Scene, _view, _log, a) { HookThrows = true };

        Assert.Throws<InvalidOperationException>(() => controller.Update(new TimeData(1, 0.016f)));

        Assert.Same(a, controller.Current);
        // The state's Update had finished before the hook threw, so B is still named on A and an
        // explicit check completes the switch.
        controller.CheckNewState();
        Assert.NotSame(a, controller.Current);
    }

    [Fact]
    public void Pause_and_quit_reach_the_state_and_then_analytics()
    {
        new TestController(_world.Scene, _view, _log, State("A"));
        _world.Frames(1);
        // Removes the entries for Initialize and the first frame, leaving only what the two
        // broadcasts cause.
        _log.Clear();

        _world.Scene.BroadcastPause(true);
        _world.Scene.BroadcastQuit();

        Assert.Equal(["A.Pause True", "Analytics.Pause True", "A.Quit", "Analytics.Exit"], _log);
    }

    [Fact]
    public void The_updater_object_survives_a_scene_load_and_keeps_driving()
    {
        var a = State("A");
        new TestController(_world.Scene, _view, _log, a);
        // The controller's constructor created this object; the test finds it by its public name
        // to hold a reference across the load.
        var updater = _world.Scene.FindObject(BaseGameController.UpdaterObjectName);
        Assert.NotNull(updater?.GetComponent<ApplicationUpdater>());
        _world.Scene.RegisterScene("Next", _ => { });

        _world.Scene.LoadSceneAsync("Next");
        _world.Frames(3);
        // Cleared after the load has had three frames, so A.Update below can only come from the
        // frame that follows.
        _log.Clear();
        _world.Frames(1);

        Assert.True(updater!.IsAlive);
        Assert.Contains("A.Update", _log);
    }

    [Fact]
    public void At_half_time_scale_the_physics_step_is_10_ms_while_FixedUpdate_still_gets_20_ms()
    {
        var a = State("A");
        new TestController(_world.Scene, _view, _log, a);
        _world.Scene.Time.TimeScale = 0.5f;

        _world.Frames(4);

        // 0.02 * 0.5 = 0.01 for the engine's step, while the state is still told 0.02.
        Assert.Equal(0.01f, _world.Scene.Time.FixedDeltaTime, 6);
        // Assert.All passes on an empty list, so this makes sure that at least one physics step
        // ran.
        Assert.NotEmpty(a.FixedTicks);
        Assert.All(a.FixedTicks, t => Assert.Equal(0.02f, t.DeltaTime));
    }

    public void Dispose() => _world.Dispose();
}
