using Engine.Audio;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Services.Ads;
using Rallix.Ads;
using Rallix.Content;
using Rallix.Data;
using Rallix.Flow;
using Rallix.Race;
using Rallix.Ui;
using VuziRoru.Analytics;
using VuziRoru.App;
using VuziRoru.Data;
using VuziRoru.Ui;

namespace Rallix.App;

/// <summary>
/// Wires the game: builds every long-lived object once, in a fixed order, handing each its collaborators by
/// constructor; the last one is the controller, which starts in the main menu. The window host, the headless
/// cycle, the single race, the screen gallery and the whole-game tests all start the game here.
/// </summary>
public sealed class RallixCompositionRoot : ICompositionRoot
{
    /// <summary>Volume of the music tracks on the main camera.</summary>
    const float MusicVolume = 0.55f;

    readonly RallixRootOptions _options;
    Task<RallixContent>? _content;

    public RallixCompositionRoot(RallixRootOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
    }

    /// <summary>
    /// Starts what needs neither the scene nor a window on worker threads: reading the content (and synthesizing the first
    /// sounds) and drawing the windows' art. A host calls it before it opens its window, so the two overlap;
    /// <see cref="Launch"/> waits for it (and starts it when nobody did). Calling it again does nothing.
    /// </summary>
    public void Prepare()
    {
        if (_content != null) return;
        var o = _options;
        _ = Task.Run(WindowTemplates.DrawArt);
        _content = Task.Run(() => RallixContent.LoadOnce(o.Resources, o.Silent ? RaceSounds.Silent() : null));
    }

    /// <summary>The objects built by <see cref="Launch"/>, for the host that drives them; null before.</summary>
    public RallixGame? Game { get; private set; }

    /// <exception cref="Engine.Resources.ContentException">A content or settings file is missing or malformed.</exception>
    /// <exception cref="InvalidOperationException">Launched twice, or a window, template or level is missing.</exception>
    public void Launch()
    {
        if (Game != null) throw new InvalidOperationException("The game is already launched; a composition root launches once.");
        var o = _options;
        var scene = o.Scene;
        // content first: the providers read the catalogues, the windows show the bike icons
        Prepare();
        // the content's own exception (a malformed file), not an aggregate
        var content = _content!.GetAwaiter().GetResult();
        StartupTrace.Mark("content");
        if (!o.SkipIcons) BikeIcons.Render(scene, content.Bikes);
        StartupTrace.Mark("icons");
        // before any window: their texts come through Localize()
        _ = new LocalizationProvider(o.Resources, o.Language);
        var (_, music) = PlaceCameras(scene, new TemplateProvider(o.Resources), o.Silent);
        // made at the first crash otherwise, mid-race
        Engine.Services.Vibration.Of(scene);
        StartupTrace.Mark("cameras");

        // 1..11: the game's wiring order
        var serverAnalytics = o.AnalyticsServer == null ? null
            : new KindraAnalytics(o.AnalyticsServer, o.Store, Engine.Services.ApplicationInfo.FromEntryAssembly(RallixInfo.Identifier, o.Development), scene);
        var analytics = new AnalyticManager(AnalyticsServices(o, serverAnalytics), o.Development);
        var templateProvider = new TemplateProvider(o.Resources);
        var bikeProvider = new BikeProvider(o.Resources);
        var adSdk = new AdSdk(scene, o.AdSettings ?? AdSettings.Load(o.Resources));
        // the house interstitial is a card for one of the game's bikes
        adSdk.SetPromotions(content.Bikes.Entries.Select(b => new AdPromotion(b.Entry.Name, "A new bike for the road: unlock it in the garage",
            Engine.Math.Color.FromHex(b.Entry.Look.Background) ?? AdPromotion.Default.CardColor, b.Icon?.Texture)));
        var adController = new AdController(adSdk, () => (float)scene.Time.Time, adSdk.Settings.ApplicationKey);
        var windowsFactory = o.WindowsFactory?.Invoke(templateProvider, bikeProvider, adController)
            ?? new RallixWindowsFactory(templateProvider, bikeProvider, adController, o.Development);
        var interfaceView = new InterfaceView(scene, templateProvider, windowsFactory);
        var levelDataProvider = new LevelDataProvider(o.Resources);
        var prefsProvider = new PrefsProvider(o.Store, bikeProvider, levelDataProvider);
        if (o.StraightToLevel is { } level) PrepareSingleRace(prefsProvider, levelDataProvider, bikeProvider, level, o.Bike);
        var gameFactory = new GameFactory(levelDataProvider, bikeProvider, templateProvider, scene);
        var raceControls = new RaceControls(scene.Input);
        var stateFactory = new RallixStateFactory(templateProvider, interfaceView, prefsProvider, gameFactory, levelDataProvider, bikeProvider,
            analytics, adController, scene, raceControls);
        Game = new RallixGame
        {
            Scene = scene, Analytics = analytics, ServerAnalytics = serverAnalytics, TemplateProvider = templateProvider, BikeProvider = bikeProvider, AdSdk = adSdk,
            AdController = adController, InterfaceView = interfaceView, LevelDataProvider = levelDataProvider, PrefsProvider = prefsProvider,
            GameFactory = gameFactory, StateFactory = stateFactory, RaceControls = raceControls, Music = music, Content = content,
        };
        // the first state is created inside the controller's constructor: follow the factory from here on
        stateFactory.StateCreated += Game.OnStateCreated;
        StartupTrace.Mark("wiring");
        Game.Controller = new RallixController(scene, stateFactory, interfaceView, analytics, o.StraightToLevel != null);
        StartupTrace.Mark("first state");
    }

