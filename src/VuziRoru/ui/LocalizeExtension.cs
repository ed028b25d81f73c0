using System.Globalization;

namespace VuziRoru.Ui;

/// <summary>String operations for window texts.</summary>
public static class LocalizeExtension
{
    /// <summary>The placeholder <see cref="SetParameters"/> fills.</summary>
    public const string Placeholder = "@n";

    /// <summary>The text stored under the key <paramref name="text"/> by <see cref="LocalizationProvider.Instance"/>.</summary>
    /// <exception cref="InvalidOperationException">No provider has been constructed yet.</exception>
    public static string Localize(this string text)
    {
        var provider = LocalizationProvider.Instance
            ?? throw new InvalidOperationException($"Localize(\"{text}\") was called before any LocalizationProvider was constructed; build one at start-up, before the windows.");
        return provider.GetLocalized(text);
    }

    /// <summary><paramref name="text"/> with every "@n" replaced by the text form of <paramref name="val"/> (current culture).</summary>
    public static string SetParameters(this string text, object val)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Replace(Placeholder, Convert.ToString(val, CultureInfo.CurrentCulture), StringComparison.Ordinal);
    }
}
