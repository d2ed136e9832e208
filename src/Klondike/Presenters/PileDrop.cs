using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Services.Interfaces;

namespace Klondike.Presenters;

/// <summary>A dragged card let go over a pile: over the pile's place or over one of its cards, one rule.</summary>
internal static class PileDrop
{
    public static void Receive(PointerEventData? eventData, Pile? target, IDragAndDropHandler dndHandler, Game game)
    {
        var dragged = eventData?.PointerDrag;
        if (dragged is null) return;
        var view = dragged.GetComponent<CardPresenter>();
        if (view is null)
        {
            game.PlayErrorSfx();
            return;
        }
        var grabbed = view.Card;
        if (!grabbed.IsMoveable || !grabbed.IsDragged) return;
        if (target is not null && target.CanAddCard(grabbed))
        {
            dndHandler.Drop();
            game.MoveCard(grabbed, target);
        }
        else
        {
            game.PlayErrorSfx();
        }
    }
}
