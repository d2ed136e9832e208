namespace Klondike.Engine.UI;

/// <summary>Called when its drag is released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
