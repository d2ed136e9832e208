namespace Klondike.Models;

/// <summary>The screen's orientation; readers treat Unknown as portrait.</summary>
public enum Orientation
{
    Unknown = 0,
    Portrait = 1,
    Landscape = 2,
}
