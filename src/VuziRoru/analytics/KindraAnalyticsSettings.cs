using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace VuziRoru.Analytics;

/// <summary>Where and how <see cref="KindraAnalytics"/> reaches the analytics server.</summary>
public sealed record KindraAnalyticsSettings(IPAddress Address, int Port = AnalyticsWire.DefaultPort)
{
    /// <summary>Milliseconds a connection lives without hearing from the server. Default 20 000.</summary>
    public int ConnectionTimeoutMs { get; init; } = 20000;
    /// <summary>Seconds of frame time between pings. Default 5.</summary>
    public float PingIntervalSeconds { get; init; } = 5f;
    /// <summary>Milliseconds the worker sleeps between passes. Default 100.</summary>
    public int WorkerPeriodMs { get; init; } = 100;
    /// <summary>Milliseconds the worker waits at exit for the server to acknowledge what it has sent. Default 1 000.</summary>
    public int ExitFlushMs { get; init; } = 1000;

    /// <summary>
    /// Reads "HOST:PORT" (or "HOST" for the default port). The host is an IPv4 address or a name that resolves to
    /// one; false with the reason otherwise.
    /// </summary>
    public static bool TryParse(string? text, out KindraAnalyticsSettings? settings, out string? error)
    {
        settings = null;
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the analytics server address is empty; expected HOST:PORT";
            return false;
        }
        var host = text.Trim();
        var port = AnalyticsWire.DefaultPort;
        var colon = host.LastIndexOf(':');
        if (colon >= 0)
        {
            if (!int.TryParse(host[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > IPEndPoint.MaxPort)
            {
                error = $"'{text}' has no port between 1 and 65535 after the colon";
                return false;
            }
            host = host[..colon];
        }
        if (!IPAddress.TryParse(host, out var address))
        {
            try
            {
                address = Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
            }
            catch (Exception e) when (e is SocketException or ArgumentException)
            {
                address = null;
            }
        }
        if (address == null || address.AddressFamily != AddressFamily.InterNetwork)
        {
            error = $"'{host}' is not an IPv4 address or a host name with one";
            return false;
        }
        settings = new KindraAnalyticsSettings(address, port);
        return true;
    }
}
