/*
 * Makes a statistics button by copying a scene's leaderboard button, so the copy starts with that
 * button's parent, layout and look. Create renames and relabels the copy, has the container inject
 * its hierarchy, and then passes it to SetIcon. SetIcon swaps the sprite on the child images and,
 * when an options button is given, sizes them after the first child image that FirstIcon finds
 * there. Nothing is remembered between calls, so two calls make two buttons.
 */
using System.Numerics;
using Klondike.Art;
using Klondike.Engine.Container;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;

namespace Klondike.Presenters.UI;

/// <summary>Makes a statistics button from a leaderboard button, for screens whose scene has none.</summary>
internal static class StatisticsButtonCloner
{
    public const string ButtonName = "ButtonStatistics";
    public const string Caption = "STATS";
    public const string IconPath = ArtLibrary.StatsIconResourcePath;
    private const float CaptionScale = 0.85f;
    private const float IconScale = 0.7f;

    /// <summary>Clones the leaderboard button under its parent, relabels it, gives it the statistics icon and injects it.</summary>
    public static Button Create(Button leaderboard, Button? options, IServiceProvider container)
    {
        var template = leaderboard.GameObject;
        var clone = GameObject.Instantiate(template, template.Transform.Parent);
        clone.Name = ButtonName;

        if (clone.GetComponentInChildren<Label>() is { } caption)
        {
            caption.Text = Caption;
            // Scales the size copied from the template, so a caption of 20 becomes 17.
            caption.FontSize *= CaptionScale;
        }

        SceneContext.InjectHierarchy(clone, container);
        SetIcon(clone, options);
        return clone.GetComponent<Button>()!;
    }

    private static void SetIcon(GameObject clone, Button? options)
    {
        var sprite = Resources.Load<Sprite>(IconPath);
        // Without the sprite the copy keeps the leaderboard's icon, though its name and caption
        // have already changed.
        if (sprite is null) return;

        var optionsIcon = options is null ? null : FirstIcon(options.GameObject);
        foreach (var image in clone.GetComponentsInChildren<Image>())
        {
            // The image on the button's own object keeps its sprite; only images on child objects
            // become the icon.
            if (ReferenceEquals(image.GameObject, clone)) continue;
            image.Sprite = sprite;
            if (optionsIcon?.RectTransform is not { } iconRect || image.RectTransform is not { } rect) continue;
            var centre = new Vector2(0.5f, 0.5f);
            rect.AnchorMin = centre;
            rect.AnchorMax = centre;
            rect.Pivot = centre;
            // With both anchors on one point, SizeDelta is the icon's full size: an options icon
            // of 100 by 100 gives 70 by 70.
            rect.SizeDelta = iconRect.Rect.Size * IconScale;
            image.PreserveAspect = true;
        }
    }

    private static Image? FirstIcon(GameObject button)
    {
        foreach (var image in button.GetComponentsInChildren<Image>())
        {
            if (!ReferenceEquals(image.GameObject, button)) return image;
        }

        return null;
    }
}
