using Klondike.Engine.Rendering;

namespace Klondike.Desktop;

/// <summary>Plain card faces for the demo table: white, rounded, a thin border and a coloured mark.</summary>
internal static class DemoCardArt
{
    private const int Width = 140;
    private const int Height = 190;
    private const float Radius = 12f;

    public static Sprite[] Faces()
    {
        var red = (R: (byte)200, G: (byte)30, B: (byte)40);
        var black = (R: (byte)25, G: (byte)25, B: (byte)30);
        return [Face("demo-red", red), Face("demo-black", black)];
    }

    private static Sprite Face(string name, (byte R, byte G, byte B) mark)
    {
        var rgba = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var inside = Coverage(x + 0.5f, y + 0.5f, 0f);
                if (inside <= 0f) continue;
                var border = 1f - Coverage(x + 0.5f, y + 0.5f, 2f);
                byte r = 255, g = 255, b = 255;
                if (IsMark(x, y)) (r, g, b) = mark;
                var shade = (byte)(255 - 120 * border);
                var i = (y * Width + x) * 4;
                rgba[i] = Math.Min(r, shade);
                rgba[i + 1] = Math.Min(g, shade);
                rgba[i + 2] = Math.Min(b, shade);
                rgba[i + 3] = (byte)(255 * inside);
            }
        }

        return new Sprite(new Texture(name, Width, Height, rgba), name, DemoScene.PixelsPerUnit);
    }

    // A diamond in the middle and a small one in the top left corner.
    private static bool IsMark(int x, int y) =>
        Math.Abs(x - Width / 2) / 30f + Math.Abs(y - Height / 2) / 42f <= 1f ||
        Math.Abs(x - 22) / 9f + Math.Abs(y - 26) / 13f <= 1f;

    // How much of the pixel lies inside the rounded rectangle shrunk by the inset (one pixel of soft edge).
    private static float Coverage(float x, float y, float inset)
    {
        var r = Radius - inset;
        var dx = Math.Max(Math.Abs(x - Width / 2f) - (Width / 2f - inset - r), 0f);
        var dy = Math.Max(Math.Abs(y - Height / 2f) - (Height / 2f - inset - r), 0f);
        var distance = MathF.Sqrt(dx * dx + dy * dy) - r;
        return Math.Clamp(0.5f - distance, 0f, 1f);
    }
}
