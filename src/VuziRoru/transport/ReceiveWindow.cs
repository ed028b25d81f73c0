namespace VuziRoru.Transport;

/// <summary>
/// Which of the last 32 768 sequence numbers behind the furthest one seen have arrived. A resend whose first copy
/// arrived seconds earlier is still recognised, however much traffic came in between.
/// </summary>
internal sealed class ReceiveWindow
{
    const int Span = 32768;

    // Allocated on the first number, so that peers which never send data (a handshake flood) cost nothing.
    ulong[]? _seen;
    int _highest = -1;

    public bool Contains(ushort seqNum) => _highest >= 0 && (_seen![seqNum >> 6] & (1UL << (seqNum & 63))) != 0;

    public void Add(ushort seqNum)
    {
        if (_highest < 0)
        {
            _seen ??= new ulong[65536 / 64];
            _highest = seqNum;
            Set(seqNum);
            return;
        }
        var ahead = (ushort)(seqNum - _highest);
        if (ahead == Span) return;
        if (ahead is > 0 and < Span)
        {
            // Numbers that fall out of the window behind become the numbers ahead of it: forget them.
            var stale = (ushort)(_highest + Span + 1);
            for (var i = 0; i < ahead; i++) Clear((ushort)(stale + i));
            _highest = seqNum;
        }
        Set(seqNum);
    }

    public void Reset()
    {
        if (_highest < 0) return;
        Array.Clear(_seen!);
        _highest = -1;
    }

    void Set(ushort n) => _seen![n >> 6] |= 1UL << (n & 63);
    void Clear(ushort n) => _seen![n >> 6] &= ~(1UL << (n & 63));
}
