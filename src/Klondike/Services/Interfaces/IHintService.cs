using Klondike.Models;

namespace Klondike.Services.Interfaces;

/// <summary>Answers where cards can go and which moves are worth making.</summary>
public interface IHintService
{
    /// <summary>The first pile of the list, other than the card's own, that accepts the card.</summary>
    Pile? CheckPilesForMove(IReadOnlyList<Pile>? piles, Card? card);

    /// <summary>Where a double tap sends the card: foundations first, then tableaus.</summary>
    Pile? FindValidMove(Card? card);

    /// <summary>The next suggestion to show; asking again without a change steps through the list.</summary>
    Hint? GetHint();

    /// <summary>A new list of suggestions; empty when no move is left.</summary>
    List<Hint> GetAllHints();
}
