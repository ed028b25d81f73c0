using System.Net;

namespace VuziRoru.Transport;

/// <summary>Counts dropped datagrams and reports them at most once per <see cref="Interval"/>, so a flood cannot flood the log.</summary>
internal sealed class DropLog(ILogger logger)
{
    /// <summary>Least time between two reports, in milliseconds.</summary>
    public const int Interval = 2000;

    int _pending;
    int _lastReport;
    bool _reported;
    string _lastReason = "";
    IPEndPoint? _lastFrom;

    /// <summary>Datagrams dropped since the socket was made.</summary>
    public long Total { get; private set; }

    public void Note(string reason, IPEndPoint from, int now)
    {
        Total++;
        _pending++;
        _lastReason = reason;
        _lastFrom = from;
        Flush(now);
    }

    public void Flush(int now)
    {
        if (_pending == 0 || (_reported && SmartSock.TimeDelta(_lastReport, now) < Interval)) return;
        logger.Info(string.Format("SmartSock dropped {0} datagram(s); last: {1} from {2}", _pending, _lastReason, _lastFrom));
        _pending = 0;
        _reported = true;
        _lastReport = now;
    }
}
