/*
 * Checks the JSON records that the storage service writes and reads through the static
 * Preferences. The constructor points Preferences at a store file in a temporary folder, so a test
 * can read the raw text with _store or plant text for Load. Dispose undoes this, and the order of
 * its two steps matters.
 */
using System.Text.Json;
using Klondike.Engine.Storage;
using Klondike.Models;
using Klondike.Services;

namespace Klondike.Tests.Services;

public sealed class StorageServiceTests : IDisposable
{
    /// <summary>
    /// The random part keeps test instances, one per test, out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "klondike-storage-" + Guid.NewGuid().ToString("N"));
    private readonly PreferenceStore _store;
    private readonly StorageService _storage = new();

    public StorageServiceTests()
    {
        _store = PreferenceStore.Open(Path.Combine(_dir, "prefs.json"));
        Preferences.Use(_store);
    }

    public void Dispose()
    {
        // Preferences is static and outlives the test, so it is moved to a memory store before the
        // folder behind the old one is deleted.
        Preferences.Use(PreferenceStore.InMemory());
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Records_are_written_compact_in_field_order_with_enums_as_numbers_and_flushed()
    {
        _storage.Save(Options.StorageKey, new Options.Data { AudioEnabled = true, DrawThree = false, HapticsEnabled = true });
        _storage.Save(Game.SessionKey, new Game.SessionData
        {
            Points = -5,
            Moves = 2,
            Time = 61,
            Piles = [new Game.PileData { Type = Pile.PileType.Tableau, Index = 6, Cards = [new Game.CardData { Suit = Card.Suits.Diamond, Type = Card.Types.King, IsFaceUp = true }] }],
        });
        _storage.Save(Leaderboard.StorageKey, new Leaderboard.Data { Items = [new Leaderboard.Item { Points = 1, Moves = 2, TimeSeconds = 3, Date = "12/30/25" }] });

        // The texts are compared literally because member order and enum numbers are the saved
        // format: King is written as 12, Tableau and Diamond as 3. Renaming or reordering a member
        // or enum value breaks this.
        Assert.Equal("""{"AudioEnabled":true,"DrawThree":false,"HapticsEnabled":true}""", _store.GetString("Options"));
        Assert.Equal("""{"Points":-5,"Moves":2,"Time":61,"Piles":[{"Type":3,"Index":6,"Cards":[{"Suit":3,"Type":12,"IsFaceUp":true}]}]}""", _store.GetString("GameSession"));
        Assert.Equal("""{"Items":[{"Points":1,"Moves":2,"TimeSeconds":3,"Date":"12/30/25"}]}""", _store.GetString("Leaderboard"));

        // A second store reads the file from disk, which shows that Save itself flushed; the test
        // never does.
        var reopened = PreferenceStore.Open(Path.Combine(_dir, "prefs.json"));
        Assert.Equal(_store.GetString("Options"), reopened.GetString("Options"));
    }

    [Fact]
    public void Reading_fills_present_members_and_leaves_absent_ones_at_their_defaults()
    {
        _store.SetString(Statistics.StorageKey, """{"TotalWins":4}""");
        var data = _storage.Load<Statistics.Data>(Statistics.StorageKey)!;
        Assert.Equal((0, 4, 0), (data.TotalGamesPlayed, data.TotalWins, data.FastestWinSeconds));
    }

    [Fact]
    public void No_record_deletes_the_key_and_an_empty_key_does_nothing()
    {
        // A record is saved first so that the null save has something to delete.
        _storage.Save(Statistics.StorageKey, new Statistics.Data());
        _storage.Save<Statistics.Data>(Statistics.StorageKey, null);
        Assert.False(_store.HasKey(Statistics.StorageKey));

        _storage.Save("", new Statistics.Data());
        _storage.Save(null, new Statistics.Data());
        Assert.Null(_storage.Load<Statistics.Data>(""));
        Assert.Null(_storage.Load<Statistics.Data>("Nothing"));

        // With a new path the missing file proves that an empty key neither stores nor flushes
        // anything.
        var fresh = Path.Combine(_dir, "fresh", "prefs.json");
        Preferences.Use(PreferenceStore.Open(fresh));
        _storage.Save("", new Statistics.Data());
        Assert.False(File.Exists(fresh));
    }

    [Fact]
    public void A_text_that_is_not_json_throws_to_the_caller()
    {
        _store.SetString(Game.SessionKey, "not json");
        // ThrowsAny also accepts exception types derived from JsonException.
        Assert.ThrowsAny<JsonException>(() => _storage.Load<Game.SessionData>(Game.SessionKey));
    }
}