    static IEnumerable<IAnalyticsService> AnalyticsServices(RallixRootOptions o, KindraAnalytics? serverAnalytics)
    {
        if (o.EngineAnalytics != null) yield return new EngineAnalytics(o.EngineAnalytics);
        yield return new AppStatsAnalytics();
        if (serverAnalytics != null) yield return serverAnalytics;
        foreach (var s in o.ExtraAnalytics) yield return s;
    }

    /// <summary>The first scene's cameras: the main camera with the music, and the race-camera rig.</summary>
    static (Camera Camera, MusicSelector Music) PlaceCameras(Engine.Scene.Scene scene, TemplateProvider templates, bool silent)
    {
        var cameraObject = scene.Instantiate(templates.GetTemplate(CameraTemplates.CameraKey)
            ?? throw new InvalidOperationException($"The template '{CameraTemplates.CameraKey}' is not registered."));
        scene.Instantiate(templates.GetTemplate(CameraTemplates.RigKey)
            ?? throw new InvalidOperationException($"The template '{CameraTemplates.RigKey}' is not registered."));
        var camera = cameraObject.GetComponentInChildren<Camera>()
            ?? throw new InvalidOperationException($"The template '{CameraTemplates.CameraKey}' holds no camera.");
        var music = camera.SceneObject.AddComponent<MusicSelector>();
        var tracks = silent ? SilentTracks() : SoundBank.Default.Music;
        foreach (var clip in tracks)
        {
            var source = camera.SceneObject.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            source.Volume = MusicVolume;
            source.Group = AudioGroup.Music;
            music.MusicSources.Add(source);
        }
        // music is on at start
        music.MusicOn();
        return (camera, music);
    }

    static AudioClip[] SilentTracks() =>
        [new("music_1", new float[4410]), new("music_2", new float[4410]), new("music_3", new float[4410])];

    /// <summary>A single race: the record's level (and bike) set before the first state reads it.</summary>
    static void PrepareSingleRace(PrefsProvider prefs, LevelDataProvider levels, BikeProvider bikes, int level, string? bikeId)
    {
        var count = levels.GetAllData().Count;
        if (level < 0 || level >= count)
            throw new ArgumentException($"There is no level {level + 1}; the catalogue has levels 1 to {count}.", nameof(level));
        if (bikeId != null && bikes.GetData(bikeId) == null)
            throw new ArgumentException($"There is no bike '{bikeId}'; the catalogue has {string.Join(", ", bikes.GetAllData().Select(b => b.Id))}.", nameof(bikeId));
        var record = prefs.UserData;
        record.CurrentLevelIndex = level;
        if (bikeId != null)
        {
            if (!record.OpenedBikes.Exists(b => b.BikeId == bikeId)) record.OpenedBikes.Add(new OpenedBikeData { BikeId = bikeId });
            record.BuyBike(bikeId);
        }
        prefs.UserData = record;
        Log.Info("Single race on level {0}{1}", level + 1, bikeId != null ? " riding " + bikeId : "");
    }
}
