namespace Klondike.Engine.UI;

/// <summary>Where a label's text sits in its rectangle: top, middle or bottom, and left, centre or right.</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
