using System.Numerics;
using Klondike.Engine.Container;
using Klondike.Installers;
using Klondike.Models;
using Microsoft.Extensions.DependencyInjection;

namespace Klondike.Tests.Support;

/// <summary>The game without a window: its own headless bindings, default settings and fakes for audio, ads and the card spawner.</summary>
internal static class HeadlessGame
{
    public static void Install(IServiceCollection services)
    {
        services.BindInstance(new Game.Config());
        services.BindInstance(new Card.Config());
        services.BindInterfacesAndSelfTo<FakeAudioService>();
        services.BindInterfacesAndSelfTo<FakeAdService>();
        services.BindInterfacesAndSelfTo<FakeCardSpawner>();
        GameInstaller.InstallHeadless(services);
    }

    /// <summary>The thirteen piles of a table at fixed places, ready for <see cref="Game.Init"/>.</summary>
    public static (Pile Stock, Pile Waste, List<Pile> Foundations, List<Pile> Tableaus) MakeTable() => (
        TestCards.MakePile(Pile.PileType.Stock, Pile.CardArrangement.Stack, new Vector3(-3f, 4f, 0f)),
        TestCards.MakePile(Pile.PileType.Waste, Pile.CardArrangement.TopThree, new Vector3(-2f, 4f, 0f)),
        [.. Enumerable.Range(0, 4).Select(i => TestCards.MakePile(Pile.PileType.Foundation, Pile.CardArrangement.Stack, new Vector3(i, 4f, 0f)))],
        [.. Enumerable.Range(0, 7).Select(i => TestCards.MakePile(Pile.PileType.Tableau, Pile.CardArrangement.Waterfall, new Vector3(i - 3f, 2f, 0f)))]);
}
