using Engine.Diagnostics;

namespace Engine.Scene;

public sealed partial class Scene
{
    /// <summary>At most this many physics steps per frame; the rest of a long hitch is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Physics steps run in the last frame.</summary>
    public int StepsLastFrame { get; private set; }

    /// <summary>Runs one whole frame, in the fixed order of the engine.</summary>
    /// <param name="realDeltaSeconds">Real seconds since the previous frame (simulated when headless).</param>
    public void RunFrame(float realDeltaSeconds)
    {
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            Time.BeginFrame(realDeltaSeconds);
            // 1. input, the filters that keep some of it for an overlay, then pointer events stamped with this frame's number
            InputSource?.Poll(Input);
            foreach (var f in _inputFilters) f.FilterInput(Input);
            foreach (var s in _pointerSystems) s.ProcessPointer();
            // 2. the physics steps due: FixedUpdate, step, its callbacks
            RunFixedSteps();
            // 3. Update, in creation order
            RunStarts();
            RunBehaviours(_updates, static b => b.Update());
            // 4. routines, main-thread continuations, animators, tweens, particles, audio
            Routines.Tick();
            CompleteDelays();
            MainThread.Pump();
            foreach (var s in _frameSystems) s.Tick(Time.FrameDeltaTime);
            // 5. LateUpdate, then the camera brain
            RunBehaviours(_lateUpdates, static b => b.LateUpdate());
            foreach (var s in _lateSystems) s.LateTick(Time.FrameDeltaTime);
            // 6. rendering (only when a host has added render systems)
            foreach (var s in _renderSystems) s.Render();
            // 7. end of frame
            EndOfFrame();
        }
        finally { SynchronizationContext.SetSynchronizationContext(previousContext); }
    }

    void RunFixedSteps()
    {
        var steps = 0;
        while (Time.FixedStepDue)
        {
            if (steps == MaxStepsPerFrame)
            {
                // drop the backlog rather than spiral
                while (Time.FixedStepDue) Time.AdvanceFixed();
                break;
            }
            Time.InFixedStep = true;
            try
            {
                RunStarts();
                RunBehaviours(_fixedUpdates, static b => b.FixedUpdate());
                foreach (var p in _physicsSystems) p.Step(Time.FixedDeltaTime);
            }
            finally { Time.InFixedStep = false; }
            Time.AdvanceFixed();
            steps++;
        }
        StepsLastFrame = steps;
    }

    void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Start may enable more behaviours; they start in the next pass
        var count = _pendingStart.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _pendingStart[i];
            if (b.Started || b.Destroyed || !b.EnableCalled || !b.SceneObject.ActiveCached) continue;
            b.Started = true;
            Call(b, static x => ((Behaviour)x).Start());
        }
        _pendingStart.RemoveRange(0, count);
        _pendingStart.RemoveAll(static b => b.Started || b.Destroyed);
    }

    void RunBehaviours(List<Behaviour> list, Action<Behaviour> callback)
    {
        // behaviours added during the pass wait for the next one (they have not started yet)
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.Started || !b.EnableCalled || b.Destroyed || !b.SceneObject.ActiveCached) continue;
            if (ThrowOnCallbackException) callback(b);
            else
            {
                try { callback(b); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
    }

    void CompleteDelays()
    {
        for (var i = _delays.Count - 1; i >= 0; i--)
        {
            if (_delays[i].At > Time.RealTime) continue;
            var tcs = _delays[i].Tcs;
            _delays.RemoveAt(i);
            tcs.TrySetResult();
        }
    }

    void EndOfFrame()
    {
        for (var i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            if (_timedDestroy[i].At > Time.Time) continue;
            Destroy(_timedDestroy[i].Obj);
            _timedDestroy.RemoveAt(i);
        }
        if (_pendingComponentDestroy.Count > 0)
        {
            foreach (var c in _pendingComponentDestroy.ToArray()) DestroyComponentNow(c);
            _pendingComponentDestroy.Clear();
        }
        if (_pendingDestroy.Count > 0)
        {
            // OnDestroy may destroy more; loop until quiet
            for (var i = 0; i < _pendingDestroy.Count; i++)
                if (_pendingDestroy[i].IsAlive) DestroyNow(_pendingDestroy[i]);
            _pendingDestroy.Clear();
            CompactLists();
        }
        ProcessSceneLoads();
    }

    void DestroyNow(SceneObject obj)
    {
        if (obj.ActiveCached) Deactivate(obj);
        DestroySubtree(obj);
        obj.Transform.Parent?.RemoveChildForDestroy(obj.Transform);
    }

    // copies of the child and component lists for the walk, shared by every level of it: each level adds its own
    // entries at the end and takes them off again, so an object destroyed mid-race allocates nothing
    readonly List<Transform> _childWalk = new(256);
    readonly List<Component> _componentWalk = new(256);

    void DestroySubtree(SceneObject obj)
    {
        var t = obj.Transform;
        var first = _childWalk.Count;
        for (var i = 0; i < t.ChildCount; i++) _childWalk.Add(t.GetChild(i));
        var end = _childWalk.Count;
        try
        {
            for (var i = first; i < end; i++) DestroySubtree(_childWalk[i].SceneObject);
        }
        finally { _childWalk.RemoveRange(first, end - first); }
        var components = obj.Components;
        first = _componentWalk.Count;
        for (var i = 0; i < components.Count; i++) _componentWalk.Add(components[i]);
        end = _componentWalk.Count;
        try
        {
            for (var i = first; i < end; i++)
            {
                var c = _componentWalk[i];
                if (c.Destroyed) continue;
                c.Destroyed = true;
                if (c.Awoken) Call(c, CallOnDestroy);
                else c.OnDestroyUnawoken();
            }
        }
        finally { _componentWalk.RemoveRange(first, end - first); }
        obj.IsAlive = false;
        obj.ActiveCached = false;
        HierarchyVersion++;
    }

    void DestroyComponentNow(Component c)
    {
        if (c.Destroyed || !c.SceneObject.IsAlive) return;
        if (c is Behaviour b) Disable(b);
        c.Destroyed = true;
        HierarchyVersion++;
        if (c.Awoken) Call(c, CallOnDestroy);
        c.SceneObject.RemoveComponent(c);
        CompactLists();
    }

    // made with the type rather than at their first use, which is often the first object destroyed mid-race
    static readonly Predicate<SceneObject> IsGone;
    static readonly Predicate<Behaviour> IsDestroyed;
    static readonly Action<Component> CallOnDestroy;

    static Scene()
    {
        IsGone = static o => !o.IsAlive;
        IsDestroyed = static b => b.Destroyed;
        CallOnDestroy = static x => x.OnDestroy();
    }

    void CompactLists()
    {
        _objects.RemoveAll(IsGone);
        _allBehaviours.RemoveAll(IsDestroyed);
        _fixedUpdates.RemoveAll(IsDestroyed);
        _updates.RemoveAll(IsDestroyed);
        _lateUpdates.RemoveAll(IsDestroyed);
        _pendingStart.RemoveAll(IsDestroyed);
    }

    void ProcessSceneLoads()
    {
        if (_loads.Count == 0) return;
        var op = _loads.Peek();
        if (op.Stage == 0)
        {
            foreach (var obj in _objects.ToArray())
                if (obj.Transform.Parent == null && !obj.SurvivesLoad) Destroy(obj);
            for (var i = 0; i < _pendingDestroy.Count; i++)
                if (_pendingDestroy[i].IsAlive) DestroyNow(_pendingDestroy[i]);
            _pendingDestroy.Clear();
            CompactLists();
            op.Stage = 1;
            op.Progress = 0.5f;
            return;
        }
        _loads.Dequeue();
        ActiveSceneName = op.SceneName;
        _sceneBuilders[op.SceneName](this);
        op.Finish();
    }
}
