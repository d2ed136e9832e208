using System.Numerics;
using Klondike.Engine.Core;

namespace Klondike.Engine.UI;

/// <summary>Sets its canvas's scale factor: a constant, or from the screen against a reference resolution.</summary>
public sealed class CanvasScaler : Component
{
    private ScaleMode _uiScaleMode = ScaleMode.ConstantPixelSize;
    private float _scaleFactor = 1f;
    private Vector2 _referenceResolution = new(800f, 600f);
    private float _matchWidthOrHeight;
    private Vector2 _minimumSize;

    public ScaleMode UiScaleMode { get => _uiScaleMode; set => Set(ref _uiScaleMode, value); }

    /// <summary>The factor in constant pixel size mode.</summary>
    public float ScaleFactor { get => _scaleFactor; set => Set(ref _scaleFactor, value > 0f ? value : 1f); }

    public Vector2 ReferenceResolution { get => _referenceResolution; set => Set(ref _referenceResolution, value); }

    /// <summary>0 follows the width, 1 the height; in between the two blend on a logarithmic scale.</summary>
    public float MatchWidthOrHeight { get => _matchWidthOrHeight; set => Set(ref _matchWidthOrHeight, Math.Clamp(value, 0f, 1f)); }

    /// <summary>
    /// In scale-with-screen mode the canvas keeps at least this many units each way (zero for no limit), so a
    /// very flat or very tall screen shrinks the canvas's content instead of cutting it.
    /// </summary>
    public Vector2 MinimumSize { get => _minimumSize; set => Set(ref _minimumSize, Vector2.Max(value, Vector2.Zero)); }

    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (_uiScaleMode == ScaleMode.ConstantPixelSize) return _scaleFactor;
        if (_referenceResolution.X <= 0f || _referenceResolution.Y <= 0f) return 1f;
        var logWidth = MathF.Log2(screenWidth / _referenceResolution.X);
        var logHeight = MathF.Log2(screenHeight / _referenceResolution.Y);
        var scale = MathF.Pow(2f, logWidth + (logHeight - logWidth) * _matchWidthOrHeight);
        if (_minimumSize.X > 0f) scale = MathF.Min(scale, screenWidth / _minimumSize.X);
        if (_minimumSize.Y > 0f) scale = MathF.Min(scale, screenHeight / _minimumSize.Y);
        return scale;
    }

    private static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Runtime.MarkVisualChange();
    }
}
