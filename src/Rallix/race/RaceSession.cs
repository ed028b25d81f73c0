using Engine.Diagnostics;
using Engine.Persistence;
using Engine.Resources;
using Engine.Scene;
using Rallix.Content;
using Rallix.Data;
using VuziRoru.Data;

namespace Rallix.Race;

/// <summary>
/// One level's race in a scene without the game's windows: a fresh player record on the given level and bike, the
/// main camera and the camera rig, and a driver that steps the race from a throttle function after a short settle.
/// Used by the desktop race runner, the whole-race tests and the benchmark.
/// </summary>
public sealed class RaceSession : IDisposable
{
    /// <summary>Seconds the grid stands still before the start, so the bodies settle on the road.</summary>
    public const float SettleSeconds = 0.5f;

    readonly Scene _scene;
    readonly GameFactory _factory;
    readonly UserData _userData;
    readonly VirtualCameras _cameras;
    readonly SceneObject _driverObject;

    RaceSession(Scene scene, IResources resources, GameFactory factory, UserData userData, VirtualCameras cameras, Func<RaceSession, bool> throttle)
    {
        Resources = resources;
        _scene = scene;
        _factory = factory;
        _userData = userData;
        _cameras = cameras;
        Throttle = throttle;
        _driverObject = scene.CreateObject("Updater");
        _driverObject.AddComponent(new RaceDriver(this));
        Restart();
    }

    public GameFacade Facade { get; private set; } = null!;
    /// <summary>The resources holding the loaded content.</summary>
    public IResources Resources { get; }
    public Autopilot Autopilot { get; private set; } = null!;
    public Func<RaceSession, bool> Throttle { get; set; }
    /// <summary>Physics steps run since the start signal.</summary>
    public int Steps { get; internal set; }
    /// <summary>Game seconds from the start signal to the player's finish (or to now while racing).</summary>
    public float RaceTime { get; internal set; }
    public bool Started => Steps > 0;
    public bool Finished => Facade.GameResult != GameResult.Undefined;
    /// <summary>How often the player was put back on the road after a fall.</summary>
    public int PlayerRespawns { get; internal set; }
    internal double SetupTime { get; private set; }
    /// <summary>Raised once, in the frame the result is decided.</summary>
    public event Action<RaceSession>? Completed;

    /// <summary>
    /// Loads the content into <paramref name="resources"/> (once per resources), makes a fresh record on level
    /// <paramref name="levelIndex"/> (0-based) riding <paramref name="bikeId"/> (null: the first bike) and lays out the race.
    /// </summary>
    /// <param name="scene">The scene the race is placed in.</param>
    /// <param name="resources">The content, loaded into it on first use.</param>
    /// <param name="levelIndex">The level, 0-based.</param>
    /// <param name="bikeId">The player's bike; null rides the first catalogue bike.</param>
    /// <param name="throttle">The throttle per physics step; null lets the autopilot ride.</param>
    /// <param name="sounds">The clips of the templates; null synthesizes them.</param>
    /// <exception cref="ArgumentException">No such level or bike.</exception>
    /// <exception cref="ContentException">The content is missing or malformed.</exception>
    public static RaceSession Create(Scene scene, IResources resources, int levelIndex, string? bikeId, Func<RaceSession, bool>? throttle = null, RaceSounds? sounds = null)
    {
        RallixContent.LoadOnce(resources, sounds);
        var bikes = new BikeProvider(resources);
        var levels = new LevelDataProvider(resources);
        var count = levels.GetAllData().Count;
        if (levelIndex < 0 || levelIndex >= count)
            throw new ArgumentException($"There is no level {levelIndex + 1}; the catalogue has levels 1 to {count}.", nameof(levelIndex));
        if (bikeId != null && bikes.GetData(bikeId) == null)
            throw new ArgumentException($"There is no bike '{bikeId}'; the catalogue has {string.Join(", ", bikes.GetAllData().Select(b => b.Id))}.", nameof(bikeId));
        var prefs = new PrefsProvider(new MemoryPreferenceStore(), bikes, levels);
        var record = prefs.UserData;
        record.CurrentLevelIndex = levelIndex;
        if (bikeId != null)
        {
            record.OpenedBikes.Add(new OpenedBikeData { BikeId = bikeId });
            record.BuyBike(bikeId);
        }
        var templates = new TemplateProvider(resources);
        scene.Instantiate(templates.GetTemplate(CameraTemplates.CameraKey)!);
        var rig = scene.Instantiate(templates.GetTemplate(CameraTemplates.RigKey)!).GetComponent<VirtualCameras>()!;
        var factory = new GameFactory(levels, bikes, templates, scene);
        return new RaceSession(scene, resources, factory, record, rig, throttle ?? (s => s.Autopilot.Throttle()));
    }

    /// <summary>Removes the current race and lays out a fresh one on the same level and bike.</summary>
    public void Restart()
    {
        Facade?.Dispose();
        Steps = 0;
        RaceTime = 0;
        PlayerRespawns = 0;
        CompletionReported = false;
        Facade = _factory.CreateGame(_userData);
        Facade.Initialize(_cameras);
        Autopilot = new Autopilot(Facade);
        SetupTime = _scene.Time.Time;
        Log.Info("Race on {0} with {1} bike(s){2}", Facade.LevelData.Id, Facade.Bots.Count + 1, Facade.LevelData.BossLevel ? " and police" : "");
    }

    internal bool CompletionReported { get; set; }

    internal void RaiseCompleted() => Completed?.Invoke(this);

    public void Dispose()
    {
        Facade.Dispose();
        _scene.Destroy(_driverObject);
    }
}
