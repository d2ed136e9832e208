namespace Klondike.Engine.UI;

/// <summary>Called when the press that began on it ends, wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
