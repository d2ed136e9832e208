/*
 * Replaces audio, ads, card views, the card spawner and storage with in-memory versions that
 * record what the game asks of them. HeadlessGame binds the audio, ad and spawner fakes under
 * their own types as well as their interfaces, so a test can fetch one and read its records. The
 * spawner builds FakeCardView objects, each with its own Card. The call records only grow, so a
 * test that counts from midway must clear them or note the starting count.
 */
using System.Numerics;
using Klondike.Models;
using Klondike.Services.Interfaces;

namespace Klondike.Tests.Support;

internal sealed class FakeAudioService : IAudioService
{
    public List<string> Calls { get; } = [];
    /// <summary>
    /// Keeps the raw arguments, so volumes can be compared without parsing text; a sound effect is
    /// recorded both here and in Calls.
    /// </summary>
    public List<(string Key, float Volume)> Sfx { get; } = [];
    public int Vibrations { get; private set; }

    public void PlayMusic(string key, float volume) => Calls.Add($"PlayMusic {key} {volume:R}");

    public void PlaySfx(string key, float volume)
    {
        Sfx.Add((key, volume));
        Calls.Add($"PlaySfx {key} {volume:R}");
    }

    public void Vibrate()
    {
        Vibrations++;
        Calls.Add("Vibrate");
    }

    public void SetHaptics(bool enabled) => Calls.Add($"SetHaptics {enabled}");

    public void SetVolume(float volume) => Calls.Add($"SetVolume {volume:R}");

    public void StopMusic() => Calls.Add("StopMusic");
}

internal sealed class FakeAdService : IAdService
{
    public List<string> Calls { get; } = [];
    /// <summary>
    /// No reward is granted by itself: a test invokes the stored callback to finish the ad. Null is
    /// stored too, which keeps one entry per request.
    /// </summary>
    public List<Action?> RewardCallbacks { get; } = [];

    public void HideBanner() => Calls.Add("HideBanner");

    public void ShowBanner() => Calls.Add("ShowBanner");

    public void ShowInterstitial() => Calls.Add("ShowInterstitial");

    public void ShowRewardedAd(Action? onRewardGranted)
    {
        Calls.Add("ShowRewardedAd");
        RewardCallbacks.Add(onRewardGranted);
    }
}

internal sealed class FakeCardView : ICardView
{
    public Card Card { get; } = new();
    public int Snaps { get; private set; }
    public bool IsCopy { get; set; }

    public void SnapToModelState() => Snaps++;

    public void StartCascade(Vector2 velocity)
    {
    }

    public void StopCascade()
    {
    }
}

/// <summary>Hands out card views like the pooled spawner: the deck suit-major, copies translucent and not in the deck.</summary>
internal sealed class FakeCardSpawner : ICardSpawner
{
    private readonly List<ICardView> _cards = new(52);

    public IReadOnlyList<ICardView> Cards => _cards;
    public List<FakeCardView> LiveCopies { get; } = [];
    public List<List<ICardView>> CopyBatches { get; } = [];
    public int SpawnAllCalls { get; private set; }

    /// <summary>
    /// Takes deck views and copies alike and drops the view from whichever list holds it;
    /// CopyBatches keeps its entry.
    /// </summary>
    public void Despawn(ICardView? view)
    {
        if (view is null) return;
        if (view is FakeCardView copy) LiveCopies.Remove(copy);
        _cards.Remove(view);
    }

    /// <summary>
    /// Clears the deck only; live copies stay until each is despawned.
    /// </summary>
    public void DespawnAll() => _cards.Clear();

    public List<ICardView> MakeCopies(IReadOnlyList<Card> cards)
    {
        var copies = new List<ICardView>(cards.Count);
        foreach (var card in cards) copies.Add(MakeCopy(card));
        // Stores a separate list, so a caller that empties the returned one leaves the record
        // whole.
        CopyBatches.Add([.. copies]);
        return copies;
    }

    /// <summary>
    /// The copy has its own Card, set once from the source, so later changes to either do not reach
    /// the other.
    /// </summary>
    public ICardView MakeCopy(Card card)
    {
        var view = (FakeCardView)Spawn(card.Suit, card.Type);
        view.IsCopy = true;
        view.Card.IsFaceUp.Value = card.IsFaceUp.Value;
        view.Card.Position.Value = card.Position.Value;
        view.Card.Order.Value = card.Order.Value;
        view.Card.Alpha.Value = 0.6f;
        view.Card.IsInteractable.Value = false;
        LiveCopies.Add(view);
        return view;
    }

    public ICardView Spawn(Card.Suits suit, Card.Types type)
    {
        var view = new FakeCardView();
        view.Card.Init(suit, type);
        return view;
    }

    /// <summary>
    /// Clearing first keeps the deck at 52 on repeated calls. A view sits at s x 13 + r, so suit 1,
    /// type 0 is at index 13.
    /// </summary>
    public void SpawnAll()
    {
        SpawnAllCalls++;
        DespawnAll();
        for (var s = 0; s < 4; s++)
        {
            for (var r = 0; r < 13; r++) _cards.Add(Spawn((Card.Suits)s, (Card.Types)r));
        }
    }
}

/// <summary>Stores records as they are, without JSON; for models tested apart from the storage service.</summary>
internal sealed class MemoryStorage : IStorageService
{
    public Dictionary<string, object> Records { get; } = [];
    public List<string> Saves { get; } = [];

    /// <summary>
    /// A null object deletes the record yet its key is still logged in Saves; an empty key does
    /// neither.
    /// </summary>
    public void Save<T>(string? key, T? obj) where T : class
    {
        if (string.IsNullOrEmpty(key)) return;
        Saves.Add(key);
        if (obj is null) Records.Remove(key);
        else Records[key] = obj;
    }

    /// <summary>
    /// Returns the very object that was saved, so later changes to it show in the record. Asking
    /// for a type it does not fit throws.
    /// </summary>
    public T? Load<T>(string? key) where T : class =>
        !string.IsNullOrEmpty(key) && Records.TryGetValue(key, out var value) ? (T)value : null;

    public T? LoadReadable<T>(string? key, T fallback, ICollection<string> dropped) where T : class => Load<T>(key);

    public string? KeepAside() => null;
}
