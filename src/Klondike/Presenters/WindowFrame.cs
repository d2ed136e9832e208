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
    // A widened table keeps this much felt at the window's sides, and above its top row as a 16:9 window does.
    private const float SideMargin = 0.15f;
    private const float TopMargin = 0.2f;

    private readonly float _top;
    private readonly float _bottom;
    private readonly float _halfSpan;
    private readonly float _centreX;
    private readonly int _width;
    private readonly int _height;

    public WindowFrame(float top, float bottom, float left, float right, int width, int height)
    {
        _top = top;
        _bottom = bottom;
        _halfSpan = (right - left) / 2f;
        _centreX = (left + right) / 2f;
        _width = width;
        _height = height;
    }

    /// <summary>The smallest camera size at which the table fits with the camera's centre at that height, above the table's middle.</summary>
    public float SizeAt(float centreY, bool landscape)
    {
        var (side, above, below) = Shares(landscape);
        var size = Share(_halfSpan / Aspect, 1f - 2f * side);
        size = MathF.Max(size, Share(_top - centreY, above));
        return MathF.Max(size, Share(centreY - _bottom, below));
    }

    /// <summary>
    /// The smallest size at which the table fits the part of the window the bands leave free; moves the camera so the
    /// columns stand in the middle of that part, and up or down as little as the height needs.
    /// </summary>
    public float Fit(Camera camera, bool landscape)
    {
        var (side, above, below) = Shares(landscape);
        var top = _top + TopMargin;
        var size = MathF.Max(Share((_halfSpan + SideMargin) / Aspect, 1f - side), Share(top - _bottom, above + below));
        var position = camera.Transform.Position;
        var x = _centreX - size * Aspect * side;
        var y = position.Y;
        if (above >= MinFreeShare && below >= MinFreeShare)
        {
            y = Math.Clamp(y, top - size * above, MathF.Max(top - size * above, _bottom + size * below));
        }

        camera.Transform.Position = position with { X = x, Y = y };
        return size;
    }

    private float Aspect => _width / (float)_height;

    // The share of the width the label column takes, and of the view's half height what is left free above and below.
    private (float Side, float Above, float Below) Shares(bool landscape)
    {
        var side = ScreenMetrics.LabelColumnPixels(_width, _height, landscape) / _width;
        var above = 1f - 2f * ScreenMetrics.LabelRowPixels(_width, _height, landscape) / _height;
        var below = 1f - 2f * ScreenMetrics.BarTopPixels(_width, _height) / _height;
        return (side, above, below);
    }

    private static float Share(float extent, float freeShare) => freeShare < MinFreeShare ? 0f : extent / freeShare;
}
