namespace Klondike.Engine.UI;

/// <summary>Called when a drag is released over it (before the drag ends).</summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}
