using System.Globalization;

namespace Engine.Ui;

/// <summary>
/// The decimal texts of the small whole numbers a gauge or counter shows, all made when first asked for: a number
/// that changes every frame then costs nothing, even the first time a value is reached.
/// </summary>
public static class NumberTexts
{
    /// <summary>Numbers from 0 up to (not including) this are kept.</summary>
    public const int Kept = 1000;

    static readonly string[] Texts = Make();

    /// <summary>The invariant decimal text of <paramref name="value"/>; made afresh outside 0 to <see cref="Kept"/> − 1.</summary>
    public static string Of(int value) => (uint)value < Kept ? Texts[value] : value.ToString(CultureInfo.InvariantCulture);

    static string[] Make()
    {
        var texts = new string[Kept];
        for (var i = 0; i < Kept; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
