namespace Engine.Scene;

/// <summary>
/// A named object in the scene with one <see cref="Transform"/>, a layer (0..31), an active flag and components.
/// Created through <see cref="Scene.CreateObject"/> or by instantiating an <see cref="ObjectTemplate"/>.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> _components = [];
    int _layer;
    bool _activeSelf = true;
    internal bool ActiveCached;
    internal bool Building;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public string Tag { get; set; } = "";

    /// <summary>False once destroyed (at the end of the frame of the <see cref="Scene.Destroy(SceneObject)"/> call).</summary>
    public bool IsAlive { get; internal set; } = true;
    internal bool DestroyPending;
    internal bool SurvivesLoad;

    /// <summary>0..31.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Outside 0..31.</exception>
    public int Layer
    {
        get => _layer;
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31); _layer = value; }
    }

    /// <summary>Sets the layer of this object and every descendant.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var c in Transform.Children) c.SceneObject.SetLayerRecursively(layer);
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => ActiveCached && IsAlive;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Activates or deactivates this object; OnEnable/OnDisable cascade through the subtree.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Scene.RefreshActive(this);
    }

    internal bool ParentActive => Transform.Parent == null || Transform.Parent.SceneObject.ActiveCached;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches an already constructed component (for components that take constructor arguments).</summary>
    public Component AddComponent(Component component)
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (!c.Destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (!c.Destroyed && c is T t) list.Add(t);
        return [.. list];
    }

    /// <summary>Depth first in hierarchy order, starting with this object; inactive objects skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>Fills <paramref name="into"/> (appending) without allocating a new array.</summary>
    public void CollectInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components) if (!c.Destroyed && c is T t) into.Add(t);
        // indexed: a foreach over the read-only list would box an enumerator per object
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void OnParentChanged()
    {
        Scene.HierarchyChanged();
        Scene.RefreshActive(this);
    }

    public override string ToString() => Name;
}
