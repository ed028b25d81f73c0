namespace VuziRoru.Ui;

/// <summary>Number texts with metric prefixes.</summary>
public static class TextHelper
{
    public static readonly char[] IncPrefixes = ['k', 'M', 'G', 'T', 'P', 'E', 'Z', 'Y'];
    public static readonly char[] DecPrefixes = ['m', '\u03BC', 'n', 'p', 'f', 'a', 'z', 'y'];

    /// <summary>
    /// <paramref name="d"/> scaled by a power of 1000 and written with the custom numeric pattern
    /// <paramref name="format"/> (current culture), followed by its prefix: 1500 with "0.##" is "1.5k". Zero is "0".
    /// </summary>
    public static string ToSi(int d, string format)
    {
        if (d == 0) return "0";
        var e = (int)Math.Floor(Math.Log10(Math.Abs((double)d)) / 3);
        var m = d * Math.Pow(1000, -e);
        var text = m.ToString(format);
        return e switch
        {
            > 0 => text + IncPrefixes[e - 1],
            < 0 => text + DecPrefixes[-e - 1],
            _ => text,
        };
    }
}
