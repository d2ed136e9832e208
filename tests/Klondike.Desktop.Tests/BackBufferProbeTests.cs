using System.Runtime.InteropServices;

namespace Klondike.Desktop.Tests;

public sealed class BackBufferProbeTests
{
    private const int Width = 1280;
    private const int Height = 720;

    // During quick resizes the GL driver can size the back buffer by a window size the game has not heard of yet.
    [Theory]
    [InlineData(Width, Height, 0xFF2F531Au, true)]
    [InlineData(Width + 16, Height + 16, 0xFF2F531Au, true)]
    // Smaller in either direction, whatever its pixels show.
    [InlineData(800, 480, 0xFF2F531Au, false)]
    [InlineData(Width, 480, 0xFF2F531Au, false)]
    [InlineData(800, Height, 0xFF2F531Au, false)]
    // Pixels equal to what a read outside the buffer would leave.
    [InlineData(Width, Height, 0x00000000u, true)]
    [InlineData(Width, Height, 0xFFFFFFFFu, true)]
    [InlineData(800, 480, 0x00000000u, false)]
    [InlineData(800, 480, 0xFFFFFFFFu, false)]
    public void A_back_buffer_keeps_the_picture_only_when_the_window_fits_inside_it(int bufferWidth, int bufferHeight, uint pixel, bool keeps)
    {
        var buffer = new FakeBackBuffer(bufferWidth, bufferHeight, pixel);
        using var probe = new BackBufferProbe(buffer.Read);

        probe.Remember(Width, Height);

        Assert.Equal(keeps, probe.StillHolds(Width, Height));
    }

    [Fact]
    public void A_back_buffer_whose_corner_changed_or_of_another_size_no_longer_keeps_the_picture()
    {
        var buffer = new FakeBackBuffer(Width, Height, 0xFF2F531Au);
        using var probe = new BackBufferProbe(buffer.Read);
        probe.Remember(Width, Height);
        Assert.False(probe.StillHolds(Width - 1, Height));

        buffer.Pixel = 0xFF000000u;

        Assert.False(probe.StillHolds(Width, Height));
    }

    // As OpenGL reads: a pixel outside the buffer leaves the destination as it was.
    private sealed class FakeBackBuffer(int width, int height, uint pixel)
    {
        public uint Pixel { get; set; } = pixel;

        public void Read(int x, int y, int w, int h, uint format, uint type, nint pixels)
        {
            if (x >= 0 && y >= 0 && x < width && y < height) Marshal.WriteInt32(pixels, unchecked((int)Pixel));
        }
    }
}
