using System.Numerics;
using Klondike.Engine.Core;

namespace Klondike.Engine.UI;

/// <summary>The state of the one pointer, handed to every handler.</summary>
public sealed class PointerEventData
{
    private GameObject? _pointerPress;

    /// <summary>Screen position in pixels, origin bottom left.</summary>
    public Vector2 Position { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>1 for a single press; counts up for presses on the same object less than 0.3 s apart.</summary>
    public int ClickCount { get; set; }

    /// <summary>Real time of the last press.</summary>
    public double ClickTime { get; set; }

    public PointerButton Button { get; set; } = PointerButton.Left;

    /// <summary>The object that receives the pointer up (and the click).</summary>
    public GameObject? PointerPress
    {
        get => _pointerPress;
        set
        {
            if (ReferenceEquals(_pointerPress, value)) return;
            LastPress = _pointerPress;
            _pointerPress = value;
        }
    }

    /// <summary>The object that was pressed before the current one.</summary>
    public GameObject? LastPress { get; private set; }

    /// <summary>The object hit at the press, whether or not it handles anything.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The object being dragged (or that would be, once past the threshold).</summary>
    public GameObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    public bool IsDragging { get; set; }

    public bool EligibleForClick { get; set; }
}
