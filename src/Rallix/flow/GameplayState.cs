using System.Globalization;
using Engine.Diagnostics;
using Rallix.App;
using Rallix.Data;
using Rallix.Race;
using Rallix.Ui;
using VuziRoru.Analytics;
using VuziRoru.App;
using VuziRoru.Ui;

namespace Rallix.Flow;

/// <summary>
/// One race: the countdown holds everything still, then every physics step takes the throttle and every frame
/// advances the race, respawns a fallen player and moves the progress bar. The record is written only on a restart.
/// </summary>
public sealed class GameplayState : BaseGameState
{
    readonly InterfaceView _interfaceView;
    readonly PrefsProvider _prefsProvider;
    readonly GameFactory _gameFactory;
    readonly RallixStateFactory _factory;
    readonly IAnalyticsService _analyticsService;
    readonly RaceControls _controls;
    UserData _userData = null!;
    GameFacade _gameFacade = null!;
    IControlWindow _controlWindow = null!;
    ILevelProgressionWindow _levelProgressionWindow = null!;
    ICountDownWindow _countDownWindow = null!;
    IMainMenuWindow _mainMenuWindow = null!;

    /// <remarks><c>controls</c>: The throttle (the HUD control, Space or pad A) and the restart key.</remarks>
    public GameplayState(InterfaceView interfaceView, PrefsProvider prefsProvider, GameFactory gameFactory, RallixStateFactory factory,
        IAnalyticsService analyticsService, RaceControls controls)
    {
        _interfaceView = interfaceView;
        _prefsProvider = prefsProvider;
        _gameFactory = gameFactory;
        _factory = factory;
        _analyticsService = analyticsService;
        _controls = controls;
    }

    /// <summary>The race being played.</summary>
    public GameFacade GameFacade => _gameFacade;

    /// <summary>Physics steps the race has run since the countdown finished.</summary>
    public int RaceSteps { get; private set; }

    int _updates;

    Leave _leave;

    enum Leave { None, Restart, MainMenu }

    /// <summary>From the pause panel: at the next frame, restart as the respawn button does (the record is written).</summary>
    public void RequestRestart() => _leave = Leave.Restart;

    /// <summary>From the pause panel: at the next frame, drop the race and go back to a new menu; nothing is written,
    /// so the record stays as it was when the race started.</summary>
    public void RequestMainMenu() => _leave = Leave.MainMenu;

    /// <summary>How often the player was put back on the road after a fall.</summary>
    public int PlayerRespawns { get; private set; }

    public override void Initialize()
    {
        _userData = _prefsProvider.UserData;
        _gameFacade = _gameFactory.CreateGame(_userData);
        _gameFacade.Initialize(_factory.RequireCameraRig());
        _controlWindow = _interfaceView.RequireWindow<IControlWindow>();
        _controlWindow.Show();
        _levelProgressionWindow = _interfaceView.RequireWindow<ILevelProgressionWindow>();
        _levelProgressionWindow.Show();
        _levelProgressionWindow.SetLevels(_userData.CurrentLevelIndex + 1, _userData.CurrentLevelIndex + 2);
        _countDownWindow = _interfaceView.RequireWindow<ICountDownWindow>();
        _countDownWindow.Show();
        _countDownWindow.StartCountDown(_userData.CurrentLevelIndex);
        _analyticsService.SendProgressEvent(ProgressEventName.Start, _userData.CurrentLevelIndex.ToString(CultureInfo.InvariantCulture));
        _mainMenuWindow = _interfaceView.RequireWindow<IMainMenuWindow>();
    }

    public override void FixedUpdate(TimeData timeData)
    {
        if (!_countDownWindow.Finished) return;
        _gameFacade.FixedUpdate(_controls.IsThrottleHeld(_controlWindow));
        RaceSteps++;
    }

    public override void Update(TimeData timeData)
    {
        if (_leave != Leave.None)
        {
            if (_leave == Leave.Restart) _prefsProvider.UserData = _userData;
            _gameFacade.Dispose();
            NextState = _leave == Leave.Restart ? _factory.CreateGameplayState() : _factory.CreateMainMenuState();
            return;
        }
        // once the level has been drawn (its meshes uploaded) and the state before it destroyed: a load's moment
        if (++_updates == 2) MemoryRelease.Now();
        _gameFacade.UpdateCamera();
        _controlWindow.SetSpeedView(_gameFacade.NormalizedSpeed);
        if (!_countDownWindow.Finished) return;
        _gameFacade.Update();
        if (_gameFacade.Complete) NextState = _factory.CreateResultState(_gameFacade);
        if (_gameFacade.Fell && !_gameFacade.Complete)
        {
            _gameFacade.RespawnPlayer();
            PlayerRespawns++;
            Engine.Diagnostics.Log.Info("Fell: back on the road at {0:0.0} %", _gameFacade.CurrentProgress * 100f);
        }
        if (_mainMenuWindow.Go || _levelProgressionWindow.Respawn || _controls.RestartPressed)
        {
            _prefsProvider.UserData = _userData;
            _gameFacade.Dispose();
            NextState = _factory.CreateGameplayState();
            return;
        }
        _levelProgressionWindow.UpdateView(_gameFacade.CurrentProgress);
    }
}
