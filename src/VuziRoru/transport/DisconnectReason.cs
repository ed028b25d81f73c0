namespace VuziRoru.Transport;

/// <summary>Why a peer was dropped.</summary>
public enum DisconnectReason
{
    InitiatedByPeer = 0,
    Timeout = 1,
    SocketClose = 2,
}
