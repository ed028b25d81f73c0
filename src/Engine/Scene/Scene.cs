using System.Numerics;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Math;
using Engine.Time;

namespace Engine.Scene;

/// <summary>
/// The live world of one engine instance: its objects and components, clock, input, routines, systems
/// and named scenes. Everything here runs on the thread that calls <see cref="RunFrame"/>.
/// </summary>
public sealed partial class Scene
{
    readonly List<SceneObject> _objects = [];
    readonly List<Behaviour> _fixedUpdates = [], _updates = [], _lateUpdates = [], _pendingStart = [];
    readonly List<Behaviour> _allBehaviours = [];
    // room for a race's removals up front: a list that grows mid-race allocates
    readonly List<SceneObject> _pendingDestroy = new(64);
    readonly List<Component> _pendingComponentDestroy = new(16);
    readonly List<(SceneObject Obj, double At)> _timedDestroy = new(64);
    readonly Dictionary<string, Action<Scene>> _sceneBuilders = [];
    readonly Queue<SceneLoadOperation> _loads = new();
    int _buildDepth;
    int _nextCreationIndex;

    public Scene(int seed = 0)
    {
        Random = new RandomSource(seed);
        Routines = new RoutineRunner(Time);
    }

    public Clock Time { get; } = new();
    public InputState Input { get; } = new();
    public RandomSource Random { get; }
    public RoutineRunner Routines { get; }
    public MainThreadContext MainThread { get; } = new();
    public IInputSource? InputSource { get; set; }

