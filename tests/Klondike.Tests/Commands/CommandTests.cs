/*
 * Tests the draw, refill and move commands and the undo history, checking card order, facing,
 * visibility, score and sounds after Execute and again after Undo. A TestWorld supplies the piles,
 * points and factories; the constructor clears its table, and most tests then lay out just the
 * cards they need. Cards are written as codes from the bottom of a pile to its top, and a trailing
 * ^ lays a card face up. Commands are made through their factories, and the later tests also drive
 * the undo stack and the command pools over long games.
 */
using Klondike.Commands;
using Klondike.Models;
using Klondike.Tests.Support;
using R3;

namespace Klondike.Tests.Commands;

public sealed class CommandTests : IDisposable
{
    private readonly TestWorld _world = new();

    public CommandTests() => _world.ClearTable();

    public void Dispose() => _world.Dispose();

    private DrawCardCommand Draw() => _world.Get<DrawCardCommand.Factory>().Create(_world.Stock, _world.Waste);

    private RefillStockCommand Refill() => _world.Get<RefillStockCommand.Factory>().Create(_world.Stock, _world.Waste);

    /// <summary>
    /// The source is the pile that holds the card at this moment, so the cards must be laid out
    /// before the command is made.
    /// </summary>
    private MoveCardCommand Move(string card, Pile target)
    {
        var c = _world.Card(card);
        return _world.Get<MoveCardCommand.Factory>().Create(c, c.Pile!, target);
    }

    [Fact]
    public void Draw_three_with_two_left_moves_both_and_undo_puts_them_back_first_drawn_on_top()
    {
        _world.Options.DrawThree.Value = true;
        _world.Lay(_world.Stock, "5S", "9H");
        var draw = Draw();

        draw.Execute();
        // 9H is on top of the stock, so it is drawn first and ends up below 5S. Undo has to
        // reverse that order and turn both face down again.
        Assert.Equal(["9H", "5S"], _world.Waste.Cards.Select(Code));
        Assert.All(_world.Waste.Cards, c => Assert.True(c.IsFaceUp.Value));

        draw.Undo();
        Assert.Empty(_world.Waste.Cards);
        Assert.Equal(["5S", "9H"], _world.Stock.Cards.Select(Code));
        Assert.All(_world.Stock.Cards, c => Assert.False(c.IsFaceUp.Value));
        // One sound for the draw and one for its undo.
        Assert.Equal(2, _world.Audio.Sfx.Count(s => s == (Audio.SfxDraw, 0.5f)));
    }

    [Fact]
    public void Draw_one_moves_exactly_one_card_and_a_draw_on_an_empty_stock_still_plays()
    {
        _world.Lay(_world.Stock, "5S", "9H", "KD");
        Draw().Execute();
        Assert.Equal(["KD"], _world.Waste.Cards.Select(Code));

        // The stock is emptied by hand, so the second draw has nothing to move: the waste keeps
        // its one card, yet a second sound is recorded.
        _world.Stock.Reset();
        Draw().Execute();
        Assert.Single(_world.Waste.Cards);
        Assert.Equal(2, _world.Audio.Sfx.Count);
    }

