namespace VuziRoru.Net;

public interface INetworkClient : IDisposable
{
    /// <summary>How many connections have been made; 0 before the first.</summary>
    int ConnectionSessionId { get; }

    void Update();
}
