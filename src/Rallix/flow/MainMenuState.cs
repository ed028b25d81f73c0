/*
 * Builds a race of the current level as a backdrop, then polls the menu window once per frame and
 * turns its flags into actions. Initialize must run before Update, because it fills the windows,
 * the record and the race that Update uses. Bike choices and rewarded unlocks go through
 * BikeSelectingUpdater, which edits the same record object that start hands to the prefs provider.
 */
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
/// The menu over a frozen race of the next level: music on and off, the bike collection, the debug view and start.
/// Changes made here stay in this state's copy of the record until start writes it.
/// </summary>
public sealed class MainMenuState : BaseGameState
{
    readonly InterfaceView _interfaceView;
    readonly PrefsProvider _prefsProvider;
    readonly LevelDataProvider _levelDataProvider;
    readonly BikeProvider _bikeProvider;
    readonly RallixStateFactory _factory;
    readonly GameFactory _gameFactory;
    readonly IAnalyticsService _analyticsService;
    readonly AdController _adController;
    BikeSelectingUpdater _bikeSelectingUpdater = null!;
    IMainMenuWindow _mainMenu = null!;
    IBikeSelectingWindow _bikeSelectingWindow = null!;
    UserData _userData = null!;
    GameFacade _gameFacade = null!;

    public MainMenuState(InterfaceView interfaceView, PrefsProvider prefsProvider, LevelDataProvider levelDataProvider, BikeProvider bikeProvider,
        RallixStateFactory factory, GameFactory gameFactory, IAnalyticsService analyticsService, AdController adController)
    {
        _interfaceView = interfaceView;
        _prefsProvider = prefsProvider;
        _levelDataProvider = levelDataProvider;
        _bikeProvider = bikeProvider;
        _factory = factory;
        _gameFactory = gameFactory;
        _analyticsService = analyticsService;
        _adController = adController;
    }

    /// <summary>The background race; frozen, since nothing updates it.</summary>
    public GameFacade GameFacade => _gameFacade;

    public override void Initialize()
    {
        _mainMenu = _interfaceView.RequireWindow<IMainMenuWindow>();
        _bikeSelectingWindow = _interfaceView.RequireWindow<IBikeSelectingWindow>();
        _bikeSelectingUpdater = new BikeSelectingUpdater(_bikeSelectingWindow, _adController);
        _userData = _prefsProvider.UserData;
        _mainMenu.Show();
        _mainMenu.SetLevelStatusView(_levelDataProvider, _userData, _prefsProvider.UserData.CurrentLevelIndex, false);
        _mainMenu.SetStartSound();
        _gameFacade = _gameFactory.CreateGame(_userData);
        _gameFacade.Initialize(_factory.RequireCameraRig());
    }

    public override void Update(TimeData timeData)
    {
        if (_mainMenu.Go)
        {
            // Written before the switch because the gameplay state reads its record from the prefs
            // provider; without this, a bike chosen here would not reach the race. The return
            // below keeps the rest of the frame from running after the race is disposed.
            _prefsProvider.UserData = _userData;
            _gameFacade.Dispose();
            NextState = _factory.CreateGameplayState();
            return;
        }
        // The flag names the state being left: MusicOn stops the music and MusicOff starts it. The
        // window is switched even when the factory has no music.
        if (_mainMenu.MusicOn)
        {
            _factory.Music?.MusicOff();
            _mainMenu.SwitchMusic();
        }
        if (_mainMenu.MusicOff)
        {
            _factory.Music?.MusicOn();
            _mainMenu.SwitchMusic();
        }
        if (_mainMenu.Settings) _analyticsService.ShowDebug();
        if (_mainMenu.ShowBikes) _bikeSelectingUpdater.ShowWindow(_userData);
        // Needed every frame, since a pending video is polled here. The out flag is dropped
        // because the updater redraws the bike window itself.
        _bikeSelectingUpdater.Update(_userData, out _);
    }
}
