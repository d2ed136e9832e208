namespace Klondike.Desktop.Tests;

public sealed class StartSizeTests
{
    [Theory]
    [InlineData(1920, 1040, 1280, 720)]
    [InlineData(1280, 720, 1280, 720)]
    // Too small or upright: the largest 16:9 window that fits.
    [InlineData(1024, 740, 1024, 576)]
    [InlineData(1280, 690, 1226, 689)]
    [InlineData(800, 1240, 800, 450)]
    // Nothing known: the usual size.
    [InlineData(0, 0, 1280, 720)]
    public void The_window_opens_at_1280_by_720_where_the_display_holds_it_else_at_the_largest_16_by_9_that_fits(int usableWidth, int usableHeight, int width, int height)
    {
        Assert.Equal((width, height), DesktopGame.StartSizeFor((usableWidth, usableHeight)));
    }
}