    /// <summary>Screen size in pixels (the window's, or a fixed size when headless).</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>Name of the scene built last by <see cref="LoadSceneAsync"/>, "" before any.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>When true an exception in a callback propagates (tests); otherwise it is logged and the frame goes on.</summary>
    public bool ThrowOnCallbackException { get; set; }

    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Bumped whenever an object is created, switched on or off, re-parented or destroyed, or a component is
    /// added or destroyed: caches of what is live (physics bodies, cameras, what the renderer draws) can tell when to
    /// look again.</summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>Creates an empty active object at the origin, optionally under <paramref name="parent"/> (local origin).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        HierarchyVersion++;
        obj.Building = _buildDepth > 0;
        _objects.Add(obj);
        if (parent != null) obj.Transform.SetParent(parent, false);
        else obj.ActiveCached = true;
        return obj;
    }

    /// <summary>Builds a copy of <paramref name="template"/> at its authored placement (as world values).</summary>
    public SceneObject Instantiate(ObjectTemplate template) => Instantiate(template, null, false);

    /// <summary>Builds a copy under <paramref name="parent"/>: the authored placement is kept as local values
    /// when <paramref name="keepLocalPlacement"/>, else as world values.</summary>
    public SceneObject Instantiate(ObjectTemplate template, Transform? parent, bool keepLocalPlacement)
    {
        ArgumentNullException.ThrowIfNull(template);
        var root = BuildDormant(template);
        if (parent != null) root.Transform.SetParent(parent, keepWorldPlacement: !keepLocalPlacement);
        WakeTree(root);
        return root;
    }

    /// <summary>Builds a copy at a world position and rotation.</summary>
    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        var root = BuildDormant(template);
        root.Transform.SetPositionAndRotation(position, rotation);
        WakeTree(root);
        return root;
    }

    SceneObject BuildDormant(ObjectTemplate template)
    {
        _buildDepth++;
        try
        {
            var root = CreateObject(template.Name);
            template.Build(root);
            return root;
        }
        finally { _buildDepth--; }
    }

    /// <summary>Marks <paramref name="obj"/> and its subtree for removal at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || !obj.IsAlive || obj.DestroyPending) return;
        obj.DestroyPending = true;
        _pendingDestroy.Add(obj);
    }

    /// <summary>Destroys <paramref name="obj"/> after <paramref name="seconds"/> of game time.</summary>
    public void Destroy(SceneObject obj, float seconds)
    {
        if (seconds <= 0) { Destroy(obj); return; }
        _timedDestroy.Add((obj, Time.Time + seconds));
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component.Destroyed || _pendingComponentDestroy.Contains(component)) return;
        _pendingComponentDestroy.Add(component);
    }

    /// <summary>Keeps <paramref name="obj"/> (a root) alive when another scene is loaded.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null, true);
        obj.SurvivesLoad = true;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object, in creation order.</summary>
    public T? Find<T>() where T : class
    {
        foreach (var obj in _objects)
        {
            if (!obj.ActiveInHierarchy) continue;
            var c = obj.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        CollectAll(list);
        return list;
    }

    /// <summary><see cref="FindAll{T}"/> into a list the caller reuses (cleared first).</summary>
    internal void CollectAll<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (var obj in _objects)
        {
            if (!obj.ActiveInHierarchy) continue;
            // indexed: a foreach over the read-only list would box an enumerator per object
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T t && !components[i].Destroyed) into.Add(t);
        }
    }

    public SceneObject? FindObject(string name) => _objects.Find(o => o.IsAlive && o.Name == name);

    /// <summary>Registers a builder for a named scene.</summary>
    public void RegisterScene(string name, Action<Scene> build) => _sceneBuilders[name] = build;

    /// <summary>Replaces every object not kept by <see cref="DontDestroyOnLoad"/> with the named scene, over the next two frames.</summary>
    /// <exception cref="ArgumentException">No scene of that name is registered.</exception>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!_sceneBuilders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        var op = new SceneLoadOperation(name);
        _loads.Enqueue(op);
        return op;
    }

    /// <summary>A task that completes on the main thread after <paramref name="milliseconds"/> of the engine's real time.</summary>
    public Task Delay(int milliseconds)
    {
        var tcs = new TaskCompletionSource();
        _delays.Add((Time.RealTime + milliseconds / 1000.0, tcs));
        return tcs.Task;
    }

    readonly List<(double At, TaskCompletionSource Tcs)> _delays = [];

    internal void OnComponentAdded(Component c)
    {
        c.CreationIndex = _nextCreationIndex++;
        HierarchyVersion++;
        if (c is Behaviour b)
        {
            _allBehaviours.Add(b);
            if (b.Callbacks.FixedUpdate) _fixedUpdates.Add(b);
            if (b.Callbacks.Update) _updates.Add(b);
            if (b.Callbacks.LateUpdate) _lateUpdates.Add(b);
        }
        if (_buildDepth == 0 && c.SceneObject.ActiveCached) Wake(c);
    }

    /// <summary>Awake once, then OnEnable if enabled.</summary>
    void Wake(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.Awake());
            if (c.Destroyed || !c.SceneObject.ActiveCached) return;
        }
        if (c is Behaviour { Enabled: true, EnableCalled: false } b) Enable(b);
    }

    void Enable(Behaviour b)
    {
        b.EnableCalled = true;
        if (!b.Started) _pendingStart.Add(b);
        Call(b, static x => ((Behaviour)x).OnEnable());
    }

    void Disable(Behaviour b)
    {
        if (!b.EnableCalled) return;
        b.EnableCalled = false;
        Call(b, static x => ((Behaviour)x).OnDisable());
    }

    internal void SetBehaviourEnabled(Behaviour b, bool enabled)
    {
        if (enabled) { if (!b.EnableCalled) Enable(b); }
        else Disable(b);
    }

    void WakeTree(SceneObject root)
    {
        MarkBuilt(root);
        if (root.ActiveCached) Activate(root);
    }

    static void MarkBuilt(SceneObject obj)
    {
        obj.Building = false;
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) MarkBuilt(t.GetChild(i).SceneObject);
    }

    /// <summary>Recomputes the cached active state below <paramref name="obj"/> and runs the enable/disable cascade.</summary>
    internal void RefreshActive(SceneObject obj)
    {
        var now = obj.ActiveSelf && obj.ParentActive && obj.IsAlive;
        if (now == obj.ActiveCached) return;
        if (now) Activate(obj); else Deactivate(obj);
    }

    void Activate(SceneObject obj)
    {
        obj.ActiveCached = true;
        HierarchyVersion++;
        if (_buildDepth == 0 && !obj.Building)
        {
            // snapshot: Awake may add components
            var count = obj.Components.Count;
            for (var i = 0; i < count && obj.ActiveCached; i++) Wake(obj.Components[i]);
        }
        if (!obj.ActiveCached) return;
        var (first, end) = SnapshotChildren(obj.Transform);
        try
        {
            for (var i = first; i < end; i++)
            {
                var child = _childWalk[i].SceneObject;
                if (child.ActiveSelf && !child.ActiveCached && child.IsAlive) Activate(child);
                else if (child.ActiveSelf && _buildDepth == 0) WakeAll(child);
            }
        }
        finally { _childWalk.RemoveRange(first, end - first); }
    }

    // a subtree that was already marked active while it was being built still needs its callbacks
    void WakeAll(SceneObject obj)
    {
        if (!obj.ActiveCached) return;
        var count = obj.Components.Count;
        for (var i = 0; i < count; i++) Wake(obj.Components[i]);
        var (first, end) = SnapshotChildren(obj.Transform);
        try
        {
            for (var i = first; i < end; i++) WakeAll(_childWalk[i].SceneObject);
        }
        finally { _childWalk.RemoveRange(first, end - first); }
    }

    void Deactivate(SceneObject obj)
    {
        obj.ActiveCached = false;
        HierarchyVersion++;
        var components = obj.Components;
        var first = _componentWalk.Count;
        for (var i = 0; i < components.Count; i++) _componentWalk.Add(components[i]);
        var end = _componentWalk.Count;
        try
        {
            for (var i = first; i < end; i++) if (_componentWalk[i] is Behaviour b) Disable(b);
        }
        finally { _componentWalk.RemoveRange(first, end - first); }
        (first, end) = SnapshotChildren(obj.Transform);
        try
        {
            for (var i = first; i < end; i++)
                if (_childWalk[i].SceneObject.ActiveCached) Deactivate(_childWalk[i].SceneObject);
        }
        finally { _childWalk.RemoveRange(first, end - first); }
    }

    /// <summary>Appends the children of <paramref name="t"/> to the shared walk list; the caller takes them off again.</summary>
    (int First, int End) SnapshotChildren(Transform t)
    {
        var first = _childWalk.Count;
        for (var i = 0; i < t.ChildCount; i++) _childWalk.Add(t.GetChild(i));
        return (first, _childWalk.Count);
    }

    void Call(Component c, Action<Component> callback)
    {
        try { callback(c); }
        catch (Exception e) when (!ThrowOnCallbackException)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Reports focus loss or return to every active behaviour.</summary>
    public void BroadcastPause(bool paused)
    {
        foreach (var b in _allBehaviours.ToArray())
            if (b.IsActiveAndEnabled) Call(b, x => ((Behaviour)x).OnApplicationPause(paused));
    }

    /// <summary>Reports that the application is quitting to every active behaviour.</summary>
    public void BroadcastQuit()
    {
        foreach (var b in _allBehaviours.ToArray())
            if (b.IsActiveAndEnabled) Call(b, static x => ((Behaviour)x).OnApplicationQuit());
    }
}
