using Engine.Scene;

namespace Engine.Effects;

/// <summary>Advances every enabled particle system of a scene once per frame, after animators and tweens.</summary>
internal sealed class ParticleSimulation : IFrameSystem
{
    readonly List<ParticleSystem> _systems = [];
    readonly List<ParticleSystem> _snapshot = [];

    public int FrameOrder => 300;

    public static ParticleSimulation Of(Scene.Scene scene) => scene.GetOrAddSystem(static _ => new ParticleSimulation());

    public void Register(ParticleSystem system)
    {
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    public void Unregister(ParticleSystem system) => _systems.Remove(system);

    public void Tick(float deltaTime)
    {
        // a snapshot: a system may enable or disable others while it runs
        _snapshot.Clear();
        _snapshot.AddRange(_systems);
        foreach (var s in _snapshot) if (s.IsActiveAndEnabled) s.Simulate(deltaTime);
    }
}
