using Engine.Scene;
using Rallix.Content;
using Rallix.Data;
using Rallix.Race;
using VuziRoru.Data;

namespace Rallix.Tests.Race;

/// <summary>One scene racing level after level as a long session does: the content loaded once, the camera rig
/// made once, and a driver riding each race with the autopilot (respawning after a fall).</summary>
sealed class RaceSession : IDisposable
{
    readonly GameFactory _factory;
    readonly BikeProvider _bikes;
    readonly VirtualCameras _rig;
    readonly Driver _driver;

    public RaceSession(int seed)
    {
        World = new RaceWorld(seed);
        RallixContent.LoadOnce(World.Resources, RaceSounds.Silent());
        _bikes = new BikeProvider(World.Resources);
        var templates = new TemplateProvider(World.Resources);
        _factory = new GameFactory(new LevelDataProvider(World.Resources), _bikes, templates, World.Scene);
        _rig = World.Scene.Instantiate(templates.GetTemplate(CameraTemplates.RigKey)!).GetComponent<VirtualCameras>()!;
        _driver = World.Scene.CreateObject("Driver").AddComponent<Driver>();
        // made up front, as the game's root makes it
        Engine.Services.Vibration.Of(World.Scene);
    }

    public RaceWorld World { get; }

    /// <summary>Starts a race of <paramref name="levelIndex"/> on the first bike, ridden from the next step on.</summary>
    public GameFacade Start(int levelIndex)
    {
        var race = _factory.CreateGame(new UserData { CurrentLevelIndex = levelIndex, CurrentBike = _bikes.GetAllData()[0].Id });
        race.Initialize(_rig);
        (_driver.Race, _driver.Autopilot) = (race, new Autopilot(race));
        return race;
    }

    /// <summary>Disposes the race being ridden and lets the scene settle for two steps.</summary>
    public void End(GameFacade race)
    {
        race.Dispose();
        (_driver.Race, _driver.Autopilot) = (null, null);
        World.Steps(2);
    }

    public void Dispose() => World.Dispose();

    sealed class Driver : Behaviour
    {
        public GameFacade? Race;
        public Autopilot? Autopilot;

        protected override void FixedUpdate() => Race?.FixedUpdate(Race.GameResult == GameResult.Undefined && Autopilot!.Throttle());

        protected override void Update()
        {
            if (Race == null) return;
            if (Race.Fell) Race.RespawnPlayer();
            Race.Update();
            Race.UpdateCamera();
        }
    }
}
