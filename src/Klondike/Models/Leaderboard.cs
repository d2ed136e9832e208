using System.Collections.ObjectModel;
using System.Globalization;
using Klondike.Engine.Logging;
using Klondike.Helpers;
using Klondike.Services.Interfaces;
using R3;

namespace Klondike.Models;

/// <summary>The best won matches, best first, at most nine as <see cref="Add"/> keeps them; stored under "Leaderboard".</summary>
public sealed class Leaderboard : DisposableEntity, IComparer<Leaderboard.Item>
{
    public const string StorageKey = "Leaderboard";
    public const int MaxCount = 9;

    private readonly GamePopup _gamePopup;
    private readonly IStorageService _storageService;

    public Leaderboard(GamePopup gamePopup, IStorageService storageService)
    {
        ArgumentNullException.ThrowIfNull(gamePopup);
        _gamePopup = gamePopup;
        _storageService = storageService;

        CloseCommand = gamePopup.MakeCloseCommand(Game.Popup.Leaderboard, this, Close);
    }

    public ObservableCollection<Item> Items { get; } = [];
    public ReactiveCommand<Unit> CloseCommand { get; }

    /// <summary>Positive when x ranks above y.</summary>
    public int Compare(Item? x, Item? y)
    {
        if (x is null) return y is null ? 0 : -1;
        return x.CompareTo(y);
    }

    /// <summary>Ranks the entry in; entries that tie keep their order, so a new one comes after older equals.</summary>
    public void Add(Item leaderboardItem)
    {
        var items = new List<Item>(Items) { leaderboardItem };
        UpdateLeaderboard(items.OrderByDescending(item => item, this).Take(MaxCount).ToList());
    }

    public void Save() => _storageService.Save(StorageKey, new Data { Items = [.. Items] });

    /// <summary>
    /// Takes the stored list as it was stored, without the entries that do not read (logged); none, or a text that cannot
    /// be read (logged), keeps the list.
    /// </summary>
    public void Load()
    {
        var data = _storageService.LoadWhatReads(StorageKey, new Data(), "Failed to load leaderboard, keeping the current list");
        if (data?.Items is null) return;
        if (data.Items.Contains(null!))
        {
            Log.Warning("Leaderboard record holds empty entries; they are left out.");
            data.Items.RemoveAll(item => item is null);
        }

        UpdateLeaderboard(data.Items);
    }

    private void UpdateLeaderboard(List<Item>? items)
    {
        if (items is null) return;
        Items.Clear();
        foreach (var item in items) Items.Add(item);
    }

    private void Close() => _gamePopup.Close();

    /// <summary>One won match.</summary>
    public sealed class Item : IComparable<Item>
    {
        public int Points;
        public int Moves;
        public int TimeSeconds;
        public string? Date;

        /// <summary>Positive when this entry ranks above the other: more points, then less time, fewer moves, the greater date text.</summary>
        public int CompareTo(Item? other)
        {
            if (other is null) return 1;
            if (Points != other.Points) return Points.CompareTo(other.Points);
            if (TimeSeconds != other.TimeSeconds) return other.TimeSeconds.CompareTo(TimeSeconds);
            if (Moves != other.Moves) return other.Moves.CompareTo(Moves);
            return string.Compare(Date, other.Date, CultureInfo.CurrentCulture, CompareOptions.None);
        }
    }

    /// <summary>The stored record.</summary>
    public sealed class Data
    {
        public List<Item>? Items;
    }
}
