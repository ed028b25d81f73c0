namespace Engine.Scene;

public sealed partial class Scene
{
    readonly List<object> _systems = [];
    // the stage lists are replaced, never changed in place: a system first used during a stage (a sound started by a
    // tween's callback) must not disturb that stage's loop; it joins from the next frame
    List<IInputFilterSystem> _inputFilters = [];
    List<IPointerEventSystem> _pointerSystems = [];
    List<IPhysicsSystem> _physicsSystems = [];
    List<IFrameSystem> _frameSystems = [];
    List<ILateSystem> _lateSystems = [];
    List<IRenderSystem> _renderSystems = [];

    /// <summary>Adds an engine system; it joins every frame stage whose interface it implements (from the next pass of a stage under way).</summary>
    public T AddSystem<T>(T system) where T : class
    {
        if (_systems.Contains(system)) return system;
        _systems.Add(system);
        if (system is IInputFilterSystem i) _inputFilters = [.. _inputFilters, i];
        if (system is IPointerEventSystem p) _pointerSystems = [.. _pointerSystems, p];
        if (system is IPhysicsSystem ph) _physicsSystems = [.. _physicsSystems, ph];
        if (system is IFrameSystem f) _frameSystems = [.. _frameSystems.Append(f).OrderBy(s => s.FrameOrder)];
        if (system is ILateSystem l) _lateSystems = [.. _lateSystems.Append(l).OrderBy(s => s.LateOrder)];
        if (system is IRenderSystem r) _renderSystems = [.. _renderSystems.Append(r).OrderBy(s => s.RenderOrder)];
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
