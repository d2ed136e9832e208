using Klondike.Art;
using Klondike.Engine.Rendering;

namespace Klondike.Presenters.UI;

/// <summary>The rounded box that the code-built statistics popup draws its panel and buttons with.</summary>
internal static class OverlayShapes
{
    private static readonly Lazy<Sprite> _roundedBox = new(() => UiPictures.RoundedRect("OverlayBox", 96, 28f));

    public static Sprite RoundedBox => _roundedBox.Value;
}
