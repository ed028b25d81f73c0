using System.Net;
using System.Net.Sockets;

namespace VuziRoru.Transport;

/// <summary>
/// Keeps one <see cref="IPEndPoint"/> per raw socket address and back, so that sending to and receiving from
/// known peers allocates nothing. Bounded: when full it starts over. One thread per instance.
/// </summary>
internal sealed class EndPointCache(AddressFamily family)
{
    const int MaxEntries = 1024;

    readonly Dictionary<SocketAddress, IPEndPoint> _endPoints = [];
    readonly Dictionary<IPEndPoint, SocketAddress> _addresses = [];
    readonly IPEndPoint _factory = new(SockBase.AnyAddress(family), 0);

    /// <summary>A reusable address to receive into.</summary>
    public SocketAddress NewReceiveAddress() => new(family);

    public IPEndPoint GetEndPoint(SocketAddress address)
    {
        if (_endPoints.TryGetValue(address, out var endPoint)) return endPoint;
        if (_endPoints.Count >= MaxEntries) _endPoints.Clear();
        var key = new SocketAddress(address.Family, address.Size);
        address.Buffer.Span[..address.Size].CopyTo(key.Buffer.Span);
        endPoint = (IPEndPoint)_factory.Create(key);
        _endPoints[key] = endPoint;
        return endPoint;
    }

    public SocketAddress GetAddress(IPEndPoint endPoint)
    {
        if (_addresses.TryGetValue(endPoint, out var address)) return address;
        if (_addresses.Count >= MaxEntries) _addresses.Clear();
        address = endPoint.Serialize();
        _addresses[endPoint] = address;
        return address;
    }
}
