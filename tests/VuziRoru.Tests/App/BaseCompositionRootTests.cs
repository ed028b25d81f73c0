/*
 * Launches a small composition root against a fake resource store and checks the order of its two
 * overridden steps and the lifetime of the framework services. Launch calls Bind first, so the
 * scene, resources and window factory are registered by the time Initialize resolves the services
 * that depend on them.
 */
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.Ui;
using Microsoft.Extensions.DependencyInjection;
using VuziRoru.App;
using VuziRoru.Data;
using VuziRoru.Ui;

namespace VuziRoru.Tests.App;

public sealed class BaseCompositionRootTests
{
    sealed class NoWindows : IWindowsFactory
    {
        public List<IWindow> CreateAllWindows() => [];
    }

    /// <summary>A root of its own: binds what the framework's services need and resolves them twice.</summary>
    sealed class SmallRoot(Scene scene, IResources resources) : BaseCompositionRoot
    {
        public readonly List<string> Calls = [];
        public (InterfaceView, InterfaceView)? Views;
        public (ICamera, ICamera)? Cameras;
        public ITemplateProvider? Templates;

        protected override void Bind()
        {
            Calls.Add("Bind");
            Container.AddSingleton(scene);
            Container.AddSingleton(resources);
            Container.AddSingleton<IWindowsFactory, NoWindows>();
        }

        protected override void Initialize()
        {
            Calls.Add("Initialize");
            // Resolving each service twice lets the test compare references; a registration that
            // built a new object per request would give two different ones.
            Views = (Services.GetRequiredService<InterfaceView>(), Services.GetRequiredService<InterfaceView>());
            Cameras = (Services.GetRequiredService<ICamera>(), Services.GetRequiredService<ICamera>());
            Templates = Services.GetRequiredService<ITemplateProvider>();
        }
    }

    [Fact]
    public void Launch_binds_the_framework_services_as_shared_instances_then_the_game_binds_and_initialises()
    {
        using var world = new SceneFixture();
        var resources = new FakeResources();
        // Both templates must be registered before Launch, because the view and the camera are
        // resolved inside it and a camera without its template throws.
        var db = new TemplateDb { Canvas = new ObjectTemplate("Canvas", root => root.AddComponent<Canvas>()) };
        db.Entries.Add(new TemplateData("Camera", new ObjectTemplate("Camera", root => root.AddComponent<Camera>())));
        resources.Register(TemplateProvider.ResourceName, db);
        var root = new SmallRoot(world.Scene, resources);

        root.Launch();

        Assert.Equal(["Bind", "Initialize"], root.Calls);
        Assert.Same(root.Views!.Value.Item1, root.Views.Value.Item2);
        Assert.IsType<GameCamera>(root.Cameras!.Value.Item1);
        Assert.Same(root.Cameras.Value.Item1, root.Cameras.Value.Item2);
        Assert.IsType<TemplateProvider>(root.Templates);
        // One canvas after two resolves shows that the view was built once.
        Assert.Single(world.Scene.FindAll<Canvas>());
        // A root can be launched once; the second call must throw.
        Assert.Throws<InvalidOperationException>(root.Launch);
    }
}
