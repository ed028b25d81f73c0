/*
 * Turns a finished race into a GameResultData, shows it, and then polls the windows each frame
 * until the player continues. The record held by that GameResultData is shared by the continue
 * step, the collection window and the offered bike's video, so all of them edit one object.
 * Unlocks from either video set a refresh flag, and UpdateView redraws the windows near the end of
 * the frame. The race is only read here, and is disposed on continue.
 */
using System.Globalization;
using Rallix.Ads;
using Rallix.App;
using Rallix.Data;
using Rallix.Race;
using Rallix.Ui;
using VuziRoru.Analytics;
using VuziRoru.App;
using VuziRoru.Ui;

namespace Rallix.Flow;

/// <summary>
/// The result screen over the finished, frozen race: records the outcome, eases or resets the bots, offers the
/// opened bike through a rewarded video and moves on to the ad break when the player continues.
/// </summary>
public sealed class ResultState : BaseGameState
{
    readonly InterfaceView _interfaceView;
    readonly RallixStateFactory _factory;
    readonly PrefsProvider _prefsProvider;
    readonly LevelDataProvider _levelDataProvider;
    readonly GameFacade _gameFacade;
    readonly BikeProvider _bikeProvider;
    readonly IAnalyticsService _analyticsService;
    readonly AdController _adController;
    IMainMenuWindow _mainMenuWindow = null!;
    IResultWindow _resultWindow = null!;
    BikeSelectingUpdater _bikeSelectingUpdater = null!;
    RewardedVideoController.IRewardVideoResult? _rewardVideoResult;
    GameResultData _gameResultData = null!;

    public ResultState(InterfaceView interfaceView, RallixStateFactory factory, PrefsProvider prefsProvider, LevelDataProvider levelDataProvider,
        GameFacade gameFacade, BikeProvider bikeProvider, IAnalyticsService analyticsService, AdController adController)
    {
        _interfaceView = interfaceView;
        _factory = factory;
        _prefsProvider = prefsProvider;
        _levelDataProvider = levelDataProvider;
        _gameFacade = gameFacade;
        _bikeProvider = bikeProvider;
        _analyticsService = analyticsService;
        _adController = adController;
    }

    /// <summary>The finished race, owned by this state until the player continues.</summary>
    public GameFacade GameFacade => _gameFacade;

    public GameResultData GameResultData => _gameResultData;

    public override void Initialize()
    {
        _mainMenuWindow = _interfaceView.RequireWindow<IMainMenuWindow>();
        _resultWindow = _interfaceView.RequireWindow<IResultWindow>();
        _mainMenuWindow.Show();
        _resultWindow.Show();
        // Constructing this advances the level and writes the record, so it must happen once per
        // race and before anything below reads the result.
        _gameResultData = new GameResultData(_bikeProvider, _prefsProvider, _levelDataProvider, _gameFacade.GameResult, _gameFacade.ResultPlace);
        var userData = _gameResultData.UserData;
        // A win clears the simplifier; any other outcome, including a completed race that was not
        // won, adds the level's delta. The record was already written above, so this change
        // reaches the prefs provider with the next write in Update.
        if (_gameResultData.GameResult == GameResult.Win) userData.LevelSimplifier = 0;
        else userData.LevelSimplifier += _gameFacade.LevelData.DifficultyReduceDelta;
        // Reports the level just raced, not the advanced one. Win and Complete both count as
        // complete; a progress of 0.756 is sent as 75.
        _analyticsService.SendProgressEvent(_gameFacade.GameResult == GameResult.Lose ? ProgressEventName.Fail : ProgressEventName.Complete,
            _gameResultData.CompletedLevelIndex.ToString(CultureInfo.InvariantCulture), Score(_gameFacade.CurrentProgress));
        // Must exist before UpdateView, which reads its IsShown.
        _bikeSelectingUpdater = new BikeSelectingUpdater(_interfaceView.RequireWindow<IBikeSelectingWindow>(), _adController);
        UpdateView();
        _resultWindow.ShowSpeedGraph(_gameFacade.SpeedSamples);
        if (_gameFacade.GameResult is GameResult.Complete or GameResult.Win)
            foreach (var fx in _gameFacade.FinishFx) fx.Play(withChildren: true);
    }

    /// <summary>The analytics score of a race progress 0..1: percent, truncated toward zero.</summary>
    public static int Score(float progress) => (int)(progress * 100);

    public override void Update(TimeData timeData)
    {
        var refresh = false;
        var userData = _gameResultData.UserData;
        // There is no return here, so the rest of the frame still runs after the race is disposed;
        // the steps below use only the result data and the windows, and must not start reading the
        // race.
        if (_mainMenuWindow.Go || _resultWindow.NoThanks)
        {
            _prefsProvider.UserData = userData;
            NextState = _factory.CreateAdState();
            _gameFacade.Dispose();
        }
        if (_mainMenuWindow.ShowBikes) _bikeSelectingUpdater.ShowWindow(userData);
        if (_resultWindow.ShowAd) _rewardVideoResult = _adController.ShowRewardedVideo();
        // The out argument overwrites refresh, so this call has to come before the offered bike's
        // reward sets it to true.
        _bikeSelectingUpdater.Update(userData, out refresh);
        if (_rewardVideoResult is { IsDone: true })
        {
            if (_rewardVideoResult.GiveReward)
            {
                refresh = true;
                // the result window offers the video only while there is a bike to open
                if (_gameResultData.BikeToOpen != null) userData.BuyBike(_gameResultData.BikeToOpen.Id);
                // Stores this unlock at once, while one made in the collection window waits for
                // the next write.
                _prefsProvider.UserData = userData;
            }
            // Cleared with or without a reward, so that one video is handled once.
            _rewardVideoResult = null;
        }
        if (_mainMenuWindow.Settings) _analyticsService.ShowDebug();
        if (_mainMenuWindow.MusicOn)
        {
            _factory.Music?.MusicOff();
            _mainMenuWindow.SwitchMusic();
        }
        if (_mainMenuWindow.MusicOff)
        {
            _factory.Music?.MusicOn();
            _mainMenuWindow.SwitchMusic();
        }
        if (refresh) UpdateView();
        _resultWindow.Update();
    }

    void UpdateView()
    {
        // Runs first so that a bike just bought is no longer offered when the result window is
        // drawn.
        _gameResultData.UpdateProperties();
        // ShowWindow also opens the window, so it is skipped until the player has opened the
        // collection once.
        if (_bikeSelectingUpdater.IsShown) _bikeSelectingUpdater.ShowWindow(_gameResultData.UserData);
        _resultWindow.SetView(_gameResultData, _adController.RewardAdIsAvailable);
        // Uses the completed index because the record has already moved on: after racing index 4
        // of 10 levels to the finish, the record holds 5 but the status still shows 4.
        _mainMenuWindow.SetLevelStatusView(_levelDataProvider, _gameResultData.UserData, _gameResultData.CompletedLevelIndex, false);
    }
}
