using System.Collections;
using Engine.Scene;

namespace Engine.Time;

/// <summary>A running timed routine; nested routines (yielding an <see cref="IEnumerator"/>) run to completion first.</summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> _stack = new();
    internal Wait? CurrentWait;
    /// <summary>What <see cref="CurrentWait"/> measures against: kept here so a wait can be shared.</summary>
    internal double WaitMark;
    internal int ResumeFrame;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    // a lambda inside the switch would allocate its closure on every resume, whatever the routine yielded
    static Wait Finished(Routine other) => Wait.Until(() => !other.IsRunning);

    /// <summary>Runs the routine until its next yield; false once it has finished.</summary>
    internal bool Step(Clock clock)
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    ResumeFrame = clock.FrameCount + 1;
                    return true;
                case Wait wait:
                    WaitMark = wait.Begin(clock);
                    CurrentWait = wait;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    CurrentWait = Finished(other);
                    WaitMark = CurrentWait.Begin(clock);
                    return true;
                default:
                    ResumeFrame = clock.FrameCount + 1;
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }
}
