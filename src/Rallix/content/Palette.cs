using Engine.Math;

namespace Rallix.Content;

/// <summary>Colours of content files; the files are checked on load, so a bad text here is a programming error.</summary>
internal static class Palette
{
    public static Color Hex(string text) => Color.FromHex(text) ?? throw new ArgumentException($"'{text}' is not a colour.", nameof(text));

    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
