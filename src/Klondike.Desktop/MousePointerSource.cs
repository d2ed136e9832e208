using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Klondike.Desktop;

/// <summary>The mouse as the engine's one pointer: window pixels turned to engine coordinates (origin bottom left, y up).</summary>
internal sealed class MousePointerSource : IPointerSource
{
    public PointerSample Read()
    {
        var state = Mouse.GetState();
        return ToEngine(state.X, state.Y, state.LeftButton == ButtonState.Pressed, Screen.Height);
    }

    internal static PointerSample ToEngine(int windowX, int windowY, bool pressed, int windowHeight) =>
        new() { Position = new Vector2(windowX, windowHeight - windowY), Pressed = pressed };
}
