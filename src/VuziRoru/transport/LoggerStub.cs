namespace VuziRoru.Transport;

/// <summary>A logger that says nothing.</summary>
public sealed class LoggerStub : ILogger
{
    public void Info(string message) { }
    public void Error(string message) { }
    public void Exception(Exception exception) { }
}
