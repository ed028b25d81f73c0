namespace VuziRoru.Net;

/// <summary>Told by <see cref="NetworkServer"/> about clients, on the thread that calls its <c>Update</c>.</summary>
public interface IConnectionHandler
{
    void OnNewConnection(IConnection connection);
    void OnDisconnected(IConnection connection);
}
