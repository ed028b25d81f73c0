using Engine.Scene;

namespace VuziRoru.Data;

/// <summary>One asynchronous template load: its key and its task.</summary>
public sealed class TemplateLoadHandle(string id, Task<ObjectTemplate?> task)
{
    public string Id { get; } = id;
    public Task<ObjectTemplate?> Task { get; } = task;
    public bool IsDone => Task.IsCompleted;
    /// <summary>The template once the load has completed successfully, else null.</summary>
    public ObjectTemplate? Result => Task.IsCompletedSuccessfully ? Task.Result : null;
}
