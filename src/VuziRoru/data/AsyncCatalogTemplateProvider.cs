/*
 * Asks the resources anew on every call and remembers no task; CatalogTemplateProvider keeps one
 * per key on top of it.
 */
using Engine.Resources;
using Engine.Scene;

namespace VuziRoru.Data;

/// <summary>Templates loaded through the engine's asynchronous resource loading.</summary>
public sealed class AsyncCatalogTemplateProvider : IAsyncTemplateProvider
{
    readonly IResources _resources;

    public AsyncCatalogTemplateProvider(IResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        _resources = resources;
    }

    public Task<ObjectTemplate?> GetTemplateAsync(string id) => _resources.LoadAsync<ObjectTemplate>(id);

    /// <summary>
    /// The task goes into the handle unawaited, so the template may not be loaded yet.
    /// </summary>
    public TemplateLoadHandle GetTemplate(string id) => new(id, GetTemplateAsync(id));
}
