/*
 * Checks how the leaderboard ranks, trims, stores and reloads wins, and how closing it affects a
 * paused match. Each test gets its own in-memory store, installed through the static Preferences,
 * so a second board built by Make reads what the first one saved. Because Preferences and the
 * current culture are ambient, the constructor sets both and Dispose puts the culture back and
 * swaps in an empty store.
 */
using System.Globalization;
using Klondike.Engine.Storage;
using Klondike.Models;
using Klondike.Services;
using R3;

namespace Klondike.Tests.Models;

public sealed class LeaderboardTests : IDisposable
{
    private readonly GameState _state = new();
    private readonly GamePopup _popup;
    private readonly PreferenceStore _store = PreferenceStore.InMemory();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch to en-US.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public LeaderboardTests()
    {
        _popup = new GamePopup(_state);
        Preferences.Use(_store);
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        Preferences.Use(PreferenceStore.InMemory());
    }

    private Leaderboard Make() => new(_popup, new StorageService());

    private static Leaderboard.Item Item(int points, int time = 100, int moves = 50, string? date = "01/05/26") =>
        new() { Points = points, TimeSeconds = time, Moves = moves, Date = date };

    /// <summary>
    /// Reads the store into a new board, so an assertion on it proves what was saved and not what
    /// an earlier board still holds in memory.
    /// </summary>
    private Leaderboard Loaded()
    {
        var board = Make();
        board.Load();
        return board;
    }

    [Fact]
    public void Ten_wins_keep_the_nine_best_in_the_list_and_the_store()
    {
        var board = Make();
        int[] scores = [50, 900, 300, 10, 700, 800, 20, 600, 400, 500];
        foreach (var score in scores)
        {
            board.Add(Item(score));
            board.Save();
        }

        // Ten scores go in and the lowest, 10, falls out when the tenth entry arrives; 20 stays as
        // the ninth.
        int[] best = [900, 800, 700, 600, 500, 400, 300, 50, 20];
        Assert.Equal(best, board.Items.Select(i => i.Points));
        Assert.Equal(best, Loaded().Items.Select(i => i.Points));
    }

    /// <summary>
    /// Each pair differs in one field, the better entry first. Dates compare as text in descending
    /// order, so "12/30/25" ranks above "01/05/26" although it is the earlier day, and a null date
    /// comes last.
    /// </summary>
    public static TheoryData<Leaderboard.Item, Leaderboard.Item> Rankings => new()
    {
        { Item(500), Item(400) },
        { Item(500, time: 90), Item(500, time: 91) },
        { Item(500, moves: 40), Item(500, moves: 41) },
        { Item(500, date: "12/30/25"), Item(500, date: "01/05/26") },
        { Item(500, date: "01/06/26"), Item(500, date: "01/05/26") },
        { Item(500, date: "01/05/26"), Item(500, date: null) },
    };

    [Theory]
    [MemberData(nameof(Rankings))]
    public void Entries_rank_by_points_then_time_then_moves_then_date_text(Leaderboard.Item above, Leaderboard.Item below)
    {
        var board = Make();
        // The lower entry goes in first, so arrival order alone would give the wrong result.
        board.Add(below);
        board.Add(above);
        Assert.Equal([above, below], board.Items);
    }

    [Fact]
    public void Of_two_equal_entries_the_older_stays_above()
    {
        var board = Make();
        var older = Item(500);
        var newer = Item(500);
        board.Add(older);
        board.Add(newer);
        Assert.Same(older, board.Items[0]);
    }

    [Fact]
    public void A_stored_list_loads_as_stored_and_the_next_add_sorts_and_cuts_it()
    {
        _store.SetString(Leaderboard.StorageKey, "{\"Items\":[" + string.Join(",", Enumerable.Range(1, 11).Select(p => $"{{\"Points\":{p}}}")) + "]}");
        var board = Loaded();
        // Loading neither sorts nor cuts: all eleven entries stay in ascending order.
        Assert.Equal(Enumerable.Range(1, 11), board.Items.Select(i => i.Points));

        board.Add(Item(0));
        // Adding 0 makes twelve entries; sorting and cutting to nine leaves 11 down to 3.
        Assert.Equal(Enumerable.Range(3, 9).Reverse(), board.Items.Select(i => i.Points));
    }

    [Fact]
    public void A_win_below_nine_entries_changes_nothing_and_is_saved_all_the_same()
    {
        var board = Make();
        for (var i = 0; i < 9; i++) board.Add(Item(100 + i));
        var changes = 0;
        board.Items.CollectionChanged += (_, _) => changes++;

        board.Add(Item(1));
        board.Save();

        Assert.DoesNotContain(board.Items, i => i.Points == 1);
        // One rejected entry still raises ten collection changes, so subscribers are notified even
        // though the same nine entries remain.
        Assert.Equal(10, changes);
        Assert.Equal(9, Loaded().Items.Count);
    }

    [Fact]
    public void A_missing_or_unreadable_record_leaves_the_list_empty()
    {
        // Three cases: no record, a record whose list is null, and text that is not JSON. Only the
        // last is checked for a warning, so the log capture starts just before it.
        Assert.Empty(Loaded().Items);
        _store.SetString(Leaderboard.StorageKey, "{\"Items\":null}");
        Assert.Empty(Loaded().Items);

        using var log = new LogCapture();
        _store.SetString(Leaderboard.StorageKey, "Items: 3");
        Assert.Empty(Loaded().Items);
        Assert.Contains(log.Warnings, w => w.StartsWith("Failed to load leaderboard", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Game.State.Playing, Game.State.Playing)]
    [InlineData(Game.State.Home, Game.State.Home)]
    public void Close_returns_a_paused_match_to_playing_and_closes_the_popup(Game.State from, Game.State expected)
    {
        var board = Make();
        _state.State.Value = from;
        // With no popup open, close does nothing and leaves even a running match alone.
        board.CloseCommand.Execute(Unit.Default);
        Assert.Equal(from, _state.State.Value);

        // Opening pauses a match in play, and close resumes it. From home nothing was paused, so
        // the state stays Home.
        _popup.LeaderboardCommand.Execute(Unit.Default);
        board.CloseCommand.Execute(Unit.Default);
        Assert.Equal((expected, Game.Popup.None), (_state.State.Value, _popup.State.Value));
    }
}
