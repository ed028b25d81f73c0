using Engine.Hosting;
using Rallix.Desktop.Demos;

// Temporary entry point: the option parser and window host replace it.
var demoName = args.SkipWhile(a => a != "--demo").Skip(1).FirstOrDefault() ?? "engine";
var demo = DemoCatalog.Find(demoName);
if (demo == null)
{
    Console.Error.WriteLine($"unknown demo '{demoName}'; known: {string.Join(", ", DemoCatalog.All.Select(d => d.Name))}");
    return 2;
}
var scene = new Engine.Scene.Scene();
using var host = new HeadlessHost(scene) { MaxFrames = 600 };
demo.Setup(scene, new DemoContext(host, Path.GetTempPath(), true, 0));
host.Run();
return 0;
