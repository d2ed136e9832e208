using Klondike.Models;

namespace Klondike.Services.Interfaces;

/// <summary>What the model needs of a card view: its card, and a jump to the card's state without animation.</summary>
public interface ICardView
{
    Card Card { get; }

    void SnapToModelState();
}
