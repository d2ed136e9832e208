using Klondike.Models;

namespace Klondike.Services.Interfaces;

/// <summary>Hands out pooled card views: the deck's 52 and translucent copies for hints.</summary>
public interface ICardSpawner
{
    /// <summary>The deck's views in the order they were spawned.</summary>
    IReadOnlyList<ICardView> Cards { get; }

    void Despawn(ICardView? view);

    void DespawnAll();

    /// <summary>One copy per card, in list order; the caller owns the new list.</summary>
    List<ICardView> MakeCopies(IReadOnlyList<Card> cards);

    ICardView MakeCopy(Card card);

    ICardView Spawn(Card.Suits suit, Card.Types type);

    /// <summary>Returns the deck to the pool and takes 52 anew, suit-major, ace to king.</summary>
    void SpawnAll();
}
