using System.Diagnostics;
using Engine.Scene;

namespace VuziRoru.App;

/// <summary>
/// The per-frame driver: turns the engine's physics-step, frame, late-frame, pause and quit callbacks into
/// calls on one <see cref="IGameApplication"/>, each with a <see cref="TimeData"/>.
/// </summary>
/// <remarks>
/// Time is read from a stopwatch started when the driver is constructed, in whole milliseconds, so two
/// ticks within one millisecond carry the same <see cref="TimeData.TimeSinceStartUp"/>. Frame and late-frame
/// deltas both measure from the last frame or late-frame call.
/// </remarks>
public sealed class ApplicationUpdater : Behaviour
{
    /// <summary>The physics step the application runs at, in game seconds at a time scale of 1.</summary>
    public const float FixedStep = 0.02f;

    IGameApplication? _app;
    readonly Func<long> _stopwatch;
    float _lastTimeUpdate;

    public ApplicationUpdater() : this(Stopwatch.StartNew()) { }

    ApplicationUpdater(Stopwatch stopwatch) : this(() => stopwatch.ElapsedMilliseconds) { }

    /// <param name="elapsedMilliseconds">The stopwatch: whole milliseconds since this driver was created.</param>
    internal ApplicationUpdater(Func<long> elapsedMilliseconds) => _stopwatch = elapsedMilliseconds;

    /// <summary>Sets the application to drive; until then the tick callbacks do nothing.</summary>
    public void Initialize(IGameApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        _app = app;
    }

    protected override void FixedUpdate()
    {
        if (_app == null) return;
        var t = ReadStopwatch();
        // the step follows the time scale so that physics keeps 50 steps per real second
        var step = FixedStep * Scene.Time.TimeScale;
        // a stopped clock (time scale 0) runs no steps; keep the last length rather than set an impossible one
        if (step > 0) Scene.Time.FixedDeltaTime = step;
        _app.FixedUpdate(new TimeData(t, FixedStep));
    }

    protected override void Update()
    {
        var t = ReadStopwatch();
        var delta = t - _lastTimeUpdate;
        _lastTimeUpdate = t;
        _app?.Update(new TimeData(t, delta));
    }

    protected override void LateUpdate()
    {
        var t = ReadStopwatch();
        var delta = t - _lastTimeUpdate;
        _lastTimeUpdate = t;
        _app?.LateUpdate(new TimeData(t, delta));
    }

    protected override void OnApplicationPause(bool paused) => RequireApp().OnApplicationPause(paused);

    protected override void OnApplicationQuit() => RequireApp().OnQuit();

    float ReadStopwatch() => _stopwatch() / 1000f;

    IGameApplication RequireApp() =>
        _app ?? throw new InvalidOperationException($"{nameof(ApplicationUpdater)} got a pause or quit before {nameof(Initialize)} was called.");
}
