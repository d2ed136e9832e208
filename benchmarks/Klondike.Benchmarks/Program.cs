using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Klondike.Engine.Container;
using Klondike.Engine.Core;
using Klondike.Engine.Storage;
using Klondike.Installers;
using Klondike.Models;
using Klondike.Services.Interfaces;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Klondike.Benchmarks;

/// <summary>Times the full hint search on a mid-game table: a seeded deal, then moves played from the hints.</summary>
internal static class Program
{
    private const int Warmup = 20_000;
    private const int Iterations = 200_000;

    private static void Main()
    {
        var runtime = Runtime.Reset();
        Preferences.Use(PreferenceStore.InMemory());
        GameRandom.Seed(2024);
        using var context = SceneContext.Build(Install);
        var provider = context.Container;
        var game = provider.GetRequiredService<Game>();
        var hints = provider.GetRequiredService<IHintService>();

        var piles = MakeTable();
        game.Init(piles.Stock, piles.Waste, piles.Foundations, piles.Tableaus);
        game.NewMatchCommand.Execute(Unit.Default);
        var state = provider.GetRequiredService<GameState>();
        while (state.State.Value != Game.State.Playing) runtime.Frame(1f / 60f);
        PlayFromHints(game, hints, 40);

        for (var i = 0; i < Warmup; i++) hints.GetAllHints();

        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        var found = 0;
        for (var i = 0; i < Iterations; i++) found += hints.GetAllHints().Count;
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        var micros = watch.Elapsed.TotalMilliseconds * 1000.0 / Iterations;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"GetAllHints: {micros:F2} us per call, {allocated / (double)Iterations:F0} bytes per call, {found / Iterations} hints, {Iterations} calls"));
        Console.WriteLine(Describe(game));
    }

    private static void PlayFromHints(Game game, IHintService hints, int moves)
    {
        for (var i = 0; i < moves; i++)
        {
            var hint = hints.GetHint();
            if (hint is null) return;
            if (hint.IsRefill) game.RefillStock();
            else if (hint.Pile == game.PileWaste) game.DrawCard();
            else game.MoveCard(hint.Card, hint.Pile);
        }
    }

    private static string Describe(Game game)
    {
        var faceDown = game.PileTableaus.Sum(t => t.Cards.Count(c => !c.IsFaceUp.Value));
        var foundations = game.PileFoundations.Sum(f => f.Cards.Count);
        return string.Create(CultureInfo.InvariantCulture,
            $"table: stock {game.PileStock.Cards.Count}, waste {game.PileWaste.Cards.Count}, foundations {foundations}, tableau face down {faceDown}");
    }

    private static (Pile Stock, Pile Waste, List<Pile> Foundations, List<Pile> Tableaus) MakeTable()
    {
        static Pile Make(Pile.PileType type, Pile.CardArrangement arrangement, float x)
        {
            var pile = new Pile();
            pile.Init(type, arrangement, new Vector3(x, 0f, 0f));
            return pile;
        }

        return (
            Make(Pile.PileType.Stock, Pile.CardArrangement.Stack, 0f),
            Make(Pile.PileType.Waste, Pile.CardArrangement.TopThree, 1f),
            [.. Enumerable.Range(0, 4).Select(i => Make(Pile.PileType.Foundation, Pile.CardArrangement.Stack, 3f + i))],
            [.. Enumerable.Range(0, 7).Select(i => Make(Pile.PileType.Tableau, Pile.CardArrangement.Waterfall, i))]);
    }

    private static void Install(IServiceCollection services)
    {
        services.BindInstance(new Game.Config());
        services.BindInstance(new Card.Config());
        services.BindInterfacesAndSelfTo<SilentAudio>();
        services.BindInterfacesAndSelfTo<NoAds>();
        services.BindInterfacesAndSelfTo<PlainCardSpawner>();
        GameInstaller.InstallHeadless(services);
    }

    private sealed class SilentAudio : IAudioService
    {
        public void PlayMusic(string key, float volume) { }

        public void PlaySfx(string key, float volume) { }

        public void Vibrate() { }

        public void SetHaptics(bool enabled) { }

        public void SetVolume(float volume) { }

        public void StopMusic() { }
    }

    private sealed class NoAds : IAdService
    {
        public void HideBanner() { }

        public void ShowBanner() { }

        public void ShowInterstitial() { }

        public void ShowRewardedAd(Action? onRewardGranted) => onRewardGranted?.Invoke();
    }

    private sealed class PlainCardView : ICardView
    {
        public Card Card { get; } = new();

        public void SnapToModelState() { }
    }

    private sealed class PlainCardSpawner : ICardSpawner
    {
        private readonly List<ICardView> _cards = new(52);

        public IReadOnlyList<ICardView> Cards => _cards;

        public void Despawn(ICardView? view) { if (view is not null) _cards.Remove(view); }

        public void DespawnAll() => _cards.Clear();

        public List<ICardView> MakeCopies(IReadOnlyList<Card> cards) => [.. cards.Select(MakeCopy)];

        public ICardView MakeCopy(Card card) => Spawn(card.Suit, card.Type);

        public ICardView Spawn(Card.Suits suit, Card.Types type)
        {
            var view = new PlainCardView();
            view.Card.Init(suit, type);
            return view;
        }

        public void SpawnAll()
        {
            DespawnAll();
            for (var s = 0; s < 4; s++)
            {
                for (var r = 0; r < 13; r++) _cards.Add(Spawn((Card.Suits)s, (Card.Types)r));
            }
        }
    }
}
