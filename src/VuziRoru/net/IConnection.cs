namespace VuziRoru.Net;

/// <summary>A message connection to one peer.</summary>
public interface IConnection : IDisposable
{
    bool Connected { get; }

    /// <summary>Sends the message's bytes (the transport copies them); the caller still owns and disposes it.</summary>
    void SendMessage(NetworkMessage message, bool reliable);

    /// <summary>The oldest received message, which the caller then owns and disposes; false when none waits.</summary>
    bool GetMessage(out NetworkMessage message);
}
