using Klondike.Engine.Logging;
using Klondike.Engine.UI;

namespace Klondike.Helpers;

/// <summary>Switches its object's canvas on in the states of its list; the objects below stay active.</summary>
public abstract class CanvasStateReactor<T> : StateReactor<T> where T : struct, Enum
{
    private Canvas? _canvas;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        if (_canvas is null) Log.Error($"{GetType().Name} on '{Name}' has no canvas to show.");
    }

    protected override void SetVisibility(bool isVisible)
    {
        if (_canvas is not null) _canvas.Enabled = isVisible;
    }
}
