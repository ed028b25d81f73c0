using System.Net;

namespace VuziRoru.Transport;

/// <summary>A received datagram in a pooled buffer; whoever takes the record owns the buffer.</summary>
public readonly record struct ReceivedPacket(IPEndPoint EndPoint, int Offset, int Length, byte[] Buffer);
