using System.Numerics;

namespace Klondike.Engine.Input;

/// <summary>The pointer in one frame: position in engine screen coordinates and whether the button is down.</summary>
public struct PointerSample
{
    public Vector2 Position;
    public bool Pressed;
}
