namespace VuziRoru.Transport;

/// <summary>Where the sockets and the network layer report. Implementations must be callable from any thread.</summary>
public interface ILogger
{
    void Info(string message);
    void Error(string message);
    void Exception(Exception exception);
}
