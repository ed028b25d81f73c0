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
    // How far the furthest number has moved since the first one, up to the span: nothing behind where it started is real.
    int _advanced;

    public bool Contains(ushort seqNum) => _highest >= 0 && (_seen![seqNum >> 6] & (1UL << (seqNum & 63))) != 0;

    /// <summary>
    /// Whether a number is close enough to the furthest one seen to be real: at most <paramref name="maxLead"/> ahead,
    /// and behind it no further than it has moved since the first number plus that lead, within the window. Anything
    /// goes before the first number.
    /// </summary>
    public bool Accepts(ushort seqNum, int maxLead)
    {
        if (_highest < 0) return true;
        var ahead = (short)(ushort)(seqNum - _highest);
        return ahead <= maxLead && ahead > -Math.Min(Span, _advanced + maxLead);
    }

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
            _advanced = Math.Min(Span, _advanced + ahead);
        }
        Set(seqNum);
    }

    public void Reset()
    {
        if (_highest < 0) return;
        Array.Clear(_seen!);
        _highest = -1;
        _advanced = 0;
    }

    void Set(ushort n) => _seen![n >> 6] |= 1UL << (n & 63);
    void Clear(ushort n) => _seen![n >> 6] &= ~(1UL << (n & 63));
}
