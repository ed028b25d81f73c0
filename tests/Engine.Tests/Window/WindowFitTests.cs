using Engine.Hosting;

namespace Engine.Tests.Window;

public sealed class WindowFitTests
{
    [Theory]
    [InlineData(540, 960, 1280, 944, 531, 944)]     // taller than the room: shrunk, shape kept
    [InlineData(540, 960, 1920, 1000, 540, 960)]    // fits: as asked
    [InlineData(2000, 960, 1000, 1000, 1000, 480)]  // wider than the room
    [InlineData(540, 960, 540, 960, 540, 960)]      // exactly the room
    public void A_window_too_large_for_the_screen_is_shrunk_to_fit_keeping_its_shape(int w, int h, int roomW, int roomH, int fitW, int fitH)
    {
        Assert.Equal((fitW, fitH), WindowHost.FitSize(w, h, roomW, roomH));
    }
}
