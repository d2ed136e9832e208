using Klondike.Engine.Rendering;
using Klondike.Helpers;

namespace Klondike.Presenters;

/// <summary>
/// The table's extent in world units (the top row's top edge, the lowest a column needs room for, the half span of
/// the columns) against the share of a window that the screens' bands leave free: the label column beside it in
/// landscape, the label row above it in portrait, the bar and banner below it.
/// </summary>
internal readonly struct WindowFrame
{
    private const float MinFreeShare = 0.1f;

    private readonly float _top;
    private readonly float _bottom;
    private readonly float _halfSpan;
    private readonly int _width;
    private readonly int _height;

    public WindowFrame(float top, float bottom, float halfSpan, int width, int height)
    {
        _top = top;
        _bottom = bottom;
        _halfSpan = halfSpan;
        _width = width;
        _height = height;
    }

    /// <summary>The smallest camera size at which the table fits with the camera's centre at that height.</summary>
    public float SizeAt(float centreY, bool landscape)
    {
        var (side, above, below) = Shares(landscape);
        var size = Share(_halfSpan / Aspect, side);
        size = MathF.Max(size, Share(_top - centreY, above));
        return MathF.Max(size, Share(centreY - _bottom, below));
    }

    /// <summary>The smallest size at which the table fits anywhere in height; moves the camera up or down as little as that needs.</summary>
    public float Fit(Camera camera, bool landscape)
    {
        var (side, above, below) = Shares(landscape);
        var size = MathF.Max(Share(_halfSpan / Aspect, side), Share(_top - _bottom, above + below));
        if (above < MinFreeShare || below < MinFreeShare) return size;
        var position = camera.Transform.Position;
        var y = Math.Clamp(position.Y, _top - size * above, MathF.Max(_top - size * above, _bottom + size * below));
        camera.Transform.Position = position with { Y = y };
        return size;
    }

    private float Aspect => _width / (float)_height;

    // Of the view's half height (or half width), what is left free beside, above and below the table.
    private (float Side, float Above, float Below) Shares(bool landscape)
    {
        var side = 1f - 2f * ScreenMetrics.LabelColumnPixels(_width, _height, landscape) / _width;
        var above = 1f - 2f * ScreenMetrics.LabelRowPixels(_width, _height, landscape) / _height;
        var below = 1f - 2f * ScreenMetrics.BarTopPixels(_width, _height) / _height;
        return (side, above, below);
    }

    private static float Share(float extent, float freeShare) => freeShare < MinFreeShare ? 0f : extent / freeShare;
}
