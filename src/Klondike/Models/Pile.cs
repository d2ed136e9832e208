using System.Numerics;

namespace Klondike.Models;

/// <summary>One pile of the table: the placement rule, the order of its cards and their layout.</summary>
public sealed class Pile
{
    public const float Depth = 0.005f;
    public const float VertFaceUp = 0.5f;
    public const float VertFaceDown = 0.2f;
    public const float Horizontal = 0.3f;

    /// <summary>The closest a squeezed column lays its face-up cards: each still shows its corner index, rank and suit, whole.</summary>
    public const float MinFaceUp = 0.44f;

    public enum PileType
    {
        Stock = 0,
        Waste = 1,
        Foundation = 2,
        Tableau = 3,
    }

    public enum CardArrangement
    {
        Stack = 0,
        Waterfall = 1,
        TopThree = 2,
    }

    private readonly List<Card> _splitCards = [];
    private readonly List<Card> _cards = [];

    public PileType Type { get; private set; } = PileType.Stock;
    public CardArrangement Arrangement { get; private set; } = CardArrangement.Stack;
    public Vector3 Position { get; private set; }

    /// <summary>
    /// The lowest a waterfall card's centre may lie (world y); a column that would reach below it closes up its
    /// face-up step. No limit until the table sets one.
    /// </summary>
    public float Floor { get; private set; } = float.NegativeInfinity;

    /// <summary>Bottom card first.</summary>
    public IReadOnlyList<Card> Cards => _cards;

    public bool HasCards => _cards.Count > 0;
    public Card? TopCard => _cards.Count > 0 ? _cards[^1] : null;
    public Card? BottomCard => _cards.Count > 0 ? _cards[0] : null;
    public bool IsStock => Type == PileType.Stock;
    public bool IsWaste => Type == PileType.Waste;
    public bool IsFoundation => Type == PileType.Foundation;
    public bool IsTableau => Type == PileType.Tableau;

    /// <summary>How far below the pile's position a waterfall's top card lies with its face-up step closed up all the way.</summary>
    public float ClosedDepth
    {
        get
        {
            var faceUp = 0;
            for (var i = 0; i < _cards.Count - 1; i++)
            {
                if (_cards[i].IsFaceUp.Value) faceUp++;
            }

            return faceUp * MinFaceUp + (Math.Max(0, _cards.Count - 1) - faceUp) * VertFaceDown;
        }
    }

    public void Init(PileType type, CardArrangement arrangement, Vector3 position)
    {
        Type = type;
        Arrangement = arrangement;
        Position = position;
    }

    public void Reset() => _cards.Clear();

    public bool CanAddCard(Card? card)
    {
        if (card is null) return false;
        var top = TopCard;
        switch (Type)
        {
            case PileType.Tableau:
                if (top is null) return card.Type == Card.Types.King;
                return card.Type != Card.Types.King && (int)top.Type == (int)card.Type + 1 && top.HasOtherColourThan(card);
            case PileType.Foundation:
                if (top is null) return card.Type == Card.Types.Ace;
                return card.Suit == top.Suit && (int)card.Type == (int)top.Type + 1 && card.IsOnTop;
            default:
                return false;
        }
    }

    public void AddCard(Card? card)
    {
        if (card is null) return;
        card.Pile?.RemoveCard(card);

        card.Pile = this;
        _cards.Add(card);
        var n = _cards.Count;
        card.Order.Value = n - 1;
        // The top card always shows, whatever pile it was hidden in before.
        SetShown(card, true);

        if (Arrangement == CardArrangement.TopThree && n >= 4)
        {
            for (var i = n - 3; i < n; i++) LayOut(i);
        }
        else if (Arrangement == CardArrangement.Waterfall && FaceUpStep(n, null) != FaceUpStep(n - 1, null))
        {
            LayOutAll();
        }
        else
        {
            LayOut(n - 1);
        }

        if (Arrangement == CardArrangement.Stack && n >= 3) SetShown(_cards[n - 3], false);
        else if (Arrangement == CardArrangement.TopThree && n >= 7) SetShown(_cards[n - 7], false);
    }

    public void AddCards(IReadOnlyList<Card>? cards)
    {
        if (cards is null) return;
        for (var i = 0; i < cards.Count; i++) AddCard(cards[i]);
    }

