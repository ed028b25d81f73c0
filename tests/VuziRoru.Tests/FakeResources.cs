/*
 * Stands in for the resource system by serving objects that a test registers under a name. Load
 * reads the registered assets, and LoadAsync prefers a registered pending task, so a test can
 * decide when a load finishes.
 */
using Engine.Resources;

namespace VuziRoru.Tests;

/// <summary>Registered assets only; asynchronous loads complete at once unless a task is given for the name.</summary>
public sealed class FakeResources : IResources
{
    readonly Dictionary<string, object> _assets = [];
    readonly Dictionary<string, Task> _pending = [];

    public void Register(string name, object asset) => _assets[name] = asset;
    public void RegisterPending<T>(string name, Task<T?> task) where T : class => _pending[name] = task;

    public bool Exists(string name) => _assets.ContainsKey(name);
    public string LoadText(string name) => throw new NotSupportedException();
    public T LoadJson<T>(string name) => throw new NotSupportedException();
    /// <summary>
    /// An asset of another type gives null, just like an unregistered name.
    /// </summary>
    public T? Load<T>(string name) where T : class => _assets.TryGetValue(name, out var a) ? a as T : null;

    /// <summary>
    /// The cast needs the same T that RegisterPending was given; another T throws
    /// InvalidCastException.
    /// </summary>
    public Task<T?> LoadAsync<T>(string name) where T : class =>
        _pending.TryGetValue(name, out var t) ? (Task<T?>)t : Task.FromResult(Load<T>(name));
}
