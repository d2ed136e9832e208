/*
 * Keeps the player's lifetime counters as observable values; the register methods update them and
 * then write the whole record to storage. The constructor loads the stored record last, over the
 * starting values set by the property initialisers. Reset returns the counters to those starting
 * values and saves at once, so the old record is overwritten.
 */
using Klondike.Helpers;
using Klondike.Services.Interfaces;
using R3;

namespace Klondike.Models;

/// <summary>The player's lifetime record; stored under "Statistics" after every change.</summary>
public sealed class Statistics : DisposableEntity
{
    public const string StorageKey = "Statistics";
    /// <summary>
    /// Stands for no win yet: as the largest int it loses to any shorter time, so a first win of
    /// 180 seconds becomes the record with no special case.
    /// </summary>
    public const int NoWinSeconds = int.MaxValue;

    private readonly GamePopup _gamePopup;
    private readonly IStorageService _storageService;

    public Statistics(GamePopup gamePopup, IStorageService storageService)
    {
        ArgumentNullException.ThrowIfNull(gamePopup);
        _gamePopup = gamePopup;
        _storageService = storageService;

        CloseCommand = gamePopup.MakeCloseCommand(Game.Popup.Statistics, this, Close);
        ResetCommand = new ReactiveCommand<Unit>();
        ResetCommand.Subscribe(_ => Reset()).AddTo(this);
        Load();
    }

    public ReactiveProperty<int> TotalGamesPlayed { get; } = new(0);
    public ReactiveProperty<int> TotalWins { get; } = new(0);
    public ReactiveProperty<int> BestScore { get; } = new(0);
    public ReactiveProperty<int> FastestWinSeconds { get; } = new(NoWinSeconds);
    public ReactiveProperty<int> CurrentWinStreak { get; } = new(0);
    public ReactiveProperty<int> BestWinStreak { get; } = new(0);
    public ReactiveCommand<Unit> CloseCommand { get; }
    public ReactiveCommand<Unit> ResetCommand { get; }

    public void RegisterGameStarted()
    {
        TotalGamesPlayed.Value++;
        Save();
    }

    public void RegisterLoss()
    {
        CurrentWinStreak.Value = 0;
        Save();
    }

    /// <summary>
    /// Records change only when strictly beaten, so an equal score or time leaves them. The current
    /// streak is raised before it is compared: with current and best both 3, a win makes both 4;
    /// with current 3 and best 5, the best stays 5.
    /// </summary>
    public void RegisterWin(int points, int seconds)
    {
        TotalWins.Value++;
        if (points > BestScore.Value) BestScore.Value = points;
        if (seconds < FastestWinSeconds.Value) FastestWinSeconds.Value = seconds;
        CurrentWinStreak.Value++;
        if (CurrentWinStreak.Value > BestWinStreak.Value) BestWinStreak.Value = CurrentWinStreak.Value;
        Save();
    }

    public void Save() => _storageService.Save(StorageKey, Current());

    /// <summary>Takes the stored record; none, a text that cannot be read, or a value that does not (logged), keeps the current values.</summary>
    public void Load()
    {
        // The current values go in as the defaults, so a field that does not read keeps its value
        // instead of falling to zero.
        var data = _storageService.LoadWhatReads(StorageKey, Current(), "Failed to load statistics, keeping the current values");
        if (data is null) return;
        TotalGamesPlayed.Value = data.TotalGamesPlayed;
        TotalWins.Value = data.TotalWins;
        BestScore.Value = data.BestScore;
        FastestWinSeconds.Value = data.FastestWinSeconds;
        CurrentWinStreak.Value = data.CurrentWinStreak;
        BestWinStreak.Value = data.BestWinStreak;
    }

    private Data Current() => new()
    {
        TotalGamesPlayed = TotalGamesPlayed.Value,
        TotalWins = TotalWins.Value,
        BestScore = BestScore.Value,
        FastestWinSeconds = FastestWinSeconds.Value,
        CurrentWinStreak = CurrentWinStreak.Value,
        BestWinStreak = BestWinStreak.Value,
    };

    private void Reset()
    {
        TotalGamesPlayed.Value = 0;
        TotalWins.Value = 0;
        BestScore.Value = 0;
        FastestWinSeconds.Value = NoWinSeconds;
        CurrentWinStreak.Value = 0;
        BestWinStreak.Value = 0;
        Save();
    }

    private void Close() => _gamePopup.Close();

    /// <summary>The stored record.</summary>
    public sealed class Data
    {
        public int TotalGamesPlayed;
        public int TotalWins;
        public int BestScore;
        /// <summary>
        /// A bare new Data holds 0 here, which no win time could beat; Current fills in
        /// NoWinSeconds until there is a win.
        /// </summary>
        public int FastestWinSeconds;
        public int CurrentWinStreak;
        public int BestWinStreak;
    }
}
