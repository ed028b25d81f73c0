namespace Rallix.Demos;

/// <summary>What a demo may need from the program: the host and the options it was started with.</summary>
public sealed record DemoContext(Engine.Hosting.IHost Host, string DataDirectory, bool Development, int Seed);
