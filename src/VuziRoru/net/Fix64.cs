using System.Globalization;

namespace VuziRoru.Net;

/// <summary>
/// A signed fixed-point number: a 64-bit raw value with 32 fractional bits (value = raw ÷ 2³²). Arithmetic
/// saturates at <see cref="MaxValue"/> and <see cref="MinValue"/> instead of wrapping.
/// </summary>
public readonly struct Fix64 : IEquatable<Fix64>, IComparable<Fix64>
{
    const int FractionBits = 32;
    const double One = 4294967296.0;

    public static readonly Fix64 MaxValue = new(long.MaxValue);
    public static readonly Fix64 MinValue = new(long.MinValue);
    public static readonly Fix64 Zero = new(0);
    public static readonly Fix64 Half = new(0x80000000L);

    Fix64(long raw) => RawValue = raw;

    public long RawValue { get; }

    public static Fix64 FromRaw(long raw) => new(raw);

    /// <summary>raw = value × 2³² truncated toward zero; saturates outside the range, NaN gives 0.</summary>
    public static Fix64 FromFloat(float value) => FromDouble(value);

    static Fix64 FromDouble(double value)
    {
        if (double.IsNaN(value)) return Zero;
        var scaled = Math.Truncate(value * One);
        if (scaled >= 9.2233720368547758E18) return MaxValue;
        if (scaled <= -9.2233720368547758E18) return MinValue;
        return new Fix64((long)scaled);
    }

    /// <summary>n × 2³², saturating.</summary>
    public static Fix64 FromInt(long value)
    {
        if (value > int.MaxValue) return MaxValue;
        if (value < int.MinValue) return MinValue;
        return new Fix64(value << FractionBits);
    }

    public float ToFloat() => (float)(RawValue / One);

    /// <summary>The floor: raw shifted right by 32 (arithmetic).</summary>
    public int IntegerPart => (int)(RawValue >> FractionBits);

    public static implicit operator Fix64(int value) => FromInt(value);
    public static explicit operator Fix64(float value) => FromFloat(value);
    public static explicit operator float(Fix64 value) => value.ToFloat();

    public static Fix64 operator +(Fix64 a, Fix64 b)
    {
        var sum = unchecked(a.RawValue + b.RawValue);
        // overflow when both operands share a sign that the sum lacks
        if (((~(a.RawValue ^ b.RawValue) & (a.RawValue ^ sum)) & long.MinValue) != 0)
            return a.RawValue > 0 ? MaxValue : MinValue;
        return new Fix64(sum);
    }

    public static Fix64 operator -(Fix64 a, Fix64 b)
    {
        var diff = unchecked(a.RawValue - b.RawValue);
        if ((((a.RawValue ^ b.RawValue) & (a.RawValue ^ diff)) & long.MinValue) != 0)
            return a.RawValue < 0 ? MinValue : MaxValue;
        return new Fix64(diff);
    }

    public static Fix64 operator -(Fix64 a) => a.RawValue == long.MinValue ? MaxValue : new Fix64(-a.RawValue);

    public static Fix64 operator *(Fix64 a, Fix64 b)
    {
        var product = (Int128)a.RawValue * b.RawValue >> FractionBits;
        return Saturate(product);
    }

    /// <exception cref="DivideByZeroException"><paramref name="b"/> is zero.</exception>
    public static Fix64 operator /(Fix64 a, Fix64 b)
    {
        if (b.RawValue == 0) throw new DivideByZeroException("Fix64 division by zero");
        var quotient = ((Int128)a.RawValue << FractionBits) / b.RawValue;
        return Saturate(quotient);
    }

    /// <summary>The remainder, with the sign of the dividend.</summary>
    /// <exception cref="DivideByZeroException"><paramref name="b"/> is zero.</exception>
    public static Fix64 operator %(Fix64 a, Fix64 b)
    {
        if (b.RawValue == 0) throw new DivideByZeroException("Fix64 remainder by zero");
        // long.MinValue % -1 overflows in hardware; its remainder is 0
        return b.RawValue == -1 ? Zero : new Fix64(a.RawValue % b.RawValue);
    }

    /// <summary>The value itself when it has no fraction, else its floor plus 1 (saturating).</summary>
    public static Fix64 Ceiling(Fix64 value)
    {
        const long fractionMask = 0xFFFFFFFFL;
        if ((value.RawValue & fractionMask) == 0) return value;
        return new Fix64(value.RawValue & ~fractionMask) + FromInt(1);
    }

    public static Fix64 Abs(Fix64 value) => value.RawValue < 0 ? -value : value;

    public static bool operator ==(Fix64 a, Fix64 b) => a.RawValue == b.RawValue;
    public static bool operator !=(Fix64 a, Fix64 b) => a.RawValue != b.RawValue;
    public static bool operator <(Fix64 a, Fix64 b) => a.RawValue < b.RawValue;
    public static bool operator >(Fix64 a, Fix64 b) => a.RawValue > b.RawValue;
    public static bool operator <=(Fix64 a, Fix64 b) => a.RawValue <= b.RawValue;
    public static bool operator >=(Fix64 a, Fix64 b) => a.RawValue >= b.RawValue;

    public bool Equals(Fix64 other) => RawValue == other.RawValue;
    public override bool Equals(object? obj) => obj is Fix64 other && Equals(other);
    public override int GetHashCode() => RawValue.GetHashCode();
    public int CompareTo(Fix64 other) => RawValue.CompareTo(other.RawValue);

    public override string ToString() => (RawValue / One).ToString(CultureInfo.InvariantCulture);

    static Fix64 Saturate(Int128 value)
    {
        if (value > long.MaxValue) return MaxValue;
        if (value < long.MinValue) return MinValue;
        return new Fix64((long)value);
    }
}
