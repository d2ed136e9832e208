/*
 * Checks that a match survives a relaunch and that damaged or odd saved data is handled. A
 * relaunch is imitated by building a second TestWorld on the same PreferenceStore, since
 * constructing the world restores whatever is stored under the session key. The other tests write
 * hand-made JSON into an in-memory store first and then look at the piles, counters and log.
 * Stored text therefore has to be in place before the world is created.
 */
using Klondike.Engine.Core;
using Klondike.Engine.Storage;
using Klondike.Models;
using Klondike.Tests.Support;
using R3;

namespace Klondike.Tests.Flow;

public sealed class SessionTests
{
    private static TestWorld WorldWithStored(string json)
    {
        var store = PreferenceStore.InMemory();
        store.SetString(Game.SessionKey, json);
        return new TestWorld(store);
    }

    /// <summary>
    /// Type is 0 for the stock, 1 for the waste, 2 for a foundation and 3 for a tableau; Index
    /// counts from 0 within that type.
    /// </summary>
    private static string Pile(int type, int index, string cards) => $$"""{"Type":{{type}},"Index":{{index}},"Cards":[{{cards}}]}""";

    /// <summary>
    /// Suits run spade, club, heart, diamond from 0, and ranks count from 0 for the ace, so (1, 5)
    /// is 6C and (3, 12) is KD. The flag is spelled out because a C# bool prints as True, which is
    /// not valid JSON.
    /// </summary>
    private static string CardJson(int suit, int rank, bool up) => $$"""{"Suit":{{suit}},"Type":{{rank}},"IsFaceUp":{{(up ? "true" : "false")}}}""";

    [Fact]
    public void A_saved_match_is_restored_at_the_next_launch_at_home_with_nothing_to_undo()
    {
        TestRandom.Seed(5);
        string[][] before;
        int points, moves;
        PreferenceStore store;
        using (var first = new TestWorld())
        {
            first.NewMatch();
            first.Game.DrawCard();
            first.Game.MoveCard(first.Tableaus.Select(t => t.TopCard!).First(c => c.Type == Card.Types.Ace));
            first.Clock.Set(73);
            first.State.State.Value = Game.State.Paused;
            first.Game.SaveSession();
            before = [.. first.AllPiles().Select(p => p.Codes(withFace: true))];
            (points, moves) = (first.Points.Points.CurrentValue, first.Moves.Moves.CurrentValue);
            // The store is carried out of the using block; it is the one thing the two worlds
            // share.
            store = first.Store;
        }

        using var world = new TestWorld(store);

        Assert.Equal(before, world.AllPiles().Select(p => p.Codes(withFace: true)));
        Assert.Equal((points, moves, 73), (world.Points.Points.CurrentValue, world.Moves.Moves.CurrentValue, world.Clock.Seconds.CurrentValue));
        Assert.Equal(Game.State.Home, world.State.State.Value);
        Assert.True(world.Game.HasStarted.Value);
        Assert.False(world.Undo.CanUndo.CurrentValue);
        // Restored cards are put in place with a single snap per view.
        Assert.All(world.Spawner.Cards, v => Assert.Equal(1, ((FakeCardView)v).Snaps));
        foreach (var pile in world.AllPiles())
        {
            for (var i = 0; i < pile.Cards.Count; i++) Assert.Equal(pile.CalculateCardPosition(i, pile.Cards.Count), pile.Cards[i].Position.Value);
        }

        world.Game.ContinueCommand.Execute(Unit.Default);
        Assert.Equal(Game.State.Playing, world.State.State.Value);
    }

    /// <summary>
    /// A restored session does not bring back the order its match was dealt in, so the restart
    /// falls back to the spawn order.
    /// </summary>
    [Fact]
    public void A_restart_after_a_restore_deals_the_spawn_order_without_counting_a_game_or_a_loss()
    {
        PreferenceStore store;
        using (var first = new TestWorld())
        {
            TestRandom.Seed(3);
            first.NewMatch();
            first.Statistics.RegisterWin(10, 10);
            store = first.Store;
        }

        using var world = new TestWorld(store);
        Assert.True(world.Game.HasStarted.Value);
        var games = world.Statistics.TotalGamesPlayed.Value;

        world.Game.RestartCommand.Execute(Unit.Default);
        world.RunUntil(() => world.State.State.Value == Game.State.Playing);

        Assert.Equal("KD^", world.Tableaus[0].TopCard!.Code(withFace: true));
        // Dealing goes tableau by tableau from the end of the spawn order: KD fills the first,
        // then QD and JD the second, with its last card face up.
        Assert.Equal(["QD", "JD^"], world.Tableaus[1].Codes(withFace: true));
        Assert.Equal((games, 1), (world.Statistics.TotalGamesPlayed.Value, world.Statistics.CurrentWinStreak.Value));
    }

