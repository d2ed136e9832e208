/*
 * Tests how a card's view follows its model: flights to a new place, flips, drags, drops and the
 * cascade. Each test starts with 9S face down and 4H face up on tableau 2, already settled, so 4H
 * rests with order 1. The tests write to the model or call the view's handlers, step frames by
 * hand at 1/60 s, and then compare transform, sorting orders, layers and collider. Timings are
 * counted in frames around a half-second animation, which is 30 frames.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Physics;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Presenters;
using Klondike.Services.Interfaces;

namespace Klondike.Tests.Field;

public sealed class CardViewTests : IDisposable
{
    private readonly FieldWorld _world = new();
    private readonly CardPresenter _view;
    private readonly Card _card;

    public CardViewTests()
    {
        _world.ClearTable();
        _world.Lay(_world.Tableau(2), "9S", "4H^");
        _world.Settle();
        _card = _world.Card("4H");
        _view = _world.View(_card);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Writes_of_the_place_and_face_already_shown_start_no_animation_and_lift_nothing()
    {
        // The shift of 0.001 is small enough to count as the place already shown. A real flight
        // would raise the order to 101, as the next test shows.
        _card.Position.Value = _view.Transform.Position + new Vector3(0.001f, 0f, 0f);
        _card.IsFaceUp.Value = true;
        _world.Frames(1);

        Assert.Equal(1, _card.Order.Value);
        Assert.Equal(Vector3.One, _view.Transform.LocalScale);
        // The back renderer sorts at 10 for order 1 and at 0 for order 0, so each step of order
        // leaves room for the parts of one card.
        Assert.Equal(10, Parts()[0].SortingOrder);
    }

    [Fact]
    public void A_new_place_during_a_flight_restarts_it_from_where_the_view_is_for_the_full_time()
    {
        var target = new Vector3(2f, -3f, -0.01f);
        _card.Position.Value = new Vector3(-2f, -3f, -0.01f);
        Assert.Equal(101, _card.Order.Value);
        _world.Frames(15);
        var midway = _view.Transform.Position;

        _card.Position.Value = target;
        // After 15 frames of the first flight, 29 more would be past its end at 30. Not having
        // landed yet proves that the clock restarted, and the 2 frames that follow complete the
        // new flight.
        _world.Frames(29);
        Assert.True(Vector3.Distance(target, _view.Transform.Position) > 1e-3f, "landed before the full duration");
        // The view must also have moved on from the midway point, so it is flying and not merely
        // waiting.
        Assert.True(Vector3.Distance(midway, _view.Transform.Position) > 1f);
        _world.Frames(2);

        Assert.Equal(target, _view.Transform.Position);
        Assert.Equal(1, _card.Order.Value);
        Assert.Equal(10, Parts()[0].SortingOrder);
    }

    [Fact]
    public void A_dragged_card_follows_its_place_at_once_without_a_lift()
    {
        _card.IsDragged = true;
        _card.Position.Value = new Vector3(1f, 1f, -0.5f);

        // No frame has run since the write, so the view must have moved within the assignment
        // itself.
        Assert.Equal(new Vector3(1f, 1f, -0.5f), _view.Transform.Position);
        Assert.Equal(1, _card.Order.Value);
    }

    [Fact]
    public void A_flip_swaps_the_face_when_edge_on_and_ends_at_full_width_after_the_animation_time()
    {
        _card.IsFaceUp.Value = false;
        // The flip is edge-on at frame 15. Frame 10 still shows the front, narrowed, frame 16
        // shows the back, and by frame 31 the width is full again.
        _world.Frames(10);
        Assert.True(Parts()[1].GameObject.ActiveSelf, "the front still shows before the half-way point");
        Assert.InRange(_view.Transform.LocalScale.X, 0.01f, 0.99f);

        _world.Frames(6);
        Assert.True(Parts()[0].GameObject.ActiveSelf, "the back shows after the half-way point");
        Assert.False(Parts()[1].GameObject.ActiveSelf);

        _world.Frames(15);
        Assert.Equal(Vector3.One, _view.Transform.LocalScale);
    }

    [Fact]
    public void A_begin_drag_on_a_face_down_card_does_nothing_and_keeps_its_layer()
    {
        var hidden = _world.View(_world.Card("9S"));

        hidden.OnBeginDrag(new PointerEventData { Position = _world.ScreenOf(hidden.Transform.Position) });

        Assert.False(_world.Scene.Get<IDragAndDropHandler>().IsDragging);
        Assert.Equal(Layers.Interactable, hidden.GameObject.Layer);
    }

    [Fact]
    public void A_begin_drag_while_another_drag_runs_does_nothing_and_keeps_its_layer()
    {
        _world.Lay(_world.Tableau(5), "5S^");
        _world.Settle();
        var other = _world.View(_world.Card("5S"));
        _view.OnBeginDrag(new PointerEventData { Position = _world.ScreenOf(_view.Transform.Position) });

        other.OnBeginDrag(new PointerEventData { Position = _world.ScreenOf(other.Transform.Position) });

        Assert.False(_world.Card("5S").IsDragged);
        // 5S lies alone on its pile, so its resting order is 0. A drag that had started would have
        // raised it to 100 or more.
        Assert.Equal(0, _world.Card("5S").Order.Value);
        Assert.Equal(Layers.Interactable, other.GameObject.Layer);
        Assert.Equal((true, 100), (_card.IsDragged, _card.Order.Value));
        Assert.Equal(Layers.IgnoreRaycast, _view.GameObject.Layer);
    }

    [Fact]
    public void A_drop_of_a_card_that_is_not_dragged_does_nothing_and_plays_no_sound()
    {
        _world.Lay(_world.Tableau(5), "5S^");
        var other = _world.View(_world.Card("5S"));

        // A red four on a black five is a legal move, so only the fact that 4H is not being
        // dragged can keep it on its pile.
        other.OnDrop(new PointerEventData { PointerDrag = _view.GameObject });

        Assert.Empty(_world.Audio.Sfx);
        Assert.Same(_world.Tableau(2), _card.Pile);
    }

    /// <summary>
    /// One start lies beyond the side and one below the floor. Both have a speed that would visibly
    /// move the card if the cascade took even one step.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 1f, 5f)]
    [InlineData(0f, -10f, 1f, 5f)]
    public void A_cascade_started_beyond_the_bounds_does_not_move_the_card(float x, float y, float vx, float vy)
    {
        _view.Transform.Position = new Vector3(x, y, 0f);
        _view.StartCascade(new Vector2(vx, vy));
        _world.Frames(10);

        Assert.Equal(new Vector3(x, y, 0f), _view.Transform.Position);
        // The parts still sort at 1000 or above, so the cascade did raise the card even though it
        // did not move it.
        Assert.All(Parts(), p => Assert.True(p.SortingOrder >= 1000));
    }

    [Fact]
    public void A_cascade_bounces_off_the_floor_and_ends_above_it_once_the_rebound_is_too_weak()
    {
        _view.Transform.Position = new Vector3(0f, -7f, 0f);
        _view.StartCascade(new Vector2(2f, 0f));
        // Ten seconds of frames let the bounces die out. The 5 further frames then show that the
        // card has really stopped and is not just slow.
        _world.Frames(600);

        var p = _view.Transform.Position;
        Assert.True(p.Y > -8f && p.X > 0.5f, $"ended at {p}");
        var resting = p;
        _world.Frames(5);
        Assert.Equal(resting, _view.Transform.Position);
        // The model still holds the second place of two, so the cascade moved the view alone. That
        // is what StopCascade can snap back to.
        Assert.Equal(_card.Position.Value, _card.Pile!.CalculateCardPosition(1, 2));
    }

    [Fact]
    public void Stopping_a_cascade_sets_order_zero_and_snaps_the_view_back_to_its_model()
    {
        _view.StartCascade(new Vector2(3f, 12f));
        _world.Frames(5);

        _view.StopCascade();

        // The order becomes 0, not the 1 that 4H had as the second card of its pile.
        Assert.Equal(0, _card.Order.Value);
        Assert.Equal(_card.Position.Value, _view.Transform.Position);
        Assert.Equal([0, 0, 1, 1, 1], Parts().Select(r => r.SortingOrder));
        Assert.True(_view.GetComponent<BoxCollider2D>()!.Enabled);
    }

    /// <summary>
    /// Inactive renderers are included so that the indexes stay the same whichever face shows: 0 is
    /// the back and 1 the front.
    /// </summary>
    private List<SpriteRenderer> Parts() => _view.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
}
