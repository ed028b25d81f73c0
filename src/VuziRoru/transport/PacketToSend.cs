using System.Net;

namespace VuziRoru.Transport;

/// <summary>A datagram waiting in a send queue; <see cref="PutBufferToPool"/> gives the buffer back once sent.</summary>
public readonly record struct PacketToSend(IPEndPoint? EndPoint, int Offset, int Length, byte[]? Buffer, bool PutBufferToPool);
