using System.Numerics;

namespace Klondike.Engine.Rendering;

/// <summary>A rectangle of whole screen pixels, from the bottom left as the draw list counts them.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    private const float Far = 1e6f;

    public int XMax => X + Width;
    public int YMax => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The smallest rectangle of whole pixels around the four points, grown by a margin on every side.</summary>
    public static ScreenRect Around(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float margin)
    {
        var x0 = Whole(MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) - margin));
        var y0 = Whole(MathF.Floor(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) - margin));
        var x1 = Whole(MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) + margin));
        var y1 = Whole(MathF.Ceiling(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) + margin));
        return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    public bool Intersects(ScreenRect other) =>
        !IsEmpty && !other.IsEmpty && X < other.XMax && other.X < XMax && Y < other.YMax && other.Y < YMax;

    public ScreenRect Union(ScreenRect other)
    {
        if (IsEmpty) return other;
        if (other.IsEmpty) return this;
        int x0 = Math.Min(X, other.X), y0 = Math.Min(Y, other.Y);
        return new ScreenRect(x0, y0, Math.Max(XMax, other.XMax) - x0, Math.Max(YMax, other.YMax) - y0);
    }

    /// <summary>The pixels in both rectangles; empty when none are.</summary>
    public ScreenRect Intersection(ScreenRect other)
    {
        int x0 = Math.Max(X, other.X), y0 = Math.Max(Y, other.Y);
        int x1 = Math.Min(XMax, other.XMax), y1 = Math.Min(YMax, other.YMax);
        return x1 <= x0 || y1 <= y0 ? default : new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The part of this rectangle inside a screen of the given size; empty when none is.</summary>
    public ScreenRect ClipTo(int width, int height)
    {
        int x0 = Math.Max(X, 0), y0 = Math.Max(Y, 0);
        int x1 = Math.Min(XMax, width), y1 = Math.Min(YMax, height);
        return x1 <= x0 || y1 <= y0 ? default : new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Whether every pixel of the other rectangle lies in this one.</summary>
    public bool Contains(ScreenRect other) =>
        other.X >= X && other.Y >= Y && other.XMax <= XMax && other.YMax <= YMax;

    private static int Whole(float value) => (int)Math.Clamp(value, -Far, Far);
}
