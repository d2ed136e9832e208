/*
 * Writes cards and whole piles as short codes, so that tests can compare readable text.
 */
using Klondike.Models;

namespace Klondike.Tests.Support;

internal static class CardCodes
{
    /// <summary>"AS", "10H", "KD"; a trailing "^" when the card lies face up.</summary>
    public static string Code(this Card c, bool withFace = false)
    {
        var rank = c.Type switch
        {
            Card.Types.Ace => "A",
            Card.Types.Jack => "J",
            Card.Types.Queen => "Q",
            Card.Types.King => "K",
            _ => ((int)c.Type + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        // The suit's first letter is enough because Spade, Club, Heart and Diamond all start
        // differently.
        return rank + c.Suit.ToString()[0] + (withFace && c.IsFaceUp.Value ? "^" : "");
    }

    /// <summary>
    /// Follows the order of pile.Cards.
    /// </summary>
    public static string[] Codes(this Pile pile, bool withFace = false) => [.. pile.Cards.Select(c => c.Code(withFace))];
}
