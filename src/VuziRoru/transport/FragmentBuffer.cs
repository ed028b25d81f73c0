namespace VuziRoru.Transport;

/// <summary>One received fragment: its payload inside the datagram buffer that holds it.</summary>
public readonly record struct FragmentBuffer(byte[] Buffer, int Offset, int Length, ushort FragNum);
