using System.Net;

namespace VuziRoru.Transport;

/// <summary>
/// Counts datagrams whose session id does not check out, per source, in a fixed table (sources that share a slot share
/// a count), so guessing an id costs time: a source over the limit has everything it sends dropped unchecked until its
/// window ends.
/// </summary>
internal sealed class WrongIdLimiter
{
    const int Slots = 4096;

    readonly int[] _windowStart = new int[Slots];
    readonly int[] _count = new int[Slots];

    public bool IsOver(IPEndPoint source, int now)
    {
        var slot = Slot(source);
        return SmartSock.TimeDelta(_windowStart[slot], now) < TransportLimits.WrongIdWindow
            && _count[slot] >= TransportLimits.WrongIdsPerWindow;
    }

    public void Note(IPEndPoint source, int now)
    {
        var slot = Slot(source);
        if (SmartSock.TimeDelta(_windowStart[slot], now) >= TransportLimits.WrongIdWindow || _count[slot] == 0)
        {
            _windowStart[slot] = now;
            _count[slot] = 0;
        }
        _count[slot]++;
    }

    static int Slot(IPEndPoint source) => (int)((uint)HashCode.Combine(source.Address, source.Port) % Slots);
}
