using System.Diagnostics;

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

    // Drawn before the GL driver took the window's size, the first picture would fill only the corner MonoGame's
    // first back buffer (800 x 480) covers, with black around it.
    [WindowFact]
    public void The_first_picture_of_each_launch_fills_the_window()
    {
        for (var launch = 0; launch < 3; launch++)
        {
            using var game = GameProcess.Start(TestDataHome.NewFolder());
            var id = Xdo.WindowOf(game.Id, pollMilliseconds: 1);

            var farCorner = FarCornerAtFirstPicture(id);

            Assert.False(IsBlack(farCorner), $"launch {launch + 1}: the first picture left the window's far corner black");
        }
    }

    // The far corner, read as soon as the window shows something near its top left.
    private static byte[] FarCornerAtFirstPicture(string id)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (!IsBlack(X11.WindowPixels(id, 100, 100, 1, 1))) return X11.WindowPixels(id, DesktopGame.StartWidth - 40, DesktopGame.StartHeight - 40, 1, 1);
        }

        throw new TimeoutException("The window showed no picture.");
    }

    private static bool IsBlack(byte[] rgba) => rgba[0] == 0 && rgba[1] == 0 && rgba[2] == 0;
}
