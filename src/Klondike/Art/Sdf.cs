using System.Runtime.CompilerServices;

namespace Klondike.Art;

/// <summary>Signed distances in pixels (negative inside) and the anti-aliased coverage they give.</summary>
public static class Sdf
{
    /// <summary>Coverage of a pixel whose centre lies at distance d from the edge: a one-pixel ramp.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>Coverage of a band of the given thickness just inside an edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float InnerStroke(float d, float thickness) => Coverage(MathF.Abs(d + thickness * 0.5f) - thickness * 0.5f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float RoundedRect(float x, float y, float cx, float cy, float halfWidth, float halfHeight, float radius)
    {
        var qx = MathF.Abs(x - cx) - (halfWidth - radius);
        var qy = MathF.Abs(y - cy) - (halfHeight - radius);
        var ox = MathF.Max(qx, 0f);
        var oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Circle(float x, float y, float cx, float cy, float radius)
    {
        var dx = x - cx;
        var dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - radius;
    }

    /// <summary>A diamond with the given half diagonals; exact along its edges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Rhombus(float x, float y, float cx, float cy, float halfWidth, float halfHeight)
    {
        var u = MathF.Abs(x - cx) / halfWidth + MathF.Abs(y - cy) / halfHeight - 1f;
        return u * halfWidth * halfHeight / MathF.Sqrt(halfWidth * halfWidth + halfHeight * halfHeight);
    }
}
