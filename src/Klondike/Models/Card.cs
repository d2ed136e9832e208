/*
 * Holds a card's identity and its table state as values a view can watch, and works out from its
 * face and its place in its pile what may be done with it. IsOnTop, IsMoveable, IsDrawable and
 * RestingOrder all read the Pile link, so that link must match the pile the card really lies in.
 * Init sets suit and type; Reset returns the other values to their start and leaves those two
 * alone.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;
using R3;

namespace Klondike.Models;

/// <summary>One playing card; its view follows the observable values.</summary>
public sealed class Card
{
    public enum Suits : byte
    {
        /// <summary>
        /// The black suits must stay below Heart, since IsBlack compares the numbers.
        /// </summary>
        Spade = 0,
        Club = 1,
        Heart = 2,
        Diamond = 3,
    }

    public enum Types : byte
    {
        /// <summary>
        /// Counting starts at zero, so the number is the rank less one: Seven is 6.
        /// </summary>
        Ace = 0,
        Two = 1,
        Three = 2,
        Four = 3,
        Five = 4,
        Six = 5,
        Seven = 6,
        Eight = 7,
        Nine = 8,
        Ten = 9,
        Jack = 10,
        Queen = 11,
        King = 12,
    }

    private readonly ReactiveProperty<bool> _isDragged = new(false);

    public Suits Suit { get; private set; }
    public Types Type { get; private set; }
    public ReactiveProperty<bool> IsFaceUp { get; } = new(false);
    public ReactiveProperty<Vector3> Position { get; } = new(Vector3.Zero);
    public ReactiveProperty<int> Order { get; } = new(0);
    public ReactiveProperty<float> Alpha { get; } = new(1f);
    public ReactiveProperty<bool> IsVisible { get; } = new(true);
    public ReactiveProperty<bool> IsInteractable { get; } = new(true);
    public Pile? Pile { get; set; }
    public Vector3 DragOrigin { get; set; }
    public Vector3 DragOffset { get; set; }
    public int OrderToRestore { get; set; }
    /// <summary>Being dragged; its view follows <see cref="Dragging"/>.</summary>
    public bool IsDragged
    {
        get => _isDragged.Value;
        set => _isDragged.Value = value;
    }

    public ReadOnlyReactiveProperty<bool> Dragging => _isDragged;

    public bool IsBlack => Suit < Suits.Heart;

    public bool IsOnTop => Pile is not null && ReferenceEquals(Pile.TopCard, this);

    public bool IsMoveable
    {
        get
        {
            if (Pile is null) return false;
            // In the waste just the top card may go; elsewhere a covered face-up card may too,
            // which lets it be taken with the run above it.
            if (Pile.IsWaste) return IsOnTop && IsFaceUp.Value;
            return IsFaceUp.Value;
        }
    }

    public bool IsDrawable => Pile is not null && Pile.IsStock && IsOnTop && !IsFaceUp.Value;

    /// <summary>The order the card comes back to after a drag or a flight: its index in its pile, else its current order.</summary>
    public int RestingOrder
    {
        get
        {
            if (Pile is null) return Order.Value;
            var cards = Pile.Cards;
            for (var i = 0; i < cards.Count; i++)
            {
                // The match is by reference and the index is the order: the third card of a pile
                // rests at 2. A card its pile does not list falls through to its current order.
                if (ReferenceEquals(cards[i], this)) return i;
            }
            return Order.Value;
        }
    }

    public void Init(Suits suit, Types type)
    {
        Suit = suit;
        Type = type;
    }

    public void Reset(Vector3 position)
    {
        // Clears only the card's side of the link; the pile's own list of cards is not changed
        // here.
        Pile = null;
        IsFaceUp.Value = false;
        Position.Value = position;
        Order.Value = 0;
        Alpha.Value = 1f;
        IsVisible.Value = true;
        IsInteractable.Value = true;
        DragOrigin = Vector3.Zero;
        OrderToRestore = 0;
        IsDragged = false;
        DragOffset = Vector3.Zero;
    }

    public void Flip() => IsFaceUp.Value = !IsFaceUp.Value;

    public bool HasOtherColourThan(Card other) => IsBlack != other.IsBlack;

    public override string ToString() => $"{Suit} {Type}";

    /// <summary>Card visuals and animation time.</summary>
    public sealed class Config
    {
        public float AnimationDuration { get; set; } = 0.5f;
        public Color[] Colors { get; set; } = [];
        public Sprite[] SuitSprites { get; set; } = [];
        public Sprite[] TypeSprites { get; set; } = [];
    }
}
