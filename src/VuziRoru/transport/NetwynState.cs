namespace VuziRoru.Transport;

/// <summary>A smart socket's connection to its remote end point.</summary>
public enum NetwynState
{
    NotConnected = 0,
    Connecting = 1,
    Connected = 2,
}
