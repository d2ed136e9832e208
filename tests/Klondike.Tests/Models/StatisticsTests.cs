/*
 * Checks the lifetime counters: how wins, losses and starts change them, how they are stored and
 * reloaded, and how reset and close behave. Most tests build Statistics directly over an in-memory
 * store installed through the static Preferences, and calling Make again stands for a new launch
 * reading the same store. The last test uses a full TestWorld, because a restart involves the game
 * itself.
 */
using Klondike.Engine.Storage;
using Klondike.Models;
using Klondike.Services;
using Klondike.Tests.Support;
using R3;

namespace Klondike.Tests.Models;

public sealed class StatisticsTests : IDisposable
{
    private readonly GameState _state = new();
    private readonly GamePopup _popup;
    private readonly PreferenceStore _store = PreferenceStore.InMemory();

    public StatisticsTests()
    {
        _popup = new GamePopup(_state);
        Preferences.Use(_store);
    }

    /// <summary>
    /// Preferences is static, so the test's store is replaced to keep its records away from later
    /// tests.
    /// </summary>
    public void Dispose() => Preferences.Use(PreferenceStore.InMemory());

    private Statistics Make() => new(_popup, new StorageService());

    /// <summary>
    /// Order: games played, wins, best score, fastest win, current streak, best streak. The
    /// expected tuples below rely on it.
    /// </summary>
    private static (int, int, int, int, int, int) Values(Statistics s) =>
        (s.TotalGamesPlayed.Value, s.TotalWins.Value, s.BestScore.Value, s.FastestWinSeconds.Value, s.CurrentWinStreak.Value, s.BestWinStreak.Value);

    [Fact]
    public void The_first_launch_starts_at_zero_with_no_fastest_win_and_writes_nothing()
    {
        var stats = Make();
        // The fastest win starts at int.MaxValue, so the first win's time is lower and replaces
        // it.
        Assert.Equal((0, 0, 0, int.MaxValue, 0, 0), Values(stats));
        Assert.False(_store.HasKey(Statistics.StorageKey));
    }

    [Fact]
    public void Wins_keep_the_best_score_fastest_time_and_streaks_and_each_register_is_stored()
    {
        var stats = Make();
        stats.RegisterWin(300, 200);
        Assert.Equal((0, 1, 300, 200, 1, 1), Values(stats));

        stats.RegisterWin(300, 200);
        stats.RegisterWin(100, 500);
        stats.RegisterLoss();
        stats.RegisterWin(400, 150);
        stats.RegisterGameStarted();

        // Three wins make a streak of 3, the loss sets it to 0, and the last win makes it 1 while
        // the best stays 3. Games played is 1 because only RegisterGameStarted raises it, not the
        // wins.
        Assert.Equal((1, 4, 400, 150, 1, 3), Values(stats));
        Assert.Equal("""{"TotalGamesPlayed":1,"TotalWins":4,"BestScore":400,"FastestWinSeconds":150,"CurrentWinStreak":1,"BestWinStreak":3}""", _store.GetString(Statistics.StorageKey));
        Assert.Equal((1, 4, 400, 150, 1, 3), Values(Make()));
    }

    [Fact]
    public void A_record_without_fastest_win_loads_zero_which_no_win_lowers()
    {
        _store.SetString(Statistics.StorageKey, """{"TotalWins":2}""");
        var stats = Make();
        stats.RegisterWin(10, 99);
        // The missing member loads as 0, not int.MaxValue, and 99 is not below 0, so the value
        // stays.
        Assert.Equal(0, stats.FastestWinSeconds.Value);
    }

    [Fact]
    public void An_unreadable_record_is_logged_and_the_counters_start_fresh()
    {
        using var log = new LogCapture();
        _store.SetString(Statistics.StorageKey, "[1,2");
        var stats = Make();
        Assert.Contains(log.Warnings, w => w.StartsWith("Failed to load statistics", StringComparison.Ordinal));
        Assert.Equal((0, 0, 0, int.MaxValue, 0, 0), Values(stats));
    }

    [Fact]
    public void Reset_sets_every_counter_back_and_stores_it_at_once()
    {
        var stats = Make();
        stats.RegisterWin(50, 60);
        // Reset runs here with no popup open and the match won, so it needs neither the popup nor
        // the home state.
        _state.State.Value = Game.State.Win;
        stats.ResetCommand.Execute(Unit.Default);
        Assert.Equal((0, 0, 0, int.MaxValue, 0, 0), Values(stats));
        // The stored text is checked too, since the reset values must survive a new launch without
        // another register call.
        Assert.Contains("\"FastestWinSeconds\":2147483647", _store.GetString(Statistics.StorageKey), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(Game.State.Playing, Game.State.Playing)]
    [InlineData(Game.State.Home, Game.State.Home)]
    public void Close_returns_a_paused_match_to_playing_and_closes_the_popup(Game.State from, Game.State expected)
    {
        var stats = Make();
        _state.State.Value = from;
        // Opening pauses only a match in play, so close has something to resume in the first row
        // and leaves Home alone in the second.
        _popup.StatisticsCommand.Execute(Unit.Default);
        stats.CloseCommand.Execute(Unit.Default);
        Assert.Equal((expected, Game.Popup.None), (_state.State.Value, _popup.State.Value));
    }

    [Fact]
    public void A_restart_counts_no_game_and_no_loss()
    {
        using var world = new TestWorld();
        world.NewMatch();
        // Gives the match a streak of 1, so a loss wrongly counted by the restart would show as 0.
        world.Statistics.RegisterWin(10, 10);
        world.Game.RestartCommand.Execute(Unit.Default);
        // The restart deals again, so the test runs on until play resumes and catches anything
        // counted during the deal. The single game is the one NewMatch started.
        world.RunUntil(() => world.State.State.Value == Game.State.Playing);
        Assert.Equal((1, 1), (world.Statistics.TotalGamesPlayed.Value, world.Statistics.CurrentWinStreak.Value));
    }
}
