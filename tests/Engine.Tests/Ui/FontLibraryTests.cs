/*
 * Checks how FontLibrary finds a typeface and measures text with no window open. One test gives it
 * a path that does not exist; the other two use the default font and return early, without
 * comparing widths, when FontPath is null.
 */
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
        // Reading the path a second time must not add a second warning, which Assert.Single below
        // would reject.
        Assert.Null(fonts.FontPath);
        var warning = Assert.Single(cap.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("font-that-is-not-there.ttf", warning.Message);
        Assert.Contains("built-in font", warning.Message);
        // measuring still works (headless estimate) so layout code never sees a zero size
        Assert.True(fonts.Measure("GO", 40).X > 0);
    }

    [Fact]
    public void Without_a_window_text_is_measured_from_the_typeface_own_glyphs()
    {
        var fonts = FontLibrary.Shared;
        if (fonts.FontPath == null) return;
        var narrow = fonts.Measure("iiii", 48);
        var wide = fonts.Measure("WWWW", 48);
        // A fixed width per character would make both strings equally wide; a proportional font
        // sets them more than a factor of two apart.
        Assert.True(wide.X > narrow.X * 2, $"WWWW {wide.X} and iiii {narrow.X} measure alike: an estimate, not the font");
        Assert.Equal(48, narrow.Y);
        // half the size, about half the width (the spacing scales too; the advances are whole pixels at each rasterised size)
        Assert.InRange(fonts.Measure("LEVEL 12", 48).X / (fonts.Measure("LEVEL 12", 96).X / 2), 0.97f, 1.03f);
    }

    [Fact]
    public void Threads_measuring_at_once_all_read_the_font()
    {
        var fonts = new FontLibrary();
        using var start = new Barrier(8);
        var widths = new float[8];
        var threads = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            // The barrier lets the eight threads go together, so they meet on the first use of a
            // library that has measured nothing yet.
            start.SignalAndWait();
            widths[i] = fonts.Measure("WWWW", 48).X;
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        if (fonts.FontPath == null) return;
        // Four characters at 0.6 of the size of 48 give 115.2, the width that measuring without
        // the font would return.
        var estimate = 4 * 48 * 0.6f;
        Assert.All(widths, w => Assert.Equal(widths[0], w));
        Assert.NotEqual(estimate, widths[0]);
    }
}