    /// <summary>
    /// One stock, one waste, four foundations and seven tableaus make 13 entries. Empty piles are
    /// written too, so the king on the last tableau is found at index 12.
    /// </summary>
    [Fact]
    public void Saving_writes_thirteen_piles_in_table_order_only_while_playing_or_paused()
    {
        using var world = new TestWorld();
        world.ClearTable();
        world.Lay(world.Tableaus[6], "KD^");
        // In these states SaveSession returns without writing, so the key must still be missing
        // after each round.
        foreach (var state in new[] { Game.State.Home, Game.State.Dealing, Game.State.Win })
        {
            world.State.State.Value = state;
            world.Game.SaveSession();
            Assert.False(world.Store.HasKey(Game.SessionKey));
        }

        world.State.State.Value = Game.State.Paused;
        world.Game.SaveSession();

        var data = world.Get<Klondike.Services.Interfaces.IStorageService>().Load<Game.SessionData>(Game.SessionKey)!;
        Assert.Equal(
            [(0, 0), (1, 0), (2, 0), (2, 1), (2, 2), (2, 3), (3, 0), (3, 1), (3, 2), (3, 3), (3, 4), (3, 5), (3, 6)],
            data.Piles!.Select(p => ((int)p.Type, p.Index)));
        Assert.Equal((Card.Suits.Diamond, Card.Types.King, true), data.Piles![12].Cards!.Select(c => (c.Suit, c.Type, c.IsFaceUp)).Single());
        Assert.All(data.Piles.Take(12), p => Assert.Empty(p.Cards!));
    }

    /// <summary>
    /// An empty pile list is not treated as damage: nothing is restored, but the stored text stays,
    /// unlike the unusable texts further down.
    /// </summary>
    [Fact]
    public void Nothing_stored_or_an_empty_pile_list_restores_nothing_and_leaves_the_text()
    {
        using (var world = new TestWorld())
        {
            Assert.False(world.Game.HasStarted.Value);
            Assert.False(world.Game.ContinueCommand.CanExecute());
        }

        using var empty = WorldWithStored("""{"Points":5,"Piles":[]}""");
        Assert.False(empty.Game.HasStarted.Value);
        Assert.True(empty.Store.HasKey(Game.SessionKey));
    }

    [Fact]
    public void Entries_for_no_pile_are_skipped_stock_and_waste_take_any_index_and_a_card_is_placed_once()
    {
        // Foundation 4 and tableau -1 do not exist, so their cards are dropped. Stock 7 and waste
        // 3 are accepted, as there is only one pile of each.
        var json = "{\"Points\":-20,\"Moves\":3,\"Time\":9,\"Piles\":["
            + Pile(2, 4, CardJson(0, 0, true)) + ","
            + Pile(3, -1, CardJson(0, 1, true)) + ","
            + Pile(0, 7, CardJson(1, 5, false) + "," + CardJson(1, 5, false)) + ","
            + Pile(1, 3, CardJson(2, 3, true)) + ","
            + Pile(3, 2, CardJson(1, 5, true) + "," + CardJson(3, 12, false) + "," + CardJson(3, 11, true)) + "]}";

        using var world = WorldWithStored(json);

        Assert.True(world.Game.HasStarted.Value);
        Assert.Equal(-20, world.Points.Points.CurrentValue);
        // The 6C is listed twice here and once more on tableau 2. The first entry wins and the
        // others are ignored.
        Assert.Equal(["6C"], world.Stock.Codes());
        Assert.Equal(["4H^"], world.Waste.Codes(withFace: true));
        Assert.Equal(["KD", "QD^"], world.Tableaus[2].Codes(withFace: true));
        // The ace was listed only under the missing foundation. It ends up in no pile, face down
        // at the stock's position.
        var outOfPlay = world.Card("AS");
        Assert.Null(outOfPlay.Pile);
        Assert.False(outOfPlay.IsFaceUp.Value);
        Assert.Equal(world.Stock.Position, outOfPlay.Position.Value);
    }

    /// <summary>
    /// The cases are unparsable text, a null pile, a pile without cards and a null card. The last
    /// three parse and fail only while being applied, so the table has to be reset afterwards.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"Piles":[null]}""")]
    [InlineData("""{"Piles":[{"Type":3,"Index":0}]}""")]
    [InlineData("""{"Piles":[{"Type":3,"Index":0,"Cards":[null]}]}""")]
    public void A_stored_match_that_cannot_be_applied_is_logged_deleted_and_leaves_a_reset_table(string json)
    {
        // The capture has to start before the world is built, because loading, and so the error,
        // happens during construction.
        using var log = new LogCapture();
        using var world = WorldWithStored(json);

        Assert.Contains(log.Errors, e => e.StartsWith("Failed to load session: ", StringComparison.Ordinal));
        Assert.False(world.Store.HasKey(Game.SessionKey));
        Assert.False(world.Game.HasStarted.Value);
        Assert.False(world.Game.ContinueCommand.CanExecute());
        Assert.All(world.Game.Cards, c =>
        {
            Assert.Null(c.Pile);
            Assert.False(c.IsFaceUp.Value);
            Assert.Equal(world.Stock.Position, c.Position.Value);
        });
    }
}
