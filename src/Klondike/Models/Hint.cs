namespace Klondike.Models;

/// <summary>A suggested move: a card and its target, a draw (stock top to the waste) or a refill (no card, the stock).</summary>
public sealed class Hint
{
    public Hint(Card? card, Pile? pile, bool isRefill = false)
    {
        Card = card;
        Pile = pile;
        IsRefill = isRefill;
    }

    public Card? Card { get; }
    public Pile? Pile { get; }
    public bool IsRefill { get; }

    public bool SameAs(Hint other) =>
        ReferenceEquals(Card, other.Card) && ReferenceEquals(Pile, other.Pile) && IsRefill == other.IsRefill;
}
