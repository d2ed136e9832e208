/*
 * Writes a tiny image with PngFile and decodes it with StbImageSharp, a separate reader, so an
 * encoder mistake cannot cancel itself out.
 */
using StbImageSharp;
using Klondike.Engine.Rendering;
using EngineTexture = Klondike.Engine.Rendering.Texture;

namespace Klondike.Desktop.Tests;

public sealed class PngFileTests
{
    [Fact]
    public void A_written_png_reads_back_pixel_for_pixel()
    {
        var rgba = new byte[3 * 2 * 4];
        // The last value is 23 * 11 = 253, so all 24 bytes differ and none wraps.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 11);
        using var file = new MemoryStream();

        PngFile.Write(file, new EngineTexture("shot", 3, 2, rgba));
        var image = ImageResult.FromMemory(file.ToArray(), ColorComponents.RedGreenBlueAlpha);

        Assert.Equal((3, 2), (image.Width, image.Height));
        Assert.Equal(rgba, image.Data);
    }
}
