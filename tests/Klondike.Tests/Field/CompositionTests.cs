/*
 * Checks what the composed scene contains before any play: shared services, piles, the hidden
 * table, the spawned deck and the starting sizes of the pools. Each test builds its own FieldWorld
 * and reads services from the scene's container. Pool tests use up exactly what is free and then
 * ask for one more, which shows both the starting capacity and the doubling.
 */
using Klondike.Engine.Container;
using Klondike.Engine.Core;
using Klondike.Models;
using Klondike.Presenters;
using Klondike.Services;
using Klondike.Services.Interfaces;
using Microsoft.Extensions.DependencyInjection;

namespace Klondike.Tests.Field;

public sealed class CompositionTests
{
    [Fact]
    public void The_composition_root_builds_one_of_each_single_and_a_pile_per_pile_view()
    {
        // Without the recording service, the scene's own registration of IAudioService stays in
        // force. The test needs that to compare the interface with the concrete AudioService.
        using var world = new FieldWorld(recordAudio: false);
        var sp = world.Scene.Services;

        // Both the scene's roots and the persistent ones are searched, so a second AdManager in
        // either place would be found.
        var adObjects = Runtime.Current.Scene.Roots.Concat(Runtime.Current.Persistent.Roots).Where(o => o.Name == "AdManager").ToList();
        Assert.Single(adObjects);
        Assert.NotNull(adObjects[0].GetComponent<IAdService>());
        Assert.Same(sp.GetRequiredService<IAudioService>(), sp.GetRequiredService<AudioService>());
        Assert.Same(sp.GetRequiredService<IDragAndDropHandler>(), sp.GetRequiredService<DragAndDropHandler>());
        Assert.Same(sp.GetRequiredService<Game>(), sp.GetRequiredService<Game>());
        Assert.NotSame(world.Scene.Tableaus[0].Pile, world.Scene.Tableaus[1].Pile);
        // Seven tableaus, four foundations, the stock and the waste make 13. Distinct would give
        // fewer if two views shared a pile.
        Assert.Equal(13, world.Scene.Tableaus.Concat(world.Scene.Foundations).Append(world.Scene.Stock).Append(world.Scene.Waste)
            .Select(v => v.Pile).Distinct().Count());
    }

    [Fact]
    public void At_start_the_table_is_hidden_nothing_is_dealt_and_the_deck_comes_from_the_pool_in_suit_major_order()
    {
        using var world = new FieldWorld();
        // The deck and the home state are checked after one frame, since the scene does part of
        // its start-up there.
        world.Frames(1);

        Assert.Equal(Game.State.Home, world.State.State.Value);
        Assert.True(world.Scene.Camera.Culls(Layers.Interactable));
        Assert.False(world.Scene.Table.CardRaycaster!.Enabled);
        Assert.Contains("StopMusic", world.Audio.Calls);
        Assert.Equal(52, world.Spawner.Cards.Count);
        // Suits come in blocks of 13, so index 12 is the last spade, 13 the first club and 51 the
        // last card of the last suit.
        Assert.Equal(("Card_Spade_Ace", "Card_Spade_King", "Card_Club_Ace", "Card_Diamond_King"),
            (Name(0), Name(12), Name(13), Name(51)));
        Assert.All(world.AllPiles(), p => Assert.False(p.HasCards));

        string Name(int i) => ((CardPresenter)world.Spawner.Cards[i]).GameObject.Name;
    }

    [Fact]
    public void One_card_more_than_the_deck_doubles_the_card_pool()
    {
        using var world = new FieldWorld();
        world.Frames(1);
        var pool = world.Scene.Services.GetRequiredService<PoolableMemoryPool<Card.Suits, Card.Types, CardPresenter>>();

        var copy = world.Spawner.MakeCopy(world.Game.Cards[0]);

        // All 52 views are in use, so the copy forces growth to 104. With 53 then active, 51 are
        // left inactive.
        Assert.Equal((104, 51), (pool.NumTotal, pool.NumInactive));
        world.Spawner.Despawn(copy);
        Assert.Equal(52, world.Spawner.Cards.Count);
    }

    [Fact]
    public void The_command_pools_start_at_256_draws_and_16_refills_and_double_when_used_up()
    {
        using var world = new FieldWorld();
        var sp = world.Scene.Services;
        var draws = sp.GetRequiredService<PoolableMemoryPool<Pile, Pile, Klondike.Commands.DrawCardCommand>>();
        var refills = sp.GetRequiredService<PoolableMemoryPool<Pile, Pile, Klondike.Commands.RefillStockCommand>>();
        var drawFactory = sp.GetRequiredService<Klondike.Commands.DrawCardCommand.Factory>();
        var refillFactory = sp.GetRequiredService<Klondike.Commands.RefillStockCommand.Factory>();
        Assert.Equal((256, 16), (draws.NumTotal, refills.NumTotal));

        // The commands are never disposed, so each Create takes a fresh one from the pool. The
        // 256th draw and the 16th refill use up the last free ones without growth.
        for (var i = 0; i < 256; i++) drawFactory.Create(world.Stock, world.Waste);
        for (var i = 0; i < 16; i++) refillFactory.Create(world.Stock, world.Waste);
        Assert.Equal((256, 16), (draws.NumTotal, refills.NumTotal));

        drawFactory.Create(world.Stock, world.Waste);
        refillFactory.Create(world.Stock, world.Waste);
        Assert.Equal((512, 32), (draws.NumTotal, refills.NumTotal));
    }
}
