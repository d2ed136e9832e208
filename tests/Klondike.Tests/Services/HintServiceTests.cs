/*
 * Pins down which moves the hint service offers, in what order, and how GetHint walks through
 * them. A test clears the table, lays a small position by card codes (bottom card first, "^" for
 * face up) and compares the whole hint list as short texts such as "KS>T0". Comparing the complete
 * list also proves that no further hint appears. FindValidMove and CheckPilesForMove are called
 * directly where the target for a single card matters.
 */
using Klondike.Engine.Core;
using Klondike.Models;
using Klondike.Tests.Support;

namespace Klondike.Tests.Services;

public sealed class HintServiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test, so tests share no table and no
    /// hint cycle.
    /// </summary>
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private List<string> AllHints() => [.. _world.Hints.GetAllHints().Select(Describe)];

    /// <summary>
    /// Turns a hint into "card&gt;target", with F or T and a zero-based index. Stock and waste are
    /// matched by identity first, because the last arm treats whatever is left as a tableau. A
    /// refill hint is written without reading its card.
    /// </summary>
    private string Describe(Hint hint)
    {
        var target = hint.Pile switch
        {
            null => "none",
            var p when p == _world.Stock => "stock",
            var p when p == _world.Waste => "waste",
            var p when p.IsFoundation => "F" + _world.Foundations.IndexOf(p),
            var p => "T" + _world.Tableaus.IndexOf(p),
        };
        return hint.IsRefill ? "refill>" + target : hint.Card!.Code() + ">" + target;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(500)]
    public void At_a_fresh_deal_each_face_up_ace_goes_to_the_first_foundation_in_tableau_order(int seed)
    {
        TestRandom.Seed(seed);
        _world.NewMatch();

        // Hints are computed against the table as it stands, so two open aces both name F0
        // although only one could go there.
        var expected = _world.Tableaus.Select(t => t.TopCard!).Where(c => c.Type == Card.Types.Ace).Select(c => c.Code() + ">F0").ToList();
        var hints = AllHints();

        // Without this check a seed that deals no open ace would compare two empty lists and pass.
        Assert.NotEmpty(expected);
        Assert.Equal(expected, hints.Take(expected.Count));
    }

    [Fact]
    public void A_king_heading_its_column_is_never_sent_to_an_empty_tableau()
    {
        _world.ClearTable();
        _world.Lay(_world.Tableaus[2], "KS^", "QH^");
        var king = _world.Card("KS");

        // The king is already the bottom card of its column, so moving it to an empty tableau
        // would gain nothing.
        Assert.Null(_world.Hints.FindValidMove(king));
        Assert.Empty(AllHints());

        _world.Lay(_world.Foundations[1], "AS^", "2S^", "3S^", "4S^", "5S^", "6S^", "7S^", "8S^", "9S^", "10S^", "JS^", "QS^");
        // Taking the queen away makes the king the top card, and spades are built up to the queen,
        // so the foundation is now a real target.
        _world.Tableaus[2].RemoveCard(_world.Card("QH"));
        Assert.Same(_world.Foundations[1], _world.Hints.FindValidMove(king));
    }

    [Fact]
    public void A_king_under_other_cards_may_move_to_an_empty_tableau()
    {
        _world.ClearTable();
        _world.Lay(_world.Tableaus[2], "3C", "KS^");
        // Here the move uncovers the face-down 3C, which makes the empty column worth using.
        Assert.Same(_world.Tableaus[0], _world.Hints.FindValidMove(_world.Card("KS")));
        Assert.Equal(["KS>T0"], AllHints());
    }

    [Fact]
    public void A_double_tapped_ace_alone_on_a_foundation_goes_to_the_first_other_empty_foundation()
    {
        _world.ClearTable();
        _world.Lay(_world.Foundations[0], "AH^");
        // The ace's own foundation is passed over, so F1 is the answer and not F0.
        Assert.Same(_world.Foundations[1], _world.Hints.FindValidMove(_world.Card("AH")));
        Assert.Null(_world.Hints.FindValidMove(null));
    }

    [Fact]
    public void A_king_on_the_waste_with_two_empty_tableaus_gives_one_hint_to_the_first()
    {
        _world.ClearTable();
        _world.Lay(_world.Tableaus[0], "QD^");
        _world.Lay(_world.Tableaus[1], "QH^");
        _world.Lay(_world.Tableaus[3], "4C^");
        _world.Lay(_world.Tableaus[4], "JD^");
        _world.Lay(_world.Tableaus[6], "JH^");
        _world.Lay(_world.Waste, "KC^");

        // Tableaus 2 and 5 are both empty; only the first is named.
        Assert.Equal(["KC>T2"], AllHints());
    }

    [Fact]
    public void A_move_that_only_uncovers_for_a_foundation_is_listed_only_beside_another_reason_to_move()
    {
        _world.ClearTable();
        _world.Lay(_world.Foundations[0], "AH^", "2H^", "3H^", "4H^");
        _world.Lay(_world.Tableaus[0], "5H^", "4S^");
        _world.Lay(_world.Tableaus[1], "5D^");

        // 4S already lies on a red five, so moving it to 5D only frees 5H for the hearts built up
        // to 4H. That alone is not listed; once the stock holds an ace for a foundation, the same
        // move is.
        Assert.Empty(AllHints());

        _world.Lay(_world.Stock, "9C", "AD");
        Assert.Equal(["4S>T1"], AllHints());
    }

    [Fact]
    public void With_nothing_on_the_table_a_deep_useful_stock_or_waste_card_gives_one_draw_or_refill_hint()
    {
        _world.ClearTable();
        _world.Lay(_world.Tableaus[0], "9H^");
        _world.Lay(_world.Tableaus[1], "KD^", "QC^");
        _world.Lay(_world.Stock, "8S", "4D", "6H");
        // 8S would fit on 9H but lies at the bottom of the stock. The hint therefore names the top
        // card, 6H, as the one to draw.
        Assert.Equal(["6H>waste"], AllHints());

        _world.Stock.Reset();
        _world.Lay(_world.Waste, "8S^", "4D^", "6H^");
        // The same 8S at the bottom of the waste can only be reached by turning the waste over,
        // hence a refill.
        Assert.Equal(["refill>stock"], AllHints());
    }

    [Fact]
    public void The_list_holds_the_direct_moves_in_search_order()
    {
        _world.ClearTable();
        _world.Lay(_world.Tableaus[0], "AH^");
        _world.Lay(_world.Tableaus[1], "5C", "9D^");
        _world.Lay(_world.Tableaus[2], "10S^");
        _world.Lay(_world.Tableaus[3], "AC^", "QH^");
        _world.Lay(_world.Tableaus[4], "KS^");
        _world.Lay(_world.Waste, "8C^");

        // AH goes to a foundation, 9D uncovers a face-down card, 8C comes from the waste, and QH,
        // which frees AC, is last.
        Assert.Equal(["AH>F0", "9D>T2", "8C>T1", "QH>T4"], AllHints());
    }

    [Fact]
    public void A_useful_stock_card_gives_the_draw_hint_even_when_the_fallback_scan_found_a_move()
    {
        _world.ClearTable();
        _world.Lay(_world.Tableaus[0], "2D^", "8C^");
        _world.Lay(_world.Tableaus[1], "9H^");
        _world.Lay(_world.Stock, "AD", "6S");

        // 8C>T1 is possible here, and the next test shows it offered without a stock. AD in the
        // stock fits a foundation, so the draw replaces that move.
        Assert.Equal(["6S>waste"], AllHints());
    }

    [Fact]
    public void The_fallback_move_is_offered_when_nothing_else_is_found()
    {
        _world.ClearTable();
        _world.Lay(_world.Tableaus[0], "2D^", "8C^");
        _world.Lay(_world.Tableaus[1], "9H^");
        Assert.Equal(["8C>T1"], AllHints());

        // Lying on an equal place (a red nine), the same move only shifts the card and is not offered.
        _world.Tableaus[0].Reset();
        _world.Lay(_world.Tableaus[0], "9D^", "8C^");
        Assert.Empty(AllHints());
    }

    [Fact]
    public void A_bottom_card_that_another_tableau_takes_is_a_fallback_candidate_with_its_run()
    {
        _world.ClearTable();
        _world.Lay(_world.Tableaus[0], "9H^", "8C^");
        _world.Lay(_world.Tableaus[4], "10S^");

        // 9H carries 8C along, and the hint names only the card that leads the run.
        Assert.Equal(["9H>T4"], AllHints());
    }

    [Fact]
    public void No_move_gives_an_empty_list_and_get_hint_keeps_its_cycle()
    {
        _world.ClearTable();
        _world.Lay(_world.Tableaus[0], "AS^");
        _world.Lay(_world.Tableaus[1], "AH^");
        var first = _world.Hints.GetHint();

        _world.ClearTable();
        _world.Lay(_world.Tableaus[0], "5S^");
        Assert.Empty(AllHints());
        // The empty result must not reset the cycle: when the earlier position returns, the next
        // hint is AH, not AS again.
        Assert.Null(_world.Hints.GetHint());

        _world.ClearTable();
        _world.Lay(_world.Tableaus[0], "AS^");
        _world.Lay(_world.Tableaus[1], "AH^");
        Assert.Equal("AS", first!.Card!.Code());
        Assert.Equal("AH", _world.Hints.GetHint()!.Card!.Code());
    }

    [Fact]
    public void Get_hint_steps_through_an_unchanged_list_and_starts_over_after_a_change()
    {
        _world.ClearTable();
        _world.Lay(_world.Tableaus[0], "AS^");
        _world.Lay(_world.Tableaus[1], "AH^");
        _world.Lay(_world.Tableaus[2], "AD^");

        // Four calls over three hints show the wrap back to the first.
        var seen = Enumerable.Range(0, 4).Select(_ => Describe(_world.Hints.GetHint()!)).ToList();
        Assert.Equal(["AS>F0", "AH>F0", "AD>F0", "AS>F0"], seen);

        _world.Game.MoveCard(_world.Card("AH"), _world.Foundations[0]);
        // AH now occupies F0, so the new list starts with AS going to F1.
        Assert.Equal("AS>F1", Describe(_world.Hints.GetHint()!));
    }

    [Fact]
    public void Check_piles_skips_the_cards_own_pile_and_tolerates_nothing()
    {
        _world.ClearTable();
        _world.Lay(_world.Tableaus[0], "KS^");
        // This method does not apply the rule for a king heading its column, so T1 is returned
        // where FindValidMove would refuse an empty tableau.
        Assert.Same(_world.Tableaus[1], _world.Hints.CheckPilesForMove(_world.Tableaus, _world.Card("KS")));
        Assert.Null(_world.Hints.CheckPilesForMove(null, _world.Card("KS")));
        Assert.Null(_world.Hints.CheckPilesForMove(_world.Tableaus, null));
    }
}