    /// <summary>
    /// Waste to tableau is worth 5 and any move up to a foundation from waste or tableau 10; moves
    /// between piles of one kind are worth nothing. Leaving a foundation costs 15, but the score
    /// stops at 0. So 10 falls to 0, and the undo adds the full 15 back, ending at 15 and not at
    /// the starting 10.
    /// </summary>
    [Theory]
    [InlineData("waste", "9D^", "tableau", "10S^", "9D", 10, 15, 10)]
    [InlineData("waste", "AD^", "foundation", "", "AD", 0, 10, 0)]
    [InlineData("tableau", "3S^ AD^", "foundation", "", "AD", 20, 30, 20)]
    [InlineData("foundation", "AD^ 2D^ 3D^", "tableau", "4S^", "3D", 10, 0, 15)]
    [InlineData("foundation", "AD^", "foundation", "", "AD", 20, 20, 20)]
    [InlineData("tableau", "8D^", "tableau", "9S^", "8D", 20, 20, 20)]
    public void A_move_scores_by_source_and_target_and_its_undo_takes_the_points_off_again(
        string from, string fromCards, string to, string toCards, string moving, int start, int afterMove, int afterUndo)
    {
        // Different indexes keep source and target apart when both are of the same kind.
        var source = PileOf(from, 0);
        var target = PileOf(to, 1);
        // Removing empty entries makes an empty string mean no cards; otherwise Split would yield
        // one blank code.
        _world.Lay(source, fromCards.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        _world.Lay(target, toCards.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        _world.Points.Set(start);

        var move = Move(moving, target);
        move.Execute();
        Assert.Equal(afterMove, _world.Points.Points.CurrentValue);
        Assert.Same(target, _world.Card(moving).Pile);

        move.Undo();
        Assert.Equal(afterUndo, _world.Points.Points.CurrentValue);
        Assert.Same(source, _world.Card(moving).Pile);
    }

    [Fact]
    public void Tableau_to_foundation_uncovering_a_card_turns_it_up_for_five_and_undo_reverses_both()
    {
        var tableau = _world.Tableaus[0];
        _world.Lay(tableau, "7C", "AH^");
        var move = Move("AH", _world.Foundations[0]);

        move.Execute();
        // Ten for reaching the foundation and five for turning up 7C.
        Assert.Equal(15, _world.Points.Points.CurrentValue);
        Assert.True(_world.Card("7C").IsFaceUp.Value);

        _world.Points.Set(15);
        move.Undo();
        Assert.Equal(0, _world.Points.Points.CurrentValue);
        Assert.False(_world.Card("7C").IsFaceUp.Value);
        Assert.Equal(["7C", "AH"], tableau.Cards.Select(Code));
        Assert.True(_world.Card("AH").IsFaceUp.Value);
    }

    [Fact]
    public void A_run_between_tableaus_scores_only_the_uncovered_card_and_undo_brings_the_run_back_in_order()
    {
        var source = _world.Tableaus[1];
        var target = _world.Tableaus[2];
        _world.Lay(source, "2C", "9H^", "8S^", "7D^");
        _world.Lay(target, "10C^");

        var move = Move("9H", target);
        move.Execute();
        // Taking 9H brings along the cards lying on it, in their order. The move itself scores
        // nothing, so the 5 points come from 2C being turned up.
        Assert.Equal(["10C", "9H", "8S", "7D"], target.Cards.Select(Code));
        Assert.Equal(5, _world.Points.Points.CurrentValue);

        move.Undo();
        Assert.Equal(["2C", "9H", "8S", "7D"], source.Cards.Select(Code));
        Assert.Equal(["10C"], target.Cards.Select(Code));
        // Order must match the place in the pile again, counted from 0 at the bottom.
        Assert.Equal([0, 1, 2, 3], source.Cards.Select(c => c.Order.Value));
        Assert.Equal(0, _world.Points.Points.CurrentValue);
    }

    [Fact]
    public void Emptying_a_tableau_turns_nothing()
    {
        var source = _world.Tableaus[0];
        _world.Lay(source, "KS^");
        var move = Move("KS", _world.Tableaus[1]);
        move.Execute();
        // No card is left under the king, so there is nothing to turn up and no 5 points.
        Assert.Equal(0, _world.Points.Points.CurrentValue);
        move.Undo();
        Assert.True(_world.Card("KS").IsFaceUp.Value);
    }

    /// <summary>
    /// The cost stops at zero: 60 falls to 0, not to -40. Undo must still return to 60, so adding
    /// back a flat 100 would be wrong in the first row.
    /// </summary>
    [Theory]
    [InlineData(60, 0)]
    [InlineData(250, 150)]
    public void A_draw_one_refill_costs_100_and_its_undo_restores_the_exact_score(int score, int afterRefill)
    {
        _world.Lay(_world.Waste, "4S^", "5S^", "6S^");
        _world.Points.Set(score);
        var refill = Refill();

        refill.Execute();
        Assert.Equal(afterRefill, _world.Points.Points.CurrentValue);
        // The pile is turned over: the waste's top card 6S goes to the bottom and 4S, the first
        // drawn, is on top to be drawn first again.
        Assert.Equal(["6S", "5S", "4S"], _world.Stock.Cards.Select(Code));
        Assert.All(_world.Stock.Cards, c => Assert.False(c.IsFaceUp.Value));
        Assert.Equal("4S", Code(_world.Stock.TopCard!));

        refill.Undo();
        Assert.Equal(score, _world.Points.Points.CurrentValue);
        Assert.Equal(["4S", "5S", "6S"], _world.Waste.Cards.Select(Code));
        Assert.All(_world.Waste.Cards, c => Assert.True(c.IsFaceUp.Value));
    }

    [Fact]
    public void A_draw_three_refill_leaves_the_score_and_so_does_its_undo()
    {
        _world.Options.DrawThree.Value = true;
        _world.Lay(_world.Waste, "4S^", "5S^");
        _world.Points.Set(40);
        var refill = Refill();
        refill.Execute();
        Assert.Equal(40, _world.Points.Points.CurrentValue);
        // The score is changed between refill and undo, so an undo that put back a remembered 40
        // would be caught.
        _world.Points.Set(45);
        refill.Undo();
        Assert.Equal(45, _world.Points.Points.CurrentValue);
    }

    [Fact]
    public void The_undo_stack_is_unbounded_and_can_undo_follows_its_contents()
    {
        var undo = _world.Undo;
        var seen = new List<bool>();
        using var _ = undo.CanUndo.Subscribe(seen.Add);
        _world.Lay(_world.Stock, [.. _world.Game.Cards.Select(c => $"{Code(c)}")]);

        // Null goes in first to show that Add accepts it without upsetting the history.
        undo.Add(null);
        for (var i = 0; i < 300; i++)
        {
            var draw = Draw();
            draw.Execute();
            undo.Add(draw);
            // Drawing singly from 52 cards, the stock runs out after draws 52, 104, 156, 208 and
            // 260. That makes 5 refills beside the 300 draws, hence the 305 undos below.
            if (_world.Stock.Cards.Count == 0)
            {
                var refill = Refill();
                refill.Execute();
                undo.Add(refill);
            }
        }

        for (var i = 0; i < 305; i++) undo.Undo();

        Assert.Equal(52, _world.Stock.Cards.Count);
        Assert.Empty(_world.Waste.Cards);
        // False on subscribing, true at the first command and false once the last is undone;
        // nothing is published while the value stays the same.
        Assert.Equal([false, true, false], seen);
        undo.Add(Draw());
        undo.Reset();
        Assert.False(undo.CanUndo.CurrentValue);
    }

    [Fact]
    public void Undone_commands_and_those_a_new_match_clears_go_back_to_their_pools_and_are_reused()
    {
        var draws = _world.Get<Klondike.Engine.Container.PoolableMemoryPool<Pile, Pile, DrawCardCommand>>();
        var refills = _world.Get<Klondike.Engine.Container.PoolableMemoryPool<Pile, Pile, RefillStockCommand>>();
        var controls = _world.Controls;

        for (var match = 0; match < 3; match++)
        {
            _world.NewMatch();
            // With 24 cards left in the stock after the deal, 24 draws and a refill make a round
            // of 25 steps. Twelve rounds give 288 draws and 12 refills.
            for (var i = 0; i < 300; i++)
            {
                if (_world.Stock.HasCards) _world.Game.DrawCard();
                else _world.Game.RefillStock();
            }
            // Taken before the undos, as the check compares against it: 40 undone commands must
            // leave 40 fewer active ones, whichever of the two kinds they were.
            var (drawn, refilled) = (draws.NumActive, refills.NumActive);
            for (var i = 0; i < 40; i++) controls.UndoCommand.Execute(Unit.Default);
            Assert.Equal(drawn + refilled - 40, draws.NumActive + refills.NumActive);
        }

        // One match's history needs one doubling of the draw pool; the three matches need no more than that.
        Assert.Equal((512, 16), (draws.NumTotal, refills.NumTotal));
        // A new match clears the history, and the commands still in it must return to their pools
        // as well.
        _world.NewMatch();
        Assert.Equal((0, 0), (draws.NumActive, refills.NumActive));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void A_run_moved_off_a_foundation_shows_every_card_where_it_lands_and_its_undo_hides_the_deep_ones_again(int runLength)
    {
        var codes = new[] { "AS^", "2S^", "3S^", "4S^", "5S^" }[..runLength];
        var foundation = _world.Foundations[0];
        var tableau = _world.Tableaus[0];
        _world.Lay(foundation, codes);
        _world.Lay(tableau, "2H^");
        Assert.False(_world.Card("AS").IsVisible.Value);

        var move = Move("AS", tableau);
        move.Execute();
        Assert.All(tableau.Cards, c => Assert.True(c.IsVisible.Value && c.IsInteractable.Value, c + " is hidden in the tableau"));

        move.Undo();
        // Only the top two cards of a foundation are shown. A run of five gives false, false,
        // false, true, true from the bottom up, and IsInteractable must follow the same pattern.
        Assert.Equal(foundation.Cards.Select((_, i) => i >= runLength - 2), foundation.Cards.Select(c => c.IsVisible.Value));
        Assert.Equal(foundation.Cards.Select(c => c.IsVisible.Value), foundation.Cards.Select(c => c.IsInteractable.Value));
        Assert.True(tableau.Cards.Single().IsVisible.Value);
    }

    /// <summary>
    /// The index is ignored for the waste, and a kind other than waste or tableau means a
    /// foundation.
    /// </summary>
    private Pile PileOf(string kind, int index) => kind switch
    {
        "waste" => _world.Waste,
        "tableau" => _world.Tableaus[index],
        _ => _world.Foundations[index],
    };

    private static string Code(Card c) => c.Code();
}
