/*
 * Builds interface sprites in code. Shapes and felt are painted into a new PixelBuffer per call,
 * which ToTexture turns into bytes for the sprite; the single pixel is written directly. No call
 * leaves state behind, so the methods can run in any order. The shapes are white with a white
 * matte, leaving the colour to a later tint, while the felt carries its own colour.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;

namespace Klondike.Art;

/// <summary>Paints the white shapes that buttons, panels, veils and icons tint, and the felt of the table.</summary>
internal static class UiPictures
{
    public const float PixelsPerUnit = 100f;
    public static readonly Color Felt = new(0x1E / 255f, 0x6B / 255f, 0x3A / 255f);

    private static readonly Color WhiteMatte = new(1f, 1f, 1f, 0f);

    /// <summary>A white rounded rectangle sliced so that its corners keep their radius at any size.</summary>
    public static Sprite RoundedRect(string name, int size, float radius)
    {
        var buffer = new PixelBuffer(size, size);
        buffer.FillRoundedRect(size / 2f, size / 2f, size, size, radius, Color.White);
        // The slice lines lie past the curve and its soft edge: a radius of 12 gives a border of
        // 14. The size should exceed twice the border, or no middle is left to stretch.
        var border = MathF.Ceiling(radius) + 2f;
        return new Sprite(buffer.ToTexture(name, WhiteMatte), pixelsPerUnit: PixelsPerUnit, border: new Vector4(border));
    }

    public static Sprite Circle(string name, int size)
    {
        var buffer = new PixelBuffer(size, size);
        // The half pixel leaves room for the anti-aliased ramp: at size 64 the radius is 31.5 and
        // coverage reaches zero at 32, the texture's edge.
        buffer.FillCircle(size / 2f, size / 2f, size / 2f - 0.5f, Color.White);
        return new Sprite(buffer.ToTexture(name, WhiteMatte), pixelsPerUnit: PixelsPerUnit);
    }

    public static Sprite Pixel(string name)
    {
        var texture = new Texture(name, 1, 1, [255, 255, 255, 255]);
        return new Sprite(texture, pixelsPerUnit: 1f);
    }

    /// <summary>A white bar chart on a base line.</summary>
    public static Sprite StatsIcon(string name)
    {
        const int size = 128;
        const float barWidth = 20f;
        const float gap = 8f;
        const float baseY = 106f;
        ReadOnlySpan<float> heights = [40f, 66f, 52f, 88f];
        var buffer = new PixelBuffer(size, size);
        // Four bars and three gaps take 104 pixels, so the chart starts at 12.
        var left = (size - (heights.Length * barWidth + (heights.Length - 1) * gap)) / 2f;
        for (var i = 0; i < heights.Length; i++)
        {
            var cx = left + i * (barWidth + gap) + barWidth / 2f;
            // The bar's bottom hides under the base line, so only its top corners show rounded.
            buffer.FillRoundedRect(cx, baseY - heights[i] / 2f + 3f, barWidth, heights[i] + 6f, 5f, Color.White);
        }

        buffer.FillRoundedRect(size / 2f, baseY + 5f, 116f, 8f, 4f, Color.White);
        return new Sprite(buffer.ToTexture(name, WhiteMatte), pixelsPerUnit: PixelsPerUnit);
    }

    /// <summary>Green felt: lighter in the middle, with a fine grain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Sprite FeltTexture(string name)
    {
        const int size = 128;
        var buffer = new PixelBuffer(size, size);
        var felt = Felt;
        var light = Color.Lerp(felt, Color.White, 0.10f);
        var dark = Color.Lerp(felt, Color.Black, 0.25f);
        // A fixed seed gives the same grain on every run; it must not be zero, since the shifts
        // below would then yield only zeros.
        var seed = 0x2545F491u;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size - 0.5f;
                var dy = (y + 0.5f) / size - 0.5f;
                // Reaches 0.75 at the middle of a side and is capped at 1 near the corners.
                var r = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy) * 1.5f);
                var shade = r < 0.3f ? Color.Lerp(light, felt, r / 0.3f) : Color.Lerp(felt, dark, (r - 0.3f) / 0.7f);
                seed ^= seed << 13;
                seed ^= seed >> 17;
                seed ^= seed << 5;
                // The low byte becomes an offset within 0.0175 either way, added equally to all
                // three channels so that only brightness varies.
                var grain = ((seed & 0xFF) / 255f - 0.5f) * 0.035f;
                buffer.Blend(x, y, new Color(shade.R + grain, shade.G + grain, shade.B + grain), 1f);
            }
        }

        return new Sprite(buffer.ToTexture(name, felt), pixelsPerUnit: PixelsPerUnit);
    }
}
