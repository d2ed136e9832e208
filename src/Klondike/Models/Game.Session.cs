/*
 * Turns the match in progress into a plain record of counters and card lists, stores it under
 * SessionKey, and rebuilds the table from it later. Saving reads the three counter services and
 * walks the piles. Loading resets the table, sets the counters, then fills the piles from the
 * existing Card objects instead of creating new ones, and lastly snaps the card views to their
 * models. An exception anywhere in loading ends with the record cleared and the table reset.
 */
using Klondike.Engine.Logging;
using Klondike.Services.Interfaces;

namespace Klondike.Models;

public sealed partial class Game
{
    /// <summary>Writes the match in progress; only while playing or paused.</summary>
    public void SaveSession()
    {
        var state = _gameState.State.Value;
        // In any other state the stored record is left as it was.
        if (state != State.Playing && state != State.Paused) return;

        var data = new SessionData
        {
            Points = _pointsService.Points.CurrentValue,
            Moves = _movesService.Moves.CurrentValue,
            Time = _timeService.Seconds.CurrentValue,
            Piles = new List<PileData>(2 + PileFoundations.Count + PileTableaus.Count),
        };
        data.Piles.Add(new PileData { Type = Pile.PileType.Stock, Index = 0, Cards = SerializeCards(PileStock) });
        data.Piles.Add(new PileData { Type = Pile.PileType.Waste, Index = 0, Cards = SerializeCards(PileWaste) });
        // The list position is saved as Index and FindPile looks it up again, so reordering these
        // lists would send saved cards to different piles.
        for (var i = 0; i < PileFoundations.Count; i++)
        {
            data.Piles.Add(new PileData { Type = Pile.PileType.Foundation, Index = i, Cards = SerializeCards(PileFoundations[i]) });
        }

        for (var i = 0; i < PileTableaus.Count; i++)
        {
            data.Piles.Add(new PileData { Type = Pile.PileType.Tableau, Index = i, Cards = SerializeCards(PileTableaus[i]) });
        }

        _storageService.Save(SessionKey, data);
    }

    /// <summary>Deletes the saved match.</summary>
    public void ClearSession() => _storageService.Save<SessionData>(SessionKey, null);

    /// <summary>Restores the saved match into the table; a record that cannot be applied is logged, kept aside, deleted and leaves nothing to continue.</summary>
    public bool LoadSession()
    {
        try
        {
            var data = _storageService.Load<SessionData>(SessionKey);
            // Returns before Reset, so the current table stays untouched when there is nothing to
            // restore.
            if (data?.Piles is null || data.Piles.Count == 0) return false;

            Reset();
            _pointsService.Set(data.Points);
            _movesService.Set(data.Moves);
            _timeService.Set(data.Time);

            // A copy, so that taking cards out leaves _cards whole. Each card is handed out once:
            // a second entry with the same suit and type finds no match and is skipped.
            var available = new List<Card>(_cards);
            foreach (var entry in data.Piles)
            {
                if (entry is null) throw new InvalidDataException("a pile entry is empty");
                var pile = FindPile(entry.Type, entry.Index);
                if (pile is null) continue;
                if (entry.Cards is null) throw new InvalidDataException($"the {entry.Type} pile {entry.Index} has no card list");

                foreach (var cardData in entry.Cards)
                {
                    if (cardData is null)
                    {
                        // An empty entry is an error only while cards are still unplaced; with 52
                        // cards, it throws after 51 are placed but is skipped after all 52.
                        if (available.Count > 0) throw new InvalidDataException($"a card entry of the {entry.Type} pile {entry.Index} is empty");
                        continue;
                    }

                    var card = available.Find(c => c.Suit == cardData.Suit && c.Type == cardData.Type);
                    if (card is null) continue;
                    available.Remove(card);
                    card.IsFaceUp.Value = cardData.IsFaceUp;
                    pile.AddCard(card);
                }

                if (pile.HasCards) pile.UpdatePosition(pile.Position);
            }

            var views = _cardSpawner.Cards;
            // Runs after the last pile is filled, so the views take up the finished layout.
            for (var i = 0; i < views.Count; i++) views[i].SnapToModelState();
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Failed to load session: " + e.Message);
            // Deleting the match replaces the file, so its text is kept aside first.
            Log.Warning("The saved match is dropped" + _storageService.KeptIn() + ".");
            ClearSession();
            // The failure may have come with some piles already filled and the counters set, so
            // the table is reset a second time.
            Reset();
            HasStarted.Value = false;
            return false;
        }
    }

    /// <summary>
    /// Copies values in the order of pile.Cards; LoadSession adds them back in that same order,
    /// which keeps the stacking.
    /// </summary>
    private static List<CardData> SerializeCards(Pile pile)
    {
        var cards = pile.Cards;
        var list = new List<CardData>(cards.Count);
        for (var i = 0; i < cards.Count; i++)
        {
            list.Add(new CardData { Suit = cards[i].Suit, Type = cards[i].Type, IsFaceUp = cards[i].IsFaceUp.Value });
        }

        return list;
    }

    /// <summary>
    /// Index is ignored for stock and waste. An index outside the list gives null, such as 7 with
    /// seven tableaus, and LoadSession then skips that entry.
    /// </summary>
    private Pile? FindPile(Pile.PileType type, int index) => type switch
    {
        Pile.PileType.Stock => PileStock,
        Pile.PileType.Waste => PileWaste,
        Pile.PileType.Foundation when index >= 0 && index < PileFoundations.Count => PileFoundations[index],
        Pile.PileType.Tableau when index >= 0 && index < PileTableaus.Count => PileTableaus[index],
        _ => null,
    };

    /// <summary>The saved match: counters and every pile's cards, bottom first.</summary>
    public sealed class SessionData
    {
        public int Points;
        public int Moves;
        public int Time;
        public List<PileData>? Piles;
    }

    public sealed class PileData
    {
        public Pile.PileType Type;
        public int Index;
        /// <summary>
        /// Null here makes loading fail if the pile exists, whereas an empty list is a valid empty
        /// pile.
        /// </summary>
        public List<CardData>? Cards;
    }

    public sealed class CardData
    {
        /// <summary>
        /// Suit and Type together are the key by which loading finds the card.
        /// </summary>
        public Card.Suits Suit;
        public Card.Types Type;
        public bool IsFaceUp;
    }
}
