namespace Klondike.Engine.UI;

/// <summary>Called when a press begins on it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
