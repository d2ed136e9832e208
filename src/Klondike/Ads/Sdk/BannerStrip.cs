/*
 * Draws the banner for SimulatedBanner, which creates it on the first Show and then switches its
 * text and visibility. Create builds the whole view once and keeps only the root and the text
 * label, the two parts that change later.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.UI;

namespace Klondike.Ads.Sdk;

/// <summary>The banner's view: a dark strip across the window's bottom (or top) edge with the house banner in its middle.</summary>
internal sealed class BannerStrip
{
    public const string ObjectName = "AdBanner";
    /// <summary>
    /// Far below AdOverlay's 30000, so a full-window advertisement covers the banner.
    /// </summary>
    public const int SortingOrder = 900;

    /// <summary>The strip's height in window pixels for a banner of that size.</summary>
    public static float StripHeight(AdSize size) => size.Height + 8f;

    private readonly GameObject _root;
    private readonly Label _label;

    private BannerStrip(GameObject root, Label label)
    {
        _root = root;
        _label = label;
    }

    public static BannerStrip Create(AdSize size, AdPosition position)
    {
        var root = AdViews.Canvas(ObjectName, SortingOrder, takesTaps: true);
        // Used for both the anchors and the pivot, so the strip touches its edge and grows into
        // the window from there.
        var edge = position == AdPosition.Top ? 1f : 0f;
        var strip = UiRect.Between("Strip", root.Transform, new Vector2(0f, edge), new Vector2(1f, edge), new Vector2(0.5f, edge), Vector2.Zero, new Vector2(0f, StripHeight(size)));
        // The full-width strip catches taps, so they do not reach the game beneath it, even beside
        // the house banner.
        AdViews.Image(strip, AdViews.Ink, raycastTarget: true);
        var box = UiRect.At("Ad", strip, new Vector2(0.5f), Vector2.Zero, new Vector2(size.Width, size.Height));
        AdViews.Image(box, AdViews.Gold);
        var badge = UiRect.At("Badge", box, new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(34f, 22f), new Vector2(0f, 0.5f));
        AdViews.Image(badge, AdViews.Ink);
        AdViews.Label(badge, "AD", 14f, AdViews.Gold, FontStyles.Bold);
        // Leaves room for the badge: in a box 320 wide the text is 272 wide and centred at 180, so
        // it runs from 44 to 316, while the badge ends at 40.
        var text = UiRect.Between("Text", box, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(20f, 0f), new Vector2(-48f, 0f));
        var label = AdViews.Label(text, SimulatedBanner.LoadingText, 18f, AdViews.Ink, FontStyles.Bold);
        return new BannerStrip(root, label);
    }

    public bool IsVisible => _root.ActiveSelf && !_root.IsDestroyed;

    public void SetText(string text) => _label.Text = text;

    public void SetVisible(bool visible) => _root.SetActive(visible);

    public void Remove() => GameObject.Destroy(_root);
}
