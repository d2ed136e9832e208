namespace Klondike.Desktop;

/// <summary>The mouse in one frame, in window pixels from the top left.</summary>
internal readonly record struct MouseReading(int X, int Y, bool Pressed);
