using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ScreenViewportTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // exactly portrait: no bars
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // landscape full screen: bars left and right
    [InlineData(600, 960, 30, 0, 540, 960)]     // a little too wide
    [InlineData(400, 1200, 0, 133, 400, 933)]   // taller than 9:21: bars above and below
    [InlineData(450, 1000, 0, 0, 450, 1000)]    // inside the range: the whole window
    public void The_picture_keeps_a_portrait_aspect_centred_in_the_window(int w, int h, int x, int y, int pw, int ph) =>
        Assert.Equal((x, y, pw, ph), ScreenViewport.Fit(w, h, 9f / 21f, 9f / 16f));
}
