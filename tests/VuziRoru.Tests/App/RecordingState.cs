/*
 * Sends each lifecycle call through Record, which logs it, then may throw, then may name a
 * successor. Both callbacks receive the bare call name, such as "Update", without the state's
 * name.
 */
using VuziRoru.App;

namespace VuziRoru.Tests.App;

/// <summary>A state that writes every call to a shared log and names a successor on a chosen tick.</summary>
public sealed class RecordingState(string name, List<string> log) : BaseGameState
{
    public Func<string, IGameState?>? NameNextOn;
    /// <summary>
    /// FrameTicks takes both Update and LateUpdate, so one frame adds two entries.
    /// </summary>
    public readonly List<TimeData> FixedTicks = [], FrameTicks = [];

    public override void Initialize() => Record("Initialize");
    public override void FixedUpdate(TimeData timeData) { FixedTicks.Add(timeData); Record("FixedUpdate"); }
    public override void Update(TimeData timeData) { FrameTicks.Add(timeData); Record("Update"); }
    public override void LateUpdate(TimeData timeData) { FrameTicks.Add(timeData); Record("LateUpdate"); }
    public override void OnApplicationPause(bool pauseStatus) => Record("Pause " + pauseStatus);
    public override void OnQuit() => Record("Quit");

    public Action<string>? Throw;

    void Record(string call)
    {
        log.Add(name + "." + call);
        Throw?.Invoke(call);
        var next = NameNextOn?.Invoke(call);
        // A null answer leaves a successor named earlier in place.
        if (next != null) NextState = next;
    }
}
