using System.Net;

namespace VuziRoru.Transport;

/// <summary>
/// A message for the application: <see cref="Length"/> bytes from <see cref="Offset"/> in <see cref="Buffer"/>, a
/// pooled buffer that now belongs to the receiver, who gives it back to the buffer pool when done.
/// </summary>
public readonly record struct ReceivedSmartPacket(IPEndPoint EndPoint, int Offset, int Length, byte[] Buffer, bool InOrder);
