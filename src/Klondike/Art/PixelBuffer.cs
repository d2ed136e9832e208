using System.Runtime.CompilerServices;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;

namespace Klondike.Art;

/// <summary>A picture being painted: premultiplied float RGBA, top row first, painted over with anti-aliased shapes.</summary>
/// <remarks>
/// The loops run once at start-up, so they are compiled optimised straight away, use plain floats, and skip 8-pixel
/// tiles that a shape's distance shows to be wholly inside or outside.
/// </remarks>
public sealed class PixelBuffer
{
    private const int Tile = 8;
    private const float TileReach = 5.66f + 1f; // half a tile's diagonal plus the anti-aliased ramp

    private readonly float[] _pixels;

    public PixelBuffer(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Back to fully transparent, so one buffer paints several pictures of its size (fresh memory is slow to touch).</summary>
    public void Clear() => Array.Clear(_pixels);

    /// <summary>Lays a colour over one pixel with the given coverage (source over).</summary>
    public void Blend(int x, int y, Color color, float coverage) =>
        BlendAt(_pixels, (y * Width + x) * 4, color.R, color.G, color.B, color.A * coverage);

    public void FillRoundedRect(float cx, float cy, float width, float height, float radius, Color color) =>
        Fill(new RoundedRectShape(cx, cy, width * 0.5f, height * 0.5f, radius), cx - width * 0.5f, cy - height * 0.5f, cx + width * 0.5f, cy + height * 0.5f, color);

    public void StrokeRoundedRect(float cx, float cy, float width, float height, float radius, float thickness, Color color) =>
        Stroke(new RoundedRectShape(cx, cy, width * 0.5f, height * 0.5f, radius), thickness, cx - width * 0.5f, cy - height * 0.5f, cx + width * 0.5f, cy + height * 0.5f, color);

    public void FillCircle(float cx, float cy, float radius, Color color) =>
        Fill(new CircleShape(cx, cy, radius), cx - radius, cy - radius, cx + radius, cy + radius, color);

    public void StrokeCircle(float cx, float cy, float radius, float thickness, Color color) =>
        Stroke(new CircleShape(cx, cy, radius), thickness, cx - radius, cy - radius, cx + radius, cy + radius, color);

    public void FillRhombus(float cx, float cy, float width, float height, Color color) =>
        Fill(new RhombusShape(cx, cy, width * 0.5f, height * 0.5f), cx - width * 0.5f, cy - height * 0.5f, cx + width * 0.5f, cy + height * 0.5f, color);

    /// <summary>Fills a shape within its bounds.</summary>
    public void Fill<TShape>(TShape shape, float left, float top, float right, float bottom, Color color)
        where TShape : struct, IShape =>
        Paint(shape, default(FillCoverage), left, top, right, bottom, color);

    /// <summary>Paints a band of the given thickness just inside a shape's edge.</summary>
    public void Stroke<TShape>(TShape shape, float thickness, float left, float top, float right, float bottom, Color color)
        where TShape : struct, IShape =>
        Paint(shape, new StrokeCoverage(thickness), left, top, right, bottom, color);

    /// <summary>
    /// Straight RGBA bytes, with where they are wholly opaque measured; fully transparent pixels take the matte colour so
    /// that filtering at edges does not darken them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Texture ToTexture(string name, Color matte)
    {
        var pixels = _pixels;
        var rgba = new byte[pixels.Length];
        byte mr = ToByte(matte.R), mg = ToByte(matte.G), mb = ToByte(matte.B);
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = pixels[i + 3];
            if (a <= 1f / 512f)
            {
                rgba[i] = mr;
                rgba[i + 1] = mg;
                rgba[i + 2] = mb;
                continue;
            }

            var inverse = 1f / a;
            rgba[i] = ToByte(pixels[i] * inverse);
            rgba[i + 1] = ToByte(pixels[i + 1] * inverse);
            rgba[i + 2] = ToByte(pixels[i + 2] * inverse);
            rgba[i + 3] = ToByte(a);
        }

        return new Texture(name, Width, Height, rgba) { Opaque = OpaqueInterior.Measure(Width, Height, rgba) };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Paint<TShape, TCoverage>(TShape shape, TCoverage coverage, float left, float top, float right, float bottom, Color color)
        where TShape : struct, IShape
        where TCoverage : struct, ICoverage
    {
        Bounds(left, top, right, bottom, out var x0, out var y0, out var x1, out var y1);
        float r = color.R, g = color.G, b = color.B, a = color.A;
        var pixels = _pixels;
        var width = Width;
        for (var ty = y0; ty < y1; ty += Tile)
        {
            var tyEnd = Math.Min(ty + Tile, y1);
            for (var tx = x0; tx < x1; tx += Tile)
            {
                var txEnd = Math.Min(tx + Tile, x1);
                var d = shape.Distance(tx + Tile * 0.5f, ty + Tile * 0.5f);
                if (coverage.Misses(d)) continue;
                var solid = coverage.Covers(d);
                for (var y = ty; y < tyEnd; y++)
                {
                    for (var x = tx; x < txEnd; x++)
                    {
                        var c = solid ? 1f : coverage.At(shape.Distance(x + 0.5f, y + 0.5f));
                        if (c > 0f) BlendAt(pixels, (y * width + x) * 4, r, g, b, a * c);
                    }
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void BlendAt(float[] pixels, int i, float r, float g, float b, float a)
    {
        var keep = 1f - a;
        pixels[i] = r * a + pixels[i] * keep;
        pixels[i + 1] = g * a + pixels[i + 1] * keep;
        pixels[i + 2] = b * a + pixels[i + 2] * keep;
        pixels[i + 3] = a + pixels[i + 3] * keep;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    // Pixel range touched by a shape's bounds, one pixel wider for the anti-aliased edge, clipped to the buffer.
    private void Bounds(float left, float top, float right, float bottom, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Max(0, (int)MathF.Floor(left) - 1);
        y0 = Math.Max(0, (int)MathF.Floor(top) - 1);
        x1 = Math.Min(Width, (int)MathF.Ceiling(right) + 1);
        y1 = Math.Min(Height, (int)MathF.Ceiling(bottom) + 1);
    }

    /// <summary>How much of a pixel a paint covers, from the pixel's distance to the shape's edge (negative inside).</summary>
    private interface ICoverage
    {
        /// <summary>No pixel of a tile whose centre is this far is painted.</summary>
        bool Misses(float tileDistance);

        /// <summary>Every pixel of a tile whose centre is this far is wholly covered.</summary>
        bool Covers(float tileDistance);

        float At(float distance);
    }

    private readonly struct FillCoverage : ICoverage
    {
        public bool Misses(float tileDistance) => tileDistance > TileReach;

        public bool Covers(float tileDistance) => tileDistance < -TileReach;

        public float At(float distance) => Sdf.Coverage(distance);
    }

    private readonly struct StrokeCoverage(float thickness) : ICoverage
    {
        public bool Misses(float tileDistance) => tileDistance > TileReach || tileDistance < -thickness - TileReach;

        public bool Covers(float tileDistance) => false;

        public float At(float distance) => Sdf.InnerStroke(distance, thickness);
    }
}
