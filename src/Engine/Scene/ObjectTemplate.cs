namespace Engine.Scene;

/// <summary>
/// An immutable recipe with a name that builds a fresh hierarchy under a root object. Instantiating runs
/// the builder first and the components' Awake/OnEnable afterwards, so a component can rely on its
/// children existing when it wakes.
/// </summary>
public sealed class ObjectTemplate
{
    readonly Action<SceneObject> _build;

    /// <param name="name">Name of the root object each copy gets.</param>
    /// <param name="build">Adds components and children to the given root; also sets its authored placement (local values).</param>
    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    internal void Build(SceneObject root) => _build(root);

    public override string ToString() => Name;
}
