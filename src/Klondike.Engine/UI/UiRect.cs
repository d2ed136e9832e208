using System.Numerics;
using Klondike.Engine.Core;

namespace Klondike.Engine.UI;

/// <summary>Makes the rectangles of UI built in code: on an object of their own under a parent.</summary>
public static class UiRect
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A rectangle of a size at a point of its parent (the anchor), offset by the position from there.</summary>
    public static RectTransform At(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Between(name, parent, anchor, anchor, pivot ?? Centre, position, size);

    /// <summary>A rectangle between two anchors of its parent, its pivot offset by the position from there.</summary>
    public static RectTransform Between(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name, ui: true, parent).RectTransform!;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle filling its parent, less an inset on every side.</summary>
    public static RectTransform Stretch(string name, Transform parent, float inset = 0f)
    {
        var rect = new GameObject(name, ui: true, parent).RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(inset, inset);
        rect.OffsetMax = new Vector2(-inset, -inset);
        return rect;
    }
}
