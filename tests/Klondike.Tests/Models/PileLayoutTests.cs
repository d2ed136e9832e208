/*
 * Checks how a Pile places, numbers, shows and hands over its cards, using bare Card and Pile
 * objects with no scene or running game. A test builds piles through the TestCards helpers,
 * changes them by AddCard, RemoveCard, SetFloor or UpdatePosition, then reads the values the pile
 * has written into its cards. CalculateCardPosition is also asked directly for places that no card
 * holds yet. Card lists run bottom first, so the highest index is the top card. The tests share
 * only the helpers and can run in any order.
 */
using System.Numerics;
using Klondike.Models;
using static Klondike.Tests.Support.TestCards;

namespace Klondike.Tests.Models;

public sealed class PileLayoutTests
{
    /// <summary>
    /// Fills suit by suit: card 14 gets suit 14 / 13 % 4 = 1 and type 14 % 13 = 1. The suit wraps
    /// round, so a count above 52 would repeat cards.
    /// </summary>
    private static Card[] Deck(int count)
    {
        var cards = new Card[count];
        for (var i = 0; i < count; i++)
        {
            cards[i] = new Card();
            cards[i].Init((Card.Suits)(i / 13 % 4), (Card.Types)(i % 13));
        }

        return cards;
    }

    /// <summary>
    /// Returns indexes, bottom first, of cards that are both visible and interactable; a card with
    /// only one of the flags is left out.
    /// </summary>
    private static int[] Visible(Pile pile) =>
        pile.Cards.Select((c, i) => (c, i)).Where(x => x.c.IsVisible.Value && x.c.IsInteractable.Value).Select(x => x.i).ToArray();

    [Fact]
    public void A_stack_shows_only_its_top_two_and_shows_the_next_when_one_leaves()
    {
        var stack = Stock();
        foreach (var card in Deck(52)) stack.AddCard(card);

        Assert.Equal([50, 51], Visible(stack));
        Assert.All(stack.Cards.Take(50), c => Assert.False(c.IsInteractable.Value));

        // Taking card 51 must switch card 49 back on, since it was hidden while two cards lay
        // above it.
        stack.RemoveCard(stack.TopCard);
        Assert.Equal([49, 50], Visible(stack));
    }

    [Fact]
    public void A_top_three_pile_shows_six_cards_fans_the_top_three_and_reveals_on_removal()
    {
        var waste = Waste();
        var cards = Deck(10);
        foreach (var card in cards) waste.AddCard(card);

        Assert.Equal([4, 5, 6, 7, 8, 9], Visible(waste));
        Assert.Equal([0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0.3f, 0.6f], waste.Cards.Select(c => MathF.Round(c.Position.Value.X, 3)).ToArray());

        // The fan moves down to the new top three, but cards 1 to 3 stay hidden: seven cards
        // remain and only 4, 5 and 6 show, not the top six.
        for (var i = 0; i < 3; i++) waste.RemoveCard(waste.TopCard);

        Assert.Equal([4, 5, 6], Visible(waste));
        Assert.Equal([0f, 0f, 0f, 0f, 0f, 0.3f, 0.6f], waste.Cards.Select(c => MathF.Round(c.Position.Value.X, 3)).ToArray());
    }

    /// <summary>
    /// With fewer than three cards the fan starts at the bottom card, so two cards lie at 0 and
    /// 0.3; beyond three, the surplus stays at 0 beneath the fan.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { 0f, 0.3f })]
    [InlineData(3, new[] { 0f, 0.3f, 0.6f })]
    [InlineData(5, new[] { 0f, 0f, 0f, 0.3f, 0.6f })]
    public void A_top_three_pile_lays_out_by_count(int count, float[] offsets)
    {
        var waste = Waste(Deck(count));
        Assert.Equal(offsets, waste.Cards.Select(c => MathF.Round(c.Position.Value.X, 3)).ToArray());
    }

