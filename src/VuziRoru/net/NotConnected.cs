namespace VuziRoru.Net;

/// <summary>The null connection: never connected, sends nothing, receives nothing.</summary>
public sealed class NotConnected : IConnection
{
    public bool Connected => false;
    public void SendMessage(NetworkMessage message, bool reliable) { }

    public bool GetMessage(out NetworkMessage message)
    {
        message = default;
        return false;
    }

    public void Dispose() { }
}
