using Klondike.Engine.Core;

namespace Klondike.Engine.UI;

/// <summary>A control that can be switched off; it takes presses so that its object receives the pointer up.</summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            Runtime.MarkVisualChange();
        }
    }

    /// <summary>The graphic that shows the control, usually the image on its own object.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Its own flag and every enclosing canvas group's.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = IsAttached ? Transform : null; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Interactable: false }) return false;
            }
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
    }

    internal protected override void OnCloned(CloneMap map)
    {
        if (TargetGraphic is not null) TargetGraphic = map.Remap(TargetGraphic);
    }
}