    [Fact]
    public void A_waterfall_steps_down_by_the_faces_below_and_comes_nearer_per_index()
    {
        var position = new Vector3(1f, 2f, 0f);
        var tableau = MakePile(Pile.PileType.Tableau, Pile.CardArrangement.Waterfall, position, C("2S"), C("3S"), C("4S"), Up("5S"));

        // Index 4 is the place for a fifth card. The three face-down cards below it add 0.2 each
        // and the face-up one 0.5, giving 1.1; depth is (4 + 1) x 0.005 towards the viewer.
        var p = tableau.CalculateCardPosition(4, 5);

        Assert.Equal(1f, p.X, 5);
        Assert.Equal(2f - 1.1f, p.Y, 5);
        Assert.Equal(-0.025f, p.Z, 5);
        Assert.Equal(new Vector3(1f, 2f - 0.6f, -0.02f), tableau.TopCard!.Position.Value, new Vector3Comparer());
    }

    [Fact]
    public void Cards_laid_beyond_a_waterfall_step_by_their_own_faces()
    {
        var tableau = Tableau(Up("9S"));
        // These cards are not in the pile; they count as if laid on it from index 1. Index 2 lies
        // below two face-up steps, 0.5 + 0.5, and index 3 adds 0.2 for the face-down 7S.
        var following = new[] { Up("8H"), C("7S") };

        Assert.Equal(-1.0f, tableau.CalculateCardPosition(2, 3, following).Y, 5);
        Assert.Equal(-1.2f, tableau.CalculateCardPosition(3, 4, following).Y, 5);
    }

    [Fact]
    public void Adding_a_card_already_in_the_pile_moves_it_to_the_top_and_renumbers_it()
    {
        var a = Up("AS");
        var b = Up("2S");
        var pile = Tableau(a, b);

        // The card leaves its old slot before it is put on top, so the pile still holds two cards
        // and Order matches the new index.
        pile.AddCard(a);

        Assert.Equal([b, a], pile.Cards);
        Assert.Equal(1, a.Order.Value);
        Assert.Same(pile, a.Pile);
    }

    [Fact]
    public void Adding_takes_the_card_out_of_its_former_pile()
    {
        var card = Up("KS");
        var from = Tableau(Up("3H"), card);
        var to = Tableau();

        to.AddCard(card);

        Assert.Single(from.Cards);
        Assert.Same(to, card.Pile);
        Assert.Equal(0, card.Order.Value);
    }

    [Fact]
    public void Removing_a_card_the_pile_does_not_hold_keeps_its_pile()
    {
        var card = Up("KS");
        var owner = Tableau(card);
        // A pile may clear a card's Pile only if it holds that card; otherwise a stray removal
        // would cut the card off from its real owner.
        Tableau(Up("3H")).RemoveCard(card);
        Assert.Same(owner, card.Pile);
    }

    [Fact]
    public void Splits_reuse_one_list_and_leave_the_cards_in_the_pile()
    {
        var cards = new[] { Up("KS"), Up("QH"), Up("JS"), Up("10H") };
        var pile = Tableau(cards);

        var first = pile.SplitAt(cards[1]);
        // The second split refills the list that the first one returned, so a caller must use or
        // copy a split before asking for the next. A card outside the pile gives null.
        var second = pile.SplitAt(cards[2]);

        Assert.Same(first, second);
        Assert.Equal([cards[2], cards[3]], second);
        Assert.Equal(4, pile.Cards.Count);
        Assert.Null(pile.SplitAt(Up("AS")));
    }

    [Fact]
    public void Moving_a_pile_lays_out_every_card_again()
    {
        var pile = Tableau(C("2S"), Up("3S"));
        pile.UpdatePosition(new Vector3(5f, 5f, 1f));
        // One face-down card lies below the top: 5 - 0.2 = 4.8, and depth 1 - 2 x 0.005 = 0.99.
        Assert.Equal(new Vector3(5f, 4.8f, 0.99f), pile.TopCard!.Position.Value, new Vector3Comparer());
    }

