/*
 * Leaves a trace of the order in which handlers are called. Recorders given the same list
 * interleave their entries, so a test can check order across objects, such as a drop on one before
 * the drag end on another.
 */
using Klondike.Engine.Core;
using Klondike.Engine.UI;

namespace Klondike.Engine.Tests.Input;

/// <summary>Writes every pointer event it receives as "name:event" into a shared list.</summary>
internal sealed class Recorder(List<string> events) : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IDropHandler, IEndDragHandler
{
    public List<int> ClickCounts { get; } = [];
    public GameObject? DroppedObject { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => events.Add(Name + ":down");
    public void OnPointerUp(PointerEventData eventData) => events.Add(Name + ":up");

    public void OnPointerClick(PointerEventData eventData)
    {
        // Kept apart from the text entries, which do not tell a first click from a second.
        ClickCounts.Add(eventData.ClickCount);
        events.Add(Name + ":click");
    }

    public void OnBeginDrag(PointerEventData eventData) => events.Add(Name + ":begin");
    public void OnDrag(PointerEventData eventData) => events.Add(Name + ":drag");

    public void OnDrop(PointerEventData eventData)
    {
        DroppedObject = eventData.PointerDrag;
        events.Add(Name + ":drop");
    }

    public void OnEndDrag(PointerEventData eventData) => events.Add(Name + ":end");
}
