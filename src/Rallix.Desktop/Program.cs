/*
 * Parses the command line, resolves the data and log folders, then runs the screen gallery, the
 * game or a named demo. The choices are tested in that order, so a gallery request wins over a
 * demo name, and the game starts when neither is given. The exit code is 2 for a bad command line
 * or an unknown demo and 1 when the data folder, the window or a screenshot fails; the gallery and
 * the game otherwise supply their own codes. Every window is built from WindowOptions, which reads
 * the player's settings from the data folder, so that folder must be resolved first.
 */
using System.Reflection;
using Engine.Diagnostics;
using Engine.Hosting;
using Rallix.Desktop;
using Rallix.Demos;

StartupTrace.Mark("runtime");
var options = OptionParser.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"Rallix: {error}");
    Console.Error.WriteLine(OptionParser.Usage);
    return 2;
}
// Help and version return before any folder is resolved, so they still answer when the data folder
// cannot be used.
if (options.Help)
{
    Console.WriteLine(OptionParser.Usage);
    return 0;
}
if (options.Version)
{
    Console.WriteLine($"Rallix {Assembly.GetExecutingAssembly().GetName().Version?.ToString(3)}");
    return 0;
}

string dataDirectory;
try { dataDirectory = Engine.Persistence.DataDirectory.Resolve(options.DataDirectory); }
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Rallix: cannot use the data folder: {e.Message}");
    return 1;
}
string logDirectory;
// Unlike the data folder, a log folder that fails does not end the run: the logs go to the data
// folder, which is already resolved.
try { logDirectory = Engine.Persistence.DataDirectory.ResolveLogs(options.DataDirectory); }
catch (Exception e) when (e is IOException or UnauthorizedAccessException) { logDirectory = dataDirectory; }
// the last three runs' logs; those of older versions, kept beside the saves, move over with them
using var playerLog = PlayerLog.Open(logDirectory, dataDirectory);

// development builds draw every road curve as a thin line
Engine.Splines.SplineComponent.VisibleByDefault = options.Development;

if (options.Screens != null)
{
    // Remembers the exception thrown while opening the window, so the filter below turns only that
    // one into the --headless hint; any other InvalidOperationException from the gallery passes
    // through.
    InvalidOperationException? windowFailure = null;
    IHost OpenWindow(Engine.Scene.Scene s)
    {
        try { return new WindowHost(s, WindowOptions()); }
        catch (InvalidOperationException e) { windowFailure = e; throw; }
    }
    try { return ScreenGallery.Run(options, OpenWindow); }
    catch (InvalidOperationException e) when (e == windowFailure) { return NoWindow(e); }
}

if (options.Demo == null)
{
    InvalidOperationException? windowFailure = null;
    IHost OpenWindow(Engine.Scene.Scene s)
    {
        try { return new WindowHost(s, WindowOptions()); }
        catch (InvalidOperationException e) { windowFailure = e; throw; }
    }
    try { return GameRunner.Run(options, dataDirectory, OpenWindow); }
    catch (InvalidOperationException e) when (e == windowFailure) { return NoWindow(e); }
}

var demoName = options.Demo;
var demo = DemoCatalog.Find(demoName);
if (demo == null)
{
    Console.Error.WriteLine($"Rallix: unknown demo '{demoName}'; known: {string.Join(", ", DemoCatalog.All.Select(d => d.Name))}");
    return 2;
}

var seed = options.Seed ?? 0;
var scene = new Engine.Scene.Scene(seed);
scene.Time.TargetFrameRate = 60;

IHost host;
if (options.Headless)
{
    if (options.ScreenshotPath != null) Log.Warning("--screenshot is ignored with --headless: nothing is drawn.");
    // Without --frames a headless demo is limited to 600 frames.
    host = new HeadlessHost(scene) { MaxFrames = options.Frames ?? 600 };
}
else
{
    try { host = new WindowHost(scene, WindowOptions()); }
    catch (InvalidOperationException e) { return NoWindow(e); }
}

using (host)
{
    demo.Setup(scene, new DemoContext(host, dataDirectory, options.Development, seed));
    host.Run();
    if (host is WindowHost { ScreenshotFailed: true }) return ScreenshotFailed(options.ScreenshotPath!);
}
return 0;

WindowHostOptions WindowOptions()
{
    var saved = Engine.Services.PlayerSettings.LoadFrom(dataDirectory);
    // without --size the window opens as large as the player left it
    var size = options.Size ?? saved.WindowSize ?? (540, 960);
    // The frame count has two roles: with a screenshot path, --frames 120 sets the capture frame
    // and leaves MaxFrames at 0; without one, it sets MaxFrames to 120.
    return new WindowHostOptions
    {
        Width = size.Width, Height = size.Height,
        IconPixels = Rallix.Content.WindowIcon.Pixels(), IconSize = Rallix.Content.WindowIcon.Size,
        // without --fullscreen or --windowed the player's setting decides
        Fullscreen = options.Fullscreen ?? saved.FullScreen,
        Hidden = options.Hidden,
        // antialiasing costs every pixel; only the high quality pays for it, and without a pick the window decides
        Antialias = saved.Quality is { } quality ? quality == Engine.Services.QualityLevel.High : null,
        ScreenshotPath = options.ScreenshotPath,
        ScreenshotAfterFrames = options.Frames ?? 60,
        MaxFrames = options.ScreenshotPath == null ? options.Frames ?? 0 : 0,
    };
}

static int ScreenshotFailed(string path)
{
    Console.Error.WriteLine($"Rallix: the screenshot {path} could not be written.");
    return 1;
}

static int NoWindow(InvalidOperationException e)
{
    Console.Error.WriteLine($"Rallix: {e.Message} Try --headless.");
    return 1;
}
