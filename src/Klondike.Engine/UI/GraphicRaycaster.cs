using Klondike.Engine.Core;

namespace Klondike.Engine.UI;

/// <summary>Lets taps hit the graphics of the canvas on its object; a canvas without one takes no taps.</summary>
public sealed class GraphicRaycaster : Behaviour
{
}
