using Engine.Diagnostics;
using Engine.Resources;
using Engine.Scene;
using Engine.Time;

namespace VuziRoru.Data;

/// <summary>
/// A synchronous front for the asynchronous catalogue. Each key is loaded once; later calls hand out the loaded
/// template. Inside a frame the call never waits: the catalogue completes its loads on the main thread in a
/// later frame, so waiting there could only fail. It returns null while the load runs, and the template from
/// the first call after the load has completed. Off the frame loop it waits up to <see cref="WaitLimit"/>.
/// </summary>
public sealed class CatalogTemplateProvider : ITemplateProvider
{
    public static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(1);

    readonly IAsyncTemplateProvider _asyncTemplateProvider;
    readonly Dictionary<string, Task<ObjectTemplate?>> _loads = new(StringComparer.Ordinal);

    public CatalogTemplateProvider(IResources resources) : this(new AsyncCatalogTemplateProvider(resources)) { }

    public CatalogTemplateProvider(IAsyncTemplateProvider asyncTemplateProvider)
    {
        ArgumentNullException.ThrowIfNull(asyncTemplateProvider);
        _asyncTemplateProvider = asyncTemplateProvider;
    }

    /// <summary>The template under "Canvas".</summary>
    public ObjectTemplate? GetCanvas => GetTemplate("Canvas");

    /// <summary>The loaded template; null while the load is still running inside a frame (ask again in a later
    /// frame), or with an error line (" was canceled", " PROBLEM" after the wait limit off the frame loop) or the
    /// load's exception in the log when it does not complete successfully. A failed or cancelled load is tried
    /// again by the next call.</summary>
    public ObjectTemplate? GetTemplate(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (!_loads.TryGetValue(id, out var task))
        {
            task = _asyncTemplateProvider.GetTemplateAsync(id);
            _loads[id] = task;
        }
        if (!task.IsCompleted)
        {
            if (SynchronizationContext.Current is MainThreadContext) return null;
            try
            {
                task.Wait(WaitLimit);
            }
            catch (AggregateException)
            {
                // the task's own state says what happened
            }
        }
        if (task.IsCompletedSuccessfully) return task.Result;
        if (!task.IsCompleted)
        {
            Log.Error(id + " PROBLEM");
            return null;
        }
        _loads.Remove(id);
        if (task.IsCanceled)
        {
            Log.Error(id + " was canceled");
            return null;
        }
        var error = task.Exception!;
        Log.Exception(error.InnerExceptions.Count == 1 ? error.InnerException! : error);
        return null;
    }
}
