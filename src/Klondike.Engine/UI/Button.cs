/*
 * Checks the button's state at the moment of the click, then runs the listeners.
 */
using Klondike.Engine.Core;

namespace Klondike.Engine.UI;

/// <summary>Runs its click actions when clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public ClickEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    internal protected override Component CloneFor(GameObject target)
    {
        var copy = (Button)base.CloneFor(target);
        // The copy starts without listeners, so adding one to either button leaves the other
        // alone.
        copy.OnClick = new ClickEvent();
        return copy;
    }
}