    [Fact]
    public void Reset_puts_a_card_face_down_at_a_place_in_no_pile_with_drag_state_cleared()
    {
        var card = Up("5D");
        Stock(card);
        // Each value is moved off what Reset should leave, so that a property Reset skipped would
        // fail the check.
        card.Alpha.Value = 0.6f;
        card.IsDragged = true;
        card.OrderToRestore = 4;
        card.IsVisible.Value = false;

        card.Reset(new Vector3(1f, 2f, 3f));

        Assert.Null(card.Pile);
        Assert.False(card.IsFaceUp.Value);
        Assert.Equal(new Vector3(1f, 2f, 3f), card.Position.Value);
        Assert.Equal((0, 1f, true, true, false, 0), (card.Order.Value, card.Alpha.Value, card.IsVisible.Value, card.IsInteractable.Value, card.IsDragged, card.OrderToRestore));
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-5f;

        /// <summary>
        /// Vectors equal within the tolerance may differ in their bits, so one constant hash keeps
        /// the hash in agreement with Equals.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }

    [Fact]
    public void A_column_that_would_pass_its_floor_closes_up_its_face_up_step_no_further_than_its_corner_index_and_opens_again_as_it_shrinks()
    {
        var cards = Deck(19);
        for (var i = 0; i < 6; i++) cards[i].IsFaceUp.Value = false;
        for (var i = 6; i < 19; i++) cards[i].IsFaceUp.Value = true;
        var tableau = Tableau();
        // At full steps the column would reach 1.2 + 12 x 0.5 = 7.2, just past this floor, so only
        // the face-up steps close up.
        tableau.SetFloor(-7f);
        foreach (var card in cards) tableau.AddCard(card);

        // 6 x 0.2 down, then the 12 face-up steps share the 5.8 left above the floor.
        var ys = tableau.Cards.Select(c => c.Position.Value.Y).ToArray();
        Assert.Equal(-7f, ys[^1], 4);
        Assert.Equal(-1.2f, ys[6], 4);
        Assert.All(Enumerable.Range(7, 12), i => Assert.Equal(5.8f / 12f, ys[i - 1] - ys[i], 4));
        // ClosedDepth measures the column at its closest step, whatever step the present floor
        // allows.
        Assert.Equal(1.2f + 12 * Pile.MinFaceUp, tableau.ClosedDepth, 4);

        // A floor too high for the closest step leaves the column at that step, past the floor.
        tableau.SetFloor(-4f);
        Assert.Equal(-1.2f - 12 * Pile.MinFaceUp, tableau.TopCard!.Position.Value.Y, 4);

        // Ten cards are left, needing 1.2 + 3 x 0.5 = 2.7, which fits above -4, so the step
        // returns to its full 0.5.
        for (var i = 0; i < 9; i++) tableau.RemoveCard(tableau.TopCard);
        Assert.Equal([0f, -0.2f, -0.4f, -0.6f, -0.8f, -1f, -1.2f, -1.7f, -2.2f, -2.7f], tableau.Cards.Select(c => MathF.Round(c.Position.Value.Y, 3)).ToArray());

        tableau.SetFloor(float.NegativeInfinity);
        foreach (var card in cards.Skip(10)) tableau.AddCard(card);
        Assert.Equal(-1.2f - 12 * Pile.VertFaceUp, tableau.TopCard!.Position.Value.Y, 4);
    }

    [Fact]
    public void A_column_laid_out_again_during_a_drag_leaves_the_dragged_cards_under_the_pointer_and_moves_where_a_refused_drop_returns_them()
    {
        var cards = Deck(13);
        foreach (var card in cards) card.IsFaceUp.Value = true;
        var tableau = Tableau(cards);
        var pointer = new Vector3(3f, -2f, 0f);
        // Sets up a drag by hand: the top three cards stay in the pile while their positions
        // follow the pointer.
        foreach (var card in cards[10..])
        {
            card.DragOrigin = card.Position.Value;
            card.Position.Value = pointer;
            card.IsDragged = true;
        }

        // Twelve steps in a depth of 4 would be about 0.333 each, no more than MinFaceUp, so the
        // column takes its closest step.
        tableau.SetFloor(-4f);

        Assert.All(cards[10..], c => Assert.Equal(pointer, c.Position.Value));
        // Dragged cards still count towards the 13, and their new places go to DragOrigin instead
        // of Position.
        Assert.Equal([.. Enumerable.Range(10, 3).Select(i => tableau.CalculateCardPosition(i, 13))], cards[10..].Select(c => c.DragOrigin));
        Assert.Equal([.. Enumerable.Range(0, 10).Select(i => tableau.CalculateCardPosition(i, 13))], cards[..10].Select(c => c.Position.Value));
        // The expected places above come from the pile itself; this pins one of them to a figure
        // worked out apart from it.
        Assert.Equal(-9 * Pile.MinFaceUp, cards[9].Position.Value.Y, 4);
    }
}
