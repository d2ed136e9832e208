namespace Klondike.Engine.UI;

/// <summary>How a canvas is placed; screen-space overlay is the only mode.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay,
}
