namespace Klondike.Engine.Rendering;

/// <summary>
/// Where a texture is wholly opaque, kept a texel clear of every less opaque texel so that filtering never reaches
/// one: a wide band and a tall band through the middle, which for a rounded rectangle leave out only its corners.
/// </summary>
public readonly record struct OpaqueInterior(RectI Wide, RectI Tall)
{
    private const byte Opaque = 255;

    public bool IsEmpty => IsEmptyRect(Wide) && IsEmptyRect(Tall);

    /// <summary>
    /// The bands around the middle texel of straight RGBA pixels: the widest opaque run of the middle row, grown up and
    /// down while whole, and the tallest run of the middle column, grown sideways while whole; exact for convex shapes.
    /// </summary>
    public static OpaqueInterior Measure(int width, int height, ReadOnlySpan<byte> rgba)
    {
        int cx = width / 2, cy = height / 2;
        if (rgba.Length != width * height * 4 || !IsOpaque(rgba, width, cx, cy)) return default;

        int left = cx, right = cx + 1;
        while (left > 0 && IsOpaque(rgba, width, left - 1, cy)) left--;
        while (right < width && IsOpaque(rgba, width, right, cy)) right++;
        int top = cy, bottom = cy + 1;
        while (top > 0 && RowIsOpaque(rgba, width, top - 1, left, right)) top--;
        while (bottom < height && RowIsOpaque(rgba, width, bottom, left, right)) bottom++;
        var wide = Inset(left, top, right, bottom);

        top = cy;
        bottom = cy + 1;
        while (top > 0 && IsOpaque(rgba, width, cx, top - 1)) top--;
        while (bottom < height && IsOpaque(rgba, width, cx, bottom)) bottom++;
        left = cx;
        right = cx + 1;
        while (left > 0 && ColumnIsOpaque(rgba, width, left - 1, top, bottom)) left--;
        while (right < width && ColumnIsOpaque(rgba, width, right, top, bottom)) right++;
        return new OpaqueInterior(wide, Inset(left, top, right, bottom));
    }

    private static RectI Inset(int left, int top, int right, int bottom) =>
        right - left > 2 && bottom - top > 2 ? new RectI(left + 1, top + 1, right - left - 2, bottom - top - 2) : default;

    private static bool IsEmptyRect(RectI r) => r.Width <= 0 || r.Height <= 0;

    private static bool IsOpaque(ReadOnlySpan<byte> rgba, int width, int x, int y) => rgba[(y * width + x) * 4 + 3] == Opaque;

    private static bool RowIsOpaque(ReadOnlySpan<byte> rgba, int width, int y, int left, int right)
    {
        for (var x = left; x < right; x++)
        {
            if (!IsOpaque(rgba, width, x, y)) return false;
        }
        return true;
    }

    private static bool ColumnIsOpaque(ReadOnlySpan<byte> rgba, int width, int x, int top, int bottom)
    {
        for (var y = top; y < bottom; y++)
        {
            if (!IsOpaque(rgba, width, x, y)) return false;
        }
        return true;
    }
}
