/*
 * Builds cards and piles from short text codes for tests. C, MakePile and the helpers named after
 * pile types create new objects, for tests of a single model. Lay and InGame instead look up cards
 * that a Game already owns, so that the game and the piles refer to the same objects. Both ways
 * share the same code parser.
 */
using System.Numerics;
using Klondike.Models;

namespace Klondike.Tests.Support;

/// <summary>Short ways to make cards and piles: C("8S") is the eight of spades face down, C("8S", up: true) face up.</summary>
internal static class TestCards
{
    public static Card C(string code, bool up = false)
    {
        var card = new Card();
        // The last character is the suit and everything before it the rank, so "10H" splits into
        // "10" and "H".
        card.Init(ParseSuit(code[^1]), ParseRank(code[..^1]));
        card.IsFaceUp.Value = up;
        return card;
    }

    public static Card Up(string code) => C(code, up: true);

    public static Pile MakePile(Pile.PileType type, Pile.CardArrangement arrangement, params Card[] cards) =>
        MakePile(type, arrangement, Vector3.Zero, cards);

    /// <summary>
    /// The pile is initialised before the cards go in, and they are added in argument order, bottom
    /// first.
    /// </summary>
    public static Pile MakePile(Pile.PileType type, Pile.CardArrangement arrangement, Vector3 position, params Card[] cards)
    {
        var pile = new Pile();
        pile.Init(type, arrangement, position);
        pile.AddCards(cards);
        return pile;
    }

    public static Pile Tableau(params Card[] cards) => MakePile(Pile.PileType.Tableau, Pile.CardArrangement.Waterfall, cards);

    public static Pile Foundation(params Card[] cards) => MakePile(Pile.PileType.Foundation, Pile.CardArrangement.Stack, cards);

    public static Pile Stock(params Card[] cards) => MakePile(Pile.PileType.Stock, Pile.CardArrangement.Stack, cards);

    public static Pile Waste(params Card[] cards) => MakePile(Pile.PileType.Waste, Pile.CardArrangement.TopThree, cards);

    /// <summary>Puts the game's own cards on the pile by code, bottom first; a trailing "^" lays a card face up.</summary>
    public static void Lay(Game game, Pile pile, string[] codes)
    {
        foreach (var code in codes)
        {
            var faceUp = code.EndsWith('^');
            // The marker is cut off before the lookup: "10S^" searches for "10S" and lays it face
            // up.
            var card = InGame(game, faceUp ? code[..^1] : code);
            // The face is set both ways, so a card left face up by an earlier layout is turned
            // down again when its code has no marker.
            card.IsFaceUp.Value = faceUp;
            pile.AddCard(card);
        }
    }

    /// <summary>The game's own card with the code's suit and rank.</summary>
    public static Card InGame(Game game, string code)
    {
        // The probe only carries the parsed suit and rank and is then dropped. Single throws if
        // the game holds no such card or two of them, for instance before its deck exists.
        var probe = C(code);
        return game.Cards.Single(c => c.Suit == probe.Suit && c.Type == probe.Type);
    }

    /// <summary>
    /// Only capital letters match; another character throws, so a mistyped code fails at once.
    /// </summary>
    private static Card.Suits ParseSuit(char c) => c switch
    {
        'S' => Card.Suits.Spade,
        'C' => Card.Suits.Club,
        'H' => Card.Suits.Heart,
        'D' => Card.Suits.Diamond,
        _ => throw new ArgumentException("suit " + c),
    };

    /// <summary>
    /// Card types count from zero with the ace, so "10" becomes 9. A rank that is neither a listed
    /// letter nor a number makes int.Parse throw.
    /// </summary>
    private static Card.Types ParseRank(string r) => r switch
    {
        "A" => Card.Types.Ace,
        "J" => Card.Types.Jack,
        "Q" => Card.Types.Queen,
        "K" => Card.Types.King,
        _ => (Card.Types)(int.Parse(r, System.Globalization.CultureInfo.InvariantCulture) - 1),
    };
}
