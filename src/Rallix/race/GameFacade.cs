using System.Numerics;
using Engine.Diagnostics;
using Engine.Effects;
using Rallix.Data;
using VuziRoru.Data;
using VuziRoru.Tools;

namespace Rallix.Race;

/// <summary>
/// One race: the level instance, the player's bike, the bots, the police cars of a boss level and the leader's crown.
/// The game states build it with <see cref="GameFactory"/>, lay it out with <see cref="Initialize"/>, step it with
/// <see cref="FixedUpdate"/> (physics step) and <see cref="Update"/> (frame), read its progress and result, and dispose of it.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class GameFacade : IDisposable
{
    public const string PoliceTemplateKey = "PoliceCar";
    public const int PoliceCarsPerBossLevel = 2;
    /// <summary>Physics steps between two samples of the player's speed (0.2 s at the game's step).</summary>
    public const int SpeedSampleSteps = 10;

    readonly ITemplateProvider _templateProvider;
    readonly UserData _userData;
    readonly BikeProvider _bikeProvider;
    readonly LevelLinks _levelLinks;
    readonly LevelData _levelData;
    readonly List<Bot> _bots = [];
    BikeController _player = null!;
    readonly CrownView _crownView;
    readonly List<PoliceBot> _policeBots = [];
    VirtualCameras _virtualCameras = null!;
    // room for a race of over three minutes, so sampling does not grow the list mid-race
    readonly List<float> _speedSamples = new(1024);
    int _steps;

    public GameFacade(ITemplateProvider templateProvider, UserData userData, BikeProvider bikeProvider, LevelLinks levelLinks, LevelData levelData)
    {
        _templateProvider = templateProvider ?? throw new ArgumentNullException(nameof(templateProvider));
        _userData = userData ?? throw new ArgumentNullException(nameof(userData));
        _bikeProvider = bikeProvider ?? throw new ArgumentNullException(nameof(bikeProvider));
        _levelLinks = levelLinks ?? throw new ArgumentNullException(nameof(levelLinks));
        _levelData = levelData ?? throw new ArgumentNullException(nameof(levelData));
        _crownView = new CrownView(templateProvider, levelLinks.Scene);
    }

    /// <summary><see cref="Race.GameResult.Undefined"/> until the player finishes, then <see cref="Race.GameResult.Win"/> or <see cref="Race.GameResult.Complete"/> for good.</summary>
    public GameResult GameResult { get; set; }
    /// <summary>The player's place, recounted every frame until the result is decided.</summary>
    public ResultPlace ResultPlace { get; set; }
    public bool Complete => _player.Complete;
    public bool Fell => _player.Fell;
    /// <summary>The player's progress along the track, 0 to 1.</summary>
    public float CurrentProgress => _player.Progress;
    /// <summary>The player's forward speed over its top speed (the HUD's gauge).</summary>
    public float NormalizedSpeed => _player.NormalizedSpeed;
    /// <summary>The player's <see cref="NormalizedSpeed"/> every <see cref="SpeedSampleSteps"/> physics steps from the first
    /// step until the result is decided, oldest first.</summary>
    public IReadOnlyList<float> SpeedSamples => _speedSamples;
    /// <summary>The level's finish effects, played by the result screen on a finish.</summary>
    public ParticleSystem[] FinishFx => _levelLinks.FinishParticleSystems;
    public LevelData LevelData => _levelData;
    public LevelLinks LevelLinks => _levelLinks;
    public BikeController Player => _player;
    public IReadOnlyList<Bot> Bots => _bots;
    public IReadOnlyList<PoliceBot> PoliceBots => _policeBots;
    public CrownView Crown => _crownView;

    /// <summary>Lays out the grid: the player's bike, one bot per further start point, and on a boss level two police cars.</summary>
    public void Initialize(VirtualCameras virtualCameras)
    {
        _virtualCameras = virtualCameras ?? throw new ArgumentNullException(nameof(virtualCameras));
        var points = _levelLinks.Points;
        var scene = _levelLinks.Scene;
        var pool = new List<BikeSettings>();
        var d = RaceRules.BotDifficulty(_levelData.BaseDifficulty, _userData.LevelSimplifier, _levelData.MinimalDifficultyReducedValue);
        Log.Info("Bot Difficulty: {0}", d);

        var grid = _levelLinks.StartPoints.Points;
        for (var i = 0; i < grid.Length; i++)
        {
            if (pool.Count == 0)
            {
                pool.AddRange(_bikeProvider.GetAllData());
                var own = pool.FindIndex(b => b.Id == _userData.CurrentBike);
                if (own >= 0) pool.RemoveAt(own);
            }
            var bike = i == 0 ? _bikeProvider.GetData(_userData.CurrentBike) : pool.TakeRandomElement(scene.Random);
            if (bike == null) throw new InvalidOperationException(i == 0
                ? $"The bike '{_userData.CurrentBike}' is not in the catalogue."
                : "The catalogue holds no bike besides the player's for the rivals.");
            var instance = scene.Instantiate(bike.Template, grid[i].Position, grid[i].Rotation);
            var behaviour = instance.GetComponent<BikeBehaviour>()
                ?? throw new InvalidOperationException($"The template of bike '{bike.Id}' has no BikeBehaviour on its root.");
            if (i == 0)
            {
                _player = new BikeController(behaviour, points);
                virtualCameras.SetTarget(behaviour);
                RaceCameraFeel.Of(scene).Follow(_player);
                behaviour.PlayerMarker.SetActive(true);
            }
            else _bots.Add(new Bot(behaviour, points, d, _levelData.PossibleBotError, true));
        }

        var sides = new RoadSides(SplineHelper.CreateSpline(points), _levelLinks.RoadWidth);
        _player.Sides = sides;
        foreach (var bot in _bots) bot.Controller.Sides = sides;

        if (!_levelData.BossLevel) return;
        var pd = RaceRules.PoliceDifficulty(_userData.LevelSimplifier, _levelData.MinimalDifficultyReducedValue);
        Log.Info("Police Difficulty: {0}", pd);
        var policeTemplate = _templateProvider.GetTemplate(PoliceTemplateKey)
            ?? throw new InvalidOperationException("The template \"PoliceCar\" is not registered.");
        for (var k = 0; k < PoliceCarsPerBossLevel; k++)
        {
            var car = scene.Instantiate(policeTemplate);
            car.Transform.Position = _levelLinks.Points[0];
            var behaviour = car.GetComponent<BikeBehaviour>()
                ?? throw new InvalidOperationException("The police car template has no BikeBehaviour on its root.");
            var police = new PoliceBot(behaviour, points, _player, _bots, pd);
            police.Bot.Controller.Sides = sides;
            _policeBots.Add(police);
        }
    }

    /// <summary>One physics step after the countdown: bots (rubber band), the player, the crown, the police.</summary>
    public void FixedUpdate(bool inputButtonPushed)
    {
        var playerProgress = _player.Progress;
        foreach (var bot in _bots) bot.FixedUpdate(RaceRules.RubberBand(bot.Progress, playerProgress));
        _player.UpdateBikePhysics(inputButtonPushed && !_player.Fell);
        if (GameResult == GameResult.Undefined && _steps++ % SpeedSampleSteps == 0) _speedSamples.Add(_player.NormalizedSpeed);
        _crownView.UpdateView(_player, _bots);
        foreach (var police in _policeBots) police.FixedUpdate();
    }

    /// <summary>Once per frame after the countdown: decides the result when the player completes the road, then freezes it.</summary>
    public void Update()
    {
        if (GameResult != GameResult.Undefined) return;
        if (_player.Complete)
        {
            foreach (var bot in _bots) bot.BikeBehaviour.engineSound.Stop();
            GameResult = ResultPlace == ResultPlace.First ? GameResult.Win : GameResult.Complete;
        }
        var finished = 0;
        foreach (var bot in _bots)
            if (bot.Complete && !bot.Fell) finished++;
        ResultPlace = (ResultPlace)finished;
    }

    public void UpdateCamera() => _virtualCameras.UpdateOffset(_player);

    /// <summary>Puts the fallen player back on the road; the cameras cut to it there.</summary>
    public void RespawnPlayer()
    {
        _player.RespawnBike();
        _virtualCameras.Cut(_player.BikeBehaviour);
    }

    /// <summary>Removes the level, the bots, the player's bike, the crown and the police cars.</summary>
    public void Dispose()
    {
        _levelLinks.Scene.Destroy(_levelLinks.SceneObject);
        foreach (var bot in _bots) bot.Dispose();
        _bots.Clear();
        if (_player != null) RaceCameraFeel.Of(_levelLinks.Scene).Release(_player);
        _player?.Dispose();
        _crownView.Dispose();
        foreach (var police in _policeBots) police.Dispose();
    }
}
