namespace Engine.Scene;

/// <summary>
/// A piece of behaviour or data attached to one <see cref="SceneObject"/>. Lifecycle callbacks are
/// optional virtuals: <see cref="Awake"/> and OnEnable run when the component first becomes
/// active in the hierarchy, <see cref="OnDestroy"/> at the end of the frame it was destroyed in.
/// </summary>
public abstract class Component
{
    SceneObject? _sceneObject;
    internal bool Awoken;
    internal bool Destroyed;
    internal bool Started;
    internal int CreationIndex;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object yet.");
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => _sceneObject is { IsAlive: true } && !Destroyed;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>Whether this component takes part in callbacks (always true for plain components).</summary>
    internal virtual bool IsEnabledSelf => true;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    protected internal virtual void Awake() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>Destroyed without ever having been awake: an engine system that took it up early lets it go here.</summary>
    internal virtual void OnDestroyUnawoken() { }

    public override string ToString() => _sceneObject == null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
