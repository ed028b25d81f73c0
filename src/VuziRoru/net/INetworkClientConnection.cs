/*
 * Exposes the client's current connection, which NetworkClient can replace during Update, so
 * re-read it.
 */
namespace VuziRoru.Net;

public interface INetworkClientConnection
{
    IConnection Connection { get; }
}
