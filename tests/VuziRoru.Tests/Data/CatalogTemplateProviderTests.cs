/*
 * Checks how CatalogTemplateProvider turns an asynchronous load into a direct answer. The first
 * four tests use fake resources whose task is complete, cancelled, failed or unfinished, and
 * compare the returned template and the log. The last runs real content loading inside scene
 * frames, where a component asks again each frame until it gets a template.
 */
using Engine.Diagnostics;
using Engine.Resources;
using Engine.Scene;
using VuziRoru.Data;

namespace VuziRoru.Tests.Data;

public sealed class CatalogTemplateProviderTests
{
    readonly FakeResources _resources = new();

    [Fact]
    public void A_completed_load_returns_the_template_and_the_canvas_is_the_key_Canvas()
    {
        var bike = new ObjectTemplate("bike", _ => { });
        var canvas = new ObjectTemplate("canvas", _ => { });
        _resources.Register("Bike", bike);
        _resources.Register("Canvas", canvas);
        using var log = Log.Capture();

        var provider = new CatalogTemplateProvider(_resources);

        Assert.Same(bike, provider.GetTemplate("Bike"));
        Assert.Same(canvas, provider.GetCanvas);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_cancelled_load_logs_was_canceled()
    {
        // The token is already cancelled, so the provider meets a finished task and has nothing to
        // wait for.
        _resources.RegisterPending("Bike", Task.FromCanceled<ObjectTemplate?>(new CancellationToken(true)));
        using var log = Log.Capture();

        Assert.Null(new CatalogTemplateProvider(_resources).GetTemplate("Bike"));

        Assert.Equal(["Bike was canceled"], log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_failed_load_logs_its_error_as_an_exception()
    {
        _resources.RegisterPending("Bike", Task.FromException<ObjectTemplate?>(new IOException("disk gone")));
        using var log = Log.Capture();

        Assert.Null(new CatalogTemplateProvider(_resources).GetTemplate("Bike"));

        // The failure gives one entry, at Exception level and carrying the IOException itself,
        // where a cancelled load gives an Error with text only.
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Exception, entry.Level);
        Assert.IsType<IOException>(entry.Exception);
    }

    [Fact]
    public void A_load_still_running_after_one_second_logs_PROBLEM()
    {
        // Nothing completes this task, so the provider has to stop waiting by itself and return
        // null.
        _resources.RegisterPending("Bike", new TaskCompletionSource<ObjectTemplate?>().Task);
        using var log = Log.Capture();

        Assert.Null(new CatalogTemplateProvider(_resources).GetTemplate("Bike"));

        Assert.Equal(["Bike PROBLEM"], log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Asks once per frame until it holds a template; AskedFrames therefore counts the asks,
    /// including the one that succeeded.
    /// </summary>
    sealed class Asker : Behaviour
    {
        public CatalogTemplateProvider? Provider;
        public ObjectTemplate? Got;
        public int AskedFrames;
        protected override void Update()
        {
            if (Got != null) return;
            AskedFrames++;
            Got = Provider!.GetTemplate("Bike");
        }
    }

    [Fact]
    public void Inside_frames_a_load_that_completes_on_the_main_thread_is_handed_out_without_waiting()
    {
        using var world = new SceneFixture();
        var bike = new ObjectTemplate("bike", _ => { });
        // Uses the scene's own content loader, so the load needs frames to advance, and blocking
        // inside Update would hold up the very thread it completes on.
        var resources = new ContentResources(Path.GetTempPath(), world.Scene);
        resources.Register("Bike", bike);
        var asker = world.Scene.CreateObject("asker").AddComponent<Asker>();
        asker.Provider = new CatalogTemplateProvider(resources);
        using var log = Log.Capture();

        world.Frames(5);

        Assert.Same(bike, asker.Got);
        // At least 2, because the first ask comes back empty; at most 3, so the template arrives
        // within two further frames.
        Assert.InRange(asker.AskedFrames, 2, 3);
        Assert.Empty(log.Entries); // a frame that waited would have timed out with " PROBLEM"
        // Asking again after the load has been handed out gives the same template.
        Assert.Same(bike, asker.Provider.GetTemplate("Bike"));
    }
}
