using Engine.Diagnostics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class FontLibraryTests
{
    [Fact]
    public void A_missing_font_falls_back_with_one_warning()
    {
        Log.WriteToStandardError = false;
        using var cap = Log.Capture();
        var fonts = FontLibrary.FromFile("/nonexistent/font-that-is-not-there.ttf");
        Assert.Null(fonts.FontPath);
        Assert.Null(fonts.FontPath);
        var warning = Assert.Single(cap.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("font-that-is-not-there.ttf", warning.Message);
        Assert.Contains("built-in font", warning.Message);
        // measuring still works (headless estimate) so layout code never sees a zero size
        Assert.True(fonts.Measure("GO", 40).X > 0);
    }
}
