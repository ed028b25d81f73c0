using System.Net;

namespace VuziRoru.Transport;

/// <summary>Connection events of a <see cref="SmartSock"/>, called on its owner's thread from inside its operations.</summary>
public abstract class SmartReceiverBase
{
    public virtual void OnConnect(IPEndPoint endPoint) { }
    public virtual void OnDisconnect(IPEndPoint endPoint, DisconnectReason reason) { }
}
