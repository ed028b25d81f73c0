/*
 * Checks that opening a window does not change text measurements. The same font library measures
 * the same texts and sizes before and after the host is created, and the two lists are compared by
 * index.
 */
using Engine.Hosting;
using Engine.Ui;

namespace Engine.Tests.Window;

[Collection(InProcessWindow.Name)]
public class TextMeasureTests(VirtualScreen screen)
{
    [WindowFact]
    public void Text_measures_the_same_with_and_without_a_window()
    {
        var fonts = FontLibrary.FromFile(FontLibrary.Shared.FontPath ?? "/missing.ttf");
        string[] texts = ["PLAY", "LEVEL 12", "No, thanks", "Hold to ride", "1ST PLACE", "120", "Größe ÄÖÜ"];
        float[] sizes = [13, 24, 48, 64, 100, 150];
        // ToList forces the measuring now; a lazy query would run after the window had opened.
        var headless = texts.SelectMany(t => sizes.Select(s => fonts.Measure(t, s))).ToList();

        InProcessWindow.UseDisplay(screen.Display);
        var scene = new Engine.Scene.Scene();
        using var host = new WindowHost(scene, new WindowHostOptions { Title = "measure probe", Hidden = true, Antialias = false });
        var windowed = texts.SelectMany(t => sizes.Select(s => fonts.Measure(t, s))).ToList();
        for (var i = 0; i < headless.Count; i++)
        {
            // Sizes vary fastest, so index 8 is text 8 / 6 = 1 at size index 8 % 6 = 2: "LEVEL 12"
            // at 48.
            var what = $"'{texts[i / sizes.Length]}' at {sizes[i % sizes.Length]} px";
            Assert.True(MathF.Abs(headless[i].X - windowed[i].X) < 0.01f, $"{what}: {headless[i].X} headless, {windowed[i].X} in the window");
            Assert.Equal(windowed[i].Y, headless[i].Y);
        }
    }
}
