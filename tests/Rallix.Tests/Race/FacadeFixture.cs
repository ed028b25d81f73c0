/*
 * Builds in memory all that a GameFacade needs, so race tests run without a window. The
 * constructor makes the scene and host, fills bike, level and template databases, registers them
 * as resources, and then creates the providers, the factory and the camera rig on top. Race starts
 * a game for a new user record, Frames advances the scene, and Dispose releases the host.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Resources;
using Rallix.Content;
using Rallix.Data;
using Rallix.Race;
using VuziRoru.Data;

namespace Rallix.Tests.Race;

/// <summary>A straight 300 m test level with a chosen grid, a catalogue of the first shipped bikes, and the race templates.</summary>
public sealed class FacadeFixture : IDisposable
{
    static readonly RaceSounds Sounds = RaceSounds.Silent();

    /// <summary>
    /// startPoints includes the player's own place, so 5 of them give 4 rivals. The number of bikes
    /// is capped by the catalogue, as Take stops at its end.
    /// </summary>
    public FacadeFixture(int startPoints, int bikes, bool boss = false, int seed = 4)
    {
        // An exception in a component callback is thrown on, so it fails the test.
        Scene = new Engine.Scene.Scene(seed) { ThrowOnCallbackException = true };
        Host = new HeadlessHost(Scene, RaceWorld.Step);
        var resources = new ContentResources(Path.GetTempPath(), Scene);
        var reader = ContentReader.FromDirectory(Path.Combine(AppContext.BaseDirectory, "content"));
        var bikeDb = new BikesDb();
        foreach (var e in reader.ReadBikes().Entries.Take(bikes))
            bikeDb.Entries.Add(new BikeSettings(e.Id, e, BikeTemplates.Race(e, Sounds), BikeTemplates.Preview(e)));
        // The 31 road points lie 10 m apart from z 0 to 300. Start point 0 is on the centre line
        // at z 10; the next ones are 6 m further each and alternate sides: X 2.5 at z 16, then X
        // -2.5 at z 22.
        var level = new LevelFile
        {
            Id = "straight",
            RoadParts = [new RoadPartData { Points = [.. Enumerable.Range(0, 31).Select(i => new Vector3(0, 0, i * 10f))] }],
            StartPoints = [.. Enumerable.Range(0, startPoints).Select(i => new PlacementData { Position = new Vector3((i % 2 == 0 ? -1 : 1) * 2.5f * (i == 0 ? 0 : 1), 0.05f, 10 + i * 6) })],
            Finish = new FinishData { Gate = new PlacementData { Position = new Vector3(0, 0, 295) }, Effects = ["Confetti"] },
        };
        Level = new LevelData("straight", LevelTemplates.Build(level, Sounds)) { BossLevel = boss, BaseDifficulty = 1f, MinimalDifficultyReducedValue = 0.7f };
        var levelDb = new LevelDb();
        levelDb.Entries.Add(Level);
        var templates = new TemplateDb();
        RallixContent.RegisterTemplates(templates, Sounds);
        // The databases are registered before the providers are made, so each provider can find
        // its own whenever it reads.
        resources.Register(BikeProvider.ResourceName, bikeDb);
        resources.Register(LevelDataProvider.ResourceName, levelDb);
        resources.Register(TemplateProvider.ResourceName, templates);
        Bikes = new BikeProvider(resources);
        Templates = new TemplateProvider(resources);
        Factory = new GameFactory(new LevelDataProvider(resources), Bikes, Templates, Scene);
        Cameras = Scene.Instantiate(Templates.GetTemplate(CameraTemplates.RigKey)!).GetComponent<VirtualCameras>()!;
    }

    public Engine.Scene.Scene Scene { get; }
    public HeadlessHost Host { get; }
    public LevelData Level { get; }
    public BikeProvider Bikes { get; }
    public TemplateProvider Templates { get; }
    public GameFactory Factory { get; }
    public VirtualCameras Cameras { get; }

    /// <summary>
    /// Without a bike id the first catalogue entry is ridden. The facade is returned already
    /// initialized, and the fixture keeps no reference to it.
    /// </summary>
    public GameFacade Race(float levelSimplifier = 0f, string? bike = null)
    {
        var record = new UserData { CurrentBike = bike ?? Bikes.GetAllData()[0].Id, LevelSimplifier = levelSimplifier };
        var facade = Factory.CreateGame(record);
        facade.Initialize(Cameras);
        return facade;
    }

    /// <summary>
    /// Cuts the first five characters off the object's name, so "Bike x" gives "x"; the prefix
    /// itself is not checked.
    /// </summary>
    public static string BikeId(BikeBehaviour b) => b.SceneObject.Name["Bike ".Length..];

    public void Frames(int n = 1) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();
}
