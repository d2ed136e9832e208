using Klondike.Engine.UI;
using Klondike.Models;

namespace Klondike.Services.Interfaces;

/// <summary>The one drag in progress: a run of cards lifted with the pointer, then dropped or sent back.</summary>
public interface IDragAndDropHandler
{
    bool IsDragging { get; }

    /// <summary>Starts a drag of the cards, bottom first; the list is copied.</summary>
    void BeginDrag(PointerEventData eventData, IReadOnlyList<Card>? cards);

    void Drag(PointerEventData eventData);

    /// <summary>Ends the drag for a successful drop: the cards stay where they are for the caller to move.</summary>
    void Drop();

    /// <summary>Ends the drag without a drop: the cards go back to where the drag began.</summary>
    void EndDrag();
}
