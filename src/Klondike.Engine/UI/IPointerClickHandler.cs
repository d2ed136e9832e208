namespace Klondike.Engine.UI;

/// <summary>Called when a press that began on it is released over it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
