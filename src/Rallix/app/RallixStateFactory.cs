using Engine.Rendering;
using Engine.Scene;
using Rallix.Ads;
using Rallix.Data;
using Rallix.Flow;
using Rallix.Race;
using VuziRoru.Analytics;
using VuziRoru.App;
using VuziRoru.Data;
using VuziRoru.Ui;

namespace Rallix.App;

/// <summary>Creates every game state with exactly the collaborators it needs; each call makes a new state.</summary>
public sealed class RallixStateFactory : BaseGameStateFactory
{
    readonly PrefsProvider _prefsProvider;
    readonly GameFactory _gameFactory;
    readonly LevelDataProvider _levelDataProvider;
    readonly BikeProvider _bikeProvider;
    readonly IAnalyticsService _analyticsService;
    readonly AdController _adController;
    readonly Scene _scene;
    readonly RaceControls _raceControls;

    /// <remarks><c>scene</c>: The game's scene: its camera rig, main camera and clock. <c>raceControls</c>: The throttle and restart key the gameplay states read.</remarks>
    public RallixStateFactory(ITemplateProvider templateProvider, InterfaceView interfaceView, PrefsProvider prefsProvider, GameFactory gameFactory,
        LevelDataProvider levelDataProvider, BikeProvider bikeProvider, IAnalyticsService analyticsService, AdController adController,
        Scene scene, RaceControls raceControls)
        : base(templateProvider, interfaceView)
    {
        ArgumentNullException.ThrowIfNull(prefsProvider);
        ArgumentNullException.ThrowIfNull(gameFactory);
        ArgumentNullException.ThrowIfNull(levelDataProvider);
        ArgumentNullException.ThrowIfNull(bikeProvider);
        ArgumentNullException.ThrowIfNull(analyticsService);
        ArgumentNullException.ThrowIfNull(adController);
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(raceControls);
        _prefsProvider = prefsProvider;
        _gameFactory = gameFactory;
        _levelDataProvider = levelDataProvider;
        _bikeProvider = bikeProvider;
        _analyticsService = analyticsService;
        _adController = adController;
        _scene = scene;
        _raceControls = raceControls;
    }

    /// <summary>Raised with every state this factory makes, for hosts and tests that follow the flow.</summary>
    public event Action<IGameState>? StateCreated;

    public IGameState CreateMainMenuState() => Created(new MainMenuState(InterfaceView, _prefsProvider, _levelDataProvider, _bikeProvider, this,
        _gameFactory, _analyticsService, _adController));

    public IGameState CreateGameplayState() => Created(new GameplayState(InterfaceView, _prefsProvider, _gameFactory, this, _analyticsService, _raceControls));

    public IGameState CreateResultState(GameFacade gameFacade)
    {
        ArgumentNullException.ThrowIfNull(gameFacade);
        return Created(new ResultState(InterfaceView, this, _prefsProvider, _levelDataProvider, gameFacade, _bikeProvider, _analyticsService, _adController));
    }

    public IGameState CreateAdState() => Created(new AdState(InterfaceView, this, _adController));

    /// <summary>The music component on the main camera (one of the two scene searches the game makes); null without one.</summary>
    public MusicSelector? Music => Engine.Rendering.Camera.Main(_scene)?.GetComponent<MusicSelector>();

    /// <summary>The scene's race-camera rig (the other scene search).</summary>
    /// <exception cref="InvalidOperationException">The scene has no rig.</exception>
    public VirtualCameras RequireCameraRig() =>
        _scene.Find<VirtualCameras>() ?? throw new InvalidOperationException("The scene has no race-camera rig (VirtualCameras); the race cannot be shown.");

    /// <summary>The engine's game time in seconds since start-up, the clock of the ad spacing.</summary>
    public float GameTime() => (float)_scene.Time.Time;

    IGameState Created(IGameState state)
    {
        StateCreated?.Invoke(state);
        return state;
    }
}
