namespace Klondike.Engine.UI;

/// <summary>Bold and italic, alone or together.</summary>
[Flags]
public enum FontStyles
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
}
