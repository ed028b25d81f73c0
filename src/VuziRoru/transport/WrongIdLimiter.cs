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
    int _lastNote;
    bool _noted;

    public bool IsOver(IPEndPoint source, int now)
    {
        // Without a wrong id lately nobody can be over the limit: the common case costs no lookup.
        if (!_noted || SmartSock.TimeDelta(_lastNote, now) >= TransportLimits.WrongIdWindow) return false;
        var slot = Slot(source);
        return SmartSock.TimeDelta(_windowStart[slot], now) < TransportLimits.WrongIdWindow
            && _count[slot] >= TransportLimits.WrongIdsPerWindow;
    }

    public void Note(IPEndPoint source, int now)
    {
        _noted = true;
        _lastNote = now;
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
