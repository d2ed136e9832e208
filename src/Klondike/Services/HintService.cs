/*
 * Answers two questions from the current piles: where a given card may go, and which moves to
 * suggest. Actual targets come from CheckPilesForMove, which asks the pile's CanAddCard;
 * FitsAnyFoundation and FitsSomewhere compare suit, rank and colour themselves, so they can also
 * judge covered and face-down cards. GetAllHints gathers moves in order of preference, and GetHint
 * steps through that list over repeated calls by remembering the last list and index.
 */
using Klondike.Models;
using Klondike.Services.Interfaces;

namespace Klondike.Services;

/// <summary>Finds where cards can go and which moves are worth making, from the game's piles.</summary>
public sealed class HintService : IHintService
{
    private readonly Game _game;
    private List<Hint> _lastHints = [];
    private int _hintIndex;

    public HintService(Game game)
    {
        _game = game;
    }

    public Pile? CheckPilesForMove(IReadOnlyList<Pile>? piles, Card? card)
    {
        if (piles is null || card is null) return null;
        for (var i = 0; i < piles.Count; i++)
        {
            var pile = piles[i];
            // The first match in list order wins, and the card's own pile is skipped so that a
            // move always changes piles.
            if (!ReferenceEquals(pile, card.Pile) && pile.CanAddCard(card)) return pile;
        }

        return null;
    }

    public Pile? FindValidMove(Card? card)
    {
        if (card is null) return null;
        var foundation = CheckPilesForMove(_game.PileFoundations, card);
        if (foundation is not null) return foundation;
        // A king already at the bottom of a tableau would only swap one column for another. The
        // test follows the foundation search, so such a king can still go there.
        if (IsKingHeadingItsColumn(card)) return null;
        return CheckPilesForMove(_game.PileTableaus, card);
    }

    public Hint? GetHint()
    {
        var hints = GetAllHints();
        if (hints.Count == 0) return null;
        // While the piles yield the same hints, each call shows the next one: three hints give 0,
        // 1, 2, then 0 again. Any difference starts over at the first.
        if (SameHints(hints, _lastHints))
        {
            _hintIndex = (_hintIndex + 1) % hints.Count;
            return hints[_hintIndex];
        }

        _lastHints = hints;
        _hintIndex = 0;
        return hints[0];
    }

    public List<Hint> GetAllHints()
    {
        var hints = new List<Hint>();
        var foundations = _game.PileFoundations;
        var tableaus = _game.PileTableaus;
        var waste = _game.PileWaste;
        var stock = _game.PileStock;

        // Tableau tops to foundations.
        for (var t = 0; t < tableaus.Count; t++)
        {
            var top = tableaus[t].TopCard;
            if (top is null) continue;
            var foundation = CheckPilesForMove(foundations, top);
            if (foundation is not null) hints.Add(new Hint(top, foundation));
        }

        // Waste top to a foundation.
        var wasteTop = waste.TopCard;
        // With no target MoveHint gives null, which AddHintUnique ignores, so no separate check is
        // needed here.
        if (wasteTop is not null) AddHintUnique(hints, MoveHint(wasteTop, CheckPilesForMove(foundations, wasteTop)));

        // Cards lying on a face-down card to another tableau.
        for (var t = 0; t < tableaus.Count; t++)
        {
            var cards = tableaus[t].Cards;
            for (var i = 1; i < cards.Count; i++)
            {
                // Starting at index 1 guarantees a card beneath. Only a card directly on a
                // face-down one passes, since moving it exposes that card.
                if (!cards[i].IsMoveable || cards[i - 1].IsFaceUp.Value) continue;
                AddHintUnique(hints, MoveHint(cards[i], CheckPilesForMove(tableaus, cards[i])));
            }
        }

        // Waste top to a tableau.
        if (wasteTop is not null) AddHintUnique(hints, MoveHint(wasteTop, CheckPilesForMove(tableaus, wasteTop)));

        // Move a top card away to uncover a card that a foundation wants.
        for (var t = 0; t < tableaus.Count; t++)
        {
            var cards = tableaus[t].Cards;
            if (cards.Count < 2) continue;
            var top = cards[^1];
            // The card just beneath the top is judged as if it were already uncovered.
            if (!top.IsMoveable || !FitsAnyFoundation(cards[^2])) continue;
            AddHintUnique(hints, MoveHint(top, CheckPilesForMove(tableaus, top)));
        }

        // Looks at whole piles, not just their tops: a card deep in the stock can still be reached
        // by drawing.
        var isStockOrWasteUseful = AnyCardFits(waste) || AnyCardFits(stock);
        var fallback = FindFallback();

        // With no tableau move and no stock or waste card that has a place, nothing is worth
        // suggesting.
        if (fallback is null && !isStockOrWasteUseful) return [];

        if (isStockOrWasteUseful && hints.Count == 0)
        {
            // Drawing is suggested only when no direct move was found. A stock card points to the
            // waste; an empty stock with cards in the waste gives a refill hint, which has no
            // card.
            var stockTop = stock.TopCard;
            if (stockTop is not null)
            {
                if (stockTop.IsDrawable) AddHintUnique(hints, new Hint(stockTop, waste));
            }
            else if (waste.HasCards)
            {
                AddHintUnique(hints, new Hint(null, stock, isRefill: true));
            }
        }

        // The fallback is used only if the list is still empty, so it never competes with a
        // preferred move.
        if (fallback is not null && hints.Count == 0) hints.Add(fallback);
        return hints;
    }

