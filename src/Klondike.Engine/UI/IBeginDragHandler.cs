namespace Klondike.Engine.UI;

/// <summary>Called when the pointer, pressed on it, has moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
