/*
 * Builds the canvases, rectangles and images that the UI tests share, and reads rectangle corners
 * back in world space. Rect is the base for Image, and Stretch turns a rectangle from Rect into
 * one that fills its parent.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.UI;

namespace Klondike.Engine.Tests.UI;

/// <summary>Small builders for user-interface fixtures.</summary>
internal static class Ui
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, bool raycaster = true)
    {
        var obj = new GameObject(name, ui: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (raycaster) obj.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2? anchor = null, Vector2? position = null)
    {
        var rt = new GameObject(name, ui: true, parent).RectTransform!;
        // Both anchors are the same point, so SizeDelta is the actual size; without an anchor the
        // rectangle hangs on its parent's centre.
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    public static Image Image(string name, Transform parent, Vector2 size, Vector2? position = null) =>
        Rect(name, parent, size, position: position).GameObject.AddComponent<Image>();

    public static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // With the anchors in opposite corners, SizeDelta is the difference from the parent's
        // size, so zero fills it.
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    public static Vector2 WorldMin(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 2 the top right, which are the minimum and
        // maximum only while the rectangle is not rotated.
        return new Vector2(corners[0].X, corners[0].Y);
    }

    public static Vector2 WorldMax(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        return new Vector2(corners[2].X, corners[2].Y);
    }
}
