namespace Klondike.Engine.UI;

/// <summary>A line's place across its label's width.</summary>
public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}