    public void RemoveCard(Card? card)
    {
        if (card is null) return;
        if (_cards.Remove(card))
        {
            card.Pile = null;
            SetShown(card, true);
        }

        var n = _cards.Count;
        if (Arrangement == CardArrangement.TopThree && n >= 3)
        {
            LayOut(n - 1);
            LayOut(n - 2);
            SetShown(_cards[n - 3], true);
        }
        else if (Arrangement == CardArrangement.Stack && n >= 2)
        {
            SetShown(_cards[n - 2], true);
        }
        else if (Arrangement == CardArrangement.Waterfall && !float.IsNegativeInfinity(Floor))
        {
            // A squeezed column opens up again; cards whose place stays the same do not move.
            LayOutAll();
        }
    }

    public void RemoveCards(IReadOnlyList<Card>? cards)
    {
        if (cards is null) return;
        for (var i = 0; i < cards.Count; i++) RemoveCard(cards[i]);
    }

    /// <summary>
    /// The card and every card above it, bottom first, left in the pile. The same list is refilled by the
    /// next split of this pile; null when the pile does not hold the card.
    /// </summary>
    public IReadOnlyList<Card>? SplitAt(Card? card)
    {
        if (card is null) return null;
        var index = _cards.IndexOf(card);
        if (index < 0) return null;
        _splitCards.Clear();
        for (var i = index; i < _cards.Count; i++) _splitCards.Add(_cards[i]);
        return _splitCards;
    }

    public Vector3 CalculateCardPosition(int index, int count) => CalculateCardPosition(index, count, null);

    /// <summary>
    /// Where the card at that index of a pile of that many cards lies; cards laid beyond the pile's own
    /// (the hint's copies) are given in order in <paramref name="following"/> so a waterfall steps by their faces.
    /// </summary>
    public Vector3 CalculateCardPosition(int index, int count, IReadOnlyList<Card>? following)
    {
        var z = Position.Z - (index + 1) * Depth;
        switch (Arrangement)
        {
            case CardArrangement.Waterfall:
                var y = Position.Y;
                var faceUpStep = FaceUpStep(count, following);
                for (var i = 0; i < index; i++)
                {
                    var below = CardAt(i, following);
                    if (below is null) break;
                    y -= below.IsFaceUp.Value ? faceUpStep : VertFaceDown;
                }

                return new Vector3(Position.X, y, z);
            case CardArrangement.TopThree:
                var k = count < 4 ? index : 3 - Math.Min(count - index, 3);
                return new Vector3(Position.X + k * Horizontal, Position.Y, z);
            default:
                return new Vector3(Position.X, Position.Y, z);
        }
    }

    public void UpdatePosition(Vector3 position)
    {
        Position = position;
        LayOutAll();
    }

    /// <summary>Sets <see cref="Floor"/> and lays a waterfall out again for it.</summary>
    public void SetFloor(float floor)
    {
        if (Floor.Equals(floor)) return;
        Floor = floor;
        if (Arrangement == CardArrangement.Waterfall) LayOutAll();
    }

    public override string ToString() => Type.ToString();

    private Card? CardAt(int index, IReadOnlyList<Card>? following)
    {
        if (index < _cards.Count) return _cards[index];
        var extra = index - _cards.Count;
        return following is not null && extra < following.Count ? following[extra] : null;
    }

    /// <summary>The face-up step of a waterfall of that many cards: the full step, or less so its last card stays above the floor.</summary>
    private float FaceUpStep(int count, IReadOnlyList<Card>? following)
    {
        if (float.IsNegativeInfinity(Floor)) return VertFaceUp;
        var faceUp = 0;
        var faceDown = 0;
        for (var i = 0; i < count - 1; i++)
        {
            var card = CardAt(i, following);
            if (card is null) break;
            if (card.IsFaceUp.Value) faceUp++;
            else faceDown++;
        }

        var room = Position.Y - Floor - faceDown * VertFaceDown;
        if (faceUp == 0 || faceUp * VertFaceUp <= room) return VertFaceUp;
        return Math.Max(MinFaceUp, room / faceUp);
    }

    private void LayOutAll()
    {
        for (var i = 0; i < _cards.Count; i++) LayOut(i);
    }

    // A dragged card stays under the pointer; a refused drop sends it to its new place.
    private void LayOut(int index)
    {
        var card = _cards[index];
        var position = CalculateCardPosition(index, _cards.Count);
        if (card.IsDragged) card.DragOrigin = position;
        else card.Position.Value = position;
    }

    private static void SetShown(Card card, bool shown)
    {
        card.IsVisible.Value = shown;
        card.IsInteractable.Value = shown;
    }
}
