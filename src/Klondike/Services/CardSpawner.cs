/*
 * Creates card views through the factory but keeps a list only of the deck built by SpawnAll.
 * Views from Spawn, MakeCopy and MakeCopies are not listed, so DespawnAll leaves them alone and
 * the caller must pass them to Despawn.
 */
using Klondike.Models;
using Klondike.Presenters;
using Klondike.Services.Interfaces;

namespace Klondike.Services;

/// <summary>Hands out card views from the pool: the 52 of the deck, in suit-major order, and translucent copies for hints.</summary>
public sealed class CardSpawner : ICardSpawner
{
    public const int DeckSize = 52;
    private const float CopyAlpha = 0.6f;
    private static readonly Engine.Core.Color CopyTint = new(0.7f, 0.8f, 1.0f, 0.6f);

    private readonly CardPresenter.Factory _factory;
    private readonly List<CardPresenter> _cards = new(DeckSize);

    public CardSpawner(CardPresenter.Factory factory) => _factory = factory;

    public IReadOnlyList<ICardView> Cards => _cards;

    public void Despawn(ICardView? view)
    {
        // Null, a view of another kind and an already destroyed card are ignored.
        if (view is not CardPresenter card || card.IsDestroyed) return;
        card.Dispose();
        // Removes nothing when the view is a copy, as copies are not in the list.
        _cards.Remove(card);
    }

    public void DespawnAll()
    {
        for (var i = 0; i < _cards.Count; i++) _cards[i].Dispose();
        _cards.Clear();
    }

    public List<ICardView> MakeCopies(IReadOnlyList<Card> cards)
    {
        var copies = new List<ICardView>(cards.Count);
        for (var i = 0; i < cards.Count; i++) copies.Add(MakeCopy(cards[i]));
        return copies;
    }

    public ICardView MakeCopy(Card card)
    {
        var view = _factory.Create(card.Suit, card.Type);
        // The position goes to the transform here and to the view's card below, so both agree from
        // the start.
        view.Transform.Position = card.Position.Value;
        view.Flip(card.IsFaceUp.Value);
        var copy = view.Card;
        copy.IsFaceUp.Value = card.IsFaceUp.Value;
        copy.Position.Value = card.Position.Value;
        copy.Order.Value = card.Order.Value;
        copy.Alpha.Value = CopyAlpha;
        // A copy only shows a move; it must not respond as a playable card.
        copy.IsInteractable.Value = false;
        view.Tint(CopyTint);
        return view;
    }

    public ICardView Spawn(Card.Suits suit, Card.Types type) => _factory.Create(suit, type);

    public void SpawnAll()
    {
        DespawnAll();
        // Relies on both enums having consecutive values: 4 suits of 13 types give 52 cards, the
        // second suit starting at index 13.
        for (var suit = Card.Suits.Spade; suit <= Card.Suits.Diamond; suit++)
        {
            for (var type = Card.Types.Ace; type <= Card.Types.King; type++)
            {
                _cards.Add(_factory.Create(suit, type));
            }
        }
    }
}
