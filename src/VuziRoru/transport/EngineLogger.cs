using Engine.Diagnostics;

namespace VuziRoru.Transport;

/// <summary>A logger that writes to the engine log. Messages are written as they stand (no placeholders).</summary>
public sealed class EngineLogger : ILogger
{
    public void Info(string message) => Log.Info("{0}", message);
    public void Error(string message) => Log.Error("{0}", message);
    public void Exception(Exception exception) => Log.Exception(exception);
    public void Warning(string message) => Log.Warning("{0}", message);
}
