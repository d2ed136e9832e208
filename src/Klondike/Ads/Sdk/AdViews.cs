/*
 * Gives AdOverlay and BannerStrip their shared colours and building steps. Each starts with a root
 * from Canvas, then adds pictures and texts to rectangles placed under it.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.UI;

namespace Klondike.Ads.Sdk;

/// <summary>Builds the simulated SDK's canvases: objects that live across scene loads, as an SDK's own views do.</summary>
internal static class AdViews
{
    public static readonly Color Ink = new(0.10f, 0.12f, 0.16f, 1f);
    public static readonly Color Paper = new(0.98f, 0.97f, 0.93f, 1f);
    public static readonly Color Gold = new(0.96f, 0.76f, 0.20f, 1f);

    public static GameObject Canvas(string name, int sortingOrder, bool takesTaps)
    {
        var root = new GameObject(name, ui: true) { Layer = Layers.UI };
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        root.AddComponent<CanvasScaler>();
        // Only a canvas with a raycaster can receive taps; within it, each image's raycastTarget
        // decides whether that image catches them.
        if (takesTaps) root.AddComponent<GraphicRaycaster>();
        // The root outlives scene changes, so its owner must destroy it, as AdOverlay.Remove and
        // BannerStrip.Remove do.
        GameObject.DontDestroyOnLoad(root);
        return root;
    }

    public static Image Image(RectTransform rect, Color color, bool raycastTarget = false)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public static Label Label(RectTransform rect, string text, float fontSize, Color color, FontStyles style = FontStyles.Normal)
    {
        var label = rect.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.FontStyle = style;
        label.Alignment = TextAlignment.Center;
        // Markup in the text is shown as plain characters.
        label.RichText = false;
        // Leaves taps to the image on the same object, as on the overlay's close button.
        label.RaycastTarget = false;
        return label;
    }
}
