/*
 * Exercises the card spawner against the real scene: translucent copies of cards, the 52 deck
 * views, and the memory pool that both are drawn from. The constructor clears the table and lays
 * 8C face down under QD face up on tableau 4, so there is one card of each facing to copy. The
 * tests then follow views out of the pool and back, using the spawner's Cards list for the deck
 * and the pool's counters for what is in use.
 */
using Klondike.Engine.Container;
using Klondike.Engine.Core;
using Klondike.Engine.Physics;
using Klondike.Engine.Rendering;
using Klondike.Models;
using Klondike.Presenters;
using Microsoft.Extensions.DependencyInjection;

namespace Klondike.Tests.Field;

public sealed class CardSpawnerTests : IDisposable
{
    /// <summary>
    /// The fourth component is the alpha, so a copy is both bluish and 60% opaque.
    /// </summary>
    private static readonly Color Tint = new(0.7f, 0.8f, 1.0f, 0.6f);
    private readonly FieldWorld _world = new();

    public CardSpawnerTests()
    {
        _world.ClearTable();
        _world.Lay(_world.Tableau(4), "8C", "QD^");
        _world.Settle();
    }

    public void Dispose() => _world.Dispose();

    private PoolableMemoryPool<Card.Suits, Card.Types, CardPresenter> Pool =>
        _world.Scene.Services.GetRequiredService<PoolableMemoryPool<Card.Suits, Card.Types, CardPresenter>>();

    [Theory]
    [InlineData("QD", "Front")]
    [InlineData("8C", "Back")]
    public void A_copy_stands_on_its_card_with_the_shown_face_tinted_and_takes_no_input(string code, string shownFace)
    {
        var card = _world.Card(code);

        var copy = (CardPresenter)_world.Spawner.MakeCopy(card);
        _world.Frames(2);

        Assert.Equal(card.Position.Value, copy.Transform.Position);
        Assert.Equal(card.Order.Value, copy.Card.Order.Value);
        Assert.Null(copy.Card.Pile);
        Assert.DoesNotContain(copy, _world.Spawner.Cards);
        Assert.False(copy.GetComponent<BoxCollider2D>()!.Enabled);
        var shown = copy.GameObject.GetComponentsInChildren<SpriteRenderer>();
        Assert.NotEmpty(shown);
        Assert.Contains(shown, r => r.GameObject.Name == shownFace);
        Assert.All(shown, r => Assert.Equal(Tint, r.Color));
        // Inactive renderers are included, so the hidden face must be translucent too, although
        // the full tint is checked only on the shown one.
        Assert.All(copy.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true), r => Assert.Equal(0.6f, r.Color.A, 4));
    }

    [Fact]
    public void A_returned_copy_leaves_the_deck_alone_and_its_next_hand_out_has_its_own_colours_again()
    {
        var copy = (CardPresenter)_world.Spawner.MakeCopy(_world.Card("QD"));
        _world.Spawner.Despawn(copy);
        // The copy was never among the 52 deck cards, so giving it back must not shorten the list.
        Assert.Equal(52, _world.Spawner.Cards.Count);

        var again = (CardPresenter)_world.Spawner.Spawn(Card.Suits.Heart, Card.Types.Five);
        _world.Frames(1);

        // The view returned last is handed out first. That makes this the very object that was
        // tinted and had its collider off, so the checks below prove that both were restored.
        Assert.Same(copy, again);
        Assert.True(again.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.All(again.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true), r => Assert.Equal(1f, r.Color.A));
        Assert.Equal("Card_Heart_Five", again.GameObject.Name);
    }

    [Fact]
    public void Spawning_the_deck_again_gives_the_old_views_back_first_and_keeps_52()
    {
        var active = Pool.NumActive;

        _world.Spawner.SpawnAll();

        Assert.Equal(52, _world.Spawner.Cards.Count);
        Assert.Equal(active, Pool.NumActive);
        // The total stays at 52 only if the old views go back before new ones are taken. Taking
        // first would have found the pool empty and made it grow.
        Assert.Equal(52, Pool.NumTotal);
        Assert.Empty(_world.Spawner.MakeCopies([]));
        Assert.Equal(active, Pool.NumActive);
    }

    [Fact]
    public void Despawning_a_deck_view_takes_it_out_of_the_deck_and_a_second_dispose_changes_nothing()
    {
        var view = (CardPresenter)_world.Spawner.Cards[5];

        _world.Spawner.Despawn(view);
        // Despawn has already returned the view. If Dispose returned it a second time, the active
        // count would drop to 50 instead of 51.
        view.Dispose();

        Assert.Equal(51, _world.Spawner.Cards.Count);
        Assert.Equal(51, Pool.NumActive);
        Assert.False(view.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_hint_slides_translucent_copies_onto_the_target_and_gives_them_back_afterwards()
    {
        _world.Lay(_world.Tableau(1), "KS^");
        _world.Settle();
        var queen = _world.Card("QD");
        // Index 1 in a pile of 2: the place the queen would take on top of the king.
        var target = _world.Tableau(1).CalculateCardPosition(1, 2);

        _ = _world.Game.TryShowHintAsync();
        // Forty frames are two thirds of a second: long enough for the copy to arrive, too short
        // for it to be given back. The 120 further frames cover the return.
        _world.Frames(40);

        Assert.Equal(53, Pool.NumActive);
        var copy = Assert.Single(FindCopies());
        Assert.Equal(target, copy.Transform.Position);
        // A hint only shows the move, so the real queen stays in its own pile.
        Assert.Same(_world.Tableau(4), queen.Pile);

        _world.Frames(120);
        Assert.Equal(52, Pool.NumActive);
        Assert.Equal(52, _world.Spawner.Cards.Count);
    }

    /// <summary>
    /// A copy is recognised as a card view that is in the scene but missing from the spawner's deck
    /// list.
    /// </summary>
    private List<CardPresenter> FindCopies() =>
        [.. Runtime.Current.Scene.FindAll<CardPresenter>().Where(v => !_world.Spawner.Cards.Contains(v))];
}
