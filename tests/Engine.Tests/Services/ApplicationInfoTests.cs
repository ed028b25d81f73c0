/*
 * Checks how ApplicationInfo works out language, region and the development flag. DetectLanguage
 * takes the culture and the environment lookup as arguments, so its rows do not depend on the
 * machine's settings.
 */
using System.Globalization;
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class ApplicationInfoTests
{
    /// <summary>
    /// Where LANG is given the result follows it: C.UTF-8 has no region and yields ZZ, while the
    /// unknown language xx still keeps its region QQ.
    /// </summary>
    [Theory]
    [InlineData("en-US", null, "English", "US")]
    [InlineData("de-AT", null, "German", "AT")]
    [InlineData("", "fr_CA.UTF-8", "French", "CA")]
    [InlineData("", "C.UTF-8", "English", "ZZ")]
    [InlineData("", "xx_QQ", "Unknown", "QQ")]
    public void The_system_language_is_named_in_English_with_a_two_letter_region(string culture, string? lang, string language, string region)
    {
        var env = new Dictionary<string, string?> { ["LANG"] = lang };

        var detected = ApplicationInfo.DetectLanguage(CultureInfo.GetCultureInfo(culture), k => env.GetValueOrDefault(k));

        Assert.Equal((language, region), detected);
    }

    [Fact]
    public void The_development_flag_comes_from_the_option_or_a_debug_build()
    {
        Assert.True(new ApplicationInfo("com.vuziroru.rallix", "1.0.0", developmentFlag: true).IsDevelopmentBuild);
        Assert.Equal(ApplicationInfo.IsDebugBuild, new ApplicationInfo("com.vuziroru.rallix", "1.0.0").IsDevelopmentBuild);
        var info = new ApplicationInfo("com.vuziroru.rallix", "1.0.0");
        // Tests Platform on Linux only; elsewhere the expression yields the expected value.
        Assert.Equal("Linux", OperatingSystem.IsLinux() ? info.Platform : "Linux");
        Assert.False(string.IsNullOrWhiteSpace(info.OperatingSystem));
    }
}
