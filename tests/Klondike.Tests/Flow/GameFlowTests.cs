/*
 * Plays matches through the public commands and methods of Game: dealing, restarting, moving,
 * drawing, refilling and undoing. NewMatch on the TestWorld brings a test to a dealt table, while
 * the tests of the deal itself execute the command and step the frames. Results are read from the
 * models for points, moves, undo and statistics, and from the stored session text where saving
 * matters. FramesUntil measures waits in frames, and SavedCounters reads what was last saved
 * rather than what is on screen.
 */
using System.Text.Json;
using Klondike.Engine.Core;
using Klondike.Engine.Storage;
using Klondike.Models;
using Klondike.Tests.Support;
using R3;

namespace Klondike.Tests.Flow;

public sealed class GameFlowTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The deal is shuffled but arranged, so the same placement has to hold for whichever seed is
    /// used.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(2024)]
    public void A_new_deal_puts_aces_and_twos_face_up_on_every_tableau_and_kings_at_their_slots(int seed)
    {
        TestRandom.Seed(seed);
        _world.NewMatch();

        var tableaus = _world.Tableaus;
        for (var i = 0; i < 7; i++)
        {
            // The tableaus hold 1 to 7 cards, 28 in all, which leaves 52 - 28 = 24 for the stock.
            Assert.Equal(i + 1, tableaus[i].Cards.Count);
            Assert.True(tableaus[i].TopCard!.Type <= Card.Types.Two, $"tableau {i} shows {tableaus[i].TopCard}");
            Assert.Equal(1, tableaus[i].Cards.Count(c => c.IsFaceUp.Value));
        }

        Assert.Equal(Card.Types.King, tableaus[3].BottomCard!.Type);
        Assert.Equal(Card.Types.King, tableaus[6].BottomCard!.Type);
        // Index ^2 is the card directly beneath the face-up one, and ^3 on the stock is the third
        // from its top.
        Assert.Equal(Card.Types.King, tableaus[4].Cards[^2].Type);
        Assert.Equal(Card.Types.King, _world.Stock.Cards[^3].Type);
        Assert.Equal(24, _world.Stock.Cards.Count);
        Assert.All(_world.Stock.Cards, c => Assert.False(c.IsFaceUp.Value));
    }

    /// <summary>
    /// Measures three stretches: from the shuffle sound to the full stock, from the deal sound to
    /// the first card, and from there to Playing.
    /// </summary>
    [Fact]
    public void The_deal_waits_after_each_sound_and_three_frames_per_card_then_plays_and_saves()
    {
        _world.Game.NewMatchCommand.Execute(Unit.Default);

        Assert.Equal(Game.State.Dealing, _world.State.State.Value);
        Assert.Equal((Audio.SfxShuffle, 0.5f), _world.Audio.Sfx[^1]);
        Assert.Empty(_world.Stock.Cards);

        var framesToStock = FramesUntil(() => _world.Stock.Cards.Count == 52);
        Assert.Equal((Audio.SfxDeal, 1f), _world.Audio.Sfx[^1]);
        var framesToFirstCard = FramesUntil(() => _world.Stock.Cards.Count < 52);

        // 550 ms of game time at 60 frames a second: the 33rd or 34th frame, depending on rounding.
        Assert.InRange(framesToStock, 33, 34);
        Assert.InRange(framesToFirstCard, 33, 34);
        Assert.Equal(51, _world.Stock.Cards.Count);

        var framesToPlaying = 0;
        // The bound of 200 frames ends the loop if the deal never finishes, and the equality below
        // then fails.
        while (_world.State.State.Value == Game.State.Dealing && framesToPlaying < 200)
        {
            _world.Frames(1);
            framesToPlaying++;
        }

        // The first card has already been dealt when counting starts, but each card is followed by
        // its own three frames, the last one too: 28 * 3 = 84.
        Assert.Equal(28 * 3, framesToPlaying);
        Assert.Equal(24, _world.Stock.Cards.Count);
        Assert.True(_world.Store.HasKey(Game.SessionKey));
    }

    /// <summary>
    /// With no shuffle made yet, the cards are dealt as they were spawned, starting with the king
    /// of diamonds. A restart is not counted as a game; a new match is.
    /// </summary>
    [Fact]
    public void A_restart_before_any_new_match_deals_the_spawn_order_and_counts_no_game()
    {
        _world.Game.RestartCommand.Execute(Unit.Default);
        _world.RunUntil(() => _world.State.State.Value == Game.State.Playing);

        Assert.Equal("KD^", _world.Tableaus[0].TopCard!.Code(withFace: true));
        Assert.Equal(0, _world.Statistics.TotalGamesPlayed.Value);
    }

    /// <summary>
    /// The first new match has nothing to abandon, so the streak of one survives. The second
    /// replaces a match that could be continued, which counts as a loss and sets the streak to 0.
    /// </summary>
    [Fact]
    public void A_new_match_over_a_continuable_one_ends_the_streak_and_counts_a_game()
    {
        _world.Statistics.RegisterWin(100, 100);
        _world.NewMatch();
        Assert.Equal((1, 1), (_world.Statistics.TotalGamesPlayed.Value, _world.Statistics.CurrentWinStreak.Value));

        _world.NewMatch();
        Assert.Equal((2, 0), (_world.Statistics.TotalGamesPlayed.Value, _world.Statistics.CurrentWinStreak.Value));
    }

    [Fact]
    public void A_restart_from_paused_deals_at_once_and_resets_the_match()
    {
        _world.NewMatch();
        _world.Game.DrawCard();
        _world.State.State.Value = Game.State.Paused;
        _world.Popup.State.Value = Game.Popup.Match;

        _world.Game.RestartCommand.Execute(Unit.Default);

        Assert.Equal(Game.State.Dealing, _world.State.State.Value);
        Assert.Equal(Game.Popup.None, _world.Popup.State.Value);
        Assert.Equal((0, 0), (_world.Moves.Moves.CurrentValue, _world.Points.Points.CurrentValue));
        Assert.False(_world.Undo.CanUndo.CurrentValue);
        // The cards have left their piles within the command itself and reach the stock only after
        // the shuffle wait, so no pile owns them at this point.
        Assert.All(_world.Game.Cards, c => Assert.Null(c.Pile));
    }

    /// <summary>
    /// Spawning happens once for a set of cards. A later Init must take over the new piles without
    /// creating a second deck.
    /// </summary>
    [Fact]
    public void A_second_init_while_a_match_exists_only_takes_the_piles()
    {
        _world.NewMatch();
        var stock = new Pile();
        _world.Game.Init(stock, _world.Waste, _world.Foundations, _world.Tableaus);

        Assert.Same(stock, _world.Game.PileStock);
        Assert.Equal(1, _world.Spawner.SpawnAllCalls);
    }

    /// <summary>
    /// A face-down card in mid-pile cannot move and a stock that still has cards cannot be
    /// refilled. The three calls give two error sounds in total and leave the move count at 0.
    /// </summary>
    [Fact]
    public void Refused_actions_play_the_error_sound_and_a_refill_does_not_vibrate()
    {
        _world.NewMatch();
        var deep = _world.Tableaus[6].Cards[0];
        var before = _world.Audio.Sfx.Count;

        _world.Game.MoveCard(_world.Tableaus[6].Cards[2]);
        _world.Game.RefillStock();
        _world.Game.MoveCard(null);

        Assert.Equal([(Audio.SfxError, 0.5f), (Audio.SfxError, 0.5f)], _world.Audio.Sfx.Skip(before));
        Assert.Same(_world.Tableaus[6], deep.Pile);
        Assert.Equal(0, _world.Moves.Moves.CurrentValue);

        while (_world.Stock.HasCards) _world.Game.DrawCard();
        var vibrations = _world.Audio.Vibrations;
        _world.Game.RefillStock();
        Assert.Equal(vibrations, _world.Audio.Vibrations);
        // 24 draws and one refill make 25 moves; the refused calls before them added nothing.
        Assert.Equal(25, _world.Moves.Moves.CurrentValue);
    }

    [Fact]
    public void The_clock_runs_exactly_while_playing()
    {
        _world.NewMatch();
        _world.Advance(2000);
        var seconds = _world.Clock.Seconds.CurrentValue;
        Assert.InRange(seconds, 1, 2);

        _world.State.State.Value = Game.State.Paused;
        _world.Advance(3000);
        Assert.Equal(seconds, _world.Clock.Seconds.CurrentValue);
    }

    [Fact]
    public void A_whole_match_runs_headless_moves_draws_refills_and_undos_are_scored_counted_and_saved()
    {
        TestRandom.Seed(99);
        _world.NewMatch();
        Assert.True(_world.Game.HasStarted.Value);
        Assert.Equal((0, 0), (_world.Points.Points.CurrentValue, _world.Moves.Moves.CurrentValue));

        // Asks for an ace with a card beneath it, so that moving it also turns a card over and
        // both scores can be seen.
        var aceTableau = _world.Tableaus.First(t => t.TopCard!.Type == Card.Types.Ace && t.Cards.Count > 1);
        var ace = aceTableau.TopCard!;
        var beneath = aceTableau.Cards[^2];
        _world.Game.MoveCard(ace);

        Assert.Same(_world.Foundations[0], ace.Pile);
        Assert.True(beneath.IsFaceUp.Value);
        // 10 points for the move to the foundation and 5 for the card turned over.
        Assert.Equal(15, _world.Points.Points.CurrentValue);
        Assert.Equal(1, _world.Moves.Moves.CurrentValue);
        Assert.Equal(1, _world.Audio.Vibrations);
        Assert.Equal((15, 1), SavedCounters());

        while (_world.Stock.HasCards) _world.Game.DrawCard();
        Assert.Equal(24, _world.Waste.Cards.Count);
        Assert.Equal(25, _world.Moves.Moves.CurrentValue);

        _world.Game.RefillStock();
        // The refill costs more than the 15 points held, and the score stops at 0. The undo below
        // restores 15, so the earlier score is remembered, not recalculated.
        Assert.Equal(0, _world.Points.Points.CurrentValue);
        Assert.Equal(24, _world.Stock.Cards.Count);
        Assert.Equal((0, 26), SavedCounters());

        _world.Controls.UndoCommand.Execute(Unit.Default);
        Assert.Equal(15, _world.Points.Points.CurrentValue);
        Assert.Equal(24, _world.Waste.Cards.Count);
        Assert.Equal(27, _world.Moves.Moves.CurrentValue);
        // An undo adds a move, making 27, but does not save, so the stored counters remain those
        // of the refill.
        Assert.Equal((0, 26), SavedCounters());

        // 24 undos take back the draws, and the one after them takes back the ace and turns the
        // card beneath face down again.
        for (var i = 0; i < 24; i++) _world.Controls.UndoCommand.Execute(Unit.Default);
        _world.Controls.UndoCommand.Execute(Unit.Default);
        Assert.Same(aceTableau, ace.Pile);
        Assert.False(beneath.IsFaceUp.Value);
        Assert.Equal(0, _world.Points.Points.CurrentValue);
        Assert.False(_world.Undo.CanUndo.CurrentValue);
        Assert.False(_world.Controls.UndoCommand.CanExecute());
        Assert.Equal(Game.State.Playing, _world.State.State.Value);
    }

    /// <summary>
    /// Tests the condition before each frame, so it returns 0 if it already holds. At 1000 frames
    /// it gives up and returns that number instead of throwing, leaving the caller's range check to
    /// fail.
    /// </summary>
    private int FramesUntil(Func<bool> condition)
    {
        var frames = 0;
        while (!condition() && frames < 1000)
        {
            _world.Frames(1);
            frames++;
        }

        return frames;
    }

    /// <summary>
    /// Parses the stored session on its own instead of loading it through the game, so a wrong save
    /// cannot be hidden by a matching wrong load.
    /// </summary>
    private (int Points, int Moves) SavedCounters()
    {
        using var doc = JsonDocument.Parse(Preferences.GetString(Game.SessionKey));
        return (doc.RootElement.GetProperty("Points").GetInt32(), doc.RootElement.GetProperty("Moves").GetInt32());
    }
}
