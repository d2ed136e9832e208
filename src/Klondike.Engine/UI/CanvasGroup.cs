using Klondike.Engine.Core;

namespace Klondike.Engine.UI;

/// <summary>Fades, disables or makes transparent to taps everything below its object; nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set
        {
            value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_alpha == value) return;
            _alpha = value;
            Runtime.MarkVisualChange();
        }
    }

    public bool Interactable { get; set; } = true;

    /// <summary>False lets taps pass through the graphics below it.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