    private static Hint? MoveHint(Card card, Pile? target) => target is null ? null : new Hint(card, target);

    private static void AddHintUnique(List<Hint> hints, Hint? hint)
    {
        if (hint is null) return;
        for (var i = 0; i < hints.Count; i++)
        {
            if (hints[i].SameAs(hint)) return;
        }

        hints.Add(hint);
    }

    /// <summary>
    /// Compares position by position, so the same hints in another order count as a change.
    /// </summary>
    private static bool SameHints(List<Hint> a, List<Hint> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
        {
            if (!a[i].SameAs(b[i])) return false;
        }

        return true;
    }

    private static bool IsKingHeadingItsColumn(Card card) =>
        card.Pile is { IsTableau: true } pile && card.Type == Card.Types.King && ReferenceEquals(pile.BottomCard, card);

    /// <summary>Whether the card would go on a foundation if it lay on top of its pile.</summary>
    private bool FitsAnyFoundation(Card card)
    {
        var foundations = _game.PileFoundations;
        for (var f = 0; f < foundations.Count; f++)
        {
            var top = foundations[f].TopCard;
            // An empty foundation takes an ace; otherwise the suit must match and the rank be one
            // higher, so on a five of hearts only the six of hearts fits.
            if (top is null ? card.Type == Card.Types.Ace : top.Suit == card.Suit && (int)top.Type + 1 == (int)card.Type) return true;
        }

        return false;
    }

    /// <summary>Whether the card, wherever it lies and whatever its face, would fit a foundation or a face-up tableau top now.</summary>
    private bool FitsSomewhere(Card card)
    {
        if (FitsAnyFoundation(card)) return true;
        var tableaus = _game.PileTableaus;
        for (var t = 0; t < tableaus.Count; t++)
        {
            var top = tableaus[t].TopCard;
            // An empty tableau takes only a king. Otherwise the top must be face up, one rank
            // higher and of the other colour, as a red nine is for a black eight.
            if (top is null)
            {
                if (card.Type == Card.Types.King) return true;
            }
            else if (top.IsFaceUp.Value && (int)top.Type == (int)card.Type + 1 && top.HasOtherColourThan(card))
            {
                return true;
            }
        }

        return false;
    }

    private bool AnyCardFits(Pile pile)
    {
        var cards = pile.Cards;
        for (var i = 0; i < cards.Count; i++)
        {
            if (FitsSomewhere(cards[i])) return true;
        }

        return false;
    }

    /// <summary>The first face-up tableau card that can go somewhere useful, scanning tableaus and their cards bottom up.</summary>
    private Hint? FindFallback()
    {
        var tableaus = _game.PileTableaus;
        for (var t = 0; t < tableaus.Count; t++)
        {
            var cards = tableaus[t].Cards;
            for (var i = 0; i < cards.Count; i++)
            {
                var card = cards[i];
                if (!card.IsFaceUp.Value || !card.IsMoveable) continue;

                var foundation = CheckPilesForMove(_game.PileFoundations, card);
                if (foundation is not null) return new Hint(card, foundation);

                var target = CheckPilesForMove(tableaus, card);
                if (target is null) continue;
                // Moving a king from the bottom of one column to an empty one changes nothing.
                if (card.Type == Card.Types.King && i == 0 && !target.HasCards) continue;
                // Skips a move between equal parents: a red six on a face-up black seven gains
                // nothing by going to the other black seven.
                if (i > 0 && cards[i - 1].IsFaceUp.Value && target.TopCard is { } targetTop
                    && targetTop.Type == cards[i - 1].Type && targetTop.IsBlack == cards[i - 1].IsBlack) continue;

                return new Hint(card, target);
            }
        }

        return null;
    }
}
