/*
 * Moves a run of cards with the pointer by writing to the card models. BeginDrag stores each
 * card's origin, offset and order on the card, and Drag repositions the run from them. The drag
 * finishes with Drop, which leaves the cards where they are, or EndDrag, which puts them back.
 */
using System.Numerics;
using Klondike.Engine.UI;
using Klondike.Engine.Rendering;
using Klondike.Models;
using Klondike.Services.Interfaces;

namespace Klondike.Services;

/// <summary>The state of the one drag in progress: the dragged run, where each card came from and its offset from the pointer.</summary>
public sealed class DragAndDropHandler : IDragAndDropHandler
{
    /// <summary>
    /// The run gets 100, 101, 102 and so on, which keeps its own overlap.
    /// </summary>
    public const int DragOrder = 100;

    private readonly List<Card> _draggedCards = new(52);

    public bool IsDragging => _draggedCards.Count > 0;

    public void BeginDrag(PointerEventData eventData, IReadOnlyList<Card>? cards)
    {
        if (cards is null) return;
        var pointer = PointerToWorldPoint(eventData);
        _draggedCards.Clear();
        for (var i = 0; i < cards.Count; i++) _draggedCards.Add(cards[i]);
        for (var i = 0; i < _draggedCards.Count; i++)
        {
            var card = _draggedCards[i];
            var position = card.Position.Value;
            card.DragOrigin = position;
            // Keeps the card from jumping to the pointer: a card at x = 2 grabbed at 1.5 has
            // offset 0.5, so a pointer at 3 puts it at 3.5.
            card.DragOffset = position - pointer;
            card.OrderToRestore = card.RestingOrder;
            card.Order.Value = DragOrder + i;
            card.IsDragged = true;
        }
    }

    public void Drag(PointerEventData eventData)
    {
        if (_draggedCards.Count == 0) return;
        var pointer = PointerToWorldPoint(eventData);
        for (var i = 0; i < _draggedCards.Count; i++)
        {
            var card = _draggedCards[i];
            card.Position.Value = pointer + card.DragOffset;
        }
    }

    public void Drop()
    {
        for (var i = 0; i < _draggedCards.Count; i++) _draggedCards[i].IsDragged = false;
        _draggedCards.Clear();
    }

    public void EndDrag()
    {
        for (var i = 0; i < _draggedCards.Count; i++)
        {
            var card = _draggedCards[i];
            // A card whose flag was cleared during the drag is not sent back.
            if (!card.IsDragged) continue;
            card.IsDragged = false;
            card.Order.Value = card.OrderToRestore;
            card.Position.Value = card.DragOrigin;
        }
        _draggedCards.Clear();
    }

    private static Camera? MainCamera => Camera.Main;

    private static Vector3 PointerToWorldPoint(PointerEventData eventData)
    {
        var camera = MainCamera;
        if (camera is null || eventData is null) return Vector3.Zero;
        var position = eventData.Position;
        // The depth is the camera's distance to the plane z = 0: a camera at z = -10 gives 10.
        return camera.ScreenToWorldPoint(new Vector3(position.X, position.Y, -camera.Transform.Position.Z));
    }
}
