using Engine.Scene;
using VuziRoru.Analytics;
using VuziRoru.Ui;

namespace VuziRoru.App;

/// <summary>
/// The application controller: forwards every tick to the one current <see cref="GameState"/>, then to its own
/// hook, then switches to the successor the state has named. Nothing is caught: a failure in a state or a hook
/// ends that call and skips the rest of the tick.
/// </summary>
public abstract class BaseGameController : IGameApplication
{
    /// <summary>Name of the scene object that carries the driver and survives scene loads.</summary>
    public const string UpdaterObjectName = "Updater";

    readonly InterfaceView _interfaceView;
    readonly IAnalyticsService _analyticsService;

    /// <summary>Stores the collaborators, installs a <see cref="PlugGameState"/> and creates the "Updater" driver
    /// in <paramref name="scene"/>, timed by the scene's real-time clock. A derived controller then sets its first state and calls its Initialize itself.</summary>
    protected BaseGameController(Scene scene, InterfaceView interfaceView, IAnalyticsService analyticsService)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(interfaceView);
        ArgumentNullException.ThrowIfNull(analyticsService);
        _interfaceView = interfaceView;
        _analyticsService = analyticsService;
        GameState = new PlugGameState();
        var updaterObject = scene.CreateObject(UpdaterObjectName);
        scene.DontDestroyOnLoad(updaterObject);
        // the driver's clock is the host's: real time in a window, simulated time in a headless run
        var start = scene.Time.RealTime;
        var updater = (ApplicationUpdater)updaterObject.AddComponent(new ApplicationUpdater(() => (long)((scene.Time.RealTime - start) * 1000)));
        updater.Initialize(this);
    }

    /// <summary>The current state; the only reference the controller keeps to it.</summary>
    protected IGameState GameState { get; set; }

    public void FixedUpdate(TimeData timeData)
    {
        GameState.FixedUpdate(timeData);
        InternalFixedUpdate(timeData);
        CheckNewState();
    }

    public void Update(TimeData timeData)
    {
        GameState.Update(timeData);
        InternalUpdate(timeData);
        CheckNewState();
    }

    public void LateUpdate(TimeData timeData)
    {
        GameState.LateUpdate(timeData);
        InternalLateUpdate(timeData);
        CheckNewState();
    }

    protected virtual void InternalFixedUpdate(TimeData timeData) { }
    protected virtual void InternalUpdate(TimeData timeData) { }
    protected virtual void InternalLateUpdate(TimeData timeData) { }

    public virtual void Input(string input) => GameState.Input(input);

    public virtual void Input(int input) => GameState.Input(input);

    public virtual void OnApplicationPause(bool pauseStatus)
    {
        GameState.OnApplicationPause(pauseStatus);
        _analyticsService.OnApplicationPause(pauseStatus);
    }

    public virtual void OnQuit()
    {
        GameState.OnQuit();
        _analyticsService.OnApplicationExit();
    }

    /// <summary>Switches to the state the current state has named, if it names another one: hides every window,
    /// makes the successor current and initialises it. The old state is dropped without a call.</summary>
    public void CheckNewState()
    {
        var next = GameState.NextState;
        if (next == null || ReferenceEquals(next, GameState)) return;
        _interfaceView.HideAll();
        GameState = next;
        GameState.Initialize();
    }
}
