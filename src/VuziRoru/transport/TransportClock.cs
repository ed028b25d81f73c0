namespace VuziRoru.Transport;

/// <summary>The platform's millisecond tick counter (wrapping 32-bit), replaceable per socket so tests can drive time.</summary>
internal static class TransportClock
{
    public static readonly Func<int> System = static () => Environment.TickCount;
}
