namespace Rallix.Demos;

/// <summary>A small scene that shows one engine or framework feature; picked with --demo NAME.</summary>
public interface IDemo
{
    string Name { get; }
    string Description { get; }
    /// <summary>Fills the scene; the host is already created (a window or headless).</summary>
    void Setup(Engine.Scene.Scene scene, DemoContext context);
}
