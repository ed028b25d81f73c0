using System.Numerics;
using Engine.Hosting;
using Engine.Persistence;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.Services.Ads;
using Engine.Ui;
using Rallix.Ads;
using Rallix.Content;
using Rallix.Data;
using Rallix.Ui;
using VuziRoru.Data;
using VuziRoru.Ui;
using Color = Engine.Math.Color;

namespace Rallix.Tests.Ui;

/// <summary>
/// A headless scene with the game's canvas and six windows over small catalogues: levels with chosen boss flags and
/// bikes whose previews are one coloured box. Frames are 0.02 s; the pointer is scripted.
/// </summary>
public sealed class ScreensWorld : IDisposable
{
    public const float Frame = 0.02f;

    public ScreensWorld(int levels = 20, int[]? bossLevels = null, int bikes = 3, bool adLoaded = true, bool developmentBuild = false)
    {
        Engine.Diagnostics.Log.WriteToStandardError = false;
        Scene = new Scene { ThrowOnCallbackException = true };
        Host = new HeadlessHost(Scene, Frame);
        var resources = new ContentResources(Path.GetTempPath(), Scene);
        var bikeDb = new BikesDb();
        for (var i = 0; i < bikes; i++)
        {
            var id = "bike" + i;
            bikeDb.Entries.Add(new BikeSettings(id, new BikeEntry { Id = id, Name = id }, Empty, Box(id))
            {
                Icon = new Sprite(new Texture(4, 4), name: id + " icon"),
                IconBackground = new Sprite(new Texture(4, 4), name: id + " silhouette"),
                Background = new Sprite(new Texture(4, 4), name: id + " background"),
            });
        }
        var levelDb = new LevelDb();
        for (var i = 0; i < levels; i++)
            levelDb.Entries.Add(new LevelData($"level_{i}", Empty) { BossLevel = bossLevels?.Contains(i) ?? false });
        resources.Register(BikeProvider.ResourceName, bikeDb);
        resources.Register(LevelDataProvider.ResourceName, levelDb);
        var templates = new TemplateDb();
        templates.Entries.Add(new TemplateData(CameraTemplates.PreviewCameraKey, CameraTemplates.PreviewCamera()));
        WindowTemplates.Register(templates, RaceSounds.Silent());
        resources.Register(TemplateProvider.ResourceName, templates);

        Templates = new TemplateProvider(resources);
        Bikes = new BikeProvider(resources);
        Levels = new LevelDataProvider(resources);
        Ads = new AdController(new AdSdk(Scene, new AdSettings { LoadDelaySeconds = 0, FillRate = adLoaded ? 1 : 0 }), () => (float)Scene.Time.Time, TestKey);
        Prefs = new PrefsProvider(new MemoryPreferenceStore(), Bikes, Levels);
        View = new InterfaceView(Scene, Templates, new RallixWindowsFactory(Templates, Bikes, Ads, developmentBuild));
        // the ad stand-in reports its first videos loaded a few frames after start-up
        Frames(10);
    }

    /// <summary>A well-formed application key for the ad stand-in.</summary>
    const string TestKey = "00112233445566778899aabbccddeeff0011223344556677";

    static readonly ObjectTemplate Empty = new("empty", _ => { });

    static ObjectTemplate Box(string id) => new("Preview " + id, root =>
    {
        var part = root.Scene.CreateObject("Model", root.Transform);
        MeshRenderer.Add(part, Mesh.Box(Vector3.One), new Material(Color.White));
    });

    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public TemplateProvider Templates { get; }
    public BikeProvider Bikes { get; }
    public LevelDataProvider Levels { get; }
    public AdController Ads { get; }
    public PrefsProvider Prefs { get; }
    public InterfaceView View { get; }

    public T Window<T>() where T : class => View.GetWindow<T>() ?? throw new InvalidOperationException(typeof(T).Name);

    public void Frames(int n = 1) => Host.RunFrames(n);

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Frame));

    /// <summary>Presses and releases the pointer over <paramref name="target"/>'s centre, one frame each; the click lands in the second.</summary>
    public void Click(Component target)
    {
        // an object shown since the last frame has not been laid out yet
        EventSystem.Of(Scene).RefreshLayout();
        var centre = target.GetComponent<RectTransform>()!.WorldRect.Center;
        Host.Input.PointerPosition = centre;
        Host.Input.PointerHeld = true;
        Frames();
        Host.Input.PointerHeld = false;
        Frames();
    }

    public void Dispose() => Host.Dispose();
}
