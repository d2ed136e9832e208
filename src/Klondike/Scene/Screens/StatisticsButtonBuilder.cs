using System.Numerics;
using Klondike.Art;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;

namespace Klondike.Scene.Screens;

/// <summary>Dresses a button built like the leaderboard button as the statistics button.</summary>
internal static class StatisticsButtonBuilder
{
    public const string ButtonName = "ButtonStatistics";
    public const string Caption = "STATS";
    private const float CaptionScale = 0.85f;
    private const float IconScale = 0.7f;

    /// <summary>
    /// Shrinks the caption and, when the statistics picture is registered, shows it centred at 0.7 of the options
    /// icon's size; without the picture the button keeps the leaderboard icon it was built with.
    /// </summary>
    public static Button Dress(Button button, Button options)
    {
        if (button.GetComponentInChildren<Label>() is { } caption) caption.FontSize *= CaptionScale;

        var sprite = Resources.Load<Sprite>(ArtLibrary.StatsIconResourcePath);
        if (sprite is null) return button;

        var root = button.GameObject;
        var optionsIcon = FirstIcon(options);
        foreach (var image in root.GetComponentsInChildren<Image>())
        {
            if (ReferenceEquals(image.GameObject, root)) continue;
            image.Sprite = sprite;
            if (optionsIcon?.RectTransform is not { } iconRect || image.RectTransform is not { } rect) continue;
            var centre = new Vector2(0.5f, 0.5f);
            rect.AnchorMin = centre;
            rect.AnchorMax = centre;
            rect.Pivot = centre;
            rect.SizeDelta = iconRect.Rect.Size * IconScale;
            image.PreserveAspect = true;
        }

        return button;
    }

    private static Image? FirstIcon(Button button)
    {
        foreach (var image in button.GameObject.GetComponentsInChildren<Image>())
        {
            if (!ReferenceEquals(image.GameObject, button.GameObject)) return image;
        }

        return null;
    }
}
