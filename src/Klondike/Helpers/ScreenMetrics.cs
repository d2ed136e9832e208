using System.Numerics;
using Klondike.Ads.Sdk;

namespace Klondike.Helpers;

/// <summary>
/// The screens' canvas and the bands they keep along the window's edges (the bar over the banner strip, the
/// label blocks) for a window size, so the table and the toast can keep clear of them. Sizes are canvas units
/// unless a name says pixels.
/// </summary>
public static class ScreenMetrics
{
    /// <summary>A portrait phone's canvas; with the match weight at one half a 16:9 window of either shape gets 1080 x 1920 or 1920 x 1080 units.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);
    public const float MatchWidthOrHeight = 0.5f;

    /// <summary>Very flat or very tall windows shrink the screens rather than crowd them: the canvas keeps this much each way.</summary>
    public static readonly Vector2 MinimumCanvas = new(1000f, 1080f);

    /// <summary>Kept free below the bar for the banner strip, more where the strip's pixels need it.</summary>
    public const float BannerRoom = 90f;
    public const float BarHeight = 150f;

    /// <summary>The score, clock and moves blocks, and their insets from the window's edge per orientation.</summary>
    public static readonly Vector2 BlockSize = new(250f, 110f);
    public const float BlockInsetLandscape = 50f;
    public const float BlockInsetPortrait = 20f;

    /// <summary>Between a band and the table.</summary>
    public const float Gap = 6f;

    public static float CanvasScale(int width, int height)
    {
        if (width <= 0 || height <= 0) return 1f;
        var logWidth = MathF.Log2(width / ReferenceResolution.X);
        var logHeight = MathF.Log2(height / ReferenceResolution.Y);
        var scale = MathF.Pow(2f, logWidth + (logHeight - logWidth) * MatchWidthOrHeight);
        return MathF.Min(scale, MathF.Min(width / MinimumCanvas.X, height / MinimumCanvas.Y));
    }

    public static float BannerPixels => BannerStrip.StripHeight(AdSize.Banner);

    /// <summary>From the window's bottom edge to the bar's bottom edge.</summary>
    public static float BarBottom(int width, int height) => MathF.Max(BannerRoom, BannerPixels / CanvasScale(width, height));

    /// <summary>From the window's bottom edge to the bar's top edge, in pixels.</summary>
    public static float BarTopPixels(int width, int height) => (BarBottom(width, height) + BarHeight) * CanvasScale(width, height);

    /// <summary>The column of label blocks along the left edge in landscape, in pixels; none in portrait.</summary>
    public static float LabelColumnPixels(int width, int height, bool landscape) =>
        landscape ? (BlockInsetLandscape + BlockSize.X + Gap) * CanvasScale(width, height) : 0f;

    /// <summary>The row of label blocks along the top edge in portrait, in pixels; none in landscape.</summary>
    public static float LabelRowPixels(int width, int height, bool landscape) =>
        landscape ? 0f : (BlockInsetPortrait + BlockSize.Y + Gap) * CanvasScale(width, height);
}
