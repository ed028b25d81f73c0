/*
 * Checks that TextHelper.ToSi shortens an integer with the suffixes k, M and G, and that its
 * decimal separator follows the current culture.
 */
using System.Globalization;
using VuziRoru.Ui;

namespace VuziRoru.Tests.Ui;

public class TextHelperTests
{
    /// <summary>
    /// int.MinValue is included because its magnitude, 2147483648, doesn't fit in an int.
    /// </summary>
    [Theory]
    [InlineData(950, "0.##", "950")]
    [InlineData(1500, "0.##", "1.5k")]
    [InlineData(-2500000, "0.##", "-2.5M")]
    [InlineData(0, "0.##", "0")]
    [InlineData(0, "0.000", "0")]
    [InlineData(999, "0.##", "999")]
    [InlineData(1000, "0.##", "1k")]
    [InlineData(int.MaxValue, "0.#", "2.1G")]
    [InlineData(int.MinValue, "0.#", "-2.1G")]
    public void ToSi_scales_by_thousands(int value, string format, string expected)
    {
        // The expected texts use a point, so the culture is pinned and then restored even if the
        // assertion fails.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { Assert.Equal(expected, TextHelper.ToSi(value, format)); }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void ToSi_follows_the_current_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try { Assert.Equal("1,5k", TextHelper.ToSi(1500, "0.##")); }
        finally { CultureInfo.CurrentCulture = culture; }
    }
}
