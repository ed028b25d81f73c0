using Engine.Diagnostics;
using Engine.Resources;
using Engine.Scene;

namespace VuziRoru.Data;

/// <summary>
/// A blocking front for the asynchronous catalogue: each fetch waits up to <see cref="WaitLimit"/> for the load.
/// </summary>
/// <remarks>The wait blocks the calling thread. A loader that completes its tasks on the main thread in a later
/// frame cannot finish while the main thread waits here, so on the main thread only loads that complete at once
/// (or on another thread) succeed.</remarks>
public sealed class CatalogTemplateProvider : ITemplateProvider
{
    public static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(1);

    readonly IAsyncTemplateProvider _asyncTemplateProvider;

    public CatalogTemplateProvider(IResources resources) : this(new AsyncCatalogTemplateProvider(resources)) { }

    public CatalogTemplateProvider(IAsyncTemplateProvider asyncTemplateProvider)
    {
        ArgumentNullException.ThrowIfNull(asyncTemplateProvider);
        _asyncTemplateProvider = asyncTemplateProvider;
    }

    /// <summary>The template under "Canvas".</summary>
    public ObjectTemplate? GetCanvas => GetTemplate("Canvas");

    /// <summary>The loaded template; null with an error line (" was canceled", " PROBLEM" after the wait limit)
    /// or the load's exception in the log when it does not complete successfully.</summary>
    public ObjectTemplate? GetTemplate(string id)
    {
        var task = _asyncTemplateProvider.GetTemplateAsync(id);
        try
        {
            task.Wait(WaitLimit);
        }
        catch (AggregateException)
        {
            // the task's own state says what happened
        }
        if (task.IsCompletedSuccessfully) return task.Result;
        if (task.IsCanceled)
        {
            Log.Error(id + " was canceled");
            return null;
        }
        if (task.IsFaulted)
        {
            var error = task.Exception!;
            Log.Exception(error.InnerExceptions.Count == 1 ? error.InnerException! : error);
            return null;
        }
        Log.Error(id + " PROBLEM");
        return null;
    }
}
