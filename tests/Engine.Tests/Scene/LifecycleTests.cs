/*
 * Checks the order and timing of the callbacks a scene gives its behaviours: waking, enabling,
 * stepping, updating and being destroyed. Most tests put a `Recorder` on an object, drive the
 * scene with `EngineFixture` and compare the logged lines with an exact list. The log travels
 * through the static `Recorder.Sink`, so a test sets it before it adds its first recorder.
 * `log.Clear()` between steps limits each comparison to what the latest step caused.
 */
using Engine.Scene;

namespace Engine.Tests.Scene;

public class LifecycleTests
{
    sealed class Recorder(string id) : Behaviour
    {
        /// <summary>
        /// Shared by all recorders; xUnit runs the tests of one class one after another, so they do
        /// not write into each other's list. While it is null, recorders stay silent.
        /// </summary>
        public static List<string>? Sink;
        public string Id = id;
        void Add(string what) => Sink?.Add($"{Id}.{what}");
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void FixedUpdate() => Add("Fixed");
        protected internal override void Update() => Add("Update");
        protected internal override void LateUpdate() => Add("Late");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    [Fact]
    public void Frame_without_a_physics_step_still_updates_once_and_steps_run_fixed_update_each()
    {
        var log = new List<string>();
        Recorder.Sink = log;
        using var f = new EngineFixture(frameTime: 0.01f);
        f.Scene.CreateObject("a").AddComponent(new Recorder("a"));
        f.Frames(1); // 0.01 s: no 0.02 s step due
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Late"], log.Where(l => l.StartsWith("a.")).ToList());
        log.Clear();
        f.Frames(1); // 0.02 s reached: one step
        Assert.Equal(["a.Fixed", "a.Update", "a.Late"], log);
        log.Clear();
        f.Host.RunFrames(0);
        // One long frame catches up on physics: 0.06 s holds three steps of 0.02 s, so
        // `FixedUpdate` runs three times but `Update` once.
        f.Scene.RunFrame(0.06f);
        Assert.Equal(3, log.Count(l => l == "a.Fixed"));
        Assert.Equal(1, log.Count(l => l == "a.Update"));
    }

    [Fact]
    public void Deactivating_a_parent_cascades_disable_and_reactivation_enables_without_second_awake()
    {
        var log = new List<string>();
        Recorder.Sink = log;
        using var f = new EngineFixture();
        var parent = f.Scene.CreateObject("p");
        var child = f.Scene.CreateObject("c", parent.Transform);
        child.AddComponent(new Recorder("c"));
        log.Clear();
        // Only the parent's own flag changes. The child keeps `ActiveSelf` true and is inactive
        // through its parent, which is why reactivating the parent is enough to enable it again.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(["c.OnDisable"], log);
        log.Clear();
        f.Frames(2);
        Assert.Empty(log);
        parent.SetActive(true);
        Assert.Equal(["c.OnEnable"], log);
    }

    /// <summary>
    /// Overrides no callback, so the allocation test measures the engine's switching alone and not
    /// the strings a `Recorder` would build.
    /// </summary>
    sealed class Quiet : Behaviour;

    [Fact]
    public void Switching_a_built_hierarchy_off_and_on_allocates_nothing()
    {
        using var f = new EngineFixture();
        var root = f.Scene.CreateObject("root");
        root.AddComponent<Quiet>();
        for (var i = 0; i < 3; i++)
        {
            var child = f.Scene.CreateObject("child", root.Transform);
            child.AddComponent<Quiet>();
            f.Scene.CreateObject("grandchild", child.Transform).AddComponent<Quiet>();
        }
        f.Frames(1);
        // One unmeasured round comes first, so that one-time costs of the first switch do not
        // count against the zero below.
        root.SetActive(false);
        root.SetActive(true);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            root.SetActive(false);
            root.SetActive(true);
        }
        // The counter is read before the assertion runs, so allocations by `Assert` or by the
        // component search below stay out of the difference.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(root.GetComponentsInChildren<Quiet>(), q => Assert.True(q.IsActiveAndEnabled));
    }

    [Fact]
    public void Component_added_to_inactive_object_wakes_only_when_activated()
    {
        var log = new List<string>();
        Recorder.Sink = log;
        using var f = new EngineFixture();
        var obj = f.Scene.CreateObject("x");
        // Switched off before the component is added; otherwise `Awake` would run right away. The
        // later `SetActive(true)` delivers `Awake` and `OnEnable` within the call, with no frame
        // run in between.
        obj.SetActive(false);
        obj.AddComponent(new Recorder("x"));
        f.Frames(1);
        Assert.Empty(log);
        obj.SetActive(true);
        Assert.Equal(["x.Awake", "x.OnEnable"], log);
    }

    [Fact]
    public void Destroy_happens_at_end_of_frame_and_object_reads_as_gone()
    {
        var log = new List<string>();
        Recorder.Sink = log;
        using var f = new EngineFixture();
        var obj = f.Scene.CreateObject("d");
        obj.AddComponent(new Recorder("d"));
        f.Frames(1);
        f.Scene.Destroy(obj);
        Assert.True(obj.IsAlive);
        log.Clear();
        f.Frames(1);
        Assert.False(obj.IsAlive);
        // The object still gets its updates in the frame after `Destroy` and is torn down after
        // `LateUpdate`. `Fixed` is filtered out because whether a step falls due depends on the
        // frame time, which is not the point here.
        Assert.Equal(["d.Update", "d.Late", "d.OnDisable", "d.OnDestroy"], log.Where(l => l != "d.Fixed").ToList());
    }

    [Fact]
    public void Template_components_wake_after_the_whole_hierarchy_is_built()
    {
        using var f = new EngineFixture();
        int? childCountAtAwake = null;
        var template = new ObjectTemplate("T", root =>
        {
            // The probe is added before the child on purpose. Waking it at once would record 0
            // children; the expected 1 shows that `Awake` waited for the whole build, and null
            // would mean it never ran.
            root.AddComponent(new Probe(() => childCountAtAwake = root.Transform.ChildCount));
            f.Scene.CreateObject("child", root.Transform);
        });
        f.Scene.Instantiate(template);
        Assert.Equal(1, childCountAtAwake);
    }

    sealed class Probe(Action onAwake) : Behaviour
    {
        protected internal override void Awake() => onAwake();
    }
}
