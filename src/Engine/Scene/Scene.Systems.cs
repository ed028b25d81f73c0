namespace Engine.Scene;

public sealed partial class Scene
{
    readonly List<object> _systems = [];
    readonly List<IPointerEventSystem> _pointerSystems = [];
    readonly List<IPhysicsSystem> _physicsSystems = [];
    readonly List<IFrameSystem> _frameSystems = [];
    readonly List<ILateSystem> _lateSystems = [];
    readonly List<IRenderSystem> _renderSystems = [];

    /// <summary>Adds an engine system; it joins every frame stage whose interface it implements.</summary>
    public T AddSystem<T>(T system) where T : class
    {
        if (_systems.Contains(system)) return system;
        _systems.Add(system);
        if (system is IPointerEventSystem p) _pointerSystems.Add(p);
        if (system is IPhysicsSystem ph) _physicsSystems.Add(ph);
        if (system is IFrameSystem f) { _frameSystems.Add(f); _frameSystems.Sort((a, b) => a.FrameOrder.CompareTo(b.FrameOrder)); }
        if (system is ILateSystem l) { _lateSystems.Add(l); _lateSystems.Sort((a, b) => a.LateOrder.CompareTo(b.LateOrder)); }
        if (system is IRenderSystem r) { _renderSystems.Add(r); _renderSystems.Sort((a, b) => a.RenderOrder.CompareTo(b.RenderOrder)); }
        return system;
    }

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    /// <summary>The system of type <typeparamref name="T"/>, created with <paramref name="create"/> on first use.</summary>
    public T GetOrAddSystem<T>(Func<Scene, T> create) where T : class => GetSystem<T>() ?? AddSystem(create(this));

    public bool HasRenderer => _renderSystems.Count > 0;
}
