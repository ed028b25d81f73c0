using System.Collections;
using Engine.Scene;

namespace Engine.Time;

/// <summary>Owns every timed routine and resumes those whose wait is over, once per frame after Update.</summary>
public sealed class RoutineRunner
{
    // room for a race's routines up front: a list that grows mid-race allocates
    readonly List<Routine> _routines = new(64);
    readonly Clock _clock;

    internal RoutineRunner(Clock clock) => _clock = clock;

    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        // Throws only when both tests fail, so a disabled behaviour on an active object can still
        // start one.
        if (!owner.IsActiveAndEnabled && !owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on '{owner}': its object is inactive.");
        var routine = new Routine(owner, body);
        // A body that ends without yielding is never listed.
        if (routine.Step(_clock)) _routines.Add(routine);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.Stop();
    }

    internal void Tick()
    {
        // routines started during this pass are appended and first resumed next frame
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (!r.Owner.IsAlive || !r.Owner.SceneObject.ActiveInHierarchy) { r.Stop(); continue; }
            if (r.CurrentWait != null)
            {
                if (!r.CurrentWait.IsOver(_clock, r.WaitMark)) continue;
                r.CurrentWait = null;
            }
            else if (_clock.FrameCount < r.ResumeFrame) continue;
            r.Step(_clock);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }
}
