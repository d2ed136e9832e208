namespace Klondike.Engine.UI;

/// <summary>The pointer button an event came from.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}
