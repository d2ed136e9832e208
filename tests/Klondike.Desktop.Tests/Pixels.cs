using EngineTexture = Klondike.Engine.Rendering.Texture;

namespace Klondike.Desktop.Tests;

/// <summary>Reads a captured frame; x and y are window pixels from the top left.</summary>
internal static class Pixels
{
    public static (int R, int G, int B) At(EngineTexture shot, int x, int y)
    {
        var i = (y * shot.Width + x) * 4;
        return (shot.Rgba[i], shot.Rgba[i + 1], shot.Rgba[i + 2]);
    }

    public static bool Near((int R, int G, int B) actual, (int R, int G, int B) expected, int tolerance = 6) =>
        Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;

    /// <summary>How many pixels of the window rectangle are close to the colour.</summary>
    public static int Count(EngineTexture shot, int left, int top, int width, int height, (int R, int G, int B) color, int tolerance = 40)
    {
        var count = 0;
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                if (Near(At(shot, x, y), color, tolerance)) count++;
            }
        }

        return count;
    }

    public static (int R, int G, int B) Bytes(Klondike.Engine.Core.Color c) =>
        ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));
}
