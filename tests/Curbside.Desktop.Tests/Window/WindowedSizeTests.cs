/*
 * Checks the window size kept for the return from fullscreen: it starts as the launch size, and
 * Remember replaces it with a later real one.
 */
using Curbside.Desktop.Window;

namespace Curbside.Desktop.Tests.Window;

public class WindowedSizeTests
{
    [Fact]
    public void Size_IsTheLaunchSize_WhenTheGameStartedFullscreen()
    {
        var size = new WindowedSize(960, 540);

        Assert.Equal((960, 540), (size.Width, size.Height));
    }

    [Theory]
    [InlineData(1600, 900, 1600, 900)]
    [InlineData(800, 600, 800, 600)]
    // A minimized window reports no size: the last real one is kept.
    [InlineData(0, 0, 960, 540)]
    [InlineData(1024, -1, 960, 540)]
    public void Size_IsTheOneTheWindowHadBeforeFullscreen_NotAFixedDefault(int width, int height, int wantWidth, int wantHeight)
    {
        var size = new WindowedSize(960, 540);

        size.Remember(width, height);

        Assert.Equal((wantWidth, wantHeight), (size.Width, size.Height));
    }
}
