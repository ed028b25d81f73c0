using System.Collections.Frozen;
using System.Net;
using System.Net.Sockets;

namespace VuziRoru.Transport;

/// <summary>The raw datagram socket under a <see cref="SmartSock"/>; data moves in pooled buffers.</summary>
public abstract class SockBase
{
    /// <summary>Largest datagram the transport sends or accepts, in bytes.</summary>
    public const int Mtu = 1200;
    /// <summary>Bytes a receive asks the platform for; anything above <see cref="Mtu"/> is dropped.</summary>
    public const int ReceiveSize = 1500;

    /// <summary>Socket errors the sockets ignore everywhere.</summary>
    public static readonly FrozenSet<SocketError> HarmlessErrors = new[]
    {
        SocketError.Success, SocketError.Interrupted, SocketError.WouldBlock,
        SocketError.MessageSize, SocketError.ConnectionReset, SocketError.TryAgain,
    }.ToFrozenSet();

    public abstract IPEndPoint? LocalEndPoint { get; }
    public abstract IPEndPoint? RemoteEndPoint { get; }
    public abstract void Connect(IPAddress address, int port);
    public abstract void Listen(int port);
    public abstract void Send(IPEndPoint endPoint, byte[] buffer, int offset, int length, bool putBufferToPool);
    public abstract void Send(byte[] buffer, int offset, int length, bool putBufferToPool);
    public abstract bool Receive(out ReceivedPacket packet);
    public virtual void Close() { }

    public static IPAddress AnyAddress(AddressFamily addressFamily) =>
        addressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any;

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="length"/> is above <see cref="Mtu"/>.</exception>
    public static void ValidateLength(int length)
    {
        if (length > Mtu)
            throw new ArgumentOutOfRangeException(nameof(length), length, string.Format("Length should be less then MTU ({0})", Mtu));
    }

    /// <summary>
    /// Whether an error is one of <see cref="HarmlessErrors"/>. A refused connection is how Linux reports the
    /// port-unreachable answer that Windows reports as a connection reset, so it counts as a reset.
    /// </summary>
    public static bool IsHarmless(SocketException exception) => HarmlessErrors.Contains(Map(exception.SocketErrorCode));

    static SocketError Map(SocketError error) => error == SocketError.ConnectionRefused ? SocketError.ConnectionReset : error;
}
